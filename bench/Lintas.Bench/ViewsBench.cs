using System.Diagnostics;
using Lintas.Cameras;
using Lintas.Desktop;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;

namespace Lintas.Bench;

/// <summary>
/// The driving scene on full tiles at one quality level (2 unless given), the train at speed,
/// drawn at 1280×720: blocks of frames interleaved over several rounds in one run, so a slow spell
/// of the shared machine falls on every block alike; the train stands still meanwhile, so each block draws the same place. Per block: the follow view, the follow view
/// without the minimap, the driver's view, the driver's view without mirrors and minimap, the follow view without sun shadows, without the interface and with the interface rebuilt every frame, the follow and driver's views
/// with their pictures drawn every frame in full and the follow view with the nine-tap shadow filter
/// (as they were before they were made lighter), and a bare
/// raylib program drawing the same lit triangle count as each view in the fewest calls. Prints min
/// and median ms per block, fps, each extra view's share of the frame and the ratio to the bare
/// program, ratios and shares taken within each round, and the same in processor time of the
/// whole process (software GL threads included), which a machine busy with other work inflates far
/// less than the clock, and of the main thread alone (near the frame time when the main thread is
/// what holds the frame back, far under it when the software GL's drawing threads are); and where
/// the follow and driver's views' triangles go (terrain, vegetation, the sun's depth map). With "bytes" first: managed bytes a frame
/// driving for a minute of game time, drawn and headless, and the types that took them. With
/// "adaptive" first: the follow view with adaptive detail off and on while another process loads
/// all cores but two. With "quick" first: only the follow and driver's views with and without their pictures, each also with the
/// sun's depth map drawn whole every frame instead of from the still casters' map, and the bare program.
/// With "driving" first: the follow view driving on, with the still shadow map and without it, frame by frame.
/// With "parts" first: as quick, and the follow and driver's views with one part left out at a time (sky gradient, cloud
/// layers, ground, vegetation, things, overlays, transparent, sun shadows, interface; far things with all their triangles),
/// each part's share of the frame and of processor time, and the bare program with the follow's triangles in as many calls.
/// With "skyui" first: the follow and driver's views and adaptive detail's last step with the sky painted before the world,
/// without the gradient, clouds or interface, and with the interface's runs in build order.
/// With "vertices" first: see <see cref="Vertices"/>. "unwelded" anywhere: every mesh uploaded with its vertices as built.
/// Needs a display: xvfb-run -a -s "-screen 0 1280x720x24". Arguments: [bytes|adaptive|quick|parts|driving|skyui|vertices] [rounds (5)] [frames a block (60)] [level (2)].
/// </summary>
internal static partial class ViewsBench
{
    public static int Run(string[] args)
    {
        if (!BenchWindow.HasDisplay("views")) return 2;
        if (args.Length > 0 && args[0] == "steps") return Steps(args[1..]);
        if (args.Length > 0 && args[0] == "burn") return Burn(args);
        if (args.Length > 0 && args[0] == "ground") return Ground(args[1..]);
        if (args.Length > 0 && args[0] == "skyui") return SkyUi(args[1..]);
        if (args.Length > 0 && args[0] == "vertices") return Vertices(args[1..]);
        // "unwelded" anywhere: meshes uploaded with every vertex as built, to measure what sharing them saves.
        if (Array.IndexOf(args, "unwelded") >= 0) GpuMeshes.WeldVertices = false;
        args = Array.FindAll(args, a => a != "unwelded");
        bool bytesOnly = args.Length > 0 && args[0] == "bytes";
        bool adaptive = args.Length > 0 && args[0] == "adaptive";
        bool quick = args.Length > 0 && args[0] == "quick";
        bool parts = args.Length > 0 && args[0] == "parts";
        bool driving = args.Length > 0 && args[0] == "driving";
        if (bytesOnly || adaptive || quick || parts || driving) args = args[1..];
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 5;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) && f > 0 ? f : 60;
        int level = args.Length > 2 && int.TryParse(args[2], out int q) ? q : 2;
        string dir = Path.Combine(Path.GetTempPath(), "lintas-views-bench-" + Environment.ProcessId);
        try
        {
            return driving ? Driving(dir, rounds, frames, level) : bytesOnly ? Bytes(dir, level) : adaptive ? Adaptive(dir, rounds, level) : Measure(dir, rounds, frames, level, quick || parts, parts);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    sealed class Block(string name)
    {
        public readonly string Name = name;
        public readonly List<double> Ms = new();
        /// <summary>Processor time of the whole process a frame (every thread, the software GL's included): what a busy machine does not inflate.</summary>
        public readonly List<double> CpuMs = new();
        /// <summary>Processor time of the main thread alone a frame: near the frame time when it is what holds the frame back.</summary>
        public readonly List<double> MainMs = new();
        public long Triangles, Terrain, Vegetation, Shadow, ShadowTerrain, ShadowTrees;
        /// <summary>Vertex shader runs in the block's last frame, every pass and picture included (0 where the GL cannot tell).</summary>
        public long Shaded;
        public int Calls;
        public double InterfaceBuilds;
        public readonly List<double> InterfaceMs = new();
        public double InterfaceMedian { get { var s = InterfaceMs.Order().ToArray(); return s.Length == 0 ? 0 : s[s.Length / 2]; } }
        public double Min => Ms.Min();
        public double Median { get { var s = Ms.Order().ToArray(); return s[s.Length / 2]; } }
        public double CpuMedian { get { var s = CpuMs.Order().ToArray(); return s[s.Length / 2]; } }
        public double MainMedian { get { var s = MainMs.Order().ToArray(); return s[s.Length / 2]; } }
    }

    static int Measure(string dir, int rounds, int frames, int level, bool quick, bool parts = false, bool ground = false, string? only = null)
    {
        using var game = LintasGame.CreateHeadless(Path.Combine(dir, "drawn"), new GameOptions { Ads = "offline" });
        BenchWindow.Open("Lintas views bench", multisample: QualitySettings.Levels[level].AntiAliasing > 0);
        var engine = game.Engine;
        using var renderer = new SceneRenderer(engine);
        using var ui = new UiRenderer(engine);
        // As BenchWindow.Draw, with the interface's own call timed.
        long interfaceTicks = 0;
        Action draw = () =>
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            renderer.Render(BenchWindow.Width, BenchWindow.Height);
            long t = Stopwatch.GetTimestamp();
            ui.Render(BenchWindow.Width, BenchWindow.Height);
            interfaceTicks += Stopwatch.GetTimestamp() - t;
            Raylib_cs.Raylib.EndDrawing();
        };
        StartTrip(game, dt => engine.Frame(dt, draw), level);
        var cameras = engine.FindObjectOfType<CameraController>()!;
        // The train held where it is while the views are compared, so every block draws the same place.
        engine.Time.TimeScale = 0f;

        var follow = new Block("follow");
        var followBare = new Block("follow, no minimap");
        var driver = new Block("driver's view");
        var driverBare = new Block("driver's view, no mirrors or minimap");
        var followDark = new Block("follow, no sun shadows");
        var followPlain = new Block("follow, no interface drawn");
        var followUiRebuilt = new Block("follow, interface rebuilt every frame");
        var followOldPictures = new Block("follow, minimap every frame in full");
        var driverOldPictures = new Block("driver's view, pictures every frame in full");
        var followSoft = new Block("follow, nine-tap shadow filter");
        var followWholeShadows = new Block("follow, depth map drawn whole each frame");
        var driverWholeShadows = new Block("driver's, depth map drawn whole each frame");
        var rawFollow = new Block("bare program, follow's triangles");
        var rawDriver = new Block("bare program, driver's triangles");
        var rawFollowCalls = new Block("bare program, follow's triangles and calls");
        RawReference? rawFC = null;
        RawReference? rawF = null, rawD = null;
        // With "parts": the follow and driver's views with one part of the picture left out at a time.
        (Block Block, int Mode, RenderParts Skip, bool Dark, bool Plain)[] partBlocks = parts
            ?
            [
                (new Block("follow, no sky gradient"), 1, RenderParts.SkyGradient, false, false),
                (new Block("follow, no cloud layers"), 1, RenderParts.SkyLayers, false, false),
                (new Block("follow, no ground"), 1, RenderParts.Ground, false, false),
                (new Block("follow, no vegetation"), 1, RenderParts.Vegetation, false, false),
                (new Block("follow, no things"), 1, RenderParts.Things, false, false),
                (new Block("follow, no overlays"), 1, RenderParts.Overlays, false, false),
                (new Block("follow, no transparent"), 1, RenderParts.Transparent, false, false),
                (new Block("follow, no sun shadows"), 1, RenderParts.None, true, false),
                (new Block("follow, no interface"), 1, RenderParts.None, false, true),
                (new Block("follow, whole meshes far off"), 1, WholeMeshes, false, false),
                (new Block("driver's, whole meshes far off"), 0, WholeMeshes, false, false),
                (new Block("driver's, no ground"), 0, RenderParts.Ground, false, false),
                (new Block("driver's, no vegetation"), 0, RenderParts.Vegetation, false, false),
                (new Block("driver's, no things"), 0, RenderParts.Things, false, false),
                (new Block("driver's, no sun shadows"), 0, RenderParts.None, true, false),
            ]
            : ground
            ?
            [
                (new Block("follow, trees whole far off"), 1, WholeTrees, false, false),
                (new Block("driver's, trees whole far off"), 0, WholeTrees, false, false),
                (new Block("follow, ground in table order"), 1, GroundInOrder, false, false),
                (new Block("driver's, ground in table order"), 0, GroundInOrder, false, false),
                (new Block("follow, no sky gradient"), 1, RenderParts.SkyGradient, false, false),
                (new Block("follow, no cloud layers"), 1, RenderParts.SkyLayers, false, false),
                (new Block("follow, no ground"), 1, RenderParts.Ground, false, false),
                (new Block("follow, no vegetation"), 1, RenderParts.Vegetation, false, false),
                (new Block("driver's, no ground"), 0, RenderParts.Ground, false, false),
                (new Block("driver's, no vegetation"), 0, RenderParts.Vegetation, false, false),
            ]
            : [];
        if (only is not null) partBlocks = Array.FindAll(partBlocks, p => p.Block.Name.Contains(only, StringComparison.Ordinal));
        // With "ground": each block beside one of the same view drawn as it is now, the two in turn first,
        // so a drift over the round does not count as what the part costs.
        var pairs = Array.ConvertAll(partBlocks, p => new Block(p.Block.Name + " (beside it, as now)"));
        var pairOf = new Dictionary<Block, Block>();
        for (int i = 0; i < partBlocks.Length; i++) pairOf[partBlocks[i].Block] = pairs[i];
        var noInterface = BenchWindow.Draw(renderer);
        var drawNow = draw;
        Action? rawFollowDraw = null, rawDriverDraw = null;

        void Scene(Block b, int mode, bool extras)
        {
            cameras.mode = mode;
            engine.Frame(1f / 60, draw);
            SetExtras(engine, extras);
            for (int i = 0; i < 20; i++) engine.Frame(1f / 60, drawNow);
            long triangles = 0, calls = 0, terrain = 0, vegetation = 0, shadow = 0, shadowTerrain = 0, shadowTrees = 0;
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            double main = MainThreadMs();
            int builds = ui.Builds;
            interfaceTicks = 0;
            var (ms, _) = FrameMeter.Measure(() =>
            {
                engine.Frame(1f / 60, drawNow);
                triangles += renderer.Stats.Triangles;
                calls += renderer.Stats.DrawCalls;
                terrain += renderer.Stats.TerrainTriangles;
                vegetation += renderer.Stats.VegetationTriangles;
                shadow += renderer.Stats.ShadowTriangles;
                shadowTerrain += renderer.Stats.ShadowTerrainTriangles;
                shadowTrees += renderer.Stats.ShadowTreeTriangles;
            }, frames);
            ShadedVertices.Begin();
            engine.Frame(1f / 60, drawNow);
            b.Shaded = ShadedVertices.End();
            b.InterfaceBuilds = (double)(ui.Builds - builds) / frames;
            b.InterfaceMs.Add(interfaceTicks * 1000.0 / Stopwatch.Frequency / frames);
            b.ShadowTerrain = shadowTerrain / frames;
            b.ShadowTrees = shadowTrees / frames;
            b.Terrain = terrain / frames;
            b.Vegetation = vegetation / frames;
            b.Shadow = shadow / frames;
            b.Ms.Add(ms);
            b.MainMs.Add((MainThreadMs() - main) / frames);
            b.CpuMs.Add((Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames);
            // Pictures are not redrawn every frame: the average frame's share.
            b.Triangles = triangles / frames;
            b.Calls = (int)(calls / frames);
        }

        static void Raw(Block b, Action d, RawReference raw, int frames)
        {
            for (int i = 0; i < 10; i++) d();
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            double main = MainThreadMs();
            b.Ms.Add(FrameMeter.Measure(d, frames).Ms);
            b.MainMs.Add((MainThreadMs() - main) / frames);
            b.CpuMs.Add((Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames);
            b.Triangles = raw.Triangles;
            b.Calls = raw.Calls;
        }

        for (int round = 0; round < rounds; round++)
        {
            Scene(follow, 1, true);
            Scene(followBare, 1, false);
            Scene(driver, 0, true);
            Scene(driverBare, 0, false);
            ui.KeepGeometry = false;
            Scene(followUiRebuilt, 1, true);
            ui.KeepGeometry = true;
            renderer.StillShadowMap = false;
            Scene(followWholeShadows, 1, true);
            Scene(driverWholeShadows, 0, true);
            renderer.StillShadowMap = true;
            foreach (var (pb, mode, skip, dark, plain) in partBlocks)
            {
                var pair = pairOf[pb];
                bool pairFirst = round % 2 == 0;
                if (ground && pairFirst) Scene(pair, mode, true);
                renderer.Skip = skip & ~(WholeMeshes | WholeTrees | GroundInOrder);
                renderer.FarForms = (skip & WholeMeshes) == 0;
                renderer.FarTrees = (skip & WholeTrees) == 0;
                renderer.NearGroundFirst = (skip & GroundInOrder) == 0;
                renderer.ShadowsEnabled = !dark;
                if (plain) drawNow = noInterface;
                Scene(pb, mode, true);
                renderer.Skip = RenderParts.None;
                renderer.FarForms = true;
                renderer.FarTrees = true;
                renderer.NearGroundFirst = true;
                renderer.ShadowsEnabled = true;
                drawNow = draw;
                if (ground && !pairFirst) Scene(pair, mode, true);
            }
            if (quick) goto bare;
            renderer.ShadowsEnabled = false;
            Scene(followDark, 1, true);
            renderer.ShadowsEnabled = true;
            // As the pictures and shadows were drawn before they were made lighter.
            renderer.PictureRate = 0f;
            renderer.FullPictures = true;
            Scene(followOldPictures, 1, true);
            Scene(driverOldPictures, 0, true);
            renderer.PictureRate = 15f;
            renderer.FullPictures = false;
            renderer.SoftShadowFilter = true;
            Scene(followSoft, 1, true);
            renderer.SoftShadowFilter = null;
            drawNow = noInterface;
            Scene(followPlain, 1, true);
            drawNow = draw;
        bare:
            // This round's triangle counts: the train has moved on since the last.
            rawF?.Dispose();
            rawD?.Dispose();
            rawF = new RawReference(follow.Triangles);
            rawD = new RawReference(driver.Triangles);
            rawFollowDraw = rawF.Draw;
            rawDriverDraw = rawD.Draw;
            Raw(rawFollow, rawFollowDraw, rawF, frames);
            Raw(rawDriver, rawDriverDraw, rawD, frames);
            if (parts)
            {
                rawFC?.Dispose();
                rawFC = new RawReference(follow.Triangles, follow.Calls);
                Raw(rawFollowCalls, rawFC.Draw, rawFC, frames);
            }
        }
        SetExtras(engine, true);
        engine.Time.TimeScale = 1f;

        Console.WriteLine($"views: driving scene at 1280x720, quality {level} ({QualitySettings.Levels[level].Name}), {rounds} rounds of {frames} frames a block, interleaved; the train stands still");
        Console.WriteLine($"  machine load (1, 5, 15 minutes) at the end: {LoadAverage()} on {Environment.ProcessorCount} cores");
        foreach (var b in new[] { follow, followWholeShadows, followBare, driver, driverWholeShadows, driverBare, followDark, followPlain, followUiRebuilt, followOldPictures, driverOldPictures, followSoft, rawFollow, rawDriver, rawFollowCalls })
            if (b.Ms.Count > 0)
            Console.WriteLine($"  {b.Name,-40} min {b.Min,6:0.00} ms  median {b.Median,6:0.00} ms  {1000.0 / b.Median,5:0.0} fps  cpu {b.CpuMedian,6:0.0} ms  main thread {b.MainMedian,5:0.0} ms  {b.Triangles,7} lit triangles in {b.Calls} calls{(b.Shaded > 0 ? $", {b.Shaded} vertices shaded" : "")}");
        foreach (var (pb, mode, _, _, _) in partBlocks)
            Console.WriteLine($"  {pb.Name,-40} min {pb.Min,6:0.00} ms  median {pb.Median,6:0.00} ms  cpu {pb.CpuMedian,6:0.0} ms  main thread {pb.MainMedian,5:0.0} ms  share of the frame {ShareMedian(mode == 1 ? follow : driver, pb),4:0} %, of processor time {100 * (1 - pb.CpuMedian / (mode == 1 ? follow : driver).CpuMedian),4:0} %");
        if (ground)
        {
            Console.WriteLine("  each against the same view drawn as now beside it in the round (median over rounds; above 1: dearer than now):");
            for (int pi = 0; pi < partBlocks.Length; pi++)
            {
                var (pb, pa) = (partBlocks[pi].Block, pairs[pi]);
                double Med(List<double> a, List<double> b) { var r = new double[Math.Min(a.Count, b.Count)]; for (int i = 0; i < r.Length; i++) r[i] = a[i] / b[i]; Array.Sort(r); return r[r.Length / 2]; }
                Console.WriteLine($"    {pb.Name,-40} frame {Med(pb.Ms, pa.Ms),5:0.00}x  processor {Med(pb.CpuMs, pa.CpuMs),5:0.00}x  main thread {Med(pb.MainMs, pa.MainMs),5:0.00}x  ({pb.MainMedian:0.0} against {pa.MainMedian:0.0} ms; {pb.Triangles} against {pa.Triangles} lit triangles)");
            }
        }
        foreach (var b in new[] { follow, driver })
            Console.WriteLine($"  {b.Name}: of its lit triangles {b.Terrain} terrain and {b.Vegetation} vegetation; {b.Shadow} triangles into the sun's depth map ({b.ShadowTerrain} terrain, {b.ShadowTrees} trees)");
        Console.WriteLine($"  interface's own call a frame (median): follow {follow.InterfaceMedian:0.000} ms, driver's view {driver.InterfaceMedian:0.000} ms, follow rebuilt every frame {followUiRebuilt.InterfaceMedian:0.000} ms");
        Interface("follow, kept / rebuilt every frame", follow, followUiRebuilt);
        Console.WriteLine($"  interface canvases built a frame: follow {follow.InterfaceBuilds:0.00}, driver's view {driver.InterfaceBuilds:0.00}, follow rebuilt every frame {followUiRebuilt.InterfaceBuilds:0.00}");
        Console.WriteLine("  ratios and shares within each round (min, median over rounds):");
        Ratio("follow / bare program", follow, rawFollow, "goal: at most 1.50x");
        CpuRatio("follow / bare program, processor time", follow, rawFollow);
        CpuRatio("driver's view / bare program, processor time", driver, rawDriver);
        Ratio("driver's view / bare program", driver, rawDriver, "goal: at most 1.50x");
        Share("minimap's share of the follow frame", follow, followBare, "");
        Share("mirrors and minimap's share of the driver's frame", driver, driverBare, "goal: under 15 %");
        Share("the still shadow map saves of the follow frame", followWholeShadows, follow, "");
        Share("the still shadow map saves of the driver's frame", driverWholeShadows, driver, "");
        CpuShare("saved by the still shadow map, follow", followWholeShadows, follow);
        CpuShare("saved by the still shadow map, driver's view", driverWholeShadows, driver);
        if (quick) goto done;
        Share("sun shadows' share of the follow frame", follow, followDark, "");
        Share("the interface's share of the follow frame", follow, followPlain, "");
        Share("the interface rebuilt every frame: its share", followUiRebuilt, followPlain, "");
        Share("kept interface geometry saves of the follow frame", followUiRebuilt, follow, "");
        Share("lighter minimap saves of the follow frame", followOldPictures, follow, "");
        Share("lighter pictures save of the driver's frame", driverOldPictures, driver, "");
        Share("one shadow tap saves of the follow frame", followSoft, follow, "");
        Console.WriteLine("  processor time a frame (median) and its shares:");
        CpuShare("minimap, follow", follow, followBare);
        CpuShare("mirrors and minimap, driver's view", driver, driverBare);
        CpuShare("sun shadows, follow", follow, followDark);
        CpuShare("interface, follow", follow, followPlain);
        CpuShare("interface rebuilt every frame, follow", followUiRebuilt, followPlain);
        CpuShare("saved by kept interface geometry, follow", followUiRebuilt, follow);
        CpuShare("saved by the lighter minimap, follow", followOldPictures, follow);
        CpuShare("saved by the lighter pictures, driver's view", driverOldPictures, driver);
        CpuShare("saved by one shadow tap, follow", followSoft, follow);
    done:
        Console.WriteLine($"  fps goal 60: follow {(1000.0 / follow.Median >= 60 ? "met" : "not met")}, driver's view {(1000.0 / driver.Median >= 60 ? "met" : "not met")}");
        rawF?.Dispose();
        rawD?.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// The follow view with the train driving on at speed, blocks with the still casters' shadow map
    /// and with the depth map drawn whole each frame taking turns: each frame's time (the train is in a
    /// new place every block, so rounds even the places out), median, 95th percentile and longest, and
    /// how often the still map was drawn again.
    /// </summary>
    /// <summary>Whether the last frame drew some of the still shadow map again (a slice of it or the whole).</summary>
    static bool StillWork(SceneRenderer renderer) => renderer.Stats.ShadowStillSlices > 0;

    static int Driving(string dir, int rounds, int frames, int level)
    {
        using var game = LintasGame.CreateHeadless(Path.Combine(dir, "driving"), new GameOptions { Ads = "offline" });
        BenchWindow.Open("Lintas views bench", multisample: QualitySettings.Levels[level].AntiAliasing > 0);
        var engine = game.Engine;
        using var renderer = new SceneRenderer(engine);
        using var ui = new UiRenderer(engine);
        var draw = BenchWindow.Draw(renderer, ui);
        StartTrip(game, dt => engine.Frame(dt, draw), level);
        engine.FindObjectOfType<CameraController>()!.mode = 1;
        var train = engine.FindObjectOfType<TrainMover>()!;
        var times = new Dictionary<bool, List<double>> { [true] = new(), [false] = new() };
        var cpu = new Dictionary<bool, double> { [true] = 0, [false] = 0 };
        var pass = new Dictionary<bool, List<double>> { [true] = new(), [false] = new() };
        // With the still map: frames that drew some of it again against those that only copied it, and the depth pass alone in each.
        var drew = new List<double>();
        var copied = new List<double>();
        var drewPass = new List<double>();
        var copiedPass = new List<double>();
        int stillDraws = 0, stillFrames = 0;
        double metres = 0;
        for (int round = 0; round < rounds; round++)
            foreach (bool still in (ReadOnlySpan<bool>)[true, false])
            {
                renderer.StillShadowMap = still;
                for (int i = 0; i < 10; i++) engine.Frame(1f / 60, draw);
                int draws = renderer.StillShadowDraws;
                var start = train.Transform.Position;
                var c0 = Process.GetCurrentProcess().TotalProcessorTime;
                for (int i = 0; i < frames; i++)
                {
                    long t = Stopwatch.GetTimestamp();
                    engine.Frame(1f / 60, draw);
                    double ms = (Stopwatch.GetTimestamp() - t) * 1000.0 / Stopwatch.Frequency;
                    times[still].Add(ms);
                    if (still) (StillWork(renderer) ? drew : copied).Add(ms);
                }
                cpu[still] += (Process.GetCurrentProcess().TotalProcessorTime - c0).TotalMilliseconds;
                // Then a few frames with the depth map's own time taken (the GL finished around it).
                renderer.TimeShadowPass = true;
                for (int i = 0; i < (still ? 120 : 20); i++)
                {
                    engine.Frame(1f / 60, draw);
                    pass[still].Add(renderer.Stats.ShadowPassMs);
                    if (still) (StillWork(renderer) ? drewPass : copiedPass).Add(renderer.Stats.ShadowPassMs);
                }
                renderer.TimeShadowPass = false;
                if (!still) continue;
                stillDraws += renderer.StillShadowDraws - draws;
                stillFrames += frames;
                metres += System.Numerics.Vector3.Distance(start, train.Transform.Position);
            }
        Raylib_cs.Raylib.CloseWindow();
        Console.WriteLine($"views driving: follow view at 1280x720, quality {level} ({QualitySettings.Levels[level].Name}), {rounds} rounds of {frames} frames a block, the train driving on at {train.Speed * 3.6f:0} km/h");
        Console.WriteLine($"  machine load (1, 5, 15 minutes) at the end: {LoadAverage()} on {Environment.ProcessorCount} cores");
        foreach (bool still in (ReadOnlySpan<bool>)[true, false])
        {
            var t = times[still].Order().ToArray();
            var p = pass[still].Order().ToArray();
            Console.WriteLine($"  {(still ? "still shadow map and movers" : "depth map drawn whole each frame"),-36} median {t[t.Length / 2],6:0.00} ms  95th {t[t.Length * 95 / 100],6:0.00} ms  longest {t[^1],6:0.00} ms  mean {t.Average(),6:0.00} ms  cpu {cpu[still] / t.Length,6:0.0} ms a frame");
            Console.WriteLine($"  {"",-36} the depth map alone, to the GL's finish: median {p[p.Length / 2],6:0.00} ms  mean {p.Average(),6:0.00} ms  longest {p[^1],6:0.00} ms");
        }
        static string Line(List<double> l) { var o = l.Order().ToArray(); return o.Length == 0 ? "none" : $"{o.Length,4} frames, median {o[o.Length / 2],6:0.00} ms, longest {o[^1],6:0.00} ms"; }
        Console.WriteLine($"  with the still map, frames that drew some of it: {Line(drew)}; that only copied it: {Line(copied)}");
        Console.WriteLine($"  the depth map alone, frames that drew some of the still map: {Line(drewPass)}; that only copied it: {Line(copiedPass)}");
        Console.WriteLine($"  the still map drawn {stillDraws} times in {stillFrames} frames ({metres:0} m driven in them); movers {renderer.ShadowMovers}");
        return 0;
    }

    /// <summary>A minute of driving (3600 frames at 60 a second), drawn and headless: managed bytes a frame on the main thread, and the types sampled.</summary>
    static int Bytes(string dir, int level)
    {
        using var game = LintasGame.CreateHeadless(Path.Combine(dir, "drawn"), new GameOptions { Ads = "offline" });
        BenchWindow.Open("Lintas views bench", multisample: QualitySettings.Levels[level].AntiAliasing > 0);
        var engine = game.Engine;
        using var renderer = new SceneRenderer(engine);
        using var ui = new UiRenderer(engine);
        var drawScene = BenchWindow.Draw(renderer, ui);
        long drawingBytes = 0;
        Action draw = () =>
        {
            long at = GC.GetAllocatedBytesForCurrentThread();
            drawScene();
            drawingBytes += GC.GetAllocatedBytesForCurrentThread() - at;
        };
        StartTrip(game, dt => engine.Frame(dt, draw), level);
        engine.FindObjectOfType<CameraController>()!.mode = 1;
        using var sampler = new AllocationSampler();
        for (int i = 0; i < 60; i++) engine.Frame(1f / 60, draw);
        sampler.Start();
        drawingBytes = 0;
        var (_, drawnBytes) = FrameMeter.Measure(() => engine.Frame(1f / 60, draw), 3600);
        sampler.Stop();
        Console.WriteLine($"  driving a minute drawn (follow view): {drawnBytes:0.0} managed bytes a frame (goal: 0), of them the drawing (scene and interface) {drawingBytes / 3600.0:0.0}");
        PrintTop(sampler);
        Raylib_cs.Raylib.CloseWindow();

        using var headless = LintasGame.CreateHeadless(Path.Combine(dir, "headless"), new GameOptions { Ads = "offline" });
        StartTrip(headless, dt => headless.Engine.Frame(dt), level);
        for (int i = 0; i < 60; i++) headless.Engine.Frame(1f / 60);
        sampler.Start();
        var (_, headlessBytes) = FrameMeter.Measure(() => headless.Engine.Frame(1f / 60), 3600);
        sampler.Stop();
        Console.WriteLine($"  driving a minute headless: {headlessBytes:0.0} managed bytes a frame (goal: 0)");
        PrintTop(sampler);
        return 0;
    }

    /// <summary>The loading process: N threads spinning until its standard input closes.</summary>
    static int Burn(string[] args)
    {
        int n = args.Length > 1 && int.TryParse(args[1], out int t) && t > 0 ? t : 4;
        var stop = new CancellationTokenSource();
        for (int i = 0; i < n; i++)
            new Thread(() => { double x = 1; while (!stop.IsCancellationRequested) x = Math.Sqrt(x + 1.5); }) { IsBackground = true }.Start();
        Console.In.ReadToEnd();
        stop.Cancel();
        return 0;
    }

    /// <summary>Processor milliseconds the calling thread has used, where the system tells them (10 ms ticks); 0 elsewhere.</summary>
    static double MainThreadMs()
    {
        try
        {
            var stat = File.ReadAllText("/proc/thread-self/stat");
            // The fields after the command name's closing parenthesis; user and system time are the 12th and 13th of them.
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(f[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(f[12], System.Globalization.CultureInfo.InvariantCulture)) * 10.0;
        }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }

    /// <summary>The system's load averages, where the system tells them.</summary>
    static string LoadAverage()
    {
        try { return string.Join(", ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    static readonly HashSet<Camera> s_extras = new();

    /// <summary>Cameras that draw into pictures (mirrors, the minimap) on or off; ones met before are remembered while their objects are hidden.</summary>
    static void SetExtras(Engine engine, bool on)
    {
        foreach (var cam in engine.FindObjectsOfType<Camera>())
            if (cam.TargetTexture is not null) s_extras.Add(cam);
        foreach (var cam in s_extras) cam.Enabled = on;
    }

    static void PrintTop(AllocationSampler sampler)
    {
        foreach (var (type, bytes) in sampler.Top(6)) Console.WriteLine($"    sampled: {bytes / 1024.0,8:0} KB of {type}");
    }

    static double[] PerRound(Block a, Block b, Func<double, double, double> f)
    {
        var r = new double[Math.Min(a.Ms.Count, b.Ms.Count)];
        for (int i = 0; i < r.Length; i++) r[i] = f(a.Ms[i], b.Ms[i]);
        Array.Sort(r);
        return r;
    }

    // Not a part of the picture: the bench's own flag for far things drawn with all their triangles.
    const RenderParts WholeMeshes = (RenderParts)(1 << 20);

    // Likewise: trees in their full form at any distance, and the ground's chunks in the order of their table rather than nearest first.
    const RenderParts WholeTrees = (RenderParts)(1 << 22), GroundInOrder = (RenderParts)(1 << 23);

    static double ShareMedian(Block whole, Block without)
    {
        var r = PerRound(whole, without, (x, y) => 100 * (1 - y / x));
        return r[r.Length / 2];
    }

    static void Ratio(string name, Block a, Block b, string goal)
    {
        var r = PerRound(a, b, (x, y) => x / y);
        Console.WriteLine($"    {name,-52} min {r[0]:0.00}x  median {r[r.Length / 2]:0.00}x  {goal}");
    }

    static void CpuShare(string name, Block with, Block without) =>
        Console.WriteLine($"    {name,-52} {(with.CpuMedian - without.CpuMedian) / with.CpuMedian,4:P0}");

    static void Interface(string name, Block a, Block b)
    {
        var r = new double[Math.Min(a.InterfaceMs.Count, b.InterfaceMs.Count)];
        for (int i = 0; i < r.Length; i++) r[i] = a.InterfaceMs[i] / b.InterfaceMs[i];
        Array.Sort(r);
        Console.WriteLine($"    interface's call, {name,-40} min {r[0]:0.00}x  median {r[r.Length / 2]:0.00}x");
    }

    static void CpuRatio(string name, Block a, Block b)
    {
        var r = new double[Math.Min(a.CpuMs.Count, b.CpuMs.Count)];
        for (int i = 0; i < r.Length; i++) r[i] = a.CpuMs[i] / b.CpuMs[i];
        Array.Sort(r);
        Console.WriteLine($"    {name,-52} min {r[0]:0.00}x  median {r[r.Length / 2]:0.00}x");
    }

    static void Share(string name, Block with, Block without, string goal)
    {
        var r = PerRound(with, without, (x, y) => (x - y) / x);
        Console.WriteLine($"    {name,-52} min {r[0],4:P0}  median {r[r.Length / 2],4:P0}  {goal}");
    }

    static void StartTrip(LintasGame game, Action<float> frame, int level)
    {
        game.Store.SetString("Origin", "Satu");
        game.Store.SetString("Destination", "Delapan");
        game.Store.SetInt("WagonID", 1);
        game.LoadScene("Play");
        var gm = game.FindWithTag("GameController")!.GetComponent<GameManager>()!;
        for (int i = 0; i < 3000 && gm.CanvasLoading!.ActiveSelf; i++) { if (game.Engine.Scenes.IsLoading) Thread.Sleep(1); frame(1f / 60); }
        game.Engine.Quality.Level = level;
        for (int i = 0; i < 60; i++) frame(1f / 60);
        // Until the trip's opening fade has cleared: frozen halfway by a stopped clock, it would lay a
        // dark full-window layer over every measured frame that no player sees after the first seconds.
        for (int i = 0; i < 600 && gm.screenFade is { Color.A: > 0 }; i++) frame(1f / 60);
        var controls = game.Engine.FindObjectOfType<TrainCanvas>()!;
        controls.accelerationSlider!.Value = 1f;
        controls.currentSpeed = controls.maxSpeed;
    }
}
