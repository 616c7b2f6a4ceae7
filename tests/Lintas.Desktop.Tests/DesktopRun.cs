using System.Diagnostics;
using StbImageSharp;

namespace Lintas.Desktop.Tests;

/// <summary>A test that needs a display; without one it is skipped with the reason, never passed.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    /// <summary>Only X11 desktops name their display in the environment; elsewhere there always is one.</summary>
    public static bool HasDisplay =>
        !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public DisplayFactAttribute()
    {
        if (!HasDisplay)
            Skip = "No display (DISPLAY is not set): run under xvfb-run to test the real window.";
    }
}

/// <summary>A table of cases that needs a display; without one it is skipped with the reason.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No display (DISPLAY is not set): run under xvfb-run to test the real window.";
    }
}

/// <summary>Runs the built game in a screenshot run and decodes the picture it saves.</summary>
internal sealed class DesktopRun : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "lintas-desktop-" + Guid.NewGuid().ToString("N"));

    public DesktopRun() => Directory.CreateDirectory(Dir);

    static string Configuration =>
#if CONFIG_Release
        "Release";
#else
        "Debug";
#endif

    /// <summary>The built program next to this repository's sources, in the same configuration as the tests.</summary>
    public static string ProgramPath
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Lintas.slnx"))) dir = dir.Parent;
            if (dir is null) throw new InvalidOperationException("The repository root (Lintas.slnx) was not found above " + AppContext.BaseDirectory);
            string path = Path.Combine(dir.FullName, "src", "Lintas.Desktop", "bin", Configuration, "net10.0", "Lintas.dll");
            if (!File.Exists(path)) throw new InvalidOperationException($"The game is not built at {path}.");
            return path;
        }
    }

    public sealed record Result(int ExitCode, string Output, Picture? Picture);

    /// <summary>How long one screenshot run may take before it counts as hung: 240 s (a long walk on a busy
    /// machine takes well over 90), or LINTAS_SHOT_SECONDS.</summary>
    static int TimeLimitSeconds =>
        int.TryParse(Environment.GetEnvironmentVariable("LINTAS_SHOT_SECONDS"), out int s) && s > 0 ? s : 240;

    public Result Run(string name, params string[] extra)
    {
        string shot = Path.Combine(Dir, name + ".png");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(ProgramPath);
        foreach (var a in new[] { "--screenshot", shot, "--data-dir", Path.Combine(Dir, "data"), "--width", "1280", "--height", "720" }) psi.ArgumentList.Add(a);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(TimeLimitSeconds)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish its screenshot run in {TimeLimitSeconds} s.");
        }
        string output = stdout.Result + stderr.Result;
        return new Result(p.ExitCode, output, File.Exists(shot) ? Picture.Load(shot) : null);
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A decoded RGBA picture, rows from the top.</summary>
internal sealed class Picture(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;

    public static Picture Load(string path)
    {
        using var f = File.OpenRead(path);
        var img = ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha);
        return new Picture(img.Width, img.Height, img.Data);
    }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    public bool IsNear(int x, int y, (byte R, byte G, byte B) want, int tolerance = 24)
    {
        var c = At(x, y);
        return Math.Abs(c.R - want.R) <= tolerance && Math.Abs(c.G - want.G) <= tolerance && Math.Abs(c.B - want.B) <= tolerance;
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4 * 7) set.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return set.Count;
    }

    /// <summary>How many pixels of a rectangle differ between two pictures.</summary>
    public int Differences(Picture other, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (At(x, y) != other.At(x, y)) n++;
        return n;
    }
}
