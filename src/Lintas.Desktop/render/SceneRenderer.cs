using Lintas.Platform;
using Raylib_cs;

namespace Lintas.Desktop;

/// <summary>Draws the loaded scenes' cameras. (Scaffolding: replaced by the real renderer.)</summary>
internal sealed class SceneRenderer(Engine engine) : IDisposable
{
    public void Render(int width, int height) => Raylib.ClearBackground(new Color(90, 140, 200, 255));
    public void Dispose() { _ = engine; }
}
