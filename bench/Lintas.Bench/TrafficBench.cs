/*
 * Measures what road traffic adds to a frame in time, allocated bytes and draw calls. The first
 * argument picks one of three paths, all built on Trip: its constructor loads a scene and brings
 * it to the state to be measured, and its Frame delegate advances it by one step. The headless
 * paths hand that delegate to FrameMeter with one game alive at a time, while Window keeps two
 * trips alive and times them with its own stopwatch. Where two densities are compared, None comes
 * first and High second, and the difference lines rely on that order.
 */
using Lintas.Desktop;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;
using Lintas.Traffic.VORK;
using static Raylib_cs.Raylib;

namespace Lintas.Bench;

/// <summary>
/// Road traffic on high density against none. Headless: ms and bytes per frame with the train
/// driving at full speed across the tiles (the steady state, the pools full, apart), and with the test
/// car standing in a town while the traffic comes and goes around it, where nothing else loads, so
/// the bytes there are the traffic's own. With a display (xvfb-run -a -s "-screen 0 1280x720x24"): the
/// train trip drawn in the follow view at default quality, adaptive detail off, the two scenes alive
/// side by side and drawn in turn, a block of frames each, so a loaded machine slows both alike; frame
/// time and draw calls a frame, with and without traffic. "probe": the bytes of high traffic standing
/// in town with the traffic's parts switched off one after another, and the bytes of a ray cast.
/// Arguments: [headless|window|probe].
/// </summary>
internal static class TrafficBench
{
    /// <summary>
    /// Measured frames per run: 1800 at 60 a second are 30 simulated seconds. Keep it divisible by
    /// 6 and by Block, since the headless run splits it into six parts of 300 frames, the window
    /// run into 30 turns of 60, and totals are divided by Frames.
    /// </summary>
    const int Frames = 1800;
    const int Block = 60;

    public static int Run(string[] args)
    {
        bool window = args.Length > 0 && args[0] == "window";
        if (window) return Window();
        if (args.Length > 0 && args[0] == "probe") return Probe();
        var trip = new List<(string Density, double Ms, double Bytes, double SteadyMs, double SteadyBytes, double SteadyLibrary, int Cars, string Blocks)>();
        foreach (string density in new[] { "None", "High" })
        {
            using var run = new Trip(density, testCar: false, window: false);
            var pools = run.Game.Engine.FindObjectOfType<RecyclerManager>()!;
            var all = FrameMeter.Measure(run.Frame, Frames, warmUp: 60);
            // Read after the first measurement, so the difference taken below leaves that one out
            // and belongs to the six blocks, whose 6 x 300 frames match the divisor Frames.
            long library = run.Game.Engine.Physics.LibraryBytes;
            // In blocks of five seconds: a block that crosses a tile edge loads the next tile, the rest is the steady state.
            var blocks = new List<double>();
            double steadyMs = 0;
            for (int b = 0; b < 6; b++)
            {
                var m = FrameMeter.Measure(run.Frame, Frames / 6);
                blocks.Add(m.Bytes);
                // The blocks are equally long, so a sixth of each adds up to their plain mean.
                steadyMs += m.Ms / 6;
            }
            trip.Add((density, all.Ms, all.Bytes, steadyMs, blocks.Average(), (run.Game.Engine.Physics.LibraryBytes - library) / (double)Frames, pools.InUse,
                string.Join(" / ", blocks.Select(x => x.ToString("0.0")))));
        }
        foreach (var r in trip)
            Console.WriteLine($"traffic headless: train trip, {r.Density}: {r.Ms:0.000} ms, {r.Bytes:0} bytes a frame over {Frames} frames; then {r.SteadyMs:0.000} ms, {r.SteadyBytes:0.0} bytes ({r.SteadyLibrary:0.0} of them in the physics library), by five-second blocks {r.Blocks} bytes a frame; {r.Cars} cars on the road");
        // Entry 0 is the run without traffic because the density array lists None first; swapping
        // the two would flip the signs and invert the ratio.
        var (off, on) = (trip[0], trip[1]);
        Console.WriteLine($"traffic headless: train trip: high traffic costs {on.Ms - off.Ms:0.000} ms a frame, {on.Ms / off.Ms:0.00}x the frame without; {on.Bytes - off.Bytes:0} bytes a frame more, {on.SteadyBytes - off.SteadyBytes:0} in the steady state");

        var standing = new List<(string Density, double Ms, double Bytes, double Library, int Cars, int Spawns)>();
        foreach (string density in new[] { "None", "High" })
        {
            using var run = new Trip(density, testCar: true, window: false);
            var pools = run.Game.Engine.FindObjectOfType<RecyclerManager>()!;
            // Long enough for every pool to have grown to what the town asks of it.
            for (int i = 0; i < 60 * 40; i++) run.Frame();
            // Uses counts up over a car's life, so the sum is read before and after the
            // measurement. The difference leaves out the spawns of the 2400 warm-up frames, 40
            // simulated seconds.
            int spawnsBefore = Spawns(run.Game);
            long library = run.Game.Engine.Physics.LibraryBytes;
            var m = FrameMeter.Measure(run.Frame, Frames);
            standing.Add((density, m.Ms, m.Bytes, (run.Game.Engine.Physics.LibraryBytes - library) / (double)Frames, pools.InUse, Spawns(run.Game) - spawnsBefore));
        }
        foreach (var r in standing)
            Console.WriteLine($"traffic headless: standing in town, {r.Density}: {r.Ms:0.000} ms, {r.Bytes:0.0} bytes a frame over {Frames} frames ({r.Library:0.0} of them in the physics library); {r.Cars} cars on the road, {r.Spawns} spawns meanwhile");
        Console.WriteLine($"traffic headless: standing in town: high traffic costs {standing[1].Ms - standing[0].Ms:0.000} ms a frame, {standing[1].Bytes - standing[0].Bytes:0} bytes a frame more");
        return 0;
    }

