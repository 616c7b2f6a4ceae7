using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lintas.Desktop;

/// <summary>
/// Keeps the ALSA library from printing its own error lines to the terminal while the device is
/// looked for: on a machine without sound that is dozens of lines, where one line of ours says it.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    // The real handler is variadic; the fixed arguments come first, so ignoring the rest is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(byte* file, int line, byte* function, int err, byte* format) { }

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetErrorHandler(&Ignore);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this system: nothing to quieten.
        }
    }
}
