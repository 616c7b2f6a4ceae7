/*
 * Feeds Config.Load two kinds of bad override: byte-level mutations of a valid JSON text, and
 * things at the config path that are not a small ordinary file. Both tests first load the shipped
 * values by passing no folder, then put something at the override path in a private temp folder,
 * load again and compare. A refused file is recognised by the word "ignored" in an error line of
 * the log, so the tests depend on that wording.
 */
using System.Diagnostics;
using System.Text;
using Lintas.Ads;
using Lintas.Platform;
using Xunit.Abstractions;

namespace Lintas.Game.Tests.Ads;

/// <summary>
/// Thousands of mutated config.json files, from a fixed seed, through the real loader: none may
/// throw, hang or take more than a set amount of memory, and a broken one leaves the shipped values.
/// </summary>
public sealed class ConfigFuzzTests(ITestOutputHelper output) : IDisposable
{
    const int Cases = 3000;
    /// <summary>
    /// Compared with the bytes one load allocates on this thread in total, not with the memory
    /// still held afterwards.
    /// </summary>
    const long MemoryLimitBytes = 32L * 1024 * 1024;
    readonly string _dir = Directory.CreateTempSubdirectory("lintas-config-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    const string Seed = """
        {
          "ads": {
            "interstitial": "house-interstitial", "rewarded": "house-rewarded",
            "house": { "loadDelaySeconds": 0.5, "fillRate": 0.75, "interstitialCountdownSeconds": 3, "rewardedCountdownSeconds": 5 }
          },
          "consentHost": "127.0.0.1:8080",
          "links": { "privacyPolicy": "https://example.org/privacy", "webSite": "https://example.org" }
        }
        """;

    [Fact]
    public void Mutated_config_files_never_throw_hang_or_blow_the_memory()
    {
        var seed = Encoding.UTF8.GetBytes(Seed);
        // The fixed seed makes a reported case number repeatable. One more or one fewer call on
        // rng inside Mutate changes the cases that follow.
        var rng = new Random(1802);
        string path = Path.Combine(_dir, Config.OverrideFileName);
        var shipped = Config.Load(null, new Log());
        int applied = 0, ignored = 0;
        double worstMs = 0;
        long worstBytes = 0;
        var problems = new List<string>();
        for (int n = 0; n < Cases; n++)
        {
            var bytes = Mutate(seed, rng);
            File.WriteAllBytes(path, bytes);
            // A new log for each case, so an "ignored" line from an earlier file cannot be counted
            // for this one.
            var log = new Log();
            // Measured only after the file is written, so mutation and disk writing are not
            // charged to the loader.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            Config config;
            try
            {
                config = Config.Load(_dir, log);
            }
            catch (Exception ex)
            {
                // A case that throws is recorded and left out of the timings and of both counts,
                // and the run goes on to the next.
                problems.Add($"case {n}: threw {ex.GetType().Name}: {ex.Message}");
                continue;
            }
            worstMs = Math.Max(worstMs, sw.Elapsed.TotalMilliseconds);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            worstBytes = Math.Max(worstBytes, allocated);
            if (allocated > MemoryLimitBytes) problems.Add($"case {n}: {allocated / (1024 * 1024)} MB");
            if (log.Texts(LogLevel.Error).Any(t => t.Contains("ignored")))
            {
                ignored++;
                // Both values have keys in the seed text, so a file that was applied halfway
                // before being refused can show up here.
                if (config.ConsentHost != shipped.ConsentHost || config.HouseFillRate != shipped.HouseFillRate)
                    problems.Add($"case {n}: an ignored file still changed the values");
            }
            else applied++;
            // Written as a negated range so that NaN fails too: both comparisons are false for it,
            // while "below 0 or above 1" would let it pass.
            if (!(config.HouseFillRate >= 0f && config.HouseFillRate <= 1f)) problems.Add($"case {n}: fill rate {config.HouseFillRate}");
        }
        output.WriteLine($"config: {Cases} cases, {applied} applied, {ignored} ignored, {problems.Count} failures, worst {worstMs:0.0} ms, worst {worstBytes / 1024.0 / 1024.0:0.0} MB");
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(10)));
    }

    /// <summary>
    /// Makes one to four random edits on a copy, leaving the seed array as it was. Each edit works
    /// on the result of the one before, so damage can pile up in one file.
    /// </summary>
    static byte[] Mutate(byte[] seed, Random rng)
    {
        var b = new List<byte>(seed);
        string[] snippets = ["[", "]", "{", "}", ",", ":", "\"", "null", "true", "1e999", "-1", "\"x\"", "//", "/*", "\\u0000", "\uFEFF", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[["];
        int edits = 1 + rng.Next(4);
        for (int e = 0; e < edits; e++)
        {
            // A cut at position 0 empties the list, and the indexing below needs at least one
            // byte. If that cut is the last edit, the result stays empty, so an empty file can be
            // a case as well.
            if (b.Count == 0) b.Add((byte)'{');
            int at = rng.Next(b.Count);
            switch (rng.Next(6))
            {
                case 0: b[at] = (byte)rng.Next(256); break;
                case 1: b.RemoveRange(at, b.Count - at); break;
                // Removes 1 to 19 bytes, held to what is left after the position so that
                // RemoveRange stays inside the list.
                case 2: b.RemoveRange(at, Math.Min(b.Count - at, rng.Next(1, 20))); break;
                case 3: b.InsertRange(at, Encoding.UTF8.GetBytes(snippets[rng.Next(snippets.Length)])); break;
                case 4:
                    {
                        int len = Math.Min(b.Count - at, rng.Next(1, 80));
                        // GetRange returns a copy, so a piece of the list can be inserted back
                        // into the same list.
                        b.InsertRange(rng.Next(b.Count), b.GetRange(at, len));
                        break;
                    }
                default: b[at] ^= (byte)(1 << rng.Next(8)); break;
            }
        }
        return b.ToArray();
    }

    [Fact]
    public void A_pipe_a_folder_or_an_oversized_file_as_config_json_is_ignored_without_blocking()
    {
        string path = Path.Combine(_dir, Config.OverrideFileName);
        var shipped = Config.Load(null, new Log());
        // The oversized file is one byte over the limit and gets its size from SetLength, without
        // any content being written.
        var cases = new List<(Action make, string reason)>
        {
            (() => Directory.CreateDirectory(path), "folder"),
            (() => { using var f = File.Create(path); f.SetLength(Config.MaxFileBytes + 1); }, "larger than"),
        };
        // 0x1A4 is octal 644, read and write for the owner and read for others. Opening a pipe
        // that has no writer normally blocks the reader, so a loader that just opened the path
        // would hang here.
        if (!OperatingSystem.IsWindows()) cases.Add((() => Assert.Equal(0, mkfifo(path, 0x1A4)), "pipe"));
        foreach (var (make, reason) in cases)
        {
            // Each case needs the path free, and a folder needs its own delete call. File.Delete
            // does nothing when no file is there, as in the first round.
            if (Directory.Exists(path)) Directory.Delete(path);
            else File.Delete(path);
            make();
            var log = new Log();
            var config = Config.Load(_dir, log);
            Assert.Equal(shipped.ConsentHost, config.ConsentHost);
            Assert.Contains(log.Texts(LogLevel.Error), t => t.Contains("ignored") && t.Contains(reason));
        }
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);
}
