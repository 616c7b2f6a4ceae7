using System.Diagnostics;
using System.Numerics;
using Lintas.Control;
using Lintas.Desktop;
using Lintas.Drive;
using Lintas.Platform;
using static Raylib_cs.Raylib;

namespace Lintas.Bench;

/// <summary>
/// Wheel tracks on a full world tile: ms per crater (heights and track layer), what the collider's
/// patch and the redrawn chunks cost per crater against rebuilding the whole tile, and the longest
/// and mean frame of the pickup driven in the grass against driven along its street, and against the
/// same drive with its deformers off: headless, or drawn in a window with "window" (the rebuilt chunks'
/// uploads then count).
/// </summary>
internal static class TracksBench
{
    const int Craters = 4000;

    public static int Run(string[] args)
    {
        bool window = args.Length > 0 && args[0] == "window";
        if (window && !BenchWindow.HasDisplay("tracks window")) return 2;
        if (window) BenchWindow.Open("Lintas tracks bench", multisample: false);
        string dir = Path.Combine(Path.GetTempPath(), "lintas-tracksbench-" + Guid.NewGuid().ToString("N"));
        SceneRenderer? renderer = null;
        UiRenderer? ui = null;
        try
        {
            using var game = LintasGame.CreateHeadless(dir, new GameOptions { Ads = "offline" });
            Edits(game);
            Action<float> frame = dt => game.Engine.Frame(dt);
            if (window)
            {
                renderer = new SceneRenderer(game.Engine);
                ui = new UiRenderer(game.Engine);
                var draw = BenchWindow.Draw(renderer, ui);
                frame = dt => game.Engine.Frame(dt, draw);
            }
            Driving(game, frame, window ? "window" : "headless");
            return 0;
        }
        finally
        {
            renderer?.Dispose();
            ui?.Dispose();
            if (window) CloseWindow();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static void Edits(LintasGame game)
    {
        var plan = (TilePlan)game.Engine.Scenes.Catalogue.Get("Terrain 1")!.Prepare(new Progress<float>(), CancellationToken.None)!;
        var engine = new Engine();
        var go = engine.CreateObject("Terrain 1");
        var terrain = go.AddComponent<Lintas.Platform.Terrain>();
        terrain.Data = plan.Terrain;
        go.AddComponent<TerrainCollider>();
        var crater = go.AddComponent<TerrainCrater>();
        crater.TrackLayer = plan.WheelTrackLayer;
        var roads = plan.Roads;
        crater.HardGround = p => TilePlan.BareGround(p.X, p.Z, roads);
        engine.Frame(1f / 60f);
        var data = plan.Terrain;

        // Soft places a wheel might be, a crater a 0.7-unit wheel at 15 u/s presses.
        var rng = new Random(17);
        var points = new List<Vector3>();
        while (points.Count < Craters)
        {
            var p = new Vector3(rng.NextSingle() * 4000f, 0f, rng.NextSingle() * 4000f);
            if (!crater.HardGround(p)) points.Add(p);
        }
        var shift = new Vector3(3.3f, 0f, 2.1f); // each timed round on fresh ground beside the last
        Time(() => { foreach (var p in points) crater.DestroyTerrain(p, 0.7f, 1.5f, true); }, 1); // JIT
        double craterMs = Time(() => { foreach (var p in points) crater.DestroyTerrain(p + shift, 0.7f, 1.5f, true); }, 1) / Craters;
        double heightsOnlyMs = Time(() => { foreach (var p in points) crater.DestroyTerrain(p + 2 * shift, 0.7f, 1.5f, false); }, 1) / Craters;
        Console.WriteLine($"tracks: one crater {craterMs * 1000:0.0} µs with the track layer, {heightsOnlyMs * 1000:0.0} µs heights only ({data.HeightmapResolution}² heights, {data.AlphamapResolution}² weights of {data.Layers.Count} layers)");

        // The collider: a crater's patch against the whole tile's copy.
        double withPatch = Time(() => { foreach (var p in points) { crater.DestroyTerrain(p + 3 * shift, 0.7f, 1.5f, false); engine.Physics.SyncTransforms(); } }, 1) / Craters;
        double patchMs = Math.Max(0, withPatch - heightsOnlyMs);
        const int rebuilds = 20;
        double rebuildMs = Time(() => { for (int i = 0; i < rebuilds; i++) { data.TouchVersion(); engine.Physics.SyncTransforms(); } }, 1) / rebuilds;
        Console.WriteLine($"  collider: patch after a crater {patchMs * 1000:0.0} µs, whole tile rebuilt {rebuildMs:0.00} ms: the patch costs {patchMs / rebuildMs:P2} of a rebuild");

        // The drawing: the chunks a crater marks, rebuilt at full detail, against the whole table and every chunk.
        var cache = new TerrainDrawer.Cache();
        TerrainDrawer.Restart(cache, data, go.Transform.Position);
        var sw = Stopwatch.StartNew();
        while (!TerrainDrawer.BuildStep(cache)) { }
        foreach (var ch in cache.Chunks) TerrainDrawer.BuildLevel(cache, data, ch, 0);
        double wholeMs = sw.Elapsed.TotalMilliseconds;
        int marked = 0, rebuilt = 0;
        const int drawn = 400;
        sw.Restart();
        for (int i = 0; i < drawn; i++)
        {
            crater.DestroyTerrain(points[i], 0.7f, 1.5f, true);
            marked += TerrainDrawer.Invalidate(cache, data);
            foreach (var ch in cache.Chunks)
            {
                if (ch.Stale == 0) continue;
                TerrainDrawer.ChunkMesh(cache, data, ch, 0);
                ch.Stale = 0;
                rebuilt++;
            }
        }
        double perEditMs = sw.Elapsed.TotalMilliseconds / drawn;
        Console.WriteLine($"  drawing: {marked / (double)drawn:0.00} of {cache.Chunks.Length} chunks marked a crater, rebuilt in {perEditMs:0.000} ms (on the worker); " +
            $"the whole tile's table and chunks {wholeMs:0} ms: {perEditMs / wholeMs:P3} of it");
    }

    /// <summary>The pickup from city 1's road spawn: along its street, then (a new trip) into the grass beside it, circling.</summary>
    static void Driving(LintasGame game, Action<float> frame, string mode)
    {
        var engine = game.Engine;
        game.Store.SetString("Traffic", "Off");
        // The buttons' mode: the steering input is the one the keys and buttons write.
        game.Store.SetString("Setir", "Tombol");
        game.Store.SetInt("CarID", Vehicles.For(engine).Locomotives.Count + 1);
        Drive(game, frame, offRoad: false); // warm-up: the first trip pays for JIT and the tile
        // Drawn frames in software cost tens of milliseconds: fewer rounds in a window.
        int rounds = mode == "window" ? 3 : 5;
        var road = new List<(double Longest, double Mean, int Pressed, double Bytes)>();
        var grass = new List<(double Longest, double Mean, int Pressed, double Bytes)>();
        var bare = new List<(double Longest, double Mean, int Pressed, double Bytes)>();
        for (int r = 0; r < rounds; r++)
        {
            road.Add(Drive(game, frame, offRoad: false));
            grass.Add(Drive(game, frame, offRoad: true));
            bare.Add(Drive(game, frame, offRoad: true, tracks: false));
        }
        static string Line((double Longest, double Mean, int Pressed, double Bytes) x) => $"longest {x.Longest:0.00} ms, mean {x.Mean:0.000} ms, {x.Bytes:0} bytes a frame, {x.Pressed} craters";
        for (int r = 0; r < rounds; r++)
            Console.WriteLine($"  {mode} round {r + 1}: on the street {Line(road[r])}; in the grass {Line(grass[r])}; in the grass, deformers off {Line(bare[r])}");
        double Median(List<(double Longest, double Mean, int Pressed, double Bytes)> runs, Func<(double Longest, double Mean, int Pressed, double Bytes), double> of) => runs.Select(of).OrderBy(v => v).ElementAt(runs.Count / 2);
        double roadLongest = Median(road, x => x.Longest), grassLongest = Median(grass, x => x.Longest);
        double roadMean = Median(road, x => x.Mean), grassMean = Median(grass, x => x.Mean);
        Console.WriteLine($"  {mode}: grass against street (medians of {rounds} rounds): longest frame {grassLongest:0.00} / {roadLongest:0.00} ms = x{grassLongest / roadLongest:0.00}, " +
            $"mean frame {grassMean:0.000} / {roadMean:0.000} ms = x{grassMean / roadMean:0.00}");
        double bareLongest = Median(bare, x => x.Longest), bareMean = Median(bare, x => x.Mean);
        Console.WriteLine($"  {mode}: grass with tracks against the same drive without: longest frame x{grassLongest / bareLongest:0.00}, mean frame x{grassMean / bareMean:0.00}, " +
            $"{Median(grass, x => x.Bytes) - Median(bare, x => x.Bytes):0} bytes a frame");
    }

    static (double Longest, double Mean, int Pressed, double Bytes) Drive(LintasGame game, Action<float> frame, bool offRoad, bool tracks = true)
    {
        var engine = game.Engine;
        GameInput.Zero();
        game.LoadScene("Play");
        var gm = game.FindWithTag("GameController")!.GetComponent<GameManager>()!;
        for (int f = 0; f < 6000 && gm.CanvasLoading!.ActiveSelf; f++) { if (engine.Scenes.IsLoading) Thread.Sleep(1); frame(1f / 60); }
        for (int f = 0; f < 60; f++) frame(1f / 60);
        var crater = engine.FindObjectsOfType<TerrainCrater>().Single(c => c.Name == "Terrain 1");
        foreach (var d in gm.player!.GetComponentsInChildren<Lintas.TerrainTools.LB_Wheel_Deformer>()) d.Enabled = tracks;
        GameInput.VehicleAccel(0.6f);
        if (offRoad)
        {
            // Off the street to the left, then round and round in the meadow.
            GameInput.VehicleSteer(-1f);
            for (int f = 0; f < 70; f++) frame(1f / 60);
            GameInput.VehicleSteer(0f);
            for (int f = 0; f < 130; f++) frame(1f / 60);
            GameInput.VehicleSteer(1f);
        }
        else for (int f = 0; f < 100; f++) frame(1f / 60);
        int before = crater.Pressed;
        // The street runs straight from the spawn for about 150 units: this many frames stay on it.
        int frames = offRoad ? 600 : 400;
        double longest = 0, total = 0;
        var sw = new Stopwatch();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            sw.Restart();
            frame(1f / 60);
            double ms = sw.Elapsed.TotalMilliseconds;
            longest = Math.Max(longest, ms);
            total += ms;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        GameInput.Zero();
        return (longest, total / frames, crater.Pressed - before, bytes / (double)frames);
    }

    static double Time(Action work, int rounds)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < rounds; i++) work();
        return sw.Elapsed.TotalMilliseconds / rounds;
    }
}
