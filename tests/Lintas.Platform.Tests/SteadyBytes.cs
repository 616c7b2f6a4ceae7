namespace Lintas.Platform.Tests;

/// <summary>
/// What a stretch of warmed work allocates on this thread, over up to three runs of it, stopping at
/// the first that allocates nothing. A real allocation per call or per step shows in every run; the
/// runtime's own one-off work billed to the thread (a method recompiled as it warms, whose timing is
/// the wall clock's and the machine's load) can show in one, and failed such tests on a loaded machine.
/// </summary>
internal static class SteadyBytes
{
    public static long Of(Action stretch, int runs = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < runs; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            stretch();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) return 0;
            least = Math.Min(least, bytes);
        }
        return least;
    }
}
