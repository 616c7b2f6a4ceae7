/*
 * Builds road and rail managers on short centre lines and checks the grid of lane points they
 * compute. Manager fills in an inactive object and then activates it, which makes the grid; the
 * tests only read the result. In the grid a row is a lane and a column a point along the line,
 * with the first and last points repeated at the ends, so centre point k is found in column k + 1.
 * The expected side offsets follow from the direction between a point's neighbours.
 */
using System.Numerics;
using Lintas.Platform;
using Lintas.Rail;
using Lintas.Traffic;

namespace Lintas.Game.Tests.Traffic;

public sealed class LaneGridTests
{
    static readonly Vector3[] Straight = [new(0, 0, 0), new(0, 0, 10), new(0, 0, 20)];
    static readonly Vector3[] Square = [new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10)];

    // The manager's object starts inactive so its fields are set before Awake builds the grid.
    static T Manager<T>(Vector3[] line, Action<T> configure) where T : Behaviour, new()
    {
        // Each call has its own engine, so two managers built in one test share no scene.
        var engine = new Engine();
        var root = engine.Scenes.ActiveScene.Create("Road");
        root.SetActive(false);
        var manager = root.AddComponent<T>();
        var points = line.Select((p, i) =>
        {
            var go = engine.Scenes.ActiveScene.Create("P" + i);
            go.Transform.Position = p;
            return go;
        }).ToList();
        if (manager is TrafficManager tm) tm.pathPoint = points;
        if (manager is TrainManager rm) rm.pathPoint = points;
        // Runs after the path points are assigned and before activation. Settings changed after
        // activation would come too late for the grid built in Awake.
        configure(manager);
        root.SetActive(true);
        return manager;
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Lanes come in pairs around the centre: 0 and 1 at −2 and 2, then 2 and 3 at −5 and 5. Even
    /// lanes lie on the negative side here and run forward.
    /// </summary>
    [Theory]
    [InlineData(2, new float[] { -2, 2 })]
    [InlineData(4, new float[] { -2, 2, -5, 5 })]
    public void Straight_road_lanes_lie_beside_the_centre_line_and_the_end_columns_repeat(int ways, float[] laneX)
    {
        var tm = Manager<TrafficManager>(Straight, m => m.numberOfWays = ways);
        // Three points plus one repeat at each end make five columns.
        Assert.Equal(5, tm.getPointsTotal(0));
        Assert.Equal(0, tm.pointLength[1]);
        Assert.Equal(Enumerable.Range(0, ways).Select(k => k % 2 == 0), tm._forward);
        for (int w = 0; w < ways; w++)
        {
            for (int k = 0; k < 3; k++) AssertNear(new Vector3(laneX[w], 0, 10 * k), tm.getNextPoint(w, k + 1));
            Assert.Equal(tm.getNextPoint(w, 1), tm.getNextPoint(w, 0));
            Assert.Equal(tm.getNextPoint(w, 3), tm.getNextPoint(w, 4));
            Assert.Equal(tm.getNextPoint(w, 1), tm.getStartPoint(w));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Square_corners_use_the_bisector_only_when_the_loop_is_closed(bool loop)
    {
        var tm = Manager<TrafficManager>(Square, m => { m.numberOfWays = 1; m.lineSpacing = 1; m.loopPath = loop; });
        // With one lane there is no offset to see, so a second manager with the same line and loop
        // setting supplies it: lane 0 minus the centre point is the side vector.
        Assert.Equal(6, tm.getPointsTotal(0));
        // One lane sits on the centre line; read the side vectors off a two-lane twin.
        var two = Manager<TrafficManager>(Square, m => { m.numberOfWays = 2; m.lineSpacing = 1; m.loopPath = loop; });
        Vector3 First() => two.getNextPoint(0, 1) - Square[0];
        Vector3 Last() => two.getNextPoint(0, 4) - Square[3];
        float h = MathF.Sqrt(0.5f);
        if (loop)
        {
            // In the closed loop the neighbours of (0, 0, 0) are (0, 0, 10) and (10, 0, 0). Their
            // chord points along (1, 0, −1), and a quarter turn to lane 0's side gives (h, 0, h),
            // with h = √0.5.
            AssertNear(new Vector3(h, 0, h), First());
            AssertNear(new Vector3(h, 0, -h), Last());
        }
        else
        {
            AssertNear(new Vector3(0, 0, 1), First());  // only the segment towards (10, 0, 0)
            AssertNear(new Vector3(0, 0, -1), Last());  // only the segment from (10, 0, 10)
        }
        // The interior corner (10, 0, 0) uses its two neighbours either way.
        AssertNear(new Vector3(10 - h, 0, h), two.getNextPoint(0, 2));
        for (int k = 0; k < 4; k++) AssertNear(Square[k], tm.getNextPoint(0, k + 1));
    }

    [Fact]
    public void On_a_slope_the_side_vector_keeps_a_vertical_part()
    {
        Vector3[] rising = [new(0, 0, 0), new(0, 1, 10), new(0, 2, 20)];
        var tm = Manager<TrafficManager>(rising, m => m.numberOfWays = 2);
        for (int k = 0; k < 3; k++)
        {
            var lane0 = tm.getNextPoint(0, k + 1);
            var lane1 = tm.getNextPoint(1, k + 1);
            Assert.True(lane0.Y < rising[k].Y, $"lane 0 at {lane0}");
            Assert.True(lane1.Y > rising[k].Y, $"lane 1 at {lane1}");
            // The offset is 2 measured in space. Since part of it is vertical, the lane lies
            // slightly less than 2 from the centre when seen from above.
            Assert.Equal(2f, Vector3.Distance(lane0, rising[k]), 1e-4f);
            // Perpendicular to the chord in the horizontal plane only.
            var side = lane0 - rising[k];
            var chord = rising[2] - rising[0];
            Assert.Equal(0f, side.X * chord.X + side.Z * chord.Z, 1e-3f);
        }
    }

    [Fact]
    public void A_single_point_leaves_no_grid()
    {
        var tm = Manager<TrafficManager>([new(3, 0, 3)], m => { });
        Assert.Null(tm.points);
        // The total must come back as 0 even though there is no grid to measure.
        Assert.Equal(0, tm.getPointsTotal(0));
        // The lane directions are still made. The configure step sets nothing, so two entries come
        // from the default number of lanes.
        Assert.Equal(2, tm._forward.Length);
    }

    [Fact]
    public void Guide_lines_join_the_lane_columns_and_close_the_loop_in_lane_colours()
    {
        var tm = Manager<TrafficManager>(Square, m => { m.loopPath = true; });
        tm.DrawCurved(true);
        // Two lanes with four pieces each: three along the square and one that closes it.
        Assert.Equal(2 * 4, tm.GuideLines.Count);
        var even = tm.GuideLines.Where(l => l.Color == ColorRgba.Green).ToList();
        var odd = tm.GuideLines.Where(l => l.Color == ColorRgba.Red).ToList();
        Assert.Equal(4, even.Count);
        Assert.Equal(4, odd.Count);
        // Column 0 repeats the first point and column 4 holds the last, so this is the closing
        // piece of lane 0.
        Assert.Contains(new GuideLine(tm.getNextPoint(0, 0), tm.getNextPoint(0, 4), ColorRgba.Green), even);
        Assert.Contains(new GuideLine(tm.getNextPoint(1, 2), tm.getNextPoint(1, 3), ColorRgba.Red), odd);
    }

    [Theory]
    [InlineData(1, -0f)]
    [InlineData(2, -1f)]
    [InlineData(3, 0f)]
    public void Rail_grid_places_lane_0_on_the_rail_or_one_unit_left_and_leaves_other_rows_empty(int ways, float x)
    {
        var rm = Manager<TrainManager>(Straight, m => m.numberOfWays = ways);
        Assert.Equal(5, rm.pointLength[0]);
        for (int k = 0; k < 3; k++) AssertNear(new Vector3(x, 0, 10 * k), rm.points![0, k + 1]);
        Assert.Equal(rm.points![0, 1], rm.points[0, 0]);
        Assert.Equal(rm.points[0, 3], rm.points[0, 4]);
        // Rows after lane 0 exist but stay at zero, so a reader of the rail grid must use row 0.
        // With one way this loop has nothing to check.
        for (int w = 1; w < ways; w++)
            for (int c = 0; c < 5; c++) Assert.Equal(Vector3.Zero, rm.points[w, c]);
    }

    [Fact]
    public void Created_waypoints_are_children_with_markers_and_clean_drops_missing_ones()
    {
        var rm = Manager<TrainManager>(Straight, m => { });
        rm.CreateWaypoint(new Vector3(5, 1, 30), "P3");
        var created = rm.pathPoint[^1];
        Assert.Equal("P3", created.Name);
        Assert.Same(rm.Transform, created.Transform.Parent);
        Assert.Equal(new Vector3(5, 1, 30), created.Transform.Position);
        Assert.NotNull(created.GetComponent<TrafficPoint>());

        // A copy taken before the list is damaged, so its indexes still mean P0, P1, P2 and the
        // created P3.
        var kept = rm.pathPoint.ToList();
        rm.pathPoint.Insert(1, null!);
        // Two kinds of missing entry are made: a null slot at index 1 and the destroyed P2. The
        // frame lets the engine carry out the destruction before Clean runs.
        rm.Engine.Destroy(kept[2]);
        rm.Engine.Frame(1f / 60);
        rm.Clean();
        // The survivors must keep their order, because the order of the points is the course of
        // the line.
        Assert.Equal(new[] { kept[0], kept[1], kept[3] }, rm.pathPoint);
    }
}
