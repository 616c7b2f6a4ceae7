using System.Numerics;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>
/// The ground beside the line as each tile prepares it: level under the track (nothing within the
/// loading gauge above the bed, nothing hollow under the ballast's foot), steep cutting sides where
/// the land stands high and embankment sides where it lies low, earth showing through thin grass on both; and every
/// tile's edge the same samples as its neighbour's.
/// </summary>
public sealed class TrackSidesTests
{
    public static TheoryData<int> Tiles => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    static TilePlan Plan(int tile, bool lowResolution) =>
        (TilePlan)new TerrainTileScene(tile, lowResolution).Prepare(new Progress<float>(), CancellationToken.None)!;

    /// <summary>Half the loading gauge's width, and the ballast's foot from the centre line.</summary>
    const float GaugeHalfWidth = 2.5f, BallastFoot = 3.2f;
    /// <summary>The ground between samples on a grade strays this far from the bed: under the ballast's bottom (0.25 over it), far under the rails.</summary>
    const float GradeSlack = 0.2f;

    [Theory]
    [MemberData(nameof(Tiles))]
    public void Beside_the_line_the_ground_is_level_under_the_track_and_cut_or_built_up_steeply_with_earthy_faces(int tile)
    {
        var world = WorldLayout.Get(lowResolution: false);
        var plan = Plan(tile, lowResolution: false);
        var data = plan.Terrain;
        var origin = WorldLayout.TileOrigin(tile);
        float cell = data.Size.X / (data.HeightmapResolution - 1);
        float bed = world.CorridorHalfWidth;
        float Ground(Vector3 p) => origin.Y + data.GetSurfaceHeight(p.X - origin.X, p.Z - origin.Z);
        float Bare(Vector3 p)
        {
            var w = data.Alphamaps!;
            int res = data.AlphamapResolution;
            int a = Math.Clamp((int)((p.X - origin.X) / data.Size.X * res), 0, res - 1), b = Math.Clamp((int)((p.Z - origin.Z) / data.Size.Z * res), 0, res - 1);
            return w[b, a, 0];
        }
        var roads = plan.Roads;
        float sx = WorldLayout.StationX(tile);
        int cuttings = 0, embankments = 0;
        for (float x = MathF.Max(WorldLayout.RailStartX + 60f, origin.X + 60f); x < MathF.Min(WorldLayout.RailEndX - 60f, origin.X + data.Size.X - 60f); x += 10f)
        {
            var d = WorldLayout.RailDirection(x);
            var across = new Vector3(-d.Z, 0f, d.X);
            var rail = world.RailPoint(x);
            float formation = rail.Y - WorldLayout.FormationDepth;
            // A level crossing's paving comes up to the rails on purpose.
            if (plan.OnBridge(x) || FerryCrossing.Covers(tile, x, rail.Z, 400f) || roads.Covers(rail.X, rail.Z, 40f)) continue;
            for (float o = -GaugeHalfWidth; o <= GaugeHalfWidth; o += 0.5f)
                Assert.True(Ground(rail + across * o) <= formation + GradeSlack, $"the ground at x {x:0}, {o:0.0} across stands {Ground(rail + across * o) - formation:0.00} over the bed");
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                Assert.True(Ground(rail + across * side * BallastFoot) >= formation - GradeSlack, $"the ballast's foot at x {x:0} on side {side} hangs {formation - Ground(rail + across * side * BallastFoot):0.00} over a hollow, {plan.Brooks.Min(b => b.Distance(rail.X, rail.Z, 1000f, out _)):0} from a stream");
                // Off the town, the roads, the streams and the lake, where nothing else shapes the ground.
                var probe = rail + across * side * (bed + cell + 12f);
                if (MathF.Abs(x - sx) < WorldLayout.TownHalfLength + 200f || roads.Covers(probe.X, probe.Z, 30f) || roads.Covers(rail.X, rail.Z, 30f)
                    || plan.Brooks.Any(b => b.Near(probe.X, probe.Z, Brook.Reach + 20f))) continue;
                float natural = world.NaturalHeight(probe.X, probe.Z), ground = Ground(probe);
                Assert.True(ground <= MathF.Max(natural, formation) + 0.5f && ground >= MathF.Min(natural, formation) - 0.5f,
                    $"at x {x:0} side {side} the ground {ground:0.0} lies outside the land {natural:0.0} and the bed {formation:0.0}");
                if (natural > formation + 12f)
                {
                    cuttings++;
                    Assert.True(ground >= formation + 5f, $"the cutting's side at x {x:0} rises only {ground - formation:0.0} m 12 m past its foot");
                    Assert.True(Bare(rail + across * side * (bed + cell + 4f)) >= TilePlan.FaceEarth * 0.95f, $"the cutting's face at x {x:0} shows no earth");
                }
                else if (natural < formation - 12f)
                {
                    embankments++;
                    var foot = rail + across * side * (bed + 12f);
                    Assert.True(Ground(foot) <= formation - 4f, $"the embankment's side at x {x:0} falls only {formation - Ground(foot):0.0} m 12 m past its shoulder");
                    Assert.True(Bare(foot) >= TilePlan.FaceEarth * 0.95f, $"the embankment's face at x {x:0} shows no earth");
                }
            }
        }
        // The world has both along its line; a tile is checked wherever it has them.
        Assert.True(cuttings + embankments > 0, "no cutting or embankment on the tile to check");
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    [InlineData(7, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void A_tiles_last_column_of_heights_is_its_neighbours_first(int tile, bool lowResolution)
    {
        var a = Plan(tile, lowResolution).Terrain;
        var b = Plan(tile + 1, lowResolution).Terrain;
        int n = a.HeightmapResolution;
        for (int j = 0; j < n; j++)
            Assert.True(a.GetHeight(n - 1, j) == b.GetHeight(0, j), $"row {j}: {a.GetHeight(n - 1, j) * a.Size.Y:0.000} against {b.GetHeight(0, j) * b.Size.Y:0.000}");
    }

    [Theory]
    // ground, across, expected: the bed, a cutting's berm and side, an embankment's side, the land met beyond.
    [InlineData(60f, 5f, 50f)]
    [InlineData(60f, 15f, 50f)]
    [InlineData(60f, 22f, 50f + 0.66f * 2f)]
    [InlineData(60f, 40f, 60f)]
    [InlineData(30f, 5f, 50f)]
    [InlineData(30f, 22f, 50f - 0.5f * 10f)]
    [InlineData(30f, -32f, 50f - 0.5f * 20f)]
    [InlineData(30f, 100f, 30f)]
    public void The_side_profile_levels_the_bed_then_cuts_at_one_in_one_and_a_half_or_fills_at_one_in_two(float ground, float across, float expected)
    {
        Assert.Equal(expected, TrackSides.Shape(ground, formation: 50f, across, bedHalfWidth: 12f, berm: 8f), 3);
    }
}
