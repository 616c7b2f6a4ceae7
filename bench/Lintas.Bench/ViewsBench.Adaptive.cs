using System.Diagnostics;
using Lintas.Cameras;
using Lintas.Desktop;
using Lintas.Platform;

namespace Lintas.Bench;

// "views adaptive [rounds] [level]": adaptive detail off against on under load. "views steps [idle]
// [rounds (3)] [frames a block (40)] [level (2)]": each trim step held in turn, under the same load
// or with none added.
internal static partial class ViewsBench
{
    /// <summary>Adaptive detail off against on while another process loads all cores but two, 60 frames a block.</summary>
    static int Adaptive(string dir, int rounds, int level) => Adaptive(dir, rounds, 60, level, steps: false, idle: false);

    static int Steps(string[] args)
    {
        bool idle = args.Length > 0 && args[0] == "idle";
        if (idle) args = args[1..];
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 3;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) && f > 0 ? f : 40;
        int level = args.Length > 2 && int.TryParse(args[2], out int q) ? q : 2;
        string dir = Path.Combine(Path.GetTempPath(), "lintas-views-bench-" + Environment.ProcessId);
        try
        {
            return Adaptive(dir, rounds, frames, level, steps: true, idle);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The follow view with adaptive detail off against on, while a second process keeps all cores
    /// but two busy: blocks interleaved, each frame's work reported as the desktop host does (after
    /// the GL has finished). Per round: fps off and on, the step reached and how long the mode took
    /// (in frame time) to take its first trim and to settle. With <paramref name="steps"/> each trim
    /// step is held in turn instead, interleaved, to show what each saves. Then, the load stopped,
    /// how long it takes to give the trims back.
    /// </summary>
    static int Adaptive(string dir, int rounds, int frames, int level, bool steps, bool idle)
    {
        using var game = LintasGame.CreateHeadless(Path.Combine(dir, "adaptive"), new GameOptions { Ads = "offline" });
        BenchWindow.Open("Lintas views bench", multisample: QualitySettings.Levels[level].AntiAliasing > 0);
        var engine = game.Engine;
        using var renderer = new SceneRenderer(engine);
        using var ui = new UiRenderer(engine);
        var withUi = BenchWindow.Draw(renderer, ui);
        var withoutUi = BenchWindow.Draw(renderer);
        var draw = withUi;
        StartTrip(game, dt => engine.Frame(dt, draw), level);
        engine.FindObjectOfType<CameraController>()!.mode = 1;
        engine.Time.TimeScale = 0f;
        var detail = engine.AdaptiveDetail;
        detail.TargetFrameRate = 60;
        var clock = new Stopwatch();
        double last = 0;
        Action frame = () =>
        {
            clock.Restart();
            engine.Frame(1f / 60, draw);
            Gl.Finish();
            last = clock.Elapsed.TotalMilliseconds;
            detail.Report(last);
        };
        double Median(int n)
        {
            var ms = new double[n];
            for (int i = 0; i < n; i++) { frame(); ms[i] = last; }
            Array.Sort(ms);
            return ms[n / 2];
        }
        // Frames (and their milliseconds) until the step has not changed for quietMs, at most a minute.
        (int Frames, double FirstTrimMs, double SettledMs) Settle(double quietMs)
        {
            double t = 0, firstTrim = -1, changedAt = 0;
            int step = detail.Step, n = 0;
            while (t - changedAt < quietMs && t < 60000)
            {
                frame();
                n++;
                t += Math.Max(last, 1000.0 / 60);
                if (detail.Step != step)
                {
                    if (firstTrim < 0) firstTrim = t;
                    step = detail.Step;
                    changedAt = t;
                }
            }
            return (n, firstTrim, changedAt);
        }

        int threads = idle ? 0 : Math.Max(1, Environment.ProcessorCount - 2);
        Console.WriteLine($"views adaptive{(steps ? " steps" : "")}: follow view at quality {level}, {threads} threads of another process busy, {rounds} rounds of {frames} frames a block");
        Console.WriteLine($"  machine load (1, 5, 15 minutes) before: {LoadAverage()} on {Environment.ProcessorCount} cores");
        using var burner = idle ? null : Process.Start(new ProcessStartInfo("dotnet", [typeof(ViewsBench).Assembly.Location, "views", "burn", threads.ToString(System.Globalization.CultureInfo.InvariantCulture)])
        {
            RedirectStandardInput = true,
            UseShellExecute = false,
        })!;
        var off = new List<double>();
        var on = new List<double>();
        var byStep = new List<double>[AdaptiveDetail.MaxStep + 1];
        var mainByStep = new List<double>[AdaptiveDetail.MaxStep + 1];
        var beyond = new List<double>[Beyond.Length];
        for (int e = 0; e < beyond.Length; e++) beyond[e] = new();
        for (int k = 0; k < byStep.Length; k++) (byStep[k], mainByStep[k]) = (new(), new());
        try
        {
            for (int round = 0; round < rounds; round++)
            {
                if (steps)
                {
                    engine.Display.AdaptiveDetail = true;
                    for (int k = 0; k <= AdaptiveDetail.MaxStep; k++)
                    {
                        detail.Pinned = k;
                        for (int i = 0; i < 10; i++) frame();
                        double cpu = MainThreadMs();
                        byStep[k].Add(Median(frames));
                        mainByStep[k].Add((MainThreadMs() - cpu) / frames);
                    }
 
                    // What is left at the last step: the world at a quarter, no sun shadows, no interface.
                    for (int e = 0; e < Beyond.Length; e++)
                    {
                        renderer.RenderScaleOverride = e == 0 ? 0.25f : 0f;
                        renderer.ShadowsEnabled = e != 1;
                        draw = e == 2 ? withoutUi : withUi;
                        for (int i = 0; i < 10; i++) frame();
                        beyond[e].Add(Median(frames));
                    }
                    (renderer.RenderScaleOverride, renderer.ShadowsEnabled, draw) = (0f, true, withUi);
                    detail.Pinned = null;
                    Console.WriteLine($"  round {round + 1}: " + string.Join("  ", Enumerable.Range(0, byStep.Length).Select(k => $"step {k} {byStep[k][^1]:0.0} ms ({byStep[k][^1] / byStep[0][^1]:P0})")));
                    continue;
                }
                engine.Display.AdaptiveDetail = false;
                for (int i = 0; i < 20; i++) frame();
                off.Add(Median(frames));
                engine.Display.AdaptiveDetail = true;
                var (n, firstTrim, settled) = Settle(2000);
                on.Add(Median(frames));
                Console.WriteLine($"  round {round + 1}: off {off[^1]:0.00} ms ({1000 / off[^1]:0.0} fps), on {on[^1]:0.00} ms ({1000 / on[^1]:0.0} fps) at step {detail.Step} of {AdaptiveDetail.MaxStep} ({Trims(detail)}); first trim after {firstTrim:0} ms, settled after {settled:0} ms of frames ({n} frames)");
            }
        }
        finally
        {
            if (burner is not null)
            {
                burner.StandardInput.Close();
                if (!burner.WaitForExit(5000)) burner.Kill();
            }
        }
        Console.WriteLine($"  machine load (1, 5, 15 minutes) at the end of the load: {LoadAverage()} on {Environment.ProcessorCount} cores");
        if (steps)
        {
            for (int k = 0; k < byStep.Length; k++)
            {
                detail.Pinned = k;
                var m = byStep[k].Order().ToList();
                var share = PerRound(byStep[k], byStep[0]);
                Console.WriteLine($"  step {k} ({Trims(detail)}): min {m[0]:0.00} ms  median {m[m.Count / 2]:0.00} ms  {1000 / m[m.Count / 2]:0.0} fps, {share:P0} of step 0's frame (median of rounds); main thread {mainByStep[k].Order().ElementAt(mainByStep[k].Count / 2):0.0} ms a frame");
            }
            for (int e = 0; e < Beyond.Length; e++)
            {
                var m = beyond[e].Order().ToList();
                Console.WriteLine($"  last step and {Beyond[e]}: min {m[0]:0.00} ms  median {m[m.Count / 2]:0.00} ms  {1000 / m[m.Count / 2]:0.0} fps, {PerRound(beyond[e], byStep[AdaptiveDetail.MaxStep]):P0} of the last step's frame");
            }
            detail.Pinned = null;
            Raylib_cs.Raylib.CloseWindow();
            return 0;
        }
        // The load gone: how long giving back takes at 60 (this machine may have no room for it), and at 30.
        var room = new List<string>();
        foreach (int target in (int[])[60, 30])
        {
            detail.TargetFrameRate = target;
            int before = detail.Step;
            // Quiet for longer than a give-back waits, so a give-back still to come is seen.
            var (n, _, settled) = Settle(AdaptiveDetail.GiveBackMs * 2);
            double ms = Median(frames);
            room.Add($"holding {target}: step {before} → {detail.Step} ({Trims(detail)}), settled after {settled:0} ms of frames ({n} frames), then {ms:0.00} ms a frame");
        }
        detail.TargetFrameRate = 60;
        Raylib_cs.Raylib.CloseWindow();
        off.Sort();
        on.Sort();
        Console.WriteLine($"  adaptive off: min {off[0]:0.00} ms  median {off[off.Count / 2]:0.00} ms  {1000 / off[off.Count / 2]:0.0} fps");
        Console.WriteLine($"  adaptive on:  min {on[0]:0.00} ms  median {on[on.Count / 2]:0.00} ms  {1000 / on[on.Count / 2]:0.0} fps ({on[on.Count / 2] / off[off.Count / 2]:P0} of off's frame)");
        Console.WriteLine($"  the load stopped: {string.Join("; ", room)}");
        Console.WriteLine($"  60 fps held with adaptive on: {(1000 / on[on.Count / 2] >= 60 ? "yes" : "no")}");
        return 0;
    }

    static readonly string[] Beyond = ["the world at 25 % of the window", "no sun shadows", "no interface"];

    /// <summary>The median over rounds of block <paramref name="a"/>'s frame against <paramref name="b"/>'s in the same round.</summary>
    static double PerRound(List<double> a, List<double> b)
    {
        var r = a.Zip(b, (x, y) => x / y).Order().ToList();
        return r[r.Count / 2];
    }

    static string Trims(AdaptiveDetail a) => a.Step == 0 ? "nothing trimmed"
        : $"view {a.ViewDistanceScale:P0}, plants {a.VegetationScale:P0}, pictures {a.PictureRateScale:P0}, world {a.RenderScale:P0} of the window, {(a.ShadowDistanceScale > 0 ? $"shadows {a.ShadowDistanceScale:P0}" : "sun shadows off")}";
}
