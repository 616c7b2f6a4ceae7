/*
 * Calls a tile scene's Prepare directly on the calling thread, so the thread's own allocation
 * counter covers the work done there. After one unmeasured call, each round starts from a freshly
 * collected heap and stores the differences of time, bytes, collections and pauses. The sampler,
 * which tells the types and heaps apart, runs in the last round only, so the sampled sizes
 * describe that round while the other figures cover them all.
 */
using System.Diagnostics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Bench;

/// <summary>
/// What preparing one tile allocates on its worker, the cause of the collections that pause the main
/// thread during a tile change: bytes in all and on the large-object heap, the collections it set off
/// and their pauses, the types sampled. Arguments: [tile (3)] [rounds (3)].
/// </summary>
internal static class TilePrepareBench
{
    public static int Run(string[] args)
    {
        int tile = args.Length > 0 && int.TryParse(args[0], out int t) ? t : 3;
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) && r > 0 ? r : 3;
        using var game = LintasGame.CreateHeadless(Path.Combine(Path.GetTempPath(), "lintas-tileprepare-bench-" + Environment.ProcessId), new GameOptions { Ads = "offline" });
        var builder = game.Engine.Scenes.Catalogue.Get(TileNames.SceneName(tile))!;
        builder.Prepare(new Progress<float>(), CancellationToken.None); // JIT and the world profile
        using var sampler = new AllocationSampler();
        var ms = new List<double>();
        var bytes = new List<long>();
        var gen0 = new List<int>();
        var gen1 = new List<int>();
        var gen2 = new List<int>();
        var pauses = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            // Clears what the previous round left behind, so its garbage is not charged to this
            // one. The counters are read afterwards, which keeps this forced collection out of the
            // results.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            int c0 = GC.CollectionCount(0), c1 = GC.CollectionCount(1), c2 = GC.CollectionCount(2);
            var paused = GC.GetTotalPauseDuration();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            // Earlier rounds run without sampling, so its overhead touches one time only and the
            // printed minimum can come from an undisturbed round.
            if (i == rounds - 1) sampler.Start();
            var sw = Stopwatch.StartNew();
            var plan = builder.Prepare(new Progress<float>(), CancellationToken.None);
            ms.Add(sw.Elapsed.TotalMilliseconds);
            sampler.Stop();
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - b0);
            // A deeper collection also raises the counts of the younger generations: one gen2
            // collection appears as 1 in all three lists.
            gen0.Add(GC.CollectionCount(0) - c0);
            gen1.Add(GC.CollectionCount(1) - c1);
            gen2.Add(GC.CollectionCount(2) - c2);
            pauses.Add((GC.GetTotalPauseDuration() - paused).TotalMilliseconds);
            // Keeps the plan reachable until all counters are read, as it would be for a caller
            // about to use it.
            GC.KeepAlive(plan);
        }
        long large = sampler.Large().Sum(x => x.Bytes);
        long small = sampler.Small().Sum(x => x.Bytes);
        // Asks for all types, so that subtracting the large and small sums leaves the part printed
        // as pinned.
        long sampled = sampler.Top(int.MaxValue).Sum(x => x.Bytes);
        Console.WriteLine($"tileprepare: tile {tile} prepared on one thread, {rounds} rounds; GC {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")}, latency {System.Runtime.GCSettings.LatencyMode}");
        Console.WriteLine($"  time min {ms.Min():0} ms, allocated {bytes.Min() / 1048576.0:0.0} MiB (median {bytes.Order().ElementAt(bytes.Count / 2) / 1048576.0:0.0}), sampled {sampled / 1048576.0:0.0} MiB: on the large-object heap {large / 1048576.0:0.0}, on the small-object heap (what sets off young collections) {small / 1048576.0:0.0}, the rest pinned");
        Console.WriteLine($"  collections per prepare: gen0 {string.Join("/", gen0)}, gen1 {string.Join("/", gen1)}, gen2 {string.Join("/", gen2)}; paused {string.Join("/", pauses.Select(p => p.ToString("0.0")))} ms");
        foreach (var (type, b) in sampler.Top(14)) Console.WriteLine($"    sampled: {b / 1024.0,9:0} KB of {type}");
        foreach (var (type, b) in sampler.Large().Take(8)) Console.WriteLine($"    large:   {b / 1024.0,9:0} KB of {type}");
        foreach (var (type, b) in sampler.Small().Take(10)) Console.WriteLine($"    small:   {b / 1024.0,9:0} KB of {type}");
        return 0;
    }
}
