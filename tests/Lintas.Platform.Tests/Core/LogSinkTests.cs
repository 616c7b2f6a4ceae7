using Lintas.Platform;

namespace Lintas.Platform.Tests.Core;

public sealed class LogSinkTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("lintas-log-").FullName;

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
    public void Each_start_keeps_three_earlier_logs_and_a_long_run_rotates_again()
    {
        string path = Path.Combine(_dir, "lintas.log");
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
            for (int i = 0; i < FileLogSink.MaxBytes / 1000 + 10; i++) sink!.Write(new LogLine(LogLevel.Debug, line, 0));
        }
        Assert.InRange(new FileInfo(path).Length, 1, FileLogSink.MaxBytes);
        Assert.InRange(new FileInfo(path + ".1").Length, FileLogSink.MaxBytes, FileLogSink.MaxBytes + 2000);
    }

    [Fact]
    public void A_log_file_that_cannot_be_made_is_reported_not_thrown()
    {
        string blocked = Path.Combine(_dir, "lintas.log");
        Directory.CreateDirectory(blocked);
        Assert.Null(FileLogSink.Open(blocked, out string? failure));
        Assert.False(string.IsNullOrEmpty(failure));
    }
}
