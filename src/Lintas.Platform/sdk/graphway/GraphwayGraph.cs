using System.Numerics;

namespace Lintas.Platform;

/// <summary>
/// The waypoint graph of a scene: nodes, and connections that bend through their subnodes. A route
/// runs from the point of the graph nearest the origin to the point nearest the target, along the
/// connections as they may be travelled; A* over the nodes finds it. Routes from a node are kept
/// until the target moves to another stretch, so a requester moving along one connection costs no
/// search. The search works in arrays sized when the graph is built, so a route asked for while
/// driving allocates nothing. Main thread only.
/// </summary>
public sealed class GraphwayGraph
{
    readonly struct Link(int a, int b, Vector3[] points, float[] along, float weight, GraphwayConnectionTypes type)
    {
        public readonly int A = a, B = b;
        public readonly Vector3[] Points = points;
        public readonly float[] Along = along;
        public readonly float Weight = weight;
        public readonly GraphwayConnectionTypes Type = type;
        public float Length => Along[^1];
        public bool Forward => Type != GraphwayConnectionTypes.UnidirectionalBToA;
        public bool Backward => Type != GraphwayConnectionTypes.UnidirectionalAToB;
    }

    /// <summary>The nearest point of the graph to a position: on segment <see cref="Segment"/> of a link, <see cref="Along"/> metres from its A end.</summary>
    readonly record struct Snap(int Link, int Segment, float Along, Vector3 Point);

    /// <summary>The cheapest way from a node to the target: its cost and the directed steps (link × 2, + 1 when travelled B to A).</summary>
    sealed class NodeRoute
    {
        public double Cost = double.PositiveInfinity;
        public readonly List<int> Steps = new();
        /// <summary>The target stretch this route was found for (see <see cref="_routeStamp"/>).</summary>
        public int Stamp = -1;
    }

    const int ToTargetFromA = -1, ToTargetFromB = -2;

    readonly Vector3[] _nodes;
    readonly List<Link> _links = new();
    // Directed edges out of each node (compressed rows): targets and tags (link × 2, + 1 when travelled B to A).
    readonly int[] _edgeStart;
    readonly int[] _edgeTo;
    readonly int[] _edgeTag;
    readonly int _target;
    readonly float _minWeight = 1f;
    double _toTargetFromA, _toTargetFromB;
    Snap _targetSnap = new(-1, -1, 0f, default);
    readonly NodeRoute[] _routes;
    int _routeStamp;
    readonly GraphwaySearch _search;

    // Segments by grid cell, so finding the nearest point of the graph looks at the few nearby ones.
    const float Cell = 64f;
    readonly Dictionary<(int, int), List<(int Link, int Segment)>> _cells = new();
    int _rings;
    Vector3 _lastTarget = new(float.NaN);
    Snap _lastTargetSnap;

    /// <summary>Searches run so far (for measuring).</summary>
    public int Searches { get; private set; }

    public int NodeCount => _nodes.Length;
    public int ConnectionCount => _links.Count;

