using System.Numerics;
using Lintas.Ambient;
using Lintas.Cameras;
using Lintas.Desktop;
using Lintas.Drive;
using Lintas.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Bench;

/// <summary>
/// The walkers, cyclists and animals in a busy town: the train stands at the origin station with
/// the town's rounds and the square awake around it. Headless: ms and bytes per frame with them
/// against the same town with every tile's ambient life switched off, alternating rounds in one
/// run. With a display and "window": the same drawn at 1280×720 with the draw calls they add.
/// "shots DIR" also writes pictures of the square, a cyclist on the road and the farm by day;
/// "parts" first prints the frame with each kind of the figures' components switched off in turn.
/// </summary>
internal static class AmbientBench
{
    const int Frames = 400, Rounds = 15;

    public static int Run(string[] args)
    {
        bool window = args.Contains("window") || args.Contains("shots");
        int shotsAt = Array.IndexOf(args, "shots");
        string? shots = shotsAt >= 0 && shotsAt + 1 < args.Length ? args[shotsAt + 1] : null;
        if (window && !BenchWindow.HasDisplay("ambient")) return 2;
        string dir = Path.Combine(Path.GetTempPath(), "lintas-ambientbench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var game = LintasGame.CreateHeadless(dir, new GameOptions { Ads = "offline", LowResolutionTerrain = true, TimeOfDay = 0.45f });
            if (window) BenchWindow.Open("Lintas ambient bench", multisample: false);
            game.Store.SetString("Origin", "Satu");
            game.Store.SetString("Destination", "Dua");
            game.LoadScene("Play");
            var gm = game.FindWithTag("GameController")!.GetComponent<GameManager>()!;
            var engine = game.Engine;
            for (int i = 0; i < 3000 && gm.CanvasLoading!.ActiveSelf; i++) { if (engine.Scenes.IsLoading) Thread.Sleep(1); engine.Frame(1f / 60); }
            for (int i = 0; i < 120; i++) engine.Frame(1f / 60);

            var roots = engine.FindObjectsOfType<AmbientGroup>()
                .Select(h => h.Transform.Parent?.GameObject).Where(g => g is { Name: "Ambient life" }).Distinct().ToList();
            int people = engine.FindObjectsOfType<CharacterWalk>().Length, riders = engine.FindObjectsOfType<BicycleRun>().Length;
            int animals = engine.FindObjectsOfType<GrazingAnimal>().Length + engine.FindObjectsOfType<SapiWalk>().Length;
            void Life(bool on) { foreach (var r in roots) r!.SetActive(on); }

            // Long enough for the runtime to settle its compiled code: early frames run slower on both sides.
            for (int i = 0; i < 2000; i++) engine.Frame(1f / 60);
            if (args.Contains("parts"))
            {
                string M() { var m = FrameMeter.Measure(() => engine.Frame(1f / 60), 3000, warmUp: 60); return $"{m.Ms:0.000} ms a frame, {m.Bytes * 3000:0} bytes in 3000 frames"; }
                void Each<T>(bool on) where T : Behaviour { foreach (var c in engine.FindObjectsOfType<T>()) if (c.Transform.Root.Name == "Ambient life") c.Enabled = on; }
                for (int k = 0; k < 2; k++)
                {
                    Console.WriteLine($"parts: all {M()}");
                    Each<Animator>(false); Console.WriteLine($"parts: no animator {M()}"); Each<Animator>(true);
                    Each<WaypointMover>(false); Console.WriteLine($"parts: no mover {M()}"); Each<WaypointMover>(true);
                    Each<CharacterWalk>(false); Console.WriteLine($"parts: no walk {M()}"); Each<CharacterWalk>(true);
                    Each<BenchStop>(false); Console.WriteLine($"parts: no bench {M()}"); Each<BenchStop>(true);
                    Each<AmbientGroup>(false); Console.WriteLine($"parts: no group {M()}"); Each<AmbientGroup>(true);
                    Each<BicycleRun>(false); Console.WriteLine($"parts: no bike {M()}"); Each<BicycleRun>(true);
                    Life(false); Console.WriteLine($"parts: none {M()}"); Life(true);
                }
            }
            // Rounds alternate, and the median of each side is taken: other work on the machine hits both alike.
            var withRounds = new List<(double Ms, double Bytes)>();
            var withoutRounds = new List<(double Ms, double Bytes)>();
            for (int round = 0; round < Rounds; round++)
            {
                Life(true);
                withRounds.Add(FrameMeter.Measure(() => engine.Frame(1f / 60), Frames, warmUp: 60));
                Life(false);
                withoutRounds.Add(FrameMeter.Measure(() => engine.Frame(1f / 60), Frames, warmUp: 60));
            }
            Life(true);
            var With = Median(withRounds);
            var Without = Median(withoutRounds);
            Console.WriteLine($"ambient headless: {roots.Count} tiles of ambient life, awake in town: {people} people, {riders} cyclists, {animals} animals");
            Console.WriteLine($"  with them    {With.Ms:0.000} ms, {With.Bytes:0} bytes a frame (median of {Rounds} rounds of {Frames} frames; bytes: the worst round)");
            Console.WriteLine($"  without them {Without.Ms:0.000} ms, {Without.Bytes:0} bytes a frame");
            double minWith = withRounds.Min(r => r.Ms), minWithout = withoutRounds.Min(r => r.Ms);
            Console.WriteLine($"  fastest round: with {minWith:0.000} ms, without {minWithout:0.000} ms, ratio {minWith / minWithout:0.00}x");
            Console.WriteLine($"  ratio {With.Ms / Without.Ms:0.00}x (medians; goal at most 1.10x)");
            if (!window) return 0;

            using var renderer = new SceneRenderer(engine);
            var draw = BenchWindow.Draw(renderer);
            (double Ms, int Calls) Drawn(bool on)
            {
                Life(on);
                for (int i = 0; i < 60; i++) engine.Frame(1f / 60, draw);
                var m = FrameMeter.Measure(() => engine.Frame(1f / 60, draw), 120);
                return (m.Ms, renderer.Stats.DrawCalls);
            }
            var drawnWith = Drawn(true);
            var drawnWithout = Drawn(false);
            Life(true);
            Console.WriteLine($"ambient drawn at {BenchWindow.Width}x{BenchWindow.Height}: with them {drawnWith.Ms:0.00} ms, {drawnWith.Calls} draw calls; "
                + $"without {drawnWithout.Ms:0.00} ms, {drawnWithout.Calls} draw calls ({drawnWith.Calls - drawnWithout.Calls} added)");

            if (shots is not null) Shots(game, engine, draw, shots);
            CloseWindow();
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static (double Ms, double Bytes) Median(List<(double Ms, double Bytes)> rounds)
    {
        var byMs = rounds.OrderBy(r => r.Ms).ToList();
        return (byMs[byMs.Count / 2].Ms, rounds.Max(r => r.Bytes));
    }

    /// <summary>Puts the main camera where a player would look at each group and saves what it sees.</summary>
    static void Shots(LintasGame game, Engine engine, Action draw, string folder)
    {
        Directory.CreateDirectory(folder);
        var cam = engine.Find(AmbientGroup.CameraName)!;
        cam.GetComponent<CameraController>()!.Enabled = false;
        var groups = engine.FindObjectsOfType<AmbientGroup>().Select(h => h.GameObject).ToList();
        // Figures only wake near the camera, so each shot places the camera, lets them settle, then frames them.
        void Shot(string name, Vector3 near, Func<(Vector3 Eye, Vector3 Target)> frame)
        {
            cam.Transform.Position = near;
            for (int i = 0; i < 200; i++) engine.Frame(1f / 60, draw);
            foreach (var sky in engine.FindObjectsOfType<DayAndNightControl>()) sky.currentTime = 0.45f; // by day
            var (eye, target) = frame();
            cam.Transform.SetPositionAndRotation(eye, GameMath.LookRotation(target - eye));
            for (int i = 0; i < 3; i++) engine.Frame(1f / 60, draw);
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            ExportImage(image, Path.Combine(folder, name + ".png"));
            UnloadImage(image);
            Console.WriteLine($"  picture {Path.Combine(folder, name + ".png")}");
        }
        var square = groups.First(g => g.Name == "Town square").Transform.Position;
        Shot("square", square, () => (square + new Vector3(-14f, 15f, 18f), square + new Vector3(0f, 0.5f, -2f)));
        // The first tile's back street and farm: the nearest of their kind to the square.
        var road = groups.Where(g => g.Name == "Street cyclists").OrderBy(g => Vector3.Distance(g.Transform.Position, square)).First();
        Shot("cyclists", road.Transform.Position, () =>
        {
            var rider = road.GetComponentsInChildren<BicycleRun>()[0].Transform;
            var f = rider.Forward;
            var right = Vector3.Normalize(new Vector3(f.Z, 0f, -f.X));
            return (rider.Position + f * 6f + right * 5f + new Vector3(0f, 2.5f, 0f), rider.Position + new Vector3(0f, 1f, 0f));
        });
        var farm = groups.Where(g => g.Name == "Farm").OrderBy(g => Vector3.Distance(g.Transform.Position, square)).First().Transform.Position;
        Shot("farm", farm, () => (farm + new Vector3(22f, 8f, 22f), farm));
    }
}
