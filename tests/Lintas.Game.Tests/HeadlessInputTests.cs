/*
 * Plays the Showcase scene in a headless game through its named controls and checks the colours,
 * texts and values that result. The constructor opens a game on its own temporary directory, loads
 * the scene and steps two frames, so a test starts with the interface built. Dispose closes the
 * game before it deletes the directory. Panel and Label look their objects up at each use and so
 * read the current state.
 */
using Lintas.Platform;

namespace Lintas.Game.Tests;

public sealed class HeadlessInputTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lintas-input-" + Guid.NewGuid().ToString("N"));
    readonly LintasGame _game;

    public HeadlessInputTests()
    {
        _game = LintasGame.CreateHeadless(_dir);
        _game.LoadScene("Showcase");
        _game.Step(2);
    }

    public void Dispose()
    {
        _game.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    Image Panel => _game.Find("ShowcasePanel")!.GetComponent<Image>()!;
    Text Label => _game.Find("ShowcaseText")!.GetComponent<Text>()!;

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void Clicking_the_button_by_name_recolours_the_panel_and_counts(int w, int h)
    {
        _game.SetScreenSize(w, h);
        _game.Step(1);
        _game.Click("ShowcaseButton");
        Assert.Equal(ShowcaseScene.PanelPressed, Panel.Color);
        Assert.Equal("Pressed once", Label.Value);
        // A second click turns the colour back, so the button toggles, while the label goes on
        // counting: "once", then "2 times".
        _game.Click("ShowcaseButton");
        Assert.Equal(ShowcaseScene.PanelIdle, Panel.Color);
        Assert.Equal("Pressed 2 times", Label.Value);
    }

    [Fact]
    public void Clicking_what_is_not_there_or_hidden_says_so()
    {
        var missing = Assert.Throws<InvalidOperationException>(() => _game.Click("NoSuchButton"));
        Assert.Contains("NoSuchButton", missing.Message);
        _game.Find("ShowcaseButton")!.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => _game.Click("ShowcaseButton"));
        Assert.Throws<InvalidOperationException>(() => _game.Click("ShowcaseTitle")); // a label, not a control
    }

    [Fact]
    public void A_control_covered_by_another_cannot_be_clicked()
    {
        var cover = UiBuilder.CreateImage(_game.Find("ShowcaseCanvas")!, "Cover", ColorRgba.Black);
        // Stretched over the canvas, the cover lies on top of the button, and the refusal has to
        // name it.
        cover.GetComponent<RectTransform>()!.Stretch();
        var ex = Assert.Throws<InvalidOperationException>(() => _game.Click("ShowcaseButton"));
        Assert.Contains("Cover", ex.Message);
        // The idle colour proves that the refused click never reached the button.
        Assert.Equal(ShowcaseScene.PanelIdle, Panel.Color);
    }

    [Fact]
    public void Slider_set_by_name_or_dragged_moves_its_fill_and_label()
    {
        var slider = _game.Find("ShowcaseSlider")!.GetComponent<Slider>()!;
        _game.SetSlider("ShowcaseSlider", 0.8f);
        _game.Step(1);
        Assert.Equal("80%", _game.Find("ShowcaseSliderValue")!.GetComponent<Text>()!.Value);
        Assert.Equal(0.8f, slider.FillRect!.AnchorMax.X, 4);

        var bar = slider.GetComponent<RectTransform>()!.ScreenBounds;
        // The drag ends 50 pixels left of the bar, so the value has to stop at 0 and not go below
        // it.
        _game.Drag(bar.Center, new System.Numerics.Vector2(bar.X - 50, bar.Center.Y));
        Assert.Equal(0f, slider.Value);
        Assert.Equal("0%", _game.Find("ShowcaseSliderValue")!.GetComponent<Text>()!.Value);
    }
}
