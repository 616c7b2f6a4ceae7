using System.Diagnostics;
using System.Text.Json;
using Lintas.Platform;

namespace Lintas.Platform.Tests.Store;

/// <summary>
/// Kills a real process that saves a large store in a tight loop, at random moments, and checks the
/// file after each kill: it must parse and hold one whole generation, never a mix or a torn write.
/// </summary>
public sealed class KilledSaveTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    // Few, long values: writing the file, the moment that matters, is then a large part of each round.
    const int Keys = 50;
    const int StringLength = 65536;
    const int Kills = 25;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lintas-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_old_or_the_new_complete_file()
    {
        Directory.CreateDirectory(_dir);
        string file = Path.Combine(_dir, "settings.json");
        string helper = Path.Combine(AppContext.BaseDirectory, "Lintas.SaveLoop.dll");
        Assert.True(File.Exists(helper), "save loop helper not built beside the tests");
        var random = new Random(1234);
        int killsMidWrite = 0;
        int lastGeneration = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            int reported = 0;
            var errors = new System.Text.StringBuilder();
            using var child = Start(helper, file, errors, line =>
            {
                if (line is not null && line.StartsWith("saved ", StringComparison.Ordinal))
                    Volatile.Write(ref reported, int.Parse(line.AsSpan(6)));
            });
            // Let it warm up over a few saves of its own, then strike somewhere inside the next ones.
            int warm = lastGeneration + 3;
            var wait = Stopwatch.StartNew();
            while (Volatile.Read(ref reported) < warm && !child.HasExited && wait.Elapsed.TotalSeconds < 30) Thread.Sleep(1);
            if (child.HasExited)
            {
                child.WaitForExit();
                Assert.Fail($"save loop ended by itself ({child.ExitCode}): {errors}");
            }
            Thread.Sleep(random.Next(0, 30));
            child.Kill();
            child.WaitForExit();
            int seenBeforeKill = Volatile.Read(ref reported);
            if (File.Exists(file + ".tmp")) killsMidWrite++;

            int generation = CheckWhole(file);
            // Every save it announced is on disk; at most the one in flight is newer.
            Assert.InRange(generation, seenBeforeKill, seenBeforeKill + 1);
            Assert.True(generation > lastGeneration);
            lastGeneration = generation;

            // The real store reads it cleanly and ignores the torn temporary file.
            var log = new Log();
            var store = FileSettingsStore.Open(file, log);
            Assert.Equal(0, log.ErrorCount);
            Assert.Equal(generation, store.GetInt("generation"));
        }
        output.WriteLine($"{Kills} kills, {killsMidWrite} inside a write, last generation {lastGeneration}");
        // Without kills inside the write window the test would prove nothing.
        Assert.True(killsMidWrite > 0, "no kill landed while a temporary file was being written");
    }

    static Process Start(string helper, string file, System.Text.StringBuilder errors, Action<string?> onLine)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(helper);
        psi.ArgumentList.Add(file);
        psi.ArgumentList.Add(Keys.ToString(System.Globalization.CultureInfo.InvariantCulture));
        psi.ArgumentList.Add(StringLength.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) => onLine(e.Data);
        p.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Parses the file on its own terms and returns its generation if every value belongs to it.</summary>
    static int CheckWhole(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        var root = doc.RootElement;
        int g = root.GetProperty("ints").GetProperty("generation").GetInt32();
        int ints = 0, floats = 0, strings = 0;
        foreach (var p in root.GetProperty("ints").EnumerateObject())
        {
            Assert.Equal(g, p.Value.GetInt32());
            ints++;
        }
        foreach (var p in root.GetProperty("floats").EnumerateObject())
        {
            Assert.Equal(g + 0.25f, p.Value.GetSingle());
            floats++;
        }
        string prefix = "g" + g + "x";
        foreach (var p in root.GetProperty("strings").EnumerateObject())
        {
            Assert.StartsWith(prefix, p.Value.GetString());
            strings++;
        }
        Assert.Equal((Keys + 1, Keys, Keys), (ints, floats, strings));
        return g;
    }
}
