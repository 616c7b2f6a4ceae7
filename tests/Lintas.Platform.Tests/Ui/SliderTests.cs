/*
 * Checks a slider's value rules and the mapping between its value, the pointer and the drawn
 * parts. Make builds each slider with the same geometry, centred in the default window, and the
 * pixel positions in the tests are derived from that. Values are set either directly or by
 * pressing and dragging through the fixture, and a frame is run before drawn bounds are read.
 */
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Platform.Tests.Ui;

public class SliderTests
{
    /// <summary>
    /// The slider is 840 wide around x = 960, so it spans 540 to 1380. Changing the width or the
    /// handle width of 40 invalidates the pixel numbers in the tests below.
    /// </summary>
    static Slider Make(UiFixture ui, float min, float max, float value, bool whole = false)
    {
        var s = UiBuilder.CreateSlider(ui.Canvas.GameObject, "Slider", min, max, value, ColorRgba.Gray, ColorRgba.Yellow, ColorRgba.White, handleWidth: 40);
        s.WholeNumbers = whole;
        s.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840, 60));
        return s;
    }

    [Theory]
    [InlineData(0f, 10f, false, 12.5f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(-1f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    public void Values_are_clamped_and_snapped(float min, float max, bool whole, float set, float expected)
    {
        var ui = new UiFixture();
        var s = Make(ui, min, max, min, whole);
        // The slider starts at its minimum. Out-of-range values stop at the nearer end, fractions
        // round when whole is set, and NaN is expected to give 0, the minimum of that case.
        s.Value = set;
        Assert.Equal(expected, s.Value, 5);
    }

    [Fact]
    public void Change_events_fire_once_per_real_change()
    {
        var ui = new UiFixture();
        var s = Make(ui, 0, 1, 0);
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        s.Value = 0.5f;
        s.Value = 0.5f;
        // Clamped to 1 before listeners hear of it, so they see 1 and not 2. The repeated 0.5
        // above and the silent set below add nothing to the list.
        s.Value = 2f;
        s.SetValueWithoutNotify(0.1f);
        Assert.Equal(new[] { 0.5f, 1f }, seen);
        Assert.Equal(0.1f, s.Value);
    }

    // The handle travels over the slider's width less one handle width (800 px here), from x = 560 to 1360.
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 560f, 0f)]
    [InlineData(SliderDirection.LeftToRight, 760f, 0.25f)]
    [InlineData(SliderDirection.LeftToRight, 1360f, 1f)]
    [InlineData(SliderDirection.LeftToRight, 1700f, 1f)]
    [InlineData(SliderDirection.RightToLeft, 760f, 0.75f)]
    public void Pressing_and_dragging_map_the_pointer_to_the_value(SliderDirection direction, float dragToX, float expected)
    {
        var ui = new UiFixture();
        var s = Make(ui, 0, 1, 0.5f);
        s.Direction = direction;
        // The middle of the travel stands for 0.5 in either direction, so the press itself leaves
        // the starting value alone.
        ui.Press(new Vector2(960, 540));
        Assert.Equal(0.5f, s.Value, 3);
        ui.MoveTo(new Vector2(dragToX, 560)); // a little off the bar vertically: still dragging
        ui.Frame();
        // At x = 760 the share is (760 - 560) / 800 = 0.25, or 0.75 when the direction is
        // reversed. At 1700 it is held at 1.
        Assert.Equal(expected, s.Value, 3);
        ui.Release();
        Assert.Equal(expected, s.Value, 3);
    }

    [Fact]
    public void Fill_and_handle_follow_the_value()
    {
        var ui = new UiFixture();
        var s = Make(ui, 0, 100, 0, whole: true);
        s.Value = 25;
        ui.Frame();
        var fill = s.FillRect!.ScreenBounds;
        var handle = s.HandleRect!.ScreenBounds;
        Assert.Equal(540f, fill.X, 2);           // the fill area spans the whole slider
        Assert.Equal(0.25f * 840f, fill.Width, 2);
        // Fill and handle use different lengths, 840 and 800, so at 25 the fill ends at x = 750
        // while the handle is centred at 760.
        Assert.Equal(560f + 0.25f * 800f, handle.Center.X, 2);
    }
}
