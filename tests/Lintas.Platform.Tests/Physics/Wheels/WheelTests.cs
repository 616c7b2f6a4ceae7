/*
 * Checks wheels by simulating whole cars and comparing what the wheels report with simple geometry
 * and weight. A test builds its own engine, usually lays a floor or terrain, places a car a little
 * above it and runs steps until the springs settle. Only then does it set inputs, run on and
 * assert, because contacts and heights read during the drop would not be resting values. Most cars
 * come from CarRig, with a VehicleController-style driver reached through its Vehicle; one test
 * wires bare wheels by hand. DeckMover is the moving ground for the parked car test.
 */
using System.Numerics;
using Lintas.Platform;
using static Lintas.Platform.Tests.Physics.PhysicsFixture;

namespace Lintas.Platform.Tests.Physics.Wheels;

/// <summary>What a single wheel reports and what it stands on.</summary>
public class WheelTests
{
    [Fact]
    public void A_resting_wheel_reports_its_contact_with_the_ground_and_carries_its_share_of_the_weight()
    {
        var engine = NewEngine();
        var floor = CarRig.Floor(engine, 1f, 100f);
        var car = new CarRig(engine, new Vector3(0, 1.6f, 0), Quaternion.Identity);
        // The car starts 0.6 above the floor's top at 1, so it first has to drop and stop
        // bouncing. Until then the wheel forces would not add up to the weight.
        Steps(engine, 200);
        float total = 0f;
        foreach (var w in car.AllWheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Same(floor, hit.Collider);
            // The floor has a collider but no body of its own, so the hit names none.
            Assert.Null(hit.Rigidbody);
            Assert.InRange(hit.Point.Y, 0.999f, 1.001f);
            Assert.True(Vector3.Distance(hit.Normal, Vector3.UnitY) < 1e-3f);
            Assert.True(Vector3.Distance(hit.ForwardDir, Vector3.UnitZ) < 1e-3f);
            Assert.True(Vector3.Distance(hit.SidewaysDir, Vector3.UnitX) < 1e-3f);
            Assert.InRange(hit.ForwardSlip, -0.01f, 0.01f);
            total += hit.Force;
            // The wheel's pose stands on the ground.
            w.GetWorldPose(out var centre, out _);
            Assert.InRange(centre.Y, 1f + CarRig.WheelRadius - 0.005f, 1f + CarRig.WheelRadius + 0.005f);
        }
        // At rest the four forces together hold up the car, so their sum is mass times 9.81,
        // within 3 %. How the load is shared between the wheels is left open.
        Assert.InRange(total, CarRig.Mass * 9.81f * 0.97f, CarRig.Mass * 9.81f * 1.03f);
    }

    [Fact]
    public void Wheels_stand_through_trigger_volumes_on_the_ground_below()
    {
        // Builds a fresh world on each call, so the two heights differ by nothing but the trigger.
        // The trigger spans y 0 to 2 and 5 to each side, so the wheels cast from inside it down to
        // the floor.
        float RestHeight(bool withTrigger)
        {
            var engine = NewEngine();
            CarRig.Floor(engine, 0f, 100f);
            // A trigger volume round the car, as a stop or a tile sensor is.
            if (withTrigger) Box(engine, "sensor", new Vector3(0, 1, 0), new Vector3(10, 2, 10), trigger: true);
            var car = new CarRig(engine, new Vector3(0, 0.6f, 0), Quaternion.Identity);
            Steps(engine, 200);
            foreach (var w in car.AllWheels)
            {
                Assert.True(w.GetGroundHit(out var hit));
                Assert.Equal("floor", hit.Collider.Name);
            }
            return car.Position.Y;
        }
        Assert.Equal(RestHeight(false), RestHeight(true), 4);
    }

