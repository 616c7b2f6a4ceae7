using System.Diagnostics;
using Lintas.Cameras;
using Lintas.Desktop;
using Lintas.Platform;

namespace Lintas.Bench;

internal static partial class ViewsBench
{
    /// <summary>
    /// "views vertices": the follow and driver's views standing still, each drawn with meshes uploaded
    /// with every vertex as built and with identical vertices shared, in blocks interleaved per round
    /// (the order turned round every other round; a change of setting uploads every mesh again
    /// before the block). Prints frame time, the main
    /// thread's processor time (to the nanosecond; also split into the scene, the interface, the end
    /// of the frame and the game's update) and the vertex shader runs of a frame.
    /// Arguments after "vertices": [rounds (5)] [frames a block (60)] [level (2)].
    /// </summary>
    static int Vertices(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 5;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) && f > 0 ? f : 60;
        int level = args.Length > 2 && int.TryParse(args[2], out int q) ? q : 2;
        string dir = Path.Combine(Path.GetTempPath(), "lintas-views-bench-" + Environment.ProcessId);
        try
        {
            using var game = LintasGame.CreateHeadless(Path.Combine(dir, "vertices"), new GameOptions { Ads = "offline" });
            BenchWindow.Open("Lintas views bench", multisample: QualitySettings.Levels[level].AntiAliasing > 0);
            var engine = game.Engine;
            using var renderer = new SceneRenderer(engine);
            using var ui = new UiRenderer(engine);
            // As BenchWindow.Draw, with the main thread's processor time in each part taken.
            double sceneMs = 0, uiMs = 0, endMs = 0;
            Action draw = () =>
            {
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
                double t0 = ThreadClock.Ms();
                renderer.Render(BenchWindow.Width, BenchWindow.Height);
                double t1 = ThreadClock.Ms();
                ui.Render(BenchWindow.Width, BenchWindow.Height);
                double t2 = ThreadClock.Ms();
                Raylib_cs.Raylib.EndDrawing();
                double t3 = ThreadClock.Ms();
                sceneMs += t1 - t0;
                uiMs += t2 - t1;
                endMs += t3 - t2;
            };
            StartTrip(game, dt => engine.Frame(dt, draw), level);
            var cameras = engine.FindObjectOfType<CameraController>()!;
            engine.Time.TimeScale = 0f;
            (string Name, bool Weld)[] settings = [("as built", false), ("shared vertices", true)];
            var ms = new List<double>[2, settings.Length];
            var main = new List<double>[2, settings.Length];
            var shaded = new long[2, settings.Length];
            var parts = new (double Scene, double Ui, double End)[2, settings.Length];
            for (int v = 0; v < 2; v++)
                for (int s = 0; s < settings.Length; s++) { ms[v, s] = new(); main[v, s] = new(); }
            for (int round = 0; round < rounds; round++)
                for (int v = 0; v < 2; v++)
                    for (int k = 0; k < settings.Length; k++)
                    {
                        int s = round % 2 == 0 ? k : settings.Length - 1 - k;
                        GpuMeshes.WeldVertices = settings[s].Weld;
                        cameras.mode = v == 0 ? 1 : 0;
                        for (int i = 0; i < 20; i++) engine.Frame(1f / 60, draw);
                        sceneMs = uiMs = endMs = 0;
                        double m0 = ThreadClock.Ms();
                        var (frameMs, _) = FrameMeter.Measure(() => engine.Frame(1f / 60, draw), frames);
                        main[v, s].Add((ThreadClock.Ms() - m0) / frames);
                        var (ps, pu, pe) = parts[v, s];
                        parts[v, s] = (ps + sceneMs / frames / rounds, pu + uiMs / frames / rounds, pe + endMs / frames / rounds);
                        ms[v, s].Add(frameMs);
                        ShadedVertices.Begin();
                        engine.Frame(1f / 60, draw);
                        shaded[v, s] = ShadedVertices.End();
                    }
            GpuMeshes.WeldVertices = true;
            Raylib_cs.Raylib.CloseWindow();
            Console.WriteLine($"views vertices: driving scene at 1280x720, quality {level} ({QualitySettings.Levels[level].Name}), {rounds} rounds of {frames} frames a block, interleaved; the train stands still");
            Console.WriteLine($"  machine load (1, 5, 15 minutes) at the end: {LoadAverage()} on {Environment.ProcessorCount} cores");
            static double Median(List<double> l) { var o = l.Order().ToArray(); return o[o.Length / 2]; }
            for (int v = 0; v < 2; v++)
                for (int s = 0; s < settings.Length; s++)
                {
                    string name = (v == 0 ? "follow, " : "driver's view, ") + settings[s].Name;
                    // Each round's block against the same round's meshes as built.
                    var ratio = main[v, s].Zip(main[v, 0], (a, b) => a / b).ToList();
                    Console.WriteLine($"  {name,-42} frame min {ms[v, s].Min(),6:0.00} median {Median(ms[v, s]),6:0.00} ms  main thread min {main[v, s].Min(),6:0.00} median {Median(main[v, s]),6:0.00} ms ({Median(ratio):0.000}x as built)  {shaded[v, s],7} vertices shaded");
                    var (sc, ui2, end) = parts[v, s];
                    Console.WriteLine($"  {"",-42} main thread a frame (mean): scene {sc:0.00} ms, interface {ui2:0.00} ms, end of frame {end:0.00} ms, the rest of the frame (the game's update) {main[v, s].Average() - sc - ui2 - end:0.00} ms");
                }
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
