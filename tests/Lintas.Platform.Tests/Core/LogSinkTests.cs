/*
 * Tests how log lines reach sinks and how the file sink rotates its files. A Log keeps its lines,
 * so AddSink can replay them to a sink that arrives late before passing on new ones. The file
 * tests write through FileLogSink directly, without a Log, inside a temporary directory made for
 * the test.
 */
using Lintas.Platform;

namespace Lintas.Platform.Tests.Core;

public sealed class LogSinkTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("lintas-log-").FullName;

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so no log files
    /// carry over between tests. Sinks must be closed by then, or Windows refuses the delete.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_sink_added_late_first_gets_the_lines_logged_before_it()
    {
        var log = new Log();
        log.Error("settings unreadable");
        log.Warning("config ignored");
        var seen = new List<string>();
        log.AddSink(l => seen.Add(l.ToString()));
        log.Debug("window ready");
        Assert.Equal(new[] { "[error] settings unreadable", "[warn] config ignored", "window ready" }, seen);
        var fresh = new List<string>();
        log.AddSink(l => fresh.Add(l.Text), replay: false);
        log.Debug("later");
        Assert.Equal(new[] { "later" }, fresh);
    }

    [Fact]
    public void Trace_lines_are_kept_but_reach_only_the_sinks_that_ask_for_them_replayed_or_live()
    {
        var log = new Log();
        log.Trace("ad loaded");
        log.Debug("window ready");
        var plain = new List<string>();
        var verbose = new List<string>();
        log.AddSink(l => plain.Add(l.ToString()));
        log.AddSink(l => verbose.Add(l.ToString()), withTrace: true);
        log.Trace("audio play");
        log.Warning("no device");
        Assert.Equal(new[] { "window ready", "[warn] no device" }, plain);
        Assert.Equal(new[] { "[trace] ad loaded", "window ready", "[trace] audio play", "[warn] no device" }, verbose);
        Assert.True(log.Contains("audio play"));
        Assert.Equal(new[] { "ad loaded", "audio play" }, log.Texts(LogLevel.Trace));
    }

    [Fact]
    public void Each_start_keeps_three_earlier_logs_and_a_long_run_rotates_again()
    {
        string path = Path.Combine(_dir, "lintas.log");
        // Opening shifts the older files up by one, so after five runs the live file holds run 5,
        // .1 to .3 hold runs 4, 3 and 2, and run 1 is gone.
        for (int run = 1; run <= 5; run++)
        {
            using var sink = FileLogSink.Open(path, out string? failure);
            Assert.True(sink is not null, failure);
            sink!.Write(new LogLine(LogLevel.Debug, "run " + run, 0));
        }
        Assert.Contains("run 5", File.ReadAllText(path));
        Assert.Contains("run 4", File.ReadAllText(path + ".1"));
        Assert.Contains("run 2", File.ReadAllText(path + ".3"));
        Assert.False(File.Exists(path + ".4"));

        using (var sink = FileLogSink.Open(path, out _))
        {
            string line = new('x', 1000);
            // The division rounds down, so ten extra lines make sure the limit is crossed.
            for (int i = 0; i < FileLogSink.MaxBytes / 1000 + 10; i++) sink!.Write(new LogLine(LogLevel.Debug, line, 0));
        }
        Assert.InRange(new FileInfo(path).Length, 1, FileLogSink.MaxBytes);
        // The full file is moved aside only after reaching the limit, so it may overshoot by about
        // a line.
        Assert.InRange(new FileInfo(path + ".1").Length, FileLogSink.MaxBytes, FileLogSink.MaxBytes + 2000);
    }

    [Fact]
    public void A_log_file_that_cannot_be_made_is_reported_not_thrown()
    {
        string blocked = Path.Combine(_dir, "lintas.log");
        // A directory already sitting at the log's path is what makes opening fail.
        Directory.CreateDirectory(blocked);
        Assert.Null(FileLogSink.Open(blocked, out string? failure));
        Assert.False(string.IsNullOrEmpty(failure));
    }
}
