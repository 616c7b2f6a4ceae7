/*
 * Starts the built program as a separate process, waits for its "Window ready." line on standard
 * error, sends it SIGTERM, and then checks the exit code and the settings file it leaves in the
 * data folder.
 */
using System.Diagnostics;

namespace Lintas.Desktop.Tests;

/// <summary>The program as a player runs it: it opens its window, and closes cleanly with its settings saved.</summary>
public sealed class WindowLifecycleTests : IDisposable
{
    readonly DesktopRun _run = new();

    public void Dispose() => _run.Dispose();

    [DisplayFact]
    public void A_polite_kill_closes_the_window_and_saves_the_settings()
    {
        string data = Path.Combine(_run.Dir, "data");
        Directory.CreateDirectory(data);
        string file = Path.Combine(data, "settings.json");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopRun.ProgramPath, "--data-dir", data, "--scene", "Showcase", "--width", "800", "--height", "600" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var ready = new TaskCompletionSource();
        var output = new System.Text.StringBuilder();
        // Runs on a background thread as lines arrive, hence the lock around the builder; null
        // data marks the end of the stream.
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.Contains("Window ready.")) ready.TrySetResult();
        };
        p.BeginErrorReadLine();
        // Standard output is drained with no handler, because a redirected pipe nobody reads can
        // fill up and block the program.
        p.BeginOutputReadLine();
        Assert.True(ready.Task.Wait(TimeSpan.FromSeconds(60)), "the window did not open:\n" + output);
        Thread.Sleep(500); // a few frames of the real loop

        // Goes through the kill command because Process.Kill sends SIGKILL on Unix, which would
        // give the program no chance to save.
        Process.Start("kill", ["-TERM", p.Id.ToString()])!.WaitForExit();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not close after SIGTERM");
        Assert.Equal(0, p.ExitCode);
        // The store is written on the way out, whole.
        Assert.True(File.Exists(file), "no settings file after closing:\n" + output);
        using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file)))
            Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        // A leftover .tmp beside the settings would mean a write that was never completed.
        Assert.False(File.Exists(file + ".tmp"));
    }
}
