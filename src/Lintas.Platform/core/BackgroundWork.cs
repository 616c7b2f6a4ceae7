using System.Runtime.InteropServices;

namespace Lintas.Platform;

/// <summary>
/// Puts a long-lived worker thread below the frame's priority, so that where every core is busy (a
/// software GL rasterises on all of them) its work takes what the frame leaves instead of stretching
/// it. .NET's thread priorities do nothing on Linux, so there the thread lowers its own nice value.
/// </summary>
public static partial class BackgroundWork
{
    /// <summary>The nice value a background thread takes on Linux (0 normal, 19 lowest): low enough to yield to the frame, not so low that a busy machine starves it.</summary>
    public const int Nice = 5;

    /// <summary>
    /// Lowers the calling thread, a worker thread of its own (on Linux the nice value is per thread,
    /// passes to threads it starts and cannot be raised back without privileges: never on a pool
    /// thread). A failure leaves it as it was.
    /// </summary>
    public static void LowerCurrentThread(int nice = Nice)
    {
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        if (nice <= 0 || !OperatingSystem.IsLinux()) return;
        try { _ = setpriority(PrioProcess, gettid(), Math.Min(nice, 19)); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    /// <summary>The calling thread's nice value on Linux (null elsewhere or unreadable), for tests.</summary>
    public static int? CurrentNice()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            string stat = File.ReadAllText($"/proc/self/task/{gettid()}/stat");
            // Fields after the command's closing parenthesis: the 19th field overall is the nice value.
            var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return int.Parse(rest[16], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    const int PrioProcess = 0;

    [LibraryImport("libc")]
    private static partial int gettid();

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setpriority(int which, int who, int prio);
}
