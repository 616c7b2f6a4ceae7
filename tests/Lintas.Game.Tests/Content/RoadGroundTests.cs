/*
 * Loads each tile's scene into a fresh engine at full resolution and holds the drawn road meshes,
 * the ground colliders and the traffic managers' lanes against one another. Drawn heights are
 * worked out from the mesh triangles and ground heights from a downward ray, so a road that looks
 * right but has no matching collider fails. The resting test adds boxes to the same kind of scene
 * and runs its physics, and the edge test compares two neighbouring tiles held in separate
 * engines. The scenery test needs no engine: it computes a tile's plan at low resolution and asks
 * a road ground of the same resolution what it covers.
 */
using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Traffic;

namespace Lintas.Game.Tests.Content;

/// <summary>
/// The roads as each tile builds them: the lanes its traffic managers build lie on the drawn paving
/// and on the ground's colliders, the ground under a lane has no step a wheel could catch on, and
/// bodies rest on the roads, at the tile's edges, over the crossing and on the bridge without sinking.
/// </summary>
public sealed class RoadGroundTests
{
    /// <summary>
    /// Registers just the one tile's scene, so the ground ends at its edges, and runs one frame so
    /// that callers get a scene that has been through an update.
    /// </summary>
    static Engine LoadTile(int tile)
    {
        var engine = new Engine();
        engine.Scenes.Catalogue.Register(new TerrainTileScene(tile, lowResolution: false));
        engine.Scenes.LoadScene(TileNames.SceneName(tile));
        engine.Frame(1f / 60f);
        return engine;
    }

    /// <summary>
    /// Asked for at the resolution LoadTile builds with, since the tests compare the plan and the
    /// scene to within centimetres.
    /// </summary>
    static RoadPlan Plan => RoadPlan.Get(lowResolution: false);

