/*
 * Times the sky scenes through one game, window and renderer, so the figures of a run can be
 * compared. The local Measure loads a scene, warms it up and averages a run of frames. It is
 * called for day, for night, and for day without drawing, which separates the cost of drawing from
 * that of the simulation.
 */
using System.Diagnostics;
using Lintas.Desktop;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Bench;

/// <summary>
/// The sky scene drawn by day and by night (stars and moon), with its day cycle, clouds and
/// flag running: milliseconds and managed bytes per frame, night against day in one run.
/// </summary>
public static class SkyBench
{
    const int Width = BenchWindow.Width, Height = BenchWindow.Height;

    public static int Run(string[] args)
    {
        if (!BenchWindow.HasDisplay("sky")) return 2;
        // A missing, unreadable, zero or negative count falls back to 200, which also keeps the
        // divisions below valid.
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) && f > 0 ? f : 200;
        string dir = Path.Combine(Path.GetTempPath(), "lintas-bench-" + Environment.ProcessId);
        try
        {
            using var game = LintasGame.CreateHeadless(dir);
            BenchWindow.Open("Lintas sky bench", multisample: false);
            var engine = game.Engine;
            using var renderer = new SceneRenderer(engine);
            var draw = BenchWindow.Draw(renderer);
            (double Ms, double Bytes) Measure(string scene, bool render = true)
            {
                game.LoadScene(scene);
                var step = render ? draw : null;
                // Thirty untimed frames keep first-use work after the load out of the averages.
                for (int i = 0; i < 30; i++) engine.Frame(1f / 60, step);
                // Counts this thread's allocations only; those of worker threads do not show.
                long before = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < frames; i++) engine.Frame(1f / 60, step);
                sw.Stop();
                return (sw.Elapsed.TotalMilliseconds / frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
            }
            var day = Measure("Sky");
            var night = Measure("Sky Night");
            var logic = Measure("Sky", render: false);
            Console.WriteLine($"sky: {frames} frames each at {Width}x{Height}");
            Console.WriteLine($"  day:   {day.Ms:0.00} ms per frame, {day.Bytes:0.0} bytes per frame");
            Console.WriteLine($"  night: {night.Ms:0.00} ms per frame, {night.Bytes:0.0} bytes per frame");
            Console.WriteLine($"  day without drawing: {logic.Ms:0.00} ms per frame, {logic.Bytes:0.0} bytes per frame");
            // With a day frame of 4 ms and 1 ms of it left without drawing, the share printed is
            // 75%.
            Console.WriteLine($"  night / day = {night.Ms / day.Ms:0.00}x; drawing is {(day.Ms - logic.Ms) / day.Ms:P0} of a day frame");
            CloseWindow();
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
