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
    // The shop's two: a rising pair of bell notes for a purchase, a low buzz for money short.
    static readonly Lazy<AudioClip> s_buy = new(() => ClipSynth.Mix("buy", ClipSynth.Bell("buy low", 660f, 0.5f), ClipSynth.Bell("buy high", 990f, 0.7f)));
    static readonly Lazy<AudioClip> s_error = new(() => ClipSynth.Tone("error", 150f, 0.35f, 0.5f, Waveform.Square));

    public static AudioClip Click => s_click.Value;
    public static AudioClip Beep => s_beep.Value;
    public static AudioClip Buy => s_buy.Value;
    public static AudioClip Error => s_error.Value;
}
