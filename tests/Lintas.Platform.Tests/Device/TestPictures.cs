using System.Buffers.Binary;
using Lintas.Tests.Shared;

namespace Lintas.Platform.Tests.Device;

/// <summary>Picture files written by the tests themselves, plus two small JPEGs kept beside them.</summary>
static class TestPictures
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Device", "pictures");
    public static byte[] Jpeg => File.ReadAllBytes(Path.Combine(Folder, "small.jpg"));
    public static byte[] ProgressiveJpeg => File.ReadAllBytes(Path.Combine(Folder, "small-progressive.jpg"));

    /// <summary>An RGBA PNG whose pixel (x, y) is <paramref name="colour"/>(x, y).</summary>
    public static byte[] Png(int w, int h, Func<int, int, (byte r, byte g, byte b, byte a)> colour) => TestPng.Png(w, h, colour);

    /// <summary>A PNG declaring <paramref name="side"/>² pixels with only its first rows present.</summary>
    public static byte[] HugePng(int side, int rowsPresent = 8) => TestPng.HugePng(side, rowsPresent);

    /// <summary>A 24-bit BMP, bottom row first.</summary>
    public static byte[] Bmp(int w, int h)
    {
        int stride = (w * 3 + 3) & ~3;
        var b = new byte[54 + stride * h];
        b[0] = (byte)'B'; b[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(2), b.Length);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(18), w);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(22), h);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(26), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(28), 24);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = 54 + y * stride + x * 3;
                b[i] = (byte)(x * 9); b[i + 1] = (byte)(y * 13); b[i + 2] = 200;
            }
        return b;
    }

    /// <summary>The opening of a JFIF file, as a camera writes it.</summary>
    public static readonly byte[] JfifOpening =
        [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, 0x4A, 0x46, 0x49, 0x46, 0x00, 0x01, 0x01, 0x00, 0x00, 0x01, 0x00, 0x01, 0x00, 0x00];
}
