using System.Diagnostics;
using Lintas.Platform;

namespace Lintas.Bench;

/// <summary>Milliseconds and managed bytes per frame over a run of frames, after an optional warm-up.</summary>
internal static class FrameMeter
{
    public static (double Ms, double Bytes) Measure(Action step, int frames, int warmUp = 0)
    {
        for (int i = 0; i < warmUp; i++) step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) step();
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds / frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
    }

    /// <summary>Headless engine frames at 60 a second.</summary>
    public static (double Ms, double Bytes) Measure(Engine engine, int frames) => Measure(() => engine.Frame(1f / 60f), frames);
}