    public GraphwayGraph(IReadOnlyList<IGraphwayNode> nodes, IReadOnlyList<IGraphwayConnection> connections, Log? log = null)
    {
        var index = new Dictionary<int, int>();
        _nodes = new Vector3[nodes.Count];
        for (int i = 0; i < nodes.Count; i++)
        {
            _nodes[i] = nodes[i].Position;
            if (!index.TryAdd(nodes[i].NodeId, i)) log?.Warning($"Graphway: node id {nodes[i].NodeId} is used twice; the first one counts.");
        }
        _target = nodes.Count;
        var outgoing = new List<(int From, int To, int Tag)>();
        float minWeight = float.MaxValue;
        foreach (var c in connections)
        {
            if (c.Disabled) continue;
            if (!index.TryGetValue(c.NodeIdA, out int a) || !index.TryGetValue(c.NodeIdB, out int b) || a == b)
            {
                log?.Warning($"Graphway: connection {c.NodeIdA}-{c.NodeIdB} does not join two known nodes; left out.");
                continue;
            }
            var points = new Vector3[c.Subnodes.Count + 2];
            points[0] = _nodes[a];
            for (int k = 0; k < c.Subnodes.Count; k++) points[k + 1] = c.Subnodes[k];
            points[^1] = _nodes[b];
            var along = new float[points.Length];
            for (int k = 1; k < points.Length; k++) along[k] = along[k - 1] + Vector3.Distance(points[k - 1], points[k]);
            float weight = c.SpeedWeight > 0f ? c.SpeedWeight : 1f;
            minWeight = MathF.Min(minWeight, weight);
            var link = new Link(a, b, points, along, weight, c.ConnectionType);
            int id = _links.Count;
            _links.Add(link);
            if (link.Forward) outgoing.Add((a, b, 2 * id));
            if (link.Backward) outgoing.Add((b, a, 2 * id + 1));
        }
        if (_links.Count > 0) _minWeight = minWeight;
        _edgeStart = new int[_nodes.Length + 1];
        foreach (var e in outgoing) _edgeStart[e.From + 1]++;
        for (int i = 0; i < _nodes.Length; i++) _edgeStart[i + 1] += _edgeStart[i];
        _edgeTo = new int[outgoing.Count];
        _edgeTag = new int[outgoing.Count];
        var fill = (int[])_edgeStart.Clone();
        foreach (var e in outgoing)
        {
            int k = fill[e.From]++;
            (_edgeTo[k], _edgeTag[k]) = (e.To, e.Tag);
        }
        _routes = new NodeRoute[_nodes.Length];
        for (int i = 0; i < _routes.Length; i++) _routes[i] = new NodeRoute();
        // The target vertex adds a node and at most two edges into it.
        _search = new GraphwaySearch(_nodes.Length + 1, outgoing.Count + 2);
        int minX = int.MaxValue, maxX = int.MinValue, minZ = int.MaxValue, maxZ = int.MinValue;
        for (int l = 0; l < _links.Count; l++)
        {
            var pts = _links[l].Points;
            for (int k = 0; k + 1 < pts.Length; k++)
            {
                int x0 = CellOf(MathF.Min(pts[k].X, pts[k + 1].X)), x1 = CellOf(MathF.Max(pts[k].X, pts[k + 1].X));
                int z0 = CellOf(MathF.Min(pts[k].Z, pts[k + 1].Z)), z1 = CellOf(MathF.Max(pts[k].Z, pts[k + 1].Z));
                for (int x = x0; x <= x1; x++)
                    for (int z = z0; z <= z1; z++)
                    {
                        if (!_cells.TryGetValue((x, z), out var list)) _cells[(x, z)] = list = new();
                        list.Add((l, k));
                    }
                (minX, maxX, minZ, maxZ) = (Math.Min(minX, x0), Math.Max(maxX, x1), Math.Min(minZ, z0), Math.Max(maxZ, z1));
            }
        }
        _rings = _cells.Count == 0 ? 0 : Math.Max(maxX - minX, maxZ - minZ) + 1;
    }

    static int CellOf(float v) => (int)MathF.Floor(v / Cell);

    /// <summary>
    /// The route from near <paramref name="origin"/> to near <paramref name="target"/> into
    /// <paramref name="points"/> (cleared first): the nearest point of the graph to the origin, the
    /// points the way bends through, and the nearest point to the target. False when the graph has
    /// no way between them.
    /// </summary>
    public bool FindRoute(Vector3 origin, Vector3 target, List<Vector3> points)
    {
        points.Clear();
        if (_links.Count == 0) return false;
        var from = SnapTo(origin);
        // A standing target (the usual case) is snapped once.
        if (target != _lastTarget) (_lastTarget, _lastTargetSnap) = (target, SnapTo(target));
        var to = _lastTargetSnap;
        if (to.Link != _targetSnap.Link || to.Segment != _targetSnap.Segment)
        {
            // Routes from the nodes end where the target stood: a target on another stretch needs them anew.
            _routeStamp++;
            _targetSnap = to;
            var tl = _links[to.Link];
            _toTargetFromA = tl.Forward ? to.Along * tl.Weight : double.PositiveInfinity;
            _toTargetFromB = tl.Backward ? (tl.Length - to.Along) * tl.Weight : double.PositiveInfinity;
        }
        else _targetSnap = to;

        var link = _links[from.Link];
        double best = double.PositiveInfinity;
        int exit = 0; // 0 direct along the one link, 1 out through B, -1 out through A
        NodeRoute? via = null;
        if (from.Link == to.Link)
        {
            bool ahead = to.Along >= from.Along;
            if (ahead ? link.Forward : link.Backward) { best = MathF.Abs(to.Along - from.Along) * link.Weight; exit = 0; }
        }
        if (link.Forward)
        {
            var r = RouteFrom(link.B);
            double c = (link.Length - from.Along) * link.Weight + r.Cost;
            if (c < best) { best = c; exit = 1; via = r; }
        }
        if (link.Backward)
        {
            var r = RouteFrom(link.A);
            double c = from.Along * link.Weight + r.Cost;
            if (c < best) { best = c; exit = -1; via = r; }
        }
        if (double.IsPositiveInfinity(best)) return false;

        points.Add(from.Point);
        if (exit == 0)
        {
            if (to.Along >= from.Along) for (int i = from.Segment + 1; i <= to.Segment; i++) Add(points, link.Points[i]);
            else for (int i = from.Segment; i > to.Segment; i--) Add(points, link.Points[i]);
        }
        else
        {
            if (exit == 1) for (int i = from.Segment + 1; i < link.Points.Length; i++) Add(points, link.Points[i]);
            else for (int i = from.Segment; i >= 0; i--) Add(points, link.Points[i]);
            foreach (int step in via!.Steps)
            {
                if (step < 0)
                {
                    // Onto the target's own link from one of its ends.
                    var tl = _links[to.Link];
                    if (step == ToTargetFromA) for (int i = 1; i <= to.Segment; i++) Add(points, tl.Points[i]);
                    else for (int i = tl.Points.Length - 2; i > to.Segment; i--) Add(points, tl.Points[i]);
                    continue;
                }
                var l = _links[step >> 1];
                if ((step & 1) == 0) for (int i = 1; i < l.Points.Length; i++) Add(points, l.Points[i]);
                else for (int i = l.Points.Length - 2; i >= 0; i--) Add(points, l.Points[i]);
            }
        }
        Add(points, to.Point);
        return true;
    }

