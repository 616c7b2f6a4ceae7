/*
 * Checks the grey PNG writer and the terrain export built around it. Pictures go to memory or to a
 * temporary folder and are read back with StbImageSharp, so the writer is tested against a
 * separate decoder. Header bytes, checksums, return codes and log entries are checked directly.
 */
using Lintas.Platform;
using Lintas.TerrainTools;
using StbImageSharp;

namespace Lintas.Game.Tests.TerrainTools;

public sealed class HeightmapExportTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance keeps runs from sharing files.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lintas-terrain-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The in-memory tests never create the folder, so its absence is expected here.
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void An_8_bit_picture_decodes_to_the_same_samples()
    {
        const int w = 37, h = 11;
        var samples = new byte[w * h];
        // The pattern changes from pixel to pixel and the width differs from the height, so
        // shifted rows or swapped sizes would show.
        for (int i = 0; i < samples.Length; i++) samples[i] = (byte)(i * 7 % 256);
        using var png = new MemoryStream();
        GreyPng.Write8(png, w, h, samples);

        var image = ImageResult.FromMemory(png.ToArray(), ColorComponents.Grey);
        Assert.Equal(w, image.Width);
        Assert.Equal(h, image.Height);
        Assert.Equal(samples, image.Data);
    }

    [Fact]
    public void Heights_are_written_as_16_bit_grey_with_the_far_row_on_top()
    {
        var heights = new float[3, 4];
        for (int z = 0; z < 3; z++)
            for (int x = 0; x < 4; x++) heights[z, x] = (z * 4 + x) / 11f;
        heights[0, 0] = 1.5f; // clamped to white
        using var png = new MemoryStream();
        GreyPng.WriteHeights(png, heights);
        byte[] bytes = png.ToArray();

        // Offset 24 follows the 8-byte signature, 4 bytes of length, 4 of type and 8 of width and
        // height.
        Assert.Equal(16, bytes[24]); // bit depth in the header
        var image = ImageResult.FromMemory(bytes, ColorComponents.Grey);
        for (int row = 0; row < 3; row++)
            for (int x = 0; x < 4; x++)
            {
                // Decoding to 8 bits keeps the high byte, so white, 65535, becomes 255. Picture
                // row 0 holds the last height row, z = 2.
                int high = (int)MathF.Round(Math.Clamp(heights[2 - row, x], 0f, 1f) * 65535f) >> 8;
                Assert.Equal(high, image.Data[row * 4 + x]);
            }
    }

    /// <summary>
    /// Crc32 works on the running value, so the caller passes in all ones and inverts the result.
    /// </summary>
    [Fact]
    public void Chunk_checksums_are_png_crc32()
    {
        // The end chunk never changes, so its checksum is the well-known AE 42 60 82.
        Assert.Equal(0xAE426082u, GreyPng.Crc32(0xFFFFFFFFu, "IEND"u8) ^ 0xFFFFFFFFu);
        using var png = new MemoryStream();
        GreyPng.Write8(png, 1, 1, [0]);
        Assert.Equal(new byte[] { 0xAE, 0x42, 0x60, 0x82 }, png.ToArray()[^4..]);
    }

    [Fact]
    public void Export_writes_one_picture_per_world_tile_and_logs_each_path()
    {
        var log = new Log();
        Assert.Equal(0, TerrainExport.WriteHeightmaps(_dir, log, lowResolution: true));
        for (int n = 1; n <= WorldTerrainSettings.Tiles; n++)
        {
            string path = Path.Combine(_dir, $"terrain-{n}.png");
            var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.Grey);
            Assert.Equal(129, image.Width);
            Assert.Equal(129, image.Height);
            Assert.Contains(log.Texts(), t => t.Contains(path, StringComparison.Ordinal));
        }
        // No temporary file may be left beside the finished pictures.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void Export_into_a_folder_that_cannot_be_made_fails_with_an_error()
    {
        Directory.CreateDirectory(_dir);
        // A file sits where a parent folder would be needed, so creating the folder must fail. The
        // export reports this as return value 1 and one logged error, not as an exception.
        string blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "not a folder");
        var log = new Log();
        Assert.Equal(1, TerrainExport.WriteHeightmaps(Path.Combine(blocker, "tiles"), log, lowResolution: true));
        Assert.Equal(1, log.ErrorCount);
    }
}
