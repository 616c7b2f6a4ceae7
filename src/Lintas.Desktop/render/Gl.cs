using System.Runtime.InteropServices;

namespace Lintas.Desktop;

/// <summary>
/// The few OpenGL calls raylib does not wrap: multisampling on and off (quality levels), a finish,
/// a depth-only clear and the set-up of a depth-only shadow map. If the GL library cannot be
/// reached they do nothing (and <see cref="PrepareShadowMap"/> says so).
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
    [LibraryImport("libGL.so.1")] private static partial void glFinish();
    [LibraryImport("libGL.so.1")] private static partial void glBindTexture(int target, uint texture);
    [LibraryImport("libGL.so.1")] private static partial void glTexParameteri(int target, int name, int value);
    [LibraryImport("libGL.so.1")] private static partial void glDrawBuffer(int mode);
    [LibraryImport("libGL.so.1")] private static partial void glReadBuffer(int mode);

    const int Texture2D = 0x0DE1, TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601;
    const int TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203;
    const int None = 0;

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

    /// <summary>Waits until the GL has finished every command given so far.</summary>
    public static void Finish()
    {
        if (s_broken || !OperatingSystem.IsLinux()) return;
        try { glFinish(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { s_broken = true; }
    }

    public static void ClearDepth()
    {
        if (s_broken || !OperatingSystem.IsLinux()) return;
        try { glClear(DepthBufferBit); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { s_broken = true; }
    }

    /// <summary>
    /// Turns <paramref name="depthTexture"/> into a comparing texture with linear filtering (a
    /// shadow sampler then filters four texels in one fetch) and tells the bound framebuffer it
    /// has no colour. False when GL cannot be reached.
    /// </summary>
    public static bool PrepareShadowMap(uint depthTexture)
    {
        if (s_broken || !OperatingSystem.IsLinux()) return false;
        try
        {
            glBindTexture(Texture2D, depthTexture);
            glTexParameteri(Texture2D, TextureMinFilter, Linear);
            glTexParameteri(Texture2D, TextureMagFilter, Linear);
            glTexParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
            glTexParameteri(Texture2D, TextureCompareFunc, Lequal);
            glBindTexture(Texture2D, 0);
            glDrawBuffer(None);
            glReadBuffer(None);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            s_broken = true;
            return false;
        }
    }
}
