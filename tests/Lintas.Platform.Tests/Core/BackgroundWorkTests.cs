using Lintas.Platform;

namespace Lintas.Platform.Tests.Core;

/// <summary>
/// Long work (a tile's preparation) runs on a thread of its own below the frame's priority, and its
/// task ends as the work did. On Linux the thread's nice value is read back from the kernel.
/// </summary>
public class BackgroundWorkTests
{
    public static TheoryData<string> Endings => new() { "result", "throws", "cancelled inside", "cancelled before" };

    [Theory]
    [MemberData(nameof(Endings))]
    public async Task The_task_ends_as_the_work_did(string ending)
    {
        using var cancel = new CancellationTokenSource();
        if (ending == "cancelled before") cancel.Cancel();
        int callerThread = Environment.CurrentManagedThreadId;
        int ranOn = callerThread;
        var task = BackgroundWork.Run("test", () =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            switch (ending)
            {
                case "throws": throw new InvalidDataException("bad heights");
                case "cancelled inside":
                    cancel.Cancel();
                    cancel.Token.ThrowIfCancellationRequested();
                    break;
            }
            return 42;
        }, cancel.Token);

        switch (ending)
        {
            case "result":
                Assert.Equal(42, await task);
                Assert.NotEqual(callerThread, ranOn);
                break;
            case "throws":
                var e = await Assert.ThrowsAsync<InvalidDataException>(() => task);
                Assert.Equal("bad heights", e.Message);
                break;
            default:
                await Assert.ThrowsAnyAsync<OperationCanceledException>(() => task);
                Assert.True(task.IsCanceled);
                // Cancelled before it started: the work never ran.
                if (ending == "cancelled before") Assert.Equal(callerThread, ranOn);
                break;
        }
    }

    [Fact]
    public async Task On_linux_the_work_runs_at_a_higher_nice_value_and_the_caller_keeps_its_own()
    {
        int? caller = BackgroundWork.CurrentNice();
        if (!OperatingSystem.IsLinux())
        {
            Assert.Null(caller); // nice values are a Linux thing
            return;
        }
        Assert.NotNull(caller);
        int? worker = await BackgroundWork.Run("test", BackgroundWork.CurrentNice);
        // A process already niced past it cannot come back up without privileges: it stays where it was.
        Assert.Equal(Math.Max(caller!.Value, BackgroundWork.Nice), worker);
        Assert.Equal(caller, BackgroundWork.CurrentNice());
    }

    [Fact]
    public void A_long_lived_worker_lowers_only_itself()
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

        Assert.Equal(caller, before);
        Assert.Equal(caller is { } c ? Math.Max(c, BackgroundWork.Nice) : null, after);
        Assert.Equal(caller, BackgroundWork.CurrentNice());
    }

    sealed class NiceProbe(string name) : SceneBuilder
    {
        public override string Name => name;
        public int? PreparedAt;
        public bool OnPool;
        public override object? Prepare(IProgress<float> progress, CancellationToken cancel)
        {
            PreparedAt = BackgroundWork.CurrentNice();
            OnPool = Thread.CurrentThread.IsThreadPoolThread;
            return null;
        }
        public override IEnumerable<float> Build(Scene scene, object? prepared)
        {
            scene.Create(Name + " built");
            yield break;
        }
    }

    [Theory]
    // low priority asked, real-time pacing: prepared on its own lowered thread
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    // counted pacing waits for the preparation: on the pool whatever is asked
    [InlineData(true, false, false)]
    public void An_asynchronous_load_prepares_below_the_frames_priority_where_frames_go_on_meanwhile(bool asked, bool realTime, bool low)
    {
        var engine = new Engine();
        var probe = new NiceProbe("Tile");
        engine.Scenes.Catalogue.Register(probe);
        engine.Scenes.PrepareAtLowPriority = asked;
        if (realTime) engine.Scenes.Pacing = SceneLoadPacing.RealTime;
        int? main = BackgroundWork.CurrentNice();

        var op = engine.Scenes.LoadSceneAsync("Tile");
        // Real-time frames go on while the worker prepares: it is done before the frames are stepped.
        ((IAsyncResult)op.PrepareTask!).AsyncWaitHandle.WaitOne();
        Pump.Until(engine, () => op.IsDone);

        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.NotNull(engine.Find("Tile built"));
        Assert.Equal(!low, probe.OnPool);
        // (A pool thread's nice value is whatever the thread that started it had, so only the own thread's is known.)
        if (low) Assert.Equal(main is { } m ? Math.Max(m, BackgroundWork.Nice) : null, probe.PreparedAt);
    }
}
