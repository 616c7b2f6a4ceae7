using System.Diagnostics;
using Lintas.Cameras;
using Lintas.Desktop;
using Lintas.Platform;

namespace Lintas.Bench;

internal static partial class ViewsBench
{
    /// <summary>
    /// "views skyui [rounds (5)] [frames a block (40)] [level (2)]": the follow view in full and at
    /// adaptive detail's last step, each as drawn now and without one part of the sky or interface,
    /// blocks interleaved in each round; frame to the GL's finish (median), processor time of the
    /// whole process, and each part's share within the round.
    /// </summary>
    static int SkyUi(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 5;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) && f > 0 ? f : 40;
        int level = args.Length > 2 && int.TryParse(args[2], out int q) ? q : 2;
        string dir = Path.Combine(Path.GetTempPath(), "lintas-views-bench-" + Environment.ProcessId);
        try
        {
            using var game = LintasGame.CreateHeadless(Path.Combine(dir, "skyui"), new GameOptions { Ads = "offline" });
            BenchWindow.Open("Lintas views bench", multisample: QualitySettings.Levels[level].AntiAliasing > 0);
            var engine = game.Engine;
            using var renderer = new SceneRenderer(engine);
            using var ui = new UiRenderer(engine);
            var withUi = BenchWindow.Draw(renderer, ui);
            var withoutUi = BenchWindow.Draw(renderer);
            var draw = withUi;
            StartTrip(game, dt => engine.Frame(dt, draw), level);
            var cameras = engine.FindObjectOfType<CameraController>()!;
            engine.Time.TimeScale = 0f;
            var detail = engine.AdaptiveDetail;
            engine.Display.AdaptiveDetail = true;
            var clock = new Stopwatch();
            if (Environment.GetEnvironmentVariable("SKYUI_DUMP") == "1")
            {
                foreach (var canvas in engine.EventSystem.Canvases)
                {
                    var g = ui.GeometryOf(canvas);
                    if (g is null) continue;
                    double total = 0;
                    for (int ri = 0; ri < g.RunCount; ri++)
                    {
                        var run = g.RunAt(ri);
                        for (int pi = run.First; pi < run.First + run.Count; pi++)
                        {
                            var pr = g.PrimitiveAt(pi);
                            double area = 0;
                            int per = pr.Mode == Raylib_cs.DrawMode.Quads ? 4 : 3;
                            for (int v = pr.First; v + per <= pr.First + pr.Count; v += per)
                            {
                                var a = g.VertexAt(v); var c = g.VertexAt(v + 2);
                                area += Math.Abs((c.X - a.X) * (c.Y - a.Y));
                            }
                            total += area;
                            if (area > 3000) Console.WriteLine($"    {canvas.GameObject.Name}: tex {run.Texture} {pr.Mode} {pr.Count} verts colour {pr.Color.R},{pr.Color.G},{pr.Color.B},{pr.Color.A} area {area:0}");
                        }
                    }
                    Console.WriteLine($"  canvas {canvas.GameObject.Name}: {g.VertexCount} vertices, {g.RunCount} runs, area {total:0} px");
                }
                return 0;
            }
            (string Name, int Mode, int Step, RenderParts Skip, int Ui, bool NoUi)[] blocks =
            [
                ("follow", 1, 0, RenderParts.None, 0, false),
                ("follow, no sky gradient", 1, 0, RenderParts.SkyGradient, 0, false),
                ("follow, no cloud layers", 1, 0, RenderParts.SkyLayers, 0, false),
                ("follow, no interface", 1, 0, RenderParts.None, 0, true),
                ("driver's", 0, 0, RenderParts.None, 0, false),
                ("driver's, no sky gradient", 0, 0, RenderParts.SkyGradient, 0, false),
                ("driver's, no cloud layers", 0, 0, RenderParts.SkyLayers, 0, false),
                ("last step", 1, AdaptiveDetail.MaxStep, RenderParts.None, 0, false),
                ("last step, no interface", 1, AdaptiveDetail.MaxStep, RenderParts.None, 0, true),
                ("last step, interface unblended", 1, AdaptiveDetail.MaxStep, RenderParts.None, 1, false),
                ("last step, interface without pictures", 1, AdaptiveDetail.MaxStep, RenderParts.None, 2, false),
                ("last step, interface without text", 1, AdaptiveDetail.MaxStep, RenderParts.None, 4, false),
                ("last step, no sky gradient", 1, AdaptiveDetail.MaxStep, RenderParts.SkyGradient, 0, false),
                ("last step, no cloud layers", 1, AdaptiveDetail.MaxStep, RenderParts.SkyLayers, 0, false),
            ];
            var ms = new List<double>[blocks.Length];
            var cpu = new List<double>[blocks.Length];
            for (int b = 0; b < blocks.Length; b++) (ms[b], cpu[b]) = (new(), new());
            var times = new double[frames];
            for (int round = 0; round < rounds; round++)
                for (int k = 0; k < blocks.Length; k++)
                {
                    // Alternate the order so a drift over the round falls on every block alike.
                    int b = round % 2 == 0 ? k : blocks.Length - 1 - k;
                    var (_, mode, step, skip, uiMode, noUi) = blocks[b];
                    cameras.mode = mode;
                    detail.Pinned = step;
                    renderer.Skip = skip;
                    UiRenderer.Experiment = uiMode;
                    draw = noUi ? withoutUi : withUi;
                    for (int i = 0; i < 15; i++) engine.Frame(1f / 60, draw);
                    Gl.Finish();
                    var c0 = Process.GetCurrentProcess().TotalProcessorTime;
                    for (int i = 0; i < frames; i++)
                    {
                        clock.Restart();
                        engine.Frame(1f / 60, draw);
                        Gl.Finish();
                        times[i] = clock.Elapsed.TotalMilliseconds;
                    }
                    cpu[b].Add((Process.GetCurrentProcess().TotalProcessorTime - c0).TotalMilliseconds / frames);
                    Array.Sort(times);
                    ms[b].Add(times[frames / 2]);
                }
            (renderer.Skip, UiRenderer.Experiment, detail.Pinned) = (RenderParts.None, 0, null);
            Raylib_cs.Raylib.CloseWindow();
            Console.WriteLine($"views skyui: quality {level} ({QualitySettings.Levels[level].Name}), {rounds} rounds of {frames} frames a block, interleaved; load {LoadAverage()}");
            for (int b = 0; b < blocks.Length; b++)
            {
                int baseOf = blocks[b].Step > 0 ? 7 : blocks[b].Mode == 0 ? 4 : 0;
                var m = ms[b].Order().ToArray();
                var c = cpu[b].Order().ToArray();
                var share = new double[rounds];
                var cshare = new double[rounds];
                for (int i = 0; i < rounds; i++) (share[i], cshare[i]) = (1 - ms[b][i] / ms[baseOf][i], 1 - cpu[b][i] / cpu[baseOf][i]);
                Array.Sort(share);
                Array.Sort(cshare);
                Console.WriteLine($"  {blocks[b].Name,-40} min {m[0],6:0.00} ms  median {m[rounds / 2],6:0.00} ms  cpu {c[rounds / 2],6:0.0} ms" +
                    (b == baseOf ? "" : $"  saves {share[rounds / 2],5:P0} of the frame, {cshare[rounds / 2],5:P0} of processor time"));
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
