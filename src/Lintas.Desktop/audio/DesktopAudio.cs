using Lintas.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop;

/// <summary>Opens the sound device for the engine, or leaves the silent backend in place when there is none.</summary>
internal static class DesktopAudio
{
    /// <summary>
    /// Installs the device backend and returns it for disposal on quit; with no device, logs one line
    /// and returns null (the game runs on silently).
    /// </summary>
    public static IDisposable? Install(Engine engine)
    {
        // Raylib reports a missing device with several lines of its own; the one line below says it all.
        AlsaQuiet.Apply();
        SetTraceLogLevel(TraceLogLevel.None);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (!IsAudioDeviceReady())
        {
            engine.Log.Warning("No audio device: the game runs without sound.");
            return null;
        }
        var backend = new RaylibAudioBackend(engine);
        engine.Audio = backend;
        engine.AddSystem(backend);
        engine.Log.Debug("Audio device ready.");
        return backend;
    }
}
