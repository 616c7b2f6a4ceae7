using System.Numerics;
using Lintas.Platform;

namespace Lintas.Desktop;

/// <summary>
/// Builds terrain chunk meshes and chunk details on two background threads, so the main thread
/// neither spends the time nor allocates the arrays; <see cref="TakeFinished"/> hands the finished ones to their
/// chunks on the main thread. A chunk's level is asked for once (its bit in
/// <see cref="TerrainDrawer.Chunk.Building"/>); work for a retired chunk is thrown away. A stale level
/// (<see cref="TerrainDrawer.Chunk.Stale"/>) is built again and handed over as
/// <see cref="TerrainDrawer.Chunk.Fresh"/>, the old mesh drawn until the renderer swaps it in.
/// </summary>
internal sealed class ChunkBuilder : IDisposable
{
    /// <summary>The job's level for a chunk's details (grass and the like) rather than a mesh.</summary>
    const int Details = TerrainDrawer.MaxSteps;

    /// <summary>The bit of <see cref="TerrainDrawer.Chunk.Building"/> for details on their way.</summary>
    public const int DetailsBit = 1 << Details;

    readonly record struct Job(TerrainDrawer.Chunk Chunk, int Lod, float Density, int Edits);
    readonly record struct Done(TerrainDrawer.Chunk Chunk, int Lod, Lintas.Platform.Mesh? Mesh, Matrix4x4[][]? Details, int[]? Counts, int Edits);

    // Queues sized for every chunk of a tile asked for at once (its coarsest levels as it first
    // shows): a queue grown there would be a large allocation in the frame a tile appears.
    const int QueueCapacity = 4096;
    readonly Queue<Job> _jobs = new(QueueCapacity);
    readonly Queue<Done> _done = new(QueueCapacity);
    readonly SemaphoreSlim _signal = new(0);
    readonly CancellationTokenSource _stop = new();
    readonly Thread[] _threads;
    readonly Log _log;

    public ChunkBuilder(Log log, int threads = 2)
    {
        _log = log;
        _threads = new Thread[threads];
        for (int i = 0; i < threads; i++)
        {
            _threads[i] = new Thread(Work) { IsBackground = true, Name = "Terrain chunks " + (i + 1), Priority = ThreadPriority.BelowNormal };
            _threads[i].Start();
        }
    }

    /// <summary>Jobs asked for and not yet taken in.</summary>
    public int Pending { get; private set; }

    /// <summary>Asks for <paramref name="ch"/>'s mesh at <paramref name="lod"/> unless it is built and current, or on its way.</summary>
    public void Request(TerrainDrawer.Chunk ch, int lod)
    {
        int bit = 1 << lod;
        if ((ch.Lods[lod] is not null && (ch.Stale & bit) == 0) || (ch.Building & bit) != 0 || ch.Retired) return;
        Enqueue(ch, lod, bit, 0f);
    }

    /// <summary>Asks for <paramref name="ch"/>'s details at <paramref name="density"/> unless it has them or they are on their way.</summary>
    public void RequestDetails(TerrainDrawer.Chunk ch, float density)
    {
        if (ch.Details is not null || (ch.Building & DetailsBit) != 0 || ch.Retired) return;
        Enqueue(ch, Details, DetailsBit, density);
    }

    void Enqueue(TerrainDrawer.Chunk ch, int lod, int bit, float density)
    {
        ch.Building |= bit;
        Pending++;
        lock (_jobs) _jobs.Enqueue(new Job(ch, lod, density, ch.Edits));
        _signal.Release();
    }

    /// <summary>Gives finished meshes to their chunks (main thread, once a frame).</summary>
    public void TakeFinished()
    {
        while (true)
        {
            Done d;
            lock (_done)
                if (!_done.TryDequeue(out d)) break;
            Pending--;
            var ch = d.Chunk;
            ch.Building &= ~(1 << d.Lod);
            if (ch.Retired) continue;
            if (d.Mesh is not null) HandOver(ch, d.Lod, d.Mesh, d.Edits);
            if (d.Details is not null && ch.Details is null)
            {
                ch.Details = d.Details;
                ch.DetailCounts = d.Counts!;
            }
        }
    }

    /// <summary>
    /// A level built for <paramref name="ch"/> when it had seen <paramref name="edits"/> region edits: a first
    /// build is its level; a rebuild of a stale level waits in <see cref="TerrainDrawer.Chunk.Fresh"/> for
    /// the renderer to swap in; one built from the ground as it is now leaves nothing to wait for.
    /// </summary>
    internal static void HandOver(TerrainDrawer.Chunk ch, int lod, Lintas.Platform.Mesh mesh, int edits)
    {
        int bit = 1 << lod;
        if (ch.Lods[lod] is null) ch.Lods[lod] = mesh;
        else if ((ch.Stale & bit) != 0) ch.Fresh[lod] = mesh;
        else return;
        if (edits == ch.Edits) ch.Stale &= ~bit;
    }

    void Work()
    {
        // Below-normal alone does nothing on Linux, where the software GL rasterises on every core.
        BackgroundWork.LowerCurrentThread();
        var token = _stop.Token;
        try
        {
            while (true)
            {
                _signal.Wait(token);
                Job job;
                lock (_jobs)
                    if (!_jobs.TryDequeue(out job)) continue;
                Lintas.Platform.Mesh? mesh = null;
                (Matrix4x4[][] Details, int[] Counts)? details = null;
                var ch = job.Chunk;
                var data = ch.Owner.Data;
                if (!ch.Retired && data is not null)
                {
                    // The terrain's data may change under a retired chunk's build; such work is dropped.
                    try
                    {
                        if (job.Lod == Details) details = TerrainDrawer.BuildDetails(ch.Owner, data, ch, job.Density);
                        else mesh = TerrainDrawer.BuildLevel(ch.Owner, data, ch, job.Lod);
                    }
                    catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentException or InvalidOperationException)
                    {
                        if (!ch.Retired) _log.Warning($"A terrain chunk could not be built: {ex.Message}");
                    }
                }
                lock (_done) _done.Enqueue(new Done(ch, job.Lod, mesh, details?.Details, details?.Counts, job.Edits));
            }
        }
        catch (OperationCanceledException) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        foreach (var t in _threads) t.Join(1000);
        _stop.Dispose();
        _signal.Dispose();
    }
}
