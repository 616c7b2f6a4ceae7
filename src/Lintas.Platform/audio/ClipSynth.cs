namespace Lintas.Platform;

/// <summary>Shape of a tone: oscillator waveforms the synthesiser knows.</summary>
public enum Waveform { Sine, Square, Saw, Triangle }

/// <summary>Attack, decay, sustain level and release, in seconds (sustain is a level 0..1).</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Envelope Flat = new(0.005f, 0f, 1f, 0.005f);

    /// <summary>Gain at <paramref name="t"/> seconds into a sound of <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        float g;
        if (Attack > 0f && t < Attack) g = t / Attack;
        else if (Decay > 0f && t < Attack + Decay) g = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        else g = Sustain;
        float untilEnd = length - t;
        if (Release > 0f && untilEnd < Release) g *= Math.Max(0f, untilEnd / Release);
        return g;
    }
}

/// <summary>
/// Makes the game's sounds from code: tones, noise bursts, envelopes and the stock effects. Output
/// is mono at <see cref="SampleRate"/> and deterministic (noise comes from a fixed seed).
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 44100;

    /// <summary>A tone of <paramref name="frequency"/> Hz shaped by <paramref name="envelope"/>.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f, Waveform wave = Waveform.Sine, Envelope? envelope = null)
    {
        var s = Buffer(seconds);
        AddTone(s, frequency, volume, wave, 0f, seconds);
        Shape(s, envelope ?? Envelope.Flat);
        return AudioClip.FromSamples(name, s, 1, SampleRate);
    }

    /// <summary>White noise smoothed by a one-pole low-pass at <paramref name="cutoffHz"/>.</summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.5f, float cutoffHz = 8000f, Envelope? envelope = null, uint seed = 1)
    {
        var s = Buffer(seconds);
        AddNoise(s, volume, cutoffHz, seed);
        Shape(s, envelope ?? Envelope.Flat);
        return AudioClip.FromSamples(name, s, 1, SampleRate);
    }

    /// <summary>The interface click: a few milliseconds of bright noise over a falling blip.</summary>
    public static AudioClip Click(string name = "click")
    {
        const float len = 0.035f;
        var s = Buffer(len);
        AddNoise(s, 0.35f, 9000f, 7);
        AddSweep(s, 2200f, 900f, 0.4f, Waveform.Sine);
        Shape(s, new Envelope(0.0008f, 0.012f, 0.15f, 0.015f));
        return AudioClip.FromSamples(name, s, 1, SampleRate);
    }

    /// <summary>The confirmation beep: a short square tone.</summary>
    public static AudioClip Beep(string name = "beep", float frequency = 1320f) =>
        Tone(name, frequency, 0.14f, 0.3f, Waveform.Square, new Envelope(0.004f, 0.02f, 0.8f, 0.03f));

    /// <summary>A two-note train horn; <paramref name="seconds"/> long, meant to be looped while held when long.</summary>
    public static AudioClip Horn(string name = "horn", float seconds = 1.2f)
    {
        var s = Buffer(seconds);
        // A minor third, each note with odd harmonics, gives the chord of an air horn.
        foreach (float f in new[] { 311f, 370f })
        {
            AddTone(s, f, 0.22f, Waveform.Saw, 0f, seconds);
            AddTone(s, f * 2f, 0.06f, Waveform.Square, 0f, seconds);
        }
        AddNoise(s, 0.03f, 3000f, 11);
        Shape(s, new Envelope(0.04f, 0.1f, 0.85f, 0.12f));
        return AudioClip.FromSamples(name, s, 1, SampleRate);
    }

    /// <summary>
    /// A diesel idle that loops without a seam: every partial has a whole number of cycles in the
    /// clip and the rumble noise wraps around, so the last sample runs into the first.
    /// </summary>
    public static AudioClip EngineLoop(string name = "engine", float baseHz = 36f, float seconds = 1f)
    {
        int n = (int)MathF.Round(seconds * SampleRate);
        var s = new float[n];
        float len = (float)n / SampleRate;
        float Whole(float hz) => MathF.Max(1f, MathF.Round(hz * len)) / len;
        float f0 = Whole(baseHz);
        for (int h = 1; h <= 6; h++) AddTone(s, Whole(f0 * h), 0.22f / h, h % 2 == 1 ? Waveform.Saw : Waveform.Sine, 0f, len);
        // Firing pulses: amplitude wobble at a whole number of beats per loop.
        float beat = Whole(f0 / 2f);
        for (int i = 0; i < n; i++) s[i] *= 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * beat * i / SampleRate);
        // Noise runs one fade past the end; that tail is cross-faded into the head, so sample n-1
        // leads straight into the sample that sample 0 mostly is.
        int fade = Math.Min(n / 4, SampleRate / 20);
        var rumble = new float[n + fade];
        AddNoise(rumble, 0.08f, 400f, 5);
        for (int i = 0; i < n; i++)
        {
            float v = rumble[i];
            if (i < fade)
            {
                float w = (float)i / fade;
                v = v * w + rumble[n + i] * (1f - w);
            }
            s[i] = Math.Clamp(s[i] + v, -1f, 1f);
        }
        return AudioClip.FromSamples(name, s, 1, SampleRate);
    }

    /// <summary>A station bell: inharmonic partials with a long exponential ring.</summary>
    public static AudioClip Bell(string name = "bell", float frequency = 880f, float seconds = 1.6f)
    {
        var s = Buffer(seconds);
        ReadOnlySpan<float> ratios = [1f, 2.76f, 5.4f, 8.93f];
        ReadOnlySpan<float> gains = [0.35f, 0.18f, 0.1f, 0.05f];
        for (int p = 0; p < ratios.Length; p++)
        {
            float f = frequency * ratios[p];
            float decay = 3f + p * 2.5f;
            for (int i = 0; i < s.Length; i++)
            {
                float t = (float)i / SampleRate;
                s[i] += gains[p] * MathF.Exp(-decay * t) * MathF.Sin(2f * MathF.PI * f * t);
            }
        }
        Shape(s, new Envelope(0.002f, 0f, 1f, 0.05f));
        return AudioClip.FromSamples(name, s, 1, SampleRate);
    }

    /// <summary>Sums clips of the same rate and channel count into one, longer of the two wins.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        if (clips.Length == 0) throw new ArgumentException("Nothing to mix.", nameof(clips));
        int ch = clips[0].Channels, rate = clips[0].SampleRate, len = 0;
        foreach (var c in clips)
        {
            if (c.Samples is null || c.Channels != ch || c.SampleRate != rate) throw new ArgumentException($"Clip '{c.Name}' does not match the others.", nameof(clips));
            len = Math.Max(len, c.Samples.Length);
        }
        var s = new float[len];
        foreach (var c in clips)
            for (int i = 0; i < c.Samples!.Length; i++) s[i] += c.Samples[i];
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return AudioClip.FromSamples(name, s, ch, rate);
    }

    static float[] Buffer(float seconds)
    {
        if (!(seconds > 0f) || seconds > 600f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clip lasts more than 0 and at most 600 seconds.");
        return new float[Math.Max(1, (int)MathF.Round(seconds * SampleRate))];
    }

    static float Osc(Waveform wave, double phase)
    {
        double x = phase - Math.Floor(phase);
        return wave switch
        {
            Waveform.Square => x < 0.5 ? 1f : -1f,
            Waveform.Saw => (float)(2 * x - 1),
            Waveform.Triangle => (float)(x < 0.5 ? 4 * x - 1 : 3 - 4 * x),
            _ => (float)Math.Sin(2 * Math.PI * x),
        };
    }

    static void AddTone(float[] s, float hz, float volume, Waveform wave, float from, float to)
    {
        int a = (int)(from * SampleRate), b = Math.Min(s.Length, (int)MathF.Round(to * SampleRate));
        for (int i = a; i < b; i++) s[i] += volume * Osc(wave, (double)hz * i / SampleRate);
    }

    static void AddSweep(float[] s, float fromHz, float toHz, float volume, Waveform wave)
    {
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float k = (float)i / s.Length;
            phase += (fromHz + (toHz - fromHz) * k) / SampleRate;
            s[i] += volume * Osc(wave, phase);
        }
    }

    static void AddNoise(float[] s, float volume, float cutoffHz, uint seed)
    {
        uint x = seed == 0 ? 0x9E3779B9u : seed;
        float alpha = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);
        float y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            float white = x / (float)uint.MaxValue * 2f - 1f;
            y += alpha * (white - y);
            s[i] += volume * y;
        }
    }

    static void Shape(float[] s, Envelope env)
    {
        float len = (float)s.Length / SampleRate;
        for (int i = 0; i < s.Length; i++)
        {
            float v = s[i] * env.At((float)i / SampleRate, len);
            s[i] = Math.Clamp(v, -1f, 1f);
        }
    }
}
