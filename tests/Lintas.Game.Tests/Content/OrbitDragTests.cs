using System.Numerics;
using Lintas.Cameras;
using Lintas.Game.Tests.Drive;

namespace Lintas.Game.Tests.Content;

/// <summary>The orbit view on the driving screen: drags turn it, except those that start on a control.</summary>
public sealed class OrbitDragTests : TripGame
{
    public OrbitDragTests() : base("orbit") { }

    [Fact]
    public void A_drag_that_starts_on_the_throttle_moves_the_throttle_and_not_the_orbit()
    {
        StartTrip("Satu", "Dua");
        var cameras = _game.Engine.FindObjectOfType<CameraController>()!;
        _game.Click("TombolCamera");
        Assert.Equal(2, cameras.mode);
        _game.Step(5);

        var throttle = _game.ScreenCentreOf("Throttle");
        float yaw = cameras.Orbit.rotationYAxis, pitch = cameras.Orbit.rotationXAxis;
        // From the throttle up into the open view, and on across it.
        _game.Drag(throttle, new Vector2(960, 700), steps: 20);
        _game.Step(30);
        Assert.Equal(yaw, cameras.Orbit.rotationYAxis, 3);
        Assert.Equal(pitch, cameras.Orbit.rotationXAxis, 3);
        Assert.True(_game.Engine.FindObjectOfType<Lintas.Rail.TrainCanvas>()!.accelerationSlider!.Value > 0f);

        // The same drag begun in the open view turns the camera.
        _game.Drag(new Vector2(760, 700), new Vector2(1160, 700), steps: 20);
        _game.Step(30);
        Assert.True(MathF.Abs(cameras.Orbit.rotationYAxis - yaw) > 1f, $"yaw {cameras.Orbit.rotationYAxis} after an open drag from {yaw}");
    }
}
