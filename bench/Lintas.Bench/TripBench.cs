using System.Diagnostics;
using Lintas.Cameras;
using Lintas.Desktop;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Bench;

/// <summary>
/// A trip in the driving scene on the coarse tiles, the train at full speed with its wagon.
/// Headless: ms and bytes per frame of the whole frame, and of the frame with the trip's own
/// per-frame components (controller, train screen, keys, station strip, train, wagons, cameras)
/// switched off, so their share shows as a ratio in one run.
/// With a display (xvfb-run -a -s "-screen 0 1280x720x24"): frames per second at 1280×720 in the
/// follow, driver's (mirrors drawing) and cinematic views, minimap on.
/// Arguments: [headless|window].
/// </summary>
internal static class TripBench
{
    const int Width = BenchWindow.Width, Height = BenchWindow.Height;
    const int Frames = 600;

    public static int Run(string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), "lintas-tripbench-" + Guid.NewGuid().ToString("N"));
        try
        {
            return args.Length > 0 && args[0] == "window" ? Window(dir) : Headless(dir);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
        }
    }

    static GameManager StartTrip(LintasGame game, Action<float>? frame = null)
    {
        game.Store.SetString("Origin", "Satu");
        game.Store.SetString("Destination", "Delapan");
        game.Store.SetInt("WagonID", 1);
        game.LoadScene("Play");
        var gm = game.FindWithTag("GameController")!.GetComponent<GameManager>()!;
        frame ??= dt => game.Engine.Frame(dt);
        for (int i = 0; i < 3000 && gm.CanvasLoading!.ActiveSelf; i++) { if (game.Engine.Scenes.IsLoading) Thread.Sleep(1); frame(1f / 60); }
        for (int i = 0; i < 60; i++) frame(1f / 60);
        var controls = game.Engine.FindObjectOfType<TrainCanvas>()!;
        controls.accelerationSlider!.Value = 1f;
        controls.currentSpeed = controls.maxSpeed;
        return gm;
    }

    static int Headless(string dir)
    {
        using var game = LintasGame.CreateHeadless(dir, new GameOptions { Ads = "offline", LowResolutionTerrain = true });
        var gm = StartTrip(game);
        var engine = game.Engine;
        var all = FrameMeter.Measure(() => engine.Frame(1f / 60), Frames, warmUp: 30);

        // The same frames with the trip's own per-frame work off: the rest is the engine, physics and the tile.
        var train = gm.player!.GetComponent<TrainMover>()!;
        var parts = new List<Behaviour> { gm, train, engine.FindObjectOfType<TrainCanvas>()!, engine.FindObjectOfType<Control.TrainKeys>()!,
            engine.FindObjectOfType<StasiunManager>()!, engine.FindObjectOfType<CameraController>()!, engine.FindObjectOfType<CameraMinimap>()! };
        foreach (var w in train.Wagons) parts.Add(w.GetComponent<Wagon>()!);
        foreach (var p in parts) p.Enabled = false;
        var without = FrameMeter.Measure(() => engine.Frame(1f / 60), Frames, warmUp: 30);
        foreach (var p in parts) p.Enabled = true;

        Console.WriteLine($"trip headless: whole frame {all.Ms:0.000} ms, {all.Bytes:0} bytes; without the trip's components {without.Ms:0.000} ms, {without.Bytes:0} bytes");
        Console.WriteLine($"trip headless: the trip's components cost {all.Ms - without.Ms:0.000} ms a frame ({(all.Ms - without.Ms) / all.Ms:P0} of the frame), {all.Bytes - without.Bytes:0} bytes a frame");
        return 0;
    }

    static int Window(string dir)
    {
        if (!BenchWindow.HasDisplay("trip window")) return 2;
        using var game = LintasGame.CreateHeadless(dir, new GameOptions { Ads = "offline", LowResolutionTerrain = true });
        BenchWindow.Open("Lintas trip bench", multisample: false);
        var engine = game.Engine;
        using var renderer = new SceneRenderer(engine);
        using var ui = new UiRenderer(engine);
        var draw = BenchWindow.Draw(renderer, ui);
        StartTrip(game, dt => engine.Frame(dt, draw));
        var cameras = engine.FindObjectOfType<CameraController>()!;
        foreach (var (mode, name) in new[] { (1, "follow"), (0, "driver's view, mirrors on"), (3, "cinematic") })
        {
            cameras.mode = mode;
            var (ms, bytes) = FrameMeter.Measure(() => engine.Frame(1f / 60, draw), Frames, warmUp: 30);
            Console.WriteLine($"trip window: {name}: {1000.0 / ms:0.0} fps, {ms:0.0} ms a frame, {bytes:0} bytes a frame, {renderer.Stats.DrawCalls} draw calls");
        }
        CloseWindow();
        return 0;
    }
}
