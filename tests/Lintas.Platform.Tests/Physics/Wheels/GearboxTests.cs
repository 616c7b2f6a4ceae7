/*
 * Checks how the vehicle controller turns its selector, throttle, brake and steering inputs into
 * gears, engine speed and motion. Each test builds its own engine and car, usually through
 * FlatCar, sets inputs on the controller, advances the simulation with Steps and then reads the
 * result, since inputs act only as the engine is stepped. A step lasts 0.02 s, so 50 steps make a
 * second. Expected speeds and revs are worked out from the gear ratios and the wheel radius
 * written into the tests, and must follow if the controller's defaults change.
 */
using System.Numerics;
using Lintas.Platform;
using static Lintas.Platform.Tests.Physics.PhysicsFixture;

namespace Lintas.Platform.Tests.Physics.Wheels;

/// <summary>The gearbox: park, reverse, neutral and drive, the automatic's shifts and the manual's gears.</summary>
public class GearboxTests
{
    /// <summary>
    /// The 100 steps (2 s) let the car drop onto its springs, so tests start from rest. The
    /// configure callback runs before the car is activated.
    /// </summary>
    static CarRig FlatCar(Action<VehicleController>? configure = null)
    {
        var engine = NewEngine();
        CarRig.Floor(engine);
        var car = new CarRig(engine, new Vector3(0, 0.6f, 0), Quaternion.Identity, configure);
        Steps(engine, 100);
        return car;
    }

    /// <summary>
    /// Returns with the throttle still fully open, so the caller must set it again for anything but
    /// hard acceleration. The 3000-step cap (60 s) turns a car that can't reach the speed into a
    /// failed assertion instead of an endless loop.
    /// </summary>
    static void DriveUpTo(CarRig car, float speed)
    {
        car.Vehicle.throttleInput = 1f;
        for (int i = 0; i < 3000 && car.Vehicle.ForwardSpeed < speed; i++) Steps(car.Engine, 1);
        Assert.True(car.Vehicle.ForwardSpeed >= speed, $"got up to {car.Vehicle.ForwardSpeed:0.00} m/s");
    }

    [Fact]
    public void In_reverse_the_throttle_drives_backwards()
    {
        var car = FlatCar(v => v.Selector = GearSelector.Reverse);
        car.Vehicle.throttleInput = 1f;
        Steps(car.Engine, 150);
        Assert.Equal(-1, car.Vehicle.Gear);
        Assert.True(car.Vehicle.ForwardSpeed < -3f, $"speed {car.Vehicle.ForwardSpeed:0.00}");
        Assert.True(car.Position.Z < -3f);
        Assert.True(car.Vehicle.EngineRpm > car.Vehicle.IdleRpm);
        Assert.True(car.RearLeft.AngularVelocity < 0f, "the wheels turn backwards");
    }

    [Fact]
    public void In_drive_a_negative_throttle_brakes_first_and_then_drives_backwards()
    {
        var car = FlatCar();
        DriveUpTo(car, 10f);
        // The selector stays in drive here; only the sign of the throttle asks for braking and
        // then reverse.
        car.Vehicle.throttleInput = -1f;
        float last = car.Vehicle.ForwardSpeed;
        int stoppedAt = -1;
        for (int i = 0; i < 400; i++)
        {
            Steps(car.Engine, 1);
            float v = car.Vehicle.ForwardSpeed;
            // Above 1 m/s the speed may not rise from one step to the next, bar a rounding margin
            // of 0.001. Below that the car may change over to reverse, so the checks stop and the
            // step is noted once.
            if (v > 1f)
            {
                // Still rolling forwards: braking, never driving backwards.
                Assert.True(v < last + 1e-3f, $"step {i}: {v:0.000} after {last:0.000}");
                Assert.NotEqual(-1, car.Vehicle.Gear);
            }
            else if (stoppedAt < 0) stoppedAt = i;
            last = v;
        }
        // Falling from 10 to 1 m/s in under 150 steps (3 s) takes a mean of at least 3 m/s², more
        // than coasting gives. The lower bound also rejects -1, the mark for never having slowed.
        Assert.True(stoppedAt is > 0 and < 150, $"stopped after {stoppedAt} steps");
        Assert.Equal(-1, car.Vehicle.Gear);
        Assert.True(car.Vehicle.ForwardSpeed < -2f, $"then backwards at {car.Vehicle.ForwardSpeed:0.00}");

        // A positive throttle while rolling backwards brakes, then drives forwards again.
        car.Vehicle.throttleInput = 1f;
        Steps(car.Engine, 200);
        Assert.True(car.Vehicle.Gear >= 1);
        Assert.True(car.Vehicle.ForwardSpeed > 2f);
    }

