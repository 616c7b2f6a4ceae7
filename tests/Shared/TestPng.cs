using System.Buffers.Binary;
using System.IO.Compression;

namespace Lintas.Tests.Shared;

/// <summary>RGBA PNG files written by the tests themselves, so no picture fixture is needed.</summary>
static class TestPng
{
    static readonly uint[] s_crc = BuildCrc();

    /// <summary>An RGBA PNG whose pixel (x, y) is <paramref name="colour"/>(x, y), top row first.</summary>
    public static byte[] Png(int w, int h, Func<int, int, (byte r, byte g, byte b, byte a)> colour)
    {
        var raw = new byte[h * (w * 4 + 1)];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = colour(x, y);
                int i = y * (w * 4 + 1) + 1 + x * 4;
                raw[i] = r; raw[i + 1] = g; raw[i + 2] = b; raw[i + 3] = a;
            }
        return PngFile(w, h, Deflate(raw));
    }

    /// <summary>
    /// A PNG declaring <paramref name="side"/>² RGBA pixels whose data holds only the first rows:
    /// small on disk, gigabytes if a decoder believed it.
    /// </summary>
    public static byte[] HugePng(int side, int rowsPresent = 8)
    {
        var raw = new byte[checked(rowsPresent * (side * 4 + 1))];
        return PngFile(side, side, Deflate(raw));
    }

    static byte[] Deflate(byte[] raw)
    {
        using var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.Fastest)) z.Write(raw);
        return ms.ToArray();
    }

    static byte[] PngFile(int w, int h, byte[] idat)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        Chunk(ms, "IDAT", idat);
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        s.Write(typed);
        uint c = 0xFFFFFFFF;
        foreach (byte b in typed) c = s_crc[(c ^ b) & 0xFF] ^ (c >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(n, c ^ 0xFFFFFFFF);
        s.Write(n);
    }

    static uint[] BuildCrc()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