    static void Add(List<Vector3> points, Vector3 p)
    {
        if (points.Count > 0 && Vector3.DistanceSquared(points[^1], p) < 1e-6f) return;
        points.Add(p);
    }

    Snap SnapTo(Vector3 p)
    {
        var best = new Snap(-1, -1, 0f, default);
        float bestD = float.MaxValue;
        int cx = CellOf(p.X), cz = CellOf(p.Z);
        for (int r = 0; r <= Math.Min(_rings, MaxRings); r++)
        {
            // Everything in ring r lies at least r - 1 cells away: stop once the best is nearer.
            if (best.Link >= 0 && MathF.Sqrt(bestD) <= (r - 1) * Cell) return best;
            for (int x = cx - r; x <= cx + r; x++)
                for (int z = cz - r; z <= cz + r; z++)
                {
                    if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != r || !_cells.TryGetValue((x, z), out var list)) continue;
                    foreach (var (l, seg) in list) Consider(p, l, seg, ref best, ref bestD);
                }
        }
        if (_rings <= MaxRings) return best;
        // Far from every road: look at them all.
        for (int l = 0; l < _links.Count; l++)
            for (int seg = 0; seg + 1 < _links[l].Points.Length; seg++) Consider(p, l, seg, ref best, ref bestD);
        return best;
    }

    const int MaxRings = 12;

    void Consider(Vector3 p, int l, int s, ref Snap best, ref float bestD)
    {
        var pts = _links[l].Points;
        var a = pts[s];
        var ab = pts[s + 1] - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-8f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        var q = a + ab * t;
        float d = Vector3.DistanceSquared(p, q);
        if (d >= bestD) return;
        bestD = d;
        var along = _links[l].Along;
        best = new Snap(l, s, along[s] + (along[s + 1] - along[s]) * t, q);
    }

    NodeRoute RouteFrom(int node)
    {
        var route = _routes[node];
        if (route.Stamp == _routeStamp) return route;
        route.Stamp = _routeStamp;
        route.Cost = double.PositiveInfinity;
        route.Steps.Clear();
        Searches++;
        var s = _search;
        var goal = _targetSnap.Point;
        var tl = _links[_targetSnap.Link];
        s.Begin(node, Heuristic(node, goal));
        while (s.Pop(out int v))
        {
            if (v == _target) break;
            double g = s.Cost[v];
            for (int k = _edgeStart[v]; k < _edgeStart[v + 1]; k++)
            {
                int to = _edgeTo[k], tag = _edgeTag[k];
                var l = _links[tag >> 1];
                s.Relax(v, to, tag, g + l.Length * l.Weight, Heuristic(to, goal));
            }
            // Onto the target's own stretch from either of its ends, as far as the target stands along it.
            if (v == tl.A && !double.IsPositiveInfinity(_toTargetFromA)) s.Relax(v, _target, ToTargetFromA, g + _toTargetFromA, 0.0);
            if (v == tl.B && !double.IsPositiveInfinity(_toTargetFromB)) s.Relax(v, _target, ToTargetFromB, g + _toTargetFromB, 0.0);
        }
        if (!s.Reached(_target)) return route;
        route.Cost = s.Cost[_target];
        for (int v = _target; v != node; v = s.From[v]) route.Steps.Add(s.By[v]);
        route.Steps.Reverse();
        return route;
    }

    // Never more than the way's real cost: a connection is at least as long as the straight line and no cheaper than the cheapest weight.
    double Heuristic(int v, Vector3 goal) => Vector3.Distance(_nodes[v], goal) * _minWeight;
}
