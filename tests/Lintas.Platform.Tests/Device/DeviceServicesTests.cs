/*
 * Covers how DeviceServices opens web addresses and reads folders and files, checking its results
 * together with what it logs. The OpenUrl tests pass a Recorder as the launcher, which stores the
 * start info or throws a preset exception, so no browser starts during a run. The folder test
 * works on real files in a temporary directory that its finally block deletes.
 */
using System.Diagnostics;
using Lintas.Platform;

namespace Lintas.Platform.Tests.Device;

public class DeviceServicesTests
{
    sealed class Recorder : IProcessLauncher
    {
        public readonly List<ProcessStartInfo> Started = new();
        public Exception? Throw;
        public void Start(ProcessStartInfo info)
        {
            // Throwing comes before recording, so a failed start leaves nothing in Started.
            if (Throw is not null) throw Throw;
            Started.Add(info);
        }
    }

    [Theory]
    [InlineData("https://example.org/lintas/privacy", true)]
    [InlineData("http://example.org/a?b=1&c=2", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("example.org/no-scheme", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string address, bool opened)
    {
        var log = new Log();
        var rec = new Recorder();
        var device = new DeviceServices(log, rec);
        Assert.Equal(opened, device.OpenUrl(address));
        Assert.Equal(opened ? 1 : 0, rec.Started.Count);
        // A failed launch also returns false but is logged as an error, so this warning is what
        // tells a refusal apart.
        if (!opened) Assert.Contains(log.Texts(LogLevel.Warning), t => t.Contains("Refused"));
    }

    [Fact]
    public void The_address_reaches_the_opener_as_one_argument_without_a_shell()
    {
        var rec = new Recorder();
        var device = new DeviceServices(new Log(), rec);
        Assert.True(device.OpenUrl("https://example.org/a b;rm -rf ~&x=`id`"));
        var info = rec.Started.Single();
        if (OperatingSystem.IsWindows()) return;
        Assert.False(info.UseShellExecute);
        // Arguments is one string that gets split up again, while an ArgumentList entry arrives
        // whole; a process cannot be started with both filled in.
        Assert.Equal("", info.Arguments);
        var arg = Assert.Single(info.ArgumentList);
        // Spaces become %20 and backticks %60, while the characters ; ~ & and = may stand in an
        // address and stay as they are.
        Assert.StartsWith("https://example.org/a%20b;rm%20-rf%20~&x=%60id%60", arg);
    }

    [Fact]
    public void A_failed_open_is_logged_and_reported()
    {
        var log = new Log();
        var rec = new Recorder { Throw = new System.ComponentModel.Win32Exception("no opener") };
        Assert.False(new DeviceServices(log, rec).OpenUrl("https://example.org"));
        Assert.Contains(log.Texts(LogLevel.Error), t => t.Contains("no opener"));
    }

    [Fact]
    public void Folders_list_sorted_and_missing_ones_are_empty()
    {
        var dir = Directory.CreateTempSubdirectory("lintas-dev-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "b.mp3"), "");
            File.WriteAllText(Path.Combine(dir, "a.mp3"), "");
            File.WriteAllText(Path.Combine(dir, "c.txt"), "");
            var log = new Log();
            var device = new DeviceServices(log);
            // b.mp3 was created before a.mp3, so the expected order cannot simply be that of
            // creation.
            Assert.Equal(new[] { "a.mp3", "b.mp3" }, device.ListFolder(dir, "*.mp3").Select(Path.GetFileName));
            Assert.Empty(device.ListFolder(Path.Combine(dir, "missing")));
            Assert.Null(device.ReadFile(Path.Combine(dir, "missing.png")));
            Assert.Null(device.ReadFile(Path.Combine(dir, "c.txt"), maxBytes: -1));
            // One warning each comes from the missing folder, the missing file and the file whose
            // maxBytes of -1 rules out any length.
            Assert.Equal(3, log.Texts(LogLevel.Warning).Count);
        }
        finally { Directory.Delete(dir, true); }
    }
}
