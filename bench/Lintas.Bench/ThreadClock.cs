using System.Runtime.InteropServices;

namespace Lintas.Bench;

/// <summary>Processor time the calling thread has used, to the nanosecond where the system tells it (Linux); 0 elsewhere.</summary>
internal static partial class ThreadClock
{
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Sec; public long Nsec; }

    [LibraryImport("libc")] private static partial int clock_gettime(int clock, out TimeSpec tp);

    const int ThreadCpuTime = 3;

    public static double Ms()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        return clock_gettime(ThreadCpuTime, out var t) == 0 ? t.Sec * 1000.0 + t.Nsec / 1e6 : 0;
    }
}
