using System.Diagnostics;
using Lintas.Platform;

namespace Lintas.Game.Tests.Media;

/// <summary>A temporary music folder with real MP3 files made by the lame encoder from generated tones.</summary>
internal sealed class Mp3Files : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "lintas-music-" + Guid.NewGuid().ToString("N"));

    public Mp3Files() => Directory.CreateDirectory(Folder);

    /// <summary>Encodes a tone of <paramref name="seconds"/> as <paramref name="name"/> in the folder and returns its path.</summary>
    public string Song(string name, float seconds = 3f, float hz = 440f)
    {
        string wav = Path.Combine(Folder, Guid.NewGuid().ToString("N") + ".wav.tmp");
        File.WriteAllBytes(wav, WavEncoder.Encode(ClipSynth.Tone(name, hz, seconds, 0.3f)));
        string mp3 = Path.Combine(Folder, name);
        var info = new ProcessStartInfo("lame") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "--quiet", "-b", "64", wav, mp3 }) info.ArgumentList.Add(a);
        using (var p = Process.Start(info)!)
        {
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, "lame could not encode the test song");
        }
        File.Delete(wav);
        return mp3;
    }

    /// <summary>A file named like a song that no decoder can read.</summary>
    public string Broken(string name)
    {
        string path = Path.Combine(Folder, name);
        File.WriteAllBytes(path, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 % 251)).ToArray());
        return path;
    }

    public string Other(string name)
    {
        string path = Path.Combine(Folder, name);
        File.WriteAllBytes(path, WavEncoder.Encode(ClipSynth.Tone(name, 300f, 0.5f)));
        return path;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (DirectoryNotFoundException) { }
    }
}
