using System.Diagnostics;
using System.Numerics;
using Lintas.Desktop;
using Lintas.Drive;
using Lintas.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Bench;

/// <summary>
/// The driving scene on full tiles. Headless: time to prepare and build one tile, and the longest
/// main-thread frame (real clock) while the train crosses a tile edge and the next tile streams in.
/// With a display (xvfb-run -a -s "-screen 0 1280x720x24"): frames per second at 1280×720 at quality
/// 0, 2 and 5, and pictures at noon and just after a tile change when a folder is given.
/// Arguments: [headless|window] [picture folder].
/// </summary>
internal static class WorldBench
{
    const int Width = BenchWindow.Width, Height = BenchWindow.Height;

    public static int Run(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "headless";
        string? pictures = args.Length > 1 ? args[1] : null;
        string dir = Path.Combine(Path.GetTempPath(), "lintas-world-bench-" + Environment.ProcessId);
        try
        {
            return mode == "window" ? Window(dir, pictures) : Headless(dir);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static int Headless(string dir)
    {
        using var game = LintasGame.CreateHeadless(dir, new GameOptions { Ads = "offline" });
        var builder = game.Engine.Scenes.Catalogue.Get("Terrain 3")!;
        builder.Prepare(new Progress<float>(), CancellationToken.None); // JIT and the world profile
        var sw = Stopwatch.StartNew();
        const int rounds = 3;
        object? plan = null;
        for (int i = 0; i < rounds; i++) plan = builder.Prepare(new Progress<float>(), CancellationToken.None);
        double prepareMs = sw.Elapsed.TotalMilliseconds / rounds;
        Console.WriteLine($"world: one tile prepared on a worker in {prepareMs:0} ms (heights, corridor, weights, grass, trees, track and props)");

        game.Store.SetString("Origin", "Dua");
        game.Store.SetString("Destination", "Lima");
        var frames = new List<double>();
        double longestLoad = RunFrames(game, () => !game.Find("GameManager")!.GetComponent<GameManager>()!.CanvasLoading!.ActiveSelf, frames, first: () => game.LoadScene("Play"));
        Console.WriteLine($"  first tile: {frames.Count} frames, longest {longestLoad:0.0} ms");

        var gm = game.FindWithTag("GameController")!.GetComponent<GameManager>()!;
        var loco = gm.player!;
        loco.Transform.Position = gm.RailsOf(2)!.GetComponent<Lintas.Rail.TrainManager>()!.pathPoint[^4].Transform.Position;
        Drive(game, 30f);
        frames.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        double longest = RunFrames(game, () => gm.posisiZ == 3 && game.LoadedSceneNames.Contains("Terrain 3") && !game.LoadedSceneNames.Contains("Terrain 2") && !gm.CanvasLoading!.ActiveSelf, frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        frames.Sort();
        Console.WriteLine($"  tile change 2 → 3: {frames.Count} frames, longest main-thread frame {longest:0.0} ms, 99th percentile {frames[(int)(frames.Count * 0.99)]:0.0} ms, median {frames[frames.Count / 2]:0.00} ms (goal: none over 25 ms)");
        Console.WriteLine($"  {bytes / 1048576.0:0.0} MiB allocated on the main thread during the change (scene objects of the new tile)");

        frames.Clear();
        for (int i = 0; i < 30; i++) game.Engine.Frame(1f / 60);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) game.Engine.Frame(1f / 60);
        Console.WriteLine($"  steady driving: {(GC.GetAllocatedBytesForCurrentThread() - before) / 300.0:0} bytes a frame");
        return 0;
    }

    /// <summary>Steps 1/60 s frames until done, timing each on the real clock; returns the longest.</summary>
    static double RunFrames(LintasGame game, Func<bool> done, List<double> times, Action? first = null, int limit = 20000)
    {
        first?.Invoke();
        var sw = new Stopwatch();
        double longest = 0;
        for (int i = 0; i < limit && !done(); i++)
        {
            sw.Restart();
            game.Engine.Frame(1f / 60);
            double ms = sw.Elapsed.TotalMilliseconds;
            times.Add(ms);
            longest = Math.Max(longest, ms);
        }
        return longest;
    }

    static int Window(string dir, string? pictures)
    {
        if (!BenchWindow.HasDisplay("world window")) return 2;
        using var game = LintasGame.CreateHeadless(dir, new GameOptions { Ads = "offline" });
        BenchWindow.Open("Lintas world bench", multisample: true);
        var engine = game.Engine;
        game.Store.SetString("Origin", "Dua");
        game.Store.SetString("Destination", "Lima");
        game.Store.SetString("Kota2", "Bandar Dua");
        game.Store.SetString("Kota3", "Kota Tiga");
        game.Store.SetString("Kota5", "Lima Raya");
        using var renderer = new SceneRenderer(engine);
        using var ui = new UiRenderer(engine);
        string? shot = null;
        Action draw = () =>
        {
            BeginDrawing();
            ClearBackground(Color.Black);
            renderer.Render(Width, Height);
            ui.Render(Width, Height);
            if (shot is not null)
            {
                Rlgl.DrawRenderBatchActive();
                var image = LoadImageFromScreen();
                ExportImage(image, shot);
                UnloadImage(image);
                shot = null;
            }
            EndDrawing();
        };
        game.LoadScene("Play");
        var gm = game.FindWithTag("GameController")!.GetComponent<GameManager>()!;
        for (int i = 0; i < 2000 && gm.CanvasLoading!.ActiveSelf; i++) engine.Frame(1f / 60, draw);
        for (int i = 0; i < 150; i++) engine.Frame(1f / 60, draw); // the fades end
        if (pictures is not null) { Directory.CreateDirectory(pictures); shot = Path.Combine(pictures, "world-noon.png"); engine.Frame(1f / 60, draw); }

        Drive(game, 20f);
        foreach (int quality in (ReadOnlySpan<int>)[0, 2, 5])
        {
            // GameManager set the stored level at start-up; the bench overrides it per round.
            engine.Quality.Level = quality;
            for (int i = 0; i < 30; i++) engine.Frame(1f / 60, draw);
            var sw = Stopwatch.StartNew();
            const int frames = 120;
            for (int i = 0; i < frames; i++) engine.Frame(1f / 60, draw);
            double ms = sw.Elapsed.TotalMilliseconds / frames;
            Console.WriteLine($"world window: quality {quality} ({QualitySettings.Levels[quality].Name}): {1000.0 / ms:0.0} fps, {ms:0.0} ms a frame, {renderer.Stats.DrawCalls} draw calls");
        }

        engine.Quality.Level = 2;
        gm.player!.Transform.Position = gm.RailsOf(2)!.GetComponent<Lintas.Rail.TrainManager>()!.pathPoint[^3].Transform.Position;
        Drive(game, 25f);
        var clock = Stopwatch.StartNew();
        double longest = 0;
        var frameClock = new Stopwatch();
        for (int i = 0; i < 3000 && !(gm.posisiZ == 3 && !game.LoadedSceneNames.Contains("Terrain 2") && !gm.CanvasLoading!.ActiveSelf); i++)
        {
            frameClock.Restart();
            engine.Frame(1f / 60, draw);
            longest = Math.Max(longest, frameClock.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"world window: tile change 2 → 3 took {clock.Elapsed.TotalSeconds:0.0} s real time; longest frame with drawing {longest:0} ms");
        for (int i = 0; i < 60; i++) engine.Frame(1f / 60, draw);
        if (pictures is not null) { shot = Path.Combine(pictures, "world-after-change.png"); engine.Frame(1f / 60, draw); }
        CloseWindow();
        return 0;
    }

    /// <summary>Full throttle on the train screen, its top speed set to <paramref name="speed"/>; the train is up to speed at once.</summary>
    static void Drive(LintasGame game, float speed)
    {
        var controls = game.Engine.FindObjectOfType<Lintas.Rail.TrainCanvas>()!;
        controls.maxSpeed = speed;
        controls.currentSpeed = speed;
        controls.accelerationSlider!.Value = 1f;
    }
}
