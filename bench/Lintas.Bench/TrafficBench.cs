using Lintas.Desktop;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;
using Lintas.Traffic.VORK;
using static Raylib_cs.Raylib;

namespace Lintas.Bench;

/// <summary>
/// Road traffic on high density while the train drives at full speed across the tiles, against the
/// same trip with no traffic. Headless: ms and bytes per frame, the traffic's share as a ratio, and
/// the steady state (the pools full) apart. With a display (xvfb-run -a -s "-screen 0 1280x720x24"):
/// frame time and draw calls in the follow view, with and without traffic. Arguments: [headless|window].
/// </summary>
internal static class TrafficBench
{
    const int Frames = 1800;

    public static int Run(string[] args)
    {
        bool window = args.Length > 0 && args[0] == "window";
        if (window && !BenchWindow.HasDisplay("traffic window")) return 2;
        if (window) BenchWindow.Open("Lintas traffic bench", multisample: false);
        var results = new List<(string Density, double Ms, double Bytes, double SteadyMs, double SteadyBytes, int Cars, int Calls)>();
        foreach (string density in new[] { "None", "High" })
        {
            string dir = Path.Combine(Path.GetTempPath(), "lintas-trafficbench-" + Guid.NewGuid().ToString("N"));
            try
            {
                using var game = LintasGame.CreateHeadless(dir, new GameOptions { Ads = "offline", LowResolutionTerrain = true });
                game.Store.SetString(StoreKeys.Traffic, density);
                SceneRenderer? renderer = null;
                UiRenderer? ui = null;
                Action<float> frame = dt => game.Engine.Frame(dt);
                if (window)
                {
                    renderer = new SceneRenderer(game.Engine);
                    ui = new UiRenderer(game.Engine);
                    var draw = BenchWindow.Draw(renderer, ui);
                    frame = dt => game.Engine.Frame(dt, draw);
                }
                StartTrip(game, frame);
                var pools = game.Engine.FindObjectOfType<RecyclerManager>()!;
                var all = FrameMeter.Measure(() => frame(1f / 60), Frames, warmUp: 60);
                var steady = FrameMeter.Measure(() => frame(1f / 60), Frames / 2);
                results.Add((density, all.Ms, all.Bytes, steady.Ms, steady.Bytes, pools.InUse, renderer?.Stats.DrawCalls ?? 0));
                renderer?.Dispose();
                ui?.Dispose();
            }
            finally
            {
                try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
            }
        }
        string mode = window ? "window" : "headless";
        foreach (var r in results)
            Console.WriteLine($"traffic {mode}: {r.Density}: {r.Ms:0.000} ms, {r.Bytes:0} bytes a frame over {Frames} frames; steady {r.SteadyMs:0.000} ms, {r.SteadyBytes:0} bytes; {r.Cars} cars on the road"
                + (window ? $", {r.Calls} draw calls" : ""));
        var (off, on) = (results[0], results[1]);
        Console.WriteLine($"traffic {mode}: high traffic costs {on.Ms - off.Ms:0.000} ms a frame, {on.Ms / off.Ms:0.00}x the frame without; {on.Bytes - off.Bytes:0} bytes a frame more");
        if (window) CloseWindow();
        return 0;
    }

    static void StartTrip(LintasGame game, Action<float> frame)
    {
        game.Store.SetString("Origin", "Satu");
        game.Store.SetString("Destination", "Delapan");
        game.Store.SetInt("WagonID", 1);
        game.LoadScene("Play");
        var gm = game.FindWithTag("GameController")!.GetComponent<GameManager>()!;
        for (int i = 0; i < 3000 && gm.CanvasLoading!.ActiveSelf; i++) { if (game.Engine.Scenes.IsLoading) Thread.Sleep(1); frame(1f / 60); }
        for (int i = 0; i < 60; i++) frame(1f / 60);
        var controls = game.Engine.FindObjectOfType<TrainCanvas>()!;
        controls.accelerationSlider!.Value = 1f;
        controls.currentSpeed = controls.maxSpeed;
    }
}
