using System.Diagnostics;
using Lintas.Desktop;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Bench;

/// <summary>
/// What sun shadows cost: frame time with shadows on against off, in one run and one window, for
/// the "Showcase" scene (terrain, trees, a few shapes) and "Showcase Props" (2000 more casters),
/// at quality Simple (1024² map) and Good (2048² map, with multisampling), and managed bytes per
/// frame with shadows on and off. Needs a display: run under xvfb-run -a -s "-screen 0 1280x720x24".
/// Argument: frames per round (120).
/// </summary>
internal static class ShadowBench
{
    const int Width = BenchWindow.Width, Height = BenchWindow.Height;

    public static int Run(string[] args)
    {
        if (!BenchWindow.HasDisplay("shadows")) return 2;
        if (args.Length > 0 && args[0] == "copy") return Copy();
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) && f > 0 ? f : 120;
        string dir = Path.Combine(Path.GetTempPath(), "lintas-bench-" + Environment.ProcessId);
        try
        {
            using var game = LintasGame.CreateHeadless(dir);
            BenchWindow.Open("Lintas shadow bench", multisample: true);
            var engine = game.Engine;
            using var renderer = new SceneRenderer(engine);
            var draw = BenchWindow.Draw(renderer);
            Console.WriteLine($"shadows: {Width}x{Height}, {frames} frames a round, 3 rounds each, on and off alternating");
            foreach (string scene in (ReadOnlySpan<string>)["Showcase", "Showcase Props"])
            {
                game.LoadScene(scene);
                foreach (int level in (ReadOnlySpan<int>)[2, 3])
                {
                    engine.Quality.Level = level;
                    double on = 0, off = 0;
                    long onBytes = 0, offBytes = 0;
                    int casters = 0, calls = 0;
                    for (int round = 0; round < 3; round++)
                    {
                        foreach (bool shadows in (ReadOnlySpan<bool>)[true, false])
                        {
                            renderer.ShadowsEnabled = shadows;
                            for (int i = 0; i < 20; i++) engine.Frame(1f / 60, draw);
                            long before = GC.GetAllocatedBytesForCurrentThread();
                            var sw = Stopwatch.StartNew();
                            for (int i = 0; i < frames; i++) engine.Frame(1f / 60, draw);
                            sw.Stop();
                            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                            if (!shadows) { off += sw.Elapsed.TotalMilliseconds; offBytes += bytes; continue; }
                            on += sw.Elapsed.TotalMilliseconds;
                            onBytes += bytes;
                            casters = renderer.Stats.ShadowCasters;
                            calls = renderer.Stats.ShadowDrawCalls;
                        }
                    }
                    int total = frames * 3;
                    double tOn = on / total, tOff = off / total;
                    Console.WriteLine($"  {scene}, {engine.Quality.Current.Name}: shadows on {tOn:0.00} ms, off {tOff:0.00} ms per frame, on / off = {tOn / tOff:0.00}x; " +
                        $"{casters} casters in {calls} depth draws; managed bytes per frame {onBytes / (double)total:0.0} with shadows, {offBytes / (double)total:0.0} without");
                }
            }
            CloseWindow();
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// What one frame's depth copy from the still casters' map costs against clearing and against
    /// drawing a full-map quad, at each map size: rounds interleaved, each timed to the GL's finish.
    /// </summary>
    static int Copy()
    {
        BenchWindow.Open("Lintas shadow copy bench", multisample: false);
        using var map = new ShadowMap(new Lintas.Platform.Log());
        Console.WriteLine("shadows copy: ms a frame (min, median of 5 rounds of 60), GL finished after each");
        foreach (int size in (ReadOnlySpan<int>)[1024, 2048])
        {
            if (!map.Ensure(size) || !map.EnsureStill(size + 2 * (size / 8))) { Console.WriteLine($"  {size}: no maps"); continue; }
            var copy = new List<double>();
            var clear = new List<double>();
            for (int round = 0; round < 5; round++)
            {
                foreach (bool copying in (ReadOnlySpan<bool>)[true, false])
                {
                    var sw = Stopwatch.StartNew();
                    for (int i = 0; i < 60; i++)
                    {
                        BeginDrawing();
                        if (copying) map.BeginFromStill(size / 8, size / 8, System.Numerics.Matrix4x4.Identity);
                        else map.Begin(System.Numerics.Matrix4x4.Identity);
                        map.End();
                        EndDrawing();
                        Gl.Finish();
                    }
                    (copying ? copy : clear).Add(sw.Elapsed.TotalMilliseconds / 60);
                }
            }
            copy.Sort();
            clear.Sort();
            Console.WriteLine($"  {size}² from {map.StillSize}²: copy and swap {copy[0]:0.000} / {copy[2]:0.000} ms, clear and swap {clear[0]:0.000} / {clear[2]:0.000} ms");
        }
        CloseWindow();
        return 0;
    }
}
