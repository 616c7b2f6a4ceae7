using System.Diagnostics;
using Lintas.Desktop;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Bench;

/// <summary>
/// A drawn tile change (2 → 3 at quality 2, 1280×720): the time from the train entering the tile
/// sensor to the new tile drawn, in real milliseconds and frames with each step on the way, and the
/// longest frame of the change against the steady frame before it. Rounds interleave the next tile
/// waking its objects in slices with all of it waking in one frame, each in a fresh game.
/// Needs a display: xvfb-run -a -s "-screen 0 1280x720x24". Arguments: [rounds (3)] [picture folder:
/// the frames of the first round where the new tile is first drawn and where it is on screen].
/// </summary>
internal static class TileChangeBench
{
    const int Width = BenchWindow.Width, Height = BenchWindow.Height;

    sealed record Result(double SteadyMs, double LongestMs, int LongestFrame, double LongestDrawMs, double LongestUploadMs, double LongestBeforeDrawMs, double LongestAfterDrawMs, double[] LongestPhases, double ToLoad, double ToBuilt, double ToAwake,
        double UnloadFrameMs, double UnloadAfterDrawMs, double MaxAfterDrawMs, double ToFirstDrawn, double ToOnScreen, int FramesToOnScreen, double WakeMs, int WakeFrames, int[] MarkFrames);

