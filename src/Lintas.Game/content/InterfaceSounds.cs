using Lintas.Platform;

namespace Lintas;

/// <summary>
/// The interface click and beep, synthesised once for the whole run: every scene's sound player
/// shares them, so the sound device holds one copy however often a scene is loaded.
/// </summary>
internal static class InterfaceSounds
{
    static readonly Lazy<AudioClip> s_click = new(() => ClipSynth.Click());
    static readonly Lazy<AudioClip> s_beep = new(() => ClipSynth.Beep());

    public static AudioClip Click => s_click.Value;
    public static AudioClip Beep => s_beep.Value;
}
