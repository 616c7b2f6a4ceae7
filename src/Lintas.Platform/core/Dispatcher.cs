using System.Collections.Concurrent;

namespace Lintas.Platform;

/// <summary>
/// Hands work from other threads (ad network events, downloads, loaders) to the main thread. Any
/// thread may post; the engine runs the posted actions early in the next frame, in posting order.
/// </summary>
public sealed class Dispatcher(Log log)
{
    readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    public int Pending => _queue.Count;

    /// <summary>Main thread: runs what was posted before this call began; later posts wait a frame.</summary>
    internal void Drain()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception ex) { log.Error($"Exception in posted action: {ex}"); }
        }
    }
}

/// <summary>Seeded random numbers for game code, so tests and generated content repeat.</summary>
public sealed class GameRandom(int seed = 12345)
{
    Random _random = new(seed);

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>Whole number in [min, max), like a list index.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>Number in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public float Value => (float)_random.NextDouble();

    public System.Numerics.Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
