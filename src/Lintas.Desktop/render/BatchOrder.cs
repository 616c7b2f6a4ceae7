namespace Lintas.Desktop;

/// <summary>
/// The order a camera's opaque batches are drawn in: by render order first, then nearest first,
/// so near things fill the depth buffer early and the pixels they hide behind them are never
/// shaded. Batches are numbered in the order they were added. Reused every camera; allocates only
/// to grow. Main thread only.
/// </summary>
internal sealed class BatchOrder
{
    // As many as a busy tile's draw list can make (one batch an item at most), so a tile change grows nothing.
    long[] _keys = new long[2048];
    int[] _index = new int[2048];
    int _count;

    public int Count => _count;

    public void Clear() => _count = 0;

    /// <summary>Adds batch number <see cref="Count"/>: its material's render order and the distance from the eye to its nearest member.</summary>
    public void Add(int renderOrder, float nearest)
    {
        if (_count == _keys.Length)
        {
            Array.Resize(ref _keys, _count * 2);
            Array.Resize(ref _index, _count * 2);
        }
        long order = Math.Clamp(renderOrder, -1000, 1000) + 1024;
        // A positive float's bits sort as the float does.
        uint near = (uint)BitConverter.SingleToInt32Bits(float.IsNaN(nearest) ? 0f : Math.Max(nearest, 0f));
        _keys[_count] = (order << 32) | near;
        _index[_count] = _count;
        _count++;
    }

    /// <summary>The batch numbers in drawing order.</summary>
    public ReadOnlySpan<int> Sorted()
    {
        Array.Sort(_keys, _index, 0, _count);
        return _index.AsSpan(0, _count);
    }
}
