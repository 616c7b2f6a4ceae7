/*
 * Checks route search on a small road graph, and the GPS line and arrow that depend on it, by
 * stepping a real engine frame by frame. Graph builds the tagged controller, the nodes and the
 * connections; Gps then looks that controller up, so Graph has to run first. Route tests call
 * FindRoute directly, while request and line tests need frames, because answers arrive during a
 * frame and not inside the call. xUnit makes a new instance for each test case, so the engine and
 * scene start empty, but the settings store is shared and Gps replaces it.
 */
using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Traffic;

namespace Lintas.Game.Tests.Traffic;

/// <summary>The waypoint graph, its path requests and the GPS line, on small hand-made graphs.</summary>
public sealed class GraphwayGpsTests
{
    readonly Engine _engine = new();
    Scene Scene => _engine.Scenes.ActiveScene;

    /// <summary>A controller with the given driving side, then a graph: nodes at the points, connections (a, b, type).</summary>
    Graphway Graph(LajurTraffic side, Vector3[] nodes, params (int A, int B, GraphwayConnectionTypes Type)[] links)
    {
        // The driving side is set on the controller before any node or connection exists, so it is
        // in place whenever the graph reads it.
        var controller = Scene.Create("GameManager");
        controller.Tag = Tags.GameController;
        controller.AddComponent<GameManager>().lajurTraffic = side;
        var root = Scene.Create("Graphway");
        var graph = root.AddComponent<Graphway>();
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = Scene.Create("Node " + i, root.Transform);
            n.Transform.Position = nodes[i];
            // Ids start at 10, so an id is not an array index. Links are written with indexes and
            // shifted by the same 10: (0, 1) joins ids 10 and 11.
            n.AddComponent<GraphwayNode>().SetNodeID(10 + i);
        }
        foreach (var (a, b, type) in links)
            Scene.Create("Connection", root.Transform).AddComponent<GraphwayConnection>().SetConnectionData(10 + a, 10 + b, type);
        return graph;
    }

    // Inside one tile (1000 m in), as the line is drawn only as far as the vehicle's tile.
    static readonly Vector3[] Row = [new(1000, 0, 0), new(1100, 0, 0), new(1200, 0, 0), new(1300, 0, 0), new(1400, 0, 0)];

    [Theory]
    [InlineData(LajurTraffic.LajurKiri, GraphwayConnectionTypes.UnidirectionalAToB, true, false)]
    [InlineData(LajurTraffic.LajurKanan, GraphwayConnectionTypes.UnidirectionalAToB, false, true)]
    [InlineData(LajurTraffic.LajurKiri, GraphwayConnectionTypes.UnidirectionalBToA, false, true)]
    [InlineData(LajurTraffic.LajurKanan, GraphwayConnectionTypes.UnidirectionalBToA, true, false)]
    [InlineData(LajurTraffic.LajurKanan, GraphwayConnectionTypes.Bidirectional, true, true)]
    public void A_one_way_edge_is_turned_round_in_a_keep_right_scene(LajurTraffic side, GraphwayConnectionTypes type, bool aToB, bool bToA)
    {
        var graph = Graph(side, [Row[0], Row[1]], (0, 1, type));
        // One list serves both searches; only the returned flags are compared, not the points.
        var points = new List<Vector3>();
        // From just off node A to just off node B, and back.
        Assert.Equal(aToB, graph.Graph.FindRoute(new Vector3(995, 0, 2), new Vector3(1105, 0, 2), points));
        Assert.Equal(bToA, graph.Graph.FindRoute(new Vector3(1105, 0, 2), new Vector3(995, 0, 2), points));
    }

    [Fact]
    public void A_route_runs_from_the_nearest_road_point_through_the_nodes_and_subnodes_to_the_nearest_one_at_the_target()
    {
        // A square with a shortcut that is one way the wrong way: the route must go round.
        Vector3[] square = [new(0, 0, 0), new(100, 0, 0), new(100, 0, 100), new(0, 0, 100)];
        // The edge between nodes 0 and 3 may only be driven from 3 to 0, so a start near node 0
        // cannot take it directly to the target.
        var graph = Graph(LajurTraffic.LajurKiri, square,
            (0, 1, GraphwayConnectionTypes.Bidirectional), (1, 2, GraphwayConnectionTypes.Bidirectional),
            (2, 3, GraphwayConnectionTypes.Bidirectional), (0, 3, GraphwayConnectionTypes.UnidirectionalBToA));
        // All four connections share this name. The expected points fit only if the lookup yields
        // the first one created, the edge between nodes 0 and 1.
        var bend = _engine.Find("Connection")!.GetComponent<GraphwayConnection>()!;
        bend.subnodes = [new(50, 0, -10)];
        var points = new List<Vector3>();
        Assert.True(graph.Graph.FindRoute(new Vector3(20, 0, 3), new Vector3(-4, 0, 60), points));
        // The start (20, 0, 3) is projected on the piece from (0, 0, 0) to the bend (50, 0, -10):
        // t = (20·50 − 3·10) / 2600 = 0.3731, giving (18.6538, 0, −3.7308). The target (−4, 0, 60)
        // lands on the edge x = 0 at z = 60, reached through node 3 in the permitted direction.
        var expected = new[] { new Vector3(18.6538f, 0, -3.7308f), new(50, 0, -10), new(100, 0, 0), new(100, 0, 100), new(0, 0, 100), new(0, 0, 60) };
        Assert.Equal(expected.Length, points.Count);
        for (int i = 0; i < expected.Length; i++) Assert.True(Vector3.Distance(expected[i], points[i]) < 0.01f, $"point {i}: {points[i]}, wanted {expected[i]}");
    }

    [Fact]
    public void Only_the_newest_request_of_a_requester_is_answered_and_a_repeated_one_searches_nothing_new_nor_allocates()
    {
        var graph = Graph(LajurTraffic.LajurKiri, Row, (0, 1, 0), (1, 2, 0), (2, 3, 0), (3, 4, 0));
        var answers = new List<Vector3>();
        // Records the last point of each answer, which tells the requests apart: one ends at
        // Row[2], the other at Row[4]. A null path would throw here.
        Action<GraphwayPath?> callback = p => answers.Add(p!.Position(p.Count - 1));
        _engine.Frame(1f / 60f);
        graph.FindPath(Row[0], Row[2], callback);
        graph.FindPath(Row[0], Row[4], callback);
        // FindPath has not called back yet; the answer comes in the next frame, which is what lets
        // the second request replace the first.
        Assert.Empty(answers);
        _engine.Frame(1f / 60f);
        Assert.Equal([Row[4]], answers);
        int searches = graph.Graph.Searches;
        // The start has moved 3 units but stays on the first edge, and the target is the same. The
        // callback must still run while the search counter stands still.
        graph.FindPath(Row[0] + new Vector3(3, 0, 0), Row[4], callback);
        _engine.Frame(1f / 60f);
        Assert.Equal(2, answers.Count);
        Assert.Equal(searches, graph.Graph.Searches);

        // Asked every frame, as the GPS does, from a vehicle moving along the road.
        int answered = 0;
        Action<GraphwayPath?> counting = p => { if (p is not null) answered++; };
        // This warm-up request with the new callback runs before the byte counter is read, so
        // first-use allocations are not measured. It also explains the total of 21: one here and
        // 20 in the loop.
        graph.FindPath(Row[0], Row[4], counting);
        _engine.Frame(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Starts run from x = 1000 to 1095 and so stay on the first edge, short of the node at
        // 1100.
        for (int i = 0; i < 20; i++)
        {
            graph.FindPath(Row[0] + new Vector3(5 * i, 0, 0), Row[4], counting);
            _engine.Frame(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(21, answered);
    }

    /// <summary>A GPS on the graph from a vehicle to the city the store names.</summary>
    (GraphwayGPS Gps, LineRenderer Line, GameObject Car) Gps(string destination, Graphway graph)
    {
        // The store is static state, so a fresh one in memory keeps a destination from another
        // test out of this one. It is filled before the GPS component is added.
        Settings.Current = new MemorySettingsStore();
        Settings.SetString(StoreKeys.Destination, destination);
        var gm = _engine.FindWithTag(Tags.GameController)!.GetComponent<GameManager>()!;
        for (int city = 1; city <= 8; city++)
        {
            var spawn = Scene.Create("Spawn" + city);
            // Cities 1 to 5 stand one unit beside nodes 0 to 4; cities 6 to 8 share the last
            // node's place through the Min.
            spawn.Transform.Position = Row[Math.Min(city - 1, 4)] + new Vector3(0, 0, 1);
            gm.SetSpawn(city, spawn);
        }
        var car = Scene.Create("Car");
        car.Tag = Tags.Player;
        // Two units before the first node, so the nearest road point is that node itself. The
        // height of 0.8 shows later that the line uses its own lift and not the car's height.
        car.Transform.Position = new Vector3(998, 0.8f, 1);
        var go = Scene.Create("GPS");
        var line = go.AddComponent<LineRenderer>();
        return (go.AddComponent<GraphwayGPS>(), line, car);
    }

    [Theory]
    [InlineData("Empat", 4)]
    [InlineData("Dua", 2)]
    public void The_line_runs_from_the_vehicle_over_the_route_to_the_named_city(string destination, int city)
    {
        var graph = Graph(LajurTraffic.LajurKiri, Row, (0, 1, 0), (1, 2, 0), (2, 3, 0), (3, 4, 0));
        var (gps, line, car) = Gps(destination, graph);
        // Two frames leave room for the GPS to ask and then for the answer to arrive.
        _engine.Frame(1f / 60f);
        _engine.Frame(1f / 60f);
        var gm = _engine.FindWithTag(Tags.GameController)!.GetComponent<GameManager>()!;
        Assert.Same(gm.SpawnOf(city), gps.finishPoint);
        // The route: the road point nearest the car, then nodes 1 … up to the one nearest the city.
        int l = gps.waypoints!.Count;
        // The route has as many points as the city's number. For city 4 they are the nodes at x =
        // 1000, 1100, 1200 and 1300.
        Assert.True(city == l, $"route {string.Join(" ", gps.waypoints.Positions.ToArray())} to {gps.finishPoint!.Transform.Position}");
        // The car takes the place of route point 0 and the city is added at the end, so four route
        // points give five line points.
        Assert.Equal(l + 1, line.PositionCount);
        Assert.Equal(new Vector3(998, gps.lift, 1), line.GetPosition(0));
        for (int k = 1; k < l; k++) Assert.Equal(gps.waypoints.Position(k) + new Vector3(0, gps.lift, 0), line.GetPosition(k));
        Assert.Equal(gps.finishPoint!.Transform.Position with { Y = gps.lift }, line.GetPosition(l));

        // Between answers the line's ends follow the car.
        car.Transform.Position = new Vector3(997, 0.8f, 1);
        _engine.Frame(1f / 60f);
        Assert.Equal(new Vector3(997, gps.lift, 1), line.GetPosition(0));
    }

    [Fact]
    public void A_destination_out_of_reach_logs_and_keeps_the_line_it_had()
    {
        // Two pieces of road that do not meet.
        var graph = Graph(LajurTraffic.LajurKiri, [Row[0], Row[1], new(1000, 0, 900), new(1100, 0, 900)], (0, 1, 0), (2, 3, 0));
        var (gps, line, _) = Gps("Dua", graph);
        _engine.Frame(1f / 60f);
        _engine.Frame(1f / 60f);
        var before = Enumerable.Range(0, line.PositionCount).Select(line.GetPosition).ToArray();
        Assert.True(before.Length >= 2);
        // The new finish is nearest the second piece of road, at z = 900, while the car stays by
        // the first, so no route joins them.
        gps.finishPoint!.Transform.Position = new Vector3(1050, 0, 905);
        var logged = new List<string>();
        _engine.Log.AddSink(l => logged.Add(l.Text), replay: false);
        _engine.Frame(1f / 60f);
        _engine.Frame(1f / 60f);
        Assert.Contains(GraphwayGPS.NotFound, logged);
        Assert.Equal(before.Length, line.PositionCount);
        // Point 1 is compared because it comes from the old route; point 0 follows the car.
        Assert.Equal(before[1], line.GetPosition(1));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void An_arrow_turns_half_round_about_its_own_vertical_before_its_first_frame(float heading)
    {
        var go = Scene.Create("Arrow");
        go.Transform.Rotation = GameMath.Euler(0f, heading, 0f);
        // Read before the component is added, so the turn is measured from the original heading.
        // Headings 0 and 90 show that it is relative to the object and not to a world direction.
        var facing = go.Transform.Forward;
        go.AddComponent<Arrow>();
        _engine.Frame(1f / 60f);
        Assert.True(Vector3.Distance(-facing, go.Transform.Forward) < 1e-4f, $"faces {go.Transform.Forward}");
        _engine.Frame(1f / 60f);
        // A second frame must leave the arrow as it is; another half turn would bring it back to
        // its first facing.
        Assert.True(Vector3.Distance(-facing, go.Transform.Forward) < 1e-4f, "turned again");
    }

    [Fact]
    public void The_line_stops_at_the_edge_of_the_vehicles_tile()
    {
        // A road across the edge between tiles 1 and 2 (x = 4000).
        Vector3[] across = [new(3800, 0, 0), new(3900, 0, 0), new(4100, 0, 0), new(4200, 0, 0)];
        var graph = Graph(LajurTraffic.LajurKiri, across, (0, 1, 0), (1, 2, 0), (2, 3, 0));
        var (gps, line, car) = Gps("Dua", graph);
        gps.finishPoint = null;
        car.Transform.Position = new Vector3(3800, 0, 1);
        _engine.Frame(1f / 60f);
        // Set after the first frame, replacing whatever finish that frame left. The two frames
        // that follow ask for the new route and receive it.
        gps.finishPoint = Scene.Create("Far").gameObjectAt(new Vector3(4200, 0, 1));
        _engine.Frame(1f / 60f);
        _engine.Frame(1f / 60f);
        // The route itself is not cut and keeps all four nodes. The line has the car, the node at
        // 3900 and a point at x = 4000, halfway along the piece from 3900 to 4100.
        Assert.Equal(4, gps.waypoints!.Count);
        Assert.Equal(3, line.PositionCount);
        Assert.Equal(new Vector3(4000, gps.lift, 0), line.GetPosition(2));
    }
}

static class PlaceAt
{
    /// <summary>
    /// Returns the same object, so creating and placing it fit in one expression.
    /// </summary>
    public static GameObject gameObjectAt(this GameObject go, Vector3 p)
    {
        go.Transform.Position = p;
        return go;
    }
}