    /// <summary>
    /// Takes the meshes under the object named "Roads" without their transforms. MeshHeight
    /// compares their vertices with world points directly, so the vertices must be in world
    /// coordinates.
    /// </summary>
    static List<Mesh> RoadMeshesOf(Engine engine) =>
        engine.Scenes.ActiveScene.FindAny("Roads")!.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh!).ToList();

    /// <summary>The highest drawn road surface straight above or below a point, if any.</summary>
    static bool MeshHeight(List<Mesh> meshes, float x, float z, out float y)
    {
        // Stays at this value when no triangle covers the point, so callers must check the result
        // before using the height.
        y = float.MinValue;
        bool found = false;
        foreach (var m in meshes)
        {
            var b = m.Bounds;
            // Skips a mesh whose bounds do not hold the point seen from above, which saves going
            // through its triangles.
            if (x < b.Min.X || x > b.Max.X || z < b.Min.Z || z > b.Max.Z) continue;
            var v = m.Vertices;
            var idx = m.Indices;
            for (int t = 0; t < idx.Length; t += 3)
            {
                var a = v[idx[t]];
                var c = v[idx[t + 1]];
                var d = v[idx[t + 2]];
                // Twice the triangle's signed area seen from above. Close to zero the triangle is
                // upright or degenerate, has no single height over a point, and would make the
                // divisions below blow up.
                float den = (c.Z - d.Z) * (a.X - d.X) + (d.X - c.X) * (a.Z - d.Z);
                if (MathF.Abs(den) < 1e-9f) continue;
                // The weights of a, c and d at the point, seen from above. With a, c, d at (0,0),
                // (1,0), (0,1) in X and Z, the point (0.25, 0.25) gets 0.5, 0.25 and 0.25, and the
                // same weights blend the three heights.
                float l1 = ((c.Z - d.Z) * (x - d.X) + (d.X - c.X) * (z - d.Z)) / den;
                float l2 = ((d.Z - a.Z) * (x - d.X) + (a.X - d.X) * (z - d.Z)) / den;
                float l3 = 1f - l1 - l2;
                // A negative weight means outside the triangle. The small slack keeps a point on
                // the edge shared by two triangles from being lost to rounding in both.
                if (l1 < -1e-4f || l2 < -1e-4f || l3 < -1e-4f) continue;
                // Where surfaces overlap, the topmost counts, as that is the one seen from above.
                y = MathF.Max(y, l1 * a.Y + l2 * c.Y + l3 * d.Y);
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// The ray starts 4 m above the point and is 20 m long, so it finds ground from 4 m above to 16
    /// m below it. Triggers are left out because nothing can rest on them.
    /// </summary>
    static bool Ground(Engine engine, Vector3 p, out RaycastHit hit) =>
        engine.Physics.Raycast(p + new Vector3(0f, 4f, 0f), -Vector3.UnitY, out hit, 20f, triggers: QueryTriggers.Ignore);

    /// <summary>
    /// Written out instead of following WorldLayout.Tiles, so a change in the number of tiles needs
    /// a change here too.
    /// </summary>
    public static TheoryData<int> Tiles => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    /// <summary>
    /// Follows each lane point by point, checking its height against the centre line, the paving
    /// and the ground, then samples the ground on the way to the next point.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tiles))]
    public void Every_lane_of_the_tiles_traffic_lies_on_the_paving_and_on_the_ground_without_a_step(int tile)
    {
        var engine = LoadTile(tile);
        var meshes = RoadMeshesOf(engine);
        // The densest traffic set keeps every centre-line point; it wakes (and builds its grids) when switched on.
        var dense = engine.Scenes.ActiveScene.Roots.Single(r => r.Name == "Road traffic").Transform.Find("TrafficHight")!.GameObject;
        dense.SetActive(true);
        var managers = dense.GetComponentsInChildren<TrafficManager>().ToList();
        // Without this count a tile that built no managers would pass, as the loop below would
        // have nothing to check.
        Assert.Equal(Plan.LinesOfTile(tile).Count(), managers.Count);
        foreach (var m in managers)
        {
            // The grid has one extra column at each end, so column col belongs to pathPoint[col -
            // 1]. A length of 12 gives 10 columns: col runs from 1 to 10 and the path points from
            // 0 to 9.
            var grid = m.points!;
            int columns = m.pointLength[0] - 2;
            for (int w = 0; w < m.numberOfWays; w++)
            {
                // NaN stands for no sample yet. Both start afresh for each lane, so the end of one
                // lane is not compared with the start of the next.
                float previousY = float.NaN, previousSlope = float.NaN;
                for (int col = 1; col <= columns; col++)
                {
                    var p = grid[w, col];
                    // A lane grid leans its lanes with the centre line's grade; the paving is level across, at the centre's height.
                    var centre = m.pathPoint[col - 1].Transform.Position;
                    float level = centre.Y;
                    var before = m.pathPoint[Math.Max(0, col - 2)].Transform.Position;
                    var after = m.pathPoint[Math.Min(columns - 1, col)].Transform.Position;
                    // Rise over level run between the neighbouring path points, one-sided at the
                    // line's ends. A rise of 0.4 m over 8 m is a grade of 0.05, so a lane point 3
                    // m from the centre may differ by 0.05 * 3 + 0.01 = 0.16 m. The run counts as
                    // at least 1 m, which avoids dividing by almost nothing.
                    float grade = MathF.Abs(after.Y - before.Y) / MathF.Max(1f, new Vector2(after.X - before.X, after.Z - before.Z).Length());
                    Assert.True(MathF.Abs(p.Y - level) <= grade * Vector3.Distance(p, centre) + 0.01f, $"{m.Name} lane {w} point {col} leans more than the grade");
                    // Where the lane runs over the tile's edge it lies on the next tile's ground.
                    if (p.X < WorldLayout.TileOrigin(tile).X + 0.5f || p.X > WorldLayout.TileOrigin(tile).X + WorldLayout.TileWidth - 0.5f) continue;
                    // A hair toward the lane's inside, so its first and last points do not sit on the paving's very edge.
                    var inward = Vector3.Lerp(p, grid[w, col == columns ? col - 1 : col + 1], 0.01f);
                    Assert.True(MeshHeight(meshes, inward.X, inward.Z, out float paved), $"{m.Name} lane {w} point {col} {p} is off the paving");
                    // Where a street ends in a junction its last lane points lie on the other road, which may be on a grade across it.
                    var line = Plan.Lines.Single(l => "Traffic " + l.Name == m.Name);
                    bool inJunction = (col == 1 && line.StartJunction >= 0) || (col == columns && line.EndJunction >= 0);
                    // Only a lane's first or last point at a junction gets the wider band: 3 m
                    // from the centre it is 0.06 + 0.15 = 0.21 m.
                    float tolerance = 0.06f + (inJunction ? 0.05f * Vector3.Distance(p, centre) : 0f);
                    Assert.True(MathF.Abs(paved - level) < tolerance, $"{m.Name} lane {w} point {col} {p}: the paving lies {paved - level:0.000} off the centre line's height");
                    Assert.True(Ground(engine, p, out var hit), $"{m.Name} lane {w} point {col} has no ground under it");
                    // The path points lie at the paving's height, which is drawn RoadMeshes.Lift
                    // above the ground the ray hits.
                    Assert.InRange(level - hit.Point.Y, RoadMeshes.Lift - tolerance, RoadMeshes.Lift + tolerance);
                    if (col == columns || grid[w, col + 1].X < WorldLayout.TileOrigin(tile).X + 0.5f
                        || grid[w, col + 1].X > WorldLayout.TileOrigin(tile).X + WorldLayout.TileWidth - 0.5f) break;

                    // Half a metre at a time to the next point: the ground's slope changes smoothly, with no step.
                    var q = grid[w, col + 1];
                    // A gap of 3.8 m gives 8 steps of 0.475 m. The loop leaves out q itself,
                    // because the next column samples it as its first point; sampling it twice
                    // would put a false flat spot into the slopes.
                    int steps = (int)MathF.Ceiling(Vector3.Distance(p, q) / 0.5f);
                    for (int k = 0; k < steps; k++)
                    {
                        var at = Vector3.Lerp(p, q, k / (float)steps);
                        Assert.True(Ground(engine, at, out var g), $"{m.Name} lane {w}: a hole at {at}");
                        if (!float.IsNaN(previousY))
                        {
                            // The height change per sample, not per metre. A steady grade passes
                            // however steep, as only the change between two slopes is tested:
                            // heights 1.00, 1.02, 1.09 give slopes 0.02 and 0.07, and the
                            // difference of 0.05 fails.
                            float slope = g.Point.Y - previousY;
                            if (!float.IsNaN(previousSlope))
                                Assert.True(MathF.Abs(slope - previousSlope) < 0.03f, $"{m.Name} lane {w}: a step of {slope - previousSlope:0.000} at {at}");
                            previousSlope = slope;
                        }
                        previousY = g.Point.Y;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Drops a car-sized box at each place where two pieces of ground meet or the road changes,
    /// lets them all settle together, and checks that each lies on the ground measured before the
    /// drop.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tiles))]
    public void Bodies_rest_on_the_road_at_the_tile_edges_over_the_crossing_at_the_junctions_and_on_the_bridge(int tile)
    {
        var engine = LoadTile(tile);
        var highway = Plan.LinesOfTile(tile).Single(l => l.Kind == RoadKind.Highway);
        // The boxes are 4.2 m long, so 2.5 m in from an edge leaves them about 0.4 m short of it,
        // still wholly on this tile's ground.
        var places = new List<(string What, Vector3 At, Vector3 Heading)>
        {
            ("west tile edge", highway.At(2.5f).Point, highway.At(2.5f).Heading),
            ("east tile edge", highway.At(highway.Length - 2.5f).Point, highway.At(highway.Length - 2.5f).Heading),
            ("spawn", Plan.Spawn(tile).Position, Vector3.Transform(Vector3.UnitZ, Plan.Spawn(tile).Rotation)),
        };
        foreach (var c in Plan.Crossings.Where(c => c.Tile == tile))
        {
            places.Add(("crossing", c.Position, c.Heading));
            var left = RoadMeshes.Left(c.Heading) * RoadProfile.Highway.LaneOffset(2);
            places.Add(("crossing outer lane", c.Position + left, c.Heading));
        }
        foreach (var j in Plan.JunctionsOfTile(tile)) places.Add(("junction " + j.Id, j.Position, j.Approaches[0].Direction));
        if (Plan.Bridge.Tile == tile)
        {
            // One metre in from its ends the bridge carries a box reaching 2.1 m each way, so the
            // box lies across the joint between deck and bank.
            var b = Plan.Bridge;
            var heading = Vector3.Normalize(b.End - b.Start);
            places.Add(("bridge start", b.Start + heading * 1f, heading));
            places.Add(("bridge middle", (b.Start + b.End) * 0.5f, heading));
            places.Add(("bridge end", b.End - heading * 1f, heading));
        }

        const float halfHeight = 0.3f;
        var bodies = new List<(string What, Rigidbody Body, float Ground)>();
        foreach (var (what, at, heading) in places)
        {
            Assert.True(Ground(engine, at, out var hit), $"no ground at the {what}");
            Assert.True(MathF.Abs(at.Y - hit.Point.Y) < 0.1f, $"the ground at the {what} lies {at.Y - hit.Point.Y:0.000} under the plan");
            var go = engine.Scenes.ActiveScene.Create("Box " + what);
            // The centre is raised by half the height plus 0.3 m, so the underside starts 0.3 m
            // clear of the ground. The heading is flattened, so the box starts level even on a
            // grade.
            go.Transform.SetPositionAndRotation(hit.Point + new Vector3(0f, halfHeight + 0.3f, 0f), GameMath.LookRotation(new Vector3(heading.X, 0f, heading.Z)));
            go.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 2f * halfHeight, 4.2f);
            var body = go.AddComponent<Rigidbody>();
            body.Mass = 1200f;
            bodies.Add((what, body, hit.Point.Y));
        }
        // Four seconds of simulated time, for the fall and for the settling.
        for (int i = 0; i < 240; i++) engine.Frame(1f / 60f);
        foreach (var (what, body, ground) in bodies)
        {
            // With the ground at 10.00 and the body's centre at 10.31 the underside is at 10.01,
            // inside the band from 0.04 below to 0.08 above.
            float bottom = body.Position.Y - halfHeight;
            Assert.True(bottom > ground - 0.04f, $"the body at the {what} sank to {bottom - ground:0.000}");
            Assert.True(bottom < ground + 0.08f, $"the body at the {what} hangs {bottom - ground:0.000} above the road");
            Assert.True(body.Velocity.Length() < 0.05f, $"the body at the {what} still moves at {body.Velocity.Length():0.000}");
        }
    }

    /// <summary>
    /// Each number needs a following tile to compare with, so the last tile cannot be listed.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void The_road_runs_on_across_a_tile_edge_at_the_same_height(int tile)
    {
        var end = Plan.LinesOfTile(tile).Single(l => l.Kind == RoadKind.Highway);
        var (edge, heading) = end.At(end.Length);
        var left = RoadMeshes.Left(heading);
        var here = LoadTile(tile);
        var next = LoadTile(tile + 1);
        for (int lane = 0; lane < 4; lane++)
        {
            var p = edge + left * RoadProfile.Highway.LaneOffset(lane);
            // Each ray falls 0.2 m inside its own tile, as neither engine holds the other's
            // ground. The 0.03 m allowed also has to take in the road's own grade over the 0.4 m
            // between them.
            Assert.True(Ground(here, p - new Vector3(0.2f, 0f, 0f), out var a));
            Assert.True(Ground(next, p + new Vector3(0.2f, 0f, 0f), out var b));
            Assert.True(MathF.Abs(a.Point.Y - b.Point.Y) < 0.03f, $"lane {lane}: {a.Point.Y} against {b.Point.Y}");
        }
    }

    sealed class NoProgress : IProgress<float> { public void Report(float value) { } }

    [Theory]
    [MemberData(nameof(Tiles))]
    public void Scenery_trees_and_houses_keep_off_the_roads(int tile)
    {
        var plan = TilePlan.Compute(WorldLayout.Get(true), tile, new NoProgress(), CancellationToken.None);
        var roads = new RoadGround(RoadPlan.Get(true), tile);
        var origin = WorldLayout.TileOrigin(tile);
        foreach (var p in plan.Props.Concat(plan.Hidden))
            Assert.False(roads.Covers(p.Position.X, p.Position.Z, 1f), $"{p.Name} at {p.Position} stands on a road");
        foreach (var s in plan.Signs)
            Assert.False(roads.Covers(s.Position.X, s.Position.Z, 1f), $"a sign at {s.Position} stands on a road");
        foreach (var t in plan.Terrain.Trees)
        {
            // Tree positions are fractions of the terrain's size: 0.25 on a terrain 1000 m wide
            // lies 250 m from the tile's origin.
            float x = origin.X + t.Position.X * plan.Terrain.Size.X, z = origin.Z + t.Position.Z * plan.Terrain.Size.Z;
            Assert.False(roads.Covers(x, z, 3f), $"a tree at ({x:0}, {z:0}) stands on a road");
        }
        // Tests the centre, the corners and the middles of the sides, with HalfSize.Y taken along
        // Z. A building at (100, 200) with half sizes 5 and 4 is tested from (95, 196) to (105,
        // 204).
        foreach (var b in plan.Buildings)
            for (int i = -1; i <= 1; i++)
                for (int j = -1; j <= 1; j++)
                {
                    float x = b.Position.X + i * b.HalfSize.X, z = b.Position.Z + j * b.HalfSize.Y;
                    Assert.False(roads.Covers(x, z, 0.5f), $"the {b.Model.Kind} at {b.Position} reaches onto a road at ({x:0.0}, {z:0.0})");
                }
        // Keeps the checks above from passing merely because the plan dropped the houses that were
        // in the way.
        Assert.True(plan.Buildings.Count(b => b.Model.Kind == BuildingKind.House) >= 10, "the town still has its houses");
    }
}
