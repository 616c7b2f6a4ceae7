/*
 * Runs the audio probe program as a child process in a prepared sound environment and checks what
 * it prints. Each device test hands an ALSA configuration to Probe, which writes it into a
 * temporary home folder, starts the child there and sorts its output into values and log lines for
 * the test to assert on. The constructor must have made the folder first, and Dispose deletes it;
 * xunit builds a new instance for each test case, so runs don't share a folder. The slot theory
 * starts no process and calls the backend's choice directly.
 */
using System.Diagnostics;
using Lintas.Desktop;
using Lintas.Platform;

namespace Lintas.Desktop.Tests;

/// <summary>
/// The desktop backend against a real sound stack: a child process opens it in a home folder whose
/// ALSA configuration gives either a null device (plays, faster than real time) or none at all.
/// The sound server is pointed at nothing so a developer's desktop session cannot interfere.
/// </summary>
public sealed class AudioDeviceTests : IDisposable
{
    readonly string _home = Path.Combine(Path.GetTempPath(), "lintas-audio-" + Guid.NewGuid().ToString("N"));

    public AudioDeviceTests() => Directory.CreateDirectory(Path.Combine(_home, "run"));

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    (Dictionary<string, string> Values, List<string> Logs, string Stderr) Probe(string asoundrc, params string[] args)
    {
        // ALSA reads this file from the folder HOME names, so it has to be in place before the
        // child starts with HOME set to the same folder.
        File.WriteAllText(Path.Combine(_home, ".asoundrc"), asoundrc);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lintas.AudioProbe.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = _home;
        psi.Environment["XDG_RUNTIME_DIR"] = Path.Combine(_home, "run");
        psi.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(_home, "run", "no-pulse");
        psi.Environment.Remove("JACK_DEFAULT_SERVER");
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading one after the other could hang both processes once the child fills the pipe
        // nobody is reading.
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "probe did not finish");
        var values = new Dictionary<string, string>();
        var logs = new List<string>();
        foreach (var line in stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = line.IndexOf('=');
            if (eq < 0) continue;
            // Log lines share one key, so they go in a list in the order printed, while a repeated
            // value key keeps its last value. The split is at the first '=', so "log=[warn] a=b"
            // is kept as "[warn] a=b".
            if (line.StartsWith("log=", StringComparison.Ordinal)) logs.Add(line[4..]);
            else values[line[..eq]] = line[(eq + 1)..];
        }
        // The probe prints "done" last, so requiring it as well as exit code 0 shows that the
        // script ran to its end.
        Assert.True(p.ExitCode == 0 && values.ContainsKey("done"), $"probe failed ({p.ExitCode}): {stdout}\n{stderr.Result}");
        return (values, logs, stderr.Result);
    }

    [Fact]
    public void Without_a_device_the_game_gets_the_silent_backend_and_one_log_line()
    {
        var (values, logs, stderr) = Probe("pcm.!default { type hw card 97 }\nctl.!default { type hw card 97 }\n");
        Assert.Equal("silent", values["backend"]);
        Assert.Equal(new[] { "[warn] No audio device: the game runs without sound." }, logs);
        Assert.DoesNotContain("ALSA lib", stderr);
        Assert.Equal("True", values["loop-playing"]); // sources still behave, on the silent clock
    }

    [Fact]
    public void On_a_null_device_voices_loop_pause_seek_stop_and_a_file_streams_to_its_end()
    {
        string file = MakeStreamFile();
        // Measured without a device, as the silent backend needs it (an MP3 carries encoder padding).
        Assert.InRange(AudioClip.FromFile(file).Length, 1.99f, 2.1f);
        var (values, logs, _) = Probe("pcm.!default { type null }\nctl.!default { type hw card 97 }\n", file);
        Assert.Equal("device", values["backend"]);
        Assert.DoesNotContain(logs, l => l.StartsWith("[warn]") || l.StartsWith("[error]"));
        foreach (var key in new[] { "loop-playing", "loop-still-playing", "paused", "resumed", "stopped", "stream-started", "stream-ended", "silent-after-dispose" })
            Assert.True(values.TryGetValue(key, out var v) && v == "True", $"{key} = {(values.TryGetValue(key, out var w) ? w : "missing")}");
    }

    // An MP3 when the encoder is installed (the format the radio streams), else the same tone as WAV.
    string MakeStreamFile()
    {
        // Two seconds of mono sound at 44100 samples a second, which is where the caller's length
        // range of 1.99 to 2.1 comes from.
        var samples = new float[44100 * 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.3f * MathF.Sin(i * 0.06f);
        string wav = Path.Combine(_home, "tone.wav");
        File.WriteAllBytes(wav, WavEncoder.Encode(AudioClip.FromSamples("tone", samples, 1, 44100)));
        string mp3 = Path.Combine(_home, "tone.mp3");
        try
        {
            // Process.Start throws Win32Exception when the program can't be found. That, a
            // timeout, a failing exit code or a missing output file all lead to the WAV.
            using var lame = Process.Start(new ProcessStartInfo("lame") { ArgumentList = { "--quiet", wav, mp3 }, UseShellExecute = false });
            if (lame is not null && lame.WaitForExit(30_000) && lame.ExitCode == 0 && File.Exists(mp3)) return mp3;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // lame is not installed
        }
        return wav;
    }

    /// <summary>
    /// A free slot wins whatever its start time: row one picks slot 1 although slot 0 started
    /// earlier. With all three playing, row three picks slot 1, whose start of 2.0 is the smallest.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, false, true }, new[] { 1.0, 2.0, 3.0 }, 1)]
    [InlineData(new[] { false, false, false }, new[] { 0.0, 0.0, 0.0 }, 0)]
    [InlineData(new[] { true, true, true }, new[] { 5.0, 2.0, 9.0 }, 1)]
    [InlineData(new[] { true, true, false }, new[] { 5.0, 2.0, 9.0 }, 2)]
    public void One_shots_take_a_free_slot_else_restart_the_oldest(bool[] playing, double[] startedAt, int expected)
    {
        Assert.Equal(expected, RaylibAudioBackend.PickSlot(playing, startedAt));
    }
}
