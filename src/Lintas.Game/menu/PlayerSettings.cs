using System.Globalization;
using Lintas.Platform;

namespace Lintas.Menu;

/// <summary>
/// The desktop settings a player expects (window mode, resolution, vsync, frame-rate cap, the three
/// volumes, the frame-time overlay, adaptive detail), kept in the stored settings beside the game's own keys and put
/// on the engine at start and at every change. Main thread only.
/// </summary>
public static class PlayerSettings
{
    public const string WindowMode = "WindowMode";   // int: 1 fullscreen, 0 windowed
    public const string Resolution = "Resolution";   // string "1280x720"
    public const string VSync = "VSync";             // int: 1 on, 0 off (absent: on)
    public const string FpsCap = "FpsCap";           // int: 0 none
    public const string VolumeMaster = "VolumeMaster";
    public const string VolumeMusic = "VolumeMusic";
    public const string VolumeEffects = "VolumeEffects";
    public const string FrameTimeOverlay = "FrameTimeOverlay";
    public const string AdaptiveDetail = "AdaptiveDetail"; // int: 1 on, 0 off (absent: on)

    /// <summary>Puts the stored values on the engine and keeps the store following later changes.</summary>
    public static void Attach(Engine engine)
    {
        var d = engine.Display;
        d.Changed -= Store;
        Load(engine);
        d.Changed += Store;
    }

    static void Load(Engine engine)
    {
        var d = engine.Display;
        d.Fullscreen = Settings.GetInt(WindowMode) == 1;
        if (ParseResolution(Settings.GetString(Resolution)) is { } r) d.SetResolution(r.Width, r.Height);
        d.VSync = Settings.GetInt(VSync, 1) != 0;
        int cap = Settings.GetInt(FpsCap);
        d.FrameRateCap = DisplaySettings.FrameRateCaps.Contains(cap) ? cap : 0;
        d.ShowFrameTime = Settings.GetInt(FrameTimeOverlay) == 1;
        d.AdaptiveDetail = Settings.GetInt(AdaptiveDetail, 1) != 0;
        engine.MasterVolume = Volume(VolumeMaster);
        engine.MusicVolume = Volume(VolumeMusic);
        engine.EffectsVolume = Volume(VolumeEffects);
    }

    static float Volume(string key) => Settings.HasKey(key) ? Math.Clamp(Settings.GetFloat(key, 1f), 0f, 1f) : 1f;

    static void Store(DisplaySettings d)
    {
        Settings.SetInt(WindowMode, d.Fullscreen ? 1 : 0);
        Settings.SetString(Resolution, FormatResolution(d.Width, d.Height));
        Settings.SetInt(VSync, d.VSync ? 1 : 0);
        Settings.SetInt(FpsCap, d.FrameRateCap);
        Settings.SetInt(FrameTimeOverlay, d.ShowFrameTime ? 1 : 0);
        Settings.SetInt(AdaptiveDetail, d.AdaptiveDetail ? 1 : 0);
    }

    public static void SetVolume(Engine engine, string key, float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        Settings.SetFloat(key, value);
        switch (key)
        {
            case VolumeMaster: engine.MasterVolume = value; break;
            case VolumeMusic: engine.MusicVolume = value; break;
            case VolumeEffects: engine.EffectsVolume = value; break;
            default: throw new ArgumentException($"'{key}' is not a volume.", nameof(key));
        }
    }

    public static string FormatResolution(int w, int h) => string.Create(CultureInfo.InvariantCulture, $"{w}x{h}");

    /// <summary>"1280x720" to a size of at least 640 × 360; null for anything else.</summary>
    public static (int Width, int Height)? ParseResolution(string text)
    {
        int x = text.IndexOf('x');
        if (x <= 0) return null;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return null;
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        return w >= 640 && h >= 360 && w <= 16384 && h <= 16384 ? (w, h) : null;
    }
}
