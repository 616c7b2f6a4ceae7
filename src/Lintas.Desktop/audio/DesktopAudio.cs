using Lintas.Platform;

namespace Lintas.Desktop;

/// <summary>Opens the sound device for the engine. (Scaffolding: replaced by the real backend.)</summary>
internal static class DesktopAudio
{
    public static IDisposable? Install(Engine engine) => null;
}
