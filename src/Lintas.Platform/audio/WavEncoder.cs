/*
 * Builds the whole file in one array: a fixed 44-byte header written field by field,
 * little-endian, at fixed offsets, then the samples in the order the clip holds them. A clip
 * without samples is refused with an exception.
 */
using System.Buffers.Binary;

namespace Lintas.Platform;

/// <summary>Writes a sample clip as a 16-bit PCM WAV file image, the form a native mixer loads from memory.</summary>
public static class WavEncoder
{
    const int HeaderBytes = 44;

    public static byte[] Encode(AudioClip clip)
    {
        var samples = clip.Samples ?? throw new ArgumentException($"Clip '{clip.Name}' is streamed from a file, not held as samples.", nameof(clip));
        int dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderBytes + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the first 8 bytes, the tag and this field itself: 100 samples
        // make 200 data bytes, so 236 is written.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], HeaderBytes - 8 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        var data = s[HeaderBytes..];
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            // NaN from a faulty generator becomes silence rather than a full-scale click.
            v = float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
            // Scaling both signs by 32767 keeps 1 and -1 within a short; -32768 is never produced.
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], (short)MathF.Round(v * short.MaxValue));
        }
        return bytes;
    }
}
