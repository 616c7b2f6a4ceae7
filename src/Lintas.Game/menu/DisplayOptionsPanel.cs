/*
 * Cycle and SetVolume write to the engine's display and to PlayerSettings, and Refresh reads the
 * display back into the button labels. Refresh runs after each press and again every frame, but it
 * rewrites the text only when the display's Version differs from the one last shown. Slider
 * positions are read once each time the panel is enabled, not every frame.
 */
using System.Globalization;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Menu;

/// <summary>
/// The desktop settings screen: each button steps its setting to the next choice, each slider sets
/// a volume. Changes go straight to the engine (and so to the window) and into the stored settings.
/// </summary>
public sealed class DisplayOptionsPanel : Behaviour
{
    public const int Mode = 0, Resolution = 1, VSync = 2, FpsCap = 3, Overlay = 4, Adaptive = 5;

    /// <summary>The labels of the six buttons, in the order above.</summary>
    public Text[] values = [];
    public Slider[] volumes = [];
    /// <summary>
    /// Paired with the sliders by index: a slider without a key here is left as it is, and a key
    /// other than master or music reads the effects volume.
    /// </summary>
    public string[] volumeKeys = [];

    int _shownVersion = -1;

    protected override void OnEnable()
    {
        // The sliders show the stored volumes without writing them back.
        var engine = Engine;
        for (int i = 0; i < volumes.Length && i < volumeKeys.Length; i++)
            volumes[i].SetValueWithoutNotify(volumeKeys[i] switch
            {
                PlayerSettings.VolumeMaster => engine.MasterVolume,
                PlayerSettings.VolumeMusic => engine.MusicVolume,
                _ => engine.EffectsVolume,
            });
        // Forgets the version last shown, so Refresh writes the labels even if nothing changed
        // while the panel was hidden.
        _shownVersion = -1;
        Refresh();
    }

    protected override void Update() => Refresh();

    public void Cycle(int row)
    {
        var d = Engine.Display;
        switch (row)
        {
            case Mode: d.Fullscreen = !d.Fullscreen; break;
            case Resolution:
            {
                var list = DisplaySettings.Resolutions;
                int at = IndexOf(list, (d.Width, d.Height));
                // A size outside the list gives -1, so the step lands on entry 0; the last entry
                // wraps there too: with 4 entries, (3 + 1) % 4 = 0.
                var next = list[(at + 1) % list.Count];
                d.SetResolution(next.Width, next.Height);
                break;
            }
            case VSync: d.VSync = !d.VSync; break;
            case FpsCap:
            {
                var caps = DisplaySettings.FrameRateCaps;
                int at = -1;
                for (int i = 0; i < caps.Count; i++) if (caps[i] == d.FrameRateCap) at = i;
                d.FrameRateCap = caps[(at + 1) % caps.Count];
                break;
            }
            case Overlay: d.ShowFrameTime = !d.ShowFrameTime; break;
            case Adaptive: d.AdaptiveDetail = !d.AdaptiveDetail; break;
            default: throw new ArgumentOutOfRangeException(nameof(row));
        }
        SndPlayer.playClick();
        Refresh();
    }

    public void SetVolume(string key, float value) => PlayerSettings.SetVolume(Engine, key, value);

    static int IndexOf(IReadOnlyList<(int, int)> list, (int, int) size)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == size) return i;
        return -1;
    }

    void Refresh()
    {
        var d = Engine.Display;
        // With fewer than six labels this returns before the version is stored, so a later call
        // still fills them once the array is complete.
        if (d.Version == _shownVersion || values.Length < 6) return;
        _shownVersion = d.Version;
        values[Mode].Value = d.Fullscreen ? "Fullscreen" : "Windowed";
        values[Resolution].Value = string.Create(CultureInfo.InvariantCulture, $"{d.Width} x {d.Height}");
        values[VSync].Value = d.VSync ? "On" : "Off";
        values[FpsCap].Value = d.FrameRateCap == 0 ? "No cap" : d.FrameRateCap.ToString(CultureInfo.InvariantCulture) + " fps";
        values[Overlay].Value = d.ShowFrameTime ? "Shown" : "Hidden";
        values[Adaptive].Value = d.AdaptiveDetail ? "Holds 60 fps" : "Off";
    }
}