    /// <summary>
    /// Works by subtraction: parts are disabled in turn and stay disabled, so the cost of one part
    /// is the line before it minus its own. If "all" gave 900 bytes and "horns off" 700, the horns
    /// would account for 200.
    /// </summary>
    static int Probe()
    {
        using var run = new Trip("High", testCar: true, window: false);
        for (int i = 0; i < 60 * 40; i++) run.Frame();
        var e = run.Game.Engine;
        void Measure(string what) { var m = FrameMeter.Measure(run.Frame, 600); Console.WriteLine($"probe: {what}: {m.Bytes:0} bytes, {m.Ms:0.000} ms"); }
        Measure("all");
        // Nothing has changed since the line before, so the gap between the two shows how far
        // readings differ by themselves.
        Measure("all again");
        var hits = new RaycastHit[16];
        var cars = e.FindObjectsOfType<Traffic.CarAIController>();
        // The first two cases differ only in the trigger setting, the first and third only in the
        // mask, where 1 << 15 selects layer 15 alone. No frame runs during the casts, so the cars
        // stand still and each repeats its ray 100 times.
        foreach (var (label, mask, q) in new[] { ("default layers, triggers", PhysicsWorld.DefaultRaycastLayers, QueryTriggers.Collide), ("default layers, no triggers", PhysicsWorld.DefaultRaycastLayers, QueryTriggers.Ignore), ("traffic layer only", 1 << 15, QueryTriggers.Collide) })
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            int n = 0;
            foreach (var c in cars)
                for (int k = 0; k < 100; k++) { e.Physics.RaycastNonAlloc(c.fwdVector, c.Transform.Forward, hits, 15f, mask, q); n++; }
            // The division is done in doubles, so a scene without cars, where n is 0, prints a
            // meaningless figure instead of throwing.
            Console.WriteLine($"probe: {n} rays, {label}: {(GC.GetAllocatedBytesForCurrentThread() - b0) / (double)n:0.0} bytes a ray");
        }
        foreach (var (label, lift, down) in new[] { ("high in the air", 60f, false), ("straight down", 0f, true), ("at car height", 0f, false) })
        {
            // Mask, trigger setting, length and buffer stay the same in these three cases; only
            // the start height or direction changes. Printing hits beside bytes shows whether the
            // bytes follow what a ray meets.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            int n = 0, hit = 0;
            foreach (var c in cars)
                for (int k = 0; k < 100; k++) { hit += e.Physics.RaycastNonAlloc(c.fwdVector + new System.Numerics.Vector3(0, lift, 0), down ? -System.Numerics.Vector3.UnitY : c.Transform.Forward, hits, 15f, PhysicsWorld.DefaultRaycastLayers, QueryTriggers.Collide); n++; }
            Console.WriteLine($"probe: {n} rays {label}: {(GC.GetAllocatedBytesForCurrentThread() - b0) / (double)n:0.0} bytes a ray, {hit / (double)n:0.00} hits a ray");
        }

