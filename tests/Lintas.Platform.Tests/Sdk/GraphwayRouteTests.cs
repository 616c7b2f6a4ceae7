/*
 * Checks the routes GraphwayGraph.FindRoute gives on graphs built in memory from the small Node
 * and Link records. A test makes its nodes and links, builds a graph and hands the same point list
 * to search after search, so its checks hold only if a found route replaces what the list held
 * before. Results are judged by the length of the line through the points, or by whether a certain
 * node lies on it. The random grid is checked against a distance table worked out separately; the
 * other layouts are regular enough to work out by hand, and the last one measures allocation.
 */
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Platform.Tests.Sdk;

public class GraphwayRouteTests
{
    sealed record Node(int NodeId, Vector3 Position) : IGraphwayNode;

    /// <summary>
    /// The defaults describe a plain straight road, open both ways at normal cost, so a test names
    /// only what differs.
    /// </summary>
    sealed record Link(int NodeIdA, int NodeIdB, float SpeedWeight = 1f,
        GraphwayConnectionTypes ConnectionType = GraphwayConnectionTypes.Bidirectional, Vector3[]? Bends = null) : IGraphwayConnection
    {
        public bool Disabled => false;
        /// <summary>
        /// A link without bends gives an empty list, so the graph is never handed a null.
        /// </summary>
        public IReadOnlyList<Vector3> Subnodes => Bends ?? [];
    }

    /// <summary>
    /// Adds up the straight pieces between neighbouring points; a list of no points or one point
    /// gives 0.
    /// </summary>
    static float Length(List<Vector3> points)
    {
        float sum = 0f;
        for (int i = 1; i < points.Count; i++) sum += Vector3.Distance(points[i - 1], points[i]);
        return sum;
    }

    /// <summary>
    /// A jittered grid of nodes, neighbours joined at random (some through a bend), so some nodes are
    /// cut off; every node to node route is as short as all-pairs shortest paths say, and none is found
    /// where they say there is no way.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_route_between_nodes_is_the_shortest_way_or_none(int seed)
    {
        const int Side = 7, N = Side * Side;
        var rng = new Random(seed);
        var nodes = new List<IGraphwayNode>();
        // Index i is column i % 7 and row i / 7, so node 9 sits near (200, 0, 100). The jitter
        // runs from -30 to 29, which keeps neighbours at least 41 apart along their shared axis.
        for (int i = 0; i < N; i++)
            nodes.Add(new Node(i, new Vector3(i % Side * 100f + rng.Next(-30, 30), 0f, i / Side * 100f + rng.Next(-30, 30))));
        var links = new List<IGraphwayConnection>();
        var dist = new float[N, N];
        // Infinity stands for no known way. A sum with infinity in it is never less than another
        // distance, so pairs with no way between them stay infinite through the relaxing below.
        for (int a = 0; a < N; a++) for (int b = 0; b < N; b++) dist[a, b] = a == b ? 0f : float.PositiveInfinity;
        // Enters one road both in the links the graph will get and in the table that judges it;
        // the two must describe the same road or the comparison means nothing.
        void Join(int a, int b)
        {
            var pa = nodes[a].Position;
            var pb = nodes[b].Position;
            float len = Vector3.Distance(pa, pb);
            Vector3[]? bends = null;
            // About one link in three runs through a bend off its midpoint, and its length is then
            // measured through the bend, as a route along it would be.
            if (rng.Next(3) == 0)
            {
                var bend = (pa + pb) * 0.5f + new Vector3(rng.Next(-25, 25), 0f, rng.Next(-25, 25));
                bends = [bend];
                len = Vector3.Distance(pa, bend) + Vector3.Distance(bend, pb);
            }
            links.Add(new Link(a, b, Bends: bends));
            // Both directions are set because the link is left at its two-way default.
            dist[a, b] = dist[b, a] = MathF.Min(dist[a, b], len);
        }
        for (int i = 0; i < N; i++)
        {
            // Joining only to the right and to the next row considers each pair once. The column
            // test stops node 6, the end of a row, from joining node 7, the start of the next.
            if (i % Side + 1 < Side && rng.Next(4) != 0) Join(i, i + 1);
            if (i + Side < N && rng.Next(4) != 0) Join(i, i + Side);
        }
        // Floyd-Warshall: the middle node k has to be the outer loop, so that each pass builds on
        // distances already shortest through all earlier middle nodes.
        for (int k = 0; k < N; k++)
            for (int a = 0; a < N; a++)
                for (int b = 0; b < N; b++)
                    if (dist[a, k] + dist[k, b] < dist[a, b]) dist[a, b] = dist[a, k] + dist[k, b];

        var graph = new GraphwayGraph(nodes, links);
        var points = new List<Vector3>();
        int checkedWays = 0;
        for (int t = 0; t < 200; t++)
        {
            int a = rng.Next(N), b = rng.Next(N);
            // A node on no link snaps to some other road: leave those out.
            if (!links.Any(l => l.NodeIdA == a || l.NodeIdB == a) || !links.Any(l => l.NodeIdA == b || l.NodeIdB == b)) continue;
            bool found = graph.FindRoute(nodes[a].Position, nodes[b].Position, points);
            Assert.Equal(!float.IsPositiveInfinity(dist[a, b]), found);
            if (!found) continue;
            Assert.Equal(nodes[a].Position, points[0]);
            Assert.Equal(nodes[b].Position, points[^1]);
            // The table and the route add the same pieces in different orders, so float rounding
            // needs a small allowance.
            Assert.True(MathF.Abs(Length(points) - dist[a, b]) < 0.05f, $"{a} to {b}: {Length(points)} m, shortest {dist[a, b]} m");
            checkedWays++;
        }
        // Skipped pairs and pairs with no way don't count, so this makes sure that over half of
        // the 200 draws really compared a length.
        Assert.True(checkedWays > 100);
    }

