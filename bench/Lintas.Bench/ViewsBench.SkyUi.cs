/*
 * Measures what the sky's parts and the interface cost in a frame, by drawing one frozen scene
 * under a table of settings and comparing the blocks round by round. SkyUi starts a trip, stops
 * the game's clock, then for each block sets the renderer, the interface and the pinned detail
 * step, runs unmeasured frames and times the rest. One lambda draws scene and interface and adds
 * to a tick counter that each block resets. The results stay in round order until the report,
 * which sets each block against the plain block of the same view and step.
 */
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
    const int SkyFirst = 8, BuildOrder = 16;

    static int SkyUi(string[] args)
    {
        // Rounds and frames fall back to their defaults when missing, unreadable or not above
        // zero, since both are divisors or array lengths below. The level is taken as parsed and
        // must be an index into QualitySettings.Levels.
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 5;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) && f > 0 ? f : 40;
        int level = args.Length > 2 && int.TryParse(args[2], out int q) ? q : 2;
        string dir = Path.Combine(Path.GetTempPath(), "lintas-views-bench-" + Environment.ProcessId);
        try
        {
            // Declared inside the try, so the game and both renderers are disposed before the
            // finally block deletes the folder the game was given.
            using var game = LintasGame.CreateHeadless(Path.Combine(dir, "skyui"), new GameOptions { Ads = "offline" });
            BenchWindow.Open("Lintas views bench", multisample: QualitySettings.Levels[level].AntiAliasing > 0);
            var engine = game.Engine;
            using var renderer = new SceneRenderer(engine);
            using var ui = new UiRenderer(engine);
            long uiTicks = 0;
            Action withUi = () =>
            {
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
                renderer.Render(BenchWindow.Width, BenchWindow.Height);
                long t0 = Stopwatch.GetTimestamp();
                ui.Render(BenchWindow.Width, BenchWindow.Height);
                uiTicks += Stopwatch.GetTimestamp() - t0;
                Raylib_cs.Raylib.EndDrawing();
            };
            // This path never touches uiTicks, so blocks without the interface report 0 ms for it.
            var withoutUi = BenchWindow.Draw(renderer);
            // The lambda given to StartTrip and the frame calls below read this variable at the
            // time of the call, so assigning it switches what is drawn.
            var draw = withUi;
            StartTrip(game, dt => engine.Frame(dt, draw), level);
            var cameras = engine.FindObjectOfType<CameraController>()!;
            // Stopped only after StartTrip, which needs running frames to get through loading and
            // the opening fade; from here every block draws the same place.
            engine.Time.TimeScale = 0f;
            var detail = engine.AdaptiveDetail;
            engine.Display.AdaptiveDetail = true;
            var clock = new Stopwatch();
            // With SKYUI_DUMP set to 1, prints the interface geometry left by the trip's last
            // frames and returns without measuring anything.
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
                            // Steps over whole shapes only; vertices left over at the end of a
                            // primitive are not counted.
                            for (int v = pr.First; v + per <= pr.First + pr.Count; v += per)
                            {
                                var a = g.VertexAt(v); var c = g.VertexAt(v + 2);
                                // In an upright quad, vertices 0 and 2 are opposite corners: (10,
                                // 20) and (110, 50) give 100 × 30 = 3000, which just misses the
                                // line printed for areas above 3000.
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
                ("follow, sky painted before the world", 1, 0, RenderParts.None, SkyFirst, false),
                ("follow, no sky gradient", 1, 0, RenderParts.SkyGradient, 0, false),
                ("follow, no cloud layers", 1, 0, RenderParts.SkyLayers, 0, false),
                ("follow, no interface", 1, 0, RenderParts.None, 0, true),
                ("follow, interface runs as built", 1, 0, RenderParts.None, BuildOrder, false),
                ("driver's", 0, 0, RenderParts.None, 0, false),
                ("driver's, sky painted before the world", 0, 0, RenderParts.None, SkyFirst, false),
                ("driver's, no sky gradient", 0, 0, RenderParts.SkyGradient, 0, false),
                ("driver's, no cloud layers", 0, 0, RenderParts.SkyLayers, 0, false),
                ("last step", 1, AdaptiveDetail.MaxStep, RenderParts.None, 0, false),
                ("last step, no interface", 1, AdaptiveDetail.MaxStep, RenderParts.None, 0, true),
                ("last step, interface runs as built", 1, AdaptiveDetail.MaxStep, RenderParts.None, BuildOrder, false),
                ("last step, sky painted before the world", 1, AdaptiveDetail.MaxStep, RenderParts.None, SkyFirst, false),
                ("last step, no sky gradient", 1, AdaptiveDetail.MaxStep, RenderParts.SkyGradient, 0, false),
                ("last step, no cloud layers", 1, AdaptiveDetail.MaxStep, RenderParts.SkyLayers, 0, false),
            ];
            // One entry is added per round, so index i means the same round in every block's list.
            var ms = new List<double>[blocks.Length];
            var cpu = new List<double>[blocks.Length];
            var uiMs = new List<double>[blocks.Length];
            var runs = new double[blocks.Length];
            for (int b = 0; b < blocks.Length; b++) (ms[b], cpu[b], uiMs[b]) = (new(), new(), new());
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
                    // The Ui field holds two separate bits: BuildOrder is read here for the
                    // interface, SkyFirst two lines down for the scene renderer.
                    ui.RegroupRuns = (uiMode & BuildOrder) == 0;
                    ui.Forget();
                    renderer.SkyAfterWorld = (uiMode & SkyFirst) == 0;
                    draw = noUi ? withoutUi : withUi;
                    // Fifteen frames outside the measurement take up the work that the change of
                    // settings causes.
                    for (int i = 0; i < 15; i++) engine.Frame(1f / 60, draw);
                    // Waits for the GL to complete the frames above, so their drawing does not run
                    // into the first timed one.
                    Gl.Finish();
                    var c0 = Process.GetCurrentProcess().TotalProcessorTime;
                    (uiTicks, long runs0) = (0, ui.Runs);
                    for (int i = 0; i < frames; i++)
                    {
                        clock.Restart();
                        engine.Frame(1f / 60, draw);
                        // Inside the timed span, because otherwise the clock could stop with
                        // drawing still queued.
                        Gl.Finish();
                        times[i] = clock.Elapsed.TotalMilliseconds;
                    }
                    // Sums all threads of the process, so it can exceed the frame's time on the
                    // clock.
                    cpu[b].Add((Process.GetCurrentProcess().TotalProcessorTime - c0).TotalMilliseconds / frames);
                    // At 1,000,000,000 ticks a second, 80,000,000 ticks over 40 frames are 80 ms,
                    // or 2 ms a frame.
                    uiMs[b].Add(uiTicks * 1000.0 / Stopwatch.Frequency / frames);
                    // Overwritten each round, so the report shows the last round's count, not a
                    // median.
                    runs[b] = (double)(ui.Runs - runs0) / frames;
                    Array.Sort(times);
                    // The upper middle for an even count: of 40 sorted times, index 20, the 21st
                    // shortest. Sorting in place does no harm, as the next block refills the whole
                    // array.
                    ms[b].Add(times[frames / 2]);
                }
            (renderer.Skip, ui.RegroupRuns, detail.Pinned, renderer.SkyAfterWorld) = (RenderParts.None, true, null, true);
            Raylib_cs.Raylib.CloseWindow();
            Console.WriteLine($"views skyui: quality {level} ({QualitySettings.Levels[level].Name}), {rounds} rounds of {frames} frames a block, interleaved; load {LoadAverage()}");
            for (int b = 0; b < blocks.Length; b++)
            {
                // Finds the first block with this view and step, so the plain block must stay
                // ahead of its variants in the table.
                int baseOf = Array.FindIndex(blocks, x => x.Mode == blocks[b].Mode && x.Step == blocks[b].Step);
                // Order gives a sorted copy; ms[b] itself must keep its round order for the
                // pairing below.
                var m = ms[b].Order().ToArray();
                var c = cpu[b].Order().ToArray();
                var share = new double[rounds];
                var cshare = new double[rounds];
                // Pairs blocks of the same round, so a slow round weighs on both: 8 ms against a
                // plain 10 ms gives 0.2, a saving of 20 %. A block slower than the plain one comes
                // out negative.
                for (int i = 0; i < rounds; i++) (share[i], cshare[i]) = (1 - ms[b][i] / ms[baseOf][i], 1 - cpu[b][i] / cpu[baseOf][i]);
                Array.Sort(share);
                Array.Sort(cshare);
                var u = uiMs[b].Order().ToArray();
                Console.WriteLine($"  {blocks[b].Name,-40} min {m[0],6:0.00} ms  median {m[rounds / 2],6:0.00} ms  cpu {c[rounds / 2],6:0.0} ms  interface {u[rounds / 2],5:0.00} ms in {runs[b],3:0} runs" +
                    (b == baseOf ? "" : $"  saves {share[rounds / 2],5:P0} of the frame, {cshare[rounds / 2],5:P0} of processor time"));
            }
            return 0;
        }
        finally
        {
            // A folder that is missing or still in use raises an IOException, which is dropped so
            // that it hides neither the result nor an earlier exception.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
