namespace Lintas.Platform;

/// <summary>
/// A sound as data: either PCM samples held in memory (synthesised by content code) or a file that
/// is streamed while it plays (MP3, WAV). Immutable once made; any thread may read it.
/// </summary>
public sealed class AudioClip
{
    float _length = -1f;

    AudioClip(string name, float[]? samples, int channels, int sampleRate, string? filePath)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        FilePath = filePath;
    }

    public string Name { get; }

    /// <summary>Interleaved samples in -1..1; null for a streamed clip.</summary>
    public float[]? Samples { get; }

    /// <summary>1 or 2 for sample clips; 0 for a streamed clip until it has been probed.</summary>
    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>The file streamed while the clip plays; null for a sample clip.</summary>
    public string? FilePath { get; }

    public bool IsStreamed => FilePath is not null;

    /// <summary>Sample frames (one sample per channel); 0 for a streamed clip.</summary>
    public int FrameCount => Samples is null ? 0 : Samples.Length / Channels;

    /// <summary>
    /// Seconds. A streamed clip reads its file's header the first time this is asked; a file that
    /// is missing or cannot be read answers 0, and such a clip plays nothing.
    /// </summary>
    public float Length
    {
        get
        {
            if (_length < 0f) _length = Samples is not null ? (float)FrameCount / SampleRate : AudioFileProbe.LengthSeconds(FilePath!);
            return _length;
        }
    }

    /// <summary>A clip of samples already in memory. Throws on a malformed buffer (a content fault).</summary>
    public static AudioClip FromSamples(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips have one or two channels.");
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate out of range.");
        if (samples.Length % channels != 0) throw new ArgumentException("Sample count is not a whole number of frames.", nameof(samples));
        return new AudioClip(name, samples, channels, sampleRate, null);
    }

    /// <summary>A clip streamed from <paramref name="path"/> when played. Never throws for a bad file.</summary>
    public static AudioClip FromFile(string path, string? name = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        return new AudioClip(name ?? Path.GetFileNameWithoutExtension(full), null, 0, 0, full);
    }

    public override string ToString() => Name;
}
