namespace Lintas.Platform;

/// <summary>
/// The working store of an A* search over a graph of a fixed size: costs, the way each vertex was
/// reached and a binary heap of open vertices, all sized once. A search stamp marks what the current
/// search has touched, so beginning a new one clears nothing. The caller expands the vertices it pops.
/// </summary>
internal sealed class GraphwaySearch
{
    /// <summary>Best known cost from the start to each vertex (valid where <see cref="Reached"/>).</summary>
    public readonly double[] Cost;
    /// <summary>The vertex each one was reached from, and the tag of the edge taken.</summary>
    public readonly int[] From, By;

    readonly int[] _seen, _closed;
    int _stamp;

    // Open vertices by estimated total cost; a vertex improved later is pushed again and its stale entry skipped.
    readonly double[] _heapKey;
    readonly int[] _heapVertex;
    int _heapCount;

    public GraphwaySearch(int vertices, int edges)
    {
        Cost = new double[vertices];
        From = new int[vertices];
        By = new int[vertices];
        _seen = new int[vertices];
        _closed = new int[vertices];
        // Each edge relaxes at most once per pop of its source, and each vertex is popped closed once.
        int capacity = edges + 1;
        _heapKey = new double[capacity];
        _heapVertex = new int[capacity];
    }

    public void Begin(int start, double estimate)
    {
        _stamp++;
        _heapCount = 0;
        _seen[start] = _stamp;
        Cost[start] = 0.0;
        From[start] = -1;
        Push(start, estimate);
    }

    public bool Reached(int v) => _seen[v] == _stamp;

    /// <summary>Reaching <paramref name="to"/> from <paramref name="from"/> at <paramref name="cost"/>, if that is better than known.</summary>
    public void Relax(int from, int to, int tag, double cost, double estimate)
    {
        if (_closed[to] == _stamp) return;
        if (_seen[to] == _stamp && cost >= Cost[to]) return;
        _seen[to] = _stamp;
        Cost[to] = cost;
        From[to] = from;
        By[to] = tag;
        Push(to, cost + estimate);
    }

    /// <summary>The open vertex with the lowest estimate, closed now; false when none is left.</summary>
    public bool Pop(out int vertex)
    {
        while (_heapCount > 0)
        {
            vertex = _heapVertex[0];
            _heapCount--;
            if (_heapCount > 0)
            {
                double key = _heapKey[_heapCount];
                int v = _heapVertex[_heapCount];
                int i = 0;
                while (true)
                {
                    int c = 2 * i + 1;
                    if (c >= _heapCount) break;
                    if (c + 1 < _heapCount && _heapKey[c + 1] < _heapKey[c]) c++;
                    if (_heapKey[c] >= key) break;
                    (_heapKey[i], _heapVertex[i]) = (_heapKey[c], _heapVertex[c]);
                    i = c;
                }
                (_heapKey[i], _heapVertex[i]) = (key, v);
            }
            if (_closed[vertex] == _stamp) continue;
            _closed[vertex] = _stamp;
            return true;
        }
        vertex = -1;
        return false;
    }

    void Push(int vertex, double key)
    {
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (_heapKey[parent] <= key) break;
            (_heapKey[i], _heapVertex[i]) = (_heapKey[parent], _heapVertex[parent]);
            i = parent;
        }
        (_heapKey[i], _heapVertex[i]) = (key, vertex);
    }
}
