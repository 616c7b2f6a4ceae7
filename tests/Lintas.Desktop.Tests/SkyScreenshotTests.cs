/*
 * Runs the sky scene once by day and once by night and samples a few fixed pixels of each
 * screenshot through Probe. Day checks mostly compare channels, to tell blue sky and green ground
 * apart, while night checks set upper limits on brightness.
 */
namespace Lintas.Desktop.Tests;

/// <summary>The sky scene in a real window by day and by night.</summary>
public sealed class SkyScreenshotTests : IDisposable
{
    readonly DesktopRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Fails with the program's output when no picture was written, so callers need no null check
    /// of their own.
    /// </summary>
    static (byte R, byte G, byte B) Probe(DesktopRun.Result r, int x, int y) =>
        (r.Picture ?? throw new Xunit.Sdk.XunitException("No screenshot was written.\n" + r.Output)).At(x, y);

    [DisplayFact]
    public void By_day_the_sun_shines_in_a_blue_sky_over_lit_ground()
    {
        var r = _run.Run("noon", "--scene", "Sky", "--frames", "10");
        Assert.True(r.ExitCode == 0, r.Output);
        // The late-morning sun stands ahead and a little left, about 36 degrees up: (545, 93) in 1280 × 720.
        var sun = Probe(r, 545, 93);
        Assert.True(sun.R > 240 && sun.G > 240 && sun.B > 215, $"sun disc is {sun}");
        var sky = Probe(r, 640, 20);
        Assert.True(sky.B > sky.R + 60 && sky.B > 150, $"sky overhead is {sky}");
        var ground = Probe(r, 300, 680);
        Assert.True(ground.G > 110 && ground.G > ground.R + 30, $"ground is {ground}");
    }

    [DisplayFact]
    public void At_night_sky_and_ground_are_dark_and_the_sun_lights_nothing()
    {
        var r = _run.Run("night", "--scene", "Sky Night", "--frames", "10");
        Assert.True(r.ExitCode == 0, r.Output);
        var sky = Probe(r, 640, 20);
        // Blue gets a higher limit than red and may not fall below it, so a dark blue or neutral
        // sky passes and a reddish one fails.
        Assert.True(sky.R < 30 && sky.G < 30 && sky.B < 50 && sky.B >= sky.R, $"night sky is {sky}");
        var ground = Probe(r, 300, 680);
        Assert.True(ground.R < 40 && ground.G < 50 && ground.B < 40, $"night ground is {ground}");
        var pole = Probe(r, 772, 560);
        Assert.True(pole.R < 90 && pole.G < 90, $"the flag pole at night is {pole}");
    }
}
