/*
 * Drives the real "Play" scene headlessly and checks what the tiles hold and how they stream. A
 * test names its two cities through Start, which writes them to the store, loads the scene and
 * waits out the loading canvas; the test then reads the GameManager, the loaded scenes and their
 * components. Tiles are 4000 units wide along X, tile n spanning (n - 1) * 4000 to n * 4000, and
 * the position checks rest on that. xUnit builds a new instance for each test, so each gets its
 * own game and folder.
 */
using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;
using Lintas.Game.Tests.Drive;

namespace Lintas.Game.Tests.Content;

/// <summary>The real driving scene and tiles, on the coarse terrain so loads stay quick.</summary>
public sealed class PlaySceneTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test its own folder, so none finds data that another left
    /// behind.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lintas-play-" + Guid.NewGuid().ToString("N"));
    readonly LintasGame _game;

    public PlaySceneTests()
    {
        _game = LintasGame.CreateHeadless(_dir, new GameOptions { Ads = "offline", LowResolutionTerrain = true });
    }

    /// <summary>
    /// The game goes before the folder it was given. GameInput is static and would carry its values
    /// into the next test, so it is zeroed here. A folder that does not exist is accepted; any
    /// other failure to delete still surfaces.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        Lintas.Control.GameInput.Zero();
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// The store must hold both cities before the scene loads. The wait ends when the loading
    /// canvas is switched off, or fails after 20 seconds; only then may a test rely on the origin's
    /// tile and the player.
    /// </summary>
    GameManager Start(string origin, string destination)
    {
        _game.Store.SetString("Origin", origin);
        _game.Store.SetString("Destination", destination);
        _game.LoadScene("Play");
        var gm = _game.FindWithTag("GameController")!.GetComponent<GameManager>()!;
        Assert.True(_game.RunUntil(() => !gm.CanvasLoading!.ActiveSelf, 20f), "the first tile never loaded");
        _game.Step(2);
        return gm;
    }

    [Fact]
    public void A_trip_from_city_5_to_city_7_streams_tiles_6_and_7_in_turn_as_the_train_drives()
    {
        var gm = Start("Lima", "Tujuh");
        Assert.Equal(["Play", "Terrain 5"], _game.LoadedSceneNames.Order());
        // Clear of the ferry's lake in tile 3. Faster than any locomotive runs, so the test crosses two tiles in little game time.
        var controls = _game.Engine.FindObjectOfType<TrainCanvas>()!;
        controls.maxSpeed = controls.currentSpeed = 300f;
        controls.accelerationSlider!.Value = 1f;

        var seen = new List<string>();
        // Both the stop condition and the recorder: RunUntil calls it repeatedly, and each call
        // adds newly loaded tiles to the list. It turns true only once the wanted tile is in and
        // tiles 5 and 6 are both gone, so unloading is tested as well.
        bool Sees(string tile)
        {
            // In the order they first appear: the next tile is loaded beside the current one while it wakes.
            foreach (var n in _game.LoadedSceneNames)
                if (n.StartsWith("Terrain") && !seen.Contains(n)) seen.Add(n);
            return _game.LoadedSceneNames.Contains(tile) && !_game.LoadedSceneNames.Contains("Terrain 5") && !_game.LoadedSceneNames.Contains("Terrain 6");
        }
        Assert.True(_game.RunUntil(() => Sees("Terrain 7"), 60f), $"seen {string.Join(", ", seen)}");

        Assert.Equal(["Terrain 5", "Terrain 6", "Terrain 7"], seen);
        Assert.Equal(7, gm.posisiZ);
        Assert.Equal("Terrain 7 Data", gm.Esquina!.Name);
        Assert.True(TileNames.TileOf(gm.player!.Transform.Position.X) == 7);
    }

    [Fact]
    public void Rails_follow_the_corridor_from_tile_to_tile_with_points_25_to_60_apart_and_a_grid()
    {
        var gm = Start("Satu", "Dua");
        Vector3? lastEnd = null;
        for (int tile = 1; tile <= 8; tile++)
        {
            var rail = gm.RailsOf(tile)!.GetComponent<TrainManager>()!;
            var p = rail.pathPoint.Select(o => o.Transform.Position).ToArray();
            Assert.Equal(rail.pathPoint.Count, rail.GameObject.Transform.ChildCount);
            for (int k = 1; k < p.Length; k++) Assert.InRange(Vector3.Distance(p[k - 1], p[k]), 25f, 60f);
            Assert.All(p, q => Assert.InRange(q.X, (tile - 1) * 4000f, tile * 4000f));
            // Neighbouring tiles must share their border point exactly, or the rail would have a
            // gap. Tile 1 has no predecessor and skips this.
            if (lastEnd is { } end) Assert.Equal(end, p[0]);
            lastEnd = p[^1];
            // Row 0 of the grid is two entries longer than the path. With 100 points it has 102:
            // entry 0 holds the first point and entry 101 the last.
            Assert.Equal(p.Length + 2, rail.pointLength[0]);
            Assert.Equal(p[0], rail.points![0, 0]);
            Assert.Equal(p[^1], rail.points[0, p.Length + 1]);

            var spawn = gm.SpawnOf(tile)!.Transform.Position;
            Assert.Equal(tile, TileNames.TileOf(spawn.X));
            // Pairs each point with its successor and takes the nearest segment, as a spawn may
            // lie between two points up to 60 units apart.
            float nearest = p.Zip(p.Skip(1)).Min(s => DistanceToSegment(spawn, s.First, s.Second));
            Assert.True(nearest < 0.5f, $"spawn {tile} is {nearest} off its rail");
        }
    }

    [Fact]
    public void A_tile_holds_its_data_object_sensors_road_town_signs_and_hidden_scenery()
    {
        var gm = Start("Satu", "Tiga");
        var scene = _game.Engine.Scenes.GetScene("Terrain 1")!;
        var data = scene.FindAny("Terrain 1 Data")!.Transform;
        Assert.Equal(["Teleport 1", "Teleport 2", "Cinematic"], Enumerable.Range(0, 3).Select(i => data.GetChild(i).Name));
        Assert.True(data.GetChild(2).ChildCount >= 4);

        // Passing true includes inactive objects; without it the switched-off sensor 1 would be
        // missed.
        var all = scene.Roots.SelectMany(r => r.GetComponentsInChildren<SceneLoader>(true)).ToArray();
        var loaders = all.Where(l => l.Name.StartsWith("Sensor")).ToArray();
        Assert.Equal([1, 2], loaders.Select(l => l.sensorID).Order());
        // The highway's own edge sensor: in tile 1 only at the +X end, the highway beginning inside the tile.
        var road = all.Except(loaders).Single();
        Assert.Equal(("Road Sensor 2", 2, "Sensor"), (road.Name, road.sensorID, road.Tag));
        Assert.InRange(road.Transform.Position.X, 3900f, 4000f);
        foreach (var l in loaders)
        {
            Assert.Equal("Sensor", l.Tag);
            var box = l.GetComponent<BoxCollider>()!.Bounds;
            bool minusEnd = l.sensorID == 1;
            // Compares two booleans, so it binds both ways: sensor 1 must lie in the lower half of
            // the tile and sensor 2 in the upper.
            Assert.Equal(minusEnd, l.Transform.Position.X < 2000f);
            foreach (var t in new[] { data.GetChild(0), data.GetChild(1) })
                Assert.False(box.Contains(t.Position), $"teleport {t.Name} lies inside sensor {l.sensorID}");
        }
        Assert.False(loaders.Single(l => l.sensorID == 1).GameObject.ActiveSelf); // the world's −X end
        var blocker = scene.Roots.SelectMany(r => r.GetComponentsInChildren<SensorManager>(true)).Single().blocker1!;
        Assert.InRange(blocker.Transform.Position.X, 0f, 30f);

        Assert.NotEmpty(scene.FindAny("Roads")!.GetComponentsInChildren<MeshRenderer>());
        Assert.True(scene.Roots.SelectMany(r => r.GetComponentsInChildren<MeshRenderer>(true)).Count(m => m.Name == nameof(BuildingKind.House)) >= 10);
        Assert.NotEmpty(scene.Roots.SelectMany(r => r.GetComponentsInChildren<SignManager>(true)));
        Assert.NotNull(scene.Roots.SelectMany(r => r.GetComponentsInChildren<CityManager>(true)).Single(c => c.Name == "City board").text1);
        Assert.NotEmpty(scene.Roots.SelectMany(r => r.GetComponentsInChildren<HiddenObject>(true)));

        // The ground under the track lies just below the rail top, everywhere along the tile; where the
        // highway crosses, the road is raised to the rail top but never over it.
        var terrain = scene.Roots.SelectMany(r => r.GetComponentsInChildren<Terrain>()).Single();
        foreach (var point in gm.RailsOf(1)!.GetComponent<TrainManager>()!.pathPoint)
        {
            // Positive when the ground is under the rail point. A gap of 0.2 passes only within
            // 200 units of the crossing, 0.8 passes everywhere, and a negative one fails
            // everywhere.
            float below = point.Transform.Position.Y - terrain.SampleHeight(point.Transform.Position);
            bool crossing = MathF.Abs(point.Transform.Position.X - WorldLayout.RoadX(1)) < 200f;
            Assert.InRange(below, crossing ? 0f : 0.5f, 1.6f);
        }
    }

    /// <summary>
    /// Projects p onto the line through a and b and clamps to the ends. For a = (0,0,0), b =
    /// (10,0,0), p = (13,0,4), t is 130 / 100, clamped to 1, and the distance to b is 5. The two
    /// ends must differ, since their squared distance is the divisor; the 25-unit minimum checked
    /// earlier ensures that.
    /// </summary>
    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    [Fact]
    public void An_ai_freight_train_runs_on_its_own_track_beside_the_main_rail_with_its_wagons()
    {
        Start("Dua", "Tiga");
        var scene = _game.Engine.Scenes.GetScene("Terrain 2")!;
        var ai = scene.FindAny("AI train")!.GetComponent<TrainMoverAI>()!;
        var world = WorldLayout.Get(lowResolution: true);
        float x0 = ai.Transform.Position.X;

        _game.Step(300);

        var p = ai.Transform.Position;
        Assert.InRange(p.X - x0, 60f, 90f); // 5 s at 16 units a second
        // Both points share X and have Y zeroed, so this measures the sideways gap alone, ignoring
        // height and which side the track is on.
        Assert.Equal(SideLine.Offset, Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(p.X, 0, world.RailPoint(p.X).Z)), 0.5f);
        Assert.Equal(SideLine.Wagons, ai.Wagons.Count);
        Assert.All(ai.Wagons, w => Assert.Equal(SideLine.Offset, MathF.Abs(w.Transform.Position.Z - world.RailPoint(w.Transform.Position.X).Z), 0.8f));
        // The train runs towards +X, so the last wagon in the list must trail the first.
        Assert.True(ai.Wagons[^1].Transform.Position.X < ai.Wagons[0].Transform.Position.X);
    }
}
