using System.Numerics;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>The driver figure's arms and the F4 input read-out in a road vehicle on the road.</summary>
public sealed class DriverAndReadoutTests() : TripGame("driver-readout")
{
    GameObject StartInRoadVehicle(int index)
    {
        var gm = StartTrip("Satu", "Dua", carId: Vehicles.For(_game.Engine).Locomotives.Count + index, wagonId: null);
        return gm.player!;
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(-0.5f, float.NaN)] // past the stick's dead zone: whatever the axis reads, mapped alike
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    public void The_drivers_arms_follow_the_stick_not_the_on_screen_wheel(float stick, float steer)
    {
        var car = StartInRoadVehicle(0);
        var script = car.GetComponentInChildren<DriverControllerScript>()!;
        var arms = script.Transform.Find(DriverFigure.ArmsPath)!;
        var ahead = arms.LocalRotation;
        _game.VirtualInput.SetPad(0, new Vector2(stick, 0f));
        _game.Step(3);
        float h = _game.Engine.Input.GetAxis("Horizontal");
        if (float.IsNaN(steer)) Assert.InRange(h, -0.99f, -0.01f);
        Assert.Equal(float.IsNaN(steer) ? (h + 1f) * 0.5f : steer, script.animator!.GetFloat(DriverControllerScript.SteerParameter), 3);
        // The hands went round the wheel the way the stick points (and not at all when it is centred).
        float turned = Quaternion.Dot(arms.LocalRotation, ahead);
        if (stick == 0f) Assert.True(turned > 0.9999f);
        else Assert.True(turned < 0.99f, $"the arms stayed put at stick {stick}");
        _game.VirtualInput.DisconnectPad(0);
    }

    [Fact]
    public void F4_shows_the_four_inputs_the_wheels_receive_and_F4_hides_them()
    {
        var car = StartInRoadVehicle(1);
        var panel = _game.Find("TestInputPanel");
        Assert.Null(panel); // hidden: lookups see active objects only
        _game.TapKey(Key.F4);
        panel = _game.Find("TestInputPanel");
        Assert.NotNull(panel);
        _game.PressKey(Key.W);
        _game.PressKey(Key.D);
        _game.Step(20);
        var vehicle = car.GetComponent<VehicleController>()!;
        string Shown(string label) => panel!.Transform.Find(label)!.GetComponent<Text>()!.Value;
        Assert.Equal(vehicle.throttleInput.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown("Gas"));
        Assert.Equal(vehicle.steerInput.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown("Setir"));
        Assert.True(vehicle.throttleInput > 0f && vehicle.steerInput > 0f);
        Assert.Equal("0", Shown("rem"));
        _game.ReleaseKey(Key.W);
        _game.ReleaseKey(Key.D);
        _game.TapKey(Key.F4);
        Assert.Null(_game.Find("TestInputPanel"));
    }
}
