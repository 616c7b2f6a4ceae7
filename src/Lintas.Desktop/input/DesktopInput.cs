using Lintas.Platform;

namespace Lintas.Desktop;

/// <summary>Feeds keyboard, mouse and controllers to the engine. (Scaffolding: replaced by the real device.)</summary>
internal static class DesktopInput
{
    public static IDisposable? Install(Engine engine, GameOptions options) => null;
}
