namespace Lintas.Desktop.Tests;

/// <summary>The driving screen in the real window: its controls keep to the edges and corners.</summary>
public sealed class DrivingScreenLayoutTests : IDisposable
{
    readonly DesktopRun _run = new();

    public void Dispose() => _run.Dispose();

    [DisplayFact]
    public void The_centre_of_the_picture_is_the_same_with_the_controls_shown_or_hidden()
    {
        // A returning player: no guide over the line.
        Directory.CreateDirectory(Path.Combine(_run.Dir, "data"));
        File.WriteAllText(Path.Combine(_run.Dir, "data", "settings.json"), "{\"version\":1,\"ints\":{\"GuideSeen\":1},\"floats\":{},\"strings\":{}}");
        string[] common = ["--scene", "Play", "--frames", "200", "--low-terrain", "--ads", "offline", "--time-of-day", "0.45"];
        var shown = _run.Run("shown", common);
        var hidden = _run.Run("hidden", [.. common, "--inject", "key:tab@150"]);
        Assert.True(shown.Picture is not null, shown.Output);
        Assert.True(hidden.Picture is not null, hidden.Output);
        var a = shown.Picture!;
        var b = hidden.Picture!;

        // Tab hid the controls: the bottom corners changed.
        Assert.True(a.Differences(b, 0, a.Height * 85 / 100, a.Width * 30 / 100, a.Height) > 2000, "Tab hid nothing in the bottom left corner");
        Assert.True(a.Differences(b, a.Width * 70 / 100, a.Height * 85 / 100, a.Width, a.Height) > 2000, "Tab hid nothing in the bottom right corner");

        // The line ahead (the middle of the picture) carries none of them. The smallest control covers
        // thousands of pixels; a few dozen differ between two runs anyway (the walkers on the platform).
        int x0 = a.Width * 30 / 100, x1 = a.Width * 70 / 100, y0 = a.Height * 30 / 100, y1 = a.Height * 75 / 100;
        int changed = a.Differences(b, x0, y0, x1, y1);
        Assert.True(changed < 400, $"{changed} pixels of the centre belong to the controls");
    }
}
