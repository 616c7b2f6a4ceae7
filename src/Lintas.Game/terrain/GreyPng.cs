/*
 * Encodes grey samples as a PNG on a caller's stream, which stays open. WriteHeights quantises a
 * height grid and hands it to Write16; Write16 and Write8 lay the samples out as PNG rows, each
 * led by a filter byte, and pass them to WritePicture. That emits the signature and then the
 * header, data and end chunks through WriteChunk, which frames each with its length and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Lintas.TerrainTools;

/// <summary>Writes grey-scale PNG pictures (8 or 16 bits a sample) in managed code.</summary>
public static class GreyPng
{
    static readonly byte[] s_signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    static readonly uint[] s_crcTable = BuildCrcTable();

    /// <summary>
    /// Heights [z, x] in 0..1 as a 16-bit grey picture, the far (+Z) row at the top. Values outside
    /// 0..1 are clamped.
    /// </summary>
    public static void WriteHeights(Stream output, float[,] heights)
    {
        int rows = heights.GetLength(0), columns = heights.GetLength(1);
        var samples = new ushort[rows * columns];
        for (int row = 0; row < rows; row++)
        {
            // Picture rows run top down while z grows toward the far edge: with 513 rows, row 0
            // reads z = 512 and row 512 reads z = 0.
            int z = rows - 1 - row;
            // The clamp comes before the cast, since a ushort cast would wrap an over-range height
            // to a wrong grey. A height of 0.5 gives 32768.
            for (int x = 0; x < columns; x++)
                samples[row * columns + x] = (ushort)Math.Clamp((int)MathF.Round(heights[z, x] * 65535f), 0, 65535);
        }
        Write16(output, columns, rows, samples);
    }

    /// <summary>Rows top to bottom, one byte a pixel.</summary>
    public static void Write8(Stream output, int width, int height, ReadOnlySpan<byte> samples)
    {
        if (samples.Length != width * height) throw new ArgumentException("One sample a pixel is needed.", nameof(samples));
        // One extra byte a row holds the filter type, left at the array's zero. At width 3, row 1
        // starts at byte 4 and its samples at byte 5.
        var raw = new byte[height * (width + 1)];
        for (int y = 0; y < height; y++)
            samples.Slice(y * width, width).CopyTo(raw.AsSpan(y * (width + 1) + 1));
        WritePicture(output, width, height, 8, raw);
    }

    /// <summary>Rows top to bottom, one 16-bit sample a pixel.</summary>
    public static void Write16(Stream output, int width, int height, ReadOnlySpan<ushort> samples)
    {
        if (samples.Length != width * height) throw new ArgumentException("One sample a pixel is needed.", nameof(samples));
        // Two bytes a sample, high byte first as PNG requires, plus the filter byte: width 513
        // gives 1027.
        int stride = width * 2 + 1;
        var raw = new byte[height * stride];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                BinaryPrimitives.WriteUInt16BigEndian(raw.AsSpan(y * stride + 1 + x * 2), samples[y * width + x]);
        WritePicture(output, width, height, 16, raw);
    }

    // Every row keeps filter 0 (none): height maps compress well enough without prediction.
    static void WritePicture(Stream output, int width, int height, byte bitDepth, byte[] filteredRows)
    {
        // A 0 × 0 picture passes the callers' length checks and is stopped here, before a byte
        // reaches the output.
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Picture size must be positive.");
        output.Write(s_signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = bitDepth;
        header[9] = 0; // grey
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // not interlaced
        WriteChunk(output, "IHDR"u8, header);

        // Compressed in memory first because a chunk's length precedes its data; the output need
        // not seek.
        using var compressed = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so this must end before the
        // buffer is read.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(filteredRows);
        // GetBuffer returns the whole capacity, so only the written length is taken.
        WriteChunk(output, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
    }

    static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The checksum covers type and data but not the length. It starts at all ones, runs
        // through both spans as if joined, and is inverted once at the end.
        uint crc = Crc32(0xFFFFFFFFu, type);
        crc = Crc32(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    /// <summary>The PNG chunk checksum (CRC-32, polynomial 0xEDB88320), continued from <paramref name="crc"/>.</summary>
    internal static uint Crc32(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            // Eight shift steps, one per bit of n: 128 shifts down to 1 in seven, and the eighth
            // yields 0xEDB88320.
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
