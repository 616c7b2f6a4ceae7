using StbImageSharp;

namespace Lintas.Platform;

/// <summary>What a picture load gave: the picture, or why there is none.</summary>
public readonly record struct PictureResult(Texture? Picture, string Failure)
{
    public bool Ok => Picture is not null;

    public static PictureResult Success(Texture picture) => new(picture, "");
    public static PictureResult Fail(string why) => new(null, why);
}

/// <summary>
/// Loads a picture file a player chose (PNG, JPEG, BMP or GIF) into a texture, safe against any
/// file: only regular files are opened, the size the header declares is checked before anything is
/// decoded, decoding is managed code on a worker thread under a time limit, and the result is scaled
/// down to at most <see cref="MaxSide"/> pixels on its longer side. Never throws; a failure comes back
/// as a reason.
/// </summary>
public static class PictureLoader
{
    /// <summary>Longest side of a loaded picture; larger ones are scaled down.</summary>
    public const int MaxSide = 1024;

    /// <summary>Largest file read.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    /// <summary>Largest side a file may declare.</summary>
    public const int MaxDeclaredSide = 16384;

    /// <summary>Most pixels a file may declare: a 24-megapixel camera picture fits, about 100 MB decoded.</summary>
    public const long MaxDeclaredPixels = 25_000_000;

    /// <summary>Time a load may take before it is given up.</summary>
    public static readonly TimeSpan DefaultTimeLimit = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Loads the file at <paramref name="path"/> on a worker thread. Any thread may call it; the task
    /// never faults and completes by the time limit at the latest.
    /// </summary>
    public static Task<PictureResult> LoadAsync(string path, TimeSpan? timeLimit = null) =>
        RunLimited(token => LoadNow(path, token), timeLimit ?? DefaultTimeLimit);

    /// <summary>Decodes a picture already in memory on a worker thread; as <see cref="LoadAsync"/>.</summary>
    public static Task<PictureResult> DecodeAsync(byte[] bytes, string name, TimeSpan? timeLimit = null) =>
        RunLimited(token => DecodeNow(bytes, name, token), timeLimit ?? DefaultTimeLimit);

    static async Task<PictureResult> RunLimited(Func<CancellationToken, PictureResult> work, TimeSpan limit)
    {
        using var cts = new CancellationTokenSource();
        var job = Task.Factory.StartNew(() => work(cts.Token), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        // Beyond a day is no limit at all (and beyond what a timer takes).
        var wait = limit < TimeSpan.Zero ? TimeSpan.Zero : limit > TimeSpan.FromDays(1) ? Timeout.InfiniteTimeSpan : limit;
        var first = await Task.WhenAny(job, Task.Delay(wait)).ConfigureAwait(false);
        if (first == job) return job.Result;
        // The decoder stops at its next read; nobody waits for it.
        cts.Cancel();
        return PictureResult.Fail($"took longer than {limit.TotalSeconds:0.#} s");
    }

    /// <summary>The whole load on the caller's thread; stops early when <paramref name="token"/> is cancelled.</summary>
    public static PictureResult LoadNow(string path, CancellationToken token = default)
    {
        try
        {
            if (FileKind.WhyNotRegular(path) is { } why) return PictureResult.Fail(why);
            byte[] bytes;
            using (var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None))
            {
                long length = fs.Length;
                if (length == 0) return PictureResult.Fail("empty file");
                if (length > MaxFileBytes) return PictureResult.Fail($"larger than {MaxFileBytes / (1024 * 1024)} MB");
                bytes = new byte[length];
                int got = 0;
                while (got < bytes.Length)
                {
                    token.ThrowIfCancellationRequested();
                    int n = fs.Read(bytes, got, bytes.Length - got);
                    if (n == 0) break;
                    got += n;
                }
                // A file that shrank while being read is judged by what was there.
                if (got < bytes.Length) Array.Resize(ref bytes, got);
            }
            return DecodeNow(bytes, Path.GetFileName(path), token);
        }
        catch (OperationCanceledException)
        {
            return PictureResult.Fail("stopped");
        }
        catch (Exception ex)
        {
            return PictureResult.Fail(ex.Message);
        }
    }

