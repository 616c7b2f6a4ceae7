using System.Diagnostics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Bench;

/// <summary>
/// Passengers boarding at the origin station on the coarse tiles, headless: ms and bytes per frame
/// while the group waits on the platform, and while every figure walks its seat path (waypoint mover,
/// figure animator and its states, path events), so the walking's share shows as a ratio in one run.
/// </summary>
internal static class StopsBench
{
    const int Frames = 240;

    public static int Run(string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), "lintas-stopsbench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var game = LintasGame.CreateHeadless(dir, new GameOptions { Ads = "offline", LowResolutionTerrain = true });
            game.Store.SetString("Origin", "Satu");
            game.Store.SetString("Destination", "Tiga");
            game.Store.SetInt("WagonID", 1);
            game.LoadScene("Play");
            var gm = game.FindWithTag("GameController")!.GetComponent<GameManager>()!;
            var engine = game.Engine;
            for (int i = 0; i < 3000 && gm.CanvasLoading!.ActiveSelf; i++) { if (engine.Scenes.IsLoading) Thread.Sleep(1); engine.Frame(1f / 60); }
            for (int i = 0; i < 60; i++) engine.Frame(1f / 60);
            if (!gm.Penumpang)
            {
                Console.Error.WriteLine("stops: the train does not stand in its origin station's passenger stop.");
                return 1;
            }
            var movers = gm.daftarPenumpang.Select(f => f.GetComponent<WaypointMover>()!).ToList();

            var waiting = FrameMeter.Measure(engine, Frames);
            gm.AngkutPenumpang();
            // Their first frame takes the seat paths; measured from the second, while all of them still walk.
            engine.Frame(1f / 60);
            var walking = FrameMeter.Measure(engine, Frames);
            int stillWalking = movers.Count(m => m.inMove);

            Console.WriteLine($"stops headless: {movers.Count} figures waiting {waiting.Ms:0.000} ms, {waiting.Bytes:0} bytes a frame; "
                + $"walking to their seats {walking.Ms:0.000} ms, {walking.Bytes:0} bytes a frame ({walking.Ms / waiting.Ms:0.00}× the waiting frame; {stillWalking} still walking at the end)");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
        }
    }
}
