using Lintas.Desktop;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Bench;

/// <summary>The window the drawing benchmarks measure in: 1280×720, no frame cap.</summary>
internal static class BenchWindow
{
    public const int Width = 1280, Height = 720;

    /// <summary>False (with a line saying how to run it) when there is no display to open a window on.</summary>
    public static bool HasDisplay(string bench)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        Console.WriteLine($"{bench}: needs a display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
        return false;
    }

    /// <summary>
    /// One frame's drawing of <paramref name="renderer"/> (and <paramref name="ui"/>) at the bench
    /// size, made once: handing a method to each frame would allocate a delegate every time.
    /// </summary>
    public static Action Draw(SceneRenderer renderer, UiRenderer? ui = null) => () =>
    {
        BeginDrawing();
        ClearBackground(Color.Black);
        renderer.Render(Width, Height);
        ui?.Render(Width, Height);
        EndDrawing();
    };

    public static void Open(string title, bool multisample)
    {
        if (multisample) SetConfigFlags(ConfigFlags.Msaa4xHint);
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(Width, Height, title);
        SetTargetFPS(0);
    }
}
