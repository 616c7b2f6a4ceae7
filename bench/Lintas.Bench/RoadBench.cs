using System.Diagnostics;
using System.Numerics;
using Lintas.Desktop;
using Lintas.Drive;
using Lintas.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Bench;

/// <summary>
/// What the roads cost: planning the whole world's roads, then for one full tile on the worker the
/// road share of its preparation (finding its road segments, levelling the ground to them, laying the
/// paving) against the whole tile's preparation; and on the main thread the longest frame while the
/// tile with its roads, bridge, crossing and traffic lines switches on.
/// Arguments: [tile] (default 3, the tile with the bridge). With a display, "pictures DIR" instead draws
/// the driving scene by day and by night from cameras framed on the plan's places: the highway between
/// two cities, a four-way junction, the crossing of the rail and the bridge over the lake.
/// </summary>
internal static class RoadBench
{
    public static int Run(string[] args)
    {
        if (args.Length > 1 && args[0] == "pictures") return Pictures(args[1]);
        int tile = args.Length > 0 && int.TryParse(args[0], out int t) ? Math.Clamp(t, 1, WorldLayout.Tiles) : 3;
        var world = WorldLayout.Get(false);
        RoadPlan.Create(world); // warm up the JIT
        var sw = Stopwatch.StartNew();
        const int rounds = 5;
        RoadPlan plan = null!;
        for (int i = 0; i < rounds; i++) plan = RoadPlan.Create(world);
        double planMs = sw.Elapsed.TotalMilliseconds / rounds;
        Console.WriteLine($"roads: the world's road plan in {planMs:0.0} ms ({plan.Lines.Count} roads, {plan.Junctions.Count} junctions, {plan.Graph.Nodes.Count} graph nodes)");

        var recipe = world.Recipe;
        var origin = WorldLayout.TileOrigin(tile);
        var source = recipe.FillHeights(tile - 1, 0);
        int n = recipe.HeightMapSize;
        float cell = recipe.TerrainSize / (float)(n - 1);
        double groundMs = 0, levelMs = 0, pavingMs = 0;
        int chunks = 0;
        for (int r = 0; r <= rounds; r++)
        {
            var heights = (float[,])source.Clone();
            sw.Restart();
            var ground = new RoadGround(plan, tile);
            double g = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            ground.Level(heights, origin, cell, recipe.TerrainHeight);
            double l = sw.Elapsed.TotalMilliseconds;
            var data = new TerrainData(heights, new System.Numerics.Vector3(recipe.TerrainSize, recipe.TerrainHeight, recipe.TerrainSize));
            sw.Restart();
            chunks = 0;
            foreach (var line in plan.LinesOfTile(tile)) chunks += RoadMeshes.Build(line, data, origin).Count;
            double p = sw.Elapsed.TotalMilliseconds;
            if (r == 0) continue; // warm-up round
            groundMs += g / rounds; levelMs += l / rounds; pavingMs += p / rounds;
        }

        var builder = new TerrainTileScene(tile, lowResolution: false);
        builder.Prepare(new Progress<float>(), CancellationToken.None);
        sw.Restart();
        for (int i = 0; i < rounds; i++) builder.Prepare(new Progress<float>(), CancellationToken.None);
        double tileMs = sw.Elapsed.TotalMilliseconds / rounds;
        double roadMs = groundMs + levelMs + pavingMs;
        Console.WriteLine($"  tile {tile} on the worker: roads {roadMs:0.0} ms (segments {groundMs:0.0}, levelling {levelMs:0.0}, paving {pavingMs:0.0} in {chunks} chunks) of the whole tile's {tileMs:0} ms ({100 * roadMs / tileMs:0}%)");

        // The main thread while the tile switches on: the worker prepares, the frames build it in slices.
        // The tile switches on once and off again first, so the code that builds it is warm when it is measured.
        var engine = new Engine();
        engine.Scenes.Catalogue.Register(builder);
        var (coldFrames, coldLongest, _) = SwitchOn(engine, tile);
        engine.Scenes.UnloadSceneAsync(TileNames(tile));
        engine.Frame(1f / 60f);
        Console.WriteLine($"  tile {tile} switching on cold (code not yet compiled): {coldFrames} frames, longest main-thread frame {coldLongest:0.0} ms");
        var (frames, longest, total) = SwitchOn(engine, tile);
        var scene = engine.Scenes.GetScene(TileNames(tile))!;
        int roadObjects = scene.FindAny("Roads")!.Transform.ChildCount + scene.FindAny("Road traffic")!.Transform.ChildCount;
        Console.WriteLine($"  tile {tile} switching on: {frames} frames, longest main-thread frame {longest:0.0} ms, {total:0} ms in all ({roadObjects} road and traffic objects; goal: none over 25 ms)");
        return 0;
    }

    /// <summary>Loads a tile as the game does, timing every frame on the real clock until it is on.</summary>
    static (int Frames, double Longest, double Total) SwitchOn(Engine engine, int tile)
    {
        var op = engine.Scenes.LoadSceneAsync(TileNames(tile));
        var frame = new Stopwatch();
        double longest = 0, total = 0;
        int frames = 0;
        while (!op.IsDone && frames < 100000)
        {
            if (engine.Scenes.IsLoading) Thread.Sleep(1);
            frame.Restart();
            engine.Frame(1f / 60f);
            double ms = frame.Elapsed.TotalMilliseconds;
            longest = Math.Max(longest, ms);
            total += ms;
            frames++;
        }
        return (frames, longest, total);
    }

