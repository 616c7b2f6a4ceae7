namespace Lintas.Desktop.Tests;

/// <summary>
/// The first station's town as a player starting a trip sees it at night and at noon: at night the
/// walls go dark while windows and the platform lamps' pools of light glow warm yellow.
/// </summary>
public sealed class NightTownScreenshotTests : IDisposable
{
    readonly DesktopRun _run = new();

    public void Dispose() => _run.Dispose();

    Picture Start(string name, string timeOfDay)
    {
        string data = Path.Combine(_run.Dir, "data-" + name);
        Directory.CreateDirectory(data);
        var r = _run.Run(name, "--scene", "Play", "--time-of-day", timeOfDay, "--frames", "200", "--data-dir", data);
        Assert.True(r.ExitCode == 0, r.Output);
        return r.Picture ?? throw new Xunit.Sdk.XunitException("No screenshot was written.\n" + r.Output);
    }

    // The world between the screen's controls: the platform, the line ahead and the town beyond it.
    const int X0 = 320, X1 = 1000, Y0 = 235, Y1 = 540;

    /// <summary>Pixels of lamp light: bright, yellow to orange (a pale or white pixel is not one).</summary>
    static bool Lamplit((byte R, byte G, byte B) c) => c.R > 170 && c.R - c.B > 90 && c.G >= 0.55f * c.R && c.G <= 0.82f * c.R;

    static (int Lamplit, int Median) Measure(Picture p)
    {
        int lit = 0;
        var luma = new List<int>();
        for (int y = Y0; y < Y1; y++)
            for (int x = X0; x < X1; x++)
            {
                var c = p.At(x, y);
                if (Lamplit(c)) lit++;
                luma.Add(c.R + c.G + c.B);
            }
        luma.Sort();
        return (lit, luma[luma.Count / 2]);
    }

    [DisplayFact]
    public void At_night_the_town_is_dark_with_warm_lit_windows_and_lamp_light_on_the_platform()
    {
        var (nightLit, nightMedian) = Measure(Start("night", "0.02"));
        var (dayLit, dayMedian) = Measure(Start("noon", "0.5"));
        // Windows and pools of light are hundreds of pixels; by day only a few yellow things match.
        Assert.True(nightLit > 400 && nightLit > 5 * dayLit, $"lamp-lit pixels: {nightLit} at night, {dayLit} at noon");
        // The scene as a whole (walls, platform, ground) well under a day's brightness.
        Assert.True(nightMedian < dayMedian * 0.14f, $"median brightness {nightMedian} at night against {dayMedian} at noon");
    }
}
