/*
 * Drives a fresh game over a tile border in each round and boils its frames down to one Result,
 * which the Print methods reduce to medians, minima and ratios. Run opens one window, warms up
 * with a Change whose result is dropped, then alternates sliced and whole rounds. Inside Change,
 * Frame steps the engine once and hands it the draw callback; both leave their figures in captured
 * locals, which the loop and Record must read before the next Frame overwrites them. The loop
 * passes through three stages: steady frames before the sensor, the change with its marks, and
 * steady frames once the new tile has settled.
 */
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
/// The view at the old tile's far end looks at the world's edge and is cheaper than the new tile's,
/// so the longest frame is also set against the steady frame of the picture on its own side, and
/// against that stretch's 95th percentile (its own worst frames are its noise); frames that drew the
/// still shadow map again and frames under the loading screen are told apart, and each round's
/// longest frames listed with what they spent.
/// Needs a display: xvfb-run -a -s "-screen 0 1280x720x24". Arguments: [trace (every frame printed)]
/// [rounds (3)] [picture folder: the frames of the first round where the new tile is first drawn and
/// where it is on screen].
/// </summary>
internal static class TileChangeBench
{
    const int Width = BenchWindow.Width, Height = BenchWindow.Height;
    /// <summary>Every frame of the change printed (argument "trace").</summary>
    static bool Trace;
    /// <summary>Frames after the new tile is on screen that the steady frame there is taken from (the first ones settle).</summary>
    const int SettleFrames = 30, AfterFrames = 120;

    /// <summary>
    /// One round's figures. The To… times are milliseconds from the sensor and stay -1 when the
    /// step was not reached within the frame limit, as do FramesToOnScreen, the unload times and
    /// the entries of MarkFrames (load asked, built, awake, first drawn, in that order). Steady
    /// values are NaN when their stretch has no frames. LongestPhases is read by index in Print, so
    /// its order is fixed where Change fills it.
    /// </summary>
    sealed record Result(double SteadyMs, double LongestMs, int LongestFrame, double LongestDrawMs, double LongestUploadMs, double LongestBeforeDrawMs, double LongestAfterDrawMs, double[] LongestPhases, double ToLoad, double ToBuilt, double ToAwake,
        double UnloadFrameMs, double UnloadAfterDrawMs, double MaxAfterDrawMs, double ToFirstDrawn, double ToOnScreen, int FramesToOnScreen, double WakeMs, int WakeFrames, int[] MarkFrames,
        double SteadyAfterMs, double LongestBeforeSwitchMs, double LongestFromSwitchMs, double DrawnBytesAfter, double MainBytesAfter,
        double SteadyMaxMs, double SteadyAfterMaxMs, int[] Collections, double PausedMs, double LongestPauseMs,
        List<FrameRecord> ChangeFrames, List<FrameRecord> SteadyBefore, List<FrameRecord> SteadyAfterFrames);

    /// <summary>One frame: its time and what it spent (real ms), whether the still shadow map was drawn again in it, main-thread bytes.</summary>
    internal readonly record struct FrameRecord(int Frame, double Ms, double LoadsMs, double StartsMs, double UpdatesMs, double BeforeDrawMs, double DrawMs, double UploadMs,
        int StillDraws, double GcMs, long MainBytes, long AllBytes, bool Waking, bool NewTileDrawn, bool Covered);

    /// <summary>The high percentile the steady stretches are read at: a steady stretch's own worst few frames are its noise, not the change's.</summary>
    const double SteadyPercentile = 0.95;