    /// <summary>
    /// The corners are listed in order round the square, so joining each index to the next, and 3
    /// back to 0, gives a ring of four sides of 100.
    /// </summary>
    static readonly Vector3[] Square = [new(0, 0, 0), new(100, 0, 0), new(100, 0, 100), new(0, 0, 100)];

    [Fact]
    public void One_way_links_send_the_route_the_long_way_round()
    {
        var nodes = Square.Select((p, i) => (IGraphwayNode)new Node(i, p)).ToList();
        var links = Enumerable.Range(0, 4).Select(i => (IGraphwayConnection)new Link(i, (i + 1) % 4, ConnectionType: GraphwayConnectionTypes.UnidirectionalAToB)).ToList();
        var graph = new GraphwayGraph(nodes, links);
        var points = new List<Vector3>();
        // From the middle of 0 → 1 to a point just behind it on the same one-way link.
        Assert.True(graph.FindRoute(new Vector3(50, 0, 1), new Vector3(40, 0, 1), points));
        // 50 on to corner 1, 300 round by 2 and 3 to corner 0, then 40 along the first link: 390.
        // The one metre both points lie off the road is not part of the length.
        Assert.Equal(390f, Length(points), 0.01f);
        Assert.True(graph.FindRoute(new Vector3(50, 0, 1), new Vector3(1, 0, 60), points));
        // The target lies beside the link from 3 to 0, 40 past corner 3, so the route ends before
        // reaching corner 0.
        Assert.Equal(50f + 100f + 100f + 40f, Length(points), 0.01f);
    }

    [Fact]
    public void A_slow_road_loses_to_a_longer_fast_one()
    {
        // 0 → 1 straight but slow (3 per metre, 300), or round through 2 (two links of 70.7 m, 141.4).
        var nodes = new List<IGraphwayNode> { new Node(0, new(0, 0, 0)), new Node(1, new(100, 0, 0)), new Node(2, new(50, 0, 50)) };
        var points = new List<Vector3>();
        var slow = new GraphwayGraph(nodes, [new Link(0, 1, 3f), new Link(0, 2), new Link(2, 1)]);
        Assert.True(slow.FindRoute(new(0, 0, 0), new(100, 0, 0), points));
        Assert.Contains(new Vector3(50, 0, 50), points);
        // At weight 1 the straight link costs 100 against 141.4, so the same layout now gives the
        // other answer and only the weight can have decided it.
        var fast = new GraphwayGraph(nodes, [new Link(0, 1, 1f), new Link(0, 2), new Link(2, 1)]);
        Assert.True(fast.FindRoute(new(0, 0, 0), new(100, 0, 0), points));
        Assert.DoesNotContain(new Vector3(50, 0, 50), points);
    }

    [Fact]
    public void Searching_anew_for_a_moving_target_allocates_nothing_once_warmed()
    {
        const int Side = 12;
        var nodes = new List<IGraphwayNode>();
        var links = new List<IGraphwayConnection>();
        for (int i = 0; i < Side * Side; i++)
        {
            nodes.Add(new Node(i, new Vector3(i % Side * 80f, 0f, i / Side * 80f)));
            if (i % Side + 1 < Side) links.Add(new Link(i, i + 1));
            if (i + Side < Side * Side) links.Add(new Link(i, i + Side));
        }
        var graph = new GraphwayGraph(nodes, links);
        var points = new List<Vector3>(256);
        var origins = new Vector3[64];
        var targets = new Vector3[64];
        var rng = new Random(5);
        for (int i = 0; i < origins.Length; i++)
        {
            // Origins fall anywhere along the links of a row and targets anywhere along the links
            // of a column. The full grid has no gaps, so each search must find a way.
            origins[i] = new Vector3(rng.Next(0, 880), 0f, rng.Next(0, 11) * 80f);
            targets[i] = new Vector3(rng.Next(0, 11) * 80f, 0f, rng.Next(0, 880));
        }
        void Rounds()
        {
            // Shifting by the round gives each origin a new target every time: origin 63 meets
            // targets 63, 0 and 1.
            for (int round = 0; round < 3; round++)
                for (int i = 0; i < origins.Length; i++) Assert.True(graph.FindRoute(origins[i], targets[(i + round) % targets.Length], points));
        }
        // The first time round, the kept routes' step lists grow to the longest way they have held.
        Rounds();
        int searches = graph.Searches;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Rounds();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // One call of Rounds makes 192 requests. Without this check, zero bytes could merely mean
        // that kept routes were handed back without a search.
        Assert.True(graph.Searches - searches > 150, "the targets moved, so the routes were searched again");
        Assert.Equal(0, bytes);
    }
}
