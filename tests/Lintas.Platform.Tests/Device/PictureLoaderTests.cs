/*
 * Pins down what PictureLoader accepts, how it scales and how it refuses, through its calls for
 * paths and for bytes, both awaited and immediate. Most inputs are generated by TestPictures, and
 * files are written to a temporary folder owned by the test instance; xUnit creates and disposes
 * one instance per test case, so cases do not share files. Failures are expected as a result with
 * a Failure text, not as exceptions, which is why the tests look for a part of that text.
 */
using System.Runtime.InteropServices;
using Lintas.Platform;

namespace Lintas.Platform.Tests.Device;

public sealed class PictureLoaderTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("lintas-pictures-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public async Task A_small_png_loads_at_its_own_size_with_its_pixels()
    {
        var path = Write("a.png", TestPictures.Png(5, 3, (x, y) => ((byte)(x * 50), (byte)(y * 100), 7, 255)));
        var result = await PictureLoader.LoadAsync(path);
        Assert.True(result.Ok, result.Failure);
        Assert.Equal((5, 3), (result.Picture!.Width, result.Picture.Height));
        // The last pixel gives 4 * 50 = 200 red and 2 * 100 = 200 green, and in a 5 by 3 picture
        // it would expose swapped axes.
        Assert.Equal(new ColorRgba(200, 200, 7, 255), result.Picture.GetPixel(4, 2));
        Assert.Equal("a.png", result.Picture.Name);
    }

    [Theory]
    [InlineData("small.jpg")]
    [InlineData("small-progressive.jpg")]
    public async Task Jpegs_baseline_and_progressive_load(string name)
    {
        var result = await PictureLoader.LoadAsync(Path.Combine(TestPictures.Folder, name));
        Assert.True(result.Ok, result.Failure);
        Assert.Equal((24, 16), (result.Picture!.Width, result.Picture.Height));
    }

    [Fact]
    public void A_bmp_loads()
    {
        // Seven pixels take 21 bytes, padded to 24 per row, so the decoder must also skip row
        // padding.
        var result = PictureLoader.DecodeNow(TestPictures.Bmp(7, 4), "b.bmp");
        Assert.True(result.Ok, result.Failure);
        Assert.Equal((7, 4), (result.Picture!.Width, result.Picture.Height));
    }

    [Fact]
    public void A_large_picture_is_scaled_to_1024_on_its_longer_side_by_averaging()
    {
        // A fine black and white checker averages to mid grey.
        var png = TestPictures.Png(2048, 1000, (x, y) => ((x + y) % 2 == 0 ? (byte)255 : (byte)0, 0, 0, 255));
        var result = PictureLoader.DecodeNow(png, "big.png");
        Assert.True(result.Ok, result.Failure);
        Assert.Equal((1024, 500), (result.Picture!.Width, result.Picture.Height));
        // Each target pixel covers a 2 by 2 block with two reds of 255 and two of 0, about 127.5;
        // taking a single source pixel would give 0 or 255.
        Assert.InRange(result.Picture.GetPixel(300, 200).R, 126, 129);
        var tall = PictureLoader.DecodeNow(TestPictures.Png(10, 3000, (_, _) => (1, 2, 3, 4)), "tall.png");
        // The width is 10 * 1024 / 3000 = 3.41, which becomes 3.
        Assert.Equal((3, 1024), (tall.Picture!.Width, tall.Picture.Height));
        // Averaging equal pixels must return the exact colour, including the low alpha, up to the
        // last row.
        Assert.Equal(new ColorRgba(1, 2, 3, 4), tall.Picture.GetPixel(2, 1023));
    }

    [Fact]
    public async Task A_jpeg_cut_anywhere_in_its_opening_fails_at_once()
    {
        // Cut to 6..19 bytes such a file used to keep the decoder spinning for ever.
        for (int n = 0; n <= TestPictures.JfifOpening.Length; n++)
        {
            // The loop's bound is inclusive, so the uncut opening is tried too; it holds no
            // picture data and must fail as well.
            var result = await PictureLoader.DecodeAsync(TestPictures.JfifOpening[..n], "cut.jpg");
            Assert.False(result.Ok);
            Assert.NotEqual("", result.Failure);
        }
        var jpeg = TestPictures.Jpeg;
        for (int n = 0; n < jpeg.Length; n++)
        {
            var result = await PictureLoader.DecodeAsync(jpeg[..n], "cut.jpg");
            // Ok is not asserted, because a cut near the end may leave a readable picture; only
            // running into the time limit is ruled out.
            Assert.DoesNotContain("longer than", result.Failure);
        }
    }

    [Fact]
    public void A_png_declaring_23170_squared_pixels_is_refused_before_decoding()
    {
        // 23170 squared is 536,848,900 pixels, or 2,147,395,600 bytes at four each, which still
        // fits an int, so an overflow check alone would let it through.
        var png = TestPictures.HugePng(23170);
        // Read after the file is built, so that HugePng's own allocations are left out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var result = PictureLoader.DecodeNow(png, "huge.png");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(result.Ok);
        Assert.Contains("23170×23170", result.Failure);
        Assert.True(allocated < 1024 * 1024, $"allocated {allocated} bytes");
    }

    [Fact]
    public async Task Folders_devices_pipes_missing_and_empty_files_are_refused()
    {
        var cases = new List<(string path, string reason)>
        {
            (_dir, "folder"),
            (Path.Combine(_dir, "missing.png"), "not found"),
            (Write("empty.png", []), "empty"),
            ("", "no path"),
        };
        if (!OperatingSystem.IsWindows())
        {
            cases.Add(("/dev/zero", "device"));
            string fifo = Path.Combine(_dir, "pipe.png");
            // 0x1A4 is octal 644, read and write for the owner and read for others. Nothing ever
            // writes to this pipe, so opening it for reading would block; it must be refused
            // before that.
            Assert.Equal(0, mkfifo(fifo, 0x1A4));
            cases.Add((fifo, "pipe"));
        }
        foreach (var (path, reason) in cases)
        {
            var result = await PictureLoader.LoadAsync(path);
            Assert.False(result.Ok, path);
            Assert.Contains(reason, result.Failure);
        }
    }

    [Fact]
    public void A_file_over_the_size_limit_is_not_read()
    {
        string path = Path.Combine(_dir, "big.png");
        // SetLength gives the file its size, one byte over the limit, without writing any content,
        // and the stream is closed before the load.
        using (var fs = File.Create(path)) fs.SetLength(PictureLoader.MaxFileBytes + 1);
        var result = PictureLoader.LoadNow(path);
        Assert.Contains("larger than", result.Failure);
    }

    [Fact]
    public async Task A_load_past_its_time_limit_fails_and_its_decoder_stops()
    {
        var png = TestPictures.Png(3000, 3000, (x, y) => ((byte)x, (byte)y, 0, 255));
        var late = await PictureLoader.DecodeAsync(png, "slow.png", TimeSpan.Zero);
        Assert.False(late.Ok);
        Assert.Contains("longer than", late.Failure);
        // With a token cancelled beforehand the decoder itself reports "stopped", while
        // DecodeAsync above names the time limit.
        var stopped = PictureLoader.DecodeNow(png, "slow.png", new CancellationToken(canceled: true));
        Assert.Equal("stopped", stopped.Failure);
        // TimeSpan.MaxValue is far longer than .NET timers accept, so it has to work as no limit
        // instead of throwing.
        var unlimited = await PictureLoader.DecodeAsync(TestPictures.Bmp(3, 3), "b.bmp", TimeSpan.MaxValue);
        Assert.True(unlimited.Ok, unlimited.Failure);
    }

    [Theory]
    [InlineData(new byte[] { (byte)'G', (byte)'I', (byte)'F', (byte)'8', (byte)'9', (byte)'a', 0, 0x40, 0, 0x40, 0, 0, 0 }, "GIF")]
    [InlineData(new byte[] { 0x52, 0x49, 0x46, 0x46 }, "not a PNG")]
    public void Unknown_and_broken_headers_fail_with_a_reason(byte[] bytes, string reason)
    {
        var result = PictureLoader.DecodeNow(bytes, "x");
        Assert.False(result.Ok);
        Assert.Contains(reason, result.Failure);
    }

    /// <summary>
    /// Creates the named pipe through the C library and returns 0 on success; it is called only
    /// when not on Windows.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
