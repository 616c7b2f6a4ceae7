/*
 * Feeds randomly damaged pictures to PictureLoader.DecodeNow and measures the time and memory of
 * each decode. The loop picks a seed picture, damages it through Mutate, decodes it under a
 * timeout and counts it as decoded or refused, noting broken limits as problems. Problems are
 * gathered and asserted at the end, so one run can report several. A single Random drives both the
 * choice and the edits, so a case number stands for the same bytes in each run only while the seed
 * pictures and the order of random calls stay the same.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Lintas.Platform;
using Xunit.Abstractions;

namespace Lintas.Platform.Tests.Device;

/// <summary>
/// Thousands of mutated picture files, from a fixed seed: none may throw, run past its time limit or
/// allocate more than a set amount.
/// </summary>
[Collection(FuzzCollection.Name)]
public sealed class PictureFuzzTests(ITestOutputHelper output)
{
    const int Cases = 3000;
    /// <summary>
    /// Applies to each case by itself, not to the sum over the run.
    /// </summary>
    const long MemoryLimitBytes = 400L * 1024 * 1024;
    static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(5);

    [Fact]
    public void Mutated_pictures_never_throw_hang_or_blow_the_memory()
    {
        var seeds = new[]
        {
            TestPictures.Png(24, 16, (x, y) => ((byte)(x * 10), (byte)(y * 15), 99, 255)),
            TestPictures.Png(300, 7, (x, y) => ((byte)x, 0, (byte)y, 128)),
            TestPictures.Jpeg,
            TestPictures.ProgressiveJpeg,
            TestPictures.Bmp(13, 7),
            TestPictures.JfifOpening,
        };
        var rng = new Random(18);
        int decoded = 0, refused = 0;
        double worstMs = 0;
        long worstBytes = 0;
        var problems = new List<string>();
        for (int n = 0; n < Cases; n++)
        {
            var bytes = Mutate(seeds[rng.Next(seeds.Length)], rng);
            // The token can only ask: DecodeNow has to watch it and return "stopped", and a decode
            // that ignored it would hold up the loop.
            using var cts = new CancellationTokenSource(CaseLimit);
            // Measuring starts after Mutate, so the lists built there are not charged to the
            // decoder.
            long resident = PeakMemory.Reset();
            // This counter covers the calling thread alone; memory taken elsewhere can show only
            // in the resident peak.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            PictureResult result;
            try
            {
                result = PictureLoader.DecodeNow(bytes, "fuzz", cts.Token);
            }
            catch (Exception ex)
            {
                // A case that throws counts as neither decoded nor refused and leaves the worst
                // figures untouched.
                problems.Add($"case {n}: threw {ex.GetType().Name}: {ex.Message}");
                continue;
            }
            double ms = sw.Elapsed.TotalMilliseconds;
            // Managed allocations, or the rise of the resident peak when the decoder's own memory is more.
            long allocated = Math.Max(GC.GetAllocatedBytesForCurrentThread() - before, PeakMemory.Peak() - resident);
            worstMs = Math.Max(worstMs, ms);
            worstBytes = Math.Max(worstBytes, allocated);
            if (result.Failure == "stopped") problems.Add($"case {n}: ran past {CaseLimit.TotalSeconds} s");
            if (allocated > MemoryLimitBytes) problems.Add($"case {n}: allocated {allocated / (1024 * 1024)} MB");
            if (result.Ok)
            {
                decoded++;
                Assert.InRange(Math.Max(result.Picture!.Width, result.Picture.Height), 1, PictureLoader.MaxSide);
            }
            else
            {
                refused++;
                Assert.NotEqual("", result.Failure);
            }
        }
        output.WriteLine($"pictures: {Cases} cases, {decoded} decoded, {refused} refused, {problems.Count} failures, worst {worstMs:0.0} ms, worst {worstBytes / 1024.0 / 1024.0:0.0} MB");
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
        // 3000 / 20 is 150, so at least 151 cases must decode; otherwise the run could pass with
        // nearly all files refused at their headers.
        Assert.True(decoded > Cases / 20, "the mutations should leave some pictures readable");
    }

    /// <summary>One to four random edits: flipped, zeroed or saturated bytes, cuts, insertions, repeats, large numbers.</summary>
    internal static byte[] Mutate(byte[] seed, Random rng)
    {
        // The edits work on a copy, because the seed arrays are used again by later cases.
        var b = new List<byte>(seed);
        int edits = 1 + rng.Next(4);
        for (int e = 0; e < edits; e++)
        {
            // An earlier cut at index 0 can empty the list, leaving no valid index to edit; adding
            // a byte uses up this edit.
            if (b.Count == 0) { b.Add((byte)rng.Next(256)); continue; }
            int at = rng.Next(b.Count);
            switch (rng.Next(9))
            {
                // Flips a single bit: a shift of 3 gives 0x08, which turns 0x50 into 0x58.
                case 0: b[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: b[at] = rng.Next(2) == 0 ? (byte)0 : (byte)0xFF; break;
                case 2: b.RemoveRange(at, b.Count - at); break;
                case 3: for (int k = rng.Next(1, 32); k > 0; k--) b.Insert(at, (byte)rng.Next(256)); break;
                case 4: b.RemoveRange(at, Math.Min(b.Count - at, rng.Next(1, 64))); break;
                case 5:
                    {
                        // The length is clipped to what is left after at, and GetRange copies the
                        // bytes, so they may be inserted inside their own stretch.
                        int len = Math.Min(b.Count - at, rng.Next(1, 128));
                        b.InsertRange(rng.Next(b.Count), b.GetRange(at, len));
                        break;
                    }
                case 6:
                    {
                        // A large or odd number where sizes and lengths live.
                        var four = new byte[4];
                        // The choices are the largest unsigned and signed values, a plausible size
                        // and zero.
                        uint v = rng.Next(4) switch { 0 => 0xFFFFFFFF, 1 => 0x7FFFFFFF, 2 => (uint)rng.Next(1, 70000), _ => 0 };
                        BinaryPrimitives.WriteUInt32BigEndian(four, v);
                        // Overwrites in place and stops at the end of the list, so fewer than four
                        // bytes may change there.
                        for (int k = 0; k < 4 && at + k < b.Count; k++) b[at + k] = four[k];
                        break;
                    }
                case 7:
                    // A new size in a PNG header: large pictures that are really decoded.
                    if (b.Count > 24 && b[1] == (byte)'P')
                    {
                        var size = new byte[4];
                        BinaryPrimitives.WriteInt32BigEndian(size, rng.Next(1, 6000));
                        int field = rng.Next(2) == 0 ? 16 : 20;
                        for (int k = 0; k < 4; k++) b[field + k] = size[k];
                    }
                    break;
                default: b[at] = (byte)rng.Next(256); break;
            }
        }
        return b.ToArray();
    }
}
