/*
 * Checks the menu's orbit camera and turntable, its Esc and keyboard navigation, and the display
 * and detail settings that outlast a restart. Most tests open the fixture's menu, act through
 * pointer, keys or named buttons, and step frames before they read the result, because the camera
 * keeps moving after the input ends. The restart tests dispose the game and create a second one on
 * the same data directory, so what they read there has come from storage.
 */
using System.Numerics;
using Lintas.Menu;
using Lintas.Platform;

namespace Lintas.Game.Tests.Menu;

/// <summary>The orbit camera, the turntable, Esc and Enter, and the desktop settings surviving a restart.</summary>
public sealed class CameraAndKeyboardTests : IDisposable
{
    readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    LintasGame Game => _f.Game;
    CameraMenu Orbit => Game.Engine.FindObjectOfType<CameraMenu>()!;

    [Theory]
    [InlineData(0f, 600f)]   // a long drag up: the pitch stops at 0
    [InlineData(0f, -600f)]  // a long drag down: the pitch stops at 50
    [InlineData(700f, 0f)]   // sideways: yaw only
    public void Dragging_the_showroom_orbits_within_the_pitch_limits(float dx, float dy)
    {
        _f.Open();
        var o = Orbit;
        // With the idle rotation off, only the drag can change the yaw.
        o.AutoRotate = false;
        float yaw = o.rotationYAxis;
        var from = new Vector2(1100, 600);
        Game.Drag(from, from + new Vector2(dx, dy), steps: 20);
        // A second of frames lets the camera coast on and settle after the drag.
        _f.StepSeconds(1f);
        Assert.InRange(o.rotationXAxis, CameraMenu.PitchMin, CameraMenu.PitchMax);
        if (dy > 0) Assert.Equal(0f, o.rotationXAxis);
        if (dy < 0) Assert.Equal(50f, o.rotationXAxis);
        if (dx > 0) Assert.True(o.rotationYAxis > yaw + 5f, $"yaw {yaw} -> {o.rotationYAxis}");
        // The camera sits on its orbit, looking at the target.
        var toTarget = Vector3.Normalize(o.target!.Position - o.Transform.Position);
        // A dot product above 0.999 puts the view direction within about 2.6 degrees of the
        // target.
        Assert.True(Vector3.Dot(toTarget, o.Transform.Forward) > 0.999f);
        Assert.Equal(o.lerpDistance, Vector3.Distance(o.target.Position, o.Transform.Position), 3);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_does_not_turn_the_camera_and_coasting_stops()
    {
        _f.Open();
        var o = Orbit;
        o.AutoRotate = false;
        // Three seconds let the camera come to rest, so that a yaw change during the next drag
        // could only come from that drag.
        _f.StepSeconds(3f);
        float yaw = o.rotationYAxis;
        var button = Game.ScreenCentreOf("ButtonGarage");
        Game.Drag(button, button + new Vector2(800, 0), steps: 20);
        Assert.InRange(o.rotationYAxis - yaw, -0.05f, 0.05f); // only what was left of the coast
        // The flag must be cleared once the button is released, or the next drag on the showroom
        // would be ignored.
        Assert.True(o.uiBlocking is false);
        _f.StepSeconds(8f);
        Assert.InRange(Math.Abs(o.velocityX), 0f, 1e-3f);
    }

    [Fact]
    public void The_wheel_pinches_toward_a_bound_but_not_over_a_control()
    {
        _f.Open();
        var o = Orbit;
        float start = o.distance;
        Game.PointerMove(Game.ScreenCentreOf("ButtonMap"));
        Game.Scroll(-1);
        _f.StepSeconds(0.1f);
        // With the pointer over a button the wheel leaves the distance exactly as it was, not
        // merely close to it.
        Assert.Equal(start, o.distance);
        Game.PointerMove(new Vector2(1100, 600));
        // One frame for the pointer to leave the button before the wheel turns.
        Game.Step(1);
        Game.Scroll(-1); // fingers closer: toward the far bound
        Game.Step(1);
        // One frame moves the distance by smoothTime / 60 of the way that is left to the far
        // bound. With a smoothTime of 6, that would be a tenth of it.
        float expected = start + (o.distanceMax - start) * (1f / 60f) * o.smoothTime;
        Assert.Equal(expected, o.distance, 3);
    }

    [Fact]
    public void The_turntable_turns_40_degrees_and_returns_to_a_whole_zero()
    {
        _f.Open();
        var turn = Game.Engine.FindObjectOfType<CameraRotate>()!;
        // Ending a turn that never began must neither move the table nor leave it marked as
        // rotating.
        turn.NoKanan();
        Game.Step(2);
        Assert.Equal(0, turn.WholeYaw);
        Assert.False(turn.isRotating);
        turn.KeKanan();
        Game.Step(25);
        Assert.Equal(40, turn.WholeYaw);
        turn.NoKanan();
        Game.Step(25);
        Assert.Equal(0, turn.WholeYaw);
        turn.KeKiri();
        Game.Step(25);
        // Whole degrees wrap below zero, so 40 degrees the other way reads 360 - 40 = 320.
        Assert.Equal(320, turn.WholeYaw);
    }

    [Fact]
    public void Esc_goes_back_one_screen_at_a_time_and_opens_the_exit_menu_only_from_the_top()
    {
        _f.Open();
        Game.Click("ButtonGarage");
        Game.Click("ButtonPlay");
        Game.Click("Origin2");
        // The exit panel is inactive and lives in the persistent scene, so it is fetched from
        // there with FindAny and held for the loop.
        var exit = Game.Engine.Scenes.Persistent.FindAny("PanelMenu")!;
        (string Shown, bool ExitOpen)[] steps =
        [
            ("PanelOrigin", false), ("CanvasGarage", false), ("PanelHome", false), ("PanelHome", true), ("PanelHome", false),
        ];
        // Each entry is the state after one more Esc. The first three go back a screen, the fourth
        // opens the exit menu over the title, and the fifth closes it.
        foreach (var (shown, exitOpen) in steps)
        {
            Game.TapKey(Key.Escape);
            Game.Step(3);
            Assert.True(_f.Active(shown), $"{shown} should show");
            Assert.Equal(exitOpen, exit.ActiveSelf);
        }
        // Closing the exit menu has to set game time running again.
        Assert.Equal(1f, Game.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_keyboard_alone_reaches_the_route_map()
    {
        _f.Open();
        Game.TapKey(Key.DownArrow); // the first press takes the focus onto the first button
        Assert.Equal("ButtonGarage", Game.Engine.EventSystem.Selected!.Name);
        Game.TapKey(Key.Return);
        Assert.True(_f.Active("CanvasGarage"));
        // Opening the garage moves the focus there, so the keyboard can go on without a pointer.
        Assert.Equal("PrevCar", Game.Engine.EventSystem.Selected?.Name);
        Game.TapKey(Key.Escape);
        Game.TapKey(Key.DownArrow);
        Game.TapKey(Key.Return);
        Assert.True(_f.Active("CanvasMap"));
    }

    [Fact]
    public void Display_settings_apply_at_once_and_come_back_after_a_restart()
    {
        _f.Open();
        Game.Click("ButtonDisplay");
        Game.Click("DisplayMode");
        Game.Click("DisplayResolution");
        Game.Click("DisplayFpsCap");
        Game.SetSlider("VolumeMusic", 0.25f);
        var d = Game.Engine.Display;
        Assert.True(d.Fullscreen);
        Assert.Equal((1600, 900), (d.Width, d.Height));
        Assert.Equal(30, d.FrameRateCap);
        // The cap of 30 wins over the frame rate the game itself asks for.
        Assert.Equal(30, d.EffectiveFrameRate(Game.Engine.Time.TargetFrameRate));
        Assert.Equal(0.25f, Game.Engine.MusicVolume);

        // The first game is closed before the second opens the same directory.
        Game.Dispose();
        using var again = LintasGame.CreateHeadless(Game.DataDir);
        var d2 = again.Engine.Display;
        Assert.True(d2.Fullscreen);
        Assert.Equal((1600, 900), (d2.Width, d2.Height));
        Assert.Equal(30, d2.FrameRateCap);
        Assert.Equal(0.25f, again.Engine.MusicVolume);
        // The master volume was never touched and must not pick up the music level.
        Assert.Equal(1f, again.Engine.MasterVolume);
    }

    [Fact]
    public void Adaptive_detail_is_on_for_a_new_player_and_its_button_turns_it_off_for_good()
    {
        _f.Open();
        Assert.True(Game.Engine.AdaptiveDetail.Enabled);
        Game.Click("ButtonDisplay");
        Assert.Equal("Holds 60 fps", Game.Find("DisplayAdaptive")!.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
        Game.Click("DisplayAdaptive");
        Assert.False(Game.Engine.AdaptiveDetail.Enabled);
        Assert.Equal("Off", Game.Find("DisplayAdaptive")!.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);

        Game.Dispose();
        using var again = LintasGame.CreateHeadless(Game.DataDir);
        Assert.False(again.Engine.AdaptiveDetail.Enabled);
    }

    [Fact]
    public void Switching_adaptive_detail_off_in_the_menu_gives_back_what_it_had_trimmed_at_once()
    {
        _f.Open();
        var adaptive = Game.Engine.AdaptiveDetail;
        // Slow frames as the desktop host reports them; it reports none once the mode is off.
        for (int i = 0; i < 60; i++) adaptive.Report(40);
        // A precondition: if nothing had been trimmed, the checks for restored values below would
        // pass without proving anything.
        Assert.True(adaptive.Step >= 2, $"slow frames trimmed to step {adaptive.Step}");
        Assert.True(adaptive.RenderScale < 1f);
        Game.Click("ButtonDisplay");
        Game.Click("DisplayAdaptive");
        Assert.False(adaptive.Enabled);
        // The step falls back to 0 through the click alone, with no further frame reports.
        Assert.Equal(0, adaptive.Step);
        Assert.Equal(1f, adaptive.ViewDistanceScale);
        Assert.Equal(1f, adaptive.PictureRateScale);
        Assert.Equal(1f, adaptive.RenderScale);
    }

    /// <summary>
    /// The 0, 0 rows stand for text that must be refused: a size too small, a missing width, a
    /// multiplication sign in place of the letter x, and empty text.
    /// </summary>
    [Theory]
    [InlineData("1920x1080", 1920, 1080)]
    [InlineData("800x600", 800, 600)]
    [InlineData("100x100", 0, 0)]
    [InlineData("x720", 0, 0)]
    [InlineData("1280×720", 0, 0)]
    [InlineData("", 0, 0)]
    public void Stored_resolutions_are_read_only_when_sound(string text, int w, int h)
    {
        var r = PlayerSettings.ParseResolution(text);
        Assert.Equal(w == 0 ? null : (w, h), r);
    }
}
