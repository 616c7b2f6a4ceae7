/*
 * Tests how road vehicles mark the terrain: tracks appear off the road, stay off the paving and
 * the rail bed, and vanish when their tile is reloaded. StartIn loads the driving scene with a
 * chosen vehicle, and the tests then steer by virtual pad or keys, or press craters directly.
 * Results are read from TerrainCrater's Pressed count and from the height and layer arrays,
 * against copies taken before driving. Input state is static, so it is zeroed before and after
 * each test.
 */
using System.Numerics;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Game.Tests.Menu;
using Lintas.Platform;
using Lintas.TerrainTools;

namespace Lintas.Game.Tests.Content;

/// <summary>A road vehicle in the driving scene: along its lane it leaves the ground alone; steered off the road with the keys it leaves tracks.</summary>
public sealed class WheelTrackTests : IDisposable
{
    readonly MenuFixture _f = new(lowResolutionTerrain: true);

    public WheelTrackTests() => GameInput.Zero();

    public void Dispose()
    {
        _f.Dispose();
        GameInput.Zero();
    }

    LintasGame Game => _f.Game;

    GameManager StartIn(int roadVehicle)
    {
        // Road vehicles are numbered after the locomotives: with six locomotives, road vehicle 1
        // is stored as CarID 7.
        _f.Store.SetInt("CarID", Vehicles.For(Game.Engine).Locomotives.Count + roadVehicle);
        _f.Store.SetString("Traffic", "Off");
        Game.LoadScene("Play");
        var gm = Game.FindWithTag(Tags.GameController)!.GetComponent<GameManager>()!;
        Assert.True(Game.RunUntil(() => !gm.CanvasLoading!.ActiveSelf, 20f), "the first tile never loaded");
        Game.Step(30);
        return gm;
    }

    /// <summary>
    /// Single makes the lookup throw when the tile is not loaded or is present twice, so a test
    /// cannot go on with the wrong terrain.
    /// </summary>
    static Lintas.Platform.Terrain TerrainOf(LintasGame game, string tile) =>
        game.Engine.FindObjectsOfType<Lintas.Platform.Terrain>().Single(t => t.Name == tile);

    [Fact]
    public void Driven_along_its_lane_a_road_vehicle_leaves_the_ground_alone_and_steered_into_the_grass_it_leaves_tracks_the_wheels_then_stand_on()
    {
        var gm = StartIn(1);
        var car = gm.player!;
        var terrain = TerrainOf(Game, "Terrain 1");
        var data = terrain.Data!;
        var crater = terrain.GetComponent<TerrainCrater>()!;
        var field = terrain.GetComponent<TerrainCollider>()!;
        // Cloned because wheels edit the arrays in place; a plain reference would change along
        // with the terrain and show no difference.
        var heights = (float[,])data.Heights.Clone();
        var weights = (float[,,])data.Alphamaps!.Clone();
        int version = data.Version;
        int trackLayer = crater.TrackLayer;
        Assert.Equal("Wheel tracks", data.Layers[trackLayer].Name);
        var deformers = car.GetComponentsInChildren<LB_Wheel_Deformer>();
        Assert.Equal(4, deformers.Length);

        // Along the lane for ten seconds, well over walking pace: the road takes no tracks.
        var plan = RoadPlan.Get(lowResolution: true);
        var driver = car.AddComponent<RoadDriving.PadDriver>();
        driver.Pad = Game.VirtualInput;
        driver.WheelBase = RoadFleet.Pickup.WheelBase;
        driver.MaxSteer = RoadFleet.Pickup.MaxSteer;
        driver.Line = RoadDriving.LaneLine(plan, car.Transform.Position, gm.RoadSpawnOf(2)!.Transform.Position);
        var body = car.GetComponent<Rigidbody>()!;
        float fastest = 0f;
        // 600 frames are ten seconds at 60 frames a second. The top speed is kept so that a
        // vehicle that stood still cannot pass as one that left no tracks.
        for (int i = 0; i < 600; i++)
        {
            Game.Step(1);
            fastest = MathF.Max(fastest, body.Velocity.Length());
        }
        Assert.True(fastest > 5f, $"the driver never got going ({fastest:0.0} u/s)");
        Assert.Equal(0, crater.Pressed);
        Assert.Equal(0, data.EditStamp);
        // The driver steers through the virtual pad, so it is switched off before the pad is
        // disconnected, leaving the keys in sole control.
        driver.Enabled = false;
        Game.VirtualInput.DisconnectPad(0);

        // Throttle and right lock with the keys: the vehicle circles off the road.
        Game.PressKey(Key.W);
        Game.PressKey(Key.D);
        Assert.True(Game.RunUntil(() => crater.Pressed >= 30, 30f), $"no tracks at {car.Transform.Position}: {crater.Pressed}");
        Game.ReleaseKey(Key.W);
        Game.ReleaseKey(Key.D);
        Game.Step(2);

        // Pressed region by region: the terrain was never rebuilt whole.
        Assert.Equal(version, data.Version);
        int n = data.HeightmapResolution, lowered = 0;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                Assert.True(data.Heights[z, x] <= heights[z, x], $"sample {x},{z} rose");
                if (data.Heights[z, x] < heights[z, x]) lowered++;
            }
        // A crater far narrower than the 62-unit grid lowers one sample: the edits stay where the wheels ran.
        Assert.InRange(lowered, 1, crater.Pressed);
        int res = data.AlphamapResolution, painted = 0;
        for (int b = 0; b < res; b++)
            for (int a = 0; a < res; a++)
                if (data.Alphamaps![b, a, trackLayer] == 1f && weights[b, a, trackLayer] == 0f) painted++;
        Assert.True(painted > 0, "no track layer under the tracks");

