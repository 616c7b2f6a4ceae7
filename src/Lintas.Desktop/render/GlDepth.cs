using System.Runtime.InteropServices;

namespace Lintas.Desktop;

/// <summary>The depth range and test raylib does not wrap: the sky drawn after the world, on the far plane.</summary>
internal static partial class Gl
{
    const int DepthFunc = 0x0B74, Less = 0x0201;
    static int s_depthFunc = Less;

    [LibraryImport("libGL.so.1")] private static partial void glDepthRange(double near, double far);
    [LibraryImport("libGL.so.1")] private static partial void glDepthFunc(int func);
    [LibraryImport("libGL.so.1")] private static unsafe partial void glGetIntegerv(int name, int* value);

    /// <summary>Whether the GL calls here can be made (a Linux GL library that has answered so far).</summary>
    public static bool Reachable => !s_broken && OperatingSystem.IsLinux();

    /// <summary>
    /// On: everything drawn lands on the far plane (depth 1) and passes only where nothing nearer
    /// was drawn, the cleared background; off: the usual range and the test as it was. False when
    /// GL cannot be reached (the caller then draws the background first instead).
    /// </summary>
    public static bool FarPlaneOnly(bool on)
    {
        if (s_broken || !OperatingSystem.IsLinux()) return false;
        try
        {
            if (on)
            {
                int func;
                unsafe { glGetIntegerv(DepthFunc, &func); }
                s_depthFunc = func;
            }
            glDepthRange(on ? 1.0 : 0.0, 1.0);
            glDepthFunc(on ? Lequal : s_depthFunc);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            s_broken = true;
            return false;
        }
    }
}
