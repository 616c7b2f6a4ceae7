using System.Diagnostics;

namespace Lintas.Platform;

/// <summary>
/// The real time the engine's own budgets and phase counters read (scene slices, <see cref="FramePhases"/>).
/// The system's high-resolution clock unless a test puts a clock of its own in. Main thread only.
/// </summary>
public sealed class WorkClock
{
    Func<long> _now = Stopwatch.GetTimestamp;
    double _ticksPerMs = Stopwatch.Frequency / 1000.0;

    public long Now() => _now();

    /// <summary>Milliseconds from <paramref name="from"/> (a reading of <see cref="Now"/>) to now.</summary>
    public double MsSince(long from) => (_now() - from) / _ticksPerMs;

    /// <summary>Milliseconds between two readings.</summary>
    public double Ms(long from, long to) => (to - from) / _ticksPerMs;

    /// <summary>Reads <paramref name="now"/> instead, which counts <paramref name="ticksPerSecond"/> a second.</summary>
    public void Use(Func<long> now, long ticksPerSecond)
    {
        ArgumentNullException.ThrowIfNull(now);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(ticksPerSecond, 0);
        _now = now;
        _ticksPerMs = ticksPerSecond / 1000.0;
    }
}
