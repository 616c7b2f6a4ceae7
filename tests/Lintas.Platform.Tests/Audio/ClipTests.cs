/*
 * Checks synthesised clips as raw sample data, then the wav bytes encoded from a clip and the
 * length read back from disk. Make turns a name from StockClips into a clip, so one theory covers
 * them all, while the other tests build their own. Nothing is played, and the only outside state
 * is a temporary file that the wav test deletes.
 */
using Lintas.Platform;

namespace Lintas.Platform.Tests.Audio;

public class ClipTests
{
    public static TheoryData<string> StockClips => new() { "click", "beep", "horn", "engine", "bell", "noise", "tone" };

    /// <summary>
    /// The default arm takes any name without an arm of its own, so a name added only to StockClips
    /// would test the tone a second time.
    /// </summary>
    static AudioClip Make(string name) => name switch
    {
        "click" => ClipSynth.Click(),
        "beep" => ClipSynth.Beep(),
        "horn" => ClipSynth.Horn(),
        "engine" => ClipSynth.EngineLoop(),
        "bell" => ClipSynth.Bell(),
        "noise" => ClipSynth.Noise("noise", 0.3f, envelope: new Envelope(0.01f, 0.1f, 0.3f, 0.1f)),
        _ => ClipSynth.Tone("tone", 440f, 0.5f, wave: Waveform.Triangle),
    };

    [Theory, MemberData(nameof(StockClips))]
    public void Stock_clips_are_audible_in_range_and_start_and_end_quietly(string name)
    {
        var clip = Make(name);
        var s = clip.Samples!;
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.True(rms > 0.01, $"{name} is near silent (rms {rms})");
        Assert.Equal((float)s.Length / ClipSynth.SampleRate, clip.Length, 4);
        if (name == "engine") return; // a loop has no ends
        Assert.True(MathF.Abs(s[0]) < 0.05f && MathF.Abs(s[^1]) < 0.05f, $"{name} clicks at an edge");
    }

    [Fact]
    public void Engine_loop_joins_its_end_to_its_start_as_smoothly_as_any_two_samples_inside()
    {
        var s = ClipSynth.EngineLoop().Samples!;
        float largestStep = 0f;
        // The seam is judged against the clip's own steepest step, so the limit follows the
        // waveform instead of a fixed number.
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"seam {MathF.Abs(s[0] - s[^1])} vs largest step {largestStep}");
    }

    [Fact]
    public void Synthesis_is_deterministic()
    {
        Assert.Equal(ClipSynth.EngineLoop().Samples, ClipSynth.EngineLoop().Samples);
        Assert.NotEqual(ClipSynth.Noise("a", 0.1f, seed: 1).Samples, ClipSynth.Noise("b", 0.1f, seed: 2).Samples);
    }

    /// <summary>
    /// The rows fail for different reasons: three channels, a rate of 100, and 5 samples that
    /// cannot be shared evenly between 2 channels.
    /// </summary>
    [Theory]
    [InlineData(3, 44100, 6)]
    [InlineData(1, 100, 6)]
    [InlineData(2, 44100, 5)]
    public void Malformed_sample_buffers_are_refused(int channels, int rate, int samples)
    {
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.FromSamples("bad", new float[samples], channels, rate));
    }

    [Theory]
    [InlineData(1, 22050)]
    [InlineData(2, 44100)]
    public void Wav_image_holds_the_samples_and_reads_back_at_the_same_length(int channels, int rate)
    {
        // Half a second in both rows: 11025 samples for mono at 22050, 44100 interleaved samples
        // for stereo at 44100.
        var samples = new float[rate / 2 * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.01f) * 0.8f;
        samples[3] = 2f;          // beyond full scale: clipped
        samples[4] = float.NaN;   // a generator fault: silence
        var clip = AudioClip.FromSamples("wave", samples, channels, rate);
        var bytes = WavEncoder.Encode(clip);

        Assert.Equal(44 + samples.Length * 2, bytes.Length);
        short At(int i) => BitConverter.ToInt16(bytes, 44 + i * 2);
        Assert.Equal(short.MaxValue, At(3));
        Assert.Equal(0, At(4));
        // Sample 100 is sin(1) * 0.8, about 0.673, which is stored as 22058.
        Assert.Equal(MathF.Round(samples[100] * short.MaxValue), At(100));

        string path = Path.Combine(Path.GetTempPath(), "lintas-wav-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            File.WriteAllBytes(path, bytes);
            Assert.Equal(0.5f, AudioClip.FromFile(path).Length, 4);
            File.WriteAllBytes(path, bytes[..30]); // truncated header
            Assert.Equal(0f, AudioClip.FromFile(path).Length);
        }
        finally { File.Delete(path); }
    }
}
