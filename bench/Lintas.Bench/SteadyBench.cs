/*
 * Measures a train drive in two parts after loading the Play scene. First the train is placed near
 * the end of tile 2's track and driven until tile 3 has taken over, while a sampler records what
 * is allocated. Then, after a pause to settle, the same drive is averaged over a steady stretch
 * and repeated frame by frame to show which frames allocate. The order matters, because each part
 * continues from the state the last one left.
 */
using System.Diagnostics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Bench;

/// <summary>
/// Headless driving with no road traffic: the train crosses a tile edge, then drives on. Prints the
/// simulation ms and managed bytes a frame over a steady stretch, and the bytes of the tile change.
/// Arguments: [frames (3600)].
/// </summary>
internal static class SteadyBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) && f > 0 ? f : 3600;
        string dir = Path.Combine(Path.GetTempPath(), "lintas-steady-bench-" + Environment.ProcessId);
        try
        {
            using var game = LintasGame.CreateHeadless(dir, new GameOptions { Ads = "offline" });
            game.Store.SetString("Origin", "Dua");
            game.Store.SetString("Destination", "Lima");
            game.Store.SetString("Traffic", "None");
            game.LoadScene("Play");
            var gm = game.FindWithTag("GameController")!.GetComponent<GameManager>()!;
            for (int i = 0; i < 3000 && gm.CanvasLoading!.ActiveSelf; i++) game.Engine.Frame(1f / 60);
            // Starting at the fourth point from the end of the path keeps the run up to the tile
            // edge short.
            gm.player!.Transform.Position = gm.RailsOf(2)!.GetComponent<Lintas.Rail.TrainManager>()!.pathPoint[^4].Transform.Position;
            var controls = game.Engine.FindObjectOfType<Lintas.Rail.TrainCanvas>()!;
            controls.maxSpeed = 30f;
            // Setting the current speed as well as the limit skips the acceleration, and the full
            // slider keeps the power on.
            controls.currentSpeed = 30f;
            controls.accelerationSlider!.Value = 1f;
            using var sampler = new AllocationSampler();
            sampler.Start();
            long before = GC.GetAllocatedBytesForCurrentThread();
            int changeFrames = 0;
            // The change counts as finished when the position index is 3, Terrain 2 is unloaded
            // and the loading canvas is hidden. The loop gives up after 5000 frames, so a printed
            // count of 5000 means the change was not seen to finish sooner.
            for (; changeFrames < 5000 && !(gm.posisiZ == 3 && !game.LoadedSceneNames.Contains("Terrain 2") && !gm.CanvasLoading!.ActiveSelf); changeFrames++)
                game.Engine.Frame(1f / 60);
            Console.WriteLine($"steady: tile change 2 → 3 in {changeFrames} frames, {(GC.GetAllocatedBytesForCurrentThread() - before) / 1048576.0:0.0} MiB on the main thread");
            sampler.Stop();
            foreach (var (type, b) in sampler.Top(8)) Console.WriteLine($"    sampled: {b / 1024.0,8:0} KB of {type}");
            var large = sampler.Large();
            Console.WriteLine($"steady: large-object allocations on the main thread during the change: {(large.Count == 0 ? "none sampled" : string.Join(", ", large.Select(l => $"{l.Bytes / 1024.0:0} KB of {l.Type}")))}");
            // Two seconds of play keep the tail of the tile change out of the steady figures.
            for (int i = 0; i < 120; i++) game.Engine.Frame(1f / 60);
            var (ms, bytes) = FrameMeter.Measure(game.Engine, frames);
            Console.WriteLine($"steady: {frames} frames driving headless, no traffic: {ms:0.000} ms a frame, {bytes:0.0} managed bytes a frame");
            // Which frames allocate: a few events (a lamp switching, a body meeting a new trigger) or every frame.
            int allocating = 0;
            long most = 0;
            var tally = new List<(int Frame, long Bytes)>();
            for (int i = 0; i < frames; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                game.Engine.Frame(1f / 60);
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (b == 0) continue;
                allocating++;
                most = Math.Max(most, b);
                // Just the first 12 allocating frames are listed, while the count and the maximum
                // cover them all: with 20, the line shows 12 and an ellipsis.
                if (tally.Count < 12) tally.Add((i, b));
            }
            Console.WriteLine($"steady: the next {frames} frames: {allocating} allocated ({string.Join(", ", tally.Select(t => $"frame {t.Frame}: {t.Bytes} B"))}{(allocating > tally.Count ? ", …" : "")}), the most {most} bytes");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
