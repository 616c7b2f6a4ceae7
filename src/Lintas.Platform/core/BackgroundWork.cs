using System.Runtime.InteropServices;

namespace Lintas.Platform;

/// <summary>
/// Runs long work on a thread of its own at a lower scheduling priority than the frame's threads, so
/// that where every core is busy (a software GL rasterises on all of them) the work takes what the
/// frame leaves instead of stretching it. .NET's thread priorities do nothing on Linux, so there the
/// thread lowers its own nice value; elsewhere it is a below-normal thread.
/// </summary>
public static partial class BackgroundWork
{
    /// <summary>The nice value a background thread takes on Linux (0 normal, 19 lowest): low enough to yield to the frame, not so low that a busy machine starves it.</summary>
    public const int Nice = 5;

    /// <summary>Runs <paramref name="work"/> on a new low-priority background thread; the task ends with its result, its exception or its cancellation.</summary>
    public static Task<T> Run<T>(string name, Func<T> work, CancellationToken cancel = default, int nice = Nice)
    {
        ArgumentNullException.ThrowIfNull(work);
        // Continuations are not queued to the pool from here: a pool thread this thread started would inherit its nice value.
        var done = new TaskCompletionSource<T>();
        if (cancel.IsCancellationRequested)
        {
            done.SetCanceled(cancel);
            return done.Task;
        }
        var thread = new Thread(() =>
        {
            LowerCurrentThread(nice);
            try { done.SetResult(work()); }
            catch (OperationCanceledException e) when (e.CancellationToken == cancel || cancel.IsCancellationRequested) { done.SetCanceled(cancel); }
            catch (Exception e) { done.SetException(e); }
        })
        { IsBackground = true, Name = name, Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return done.Task;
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

    /// <summary>
    /// Lowers the calling thread, for a long-lived worker thread of its own (on Linux the nice value is
    /// per thread and cannot be raised back without privileges: never on a pool thread). A failure leaves it as it was.
    /// </summary>
    public static void LowerCurrentThread(int nice = Nice)
    {
        if (nice <= 0 || !OperatingSystem.IsLinux()) return;
        try { _ = setpriority(PrioProcess, gettid(), Math.Min(nice, 19)); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    const int PrioProcess = 0;

    [LibraryImport("libc")]
    private static partial int gettid();

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setpriority(int which, int who, int prio);
}