        foreach (var h in e.FindObjectsOfType<Traffic.hornSensor>()) h.Enabled = false;
        Measure("horns off");
        foreach (var h in e.FindObjectsOfType<Traffic.TrafficManager>()) h.Enabled = false;
        Measure("spawners off too");
        foreach (var h in e.FindObjectsOfType<Traffic.TrafficCar>()) h.Enabled = false;
        Measure("traffic car looks off too");
        foreach (var h in e.FindObjectsOfType<Traffic.CarAIController>()) h.Enabled = false;
        Measure("drivers off too");
        foreach (var h in e.FindObjectsOfType<VehicleController>()) h.Enabled = false;
        Measure("vehicle controllers off too");
        return 0;
    }

    static int Spawns(LintasGame game)
    {
        int n = 0;
        foreach (var car in game.Engine.FindObjectsOfType<Traffic.TrafficCar>()) n += car.Uses;
        return n;
    }

    static int Window()
    {
        if (!BenchWindow.HasDisplay("traffic window")) return 2;
        BenchWindow.Open("Lintas traffic bench", multisample: false);
        var runs = new[] { new Trip("None", testCar: false, window: true), new Trip("High", testCar: false, window: true) };
        try
        {
            var ms = new double[2];
            var calls = new long[2];
            var instanced = new long[2];
            var sw = new System.Diagnostics.Stopwatch();
            // Each pass gives both scenes one block, so done advances once per pair: 1800 / 60 =
            // 30 passes, and 1800 frames for each scene.
            for (int done = 0; done < Frames; done += Block)
                for (int k = 0; k < 2; k++)
                {
                    var run = runs[k];
                    sw.Restart();
                    for (int i = 0; i < Block; i++)
                    {
                        run.Frame();
                        calls[k] += run.Renderer!.Stats.DrawCalls;
                        instanced[k] += run.Renderer.Stats.InstancedCalls;
                    }
                    ms[k] += sw.Elapsed.TotalMilliseconds;
                }
            int cars = runs[1].Game.Engine.FindObjectOfType<RecyclerManager>()!.InUse;
            for (int k = 0; k < 2; k++)
                Console.WriteLine($"traffic window: train trip, {runs[k].Density}: {ms[k] / Frames:0.000} ms a frame over {Frames} frames drawn in turn, {calls[k] / (double)Frames:0.0} draw calls a frame ({instanced[k] / (double)Frames:0.0} of them instanced)"
                    + (k == 1 ? $"; {cars} cars on the road at the end" : ""));
            Console.WriteLine($"traffic window: high traffic costs {(ms[1] - ms[0]) / Frames:0.000} ms a frame, {ms[1] / ms[0]:0.00}x the frame without (goal: at most 1.25x); {(calls[1] - calls[0]) / (double)Frames:0.0} draw calls more");
        }
        finally
        {
            // The trips go before the window, since closing it ends the graphics context their
            // renderers were created in.
            foreach (var r in runs) r.Dispose();
            CloseWindow();
        }
        return 0;
    }

    /// <summary>One driving scene at a density, loaded and under way.</summary>
    sealed class Trip : IDisposable
    {
        /// <summary>
        /// The GUID gives each trip a folder of its own, needed because the window run has two
        /// games open at once.
        /// </summary>
        readonly string _dir = Path.Combine(Path.GetTempPath(), "lintas-trafficbench-" + Guid.NewGuid().ToString("N"));
        readonly UiRenderer? _ui;
        public readonly LintasGame Game;
        public readonly SceneRenderer? Renderer;
        public readonly string Density;
        /// <summary>
        /// Advances the game by a fixed 1/60 second however long the frame really took, so equal
        /// frame counts simulate equal time. With a window it draws as well.
        /// </summary>
        public readonly Action Frame;

        /// <summary>
        /// The settings are stored before LoadScene so that the scene starts with them, and Frame
        /// is assigned before the loading loop that calls it.
        /// </summary>
        public Trip(string density, bool testCar, bool window)
        {
            Density = density;
            Game = LintasGame.CreateHeadless(_dir, new GameOptions { Ads = "offline", LowResolutionTerrain = true, TestCarCity = testCar ? 1 : null });
            Game.Store.SetString(StoreKeys.Traffic, density);
            var engine = Game.Engine;
            if (window)
            {
                Renderer = new SceneRenderer(engine);
                _ui = new UiRenderer(engine);
                var draw = BenchWindow.Draw(Renderer, _ui);
                Frame = () => engine.Frame(1f / 60, draw);
            }
            else Frame = () => engine.Frame(1f / 60);
            Game.Store.SetString("Origin", "Satu");
            Game.Store.SetString("Destination", testCar ? "Dua" : "Delapan");
            Game.Store.SetInt("WagonID", 1);
            Game.LoadScene("Play");
            var gm = Game.FindWithTag("GameController")!.GetComponent<GameManager>()!;
            // Stops when the loading canvas is hidden, or after 3000 frames, and then goes on
            // either way. The sleep gives the load real time, as fast headless frames could
            // otherwise use up the limit first.
            for (int i = 0; i < 3000 && gm.CanvasLoading!.ActiveSelf; i++) { if (engine.Scenes.IsLoading) Thread.Sleep(1); Frame(); }
            // Both scenes draw the same world: no trimming after one of them ran slow.
            engine.Display.AdaptiveDetail = false;
            for (int i = 0; i < 60; i++) Frame();
            if (testCar) return;
            var controls = engine.FindObjectOfType<TrainCanvas>()!;
            // The speed is written along with the slider, so that measuring starts at full speed
            // instead of during a run-up.
            controls.accelerationSlider!.Value = 1f;
            controls.currentSpeed = controls.maxSpeed;
        }

        public void Dispose()
        {
            // The renderers were built on the game's engine and go before it; the folder goes
            // last, and one that was never created is no error.
            Renderer?.Dispose();
            _ui?.Dispose();
            Game.Dispose();
            try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
        }
    }
}
