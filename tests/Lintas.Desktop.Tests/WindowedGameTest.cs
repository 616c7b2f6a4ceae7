using static Raylib_cs.Raylib;

namespace Lintas.Desktop.Tests;

/// <summary>
/// A test that runs the game in this process and draws it in a hidden window: the window and a data
/// folder of its own while it runs; afterwards the window closed, the shared inputs at rest and the
/// folder gone. Without a display there is no window (the tests are skipped).
/// </summary>
public abstract class WindowedGameTest : IDisposable
{
    protected readonly string _dir;
    readonly bool _window;

    protected WindowedGameTest(int width, int height, string name)
    {
        _dir = Path.Combine(Path.GetTempPath(), "lintas-" + name.Replace(' ', '-') + "-" + Guid.NewGuid().ToString("N"));
        if (!DisplayFactAttribute.HasDisplay) return;
        HiddenWindow.Open(width, height, name);
        _window = true;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        if (_window) CloseWindow();
        Lintas.Control.GameInput.Zero();
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
        GC.SuppressFinalize(this);
    }
}