    /// <summary>
    /// Returns 2 when there is no display to draw on and 0 after a full run. The temporary game
    /// folders carry the process id, so two runs at once do not share them.
    /// </summary>
    public static int Run(string[] args)
    {
        if (!BenchWindow.HasDisplay("tilechange")) return 2;
        Trace = args.Length > 0 && args[0] == "trace";
        // Dropping "trace" shifts the rest down, so the places below hold with or without it:
        // "trace 5 out" leaves "5 out", which is 5 rounds and the folder "out". The folder counts
        // only as the second argument, so it needs a round count before it.
        if (Trace) args = args[1..];
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 3;
        string? pictures = args.Length > 1 ? args[1] : null;
        if (pictures is not null) Directory.CreateDirectory(pictures);
        string dir = Path.Combine(Path.GetTempPath(), "lintas-tilechange-bench-" + Environment.ProcessId);
        try
        {
            BenchWindow.Open("Lintas tile change bench", multisample: false);
            // Read from a new Engine because Change leaves the budget alone, so this default is
            // what the rounds run with.
            double engine0Budget = new Engine().Scenes.SliceBudgetMilliseconds;
            Change(Path.Combine(dir, "warm"), sliced: true); // JIT and shared content
            var sliced = new List<Result>();
            var whole = new List<Result>();
            for (int i = 0; i < rounds; i++)
            {
                // Each pair runs back to back, so a slow spell of the machine tends to hit both
                // sides and Ratio can compare them round by round. Only the first sliced round
                // takes pictures.
                sliced.Add(Change(Path.Combine(dir, "s" + i), sliced: true, i == 0 ? pictures : null));
                whole.Add(Change(Path.Combine(dir, "w" + i), sliced: false));
            }
            Raylib_cs.Raylib.CloseWindow();
            Console.WriteLine($"tilechange: slice budget {engine0Budget} ms a frame; tile 2 → 3 drawn at quality 2, {Width}×{Height}, {rounds} rounds, each in a fresh game; load average {LoadAverage()}");
            Print("woken in slices", sliced);
            Print("woken at once  ", whole);
            Console.WriteLine($"  slices / at once, longest frame: min {Ratio(sliced, whole, x => x.LongestMs, min: true):0.00}, median {Ratio(sliced, whole, x => x.LongestMs, min: false):0.00}");
            return 0;
        }
        finally
        {
            // Also reached when a round throws. A folder that was never created raises
            // DirectoryNotFoundException, which is an IOException, so it is swallowed here too and
            // does not hide the first error.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static void Print(string name, List<Result> rs)
    {
        // Takes the upper middle value when the count is even: 3 rounds give index 1, 4 rounds
        // give index 2. NaN sorts before every number, so a round without a value pulls the median
        // down to a smaller real one and does not turn it into NaN until such rounds reach the
        // middle.
        double Med(Func<Result, double> f) { var v = rs.Select(f).Order().ToList(); return v[v.Count / 2]; }
        double Min(Func<Result, double> f) => rs.Min(f);
        // Each factor is the median of the rounds' own quotients, not the quotient of the two
        // medians beside it, so the printed numbers need not divide to exactly that factor.
        Console.WriteLine($"  {name}: longest frame min {Min(x => x.LongestMs):0.0} ms, median {Med(x => x.LongestMs):0.0} ms against a steady frame of {Med(x => x.SteadyMs):0.0} ms: " +
            $"{Med(x => x.LongestMs / x.SteadyMs):0.00}× (goal ≤ 1.25×), of it before drawing (loads, wake, physics, updates) {Med(x => x.LongestBeforeDrawMs):0.0} ms, drawing {Med(x => x.LongestDrawMs):0.0} ms (uploads {Med(x => x.LongestUploadMs):0.0}), after drawing (destroys, unloads) {Med(x => x.LongestAfterDrawMs):0.0} ms; the objects woke over {Med(x => x.WakeFrames):0} frames, {Med(x => x.WakeMs):0.0} ms of frames");
        // Splits the change at the first drawing of the new tile, since the two views cost
        // different amounts: a frame that looks long against the old tile's cheap view may be
        // ordinary for the new one.
        Console.WriteLine($"    against the picture on each side (median): before the new tile is first drawn the longest frame {Med(x => x.LongestBeforeSwitchMs):0.0} ms against the old tile's steady {Med(x => x.SteadyMs):0.0} ms = {Med(x => x.LongestBeforeSwitchMs / x.SteadyMs):0.00}×; " +
            $"from then on {Med(x => x.LongestFromSwitchMs):0.0} ms against the new tile's steady {Med(x => x.SteadyAfterMs):0.0} ms = {Med(x => x.LongestFromSwitchMs / x.SteadyAfterMs):0.00}× (goal ≤ 1.25× each); " +
            $"the longest of the change against the dearer steady frame {Med(x => x.LongestMs / Math.Max(x.SteadyMs, x.SteadyAfterMs)):0.00}×; " +
            $"for scale, the steady stretches' own longest frame against their median: before {Med(x => x.SteadyMaxMs / x.SteadyMs):0.00}×, after {Med(x => x.SteadyAfterMaxMs / x.SteadyAfterMs):0.00}×");
        Console.WriteLine($"    managed bytes a frame on the main thread over the {AfterFrames} frames after the new tile is on screen (median): drawing {Med(x => x.DrawnBytesAfter):0.0}, the whole frame {Med(x => x.MainBytesAfter):0.0} (goal 0)");
        Console.WriteLine($"    from the sensor (median ms): load asked {Med(x => x.ToLoad):0} (the fade), built {Med(x => x.ToBuilt):0}, awake {Med(x => x.ToAwake):0}, " +
            $"first of it drawn {Med(x => x.ToFirstDrawn):0}, on screen around the train {Med(x => x.ToOnScreen):0} ms (min {Min(x => x.ToOnScreen):0} ms)");
        PrintUnload(rs);
        PrintAgainstPercentile(rs);
        Console.WriteLine($"    garbage collections from the sensor to {AfterFrames} frames after the new tile is on screen (each round, gen0/gen1/gen2 deepest): {string.Join(", ", rs.Select(x => string.Join("/", x.Collections)))}; " +
            $"main thread paused {Med(x => x.PausedMs):0.0} ms in all (median; min {Min(x => x.PausedMs):0.0}), the longest pause {Med(x => x.LongestPauseMs):0.0} ms (median)");
        // The indices follow the array built in Change where a new longest frame is found; moving
        // an entry there moves the meaning of every later index here without a compile error.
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
        // The first frame after the sensor at whose end the old tile was no longer loaded, set
        // beside the largest after-drawing share of the whole change, which may lie in another
        // frame.
        Console.WriteLine($"    the frame the old tile unloads in (median): {Med(x => x.UnloadFrameMs):0.0} ms, of it after drawing (destroys, unloads) {Med(x => x.UnloadAfterDrawMs):0.0} ms; " +
            $"the most after drawing in any frame of the change {Med(x => x.MaxAfterDrawMs):0.0} ms");
    }

    /// <summary>Nearest-rank percentile of frame times (NaN for none).</summary>
    static double Percentile(IEnumerable<double> values, double p)
    {
        var v = values.Order().ToList();
        // The rank is rounded up and then made zero-based: for 90 values at 0.95, 85.5 becomes
        // rank 86 and index 85, the fifth longest frame. The clamp keeps p = 0 and p = 1 inside
        // the list.
        return v.Count == 0 ? double.NaN : v[Math.Clamp((int)Math.Ceiling(p * v.Count) - 1, 0, v.Count - 1)];
    }

    /// <summary>
    /// NaN stands for "no such frame", because Max over an empty sequence of doubles throws. It
    /// then runs through the quotients below and shows up as NaN in the output.
    /// </summary>
    static double Longest(IEnumerable<FrameRecord> frames) => frames.Select(f => f.Ms).DefaultIfEmpty(double.NaN).Max();

    /// <summary>
    /// The change's frames against the steady frames' own high percentile on the same side of the switch,
    /// once with every frame and once leaving out the frames that drew the still shadow map again (they
    /// come with the new ground and also in steady driving, and belong to the shadows, not to the tile);
    /// then the longest frames of each round with what they spent.
    /// </summary>
    static void PrintAgainstPercentile(List<Result> rs)
    {
        double Med(Func<Result, double> f) { var v = rs.Select(f).Order().ToList(); return v[v.Count / 2]; }
        static bool Plain(FrameRecord f) => f.StillDraws == 0;
        // With plain set, the frames that redrew the still shadow map are left out of the steady
        // side as well; the change's frames are filtered by the same rule, so both sides of each
        // quotient compare like with like.
        double BeforeP(Result x, bool plain) => Percentile(x.SteadyBefore.Where(f => !plain || Plain(f)).Select(f => f.Ms), SteadyPercentile);
        double AfterP(Result x, bool plain) => Percentile(x.SteadyAfterFrames.Where(f => !plain || Plain(f)).Select(f => f.Ms), SteadyPercentile);
        double BeforeL(Result x, bool plain) => Longest(x.ChangeFrames.Where(f => !f.NewTileDrawn && (!plain || Plain(f))));
        double AfterL(Result x, bool plain) => Longest(x.ChangeFrames.Where(f => f.NewTileDrawn && (!plain || Plain(f))));
        // Math.Max returns NaN if either side is NaN, so a round lacking frames on one side has no
        // worst factor here, rather than the factor of the other side alone.
        double Worst(Result x, bool plain) => Math.Max(BeforeL(x, plain) / BeforeP(x, plain), AfterL(x, plain) / AfterP(x, plain));
        int p = (int)Math.Round(SteadyPercentile * 100);
        Console.WriteLine($"    against the steady stretch's own {p}th percentile on each side (median): before the switch {Med(x => BeforeL(x, false)):0.0} ms against {Med(x => BeforeP(x, false)):0.0} = {Med(x => BeforeL(x, false) / BeforeP(x, false)):0.00}×, " +
            $"from the switch {Med(x => AfterL(x, false)):0.0} ms against {Med(x => AfterP(x, false)):0.0} = {Med(x => AfterL(x, false) / AfterP(x, false)):0.00}×, the worse side {Med(x => Worst(x, false)):0.00}× (goal ≤ 1.25×)");
        // Loads and Starts are added within each frame before the maximum is taken, so a frame
        // that does some of both is judged by its total. The last figure counts the frames in
        // which that sum reached 0.5 ms.
        Console.WriteLine($"    the most a frame of the change spent on the tile's objects (builds and wakes, their Starts; median) {Med(x => x.ChangeFrames.Max(f => f.LoadsMs + f.StartsMs)):0.0} ms, in all {Med(x => x.ChangeFrames.Sum(f => f.LoadsMs + f.StartsMs)):0.0} ms over {Med(x => x.ChangeFrames.Count(f => f.LoadsMs + f.StartsMs >= 0.5)):0} frames of 0.5 ms or more");
        Console.WriteLine($"    the same leaving out frames that drew the still shadow map again (in the change {Med(x => x.ChangeFrames.Count(f => !Plain(f))):0}, in the steady stretches {Med(x => x.SteadyBefore.Count(f => !Plain(f))):0} before / {Med(x => x.SteadyAfterFrames.Count(f => !Plain(f))):0} after): " +
            $"before {Med(x => BeforeL(x, true)):0.0} against {Med(x => BeforeP(x, true)):0.0} = {Med(x => BeforeL(x, true) / BeforeP(x, true)):0.00}×, from the switch {Med(x => AfterL(x, true)):0.0} against {Med(x => AfterP(x, true)):0.0} = {Med(x => AfterL(x, true) / AfterP(x, true)):0.00}×, the worse side {Med(x => Worst(x, true)):0.00}×");
        // The loading screen covers the world from before the load until the train is in the new tile: a long frame there shows no step.
        double VisibleL(Result x) => Longest(x.ChangeFrames.Where(f => !f.Covered && f.NewTileDrawn));
        double VisibleBeforeL(Result x) => Longest(x.ChangeFrames.Where(f => !f.Covered && !f.NewTileDrawn));
        Console.WriteLine($"    frames the loading screen did not cover (median): before it {Med(x => VisibleBeforeL(x)):0.0} ms against {Med(x => BeforeP(x, false)):0.0} = {Med(x => VisibleBeforeL(x) / BeforeP(x, false)):0.00}×, " +
            $"after it {Med(x => VisibleL(x)):0.0} ms against {Med(x => AfterP(x, false)):0.0} = {Med(x => VisibleL(x) / AfterP(x, false)):0.00}×; covered {Med(x => x.ChangeFrames.Count(f => f.Covered)):0} frames, of them the new tile first drawn in {Med(x => x.ChangeFrames.Count(f => f.Covered && f.NewTileDrawn)):0}");
        for (int i = 0; i < rs.Count; i++)
        {
            // Takes the four longest in order of time, so the frame numbers in the line can jump
            // back and forth.
            var top = rs[i].ChangeFrames.OrderByDescending(f => f.Ms).Take(4);
            Console.WriteLine($"    round {i + 1}, longest frames: " + string.Join("; ", top.Select(f =>
                $"#{f.Frame} {f.Ms:0.0} ms (loads {f.LoadsMs:0.0}, starts {f.StartsMs:0.0}, updates {f.UpdatesMs:0.0}, drawing {f.DrawMs:0.0}, uploads {f.UploadMs:0.0}{(f.StillDraws > 0 ? ", still shadow map drawn" : "")}{(f.GcMs > 0 ? $", gc {f.GcMs:0.0}" : "")}{(f.Waking ? ", waking" : "")}, {(f.NewTileDrawn ? "new tile" : "old tile")}{(f.Covered ? " under the loading screen" : "")}, main {f.MainBytes / 1024.0:0} KB, all {f.AllBytes / 1024.0:0} KB)")));
        }
    }

    static double Ratio(List<Result> a, List<Result> b, Func<Result, double> f, bool min)
    {
        // Pairs the rounds by index and divides before sorting, so the minimum is the best single
        // pair and not the quotient of the two minima. With a = 20, 30 and b = 40, 40 the ratios
        // are 0.50 and 0.75: min gives 0.50, and the median, the upper middle, 0.75.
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
        // The route is stored before the "Play" scene is loaded further down, so it is in place
        // when that scene starts.
        game.Store.SetString("Origin", "Dua");
        game.Store.SetString("Destination", "Lima");
        game.Store.SetString("Traffic", "None");
        using var renderer = new SceneRenderer(engine);
        using var ui = new UiRenderer(engine);
        var clock = new Stopwatch();
        double drawMs = 0, drawAt = 0, gcMs = 0;
        int gcGens = -1;
        string? shot = null;
        long drawBytes = 0, allBytes = 0, mainBytes = 0;
        // Run by the engine inside Frame, so the clock was restarted at the start of the same
        // frame and drawAt is the time spent before drawing. Whatever is left of the frame after
        // drawAt and drawMs is the work after drawing.
        Action draw = () =>
        {
            double at = drawAt = clock.Elapsed.TotalMilliseconds;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            renderer.Render(Width, Height);
            ui.Render(Width, Height);
            // A picture asked for after one frame is taken while the next one is drawn, and its
            // cost lands in that frame's drawing time. The pending batch is flushed first, or the
            // read-back would miss shapes not yet sent to GL; it has to come before EndDrawing
            // swaps the buffers.
            if (shot is not null)
            {
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                var image = Raylib_cs.Raylib.LoadImageFromScreen();
                Raylib_cs.Raylib.ExportImage(image, shot);
                Raylib_cs.Raylib.UnloadImage(image);
                shot = null;
            }
            Raylib_cs.Raylib.EndDrawing();
            // Waits until GL has carried out the queued commands before the time is read; without
            // it the graphics work could be charged to a later frame.
            Gl.Finish();
            drawMs = clock.Elapsed.TotalMilliseconds - at;
            drawBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        };
        // Steps the game by a fixed 1/60 s however long the frame really takes, and returns the
        // real milliseconds. The counters are read just before and just after the engine call and
        // subtracted. The main-thread count includes the drawing, while the total also takes in
        // what the workers allocated meanwhile.
        double Frame()
        {
            clock.Restart();
            drawMs = drawAt = 0;
            var pausedBefore = GC.GetTotalPauseDuration();
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            long all0 = GC.GetTotalAllocatedBytes(), main0 = GC.GetAllocatedBytesForCurrentThread();
            engine.Frame(1f / 60, draw);
            allBytes = GC.GetTotalAllocatedBytes() - all0;
            mainBytes = GC.GetAllocatedBytesForCurrentThread() - main0;
            gcMs = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
            // Tested from the deepest generation down, because a gen2 collection also raises the
            // counts of gen1 and gen0. Several collections in one frame give a single value, the
            // deepest; -1 means none ended in it.
            gcGens = GC.CollectionCount(2) > gen2 ? 2 : GC.CollectionCount(1) > gen1 ? 1 : GC.CollectionCount(0) > gen0 ? 0 : -1;
            return clock.Elapsed.TotalMilliseconds;
        }

        game.LoadScene("Play");
        var gm = game.FindWithTag("GameController")!.GetComponent<GameManager>()!;
        // Gives up waiting for the loading screen after 3000 frames, which is 50 s of game time.
        for (int i = 0; i < 3000 && gm.CanvasLoading!.ActiveSelf; i++) Frame();
        engine.Quality.Level = 2;
        // Lets the game run on for 2.5 s of game time after the quality switch before the train is
        // moved, so the work the switch sets off has frames to finish in.
        for (int i = 0; i < 150; i++) Frame();
        // Puts the train at the third path point from the end of tile 2, so that it soon reaches
        // the border; speed and slider are both set so that it keeps going.
        gm.player!.Transform.Position = gm.RailsOf(2)!.GetComponent<Lintas.Rail.TrainManager>()!.pathPoint[^3].Transform.Position;
        var controls = engine.FindObjectOfType<Lintas.Rail.TrainCanvas>()!;
        controls.maxSpeed = controls.currentSpeed = 25f;
        controls.accelerationSlider!.Value = 1f;

        var steady = new List<double>();
        var since = new Stopwatch();
        // For the marks, -1 means "not reached yet". Each is written only while it is below 0, so
        // the first frame that meets the condition wins.
        double toLoad = -1, toBuilt = -1, toAwake = -1, toDrawn = -1, toScreen = -1, longest = 0, wakeMs = 0, longestDraw = 0, longestUpload = 0, longestBefore = 0, longestAfter = 0, unloadMs = -1, unloadAfter = -1, maxAfter = 0;
        int frames = 0, longestAt = 0, screenFrames = -1, after = -1, wakeFrames = 0;
        int[] marks = [-1, -1, -1, -1];
        double[] longestPhases = new double[14];
        var steadyAfter = new List<double>();
        double longestBeforeSwitch = 0, longestFromSwitch = 0;
        long drawnBytesAfter = 0, mainBytesAfter = 0;
        Scene? next = null;
        List<MeshRenderer>? track = null;
        int[] collections = new int[3];
        double pausedMs = 0, longestPause = 0;
        var changeFrames = new List<FrameRecord>();
        var steadyBeforeFrames = new List<FrameRecord>();
        var steadyAfterFrames = new List<FrameRecord>();
        // Reads the captured values of the last Frame, so it must be called before the next one.
        // The flags for waking, new tile and loading screen show the state at the moment of the
        // call, which is why the loop calls it for a change frame only after the marks are set.
        // The pause is kept only if a collection was counted in that frame.
        FrameRecord Record(int n, double ms) => new(n, ms, engine.Phases.LoadsMs, engine.Phases.StartsMs, engine.Phases.UpdatesMs, drawAt, drawMs, renderer.Stats.UploadMs,
            renderer.Stats.ShadowStillSlices, gcGens >= 0 ? gcMs : 0, mainBytes, allBytes, next?.IsWaking == true, toDrawn >= 0, gm.CanvasLoading!.ActiveSelf);
        // Ends after 120 frames past the moment the new tile is on screen, or after 6000 frames
        // (100 s of game time) if that never comes; the marks not reached then stay -1.
        for (int i = 0; i < 6000 && after < AfterFrames; i++)
        {
            double ms = Frame();
            if (!since.IsRunning)
            {
                // Until the sensor is passed, only the last 60 frames are kept, so the steady
                // stretch is the second of game time right before the change and not the frames
                // just after the train was moved. These records carry frame number 0.
                if (gm.posisiZ != 3)
                {
                    steady.Add(ms);
                    steadyBeforeFrames.Add(Record(0, ms));
                    if (steady.Count > 60) { steady.RemoveAt(0); steadyBeforeFrames.RemoveAt(0); }
                    continue;
                }
                // The sensor's frame: the change starts in it.
                since.Start();
            }
            frames++;
            // Stands before the early continue below, so collections in the settled frames count
            // too. Each frame adds at most one, under its deepest generation.
            if (gcGens >= 0)
            {
                collections[gcGens]++;
                pausedMs += gcMs;
                longestPause = Math.Max(longestPause, gcMs);
            }
            if (Trace) Console.WriteLine($"    frame {frames,3}: {ms,6:0.0} ms, before drawing {drawAt,5:0.0} (loads {engine.Phases.LoadsMs:0.0}, starts {engine.Phases.StartsMs:0.0}, updates {engine.Phases.UpdatesMs:0.0}), drawing {drawMs,5:0.0}, uploads {renderer.Stats.UploadMs:0.0} ({renderer.Stats.PendingUploads} waiting), {renderer.Stats.Triangles} triangles in {renderer.Stats.DrawCalls} calls, shadow {renderer.Stats.ShadowTriangles}, chunks {renderer.Stats.TerrainChunks}, cameras {renderer.Stats.Cameras}, shaders {renderer.ShadersCompiled}, gc {gcMs:0.0}/{gcGens}, waking {next?.IsWaking}, loading screen {gm.CanvasLoading!.ActiveSelf}, still shadow slices {renderer.Stats.ShadowStillSlices}, bytes main {mainBytes} drawing {drawBytes} all {allBytes}");
            // On the frame where the tile comes on screen, after goes from -1 to 0 at the loop's
            // end. The next 120 frames (after = 0 to 119) add to the byte sums. The first 30 of
            // them still belong to the change and run on through the code below; the other 90
            // (after = 30 to 119) go into the steady stretch and skip it, so they cannot become
            // the longest frame or move a mark.
            if (toScreen >= 0 && after >= 0)
            {
                drawnBytesAfter += drawBytes;
                mainBytesAfter += mainBytes;
                if (after >= SettleFrames)
                {
                    steadyAfter.Add(ms);
                    steadyAfterFrames.Add(Record(frames, ms));
                    after++;
                    continue;
                }
            }
            // The marks are set further down, so toDrawn still tells about earlier frames here:
            // the frame that first draws the new tile is counted to the old side, and the next one
            // is the first on the new side.
            if (toDrawn < 0) longestBeforeSwitch = Math.Max(longestBeforeSwitch, ms);
            else longestFromSwitch = Math.Max(longestFromSwitch, ms);
            // Copies all the details at once, because the engine and renderer overwrite them in
            // the next frame. Print reads the array by position, so new entries belong at its end.
            if (ms > longest) { longest = ms; longestAt = frames; longestDraw = drawMs; longestUpload = renderer.Stats.UploadMs; longestBefore = drawAt; longestAfter = ms - drawAt - drawMs; var ph = engine.Phases; var st = engine.Physics.LastStepTimings; longestPhases = [ph.LoadsMs, ph.FixedStepsMs, ph.StartsMs, ph.UpdatesMs, engine.FixedStepsLastFrame, st.Sync, st.TerrainContacts, st.Simulate, st.WriteBackAndHandlers, st.Triggers, st.Wheels, longestAt, gcMs, gcGens]; }
            // The stopwatch was started after the sensor's frame had finished, so a mark reached
            // in that same frame has about 0 ms and frame number 1.
            double t = since.Elapsed.TotalMilliseconds;
            maxAfter = Math.Max(maxAfter, ms - drawAt - drawMs);
            if (unloadMs < 0 && !game.LoadedSceneNames.Contains("Terrain 2")) (unloadMs, unloadAfter) = (ms, ms - drawAt - drawMs);
            if (toLoad < 0 && engine.Scenes.IsLoading) (toLoad, marks[0]) = (t, frames);
            // Looked up again each frame until the scene exists; the first frame in which it does
            // counts as built.
            next ??= engine.Scenes.GetScene("Terrain 3");
            if (next is not null && toBuilt < 0) (toBuilt, marks[1]) = (t, frames);
            if (next is not null && next.IsWaking) { wakeMs += ms; wakeFrames++; }
            // Not waking alone is not enough: a scene that exists but has not begun to wake would
            // pass as awake, so the loader must be finished as well.
            if (next is not null && toAwake < 0 && !next.IsWaking && !engine.Scenes.IsLoading) (toAwake, marks[2]) = (t, frames);
            // Inactive renderers are collected too, because the track can be found while its
            // objects are still asleep; the list is made once and would otherwise lack those that
            // wake later.
            if (next is not null && track is null && next.FindAny("Track") is { } tr)
                track = tr.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToList();
            if (track is not null && toDrawn < 0 && track.Exists(m => m.IsVisible))
            {
                (toDrawn, marks[3]) = (t, frames);
                if (pictures is not null) shot = Path.Combine(pictures, "tile-first-drawn.png");
            }
            // Drawn somewhere is not yet on screen: the loading screen must be gone, the train
            // inside tile 3, the old tile unloaded, and a visible piece of track centred less than
            // 300 units from the train along X. The track list cannot be null here, since toDrawn
            // is set only from it.
            bool onScreen = toDrawn >= 0 && !gm.CanvasLoading!.ActiveSelf && TileNames.TileOf(gm.player!.Transform.Position.X) == 3 && !game.LoadedSceneNames.Contains("Terrain 2")
                && track!.Exists(m => m.IsVisible && Math.Abs(m.WorldBounds.Center.X - gm.player.Transform.Position.X) < 300f);
            if (toScreen < 0 && onScreen)
            {
                (toScreen, screenFrames) = (t, frames);
                if (pictures is not null) shot = Path.Combine(pictures, "tile-on-screen.png");
            }
            // The picture is taken in the following frame, where after is 21. That is below
            // SettleFrames, so the cost of exporting it stays out of the steady frames.
            if (after == 20 && pictures is not null) shot = Path.Combine(pictures, "tile-after.png");
            if (toScreen >= 0) after++;
            changeFrames.Add(Record(frames, ms));
        }
        // Waking in one go may begin and end inside a single frame, in which case IsWaking is
        // never seen at a frame's end and the count would be 0.
        if (!sliced) wakeFrames = Math.Max(wakeFrames, 1);
        steady.Sort();
        steadyAfter.Sort();
        // At least 1, so a round that never got the tile on screen (after = -1) reports 0 bytes a
        // frame instead of dividing by a negative or zero count.
        int afterCount = Math.Max(1, after);
        return new Result(steady.Count > 0 ? steady[steady.Count / 2] : double.NaN, longest, longestAt, longestDraw, longestUpload, longestBefore, longestAfter, longestPhases, toLoad, toBuilt, toAwake, unloadMs, unloadAfter, maxAfter, toDrawn, toScreen, screenFrames, wakeMs, wakeFrames, marks,
            steadyAfter.Count > 0 ? steadyAfter[steadyAfter.Count / 2] : double.NaN, longestBeforeSwitch, longestFromSwitch, drawnBytesAfter / (double)afterCount, mainBytesAfter / (double)afterCount,
            steady.Count > 0 ? steady[^1] : double.NaN, steadyAfter.Count > 0 ? steadyAfter[^1] : double.NaN, collections, pausedMs, longestPause,
            changeFrames, steadyBeforeFrames, steadyAfterFrames);
    }

    static string LoadAverage()
    {
        // The first three fields are the load over 1, 5 and 15 minutes. Where the file does not
        // exist the read throws an IOException, and the report says "unknown".
        try { return string.Join(", ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}
