/*
 * Damages a valid settings file in thousands of ways and opens each result with the real store.
 * Seed gives the bytes of a good save; each case mutates them, writes them as the only file in the
 * folder, measures the opening, checks the money and then saves. Failures are gathered in a list
 * and asserted at the end, so one bad case doesn't hide the rest. All cases draw from one random
 * sequence, so case n comes out the same only when the cases before it run too.
 */
using System.Diagnostics;
using System.Text;
using Lintas.Platform;
using Lintas.Platform.Tests.Device;
using Xunit.Abstractions;

namespace Lintas.Platform.Tests.Store;

/// <summary>
/// Thousands of mutated settings files, from a fixed seed, through the real store: none may throw,
/// hang or take more than a set amount of memory, and a readable "Currency" is never lost.
/// </summary>
[Collection(FuzzCollection.Name)]
public sealed class SettingsFuzzTests(ITestOutputHelper output) : IDisposable
{
    const int Cases = 3000;
    const long MemoryLimitBytes = 64L * 1024 * 1024;
    readonly string _dir = Directory.CreateTempSubdirectory("lintas-settings-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A save as the game writes it, with every kind of value.</summary>
    byte[] Seed()
    {
        var s = FileSettingsStore.Open(Path.Combine(_dir, "seed.json"), new Log());
        s.SetInt("Currency", 12345);
        s.SetInt("Car0", 3); s.SetInt("Car3", 3); s.SetInt("0RimsID", 2); s.SetInt("FirstRun", 3);
        // NaN has no plain JSON number, so its special form is among the things that get damaged.
        s.SetFloat("CamberFL2", -1.5f); s.SetFloat("AirSus2", float.NaN); s.SetFloat("CamberRR0", 0.25f);
        s.SetString("Origin", "Satu"); s.SetString("Kota1", "Kota \"Satu\" é"); s.SetString("Gambar0", "/home/p/foto.png");
        return s.Serialize();
    }

    [Fact]
    public void Mutated_saves_never_throw_hang_or_lose_readable_money()
    {
        var seed = Seed();
        var rng = new Random(1801);
        string path = Path.Combine(_dir, "settings.json");
        int moneyKept = 0, moneyReadable = 0, setAside = 0;
        double worstMs = 0;
        long worstBytes = 0;
        var problems = new List<string>();
        for (int n = 0; n < Cases; n++)
        {
            // One case in three gets edits to lines of text; the other two get the mutations
            // shared with the picture tests.
            var bytes = n % 3 == 0 ? TextMutate(seed, rng) : PictureFuzzTests.Mutate(seed, rng);
            // Clears what the last case left, such as copies set aside, so that nothing carries
            // over and the folder doesn't grow over 3000 cases.
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            File.WriteAllBytes(path, bytes);
            var log = new Log();
            // The starting figures are taken right before the opening, so making the bytes and the
            // log isn't counted.
            long resident = PeakMemory.Reset();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            FileSettingsStore store;
            try
            {
                store = FileSettingsStore.Open(path, log);
            }
            catch (Exception ex)
            {
                problems.Add($"case {n}: threw {ex.GetType().Name}: {ex.Message}");
                continue;
            }
            worstMs = Math.Max(worstMs, sw.Elapsed.TotalMilliseconds);
            // The thread's count sees only managed allocations made here, and the process peak
            // sees memory from elsewhere as well; the larger rise is held to the limit.
            long allocated = Math.Max(GC.GetAllocatedBytesForCurrentThread() - before, PeakMemory.Peak() - resident);
            worstBytes = Math.Max(worstBytes, allocated);
            if (allocated > MemoryLimitBytes) problems.Add($"case {n}: {allocated / (1024 * 1024)} MB");
            // Money is readable when the text still holds the whole "Currency": 12345 pair in the ints section.
            string text = Encoding.UTF8.GetString(bytes);
            // This matches the exact layout of the seed, and the comma after 12345 shows that the
            // number is complete. It is stricter than the store has to be: a file with a byte
            // order mark in front isn't counted, even if its money can be read.
            if (text.Contains("\"ints\": {\n    \"0RimsID\": 2,\n    \"Car0\": 3,\n    \"Car3\": 3,\n    \"Currency\": 12345,") && text.StartsWith("{\n  \"version\": 1,\n", StringComparison.Ordinal))
            {
                moneyReadable++;
                if (store.GetInt("Currency") == 12345) moneyKept++;
                else problems.Add($"case {n}: readable money lost:\n{text}");
            }
            // Relies on the wording of the store's message. The count is only printed, so a change
            // of wording would bring it to 0 without failing the test.
            if (log.Texts(LogLevel.Error).Any(t => t.Contains("moved to"))) setAside++;
            // A store opened from damaged content must also be able to write itself out again.
            try { store.Save(); }
            catch (Exception ex) { problems.Add($"case {n}: save threw {ex.GetType().Name}"); }
        }
        output.WriteLine($"settings: {Cases} cases, {problems.Count} failures, money readable in {moneyReadable} and kept in {moneyKept}, {setAside} set aside whole, worst {worstMs:0.0} ms, worst {worstBytes / 1024.0 / 1024.0:0.0} MB");
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(10)));
        // If the mutations nearly always destroyed the money, the check above would seldom run;
        // more than 300 of the 3000 cases have to reach it.
        Assert.True(moneyReadable > Cases / 10, "the mutations should leave the money readable often");
    }

    /// <summary>Edits a person or a half-written file makes: cut lines, commas, comments, a BOM, swapped quotes, wrong types.</summary>
    internal static byte[] TextMutate(byte[] seed, Random rng)
    {
        var lines = Encoding.UTF8.GetString(seed).Split('\n').ToList();
        int edits = 1 + rng.Next(3);
        for (int e = 0; e < edits; e++)
        {
            // An earlier edit may have removed every line, and the edits below index into the
            // list, so there has to be one to work on.
            if (lines.Count == 0) lines.Add("");
            int at = rng.Next(lines.Count);
            switch (rng.Next(9))
            {
                case 0: lines.RemoveAt(at); break;
                case 1: lines[at] += ","; break;
                case 2: lines.Insert(at, "  // edited by hand"); break;
                case 3: lines[0] = "\uFEFF" + lines[0]; break;
                case 4: lines[at] = lines[at].Replace("\"", "'"); break;
                // Puts a second value in front of the real one: "Car0": 3 becomes "Car0": "abc" 3.
                // The next case turns 3, into 3.5, and so makes whole numbers fractional.
                case 5: lines[at] = lines[at].Replace(": ", ": \"abc\" "); break;
                case 6: lines[at] = lines[at].Replace(",", ".5,"); break;
                // Drops everything from this line on, like a file cut off between lines; the
                // default case cuts inside a single line instead.
                case 7: lines.RemoveRange(at, lines.Count - at); break;
                // The + 1 lets the cut fall after the last character too, which leaves the line
                // whole; an empty line stays empty.
                default: lines[at] = lines[at][..rng.Next(lines[at].Length + 1)]; break;
            }
        }
        return Encoding.UTF8.GetBytes(string.Join('\n', lines));
    }
}
