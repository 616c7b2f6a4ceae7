using System.Buffers.Binary;

namespace Lintas.Platform;

/// <summary>
/// The size a picture file declares, read from its first bytes without decoding it, so that a
/// picture too large for memory is refused before the decoder allocates for it. Only the formats a
/// gallery holds are known: PNG, JPEG, BMP and GIF.
/// </summary>
public static class PictureHeader
{
    static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Null when the header was read (format, width and height set), else why not.</summary>
    public static string? TryRead(ReadOnlySpan<byte> data, out string format, out int width, out int height)
    {
        format = ""; width = 0; height = 0;
        if (data.Length >= 8 && data[..8].SequenceEqual(PngSignature)) return Png(data, out format, out width, out height);
        if (data.Length >= 2 && data[0] == 0xFF && data[1] == 0xD8) return Jpeg(data, out format, out width, out height);
        if (data.Length >= 2 && data[0] == (byte)'B' && data[1] == (byte)'M') return Bmp(data, out format, out width, out height);
        if (data.Length >= 6 && (data[..6].SequenceEqual("GIF87a"u8) || data[..6].SequenceEqual("GIF89a"u8))) return Gif(data, out format, out width, out height);
        return "not a PNG, JPEG, BMP or GIF picture";
    }

    static string? Png(ReadOnlySpan<byte> d, out string format, out int w, out int h)
    {
        format = "PNG"; w = 0; h = 0;
        // The first chunk must be IHDR; its data starts 16 bytes in.
        if (d.Length < 33) return "truncated PNG";
        if (!d.Slice(12, 4).SequenceEqual("IHDR"u8)) return "PNG without a header chunk";
        uint uw = BinaryPrimitives.ReadUInt32BigEndian(d[16..]), uh = BinaryPrimitives.ReadUInt32BigEndian(d[20..]);
        if (uw == 0 || uh == 0 || uw > int.MaxValue || uh > int.MaxValue) return $"PNG declares an impossible size {uw}×{uh}";
        w = (int)uw; h = (int)uh;
        return null;
    }

    static string? Jpeg(ReadOnlySpan<byte> d, out string format, out int w, out int h)
    {
        format = "JPEG"; w = 0; h = 0;
        int i = 2;
        bool frame = false;
        while (true)
        {
            // Markers may be padded with any number of 0xFF bytes.
            if (i >= d.Length) return frame ? "truncated JPEG (no image data)" : "truncated JPEG (no frame header)";
            if (d[i] != 0xFF) return "JPEG with a broken marker";
            while (i < d.Length && d[i] == 0xFF) i++;
            if (i >= d.Length) return "truncated JPEG";
            byte m = d[i++];
            if (m == 0x01 || (m >= 0xD0 && m <= 0xD7)) continue;
            if (m == 0xD8 || m == 0xD9 || m == 0x00) return "JPEG with a misplaced marker";
            if (i + 2 > d.Length) return "truncated JPEG";
            int len = BinaryPrimitives.ReadUInt16BigEndian(d[i..]);
            if (len < 2) return "JPEG with a broken segment length";
            if (i + len > d.Length) return "truncated JPEG";
            bool sof = m >= 0xC0 && m <= 0xCF && m != 0xC4 && m != 0xC8 && m != 0xCC;
            if (sof)
            {
                if (len < 8) return "JPEG with a short frame header";
                h = BinaryPrimitives.ReadUInt16BigEndian(d[(i + 3)..]);
                w = BinaryPrimitives.ReadUInt16BigEndian(d[(i + 5)..]);
                // A zero height is allowed by the format (set later) but not by the decoder.
                if (w == 0 || h == 0) return $"JPEG declares an impossible size {w}×{h}";
                frame = true;
            }
            if (m == 0xDA)
            {
                if (!frame) return "JPEG with image data before its frame header";
                // Entropy-coded data follows; anything shorter than a few bytes cannot hold a picture.
                return i + len + 2 <= d.Length ? null : "truncated JPEG (no image data)";
            }
            i += len;
        }
    }

    static string? Bmp(ReadOnlySpan<byte> d, out string format, out int w, out int h)
    {
        format = "BMP"; w = 0; h = 0;
        if (d.Length < 26) return "truncated BMP";
        uint headerSize = BinaryPrimitives.ReadUInt32LittleEndian(d[14..]);
        if (headerSize == 12)
        {
            w = BinaryPrimitives.ReadUInt16LittleEndian(d[18..]);
            h = BinaryPrimitives.ReadUInt16LittleEndian(d[20..]);
        }
        else
        {
            long lw = BinaryPrimitives.ReadInt32LittleEndian(d[18..]);
            long lh = Math.Abs((long)BinaryPrimitives.ReadInt32LittleEndian(d[22..]));
            if (lw <= 0 || lw > int.MaxValue || lh > int.MaxValue) return $"BMP declares an impossible size {lw}×{lh}";
            w = (int)lw; h = (int)lh;
        }
        if (w == 0 || h == 0) return $"BMP declares an impossible size {w}×{h}";
        return null;
    }

    static string? Gif(ReadOnlySpan<byte> d, out string format, out int w, out int h)
    {
        format = "GIF"; w = 0; h = 0;
        if (d.Length < 13) return "truncated GIF";
        w = BinaryPrimitives.ReadUInt16LittleEndian(d[6..]);
        h = BinaryPrimitives.ReadUInt16LittleEndian(d[8..]);
        if (w == 0 || h == 0) return $"GIF declares an impossible size {w}×{h}";
        return null;
    }
}
