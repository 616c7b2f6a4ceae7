using System.Numerics;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>The road vehicle's on-screen controls in the driving scene, worked with the pointer as a player would.</summary>
public sealed class RoadControlsTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lintas-roadcontrols-" + Guid.NewGuid().ToString("N"));
    readonly LintasGame _game;
    GameObject _car = null!;
    CarInput _input = null!;

    public RoadControlsTests()
    {
        Keuangan.ResetForTests();
        GameInput.Zero();
        _game = LintasGame.CreateHeadless(_dir, new GameOptions { Ads = "offline", LowResolutionTerrain = true, TestCarCity = 3 });
    }

    public void Dispose()
    {
        _game.Dispose();
        GameInput.Zero();
        Setir.wheelAngle = 0f;
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    void Start(string mode)
    {
        _game.Store.SetString("Setir", mode);
        _game.LoadScene("Play");
        var gm = _game.FindWithTag(Tags.GameController)!.GetComponent<GameManager>()!;
        Assert.True(_game.RunUntil(() => !gm.CanvasLoading!.ActiveSelf, 20f), "the first tile never loaded");
        _game.Step(30);
        _car = gm.player!;
        _input = _car.GetComponent<CarInput>()!;
    }

    /// <summary>Counts physics steps and keeps what the input record held after each.</summary>
    sealed class StepProbe : Behaviour
    {
        public CarInput Input = null!;
        public readonly List<(float Steer, float Accel, float Brake, float Hand)> Seen = new();
        protected override void FixedUpdate() => Seen.Add((Input.Steer, Input.Accell, Input.Brake, Input.Handbrake));
    }

    void Hold(string button)
    {
        _game.PointerMove(_game.ScreenCentreOf(button));
        _game.Step(1);
        _game.PointerDown();
    }

    [Theory]
    // mode, button held, which value, per-step ramp
    [InlineData("Tombol", "SteerRight", 0, 0.1f)]
    [InlineData("Tombol", "SteerLeft", 0, -0.1f)]
    [InlineData("", "Gas", 1, 0.02f)]
    [InlineData("Tilt", "Rem", 2, 0.3f)]
    [InlineData("Setir", "Handrem", 3, 0.3f)]
    public void A_held_control_ramps_its_input_by_the_modes_step_each_physics_step(string mode, string button, int which, float ramp)
    {
        Start(mode);
        var probe = _car.AddComponent<StepProbe>();
        probe.Input = _input;
        Hold(button);
        _game.Step(70);
        _game.PointerUp();
        _game.Step(1);
        // The probe reads the record before or after the input's own step: either way each step moves by the ramp.
        float Pick((float, float, float, float) s) => which switch { 0 => s.Item1, 1 => s.Item2, 2 => s.Item3, _ => s.Item4 };
        var values = probe.Seen.Select(Pick).ToList();
        int first = values.FindIndex(v => v != 0f);
        Assert.True(first >= 0, "the control never reached the vehicle");
        float target = MathF.Sign(ramp);
        for (int i = first; i < values.Count && MathF.Abs(values[i]) < 1f; i++)
            Assert.Equal(Math.Clamp(ramp * (i - first + 1), -1f, 1f), values[i], 3);
        Assert.Contains(target, values);
        // Reaching full takes 1 / ramp steps, as counted.
        Assert.Equal((int)MathF.Ceiling(1f / MathF.Abs(ramp) - 1e-3f) - 1, values.IndexOf(target) - first);
    }

    [Fact]
    public void The_steering_wheel_turns_with_the_pointer_from_the_first_pixel_and_returns_37_27_17_7_0_when_released_anywhere()
    {
        Start("Setir");
        var wheel = _game.Engine.FindObjectOfType<Setir>()!;
        _game.Engine.EventSystem.Layout(_game.VirtualInput.ScreenWidth, _game.VirtualInput.ScreenHeight);
        var centre = wheel.wheelRect!.ScreenPivot;
        _game.PointerMove(centre + new Vector2(0f, 100f));
        _game.Step(1);
        _game.PointerDown();
        _game.Step(1);
        Assert.True(wheel.isPressed());
        // One pixel to the right turns it at once: no drag threshold.
        _game.PointerMove(centre + new Vector2(1f, 100f));
        _game.Step(1);
        Assert.True(Setir.wheelAngle > 0.5f, $"angle {Setir.wheelAngle} after a one-pixel move");
        var at37 = new Vector2(MathF.Sin(37f * GameMath.Deg2Rad), MathF.Cos(37f * GameMath.Deg2Rad)) * 100f;
        _game.PointerMove(centre + at37);
        _game.Step(1);
        Assert.Equal(37f, Setir.wheelAngle, 2);
        // The car's steering takes the wheel's value in the same step: 37 / 500.
        _game.Step(2);
        Assert.Equal(0.074f, _input.Steer, 3);
        _game.PointerUp();
        var seen = new List<float>();
        for (int i = 0; i < 5; i++) { _game.Step(1); seen.Add(MathF.Round(Setir.wheelAngle, 1)); }
        Assert.False(wheel.isPressed());
        int k = seen.IndexOf(27f);
        Assert.True(k >= 0, $"released at 37, then {string.Join(",", seen)}");
        Assert.Equal([27f, 17f, 7f, 0f], seen.Skip(k).Take(4).ToArray(), new FloatNear());

        // Held, dragged off the wheel and released there: it lets go all the same.
        _game.PointerMove(centre + new Vector2(0f, 100f));
        _game.Step(1);
        _game.PointerDown();
        _game.Step(1);
        _game.PointerMove(new Vector2(centre.X + 400f, 10f));
        _game.Step(1);
        float turned = Setir.wheelAngle;
        Assert.True(turned > 90f, $"dragging round to the lower right turns the wheel, angle {turned}");
        _game.PointerUp();
        _game.Step(2);
        Assert.False(wheel.isPressed());
        Assert.True(Setir.wheelAngle < turned);
        Assert.True(_game.RunUntil(() => Setir.wheelAngle == 0f, 2f));
    }

    sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 0.05f;
        public int GetHashCode(float f) => 0;
    }

    [Theory]
    [InlineData(250f, 0.5f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0.75f, 0.002f)]
    [InlineData(500f, 1f)]
    [InlineData(-500f, -1f)]
    public void The_wheel_reads_its_angle_to_three_decimals_halves_to_even(float angle, float expected)
    {
        Setir.wheelAngle = angle;
        Assert.Equal(expected, Setir.GetInput());
    }

    [Fact]
    public void Gear_buttons_tint_the_chosen_one_and_show_its_pedal_group_and_warnings()
    {
        Start("Setir");
        var gearbox = _game.Engine.FindObjectOfType<Transmisi>()!;
        ColorRgba Tint(string name) => _game.Find(name)!.GetComponent<Image>()!.Color;
        Assert.Equal(Transmisi.Selected, Tint("PersenelengD"));
        Assert.NotNull(_game.Find("Gas"));
        foreach (var (button, group, pedal) in new[] { ("PersenelengR", "Mundur", "GasMundur"), ("PersenelengN", "Netral", "GasNetral"), ("PersenelengP", "Netral", "GasNetral"), ("PersenelengD", "Maju", "Gas") })
        {
            _game.Click(button);
            foreach (var b in new[] { "PersenelengP", "PersenelengR", "PersenelengN", "PersenelengD" })
                Assert.Equal(b == button ? Transmisi.Selected : Transmisi.Normal, Tint(b));
            Assert.NotNull(_game.Find(group));
            Assert.NotNull(_game.Find(pedal));
        }
        // The gas pedal in N warns to choose a gear; D hides the warning again.
        _game.Click("PersenelengN");
        _game.Click("GasNetral");
        Assert.NotNull(_game.Find("WarningGear"));
        _game.Click("PersenelengP");
        Assert.NotNull(_game.Find("WarningGear"));
        _game.Click("PersenelengD");
        Assert.Null(_game.Find("WarningGear"));
        // The parking brake: red on, white off; the gas with it set warns, releasing hides the warning.
        _game.Click("HandBrake");
        Assert.Equal(Transmisi.BrakeOn, Tint("HandBrake"));
        Assert.Equal(Transmisi.BrakeOn, gearbox.IndParkir!.Color);
        _game.Click("Gas");
        Assert.NotNull(_game.Find("WarningBrake"));
        _game.Click("HandBrake");
        Assert.Equal(Transmisi.BrakeOff, Tint("HandBrake"));
        Assert.Null(_game.Find("WarningBrake"));
    }

    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(true, false, 0.8f)]
    [InlineData(true, true, 1f)]
    [InlineData(false, true, 1f)]
    public void Park_and_the_parking_brake_reach_the_vehicle_inside_the_physics_step(bool park, bool parkingBrake, float expected)
    {
        Start("Setir");
        if (park) _game.Click("PersenelengP");
        if (parkingBrake) _game.Click("HandBrake");
        _game.Step(5);
        Assert.Equal(expected, _car.GetComponent<VehicleController>()!.handbrakeInput, 3);
        // The handbrake pulled on top of it still wins where it is more.
        Hold("Handrem");
        _game.Step(10);
        Assert.Equal(1f, _car.GetComponent<VehicleController>()!.handbrakeInput, 3);
        _game.PointerUp();
        _game.Step(10);
        Assert.Equal(expected, _car.GetComponent<VehicleController>()!.handbrakeInput, 3);
    }

    [Theory]
    // rpm, speed m/s: rpm needle target, speed needle angle
    [InlineData(0f, 0f, 520f, 505f)]
    [InlineData(10000f, 69.4444f, 100f, 100f)]
    [InlineData(-500f, 0f, 499f, 505f)]
    [InlineData(5000f, 83.3333f, 310f, 100f)] // 300 km/h pins the speed needle at its end
    [InlineData(2500f, -5f, 415f, 505f)]       // backing up reads 0
    public void The_needles_point_by_rpm_and_speed(float rpm, float speed, float rpmAngle, float speedAngle)
    {
        Start("Setir");
        var meter = _game.Engine.FindObjectOfType<SpeedoMeter>()!;
        // Held still, so the live vehicle's readings do not move the needles between the calls.
        meter.Enabled = false;
        meter.angle = meter.startAngle;
        // The rpm needle keeps 80 % of its last angle each frame: after many frames it stands at the target.
        for (int i = 0; i < 200; i++) meter.Show(3, rpm, speed);
        Assert.Equal(rpmAngle, meter.angle, 1);
        Assert.Equal(speedAngle, meter.anglespeed, 1);
        float Z(Transform t) => ((t.LocalEulerAngles.Z % 360f) + 360f) % 360f;
        Assert.Equal(((speedAngle % 360f) + 360f) % 360f, Z(meter.needleSpeed!), 1);
        Assert.Equal(((int)MathF.Round(rpm)).ToString(System.Globalization.CultureInfo.InvariantCulture), meter.RPMText!.Value);
        Assert.Equal("3", meter.GearText!.Value);
        meter.angle = meter.startAngle;
        meter.Show(3, rpm, speed);
        Assert.Equal(rpmAngle + 0.8f * (meter.startAngle - rpmAngle), meter.angle, 2);
    }
    [Theory]
    // the position clicked after backing up in R, the read-out it shows
    [InlineData("PersenelengP", "P")]
    [InlineData("PersenelengN", "N")]
    [InlineData("PersenelengR", "R")]
    [InlineData("PersenelengD", "1")]
    public void The_gear_read_out_names_the_position_clicked_after_backing_up(string button, string expected)
    {
        Start("Setir");
        var meter = _game.Engine.FindObjectOfType<SpeedoMeter>()!;
        var vehicle = _car.GetComponent<VehicleController>()!;
        _game.Click("PersenelengR");
        Hold("GasMundur");
        _game.Step(60);
        // The reverse pedal backs the vehicle up (idle keys once lifted it every frame).
        Assert.True(vehicle.ForwardSpeed < -0.3f, $"speed {vehicle.ForwardSpeed} with GAS R held");
        _game.PointerUp();
        _game.Step(2);
        // Backing up leaves the vehicle's own gear at reverse, which is what the read-out used to show in P.
        Assert.Equal(-1, vehicle.Gear);
        Assert.Equal("R", meter.GearText!.Value);
        _game.Click(button);
        if (button == "PersenelengD")
        {
            _game.Click("Rem");
            Hold("Gas");
            Assert.True(_game.RunUntil(() => vehicle.Gear >= 1, 5f), "D never engaged a forward gear");
            _game.PointerUp();
        }
        _game.Step(5);
        Assert.Equal(expected, meter.GearText!.Value);
    }

    [Theory]
    [InlineData('P', -1, "P")]
    [InlineData('N', 0, "N")]
    [InlineData('R', -1, "R")]
    [InlineData('D', 4, "4")]
    [InlineData('D', -1, "D")]
    [InlineData('D', 0, "D")]
    public void Gear_labels(char position, int gear, string expected) =>
        Assert.Equal(expected, SpeedoMeter.GearLabel(position, gear));
}
