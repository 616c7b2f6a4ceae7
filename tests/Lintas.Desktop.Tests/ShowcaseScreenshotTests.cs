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
    static readonly (byte, byte, byte) SliderFill = (250, 200, 40);

    // Window pixels from the top left. Panel 1000×600 centred: x 307..973, y 160..560. Button 360×120
    // at (-250, +100) from the centre: x 353..593, y 253..333. Slider 800×60 at (0, -150): x 373..907,
    // y 440..480, filled to a quarter.
    const int ButtonX = 473, ButtonY = 293;

    readonly DesktopRun _run = new();

    public void Dispose() => _run.Dispose();

    [DisplayFact]
    public void Showcase_draws_its_widgets_where_they_are_laid_out()
    {
        var r = _run.Run("idle", "--scene", "Showcase", "--frames", "10");
        Assert.True(r.ExitCode == 0, r.Output);
        var pic = r.Picture ?? throw new Xunit.Sdk.XunitException("No screenshot was written.\n" + r.Output);
        Assert.Equal((1280, 720), (pic.Width, pic.Height));
        Assert.True(pic.DistinctColours() > 8, "The picture looks blank.");
        Assert.DoesNotContain("fallback font", r.Output);

        (int X, int Y, (byte, byte, byte) Colour, string What)[] probes =
        [
            (330, 530, PanelIdle, "panel"),
            (950, 180, PanelIdle, "panel's far corner"),
            (365, 265, ButtonGreen, "button"),
            (580, 325, ButtonGreen, "button's far corner"),
            (400, 460, SliderFill, "slider fill"),
            (480, 445, SliderFill, "slider fill near its end"),
            (800, 460, SliderBack, "slider background past the fill"),
        ];
        foreach (var (x, y, colour, what) in probes)
            Assert.True(pic.IsNear(x, y, colour), $"{what} at ({x},{y}) is {pic.At(x, y)}, expected about {colour}");
        Assert.False(pic.IsNear(290, 360, PanelIdle), "the panel reaches past its left edge");
        Assert.False(pic.IsNear(640, 575, PanelIdle), "the panel reaches past its bottom edge");
    }

    [DisplayFact]
    public void Injected_click_on_the_button_turns_the_panel_orange()
    {
        var before = _run.Run("before", "--scene", "Showcase", "--frames", "20");
        var after = _run.Run("after", "--scene", "Showcase", "--frames", "20", "--inject", $"click:{ButtonX},{ButtonY}@5");
        Assert.True(after.ExitCode == 0, after.Output);
        var a = before.Picture!;
        var b = after.Picture ?? throw new Xunit.Sdk.XunitException("No screenshot was written.\n" + after.Output);
        Assert.True(a.IsNear(330, 530, PanelIdle));
        Assert.True(b.IsNear(330, 530, PanelPressed), $"panel after the click is {b.At(330, 530)}");
        Assert.True(b.IsNear(365, 265, ButtonGreen, tolerance: 40), "the button is still drawn");
        // The label to the right of the button says something else now.
        Assert.True(LabelPixels(b) > 50, "the label after the click has no text");
        Assert.True(b.IsNear(800, 460, SliderBack), "the slider is untouched");
    }

    [DisplayFact]
    public void A_malformed_injection_is_reported_and_the_run_still_finishes()
    {
        var r = _run.Run("bad", "--scene", "Showcase", "--frames", "3", "--inject", "click:12@x");
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--inject 'click:12@x'", r.Output);
        Assert.NotNull(r.Picture);
    }

    static int LabelPixels(Picture p)
    {
        int n = 0;
        for (int y = 270; y < 320; y++)
            for (int x = 660; x < 960; x++)
            {
                var c = p.At(x, y);
                if (c.R > 200 && c.G > 200 && c.B > 200) n++;
            }
        return n;
    }
}
