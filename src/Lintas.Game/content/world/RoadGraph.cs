using System.Numerics;

namespace Lintas;

/// <summary>One edge of the road graph between two node ids, with its length as the cost and the road's points between them (from A).</summary>
internal readonly record struct RoadEdge(int A, int B, float Length, Vector3[] Via);

/// <summary>
/// The waypoint graph of the whole road network: nodes at every junction, at road ends and along
/// the roads, one graph across all tiles (a road that runs on into the next tile shares its end
/// node). Edges are two-way. Immutable; any thread.
/// </summary>
internal sealed class RoadGraph
{
    readonly List<(int To, float Cost)>[] _next;

    public RoadGraph(IReadOnlyList<Vector3> nodes, IReadOnlyList<RoadEdge> edges)
    {
        Nodes = nodes;
        Edges = edges;
        _next = new List<(int, float)>[nodes.Count];
        for (int i = 0; i < _next.Length; i++) _next[i] = new();
        foreach (var e in edges)
        {
            _next[e.A].Add((e.B, e.Length));
            _next[e.B].Add((e.A, e.Length));
        }
    }

    public IReadOnlyList<Vector3> Nodes { get; }
    public IReadOnlyList<RoadEdge> Edges { get; }

    public IEnumerable<int> Neighbours(int node)
    {
        foreach (var (to, _) in _next[node]) yield return to;
    }

    /// <summary>The node nearest to a point (horizontally).</summary>
    public int Nearest(Vector3 p)
    {
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < Nodes.Count; i++)
        {
            float dx = Nodes[i].X - p.X, dz = Nodes[i].Z - p.Z;
            float d = dx * dx + dz * dz;
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>The cheapest chain of node ids from one node to another, or null when none joins them.</summary>
    public List<int>? Route(int from, int to)
    {
        var cost = new float[Nodes.Count];
        var back = new int[Nodes.Count];
        Array.Fill(cost, float.PositiveInfinity);
        Array.Fill(back, -1);
        var open = new PriorityQueue<int, float>();
        cost[from] = 0f;
        open.Enqueue(from, Vector3.Distance(Nodes[from], Nodes[to]));
        while (open.TryDequeue(out int n, out _))
        {
            if (n == to) break;
            foreach (var (m, c) in _next[n])
            {
                float g = cost[n] + c;
                if (g >= cost[m]) continue;
                cost[m] = g;
                back[m] = n;
                open.Enqueue(m, g + Vector3.Distance(Nodes[m], Nodes[to]));
            }
        }
        if (float.IsPositiveInfinity(cost[to])) return null;
        var path = new List<int>();
        for (int n = to; n != -1; n = back[n]) path.Add(n);
        path.Reverse();
        return path;
    }
}