    public static int Run(string[] args)
    {
        if (!BenchWindow.HasDisplay("tilechange")) return 2;
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 3;
        string? pictures = args.Length > 1 ? args[1] : null;
        if (pictures is not null) Directory.CreateDirectory(pictures);
        string dir = Path.Combine(Path.GetTempPath(), "lintas-tilechange-bench-" + Environment.ProcessId);
        try
        {
            BenchWindow.Open("Lintas tile change bench", multisample: false);
            Change(Path.Combine(dir, "warm"), sliced: true); // JIT and shared content
            var sliced = new List<Result>();
            var whole = new List<Result>();
            for (int i = 0; i < rounds; i++)
            {
                sliced.Add(Change(Path.Combine(dir, "s" + i), sliced: true, i == 0 ? pictures : null));
                whole.Add(Change(Path.Combine(dir, "w" + i), sliced: false));
            }
            Raylib_cs.Raylib.CloseWindow();
            Console.WriteLine($"tilechange: tile 2 → 3 drawn at quality 2, {Width}×{Height}, {rounds} rounds, each in a fresh game; load average {LoadAverage()}");
            Print("woken in slices", sliced);
            Print("woken at once  ", whole);
            Console.WriteLine($"  slices / at once, longest frame: min {Ratio(sliced, whole, x => x.LongestMs, min: true):0.00}, median {Ratio(sliced, whole, x => x.LongestMs, min: false):0.00}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static void Print(string name, List<Result> rs)
    {
        double Med(Func<Result, double> f) { var v = rs.Select(f).Order().ToList(); return v[v.Count / 2]; }
        double Min(Func<Result, double> f) => rs.Min(f);
        Console.WriteLine($"  {name}: longest frame min {Min(x => x.LongestMs):0.0} ms, median {Med(x => x.LongestMs):0.0} ms against a steady frame of {Med(x => x.SteadyMs):0.0} ms: " +
            $"{Med(x => x.LongestMs / x.SteadyMs):0.00}× (goal ≤ 1.25×), of it before drawing (loads, wake, physics, updates) {Med(x => x.LongestBeforeDrawMs):0.0} ms, drawing {Med(x => x.LongestDrawMs):0.0} ms (uploads {Med(x => x.LongestUploadMs):0.0}), after drawing (destroys, unloads) {Med(x => x.LongestAfterDrawMs):0.0} ms; the objects woke over {Med(x => x.WakeFrames):0} frames, {Med(x => x.WakeMs):0.0} ms of frames");
        Console.WriteLine($"    from the sensor (median ms): load asked {Med(x => x.ToLoad):0} (the fade), built {Med(x => x.ToBuilt):0}, awake {Med(x => x.ToAwake):0}, " +
            $"first of it drawn {Med(x => x.ToFirstDrawn):0}, on screen around the train {Med(x => x.ToOnScreen):0} ms (min {Min(x => x.ToOnScreen):0} ms)");
        PrintUnload(rs);
        Console.WriteLine($"    the longest frame before drawing (median ms): loads and wake {Med(x => x.LongestPhases[0]):0.0}, fixed steps {Med(x => x.LongestPhases[1]):0.0}, starts {Med(x => x.LongestPhases[2]):0.0}, updates and routines {Med(x => x.LongestPhases[3]):0.0}; " +
            $"{Med(x => x.LongestPhases[4]):0} fixed steps, the last of them: sync {Med(x => x.LongestPhases[5]):0.0}, terrain contacts {Med(x => x.LongestPhases[6]):0.0}, simulate {Med(x => x.LongestPhases[7]):0.0}, " +
            $"write-back and handlers {Med(x => x.LongestPhases[8]):0.0}, triggers {Med(x => x.LongestPhases[9]):0.0}, wheels {Med(x => x.LongestPhases[10]):0.0}; longest at frame {Med(x => x.LongestPhases[11]):0} of the change; " +
            $"garbage collection paused it for {Med(x => x.LongestPhases[12]):0.0} ms (deepest generation collected, -1 none: {string.Join("/", rs.Select(x => x.LongestPhases[13]))})");
        Console.WriteLine($"    the same in frames of 1/60 s game time (median): load asked {Med(x => x.MarkFrames[0]):0}, built {Med(x => x.MarkFrames[1]):0}, awake {Med(x => x.MarkFrames[2]):0}, " +
            $"first drawn {Med(x => x.MarkFrames[3]):0}, on screen {Med(x => x.FramesToOnScreen):0}");
    }

    static void PrintUnload(List<Result> rs)
    {
        double Med(Func<Result, double> f) { var v = rs.Select(f).Order().ToList(); return v[v.Count / 2]; }
        Console.WriteLine($"    the frame the old tile unloads in (median): {Med(x => x.UnloadFrameMs):0.0} ms, of it after drawing (destroys, unloads) {Med(x => x.UnloadAfterDrawMs):0.0} ms; " +
            $"the most after drawing in any frame of the change {Med(x => x.MaxAfterDrawMs):0.0} ms");
    }

    static double Ratio(List<Result> a, List<Result> b, Func<Result, double> f, bool min)
    {
        var r = a.Zip(b, (x, y) => f(x) / f(y)).Order().ToList();
        return min ? r[0] : r[r.Count / 2];
    }

    /// <summary>A fresh game driving over the edge of tile 2, every frame drawn and timed (GL finished) until 30 frames after tile 3 is on screen.</summary>
    static Result Change(string dir, bool sliced, string? pictures = null)
    {
        using var game = LintasGame.CreateHeadless(dir, new GameOptions { Ads = "offline" });
        var engine = game.Engine;
        engine.Scenes.Pacing = SceneLoadPacing.RealTime;
        engine.Scenes.WakeInSlices = sliced;
        game.Store.SetString("Origin", "Dua");
        game.Store.SetString("Destination", "Lima");
        game.Store.SetString("Traffic", "None");
        using var renderer = new SceneRenderer(engine);
        using var ui = new UiRenderer(engine);
        var clock = new Stopwatch();
        double drawMs = 0, drawAt = 0, gcMs = 0;
        int gcGens = -1;
        string? shot = null;
        Action draw = () =>
        {
            double at = drawAt = clock.Elapsed.TotalMilliseconds;
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            renderer.Render(Width, Height);
            ui.Render(Width, Height);
            if (shot is not null)
            {
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                var image = Raylib_cs.Raylib.LoadImageFromScreen();
                Raylib_cs.Raylib.ExportImage(image, shot);
                Raylib_cs.Raylib.UnloadImage(image);
                shot = null;
            }
            Raylib_cs.Raylib.EndDrawing();
            Gl.Finish();
            drawMs = clock.Elapsed.TotalMilliseconds - at;
        };
        double Frame()
        {
            clock.Restart();
            drawMs = drawAt = 0;
            var pausedBefore = GC.GetTotalPauseDuration();
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            engine.Frame(1f / 60, draw);
            gcMs = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
            gcGens = GC.CollectionCount(2) > gen2 ? 2 : GC.CollectionCount(1) > gen1 ? 1 : GC.CollectionCount(0) > gen0 ? 0 : -1;
            return clock.Elapsed.TotalMilliseconds;
        }

        game.LoadScene("Play");
        var gm = game.FindWithTag("GameController")!.GetComponent<GameManager>()!;
        for (int i = 0; i < 3000 && gm.CanvasLoading!.ActiveSelf; i++) Frame();
        engine.Quality.Level = 2;
        for (int i = 0; i < 150; i++) Frame();
        gm.player!.Transform.Position = gm.RailsOf(2)!.GetComponent<Lintas.Rail.TrainManager>()!.pathPoint[^3].Transform.Position;
        var controls = engine.FindObjectOfType<Lintas.Rail.TrainCanvas>()!;
        controls.maxSpeed = controls.currentSpeed = 25f;
        controls.accelerationSlider!.Value = 1f;

        var steady = new List<double>();
        var since = new Stopwatch();
        double toLoad = -1, toBuilt = -1, toAwake = -1, toDrawn = -1, toScreen = -1, longest = 0, wakeMs = 0, longestDraw = 0, longestUpload = 0, longestBefore = 0, longestAfter = 0, unloadMs = -1, unloadAfter = -1, maxAfter = 0;
        int frames = 0, longestAt = 0, screenFrames = -1, after = -1, wakeFrames = 0;
        int[] marks = [-1, -1, -1, -1];
        double[] longestPhases = new double[14];
        Scene? next = null;
        List<MeshRenderer>? track = null;
        for (int i = 0; i < 6000 && after < 30; i++)
        {
            double ms = Frame();
            if (!since.IsRunning)
            {
                if (gm.posisiZ != 3)
                {
                    steady.Add(ms);
                    if (steady.Count > 60) steady.RemoveAt(0);
                    continue;
                }
                // The sensor's frame: the change starts in it.
                since.Start();
            }
            frames++;
            if (ms > longest) { longest = ms; longestAt = frames; longestDraw = drawMs; longestUpload = renderer.Stats.UploadMs; longestBefore = drawAt; longestAfter = ms - drawAt - drawMs; var ph = engine.Phases; var st = engine.Physics.LastStepTimings; longestPhases = [ph.LoadsMs, ph.FixedStepsMs, ph.StartsMs, ph.UpdatesMs, engine.FixedStepsLastFrame, st.Sync, st.TerrainContacts, st.Simulate, st.WriteBackAndHandlers, st.Triggers, st.Wheels, longestAt, gcMs, gcGens]; }
            double t = since.Elapsed.TotalMilliseconds;
            maxAfter = Math.Max(maxAfter, ms - drawAt - drawMs);
            if (unloadMs < 0 && !game.LoadedSceneNames.Contains("Terrain 2")) (unloadMs, unloadAfter) = (ms, ms - drawAt - drawMs);
            if (toLoad < 0 && engine.Scenes.IsLoading) (toLoad, marks[0]) = (t, frames);
            next ??= engine.Scenes.GetScene("Terrain 3");
            if (next is not null && toBuilt < 0) (toBuilt, marks[1]) = (t, frames);
            if (next is not null && next.IsWaking) { wakeMs += ms; wakeFrames++; }
            if (next is not null && toAwake < 0 && !next.IsWaking && !engine.Scenes.IsLoading) (toAwake, marks[2]) = (t, frames);
            if (next is not null && track is null && next.FindAny("Track") is { } tr)
                track = tr.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToList();
            if (track is not null && toDrawn < 0 && track.Exists(m => m.IsVisible))
            {
                (toDrawn, marks[3]) = (t, frames);
                if (pictures is not null) shot = Path.Combine(pictures, "tile-first-drawn.png");
            }
            bool onScreen = toDrawn >= 0 && !gm.CanvasLoading!.ActiveSelf && TileNames.TileOf(gm.player!.Transform.Position.X) == 3 && !game.LoadedSceneNames.Contains("Terrain 2")
                && track!.Exists(m => m.IsVisible && Math.Abs(m.WorldBounds.Center.X - gm.player.Transform.Position.X) < 300f);
            if (toScreen < 0 && onScreen)
            {
                (toScreen, screenFrames) = (t, frames);
                if (pictures is not null) shot = Path.Combine(pictures, "tile-on-screen.png");
            }
            if (after == 20 && pictures is not null) shot = Path.Combine(pictures, "tile-after.png");
            if (toScreen >= 0) after++;
        }
        if (!sliced) wakeFrames = Math.Max(wakeFrames, 1);
        steady.Sort();
        return new Result(steady.Count > 0 ? steady[steady.Count / 2] : double.NaN, longest, longestAt, longestDraw, longestUpload, longestBefore, longestAfter, longestPhases, toLoad, toBuilt, toAwake, unloadMs, unloadAfter, maxAfter, toDrawn, toScreen, screenFrames, wakeMs, wakeFrames, marks);
    }

    static string LoadAverage()
    {
        try { return string.Join(", ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}
