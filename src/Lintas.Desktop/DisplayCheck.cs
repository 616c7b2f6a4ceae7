using System.Runtime.InteropServices;

namespace Lintas.Desktop;

/// <summary>
/// Finds out before the window is opened whether there is a display to open it on: without one the
/// windowing library dies in native code before the game can say a word.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Longest wait for a display server to answer (a remote one may not).</summary>
    static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(10);

    /// <summary>Null when a window can be tried, else why not, as one sentence.</summary>
    public static string? WhyNoDisplay()
    {
        // Only the X11 desktops need a display server named in the environment.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display: DISPLAY is not set (on a machine without a screen, run it under xvfb-run)."
                : "No X display: DISPLAY is not set (the game needs X11; on Wayland, XWayland provides it).";
        }
        var probe = Task.Run(() => Probe(display));
        if (!probe.Wait(AnswerLimit)) return $"The display '{display}' does not answer.";
        return probe.Result;
    }

    static string? Probe(string display)
    {
        try
        {
            IntPtr d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return $"The display '{display}' cannot be reached.";
            XCloseDisplay(d);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "The X11 library (libX11.so.6) is not installed.";
        }
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);
}