    /// <summary>Checks and decodes <paramref name="bytes"/> on the caller's thread.</summary>
    public static PictureResult DecodeNow(byte[] bytes, string name, CancellationToken token = default)
    {
        try
        {
            if (PictureHeader.TryRead(bytes, out string format, out int w, out int h) is { } why) return PictureResult.Fail(why);
            if (w > MaxDeclaredSide || h > MaxDeclaredSide || (long)w * h > MaxDeclaredPixels)
                return PictureResult.Fail($"{format} declares {w}×{h} pixels, more than {MaxDeclaredPixels / 1_000_000} million or {MaxDeclaredSide} on a side");
            ImageResult img;
            using (var stream = new GuardedStream(bytes, token))
                img = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            if (img is null || img.Data is null || img.Width <= 0 || img.Height <= 0) return PictureResult.Fail($"{format} could not be decoded");
            if (img.Width > MaxDeclaredSide || img.Height > MaxDeclaredSide || (long)img.Width * img.Height > MaxDeclaredPixels)
                return PictureResult.Fail($"{format} decodes to {img.Width}×{img.Height} pixels, too large");
            if (img.Data.Length != img.Width * img.Height * 4) return PictureResult.Fail($"{format} decoded to a short pixel buffer");
            return PictureResult.Success(Fit(img.Data, img.Width, img.Height, name, token));
        }
        catch (OperationCanceledException)
        {
            return PictureResult.Fail("stopped");
        }
        catch (Exception ex)
        {
            // The decoder reports broken files with whatever exception its code path meets.
            return PictureResult.Fail($"could not be decoded ({ex.GetType().Name}: {ex.Message})");
        }
    }

    /// <summary>The picture as a texture, scaled down by averaging so its longer side is at most <see cref="MaxSide"/>.</summary>
    internal static Texture Fit(byte[] rgba, int w, int h, string name, CancellationToken token = default)
    {
        int longer = Math.Max(w, h);
        if (longer <= MaxSide) return new Texture(w, h, rgba, name);
        int nw = Math.Max(1, (int)((long)w * MaxSide / longer));
        int nh = Math.Max(1, (int)((long)h * MaxSide / longer));
        var outPx = new byte[nw * nh * 4];
        var sums = new long[nw * 4];
        var counts = new int[nw];
        for (int dy = 0; dy < nh; dy++)
        {
            token.ThrowIfCancellationRequested();
            int y0 = (int)((long)dy * h / nh), y1 = Math.Max(y0 + 1, (int)((long)(dy + 1) * h / nh));
            Array.Clear(sums);
            Array.Clear(counts);
            for (int y = y0; y < y1; y++)
            {
                int row = y * w * 4;
                for (int dx = 0; dx < nw; dx++)
                {
                    int x0 = (int)((long)dx * w / nw), x1 = Math.Max(x0 + 1, (int)((long)(dx + 1) * w / nw));
                    int s = dx * 4;
                    for (int x = x0; x < x1; x++)
                    {
                        int i = row + x * 4;
                        sums[s] += rgba[i]; sums[s + 1] += rgba[i + 1]; sums[s + 2] += rgba[i + 2]; sums[s + 3] += rgba[i + 3];
                    }
                    counts[dx] += x1 - x0;
                }
            }
            int o = dy * nw * 4;
            for (int dx = 0; dx < nw; dx++)
            {
                int c = counts[dx], s = dx * 4;
                for (int k = 0; k < 4; k++) outPx[o + s + k] = (byte)((sums[s + k] + c / 2) / c);
            }
        }
        return new Texture(nw, nh, outPx, name);
    }

    /// <summary>
    /// The file's bytes as the decoder reads them: a cancelled load fails its next read, and a decoder
    /// that keeps reading past the end (truncated data it loops on) is stopped.
    /// </summary>
    sealed class GuardedStream(byte[] data, CancellationToken token) : Stream
    {
        const int ReadsPastEndAllowed = 4096;
        long _pos;
        int _pastEnd;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            token.ThrowIfCancellationRequested();
            int n = (int)Math.Min(buffer.Length, data.Length - _pos);
            if (n <= 0)
            {
                if (++_pastEnd > ReadsPastEndAllowed) throw new InvalidDataException("truncated picture");
                return 0;
            }
            data.AsSpan((int)_pos, n).CopyTo(buffer);
            _pos += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => data.Length;
        public override long Position { get => _pos; set => _pos = Math.Clamp(value, 0, data.Length); }
        public override long Seek(long offset, SeekOrigin origin)
        {
            Position = origin switch { SeekOrigin.Begin => offset, SeekOrigin.Current => _pos + offset, _ => data.Length + offset };
            return _pos;
        }
        public override void Flush() { }
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
