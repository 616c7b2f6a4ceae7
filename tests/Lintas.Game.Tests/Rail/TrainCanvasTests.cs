/*
 * Drives the train screen frame by frame and checks the speed it hands to the locomotive.
 * TrainScreen lays a rail, a controller and a locomotive before it adds the canvas and fills in
 * its sliders, text and gear image. The tests then set sliders or toggle the gear, run frames, and
 * compare the screen's state with the locomotive's, so a broken link between the two fails as well
 * as a wrong number.
 */
using System.Numerics;
using Lintas.Platform;
using Lintas.Rail;

namespace Lintas.Game.Tests.Rail;

public sealed class TrainCanvasTests : RailFixture
{
    readonly Texture _drive = new(4, 4, name: "D"), _reverse = new(4, 4, name: "R");

    (TrainCanvas Canvas, TrainMover Loco) TrainScreen()
    {
        var rail = Rail("rail", Straight(200, 20f));
        Controller(true, 1, (1, rail));
        var loco = Locomotive(new Vector3(30f, 0f, 0f), FacingPlusX);
        var canvas = UiBuilder.CreateCanvas(Engine.Scenes.ActiveScene, "TrainCanvas");
        var screen = canvas.GameObject.AddComponent<TrainCanvas>();
        screen.accelerationSlider = UiBuilder.CreateSlider(canvas.GameObject, "Gas", 0f, 1f, 0f, ColorRgba.Gray, ColorRgba.Green, ColorRgba.White);
        screen.brakeSlider = UiBuilder.CreateSlider(canvas.GameObject, "Rem", 0f, 1f, 0f, ColorRgba.Gray, ColorRgba.Red, ColorRgba.White);
        screen.Kecepatan = UiBuilder.CreateText(canvas.GameObject, "Kecepatan", "", 40, ColorRgba.White);
        screen.ReverseTarget = UiBuilder.CreateImage(canvas.GameObject, "Gear", ColorRgba.White);
        screen.ReverseSprite_D = _drive;
        screen.ReverseSprite_R = _reverse;
        return (screen, loco);
    }

    /// <summary>
    /// The throttle sets the speed aimed at: 0.4 of the top speed 45 is 18, reached in 18 / 2 = 9
    /// seconds. The readout is three times the speed in three digits, so 18 reads 054.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0f, 0f, false, 9f, 18f, "054")]    // accelerates at 2 per second
    [InlineData(1f, 0.99f, 0f, false, 10f, 20f, "060")]  // a brake short of full does not brake
    [InlineData(1f, 1f, 10f, false, 2f, 0f, "000")]      // full brake at 5 per second
    [InlineData(0f, 0f, 30f, false, 5f, 20f, "060")]     // coasting down at the throttle's rate
    [InlineData(1f, 0f, 45f, true, 7.5f, 0f, "000")]     // after the finish, 6 per second whatever the sliders
    public void The_sliders_set_the_speed_the_locomotive_is_given(float throttle, float brake, float startSpeed, bool finished,
        float seconds, float expected, string readout)
    {
        var (screen, loco) = TrainScreen();
        screen.accelerationSlider!.Value = throttle;
        screen.brakeSlider!.Value = brake;
        screen.currentSpeed = startSpeed;
        loco.Finish = finished;

        // Stopping 0.1 seconds early checks the rate and not just the end value: at 2 per second
        // the speed is still 0.2 off. Subtracting the two frame counts keeps the total at
        // Seconds(seconds).
        Frames(Seconds(seconds - 0.1f));
        Assert.True(MathF.Abs(screen.currentSpeed - expected) > 0.1f, $"already at {screen.currentSpeed}");
        Frames(Seconds(seconds) - Seconds(seconds - 0.1f));

        Assert.Equal(expected, screen.currentSpeed, 0.05f);
        Assert.Equal(screen.currentSpeed, loco.currentSpeed);
        Assert.Equal(readout, screen.Kecepatan!.Value);
        Assert.Equal(finished, screen.Finish);
    }

    [Fact]
    public void Full_throttle_settles_at_the_top_speed_and_reads_135()
    {
        var (screen, _) = TrainScreen();
        screen.accelerationSlider!.Value = 1f;

        // The top speed takes 45 / 2 = 22.5 seconds, so the remaining 2.5 would show an overshoot.
        Frames(Seconds(25f));

        Assert.Equal(45f, screen.currentSpeed);
        Assert.Equal("135", screen.Kecepatan!.Value);
    }

    [Fact]
    public void Reverse_twice_shows_drive_again_and_the_train_runs_forward_again()
    {
        var (screen, loco) = TrainScreen();
        Frames(1);

        // No frame runs between a toggle and its checks, so ToggleReverse itself must change the
        // sprite and the locomotive's direction.
        screen.ToggleReverse();
        Assert.Same(_reverse, screen.ReverseTarget!.Sprite);
        Assert.False(loco.Forward);
        screen.ToggleReverse();
        Assert.Same(_drive, screen.ReverseTarget.Sprite);
        Assert.False(screen.ReverseGear);
        Assert.True(loco.Forward);

        int before = loco.currentWaypoint;
        screen.accelerationSlider!.Value = 1f;
        Frames(Seconds(6f));
        Assert.True(loco.Forward);
        Assert.True(loco.currentWaypoint > before, $"waypoint went from {before} to {loco.currentWaypoint}");
    }
}