    static string TileNames(int tile) => Lintas.Drive.TileNames.SceneName(tile);

    static int Pictures(string folder)
    {
        if (!BenchWindow.HasDisplay("roads pictures")) return 2;
        Directory.CreateDirectory(folder);
        BenchWindow.Open("Lintas roads", multisample: true);
        var plan = RoadPlan.Get(false);
        foreach (var (time, when) in new[] { (0.45f, "day"), (0.92f, "night") })
        {
            Shoot(folder, "Dua", time, when, plan, [
                ("highway", HighwayView(plan, 2)),
                ("junction", JunctionView(plan, 2)),
                ("crossing", CrossingView(plan, 2)),
                ("crossing-near", CrossingNearView(plan, 2)),
            ]);
            Shoot(folder, "Tiga", time, when, plan, [("bridge", BridgeView(plan))]);
        }
        CloseWindow();
        return 0;
    }

    static (Vector3 Eye, Vector3 Target) HighwayView(RoadPlan plan, int tile)
    {
        var line = plan.LinesOfTile(tile).Single(l => l.Kind == RoadKind.Highway);
        line.Distance(RoadPlan.Across(WorldLayout.StationX(tile) + 700f, RoadPlan.HighwaySide(tile) * RoadPlan.HighwayOffset), out float s);
        var (p, h) = line.At(s);
        return (p - h * 30f + RoadMeshes.Left(h) * 14f + new Vector3(0f, 9f, 0f), p + h * 120f);
    }

    static (Vector3, Vector3) JunctionView(RoadPlan plan, int tile)
    {
        var j = plan.JunctionsOfTile(tile).First(j => j.Kind == JunctionKind.FourWay);
        var back = j.Approaches[1].Direction; // along the street, toward the rail
        return (j.Position - back * 45f + new Vector3(0f, 22f, 0f) + RoadMeshes.Left(back) * 20f, j.Position);
    }

    static (Vector3, Vector3) CrossingView(RoadPlan plan, int tile)
    {
        var c = plan.Crossings.Single(c => c.Tile == tile);
        return (c.Position - c.Heading * 45f + RoadMeshes.Left(c.Heading) * 10f + new Vector3(0f, 10f, 0f), c.Position + c.Heading * 10f);
    }

    static (Vector3, Vector3) CrossingNearView(RoadPlan plan, int tile)
    {
        var c = plan.Crossings.Single(c => c.Tile == tile);
        return (c.Position - c.Heading * 16f - RoadMeshes.Left(c.Heading) * 4f + new Vector3(0f, 2.5f, 0f), c.Position + c.Heading * 4f);
    }

    static (Vector3, Vector3) BridgeView(RoadPlan plan)
    {
        var b = plan.Bridge;
        var h = Vector3.Normalize(b.End - b.Start);
        return (b.Start - h * 40f + RoadMeshes.Left(h) * 25f + new Vector3(0f, 14f, 0f), Vector3.Lerp(b.Start, b.End, 0.4f));
    }

    static void Shoot(string folder, string origin, float time, string when, RoadPlan plan, (string Name, (Vector3 Eye, Vector3 Target) View)[] views)
    {
        string dir = Path.Combine(Path.GetTempPath(), "lintas-roads-pictures-" + Environment.ProcessId);
        using var game = LintasGame.CreateHeadless(dir, new GameOptions { Ads = "offline", TimeOfDay = time });
        game.Store.SetString("Origin", origin);
        game.Store.SetString("Destination", "Lima");
        using var renderer = new SceneRenderer(game.Engine);
        using var ui = new UiRenderer(game.Engine);
        string? shot = null;
        void Draw()
        {
            BeginDrawing();
            ClearBackground(Color.Black);
            renderer.Render(BenchWindow.Width, BenchWindow.Height);
            if (shot is not null)
            {
                Rlgl.DrawRenderBatchActive();
                var image = LoadImageFromScreen();
                ExportImage(image, shot);
                UnloadImage(image);
                shot = null;
            }
            EndDrawing();
        }
        game.LoadScene("Play");
        var gm = game.FindWithTag("GameController")!.GetComponent<GameManager>()!;
        for (int i = 0; i < 3000 && gm.CanvasLoading!.ActiveSelf; i++) { if (game.Engine.Scenes.IsLoading) Thread.Sleep(1); game.Engine.Frame(1f / 60, Draw); }
        for (int i = 0; i < 120; i++) game.Engine.Frame(1f / 60, Draw);
        var cam = game.FindWithTag(Camera.MainCameraTag)!;
        cam.GetComponent<Lintas.Cameras.CameraController>()!.Enabled = false;
        renderer.DeferUploads = false;
        foreach (var (name, (eye, target)) in views)
        {
            cam.Transform.SetPositionAndRotation(eye, GameMath.LookRotation(target - eye));
            game.Engine.Frame(1f / 60, Draw);
            string path = Path.Combine(folder, $"roads-{name}-{when}.png");
            shot = path;
            game.Engine.Frame(1f / 60, Draw);
            Console.WriteLine($"roads pictures: {path}");
        }
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
