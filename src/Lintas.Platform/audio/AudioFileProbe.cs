/*
 * Gives AudioClip.Length its seconds for a streamed clip, choosing the method by file extension.
 * WAV chunks are walked by hand, while MP3 duration comes from NLayer. A missing file, another
 * extension or a listed exception gives 0, which the clip caches like any other length.
 */
using System.Buffers.Binary;

namespace Lintas.Platform;

/// <summary>Finds how long an audio file plays without a sound device, so silent playback ends on time.</summary>
internal static class AudioFileProbe
{
    public static float LengthSeconds(string path)
    {
        try
        {
            if (!File.Exists(path)) return 0f;
            string ext = Path.GetExtension(path);
            if (ext.Equals(".wav", StringComparison.OrdinalIgnoreCase)) return WavLength(path);
            if (ext.Equals(".mp3", StringComparison.OrdinalIgnoreCase))
            {
                // Managed decoder: a user's file never reaches native code just to be measured.
                using var mp3 = new NLayer.MpegFile(path);
                return (float)mp3.Duration.TotalSeconds;
            }
            return 0f;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or FormatException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            // NLayer reports some malformed streams with plain runtime exceptions.
            return 0f;
        }
    }

    static float WavLength(string path)
    {
        using var fs = File.OpenRead(path);
        Span<byte> head = stackalloc byte[12];
        if (fs.Read(head) != 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) return 0f;
        int byteRate = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (fs.Read(chunk) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || fs.Read(fmt) != 16) return 0f;
                // Bytes per second, at offset 8 of the format body; it stays 0 if the data chunk
                // comes first, and the result is then 0.
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[8..]);
                // Skips any format extension plus the pad byte after an odd size: size 18 skips 2.
                // The check for 16 above keeps this unsigned subtraction from wrapping.
                fs.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                // Caps the declared size at the bytes left, so a truncated file counts only what
                // it holds: 352800 bytes at 176400 per second give 2 seconds.
                long available = Math.Min(size, fs.Length - fs.Position);
                return byteRate > 0 ? (float)((double)available / byteRate) : 0f;
            }
            else fs.Seek(size + (size & 1), SeekOrigin.Current);
        }
        return 0f;
    }
}
