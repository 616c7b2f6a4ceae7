/*
 * Checks where canvas elements end up on screen and which of them a pointer hits. The layout tests
 * compare GetScreenRect with positions worked out by hand from the canvas scale at several window
 * sizes. The hit tests place panels, then either call Raycast directly or move the fixture's
 * pointer, run a frame and ask the event system. Screen coordinates have Y up, with the origin at
 * the lower left.
 */
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Platform.Tests.Ui;

public class LayoutAndHitTests
{
    // A 200×100 box pinned 20 reference pixels in from the top right corner, at three window sizes.
    // Scale = 2^lerp(log2(w/1920), log2(h/1080), 0.5): 1 at 1920×1080, 0.5 at 960×540, √0.5 at 960×1080.
    [Theory]
    [InlineData(1920, 1080, 1.0)]
    [InlineData(960, 540, 0.5)]
    [InlineData(960, 1080, 0.70710678)]
    public void Anchored_box_keeps_its_corner_and_scales_with_the_window(int w, int h, double scale)
    {
        var ui = new UiFixture(w, h);
        var box = ui.Panel("Box", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100));
        var r = box.GetComponent<RectTransform>()!.GetScreenRect(w, h);
        float s = (float)scale;
        // X and Y are the lower left corner, so both inset and size come off the window edge. At
        // 960×540 that gives 960 - 10 - 100 = 850.
        Assert.Equal(w - 20 * s - 200 * s, r.X, 2);
        Assert.Equal(h - 20 * s - 100 * s, r.Y, 2);
        Assert.Equal(200 * s, r.Width, 2);
        Assert.Equal(100 * s, r.Height, 2);
    }

    [Fact]
    public void Stretched_child_fills_its_parent_minus_insets_at_any_aspect()
    {
        var ui = new UiFixture(2560, 1080);
        var parent = ui.Panel("Parent", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 400));
        var child = UiBuilder.CreateImage(parent.GameObject, "Child", ColorRgba.Red);
        // The inset applies to each side: 1000 - 2 × 50 = 900 wide and 400 - 2 × 50 = 300 high,
        // before scaling.
        child.GetComponent<RectTransform>()!.Stretch(50);
        var p = parent.GetComponent<RectTransform>()!.GetScreenRect(2560, 1080);
        var c = child.GetComponent<RectTransform>()!.GetScreenRect(2560, 1080);
        // The height matches the reference and only the width differs, so the scale is
        // √(2560/1920), about 1.155.
        float s = ui.Canvas.ScaleFor(2560, 1080);
        Assert.Equal(p.Center.X, c.Center.X, 2);
        Assert.Equal(p.Center.Y, c.Center.Y, 2);
        Assert.Equal(900 * s, c.Width, 2);
        Assert.Equal(300 * s, c.Height, 2);
        Assert.Equal(1280f, p.Center.X, 2);
    }

    // Hit points given as fractions of the window: the same box answers the same way at both sizes.
    [Theory]
    [InlineData(1920, 1080, 0.90, 0.90, true)]
    [InlineData(1920, 1080, 0.80, 0.90, false)]
    [InlineData(1280, 720, 0.90, 0.90, true)]
    [InlineData(1280, 720, 0.90, 0.75, false)]
    [InlineData(1280, 720, 0.99, 0.99, false)]
    public void Pointer_over_an_anchored_box_follows_the_window_size(int w, int h, double fx, double fy, bool over)
    {
        var ui = new UiFixture(w, h);
        // At 1920×1080 the box covers x 1600 to 1900 and y 860 to 1060. At 1280×720 the scale is
        // 2/3, giving about 1067 to 1267 and 573 to 707, so the point at 0.99 falls in the margin
        // beyond the corner.
        ui.Panel("Box", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(300, 200));
        ui.MoveTo(new Vector2((float)(w * fx), (float)(h * fy)));
        ui.Frame();
        Assert.Equal(over, ui.Engine.EventSystem.IsPointerOverGameObject());
        // With no button held, id -1 must give the same answer as the call without an id.
        Assert.Equal(over, ui.Engine.EventSystem.IsPointerOverGameObject(-1));
    }

    [Fact]
    public void Rotated_box_is_hit_in_its_own_frame()
    {
        var ui = new UiFixture();
        var bar = ui.Panel("Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
        // After the turn the bar reaches 200 up and down but only 20 to each side, so the two
        // probes would give opposite answers if the rotation were ignored.
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        ui.Frame();
        var es = ui.Engine.EventSystem;
        Assert.Same(bar, es.Raycast(new Vector2(960, 540 + 150)));
        Assert.Null(es.Raycast(new Vector2(960 + 150, 540)));
    }

    [Fact]
    public void Touch_ids_are_answered_separately_and_non_targets_let_pointers_through()
    {
        var ui = new UiFixture();
        ui.Panel("Button", new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 200));
        var label = UiBuilder.CreateText(ui.Canvas.GameObject, "Label", "hi", 30, ColorRgba.White);
        label.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        // The point lies inside the panel, which covers 100 to 300 on both axes. The pointer stays
        // held while the ids are asked.
        ui.Press(new Vector2(150, 150));
        var es = ui.Engine.EventSystem;
        Assert.True(es.IsPointerOverGameObject(0));
        Assert.False(es.IsPointerOverGameObject(1)); // no second finger
        ui.Release();
        ui.Up();
        ui.MoveTo(new Vector2(960, 540)); // over the text only: text is not a raycast target
        ui.Frame();
        Assert.False(es.IsPointerOverGameObject());
    }
}
