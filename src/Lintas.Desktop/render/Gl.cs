using System.Runtime.InteropServices;

namespace Lintas.Desktop;

/// <summary>
/// The few OpenGL calls raylib does not wrap: multisampling on and off (quality levels) and a
/// depth-only clear. If the GL library cannot be reached they do nothing.
/// </summary>
internal static partial class Gl
{
    const int Multisample = 0x809D;
    const int DepthBufferBit = 0x100;
    static bool s_broken;
    static int s_multisample = -1;

    [LibraryImport("libGL.so.1")] private static partial void glEnable(int cap);
    [LibraryImport("libGL.so.1")] private static partial void glDisable(int cap);
    [LibraryImport("libGL.so.1")] private static partial void glClear(int mask);

    public static void SetMultisample(bool on)
    {
        int want = on ? 1 : 0;
        if (s_broken || want == s_multisample || !OperatingSystem.IsLinux()) return;
        s_multisample = want;
        try
        {
            if (on) glEnable(Multisample);
            else glDisable(Multisample);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { s_broken = true; }
    }

    public static void ClearDepth()
    {
        if (s_broken || !OperatingSystem.IsLinux()) return;
        try { glClear(DepthBufferBit); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { s_broken = true; }
    }
}