    [Fact]
    public void A_rolling_wheel_spins_with_the_ground_and_its_mesh_angle_follows()
    {
        var engine = NewEngine();
        CarRig.Floor(engine);
        var car = new CarRig(engine, new Vector3(0, 0.6f, 0), Quaternion.Identity, v => v.TopSpeed = 8f);
        car.Vehicle.throttleInput = 1f;
        Steps(engine, 400);
        var front = car.FrontLeft;
        float speed = car.Vehicle.ForwardSpeed;
        Assert.InRange(front.AngularVelocity * CarRig.WheelRadius, speed * 0.99f, speed * 1.01f);
        // 9.549 is 60 / 2π, which turns radians a second into turns a minute.
        Assert.InRange(front.Rpm, front.AngularVelocity * 9.549f - 0.1f, front.AngularVelocity * 9.549f + 0.1f);

        float z0 = car.Position.Z, a0 = front.SpinAngle;
        Steps(engine, 5);
        // SpinAngle wraps at 360, so a plain difference can come out negative: from 350 to 20
        // gives -330, which Repeat turns into the true 30.
        float turned = GameMath.Repeat(front.SpinAngle - a0, 360f);
        // Rolling without slip, the distance covered over the radius is the angle in radians. It
        // is wrapped the same way, so whole turns drop out of both sides.
        float expected = GameMath.Repeat((car.Position.Z - z0) / CarRig.WheelRadius * GameMath.Rad2Deg, 360f);
        Assert.InRange(turned, expected - 1f, expected + 1f);
        Assert.InRange(front.SpinAngle, 0f, 360f);

        // The pose turns the mesh about its axle: the spoke that pointed up has rolled forwards.
        front.GetWorldPose(out _, out var rotation);
        var spoke = Vector3.Transform(Vector3.UnitY, rotation);
        float spin = front.SpinAngle * GameMath.Deg2Rad;
        // At a spin of 0 the spoke points up, and at 90 degrees it points along +z, the way the
        // car drives.
        Assert.True(Vector3.Distance(spoke, new Vector3(0, MathF.Cos(spin), MathF.Sin(spin))) < 0.02f);
    }

