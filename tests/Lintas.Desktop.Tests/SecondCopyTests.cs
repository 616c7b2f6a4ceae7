using System.Diagnostics;

namespace Lintas.Desktop.Tests;

/// <summary>Two real game processes on one data folder, and a window asked to be larger than the screen.</summary>
public sealed class SecondCopyTests : IDisposable
{
    readonly DesktopRun _run = new();

    public void Dispose() => _run.Dispose();

    [DisplayFact]
    public void While_one_copy_runs_a_second_on_the_same_folder_exits_3_and_the_first_keeps_its_progress()
    {
        string data = Path.Combine(_run.Dir, "data");
        using var first = Process.Start(ProgramRun.Info(["--data-dir", data, "--scene", "Showcase", "--width", "800", "--height", "600"]))!;
        var ready = new TaskCompletionSource();
        var output = new System.Text.StringBuilder();
        first.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.Contains("Window ready.")) ready.TrySetResult();
        };
        first.BeginErrorReadLine();
        first.BeginOutputReadLine();
        try
        {
            Assert.True(ready.Task.Wait(TimeSpan.FromSeconds(60)), "the first copy did not open its window:\n" + output);
            var second = ProgramRun.Run(["--data-dir", data, "--scene", "Showcase"]);
            Assert.Equal(3, second.ExitCode);
            Assert.Contains("Another copy of Lintas is already using the data folder", second.Err);
            Assert.DoesNotContain("Window ready.", second.Err);
            Assert.False(first.HasExited, "the first copy must go on");
        }
        finally
        {
            Process.Start("kill", ["-TERM", first.Id.ToString()])!.WaitForExit();
            if (!first.WaitForExit(TimeSpan.FromSeconds(30))) first.Kill(entireProcessTree: true);
        }
        Assert.Equal(0, first.ExitCode);
        // The first copy let go at quit: a third start gets the folder.
        var third = _run.Run("after", "--scene", "Showcase", "--frames", "2");
        Assert.Equal(0, third.ExitCode);
    }

    [DisplayFact]
    public void A_window_wider_than_the_screen_is_cut_to_it_instead_of_failing()
    {
        var r = _run.Run("wide", "--scene", "Showcase", "--width", "100000", "--frames", "3");
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("is larger than the screen", r.Output);
        Assert.NotNull(r.Picture);
        Assert.InRange(r.Picture!.Width, 320, 8192);
    }
}