    [Fact]
    public void Park_holds_the_car_on_a_slope_whatever_the_throttle_and_revs_the_engine()
    {
        var engine = NewEngine();
        float rise = MathF.Tan(12f * GameMath.Deg2Rad);
        // The height function counts z from the terrain's own corner at -100, so the world origin
        // is z = 100 there and lies 30 m up.
        Terrain(engine, new Vector3(-100, 0, -100), 200, 60, 65, (_, z) => 30f + (z - 100f) * rise);
        // A negative turn about X lifts the nose towards +z, laying the car parallel to the
        // climbing ground so that it lands on all its wheels together.
        var pose = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -12f * GameMath.Deg2Rad);
        var car = new CarRig(engine, new Vector3(0, 30.55f, 0), pose, v => v.Selector = GearSelector.Park);
        Steps(engine, 100);
        // Taken after settling, so the sinking of the springs doesn't count as the car creeping.
        var p0 = car.Position;
        car.Vehicle.throttleInput = 1f;
        Steps(engine, 250);
        Assert.True(Vector3.Distance(p0, car.Position) < 0.01f, $"moved {Vector3.Distance(p0, car.Position):0.000} m");
        Assert.Equal(0, car.Vehicle.Gear);
        Assert.True(car.Vehicle.EngineRpm > car.Vehicle.MaxRpm * 0.9f, $"free revs {car.Vehicle.EngineRpm:0}");
        Assert.Equal(0f, car.Vehicle.DriveTorque);
    }

    [Fact]
    public void In_neutral_the_car_coasts_with_no_drive_and_no_engine_braking()
    {
        // Gives the mean deceleration in m/s² over 250 steps, hence the division by 5 s. Both
        // selectors start from the same 15 m/s, which makes the two results comparable.
        float Coast(GearSelector selector)
        {
            var car = FlatCar();
            DriveUpTo(car, 15f);
            car.Vehicle.throttleInput = selector == GearSelector.Neutral ? 1f : 0f; // the throttle does nothing in neutral
            car.Vehicle.Selector = selector;
            float v0 = car.Vehicle.ForwardSpeed;
            Steps(car.Engine, 250);
            if (selector == GearSelector.Neutral)
            {
                Assert.Equal(0, car.Vehicle.Gear);
                Assert.Equal(0f, car.Vehicle.DriveTorque);
            }
            return (v0 - car.Vehicle.ForwardSpeed) / 5f;
        }
        float neutral = Coast(GearSelector.Neutral);
        float drive = Coast(GearSelector.Drive);
        // Air drag and rolling resistance alone: about 0.2 m/s² at this speed.
        float expected = (0.4f * 14f * 14f + 0.015f * CarRig.Mass * 9.81f) / CarRig.Mass;
        // Expected comes to (78.4 + 191.3) / 1300, about 0.207 m/s², with drag taken at a fixed 14
        // m/s because the car loses only about 1 m/s on the way. The band runs from 0.166 to
        // 0.259.
        Assert.InRange(neutral, expected * 0.8f, expected * 1.25f);
        Assert.True(drive > neutral * 1.1f, $"in drive with the throttle shut the engine holds the car back more: {drive:0.000} against {neutral:0.000} m/s²");
    }

    [Fact]
    public void The_automatic_shifts_up_one_gear_at_a_time_and_keeps_below_the_rev_limit()
    {
        var car = FlatCar();
        car.Vehicle.throttleInput = 1f;
        var gears = new List<int>();
        float highest = 0f;
        for (int i = 0; i < 2500; i++)
        {
            Steps(car.Engine, 1);
            // Records a gear only when it changes, so 1, 1, 2, 2, 3 becomes 1, 2, 3.
            if (gears.Count == 0 || gears[^1] != car.Vehicle.Gear) gears.Add(car.Vehicle.Gear);
            highest = MathF.Max(highest, car.Vehicle.EngineRpm);
        }
        // The list must match exactly: a skipped gear, a shift back down or a moment in neutral
        // between gears would add or drop an entry. The run of 2500 steps (50 s) has to be long
        // enough to reach top gear.
        Assert.Equal(Enumerable.Range(1, car.Vehicle.ForwardGearCount), gears);
        // The limiter cuts the drive at the limit; the engine may run a hair past it before the cut tells.
        Assert.True(highest <= car.Vehicle.MaxRpm * 1.01f, $"rpm up to {highest:0}");
    }

    [Fact]
    public void The_manual_gearbox_stays_in_the_gear_chosen()
    {
        var car = FlatCar(v =>
        {
            v.Gearbox = GearboxMode.Manual;
            v.ManualGear = 1;
        });
        car.Vehicle.throttleInput = 1f;
        Steps(car.Engine, 500);
        Assert.Equal(1, car.Vehicle.Gear);
        // Held at the limiter: the speed first gear gives at the rev limit.
        float firstGearTop = car.Vehicle.MaxRpm / (3.4f * 3.9f) * 2f * MathF.PI / 60f * CarRig.WheelRadius;
        // Engine revs over 3.4 × 3.9 = 13.26 give wheel revs, and 2π/60 times the radius turns
        // those into m/s: 5000 rpm would give about 13.0 m/s.
        Assert.InRange(car.Vehicle.ForwardSpeed, firstGearTop * 0.93f, firstGearTop * 1.01f);

        car.Vehicle.ShiftUp();
        Steps(car.Engine, 200);
        Assert.Equal(2, car.Vehicle.Gear);
        // Faster than first gear allows at the limiter, so the drive must really be going through
        // second.
        Assert.True(car.Vehicle.ForwardSpeed > firstGearTop * 1.1f);

        // Down through neutral to reverse: one step at a time, no lower than reverse.
        car.Vehicle.ShiftDown();
        // ManualGear changes at once with each call, without a step between: 2, 1, 0, then -1,
        // where the last call leaves it.
        car.Vehicle.ShiftDown();
        Assert.Equal(0, car.Vehicle.ManualGear);
        car.Vehicle.ShiftDown();
        car.Vehicle.ShiftDown();
        Assert.Equal(-1, car.Vehicle.ManualGear);
        // The car is still rolling forwards, so it is braked for 6 s first and the reverse speed
        // below is reached from rest.
        car.Vehicle.throttleInput = 0f;
        car.Vehicle.brakeInput = 1f;
        Steps(car.Engine, 300);
        car.Vehicle.brakeInput = 0f;
        car.Vehicle.throttleInput = 1f;
        Steps(car.Engine, 150);
        Assert.Equal(-1, car.Vehicle.Gear);
        Assert.True(car.Vehicle.ForwardSpeed < -2f);
    }

    /// <summary>
    /// A finite value is clamped, so 5 acts as 1, but infinity and NaN both act as no throttle;
    /// infinity does not count as full throttle.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void Throttle_outside_its_range_counts_as_its_nearest_sound_value(float given, float actsAs)
    {
        // Each call builds a fresh engine and car, so both runs start alike and only the throttle
        // can make the speeds differ.
        float SpeedAfter(float throttle)
        {
            var car = FlatCar();
            car.Vehicle.throttleInput = throttle;
            Steps(car.Engine, 100);
            return car.Vehicle.ForwardSpeed;
        }
        Assert.Equal(SpeedAfter(actsAs), SpeedAfter(given), 4);
    }

    [Fact]
    public void Steering_beyond_full_lock_stays_at_full_lock()
    {
        var car = FlatCar();
        car.Vehicle.steerInput = 3f;
        Steps(car.Engine, 2);
        // The wheel on the inside of the turn takes the full angle, so the right one is read for
        // positive steering and the left one for negative.
        Assert.Equal(car.Vehicle.MaxSteerAngle, car.Vehicle.SteerAngleRight, 3);
        car.Vehicle.steerInput = -3f;
        Steps(car.Engine, 2);
        Assert.Equal(-car.Vehicle.MaxSteerAngle, car.Vehicle.SteerAngleLeft, 3);
        // NaN must end as straight ahead, not as the last angle, which was full left.
        car.Vehicle.steerInput = float.NaN;
        Steps(car.Engine, 2);
        Assert.Equal(0f, car.Vehicle.SteerAngleLeft);
        Assert.Equal(0f, car.Vehicle.SteerAngleRight);
    }

    /// <summary>
    /// Property names paired with one value each must refuse. The test sets them by reflection with
    /// a boxed float, so only float properties can be listed.
    /// </summary>
    public static TheoryData<string, float> BadSettings => new()
    {
        { nameof(VehicleController.IdleRpm), 0f },
        { nameof(VehicleController.MaxRpm), float.NaN },
        { nameof(VehicleController.FinalDrive), -1f },
        { nameof(VehicleController.BrakeTorque), -5f },
        { nameof(VehicleController.TopSpeed), float.PositiveInfinity },
        { nameof(VehicleController.AirDrag), float.NaN },
        { nameof(VehicleController.MaxSteerAngle), 95f },
        { nameof(VehicleController.Efficiency), float.NaN },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void A_setting_out_of_its_range_is_refused_and_the_old_value_kept(string setting, float value)
    {
        var car = FlatCar();
        var property = typeof(VehicleController).GetProperty(setting)!;
        object before = property.GetValue(car.Vehicle)!;
        // Reflection wraps whatever the setter throws, so the real exception is the inner one.
        var thrown = Assert.Throws<System.Reflection.TargetInvocationException>(() => property.SetValue(car.Vehicle, value));
        Assert.IsType<ArgumentOutOfRangeException>(thrown.InnerException);
        Assert.Equal(before, property.GetValue(car.Vehicle));
        // Set directly, so nothing is wrapped here. One zero ratio refuses the whole array, and
        // the count of 5 shows that the default gears are still there.
        Assert.Throws<ArgumentException>(() => car.Vehicle.GearRatios = [2f, 0f]);
        Assert.Equal(5, car.Vehicle.ForwardGearCount);
    }

    [Fact]
    public void The_engine_idles_at_rest_revs_to_its_launch_speed_on_the_throttle_then_follows_the_wheels()
    {
        var car = FlatCar();
        Assert.Equal(car.Vehicle.IdleRpm, car.Vehicle.EngineRpm, 1);
        car.Vehicle.throttleInput = 0.5f;
        Steps(car.Engine, 2);
        // Standing still, the revs go in a straight line from idle to launch speed with the
        // throttle, so half throttle lands midway.
        float half = car.Vehicle.IdleRpm + 0.5f * (car.Vehicle.LaunchRpm - car.Vehicle.IdleRpm);
        Assert.Equal(half, car.Vehicle.EngineRpm, 1);
        car.Vehicle.throttleInput = 1f;
        Steps(car.Engine, 2);
        Assert.Equal(car.Vehicle.LaunchRpm, car.Vehicle.EngineRpm, 1);
        // Once the wheels turn the engine faster than that, it runs with them in first gear.
        Steps(car.Engine, 100);
        Assert.Equal(1, car.Vehicle.Gear);
        // The mean spin of the rear wheels, geared up by 13.26 and turned from rad/s into rpm: 30
        // rad/s gives about 3799 rpm.
        float wheels = (car.RearLeft.AngularVelocity + car.RearRight.AngularVelocity) / 2f * 3.4f * 3.9f * 60f / (2f * MathF.PI);
        // Makes sure the wheels have passed the launch speed; below it the engine would not be
        // following them and the next check would mean nothing.
        Assert.True(wheels > car.Vehicle.LaunchRpm);
        Assert.InRange(car.Vehicle.EngineRpm, wheels * 0.97f, wheels * 1.03f);
    }
}
