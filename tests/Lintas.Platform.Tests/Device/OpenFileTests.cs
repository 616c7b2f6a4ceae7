/*
 * Checks which paths OpenFile passes to the system's opener and in what form. A Recorder takes the
 * launcher's place and keeps each ProcessStartInfo, so a launch can be inspected without starting
 * a program. A refusal must show twice, as a false result and as an empty Started list.
 */
using System.Diagnostics;
using Lintas.Platform;

namespace Lintas.Platform.Tests.Device;

public class OpenFileTests
{
    sealed class Recorder : IProcessLauncher
    {
        public readonly List<ProcessStartInfo> Started = new();
        public void Start(ProcessStartInfo info) => Started.Add(info);
    }

    [Theory]
    [InlineData("clip.mp4", true)]
    [InlineData("film; rm -rf ~ $(x).mp4", true)]
    [InlineData("--help.mp4", true)]
    [InlineData("empty.mp4", false)]
    [InlineData("folder.mp4", false)]
    [InlineData("missing.mp4", false)]
    public void Only_an_existing_file_with_content_is_handed_over_as_one_argument(string name, bool opened)
    {
        string dir = Directory.CreateTempSubdirectory("lintas-open-").FullName;
        try
        {
            // Each row gets the same set of entries, with missing.mp4 alone left out, so the
            // outcome depends only on the chosen name.
            File.WriteAllBytes(Path.Combine(dir, "clip.mp4"), new byte[64]);
            File.WriteAllBytes(Path.Combine(dir, "film; rm -rf ~ $(x).mp4"), new byte[64]);
            File.WriteAllBytes(Path.Combine(dir, "--help.mp4"), new byte[64]);
            File.WriteAllBytes(Path.Combine(dir, "empty.mp4"), []);
            // A folder with a video's extension shows that an existing path with a fitting name is
            // not enough.
            Directory.CreateDirectory(Path.Combine(dir, "folder.mp4"));
            var rec = new Recorder();
            var device = new DeviceServices(new Log(), rec);
            string path = Path.Combine(dir, name);
            Assert.Equal(opened, device.OpenFile(path));
            Assert.Equal(opened ? 1 : 0, rec.Started.Count);
            if (!opened || OperatingSystem.IsWindows()) return;
            var info = rec.Started[0];
            Assert.False(info.UseShellExecute);
            // The spaces, the semicolon and $(x) must arrive unchanged in one entry, since no
            // shell is there to split or expand them.
            Assert.Equal([Path.GetFullPath(path)], info.ArgumentList);
            Assert.True(info.ArgumentList[0].StartsWith('/'), "a path that cannot read as an option");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_device_or_pipe_is_refused()
    {
        if (!OperatingSystem.IsLinux()) return;
        var rec = new Recorder();
        var device = new DeviceServices(new Log(), rec);
        // Both paths exist but are not regular files; reading /dev/zero would never reach an end.
        Assert.False(device.OpenFile("/dev/null"));
        Assert.False(device.OpenFile("/dev/zero"));
        Assert.Empty(rec.Started);
    }
}
