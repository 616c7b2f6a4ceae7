namespace Lintas.Desktop.Tests;

/// <summary>
/// Sun shadows in the driving scene: the same run at a quality level with shadows ("Good") and
/// one without ("Fast"), chosen through the stored graphics setting, and the pictures compared.
/// </summary>
public sealed class ShadowScreenshotTests : IDisposable
{
    readonly DesktopRun _run = new();

    public void Dispose() => _run.Dispose();

    Picture Drive(string name, string graphic, string timeOfDay)
    {
        string data = Path.Combine(_run.Dir, "data-" + name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), $$$"""{"version":1,"ints":{},"floats":{},"strings":{"Graphic":"{{{graphic}}}"}}""");
        var r = _run.Run(name, "--scene", "Play", "--time-of-day", timeOfDay, "--frames", "120", "--data-dir", data);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.DoesNotContain("Shadows are off", r.Output);
        return r.Picture ?? throw new Xunit.Sdk.XunitException("No screenshot was written.\n" + r.Output);
    }

    /// <summary>
    /// Pixels clearly darker in <paramref name="shaded"/> than in <paramref name="plain"/>, below the
    /// horizon's band (the two levels' view distances differ in the far land and trees).
    /// </summary>
    static int Darkened(Picture shaded, Picture plain)
    {
        int n = 0;
        for (int y = shaded.Height * 5 / 12; y < shaded.Height; y++)
            for (int x = 0; x < shaded.Width; x++)
            {
                var a = shaded.At(x, y);
                var b = plain.At(x, y);
                int la = a.R + a.G + a.B, lb = b.R + b.G + b.B;
                if (lb > 45 && la < lb * 0.8f) n++;
            }
        return n;
    }

    [DisplayTheory]
    [InlineData("Good")]    // the soft nine-tap filter
    [InlineData("Simple")]  // one filtered tap
    [InlineData("Fantastic")]  // the larger map, and a still casters' map larger again
    public void By_day_things_shadow_the_ground_only_where_the_quality_level_has_shadows(string level)
    {
        var shaded = Drive("day-" + level, level, "0.4");
        var plain = Drive("day-fast", "Fast", "0.4");
        int darker = Darkened(shaded, plain), lighter = Darkened(plain, shaded);
        // The train, the station and the houses throw shadows tens of thousands of pixels big; the
        // other differences between the two levels (edges, terrain detail) go both ways.
        Assert.True(darker > 10000, $"only {darker} pixels are darker with shadows on");
        Assert.True(darker > 4 * lighter, $"{darker} pixels darker with shadows, {lighter} lighter");
    }
}
