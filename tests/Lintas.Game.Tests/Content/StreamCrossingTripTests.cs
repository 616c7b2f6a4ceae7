using System.Numerics;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>
/// Over the streams in the real driving scene, driven as a player drives: the train at full
/// throttle from city 1 to city 2 runs over its bridges on their decks at the rail's height; the
/// test car on the highway rolls over a culvert on the road's own surface.
/// </summary>
public sealed class StreamCrossingTripTests : TripGame
{
    public StreamCrossingTripTests() : base("streams", new GameOptions { Ads = "offline", LowResolutionTerrain = false }) { }

    [Fact]
    public void The_train_runs_from_city_1_to_city_2_over_each_bridge_on_its_deck_at_the_rails_height()
    {
        var gm = StartTrip("Satu", "Dua", money: 100);
        var world = WorldLayout.Get(lowResolution: false);
        var bridges = new[] { 1, 2 }.SelectMany(t => BrookPlanner.Of(world, t))
            .Select(b => b.RailCrossing.X).Where(x => x > WorldLayout.StationX(1) && x < WorldLayout.StationX(2)).ToList();
        Assert.NotEmpty(bridges);
        var loco = gm.player!;
        // The rail as the train follows it: straight between its path points.
        var path = new[] { 1, 2 }.SelectMany(world.RailPointsOfTile).OrderBy(q => q.X).ToList();
        float RailAt(float x)
        {
            int i = Math.Clamp(path.FindIndex(q => q.X >= x), 1, path.Count - 1);
            var (a, b) = (path[i - 1], path[i]);
            return a.Y + (b.Y - a.Y) * Math.Clamp((x - a.X) / (b.X - a.X), 0f, 1f);
        }
        // Each bridge seen with its deck under the rail as the train nears it, then passed at the rail's
        // height: as high over the rail's path points on the bridge as on the line before it.
        var decked = new HashSet<float>();
        var crossed = new HashSet<float>();
        var before = new Dictionary<float, float>();
        float worst = 0f, worstX = 0f;
        _game.SetSlider("Throttle", 1f);
        bool Arrived()
        {
            var p = loco.Transform.Position;
            float ride = p.Y - RailAt(p.X);
            foreach (float x in bridges)
            {
                if (x - p.X is > 100f and < 150f) before.TryAdd(x, ride);
                if (MathF.Abs(p.X - x) < 60f && before.TryGetValue(x, out float b) && MathF.Abs(ride - b) > worst) (worst, worstX) = (MathF.Abs(ride - b), p.X);
                if (x - p.X is > 60f and < 400f
                    && _game.Engine.Physics.Raycast(world.RailPoint(x) + new Vector3(0f, 2f, 0f), -Vector3.UnitY, out var hit, 30f, triggers: QueryTriggers.Ignore)
                    && hit.Collider.GameObject.Name == "Deck" && MathF.Abs(hit.Point.Y - world.RailY(x) - RailBridge.DeckTop) < 0.1f)
                    decked.Add(x);
                if (p.X > x && decked.Contains(x)) crossed.Add(x);
            }
            return gm.PanelFinish!.ActiveSelf;
        }
        Assert.True(_game.RunUntil(Arrived, 600f), $"no finish; at x {loco.Transform.Position.X:0}");
        Assert.Equal(bridges, crossed.Order());
        Assert.Equal(bridges, before.Keys.Order());
        Assert.True(worst < 0.05f, $"the locomotive left the rail's height by {worst:0.00} at x {worstX:0}");
    }
}

/// <summary>The test car on full-resolution ground, as the --test-car option starts it, driven with a controller over a culvert.</summary>
public sealed class CulvertDriveTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lintas-culvert-" + Guid.NewGuid().ToString("N"));
    readonly LintasGame _game;

    public CulvertDriveTests()
    {
        Keuangan.ResetForTests();
        GameInput.Zero();
        _game = LintasGame.CreateHeadless(_dir, new GameOptions { Ads = "offline", LowResolutionTerrain = false, TestCarCity = 1 });
    }

    public void Dispose()
    {
        _game.Dispose();
        GameInput.Zero();
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void The_test_car_on_the_highway_rolls_over_the_culvert_on_the_roads_surface()
    {
        _game.Store.SetString(StoreKeys.Traffic, "None");
        _game.LoadScene("Play");
        var gm = _game.FindWithTag(Tags.GameController)!.GetComponent<GameManager>()!;
        Assert.True(_game.RunUntil(() => !gm.CanvasLoading!.ActiveSelf, 30f), "the first tile never loaded");
        var car = gm.player!;
        var plan = RoadPlan.Get(lowResolution: false);
        var world = WorldLayout.Get(lowResolution: false);
        var line = RoadDriving.LaneLine(plan, car.Transform.Position, gm.finishPoint!.Transform.Position);
        // Where the lane first meets a stream ahead: over a culvert, the stream's water hidden under the road.
        var brooks = BrookPlanner.Of(world, 1);
        var over = line.FirstOrDefault(p => p.X > car.Transform.Position.X && Brook.AnyCovers(brooks, p.X, p.Z, 0f));
        Assert.NotEqual(default, over);
        var culvert = _game.Engine.Scenes.GetScene(TileNames.SceneName(1))!.FindAny("Streams")!;
        Assert.Contains(Enumerable.Range(0, culvert.Transform.ChildCount).Select(i => culvert.Transform.GetChild(i)),
            t => t.Name == "Culvert" && t.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Contains(new Vector3(over.X, t.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Center.Y, over.Z)));

        _game.Step(60);
        var driver = car.AddComponent<RoadDriving.PadDriver>();
        driver.Pad = _game.VirtualInput;
        driver.Line = line;
        // The road's fill lies whole over the culvert: the ground under the lane there is the road's.
        var terrain = _game.Engine.Scenes.GetScene(TileNames.SceneName(1))!.Roots.SelectMany(r => r.GetComponentsInChildren<Terrain>()).Single();
        Assert.True(terrain.SampleHeight(over) > over.Y - RoadMeshes.Lift - 0.3f, $"the ground under the lane over the culvert lies {over.Y - terrain.SampleHeight(over):0.00} under the road");
        // How high the car rides over the ground: on the open road before it, and over the culvert.
        float openLow = float.MaxValue, openHigh = float.MinValue, overLow = float.MaxValue, overHigh = float.MinValue, slowest = float.MaxValue;
        bool Past()
        {
            var p = car.Transform.Position;
            float ride = p.Y - terrain.SampleHeight(p);
            float speed = car.GetComponent<RoadTrip>()!.Speed;
            if (MathF.Abs(p.X - over.X) < 12f)
            {
                (overLow, overHigh) = (MathF.Min(overLow, ride), MathF.Max(overHigh, ride));
                slowest = MathF.Min(slowest, speed);
            }
            else if (p.X < over.X - 60f && speed > 8f) (openLow, openHigh) = (MathF.Min(openLow, ride), MathF.Max(openHigh, ride));
            return p.X > over.X + 40f;
        }
        Assert.True(_game.RunUntil(Past, 240f), $"the car never passed the culvert at {over}; at {car.Transform.Position}");
        Assert.True(overLow >= openLow - 0.1f && overHigh <= openHigh + 0.1f,
            $"over the culvert the car rode {overLow:0.00}..{overHigh:0.00} over the ground, on the open road {openLow:0.00}..{openHigh:0.00}");
        Assert.True(slowest > 5f, $"the car slowed to {slowest:0.0} over the culvert");
        _game.VirtualInput.DisconnectPad(0);
    }
}
