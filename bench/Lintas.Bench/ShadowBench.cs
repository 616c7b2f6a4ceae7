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
}
