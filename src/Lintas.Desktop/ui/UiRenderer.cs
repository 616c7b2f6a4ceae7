using Lintas.Platform;

namespace Lintas.Desktop;

/// <summary>Draws the UI canvases. (Scaffolding: replaced by the real UI painter.)</summary>
internal sealed class UiRenderer(Engine engine) : IDisposable
{
    public void Render(int width, int height) { _ = engine; }
    public void Dispose() { }
}
