/*
 * Starts the desktop program through DesktopRun with the showcase scene, then judges the
 * screenshot and console output it leaves behind. Layout tests compare fixed window pixels with
 * the colours below, while the lit shapes are judged by how their channels relate, since shading
 * shifts exact values. The click test compares two runs that differ only in the injected input. A
 * last test feeds in a broken injection and expects a normal finish. Moving or recolouring a
 * widget in the scene means updating the colours, the layout notes and the probe points together.
 */
namespace Lintas.Desktop.Tests;

/// <summary>
/// The real program in a real window: the showcase scene at 1280×720 (the UI at 2/3 of its
/// 1920×1080 reference), pictures checked where the widgets are laid out.
/// </summary>
public sealed class ShowcaseScreenshotTests : IDisposable
{
    // The showcase's colours, as its scene builder sets them.
    static readonly (byte, byte, byte) PanelIdle = (40, 70, 160);
    static readonly (byte, byte, byte) PanelPressed = (230, 120, 30);
    static readonly (byte, byte, byte) ButtonGreen = (40, 170, 80);
    static readonly (byte, byte, byte) SliderBack = (60, 60, 60);
    /// <summary>
    /// The slider is about 373 pixels wide from x 47, so a quarter fill ends near x 140: probes at
    /// 60 and 120 must show this colour, the one at 380 SliderBack.
    /// </summary>
    static readonly (byte, byte, byte) SliderFill = (250, 200, 40);

    // Window pixels from the top left. Panel 640×340 at (30, 30) from the bottom-left corner:
    // x 20..447, y 473..700. Button 260×90 at (-150, +30) from the panel's centre: x 47..220,
    // y 537..597. Label beside it: x 233..433. Slider 560×44 at (0, -80): x 47..420, y 625..655,
    // filled to a quarter.
    const int ButtonX = 133, ButtonY = 567;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so runs are shared only within one
    /// test and disposed after it.
    /// </summary>
    readonly DesktopRun _run = new();

    public void Dispose() => _run.Dispose();

    [DisplayFact]
    public void Showcase_draws_its_widgets_where_they_are_laid_out()
    {
        var r = _run.Run("idle", "--scene", "Showcase", "--frames", "10");
        Assert.True(r.ExitCode == 0, r.Output);
        var pic = r.Picture ?? throw new Xunit.Sdk.XunitException("No screenshot was written.\n" + r.Output);
        // The probes are absolute window pixels, so they mean nothing at another size; this check
        // has to come before them.
        Assert.Equal((1280, 720), (pic.Width, pic.Height));
        Assert.True(pic.DistinctColours() > 8, "The picture looks blank.");
        Assert.DoesNotContain("fallback font", r.Output);

        (int X, int Y, (byte, byte, byte) Colour, string What)[] probes =
        [
            (28, 480, PanelIdle, "panel"),
            (440, 694, PanelIdle, "panel's far corner"),
            (55, 545, ButtonGreen, "button"),
            (212, 590, ButtonGreen, "button's far corner"),
            (60, 640, SliderFill, "slider fill"),
            (120, 632, SliderFill, "slider fill near its end"),
            (380, 640, SliderBack, "slider background past the fill"),
        ];
        foreach (var (x, y, colour, what) in probes)
            Assert.True(pic.IsNear(x, y, colour), $"{what} at ({x},{y}) is {pic.At(x, y)}, expected about {colour}");
        // The panel spans x 20 to 447. These points lie 8 and 13 pixels outside it, at a height
        // the panel covers, so a panel drawn too wide or shifted sideways fails here.
        Assert.False(pic.IsNear(12, 600, PanelIdle), "the panel reaches past its left edge");
        Assert.False(pic.IsNear(460, 600, PanelIdle), "the panel reaches past its right edge");
    }

    /// <summary>The lit shapes keep their hue: one channel clearly above the others.</summary>
    [DisplayFact]
    public void Showcase_draws_its_lit_shapes_sky_and_ground()
    {
        var r = _run.Run("shapes", "--scene", "Showcase", "--frames", "10");
        var pic = r.Picture ?? throw new Xunit.Sdk.XunitException("No screenshot was written.\n" + r.Output);
        (int X, int Y, Func<(byte R, byte G, byte B), bool> Test, string What)[] probes =
        [
            (487, 425, c => c.R > 150 && c.R > c.G + 80 && c.R > c.B + 80, "red box"),
            (640, 415, c => c.B > 150 && c.B > c.R + 80 && c.B > c.G + 60, "blue cylinder"),
            (792, 440, c => c.R > 150 && c.G > 150 && c.B < 100, "yellow cone"),
            (640, 308, c => c.R > 200 && c.G > 100 && c.B < 90, "glowing orange ball"),
            (20, 20, c => c.B > c.R + 40 && c.B > 150, "sky"),
            (1000, 650, c => c.G > c.R + 20 && c.G > c.B + 40, "ground"),
        ];
        foreach (var (x, y, test, what) in probes)
            Assert.True(test(pic.At(x, y)), $"{what} at ({x},{y}) is {pic.At(x, y)}");
    }

    [DisplayFact]
    public void Injected_click_on_the_button_turns_the_panel_orange()
    {
        var before = _run.Run("before", "--scene", "Showcase", "--frames", "20");
        var after = _run.Run("after", "--scene", "Showcase", "--frames", "20", "--inject", $"click:{ButtonX},{ButtonY}@5");
        Assert.True(after.ExitCode == 0, after.Output);
        var a = before.Picture!;
        var b = after.Picture ?? throw new Xunit.Sdk.XunitException("No screenshot was written.\n" + after.Output);
        // The click proves something only if the panel has its idle colour without it.
        Assert.True(a.IsNear(28, 480, PanelIdle));
        Assert.True(b.IsNear(28, 480, PanelPressed), $"panel after the click is {b.At(28, 480)}");
        Assert.True(b.IsNear(55, 545, ButtonGreen, tolerance: 40), "the button is still drawn");
        // The label to the right of the button says something else now.
        Assert.True(LabelPixels(b) > 50, "the label after the click has no text");
        Assert.True(b.IsNear(380, 640, SliderBack), "the slider is untouched");
    }

    [DisplayFact]
    public void A_malformed_injection_is_reported_and_the_run_still_finishes()
    {
        // The argument lacks a second coordinate and has a letter after the @. The output must
        // quote it, yet the run must still exit with 0 and write its picture.
        var r = _run.Run("bad", "--scene", "Showcase", "--frames", "3", "--inject", "click:12@x");
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--inject 'click:12@x'", r.Output);
        Assert.NotNull(r.Picture);
    }

    /// <summary>
    /// Counts near-white pixels inside the label's area, starting right of the button's edge at x
    /// 220 so that nothing on the button counts. Neither panel colour can pass: idle has red 40,
    /// pressed has blue 30, both far below 200.
    /// </summary>
    static int LabelPixels(Picture p)
    {
        int n = 0;
        for (int y = 545; y < 590; y++)
            for (int x = 240; x < 430; x++)
            {
                var c = p.At(x, y);
                if (c.R > 200 && c.G > 200 && c.B > 200) n++;
            }
        return n;
    }
}
