using System.Numerics;
using Lintas.Platform;
using static Lintas.Platform.Tests.Physics.PhysicsFixture;

namespace Lintas.Platform.Tests.Physics.Wheels;

/// <summary>A car on a flat floor: top speed, braking distance and the circle it turns.</summary>
public class DrivingTests
{
    const float G = 9.81f;

    static CarRig FlatCar(Action<VehicleController>? configure = null)
    {
        var engine = NewEngine();
        CarRig.Floor(engine);
        var car = new CarRig(engine, new Vector3(0, 0.6f, -900f), Quaternion.Identity, configure);
        Steps(engine, 100); // settle on the springs
        return car;
    }

    public enum Limit { Governor, RevLimit }

    [Theory]
    [InlineData(Limit.Governor)]
    [InlineData(Limit.RevLimit)]
    public void At_full_throttle_the_car_reaches_its_top_speed_and_holds_it(Limit limit)
    {
        float expected;
        var car = FlatCar(v =>
        {
            if (limit == Limit.Governor) v.TopSpeed = 25f;
            else
            {
                // One gear: the engine runs into its limiter at a speed set by the gearing alone.
                v.GearRatios = [2f];
                v.MaxRpm = 5000f;
            }
        });
        expected = limit == Limit.Governor ? 25f : 5000f / (2f * 3.9f) * 2f * MathF.PI / 60f * CarRig.WheelRadius;

        car.Vehicle.throttleInput = 1f;
        int reached = -1;
        for (int i = 0; i < 2000 && reached < 0; i++)
        {
            Steps(car.Engine, 1);
            if (car.Vehicle.ForwardSpeed >= expected * 0.97f) reached = i;
        }
        Assert.True(reached >= 0, $"reached {car.Vehicle.ForwardSpeed:0.00} of {expected:0.00} m/s in 40 s");

        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 1000; i++)
        {
            Steps(car.Engine, 1);
            lo = MathF.Min(lo, car.Vehicle.ForwardSpeed);
            hi = MathF.Max(hi, car.Vehicle.ForwardSpeed);
        }
        Assert.InRange(lo, expected * 0.95f, expected * 1.01f);
        Assert.InRange(hi, expected * 0.95f, expected * 1.01f);
        // Straight ahead all the while.
        Assert.InRange(car.Position.X, -0.2f, 0.2f);
    }

    /// <summary>
    /// From each speed the brakes stop the car no shorter than its tyres' peak grip allows (v² / 2μg). With
    /// anti-lock the tyres stay at their peak; without it the wheels lock and slide on the curve's asymptote.
    /// A light pedal stops the car in the distance its brake torque gives.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, true)]
    [InlineData(20f, 1f, true)]
    [InlineData(30f, 1f, true)]
    [InlineData(20f, 0.3f, true)]
    [InlineData(20f, 1f, false)]
    [InlineData(30f, 1f, false)]
    public void Braking_stops_the_car_within_the_distance_its_grip_allows(float speed, float pedal, bool antiLock)
    {
        var car = FlatCar(v =>
        {
            v.TopSpeed = speed;
            v.AntiLockBrakes = antiLock;
        });
        car.Vehicle.throttleInput = 1f;
        for (int i = 0; i < 3000 && car.Vehicle.ForwardSpeed < speed * 0.97f; i++) Steps(car.Engine, 1);
        float v0 = car.Vehicle.ForwardSpeed;
        Assert.True(v0 > speed * 0.95f, $"got up to {v0:0.00} m/s");

        car.Vehicle.throttleInput = 0f;
        car.Vehicle.brakeInput = pedal;
        float z0 = car.Position.Z;
        int steps = 0;
        bool locked = false;
        while (car.Vehicle.ForwardSpeed > 0.02f && steps < 1000)
        {
            Steps(car.Engine, 1);
            steps++;
            // Anti-lock lets go at a walking pace, as a real one does.
            locked |= car.AllWheels.Any(w => w.AngularVelocity == 0f && car.Vehicle.ForwardSpeed > 2f);
        }
        float distance = car.Position.Z - z0;

        var curve = WheelFrictionCurve.DefaultForward;
        float shortest = v0 * v0 / (2f * curve.ExtremumValue * G);
        float brakeDecel = 4f * pedal * car.Vehicle.BrakeTorque / CarRig.WheelRadius / CarRig.Mass;
        float decel = !antiLock ? curve.AsymptoteValue * G : MathF.Min(brakeDecel, curve.ExtremumValue * G);
        float longest = v0 * v0 / (2f * decel);
        Assert.InRange(distance, shortest * 0.97f, longest * 1.15f);
        Assert.Equal(!antiLock, locked);
        Assert.InRange(car.Vehicle.ForwardSpeed, -0.05f, 0.05f);
        // Stopped means stopped: it stays there with the pedal held.
        Steps(car.Engine, 100);
        Assert.InRange(car.Position.Z - z0 - distance, -0.02f, 0.02f);
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(25f)]
    public void At_speed_full_lock_turns_as_tight_as_the_grip_allows_without_spinning(float speed)
    {
        var car = FlatCar(v => v.TopSpeed = speed);
        car.Vehicle.throttleInput = 1f;
        for (int i = 0; i < 3000 && car.Vehicle.ForwardSpeed < speed * 0.97f; i++) Steps(car.Engine, 1);
        car.Vehicle.steerInput = 1f;
        float worstDrift = 0f, turned = 0f;
        var heading = car.Root.Transform.Forward;
        for (int i = 0; i < 250; i++)
        {
            Steps(car.Engine, 1);
            var v = car.Body.Velocity with { Y = 0 };
            var f = car.Root.Transform.Forward with { Y = 0 };
            if (i > 50) worstDrift = MathF.Max(worstDrift, GameMath.Angle(f, v));
            turned += GameMath.SignedAngle(heading, f, Vector3.UnitY);
            heading = f;
        }
        // The car follows its nose: the body slides no more than a few degrees off its heading.
        Assert.True(worstDrift < 6f, $"slid {worstDrift:0.0} degrees off its heading");
        // And turns right, about as fast as the side grip allows: yaw rate μg / v.
        float yawRate = turned / 5f * GameMath.Deg2Rad;
        float expected = WheelFrictionCurve.DefaultSideways.ExtremumValue * 9.81f / car.Vehicle.Speed;
        Assert.InRange(yawRate, expected * 0.6f, expected * 1.1f);
        Assert.True(car.Vehicle.GroundedWheels == 4, "all four wheels on the ground");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void At_low_speed_full_lock_turns_the_circle_the_steering_geometry_gives(float steer)
    {
        var car = FlatCar(v => v.TopSpeed = 3f);
        car.Vehicle.steerInput = steer;
        car.Vehicle.throttleInput = 1f;
        Steps(car.Engine, 300); // into the turn at a steady crawl

        // The rear axle's middle runs round a circle of wheelbase / tan(inner angle) + half the track.
        float wheelbase = CarRig.FrontAxle - CarRig.RearAxle;
        float inner = car.Vehicle.MaxSteerAngle * GameMath.Deg2Rad;
        float expected = wheelbase / MathF.Tan(inner) + CarRig.HalfTrack;

        var points = new List<Vector2>();
        for (int i = 0; i < 1500; i++)
        {
            Steps(car.Engine, 1);
            var p = car.Root.Transform.TransformPoint(new Vector3(0, 0, CarRig.RearAxle));
            points.Add(new Vector2(p.X, p.Z));
        }
        var centre = new Vector2(points.Average(p => p.X), points.Average(p => p.Y));
        var radii = points.Select(p => Vector2.Distance(p, centre)).ToArray();
        Assert.InRange(radii.Average(), expected * 0.95f, expected * 1.05f);
        Assert.True(radii.Max() - radii.Min() < 0.1f * expected, $"a round circle: radius {radii.Min():0.00} .. {radii.Max():0.00}");
        // Turning right puts the centre to the car's right (positive x from the start heading along +z).
        Assert.Equal(MathF.Sign(steer), MathF.Sign(centre.X));
        // The inner wheel takes the full lock; the outer less.
        var (innerWheel, outerWheel) = steer > 0 ? (car.Vehicle.SteerAngleRight, car.Vehicle.SteerAngleLeft) : (car.Vehicle.SteerAngleLeft, car.Vehicle.SteerAngleRight);
        Assert.Equal(steer * car.Vehicle.MaxSteerAngle, innerWheel, 3);
        Assert.InRange(MathF.Abs(outerWheel), 20f, MathF.Abs(innerWheel) - 1f);
    }
}