    [Fact]
    public void The_steer_angle_turns_the_wheel_pose_and_its_rolling_direction()
    {
        var engine = NewEngine();
        CarRig.Floor(engine);
        var car = new CarRig(engine, new Vector3(0, 0.6f, 0), Quaternion.Identity);
        car.Vehicle.steerInput = 0.5f;
        Steps(engine, 5);
        var w = car.FrontRight;
        float angle = w.SteerAngle * GameMath.Deg2Rad;
        // Without a real steer angle the direction checks below would also pass for a wheel that
        // ignores its steering.
        Assert.True(w.SteerAngle > 10f);
        Assert.True(w.GetGroundHit(out var hit));
        // A positive angle turns from +z towards +x, to the right. At 30 degrees the rolling
        // direction is (0.5, 0, 0.866) and the axle is (0.866, 0, -0.5).
        Assert.True(Vector3.Distance(hit.ForwardDir, new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle))) < 1e-3f);
        w.GetWorldPose(out _, out var rotation);
        var axle = Vector3.Transform(Vector3.UnitX, rotation);
        Assert.True(Vector3.Distance(axle, new Vector3(MathF.Cos(angle), 0, -MathF.Sin(angle))) < 1e-3f);
        // The rear wheels do not steer.
        Assert.Equal(0f, car.RearRight.SteerAngle);
    }

    [Fact]
    public void Anti_roll_bars_make_the_body_lean_less_in_a_bend()
    {
        // Gives the body's roll in degrees after a bend, positive when its right side is up. The
        // 500 straight steps build up speed first, since a slow car would hardly lean.
        float Lean(float stiffness)
        {
            var engine = NewEngine();
            CarRig.Floor(engine);
            var car = new CarRig(engine, new Vector3(0, 0.6f, -900f), Quaternion.Identity, v => v.TopSpeed = 14f);
            foreach (var bar in car.Root.GetComponents<AntiRollBar>()) bar.Stiffness = stiffness;
            car.Vehicle.throttleInput = 1f;
            Steps(engine, 500);
            car.Vehicle.steerInput = 0.7f;
            Steps(engine, 150);
            var right = car.Root.Transform.Right;
            // The height of the unit right vector is the sine of the lean. The clamp keeps a value
            // rounded just past 1 from making Asin return NaN.
            return MathF.Asin(Math.Clamp(right.Y, -1f, 1f)) * GameMath.Rad2Deg;
        }
        // The bars differ only in stiffness between the runs. The lean without them must pass half
        // a degree first, so that the 70 % comparison is not made between two tiny numbers.
        float without = Lean(0f), with = Lean(30000f);
        // Turning right, the body leans out of the bend, to the left: its right side rises.
        Assert.True(without > 0.5f, $"lean without bars {without:0.00} degrees");
        Assert.True(with < without * 0.7f, $"lean with bars {with:0.00} against {without:0.00} degrees");
    }

    /// <summary>Moves its object along +z by its transform, speeding up gently to <see cref="Target"/>.</summary>
    sealed class DeckMover : Behaviour
    {
        public float Target, Speed;
        protected internal override void Update()
        {
            float dt = Engine.Time.DeltaTime;
            // Speed changes by at most 1 m/s each second, so a Target of 3 is reached after three
            // seconds. While Target is 0 the deck stands still and the car can settle on it.
            Speed = GameMath.MoveTowards(Speed, Target, 1f * dt);
            Transform.Position += new Vector3(0, 0, Speed * dt);
        }
    }

    [Fact]
    public void A_car_parked_on_a_moving_deck_travels_with_it()
    {
        var engine = NewEngine();
        // This floor lies 5 below the deck's top, so a car that slid off would end up far lower
        // and touch another collider.
        CarRig.Floor(engine, -5f, 400f);
        // A kinematic deck moved by its transform every frame, as the ferry is.
        var deckObject = engine.CreateObject("deck");
        // The box is 1 high and centred at -0.5, which puts its top at 0, 0.6 under the car's
        // start.
        deckObject.Transform.Position = new Vector3(0, -0.5f, 0);
        deckObject.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 40);
        deckObject.AddComponent<Rigidbody>().IsKinematic = true;
        var mover = deckObject.AddComponent<DeckMover>();
        // The handbrake keeps the wheels from rolling, so the car has to be carried by grip on the
        // deck.
        var car = new CarRig(engine, new Vector3(0, 0.6f, 0), Quaternion.Identity, v => v.handbrakeInput = 1f);
        Steps(engine, 100);
        // Taken once the car has settled and before the deck starts, as the place on the deck the
        // car must keep.
        float offset = car.Position.Z - deckObject.Transform.Position.Z;
        mover.Target = 3f;
        Steps(engine, 300);
        Assert.InRange(car.Position.Z - deckObject.Transform.Position.Z, offset - 0.1f, offset + 0.1f);
        // The offset alone would also hold if neither had moved, so the distance travelled is
        // checked too.
        Assert.True(car.Position.Z > 10f, $"carried to z {car.Position.Z:0.0}");
        Assert.True(car.FrontLeft.GetGroundHit(out var hit));
        Assert.Equal("deck", hit.Collider.Name);
    }

    [Fact]
    public void Wheels_without_a_vehicle_controller_take_their_torque_and_steer_from_code()
    {
        var engine = NewEngine();
        CarRig.Floor(engine);
        var root = engine.CreateObject("bare car");
        // Kept inactive while it is put together, so the parts come alive with the body, its mass,
        // the hull and all four wheels in place.
        root.SetActive(false);
        root.Transform.Position = new Vector3(0, 0.6f, 0);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1000f;
        root.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.5f, 4f);
        var wheels = FourWheels.Add(root, new FourWheelLayout(0.75f, 1.3f, -1.3f, 0f, 0.3f).SprungFor(1000f));
        root.SetActive(true);
        Steps(engine, 100);
        // Drive the rear pair and hold the front pair at a steer angle, as a driver that steers by itself does.
        for (int i = 0; i < 250; i++)
        {
            // Indices 2 and 3 are the rear pair, 0 and 1 the front pair.
            wheels[2].MotorTorque = wheels[3].MotorTorque = 300f;
            wheels[0].SteerAngle = wheels[1].SteerAngle = 10f;
            Steps(engine, 1);
        }
        Assert.True(body.Velocity.Length() > 2f);
        Assert.True(body.Position.X > 0.5f, "turned right");
        Assert.Equal(10f, wheels[0].SteerAngle);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        // A third of the travel when resting, as the layout's springs promise (checked once it slows).
        foreach (var w in wheels) w.MotorTorque = 0f;
        foreach (var w in wheels) w.BrakeTorque = 2000f;
        Steps(engine, 200);
        // The band lies round 0.1, a third of a travel of 0.3. It is read after braking, because
        // drive and cornering shift load between the wheels.
        Assert.All(wheels, w => Assert.InRange(w.Compression, 0.08f, 0.12f));
    }

    [Fact]
    public void A_wheel_switched_off_stops_pushing_and_back_on_carries_on()
    {
        var engine = NewEngine();
        CarRig.Floor(engine);
        var car = new CarRig(engine, new Vector3(0, 0.6f, 0), Quaternion.Identity);
        Steps(engine, 100);
        // The height on the springs, used twice: the car must sink more than 0.1 below it with the
        // wheels off, and come back to within 0.01 of it with them on.
        float rest = car.Position.Y;
        foreach (var w in car.AllWheels) w.Enabled = false;
        Steps(engine, 100);
        // On its hull now.
        Assert.True(car.Position.Y < rest - 0.1f);
        Assert.All(car.AllWheels, w => Assert.False(w.IsGrounded));
        Assert.Equal(0, car.Vehicle.GroundedWheels);
        foreach (var w in car.AllWheels) w.Enabled = true;
        Steps(engine, 150);
        Assert.InRange(car.Position.Y, rest - 0.01f, rest + 0.01f);
        Assert.Equal(4, car.Vehicle.GroundedWheels);
    }

    /// <summary>
    /// The box is 1 wide and its centre is 0.5 + overlap to the left of the wheel's mount, so its
    /// right face is at the mount's x minus overlap. At 0.3 the face stops 0.3 short of the mount;
    /// at -0.2 it reaches 0.2 past it and the mount lies inside the box.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]   // the cast starts inside it
    [InlineData(-0.2f)]  // a wall beside the wheel, face on to it
    public void A_wheel_pressed_against_another_body_keeps_the_car_sound(float overlap)
    {
        var engine = NewEngine();
        CarRig.Floor(engine);
        var car = new CarRig(engine, new Vector3(0, 0.6f, 0), Quaternion.Identity);
        Steps(engine, 100);
        // Another car's body right where the front left wheel casts from, or a wall just beside it.
        var mount = car.FrontLeft.Transform.Position;
        Box(engine, "other", mount + new Vector3(-0.5f - overlap, 0.3f, 0), new Vector3(1f, 1.2f, 1f));
        car.Vehicle.throttleInput = 0.3f;
        car.Vehicle.steerInput = -0.3f;
        for (int i = 0; i < 200; i++)
        {
            Steps(engine, 1);
            // Checked after every step so the message names the first bad one. A NaN or infinity
            // in any component carries into the sum, so one test covers all three.
            Assert.True(float.IsFinite(car.Body.Velocity.X + car.Body.Velocity.Y + car.Body.Velocity.Z), $"step {i}");
            Assert.All(car.AllWheels, w => Assert.True(float.IsFinite(w.AngularVelocity) && float.IsFinite(w.Compression)));
        }
        Assert.True(float.IsFinite(car.Position.X + car.Position.Y + car.Position.Z));
        Assert.True(car.Position.Y > 0f);
    }

    [Theory]
    [InlineData(WheelCast.Ray)]
    [InlineData(WheelCast.Sphere)]
    public void A_car_climbs_a_kerb_and_rests_at_the_same_height_either_way_its_wheels_cast(WheelCast cast)
    {
        var engine = NewEngine();
        CarRig.Floor(engine, 0f, 400f);
        // A kerb 8 cm high across the way, 20 m ahead.
        Box(engine, "kerb", new Vector3(0, 0.08f - 0.5f, 40f), new Vector3(40f, 1f, 40f));
        var car = new CarRig(engine, new Vector3(0, 0.6f, 0), Quaternion.Identity, v => v.TopSpeed = 4f);
        // Set before the first step, so the car also settles with the cast under test.
        foreach (var w in car.AllWheels) w.Cast = cast;
        Steps(engine, 150);
        Assert.InRange(car.Position.Y, 0.5f, 0.56f);
        float flat = car.Position.Y;
        car.Vehicle.throttleInput = 1f;
        float lowestHull = float.MaxValue;
        for (int i = 0; i < 500; i++)
        {
            Steps(engine, 1);
            // Keeps the smallest gap between hull and ground. Past z 19, a metre before the kerb's
            // edge at 20, the ground is taken to be 0.08 higher; without that, the climb would
            // hide a hull that came too low.
            lowestHull = MathF.Min(lowestHull, car.HullBottom() - (car.Position.Z > 19f ? 0.08f : 0f));
        }
        Assert.True(car.Position.Z > 25f, $"got over the kerb to z {car.Position.Z:0.0}");
        car.Vehicle.throttleInput = 0f;
        car.Vehicle.brakeInput = 1f;
        Steps(engine, 150);
        // Less the kerb's 0.08, the car must rest where it did on the flat, to within 5 mm.
        Assert.InRange(car.Position.Y - 0.08f, flat - 0.005f, flat + 0.005f);
        Assert.True(lowestHull > 0.2f, $"the hull came down to {lowestHull:0.000} m over the ground");
        Assert.All(car.AllWheels, w => Assert.Equal("kerb", w.GetGroundHit(out var hit) ? hit.Collider.Name : ""));
    }

    [Fact]
    public void The_same_drive_twice_gives_the_same_car_to_the_last_bit()
    {
        (Vector3, Quaternion, float) Drive()
        {
            var engine = NewEngine();
            Terrain(engine, new Vector3(-200, 0, -200), 400, 20, 129, (x, z) => 3f + 0.8f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f));
            var car = new CarRig(engine, new Vector3(0, 4.5f, 0), Quaternion.Identity);
            for (int i = 0; i < 600; i++)
            {
                // 400 steps at full throttle, then 200 at half brake, with the steer swinging from
                // side to side throughout, so the runs cover drive, braking and side load.
                car.Vehicle.throttleInput = i < 400 ? 1f : 0f;
                car.Vehicle.brakeInput = i < 400 ? 0f : 0.5f;
                car.Vehicle.steerInput = MathF.Sin(i * 0.02f);
                Steps(engine, 1);
            }
            return (car.Position, car.Body.Rotation, car.RearLeft.SpinAngle);
        }
        // Compared with no tolerance. State leaking from one engine into the next, or work done in
        // a varying order, would show up as a difference.
        Assert.Equal(Drive(), Drive());
    }

    [Fact]
    public void A_wheel_mesh_follows_its_wheel_over_the_frames()
    {
        var engine = NewEngine();
        CarRig.Floor(engine);
        var car = new CarRig(engine, new Vector3(0, 0.6f, 0), Quaternion.Identity, v => v.TopSpeed = 6f);
        var mesh = car.FrontRight.GameObject.CreateChild("tyre");
        mesh.AddComponent<WheelPose>();
        car.Vehicle.throttleInput = 1f;
        car.Vehicle.steerInput = 0.4f;
        for (int i = 0; i < 60; i++)
        {
            // Runs whole frames, as the mesh is placed for drawing, and compares it with the
            // wheel's pose after each one.
            engine.Frame(1f / 60f);
            car.FrontRight.GetWorldPose(out var p, out var q);
            Assert.True(Vector3.Distance(p, mesh.Transform.Position) < 1e-4f);
            Assert.True(GameMath.Angle(q, mesh.Transform.Rotation) < 0.01f);
        }
        // Shows that the wheel did spin and steer, as a mesh that never moved would match a wheel
        // standing still.
        Assert.True(car.FrontRight.SpinAngle > 0f && car.FrontRight.SteerAngle > 5f);
    }

    [Fact]
    public void Torque_and_steer_that_are_not_numbers_count_as_none()
    {
        var engine = NewEngine();
        CarRig.Floor(engine);
        // With SteersWheels off, the controller leaves the steer angles to the test instead of
        // writing its own over them.
        var car = new CarRig(engine, new Vector3(0, 0.6f, 0), Quaternion.Identity, v => v.SteersWheels = false);
        Steps(engine, 100);
        var p0 = car.Position;
        for (int i = 0; i < 100; i++)
        {
            // The handbrake is released on each step, so the car stays put because the bad torque
            // counts as zero, not because it is held.
            car.Vehicle.handbrakeInput = 0f;
            foreach (var w in car.AllWheels)
            {
                w.MotorTorque = float.NaN;
                w.SteerAngle = float.PositiveInfinity;
            }
            Steps(engine, 1);
        }
        Assert.All(car.AllWheels, w => Assert.Equal(0f, w.SteerAngle));
        Assert.True(Vector3.Distance(p0, car.Position) < 0.01f);
        // Unlike torque and steer, which fall back to zero, the wheel's dimensions and spring
        // refuse bad values by throwing.
        Assert.Throws<ArgumentOutOfRangeException>(() => car.FrontLeft.Radius = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => car.FrontLeft.Spring = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => car.FrontLeft.SuspensionDistance = -1f);
    }

    [Fact]
    public void A_wheel_knows_where_it_sits_on_its_body_before_the_first_step()
    {
        var engine = NewEngine();
        // No step is run here. The car is turned by 90 degrees and set away from the origin, so
        // world positions mistaken for local ones would fail.
        var car = new CarRig(engine, new Vector3(5, 1, 5), GameMath.Euler(0, 90, 0));
        // A driver that picks the front wheels by their place on the body can do so from the start.
        Assert.True(Vector3.Distance(car.FrontLeft.LocalPosition, new Vector3(-CarRig.HalfTrack, 0, CarRig.FrontAxle)) < 1e-4f);
        Assert.True(Vector3.Distance(car.RearRight.LocalPosition, new Vector3(CarRig.HalfTrack, 0, CarRig.RearAxle)) < 1e-4f);
        Assert.Equal(2, car.AllWheels.Count(w => w.LocalPosition.Z > 0));
    }

    [Theory]
    [InlineData(60f)]      // far too light for the springs
    [InlineData(30000f)]   // far too heavy: sits on its bump stops
    public void Springs_far_off_the_body_s_weight_still_rest_it_soundly(float mass)
    {
        var engine = NewEngine();
        CarRig.Floor(engine);
        var car = new CarRig(engine, new Vector3(0, 0.6f, 0), Quaternion.Identity);
        // Changed after the rig is built, so the springs no longer suit the weight they carry.
        car.Body.Mass = mass;
        car.Vehicle.throttleInput = 0.5f;
        Steps(engine, 200);
        car.Vehicle.throttleInput = 0f;
        car.Vehicle.brakeInput = 1f;
        Steps(engine, 300);
        Assert.True(float.IsFinite(car.Position.X + car.Position.Y + car.Position.Z));
        Assert.True(car.Body.Velocity.Length() < 0.05f, $"still moving at {car.Body.Velocity.Length():0.000} m/s");
        // A dot product above 0.99 allows a tilt of about 8 degrees.
        Assert.True(Vector3.Dot(car.Root.Transform.Up, Vector3.UnitY) > 0.99f, "upright");
        // Never below its wheels' reach: the hull stays off the floor, each wheel on it.
        Assert.True(car.HullBottom() > 0.02f, $"hull at {car.HullBottom():0.000} m");
        Assert.All(car.AllWheels, w => Assert.True(w.IsGrounded));
    }
}
