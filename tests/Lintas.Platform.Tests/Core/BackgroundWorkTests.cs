using Lintas.Platform;

namespace Lintas.Platform.Tests.Core;

/// <summary>
/// A long-lived worker thread (the terrain chunk builders) lowers itself below the frame's priority
/// and nothing else: on Linux its nice value is read back from the kernel.
/// </summary>
public class BackgroundWorkTests
{
    [Fact]
    public void A_worker_thread_lowers_only_itself()
    {
        int? caller = BackgroundWork.CurrentNice(), before = null, after = null;
        var worker = new Thread(() =>
        {
            before = BackgroundWork.CurrentNice();
            BackgroundWork.LowerCurrentThread();
            after = BackgroundWork.CurrentNice();
        });
        worker.Start();
        worker.Join();

        if (!OperatingSystem.IsLinux())
        {
            Assert.Null(after); // nice values are a Linux thing
            return;
        }
        Assert.NotNull(caller);
        Assert.Equal(caller, before);
        // A process already niced past it cannot come back up without privileges: it stays where it was.
        Assert.Equal(Math.Max(caller!.Value, BackgroundWork.Nice), after);
        Assert.Equal(caller, BackgroundWork.CurrentNice());
    }
}
