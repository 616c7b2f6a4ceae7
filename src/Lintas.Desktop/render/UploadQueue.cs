using System.Diagnostics;

namespace Lintas.Desktop;

/// <summary>
/// First uploads a frame can put off. When a tile streams in, all its new meshes, pictures and
/// terrain chunks are first seen in the same frame; done at once they make that frame several
/// times longer than the rest. Far, big work waits here instead and <see cref="Run"/> does it
/// nearest first, a time budget a frame, so the new tile fills in over a few frames at the far
/// end of the view. Work near the camera, small work, and everything while the queue is switched
/// off is done at once (<see cref="Request"/>), and its time counts against the same budget.
/// An item's work may come in slices: the step returns false until the item is finished.
/// Main thread only; nothing allocates once the arrays have grown to the largest backlog.
/// </summary>
internal sealed class UploadQueue<T> where T : class
{
    readonly Func<T, bool> _step;
    readonly Func<long> _clock;
    readonly double _ticksPerMs;
    // Sized for a tile's worth of waiting work up front: grown as a tile streams in, they would be large allocations mid-drive.
    const int Capacity = 2048;
    readonly Dictionary<T, int> _slots = new(Capacity, ReferenceEqualityComparer.Instance);
    T[] _items = new T[Capacity];
    float[] _distances = new float[Capacity];
    int[] _seen = new int[Capacity];
    int _count;
    int _frame;
    long _spent;

    /// <param name="step">Does (a slice of) an item's work; true once the item is finished.</param>
    /// <param name="clock">Timestamps for the budget; the stopwatch unless a test gives a fake one.</param>
    /// <param name="ticksPerSecond">What one second is in <paramref name="clock"/>'s ticks.</param>
    public UploadQueue(Func<T, bool> step, Func<long>? clock = null, long ticksPerSecond = 0)
    {
        _step = step;
        _clock = clock ?? Stopwatch.GetTimestamp;
        _ticksPerMs = (clock is null ? Stopwatch.Frequency : ticksPerSecond) / 1000.0;
        if (_ticksPerMs <= 0) throw new ArgumentOutOfRangeException(nameof(ticksPerSecond), "A fake clock needs its ticks per second.");
    }

    /// <summary>Main-thread time a frame may spend on this work before the rest waits.</summary>
    public double BudgetMs { get; set; } = 4;

    /// <summary>Work for anything this close to the camera is never put off.</summary>
    public float NearDistance { get; set; } = 150f;

    /// <summary>Work of at most this many bytes is cheap enough to do at once.</summary>
    public int SmallBytes { get; set; } = 16 * 1024;

    /// <summary>Off: every request is done at once, as if there were no queue.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Items waiting.</summary>
    public int Count => _count;

    /// <summary>Milliseconds spent so far this frame (until <see cref="Run"/> ends it).</summary>
    public double SpentMs => _spent / _ticksPerMs;

    /// <summary>Milliseconds the last <see cref="Run"/> closed its frame with, requests included.</summary>
    public double LastFrameMs { get; private set; }

    /// <summary>Whether <paramref name="item"/> is waiting.</summary>
    public bool Contains(T item) => _slots.ContainsKey(item);

    /// <summary>
    /// Asks for <paramref name="item"/>'s work, <paramref name="distance"/> from the camera, about
    /// <paramref name="bytes"/> big. True when it was done now (the caller may draw it); false when
    /// it waits. Asked again the same frame (another camera), the nearest distance counts.
    /// </summary>
    public bool Request(T item, float distance, long bytes)
    {
        if (!Enabled || distance <= NearDistance || bytes <= SmallBytes)
        {
            Finish(item);
            return true;
        }
        if (_slots.TryGetValue(item, out int slot))
        {
            if (_seen[slot] != _frame || distance < _distances[slot]) _distances[slot] = distance;
            _seen[slot] = _frame;
            return false;
        }
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _distances, _count * 2);
            Array.Resize(ref _seen, _count * 2);
        }
        _items[_count] = item;
        _distances[_count] = distance;
        _seen[_count] = _frame;
        _slots.Add(item, _count++);
        return false;
    }

    /// <summary>
    /// Ends the frame: works through the waiting items nearest first while the frame's budget
    /// lasts, and always at least one step, so every item is done within a bounded number of frames.
    /// </summary>
    public void Run()
    {
        bool stepped = false;
        while (_count > 0 && (!stepped || _spent < BudgetMs * _ticksPerMs))
        {
            int nearest = 0;
            for (int i = 1; i < _count; i++)
                if (_distances[i] < _distances[nearest]) nearest = i;
            var item = _items[nearest];
            if (Timed(item)) RemoveAt(nearest);
            stepped = true;
        }
        LastFrameMs = SpentMs;
        _spent = 0;
        _frame++;
    }

    /// <summary>Does every waiting item now (before a picture that must show everything).</summary>
    public void Flush()
    {
        while (_count > 0) Finish(_items[_count - 1]);
    }

    /// <summary>Drops every waiting item without doing it (the GPU side is going away).</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _slots.Clear();
    }

    void Finish(T item)
    {
        while (!Timed(item)) { }
        if (_slots.TryGetValue(item, out int slot)) RemoveAt(slot);
    }

    bool Timed(T item)
    {
        long start = _clock();
        bool done = _step(item);
        _spent += _clock() - start;
        return done;
    }

    void RemoveAt(int slot)
    {
        _slots.Remove(_items[slot]);
        int last = --_count;
        if (slot != last)
        {
            _items[slot] = _items[last];
            _distances[slot] = _distances[last];
            _seen[slot] = _seen[last];
            _slots[_items[slot]] = slot;
        }
        _items[last] = null!;
    }
}
