/*
 * Checks the road plan as plain data, with no engine or scene. The tests look at the same roads in
 * two ways: as lines, asked for the point at a distance along them or for the distance from a
 * point to them, and as a graph of nodes searched for routes. Junctions, stop lines, spawns and
 * the bridge are looked up on the lines to prove that they lie on a road, and the rail, lake and
 * stations come from the world layout. No test depends on another having run.
 */
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>The world's road plan: how the roads join the cities, meet the rail, form junctions and carry the GPS graph.</summary>
public sealed class RoadPlanTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this is asked for anew each
    /// time. Low resolution is used throughout.
    /// </summary>
    readonly RoadPlan _plan = RoadPlan.Get(lowResolution: true);

    /// <summary>
    /// Routes each pair of cities in both directions, so a link that works only one way is found as
    /// well.
    /// </summary>
    [Fact]
    public void Every_city_reaches_every_other_city_by_road()
    {
        var graph = _plan.Graph;
        for (int a = 1; a <= WorldLayout.Tiles; a++)
            for (int b = 1; b <= WorldLayout.Tiles; b++)
            {
                if (a == b) continue;
                var route = graph.Route(graph.Nearest(_plan.Spawn(a).Position), graph.Nearest(_plan.Spawn(b).Position));
                Assert.True(route is not null, $"no road from city {a} to city {b}");
                // The route runs through the destination's station street, so it arrives by the station.
                Assert.True(Vector3.Distance(graph.Nodes[route![^1]], _plan.Spawn(b).Position) < RoadPlan.SpawnAlong + 1f);
                // Consecutive nodes are joined by a road, never a jump across the country.
                for (int i = 1; i < route.Count; i++)
                    Assert.True(Vector3.Distance(graph.Nodes[route[i - 1]], graph.Nodes[route[i]]) < RoadPlan.GraphSpacing + 20f);
            }
    }

    [Fact]
    public void The_waypoint_graph_is_one_connected_graph_with_nodes_on_roads_and_at_every_junction()
    {
        var graph = _plan.Graph;
        // Flood fill from node 0. Add is true only on a node's first visit, so each node is queued
        // once and the loop ends; if as many nodes were seen as exist, none is cut off.
        var seen = new HashSet<int> { 0 };
        var open = new Queue<int>([0]);
        while (open.TryDequeue(out int n))
            foreach (int m in graph.Neighbours(n))
                if (seen.Add(m)) open.Enqueue(m);
        Assert.Equal(graph.Nodes.Count, seen.Count);
        foreach (var node in graph.Nodes)
            Assert.True(_plan.Lines.Min(l => l.Distance(node, out _)) < 0.01f, $"node {node} off every road");
        foreach (var j in _plan.Junctions)
            Assert.Contains(graph.Nodes, n => Vector3.Distance(n, j.Position) < 0.01f);
        // One graph across tiles: the highway's node at each tile edge joins both tiles' stretches.
        for (int tile = 1; tile < WorldLayout.Tiles; tile++)
        {
            // The highway's points run toward growing X, so a tile's last point must be the next
            // tile's first. They are compared exactly, since two nodes a hair apart would not be
            // one node. Tile 1 must end at one tile width, tile 2 at two.
            var end = _plan.LinesOfTile(tile).Single(l => l.Kind == RoadKind.Highway).Points[^1];
            var start = _plan.LinesOfTile(tile + 1).Single(l => l.Kind == RoadKind.Highway).Points[0];
            Assert.Equal(end, start);
            Assert.Equal(WorldLayout.TileWidth * tile, end.X, 0.01f);
        }
    }

    [Fact]
    public void The_highway_crosses_the_rail_once_per_tile_at_its_level_crossing_and_streets_never()
    {
        var crossings = new List<float>();
        foreach (var line in _plan.Lines)
        {
            // The side of the rail the road was last on, 0 until known. A sample exactly on the
            // rail does not change it, so signs of -1, 0, 1 count as one crossing, not two or
            // none.
            int side = 0;
            for (float s = 0; s <= line.Length; s += 0.5f)
            {
                var p = line.At(s).Point;
                int now = MathF.Sign(p.Z - WorldLayout.RailZ(p.X));
                if (side != 0 && now != 0 && now != side)
                {
                    Assert.Equal(RoadKind.Highway, line.Kind);
                    crossings.Add(p.X);
                }
                if (now != 0) side = now;
                // Off the crossings every road keeps clear of the track bed.
                bool nearCrossing = Enumerable.Range(1, WorldLayout.Tiles).Any(t => MathF.Abs(p.X - WorldLayout.RoadX(t)) < 60f);
                // Adding the road's half width keeps its edge, not just its centre line, off the
                // track bed. Within 60 m of a tile's crossing the road has to come close, so it is
                // excused there.
                if (!nearCrossing)
                    Assert.True(MathF.Abs(p.Z - WorldLayout.RailZ(p.X)) > WorldLayout.CorridorMinHalfWidth + line.Profile.HalfWidth, $"{line.Name} on the track bed at x {p.X}");
            }
        }
        // The count and the search below work together: as many crossings as tiles, and one within
        // a metre of each tile's RoadX, leave no room for an extra one.
        Assert.Equal(WorldLayout.Tiles, crossings.Count);
        for (int t = 1; t <= WorldLayout.Tiles; t++)
            Assert.Contains(crossings, x => MathF.Abs(x - WorldLayout.RoadX(t)) < 1f);
        Assert.Equal(WorldLayout.Tiles, _plan.Crossings.Count);
        foreach (var c in _plan.Crossings)
        {
            // Square enough to the rail that the arms can close it, and over the rail top.
            float angle = GameMath.Angle(c.Heading, WorldLayout.RailDirection(c.Position.X));
            Assert.InRange(angle, 45f, 135f);
            // The plan's height leaves out the lift of the drawn paving, so it is added before
            // comparing with the rail's height less the drop kept below it.
            Assert.Equal(_plan.World.RailY(c.Position.X) - RoadPlan.CrossingBelowRail, c.Position.Y + RoadMeshes.Lift, 0.01f);
        }
    }

    /// <summary>
    /// Looks up each junction and its stop lines on the roads its approaches name, which must
    /// belong to the same tile, and checks that no two approaches share a direction.
    /// </summary>
    [Fact]
    public void Every_city_has_four_way_and_three_way_junctions_whose_approaches_lie_on_their_roads()
    {
        for (int tile = 1; tile <= WorldLayout.Tiles; tile++)
        {
            var junctions = _plan.JunctionsOfTile(tile).ToList();
            Assert.Contains(junctions, j => j.Kind == JunctionKind.FourWay);
            Assert.Contains(junctions, j => j.Kind == JunctionKind.ThreeWay);
            foreach (var j in junctions)
            {
                Assert.Equal(j.Kind == JunctionKind.FourWay ? 4 : 3, j.Approaches.Length);
                Assert.InRange(j.Position.X - WorldLayout.TileOrigin(tile).X, 0f, WorldLayout.TileWidth);
                foreach (var a in j.Approaches)
                {
                    var road = _plan.Lines[a.Road];
                    Assert.Equal(tile, road.Tile);
                    Assert.True(road.Distance(j.Position, out float at) < 0.01f, $"junction {j.Id} off {road.Name}");
                    Assert.True(road.Distance(a.StopLine, out _) < 0.5f, $"stop line of junction {j.Id} off {road.Name}");
                    // The absolute value lets an approach run with or against the way its road's
                    // points are ordered. A value of 0.95 allows about 18 degrees between them.
                    Assert.True(MathF.Abs(Vector3.Dot(road.At(at).Heading, a.Direction)) > 0.95f, $"approach of junction {j.Id} not along {road.Name}");
                    // Direction points from the stop line to the junction. The distance is
                    // measured along it, so a stop line beyond the junction gives a negative value
                    // and fails.
                    Assert.True(Vector3.Dot(j.Position - a.StopLine, a.Direction) > 4f, "the stop line lies before the junction");
                }
                // The approaches come from different directions.
                for (int m = 0; m < j.Approaches.Length; m++)
                    for (int k = m + 1; k < j.Approaches.Length; k++)
                        Assert.True(Vector3.Dot(j.Approaches[m].Direction, j.Approaches[k].Direction) < 0.5f);
            }
        }
    }

    [Fact]
    public void Each_city_has_one_road_spawn_on_a_street_beside_its_station_facing_along_it()
    {
        for (int city = 1; city <= WorldLayout.Tiles; city++)
        {
            var spawn = _plan.Spawn(city);
            // A point 13 m from the rail on its positive Z side stands for the station.
            var station = _plan.World.RailPoint(WorldLayout.StationX(city)) + new Vector3(0f, 0f, 13f);
            // The spawn takes the station's height here, so only the distance on the map counts,
            // not a slope between them.
            Assert.InRange(Vector3.Distance(new Vector3(spawn.Position.X, station.Y, spawn.Position.Z), station), 0f, 60f);
            // On the station's side of the rail: no track to cross between the car and the station.
            Assert.True(spawn.Position.Z > WorldLayout.RailZ(spawn.Position.X) + WorldLayout.CorridorMinHalfWidth);
            // Single also demands that just one road passes through the spawn, so it cannot lie in
            // the middle of a junction.
            var street = _plan.LinesOfTile(city).Single(l => l.Distance(spawn.Position, out _) < 0.01f);
            street.Distance(spawn.Position, out float along);
            Assert.Equal(RoadKind.Street, street.Kind);
            var forward = Vector3.Transform(Vector3.UnitZ, spawn.Rotation);
            // Within about 2.6 degrees of the street's own heading; facing the opposite way along
            // the street fails too.
            Assert.True(Vector3.Dot(forward, street.At(along).Heading) > 0.999f);
            Assert.Equal(street.At(along).Point.Y, spawn.Position.Y, 0.01f);
        }
    }

    [Fact]
    public void The_lake_is_crossed_by_a_straight_level_bridge_that_lands_on_both_banks()
    {
        var b = _plan.Bridge;
        Assert.Equal(FerryCrossing.Tile, b.Tile);
        // Shore distance is positive on land and negative over water, so both ends must be on the
        // banks, and the middle more than 50 m out.
        Assert.True(FerryCrossing.ShoreDistance(b.Start.X, b.Start.Z) > 0f && FerryCrossing.ShoreDistance(b.End.X, b.End.Z) > 0f);
        var middle = (b.Start + b.End) * 0.5f;
        Assert.True(FerryCrossing.ShoreDistance(middle.X, middle.Z) < -50f, "the bridge spans the water");
        var road = _plan.Lines[b.Road];
        for (float s = road.BridgeFrom; s <= road.BridgeTo; s += 5f)
        {
            Assert.Equal(b.Deck, road.At(s).Point.Y, 0.01f);
            // Turns the distance along the road into a share of the straight line between the
            // bridge's ends: from 100 to 300, s = 150 gives 0.25. If the road bent, these points
            // would lie off it.
            Assert.True(road.Distance(Vector3.Lerp(b.Start, b.End, (s - road.BridgeFrom) / (road.BridgeTo - road.BridgeFrom)), out _) < 0.05f);
        }
        Assert.True(b.Deck > FerryCrossing.WaterLevel(_plan.World) + 1f);
    }

    [Theory]
    [InlineData(Lintas.Drive.LajurTraffic.LajurKiri)]
    [InlineData(Lintas.Drive.LajurTraffic.LajurKanan)]
    public void Every_lane_drives_on_the_side_of_its_road_that_the_driving_side_asks(Lintas.Drive.LajurTraffic side)
    {
        // Covers the lanes of both directions: an oncoming lane lies across the centre line but is
        // walked the other way, so the centre is still on the same hand.
        foreach (var line in _plan.Lines)
            for (int lane = 0; lane < line.Profile.Lanes; lane++)
            {
                var points = line.Lane(lane, side);
                var centre = line.Points;
                // Walk the lane in its driving order: the road's centre line stays on the right when keeping left.
                for (int i = 1; i < points.Length; i++)
                {
                    var heading = points[i] - points[i - 1];
                    var mid = (points[i] + points[i - 1]) * 0.5f;
                    line.Distance(mid, out float at);
                    var toCentre = line.At(at).Point - mid;
                    // Only the sign matters, so the heading need not have unit length. A negative
                    // value means that the centre lies opposite to left.
                    bool centreOnRight = Vector3.Dot(toCentre, RoadMeshes.Left(heading)) < 0f;
                    Assert.Equal(side == Lintas.Drive.LajurTraffic.LajurKiri, centreOnRight);
                    // Requiring at least a metre to the centre line keeps the sign test above from
                    // resting on rounding, and the upper bound keeps the lane on its road.
                    Assert.InRange(toCentre.Length(), 1f, line.Profile.HalfWidth);
                }
            }
    }
}
