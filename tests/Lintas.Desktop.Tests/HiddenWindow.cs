using static Raylib_cs.Raylib;

namespace Lintas.Desktop.Tests;

/// <summary>
/// The hidden window, and its GL context, of a test that draws in the test process. A window that
/// did not open leaves every GL call doing nothing and the first shader empty, which once showed as
/// a null reference deep in the renderer on a heavily loaded machine: it is asked for again, and a
/// test that still has none fails saying so.
/// </summary>
internal static class HiddenWindow
{
    const int Attempts = 3;

    public static void Open(int width, int height, string title)
    {
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        for (int attempt = 1; ; attempt++)
        {
            SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
            InitWindow(width, height, title);
            if (IsWindowReady()) return;
            if (attempt == Attempts)
                throw new InvalidOperationException($"The hidden window \"{title}\" could not be opened ({Attempts} attempts).");
        }
    }
}
