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
/// 0, 2 and 5; the longest frame and the 99th percentile through a tile change with first uploads
/// done at once against spread over frames; pictures at noon and just after a tile change when a
/// folder is given.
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
        // Frames are timed as the desktop runs them: preparation on the worker, slices by the clock.
        game.Engine.Scenes.Pacing = SceneLoadPacing.RealTime;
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
        BenchWindow.Open("Lintas world bench", multisample: true);
        using (var world = new WindowWorld(Path.Combine(dir, "fps")))
        {
            if (pictures is not null) { Directory.CreateDirectory(pictures); world.Picture(Path.Combine(pictures, "world-noon.png")); }
            Drive(world.Game, 20f);
            foreach (int quality in (ReadOnlySpan<int>)[0, 2, 5])
            {
                // GameManager set the stored level at start-up; the bench overrides it per round.
                world.Engine.Quality.Level = quality;
                world.Frames(30);
                var sw = Stopwatch.StartNew();
                const int frames = 120;
                world.Frames(frames);
                double ms = sw.Elapsed.TotalMilliseconds / frames;
                Console.WriteLine($"world window: quality {quality} ({QualitySettings.Levels[quality].Name}): {1000.0 / ms:0.0} fps, {ms:0.0} ms a frame, {world.Renderer.Stats.DrawCalls} draw calls");
            }
        }

        // The same tile change three times, each in a fresh game: the first warms the code up, the
        // other two compare first uploads done at once against first uploads spread over frames.
        TileChange(Path.Combine(dir, "warm"), defer: true, null);
        var now = TileChange(Path.Combine(dir, "now"), defer: false, null);
        var spread = TileChange(Path.Combine(dir, "spread"), defer: true, pictures);
        Console.WriteLine($"world window: tile change 2 → 3 at quality 2, {now.Frames} and {spread.Frames} frames from the approach until the new tile is fully up");
        Console.WriteLine($"  uploads at once:      longest frame {now.Longest:0.0} ms, 99th percentile {now.P99:0.0} ms, median {now.Median:0.0} ms, most upload work in a frame {now.MostUploadMs:0.0} ms");
        Console.WriteLine($"  uploads spread ({spread.BudgetMs:0} ms): longest frame {spread.Longest:0.0} ms, 99th percentile {spread.P99:0.0} ms, median {spread.Median:0.0} ms, most upload work in a frame {spread.MostUploadMs:0.0} ms, {spread.WaitFrames} frames with uploads waiting");
        Console.WriteLine($"  spread / at once: longest {spread.Longest / now.Longest:0.00}, 99th percentile {spread.P99 / now.P99:0.00}, median {spread.Median / now.Median:0.00}");
        Console.WriteLine($"  scene renderer after the change, queue empty: {spread.BytesPerFrame:0} bytes a frame (at once: {now.BytesPerFrame:0})");
        CloseWindow();
        return 0;
    }

    sealed record Change(int Frames, double Longest, double P99, double Median, double MostUploadMs, int WaitFrames, double BudgetMs, double BytesPerFrame);

    /// <summary>
    /// Drives a fresh game across the edge of tile 2 at quality 2 and times every frame (real clock,
    /// drawing included) from the approach until tile 3 has replaced tile 2 and no upload waits,
    /// then 30 frames more.
    /// </summary>
    static Change TileChange(string dir, bool defer, string? pictures)
    {
        using var world = new WindowWorld(dir);
        var game = world.Game;
        var gm = world.Manager;
        world.Renderer.DeferUploads = defer;
        game.Engine.Quality.Level = 2;
        gm.player!.Transform.Position = gm.RailsOf(2)!.GetComponent<Lintas.Rail.TrainManager>()!.pathPoint[^3].Transform.Position;
        Drive(game, 25f);
        world.Frames(10);
        var times = new List<double>(4096);
        double mostUpload = 0;
        int waiting = 0, after = -1;
        var clock = new Stopwatch();
        long steadyFrom = 0;
        for (int i = 0; i < 3000 && after < 30; i++)
        {
            clock.Restart();
            world.Frame();
            times.Add(clock.Elapsed.TotalMilliseconds);
            var stats = world.Renderer.Stats;
            mostUpload = Math.Max(mostUpload, stats.UploadMs);
            if (stats.PendingUploads > 0) waiting++;
            bool arrived = gm.posisiZ == 3 && !game.LoadedSceneNames.Contains("Terrain 2") && !gm.CanvasLoading!.ActiveSelf;
            if (after >= 0 || (arrived && stats.PendingUploads == 0))
            {
                if (after == 0) steadyFrom = world.RenderBytes;
                after++;
            }
        }
        double steadyBytes = (world.RenderBytes - steadyFrom) / (double)Math.Max(1, after);
        if (pictures is not null) { world.Frames(30); world.Picture(Path.Combine(pictures, "world-after-change.png")); }
        int frames = times.Count;
        times.Sort();
        return new Change(frames, times[^1], times[Math.Min(frames - 1, (int)(frames * 0.99))], times[frames / 2], mostUpload, waiting,
            world.Renderer.UploadBudgetMs, steadyBytes);
    }

    /// <summary>The driving scene of a fresh game drawn into the bench window, past its loading screen and fades.</summary>
    sealed class WindowWorld : IDisposable
    {
        public readonly LintasGame Game;
        public readonly SceneRenderer Renderer;
        public readonly GameManager Manager;
        readonly UiRenderer _ui;
        readonly Action _draw;
        string? _shot;

        /// <summary>Bytes the scene renderer allocated so far (new chunk meshes and terrain tables among them).</summary>
        public long RenderBytes;

        public WindowWorld(string dir)
        {
            Game = LintasGame.CreateHeadless(dir, new GameOptions { Ads = "offline" });
            Game.Engine.Scenes.Pacing = SceneLoadPacing.RealTime;
            Game.Store.SetString("Origin", "Dua");
            Game.Store.SetString("Destination", "Lima");
            Game.Store.SetString("Kota2", "Bandar Dua");
            Game.Store.SetString("Kota3", "Kota Tiga");
            Game.Store.SetString("Kota5", "Lima Raya");
            Renderer = new SceneRenderer(Game.Engine);
            _ui = new UiRenderer(Game.Engine);
            _draw = Draw;
            Game.LoadScene("Play");
            Manager = Game.FindWithTag("GameController")!.GetComponent<GameManager>()!;
            for (int i = 0; i < 2000 && Manager.CanvasLoading!.ActiveSelf; i++) Frame();
            Frames(150); // the fades end
        }

        public Engine Engine => Game.Engine;

        public void Frame() => Game.Engine.Frame(1f / 60, _draw);

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Frame();
        }

        /// <summary>Draws one frame (with every upload done) and saves it.</summary>
        public void Picture(string path)
        {
            bool defer = Renderer.DeferUploads;
            Renderer.DeferUploads = false;
            _shot = path;
            Frame();
            Renderer.DeferUploads = defer;
        }

        void Draw()
        {
            BeginDrawing();
            ClearBackground(Color.Black);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Renderer.Render(Width, Height);
            RenderBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            _ui.Render(Width, Height);
            if (_shot is not null)
            {
                Rlgl.DrawRenderBatchActive();
                var image = LoadImageFromScreen();
                ExportImage(image, _shot);
                UnloadImage(image);
                _shot = null;
            }
            EndDrawing();
        }

        public void Dispose()
        {
            _ui.Dispose();
            Renderer.Dispose();
            Game.Dispose();
        }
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
