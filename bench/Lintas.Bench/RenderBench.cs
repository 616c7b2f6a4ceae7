using System.Diagnostics;
using Lintas.Desktop;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Bench;

/// <summary>
/// Frame time of the "Showcase Props" scene (2000 repeated boxes) drawn instanced against one
/// draw call each, in one run and one window, and managed bytes allocated per steady frame.
/// Needs a display: run under xvfb-run -a -s "-screen 0 1280x720x24". Arguments: frames per
/// round (150), quality level (2: the highest without multisampling, which under software
/// rendering costs fill time that would hide what the draw calls cost).
/// </summary>
internal static class RenderBench
{
    const int Width = BenchWindow.Width, Height = BenchWindow.Height;

    public static int Run(string[] args)
    {
        if (!BenchWindow.HasDisplay("render")) return 2;
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) && f > 0 ? f : 150;
        int quality = args.Length > 1 && int.TryParse(args[1], out int q) ? q : 2;
        string dir = Path.Combine(Path.GetTempPath(), "lintas-bench-" + Environment.ProcessId);
        try
        {
            using var game = LintasGame.CreateHeadless(dir);
            BenchWindow.Open("Lintas render bench", multisample: true);
            var engine = game.Engine;
            engine.Quality.Level = quality;
            game.LoadScene("Showcase Props");
            using var renderer = new SceneRenderer(engine);
            var draw = BenchWindow.Draw(renderer);

            // Rounds alternate so a slow spell of the machine hits both sides alike.
            double instanced = 0, single = 0;
            long instancedBytes = 0;
            int instancedCalls = 0, singleCalls = 0, instances = 0;
            const int rounds = 3;
            for (int round = 0; round < rounds; round++)
            {
                foreach (bool force in (ReadOnlySpan<bool>)[false, true])
                {
                    renderer.ForceSingleDraws = force;
                    for (int i = 0; i < 20; i++) engine.Frame(1f / 60, draw);
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    var sw = Stopwatch.StartNew();
                    for (int i = 0; i < frames; i++) engine.Frame(1f / 60, draw);
                    sw.Stop();
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (force) { single += sw.Elapsed.TotalMilliseconds; singleCalls = renderer.Stats.DrawCalls; }
                    else
                    {
                        instanced += sw.Elapsed.TotalMilliseconds;
                        instancedBytes += bytes;
                        instancedCalls = renderer.Stats.DrawCalls;
                        instances = renderer.Stats.Instances;
                    }
                }
            }
            // The same scene without the props, for what the rest of it costs.
            game.LoadScene("Showcase");
            renderer.ForceSingleDraws = false;
            for (int i = 0; i < 20; i++) engine.Frame(1f / 60, draw);
            var baseClock = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) engine.Frame(1f / 60, draw);
            double tb = baseClock.Elapsed.TotalMilliseconds / frames;

            int total = frames * rounds;
            double ti = instanced / total, ts = single / total;
            Console.WriteLine($"render: Showcase with 2000 props at {Width}x{Height}, quality {engine.Quality.Current.Name}, {total} frames each");
            Console.WriteLine($"  instanced:    {ti:0.00} ms per frame, {instancedCalls} draw calls ({instances} instances)");
            Console.WriteLine($"  one call each: {ts:0.00} ms per frame, {singleCalls} draw calls");
            Console.WriteLine($"  without props: {tb:0.00} ms per frame; the props alone: instanced {ti - tb:0.00} ms, one call each {ts - tb:0.00} ms");
            Console.WriteLine($"  one-call-each / instanced = {ts / ti:0.00}x");
            Console.WriteLine($"  managed allocation, instanced steady state: {instancedBytes / (double)total:0.0} bytes per frame");
            CloseWindow();
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
