using Lintas.Platform;

namespace Lintas;

/// <summary>
/// The interface click and beep and the engine start every scene opens with, synthesised once for
/// the whole run: every scene's sound player shares them, so the sound device holds one copy however
/// often a scene is loaded.
/// </summary>
internal static class InterfaceSounds
{
    static readonly Lazy<AudioClip> s_click = new(() => ClipSynth.Click());
    static readonly Lazy<AudioClip> s_beep = new(() => ClipSynth.Beep());
    // The shop's two: a rising pair of bell notes for a purchase, a low buzz for money short.
    static readonly Lazy<AudioClip> s_buy = new(() => ClipSynth.Mix("buy", ClipSynth.Bell("buy low", 660f, 0.5f), ClipSynth.Bell("buy high", 990f, 0.7f)));
    static readonly Lazy<AudioClip> s_error = new(() => ClipSynth.Tone("error", 150f, 0.35f, 0.5f, Waveform.Square));
    static readonly Lazy<AudioClip> s_engineStart = new(EngineStartClip);

    public static AudioClip Click => s_click.Value;
    public static AudioClip Beep => s_beep.Value;
    public static AudioClip Buy => s_buy.Value;
    public static AudioClip Error => s_error.Value;
    public static AudioClip EngineStart => s_engineStart.Value;

    /// <summary>Seconds of the starter cranking before the engine catches.</summary>
    const float CrankSeconds = 0.9f;
    const float EngineStartSeconds = 1.8f;

    /// <summary>A starter motor cranking in pulses, then a diesel catching and settling to idle.</summary>
    static AudioClip EngineStartClip()
    {
        int rate = ClipSynth.SampleRate;
        var s = new float[(int)(EngineStartSeconds * rate)];
        uint noise = 0x9E3779B9u;
        double whine = 0, firing = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            float grit = (noise & 0xFFFF) / 32768f - 1f;
            float v;
            if (t < CrankSeconds)
            {
                // The starter's whine rises as it spins up; each compression stroke is a pulse.
                whine += (170.0 + 90.0 * t / CrankSeconds) / rate;
                float pulse = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 7f * t);
                v = 0.18f * MathF.Sin((float)(2.0 * Math.PI * whine)) + 0.22f * pulse * pulse * grit;
            }
            else
            {
                // Caught: a burst of revs that falls back to a steady idle.
                float since = t - CrankSeconds;
                float hz = 38f + 30f * MathF.Exp(-since * 4f);
                firing += hz / rate;
                double ph = firing - Math.Floor(firing);
                float saw = (float)(2.0 * ph - 1.0);
                v = (0.35f + 0.2f * MathF.Exp(-since * 5f)) * saw + 0.06f * grit;
            }
            // Short fades at both ends, so the clip neither clicks in nor out.
            float edge = MathF.Min(1f, MathF.Min(t / 0.01f, (EngineStartSeconds - t) / 0.25f));
            s[i] = Math.Clamp(v * edge, -1f, 1f);
        }
        return AudioClip.FromSamples("engine start", s, 1, rate);
    }
}
