/*
 * Checks how canvas groups affect drawing and input, and how keyboard and controller move the
 * focus between controls. The group tests build small panel trees on a UiFixture, run a frame or a
 * press, then read draw colours and click counts. The focus tests share Menu, a fixed arrangement
 * of four buttons and a slider whose positions and creation order decide the expected targets.
 * Input is set on the virtual device and takes effect when a frame runs, so each simulated tap is
 * a press frame followed by a release frame.
 */
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Platform.Tests.Ui;

public class GroupAndFocusTests
{
    [Fact]
    public void Group_alphas_multiply_down_the_tree_and_stop_at_an_ignoring_group()
    {
        var ui = new UiFixture();
        var outer = ui.Panel("Outer", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 800));
        // This 200 belongs to the panel's own colour, so it must not reach the children: leaf
        // starts again from 255 and takes only the two group alphas, 63.75 rounded to 64.
        outer.Color = new ColorRgba(255, 255, 255, 200);
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.Panel("Inner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400), outer.GameObject);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var leaf = ui.Panel("Leaf", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), inner.GameObject);
        var loner = ui.Panel("Loner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50), inner.GameObject);
        var own = loner.GameObject.AddComponent<CanvasGroup>();
        own.Alpha = 0.8f;
        // Without this flag the result would be 255 × 0.8 × 0.5 × 0.5 = 51 instead of 204.
        own.IgnoreParentGroups = true;
        ui.Frame();
        Assert.Equal(100, outer.DrawColor.A);       // 200 × 0.5
        Assert.Equal(64, leaf.DrawColor.A);         // 255 × 0.5 × 0.5
        Assert.Equal(204, loner.DrawColor.A);       // 255 × 0.8
    }

    [Fact]
    public void An_invisible_group_still_takes_touches_unless_it_stops_blocking()
    {
        var ui = new UiFixture();
        var panel = ui.Panel("Controls", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        // The button is never placed, so the presses at the window centre rely on where
        // CreateButton puts it.
        var button = UiBuilder.CreateButton(panel.GameObject, "Horn", "", ColorRgba.White, ColorRgba.Black);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Press(new Vector2(960, 540));
        ui.Release();
        Assert.Equal(1, clicks);

        // The group covers the panel as well as the button, so the pointer is then over nothing,
        // not over the panel behind.
        group.BlocksRaycasts = false;
        ui.Press(new Vector2(960, 540));
        ui.Release();
        Assert.Equal(1, clicks);
        Assert.False(ui.Engine.EventSystem.IsPointerOverGameObject());

        group.BlocksRaycasts = true;
        // Only the group is switched off. The button's own Interactable stays untouched, yet
        // IsInteractable must report the combined answer.
        group.Interactable = false;
        ui.Press(new Vector2(960, 540));
        ui.Release();
        Assert.Equal(1, clicks);
        Assert.False(button.IsInteractable);
    }

    /// <summary>
    /// Offsets are from the window centre with Y up: Play, Shop, Quit and Volume form a column from
    /// top to bottom, and Left sits beside Shop. The Tab test also depends on the creation order,
    /// so moving or reordering a control changes the expected targets.
    /// </summary>
    sealed class Menu
    {
        public readonly UiFixture Ui = new();
        public readonly Button Play, Shop, Quit, Left;
        public readonly Slider Volume;
        public readonly List<string> Clicked = new();

        public Menu()
        {
            Play = Add("Play", new Vector2(0, 200));
            Shop = Add("Shop", new Vector2(0, 0));
            Quit = Add("Quit", new Vector2(0, -200));
            Left = Add("Left", new Vector2(-500, 0));
            Volume = UiBuilder.CreateSlider(Ui.Canvas.GameObject, "Volume", 0, 10, 5, ColorRgba.Gray, ColorRgba.Yellow, ColorRgba.White);
            // With whole numbers one arrow tap moves the value by 1, which is how two taps take it
            // from 5 to 7.
            Volume.WholeNumbers = true;
            Volume.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -400), new Vector2(600, 40));
            // Nothing is selected yet; this is the control that the first navigation key picks.
            Ui.Engine.EventSystem.FirstSelected = Play;
        }

        Button Add(string name, Vector2 pos)
        {
            var b = UiBuilder.CreateButton(Ui.Canvas.GameObject, name, name, ColorRgba.White, ColorRgba.Black);
            b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), pos, new Vector2(300, 100));
            b.OnClick.AddListener(() => Clicked.Add(name));
            return b;
        }

        /// <summary>
        /// The frame after letting go matters: without it a second Tap of the same key would look
        /// like one long hold instead of a new press.
        /// </summary>
        public void Tap(Key key)
        {
            Ui.Device.SetKey(key, true);
            Ui.Frame();
            Ui.Device.SetKey(key, false);
            Ui.Frame();
        }
    }

    [Fact]
    public void Arrows_move_the_focus_by_position_and_enter_clicks()
    {
        var m = new Menu();
        var es = m.Ui.Engine.EventSystem;
        m.Ui.Frame();
        Assert.Null(es.Selected);
        m.Tap(Key.DownArrow);              // first key only takes the focus
        Assert.Same(m.Play, es.Selected);
        Assert.True(es.FocusVisible);
        m.Tap(Key.DownArrow);
        Assert.Same(m.Shop, es.Selected);
        m.Tap(Key.LeftArrow);
        Assert.Same(m.Left, es.Selected);
        m.Tap(Key.LeftArrow);              // nothing further left: stays
        Assert.Same(m.Left, es.Selected);
        // Right goes from Left back to Shop, and Down then goes on to Quit.
        m.Tap(Key.RightArrow);
        m.Tap(Key.DownArrow);
        Assert.Same(m.Quit, es.Selected);
        m.Tap(Key.Return);
        // Quit alone in the list also shows that moving the focus over Play, Shop and Left clicked
        // none of them.
        Assert.Equal(new[] { "Quit" }, m.Clicked);
    }

    [Fact]
    public void Focused_slider_takes_the_arrows_along_it_and_tab_skips_what_cannot_be_used()
    {
        var m = new Menu();
        var es = m.Ui.Engine.EventSystem;
        m.Shop.Interactable = false;
        m.Ui.Frame();
        m.Tap(Key.Tab);
        Assert.Same(m.Play, es.Selected);
        m.Tap(Key.Tab);
        Assert.Same(m.Quit, es.Selected);  // Shop is skipped
        // The first of these two taps lands on Left, the second on Volume.
        m.Tap(Key.Tab);
        m.Tap(Key.Tab);
        Assert.Same(m.Volume, es.Selected);
        m.Tap(Key.RightArrow);
        m.Tap(Key.RightArrow);
        Assert.Equal(7, m.Volume.Value);
        Assert.Same(m.Volume, es.Selected);
        m.Tap(Key.UpArrow);                // across the slider: the focus moves on
        Assert.Same(m.Quit, es.Selected);
        // The slider covers x 660 to 1260 and y 120 to 160, so this point hits no control.
        m.Ui.Press(new Vector2(1700, 100)); // a pointer press hides the ring and drops the focus
        Assert.False(es.FocusVisible);
        Assert.Null(es.Selected);
    }

    [Fact]
    public void Controller_dpad_and_a_button_navigate_too()
    {
        var m = new Menu();
        var es = m.Ui.Engine.EventSystem;
        void Pad(PadButton b)
        {
            // The pad state is a bit mask, one bit per button at the position of its enum value.
            // The later call passes no buttons, which ends the press before the next one.
            m.Ui.Device.SetPad(0, Vector2.Zero, 1u << (int)b);
            m.Ui.Frame();
            m.Ui.Device.SetPad(0, Vector2.Zero);
            m.Ui.Frame();
        }
        // As with the arrow keys, the first press only focuses Play and the second moves down to
        // Shop.
        Pad(PadButton.DPadDown);
        Pad(PadButton.DPadDown);
        Assert.Same(m.Shop, es.Selected);
        Pad(PadButton.A);
        Assert.Equal(new[] { "Shop" }, m.Clicked);
    }
}
