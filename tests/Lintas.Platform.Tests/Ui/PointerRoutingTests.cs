/*
 * Checks which object receives a press, drag, release or click, and in what order. Raw routing is
 * observed through EventLog components that list the events they get; button behaviour is observed
 * through listeners that count or record calls. Each test presses at a point, optionally moves
 * with a frame per step, and releases. The object pressed keeps the drag and the release wherever
 * the pointer goes, while a click also depends on where it is let go.
 */
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Platform.Tests.Ui;

public class PointerRoutingTests
{
    /// <summary>
    /// Middle of the fixture's default 1920×1080 window, so a panel anchored at the centre with
    /// zero offset lies under it.
    /// </summary>
    static readonly Vector2 Centre = new(960, 540);

    [Fact]
    public void Press_drag_and_release_go_to_the_topmost_target_only()
    {
        var ui = new UiFixture();
        var below = ui.Panel("Below", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        // Same parent and same centre as Below; being created later puts it on top.
        var above = ui.Panel("Above", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var belowLog = below.GameObject.AddComponent<EventLog>();
        var aboveLog = above.GameObject.AddComponent<EventLog>();

        ui.Press(Centre);
        for (int i = 1; i <= 3; i++)
        {
            ui.MoveTo(Centre + new Vector2(10 * i, 0));
            ui.Frame();
        }
        ui.MoveTo(Centre + new Vector2(400, 0)); // off both: the drag stays with its target
        ui.Frame();
        ui.Release();

        Assert.Empty(belowLog.Events);
        // Four moved frames give four drags, so "begin" arrives in the same frame as the first
        // drag, at 10 pixels. There is no "click" because the pointer ends 400 pixels out, while
        // Above reaches only 100 from the centre.
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "drag", "drag", "up", "end" }, aboveLog.Events);
        Assert.Equal(Centre + new Vector2(400, 0), aboveLog.LastPosition);
    }

    [Fact]
    public void Handler_on_a_parent_receives_presses_on_its_children()
    {
        var ui = new UiFixture();
        var parent = ui.Panel("Wheel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var log = parent.GameObject.AddComponent<EventLog>();
        // The child has no handler of its own. It is what the pointer hits, and the events must
        // climb from it to the log on Wheel.
        ui.Panel("Spoke", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50), parent.GameObject);
        ui.Press(Centre);
        ui.Release();
        Assert.Equal(new[] { "down", "up", "click" }, log.Events);
    }

    [Theory]
    [InlineData(5f, false)]   // under the drag threshold: a click, no drag
    [InlineData(30f, true)]
    public void A_drag_starts_only_past_the_threshold(float distance, bool drags)
    {
        var ui = new UiFixture();
        // The panel reaches 150 pixels from the centre, so even the 30 pixel move ends on it and
        // the click is expected in both cases.
        var log = ui.Panel("Target", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300)).GameObject.AddComponent<EventLog>();
        ui.Press(Centre);
        ui.MoveTo(Centre + new Vector2(distance, 0));
        ui.Frame();
        ui.Release();
        Assert.Equal(drags, log.Events.Contains("begin"));
        Assert.Equal(drags, log.Events.Contains("end"));
        Assert.Contains("click", log.Events); // released over the same target
    }

    [Fact]
    public void Released_over_another_control_is_not_a_click_but_the_press_still_ends()
    {
        var ui = new UiFixture();
        var a = UiBuilder.CreateButton(ui.Canvas.GameObject, "A", "A", ColorRgba.White, ColorRgba.Black);
        a.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(-300, 0), new Vector2(200, 100));
        var b = UiBuilder.CreateButton(ui.Canvas.GameObject, "B", "B", ColorRgba.White, ColorRgba.Black);
        b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 0), new Vector2(200, 100));
        // One shared list for both buttons records the order of calls and would also show a stray
        // click on B.
        var calls = new List<string>();
        a.OnClick.AddListener(() => calls.Add("A click"));
        a.OnPress.AddListener(() => calls.Add("A press"));
        a.OnRelease.AddListener(() => calls.Add("A release"));
        b.OnClick.AddListener(() => calls.Add("B click"));

        // A covers x 560 to 760 and B covers 1160 to 1360, so the pointer goes from the middle of
        // one to the middle of the other.
        ui.Press(Centre + new Vector2(-300, 0));
        Assert.True(a.IsPressed);
        ui.MoveTo(Centre + new Vector2(300, 0));
        ui.Frame();
        ui.Release();

        Assert.Equal(new[] { "A press", "A release" }, calls);
        Assert.False(a.IsPressed);
    }

    [Fact]
    public void A_held_button_that_is_switched_off_releases()
    {
        var ui = new UiFixture();
        var pedal = UiBuilder.CreateButton(ui.Canvas.GameObject, "Pedal", "Gas", ColorRgba.White, ColorRgba.Black);
        float amount = 0;
        pedal.OnPress.AddListener(() => amount = 1);
        pedal.OnRelease.AddListener(() => amount = 0);
        ui.Press(Centre);
        Assert.Equal(1, amount);
        // No frame runs before the check, so the release has to be raised during SetActive itself.
        // Otherwise a held pedal would stay at 1 after it disappears.
        pedal.GameObject.SetActive(false);
        Assert.Equal(0, amount);
        // The device's mouse button is still down at this point, since only the pedal was switched
        // off.
        ui.Release(); // nothing left to release
        Assert.Equal(0, amount);
    }

    [Fact]
    public void Non_interactable_buttons_swallow_the_click_and_a_throwing_listener_is_logged()
    {
        var ui = new UiFixture();
        var button = UiBuilder.CreateButton(ui.Canvas.GameObject, "Button", "Go", ColorRgba.White, ColorRgba.Black);
        int clicks = 0;
        // The throwing listener is added first on purpose of the order: the count below reaches 1
        // only if the listeners after it still run.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks++);

        button.Interactable = false;
        ui.Press(Centre);
        ui.Release();
        Assert.Equal(0, clicks);
        // The graphic is white, so its drawn alpha while disabled is that of the Disabled tint.
        Assert.Equal(ColorBlock.Default.Disabled.A, button.TargetGraphic!.DrawColor.A);

        button.Interactable = true;
        ui.Press(Centre);
        ui.Release();
        Assert.Equal(1, clicks);
        Assert.Contains(ui.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }
}