        // Each wheel stood on this tile's ground, and where it left a track the ground it stands on
        // is the ground drawn.
        var origin = terrain.Transform.Position;
        foreach (var d in deformers)
        {
            Assert.Same(crater, d.terrain);
            Assert.Same(field, d.hit.Collider);
            var p = d.hit.Point;
            // Turns the world point into a layer cell: the fraction of the tile crossed, times the
            // resolution, cut to a whole number. At the far edge the fraction is 1, which with 512
            // cells would give 512, so Min holds it at 511. The array is indexed Z first, then X.
            int a = Math.Min(res - 1, (int)((p.X - origin.X) / data.Size.X * res)), b = Math.Min(res - 1, (int)((p.Z - origin.Z) / data.Size.Z * res));
            // A wheel may have come to rest on hard ground, which takes no paint, so such a wheel
            // is passed over.
            if (!crater.HardGround!(p)) Assert.Equal(1f, data.Alphamaps![b, a, trackLayer]);
        }
        // n samples enclose n - 1 gaps: 5 samples over 100 units lie 25 apart. The same spacing is
        // used along Z below, which takes the tile to be square.
        float cell = data.Size.X / (n - 1);
        int checkedPoints = 0;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                if (data.Heights[z, x] == heights[z, x]) continue;
                // Offsets in fractions of a cell: the lowered sample itself and two points between
                // samples, where the collider and the drawn surface must interpolate alike.
                foreach (var (ox, oz) in new[] { (0f, 0f), (0.3f, 0.2f), (-0.25f, 0.4f) })
                {
                    var w = origin + new Vector3((x + ox) * cell, 0f, (z + oz) * cell);
                    // Around a sample on the tile's border, an offset point can fall outside the
                    // terrain.
                    if (!terrain.Contains(w)) continue;
                    float drawn = origin.Y + data.GetSurfaceHeight(w.X - origin.X, w.Z - origin.Z);
                    // Straight down onto the field; anything standing there is looked through.
                    var hits = Game.Engine.Physics.RaycastAll(new Vector3(w.X, drawn + 50f, w.Z), -Vector3.UnitY, 100f);
                    var ground = Assert.Single(hits, h => h.Collider == field);
                    Assert.Equal(drawn, ground.Point.Y, 3);
                    checkedPoints++;
                }
            }
        // Guards against a loop that skipped every point and so proved nothing.
        Assert.True(checkedPoints > 0);
    }

    [Fact]
    public void Tracks_last_until_their_tile_is_unloaded_and_a_tile_loaded_again_is_untouched_ground()
    {
        var gm = StartIn(0);
        var before = TerrainOf(Game, "Terrain 1");
        var untouched = (float[,])before.Data!.Heights.Clone();
        var crater = before.GetComponent<TerrainCrater>()!;
        Game.PressKey(Key.W);
        Game.PressKey(Key.D);
        Assert.True(Game.RunUntil(() => crater.Pressed >= 10, 30f), "no tracks");
        Game.ReleaseKey(Key.W);
        Game.ReleaseKey(Key.D);
        // The arrays are compared by content; this shows the ground did change, without which the
        // equality after reloading would mean little.
        Assert.NotEqual(untouched, before.Data.Heights);

        // Left behind and come back to, as a trip does at its tile edges.
        var gone = Game.Engine.Scenes.UnloadSceneAsync("Terrain 1");
        Assert.True(Game.RunUntil(() => gone.IsDone, 10f));
        // The old terrain object is gone, but the test still holds its Data and uses it below to
        // show that the reloaded tile has data of its own.
        Assert.True(before.IsDestroyed);
        var back = Game.Engine.Scenes.LoadSceneAsync("Terrain 1", additive: true);
        Assert.True(Game.RunUntil(() => back.IsDone, 20f));
        var again = TerrainOf(Game, "Terrain 1");
        Assert.NotSame(before.Data, again.Data);
        Assert.Equal(untouched, again.Data!.Heights);
        Assert.Equal(0, again.Data.EditStamp);
        Assert.Equal(0, again.GetComponent<TerrainCrater>()!.Pressed);
        _ = gm;
    }

    [Fact]
    public void The_rail_bed_the_roads_and_their_verges_take_no_craters_and_the_field_beside_them_does()
    {
        StartIn(3);
        var terrain = TerrainOf(Game, "Terrain 1");
        var crater = terrain.GetComponent<TerrainCrater>()!;
        var plan = RoadPlan.Get(lowResolution: true);
        var highway = plan.Lines.First(l => l.Tile == 1);
        var mid = highway.Points[highway.Points.Length / 2];
        var onRail = new Vector3(3000f, 0f, WorldLayout.RailZ(3000f));
        var cases = new (string Where, Vector3 At, bool Takes)[]
        {
            ("the rail's bed", onRail, false),
            ("beside the rail, on its ballast", onRail + new Vector3(0f, 0f, WorldLayout.CorridorMinHalfWidth + 2f), false),
            ("the street at city 1's road spawn", plan.Spawn(1).Position, false),
            ("the middle of a road", mid, false),
            ("the field well beyond the rail", onRail + new Vector3(0f, 0f, 700f), true),
        };
        // DestroyTerrain returns whether the ground took the crater. The field comes last, so the
        // four refusals are tested before this loop has pressed anything, and its success shows
        // that the same call can work.
        foreach (var (where, at, takes) in cases)
            Assert.True(takes == crater.DestroyTerrain(at, 0.7f, 2f, true), $"{where} at {at}");
    }
}
