using System.Runtime.InteropServices;

namespace Lintas.Platform;

/// <summary>
/// Tells a regular file from a folder, a pipe, a device or a socket without opening it: opening a
/// pipe blocks until a writer comes, and reading a device never ends.
/// </summary>
public static class FileKind
{
    const int TypeMask = 0xF000, Regular = 0x8000, Directory = 0x4000, Pipe = 0x1000, CharDevice = 0x2000, BlockDevice = 0x6000, Socket = 0xC000;

    /// <summary>Null when <paramref name="path"/> names an existing regular file (links followed), else why not. Any thread.</summary>
    public static string? WhyNotRegular(string path)
    {
        if (string.IsNullOrEmpty(path)) return "no path";
        if (!OperatingSystem.IsWindows())
        {
            int mode = UnixMode(path);
            if (mode == -1) return "not found";
            if (mode >= 0)
            {
                return (mode & TypeMask) switch
                {
                    Regular => null,
                    Directory => "a folder, not a file",
                    Pipe => "a pipe, not a file",
                    CharDevice or BlockDevice => "a device, not a file",
                    Socket => "a socket, not a file",
                    _ => "not a regular file",
                };
            }
        }
        try
        {
            var info = new FileInfo(path);
            if (System.IO.Directory.Exists(path)) return "a folder, not a file";
            if (!info.Exists) return "not found";
            if ((info.Attributes & FileAttributes.Device) != 0 || path.StartsWith(@"\\.\", StringComparison.Ordinal)) return "a device, not a file";
            // Without the file's type, an empty length is what pipes and devices report.
            if (OperatingSystem.IsWindows() ? false : info.Length == 0) return "empty, or not a regular file";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
    }

    static bool s_nativeMissing;

    /// <summary>The file's mode bits, -1 when it does not exist, -2 when the runtime cannot tell.</summary>
    static int UnixMode(string path)
    {
        if (s_nativeMissing) return -2;
        // The runtime's own native shim reports the mode in a fixed layout on every Unix it ships for.
        var status = new byte[256];
        try
        {
            return Stat(path, status) == 0 ? BitConverter.ToInt32(status, 4) : -1;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            s_nativeMissing = true;
            return -2;
        }
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
}
