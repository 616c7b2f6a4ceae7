/*
 * Tests how rigidbodies move: falling and resting, stopping, forces, drag, frozen rotation and
 * pushing by a kinematic body. Each test builds its own engine and boxes with the physics fixture,
 * sets the body up, runs a number of fixed steps, and compares position, rotation or velocity with
 * values worked out by hand. A step is 0.02 s, so 50 steps make one second. Gravity is switched
 * off where it would blur the sum.
 */
using System.Numerics;
using Lintas.Platform;
using static Lintas.Platform.Tests.Physics.PhysicsFixture;

namespace Lintas.Platform.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(false)] // a static box
    [InlineData(true)]  // the height field (flat at 3 m)
    public void A_dynamic_box_falls_and_comes_to_rest_on_the_ground(bool terrain)
    {
        var engine = NewEngine();
        float ground;
        if (terrain)
        {
            Terrain(engine, new Vector3(-50, 0, -50), 100, 10, 33, (_, _) => 3f);
            ground = 3f;
        }
        else
        {
            // The box is 2 m high with its centre at -1, so its top is at 0.
            Box(engine, "floor", new Vector3(0.3f, -1, 0.2f), new Vector3(10, 2, 10));
            ground = 0f;
        }
        var crate = Box(engine, "crate", new Vector3(0.3f, 8, 0.2f), Vector3.One);
        var body = crate.GameObject.AddComponent<Rigidbody>();

        // 0.4 s into the fall from y = 8, the crate is still well above either ground.
        Steps(engine, 20);
        Assert.True(crate.Transform.Position.Y < 7.5f, "it falls");
        Assert.True(body.Velocity.Y < -2f);
        Steps(engine, 200);
        // The centre of a 1 m box rests 0.5 m above the ground, so about 3.5 on the height field
        // and 0.5 on the floor.
        Assert.InRange(crate.Transform.Position.Y, ground + 0.45f, ground + 0.55f);
        Assert.True(body.Velocity.Length() < 0.05f, $"at rest, velocity {body.Velocity}");
    }

    [Fact]
    public void Zeroed_velocities_stop_a_body_dead()
    {
        var engine = NewEngine();
        var crate = Box(engine, "crate", Vector3.Zero, Vector3.One);
        var body = crate.GameObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(4, 1, -2);
        body.AngularVelocity = new Vector3(0, 3, 0);
        // 0.2 s at 4 m/s is 0.8 m, which leaves room above the 0.5 m asked for.
        Steps(engine, 10);
        Assert.True(crate.Transform.Position.X > 0.5f);

        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        var where = crate.Transform.Position;
        var turn = crate.Transform.Rotation;
        Steps(engine, 30);
        // The position must match exactly, so even a slight drift over 30 steps fails; the
        // rotation gets a small tolerance.
        Assert.Equal(where, crate.Transform.Position);
        Assert.True(GameMath.Angle(turn, crate.Transform.Rotation) < 1e-3f);
    }

    /// <summary>One 0.02 s step on a 2 kg body without gravity: dv = F/m·dt, a·dt, J/m, dv.</summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_as_named(ForceMode mode, float expected)
    {
        var engine = NewEngine();
        var crate = Box(engine, "crate", Vector3.Zero, Vector3.One);
        var body = crate.GameObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 2f;
        // These steps put the body into the simulation before the push. With no gravity its
        // velocity is still 0, so what is read later is the change itself.
        Steps(engine, 2);
        // With 10 along x the four modes give 10 / 2 × 0.02 = 0.1, 10 × 0.02 = 0.2, 10 / 2 = 5 and
        // plain 10. Only Force and Impulse depend on the mass.
        body.AddForce(new Vector3(10, 0, 0), mode);
        Steps(engine, 1);
        Assert.Equal(expected, body.Velocity.X, 3);
    }

    [Fact]
    public void Frozen_rotation_ignores_torque_and_drag_slows_a_body()
    {
        var engine = NewEngine();
        var a = Box(engine, "a", Vector3.Zero, Vector3.One).GameObject.AddComponent<Rigidbody>();
        var b = Box(engine, "b", new Vector3(5, 0, 0), Vector3.One).GameObject.AddComponent<Rigidbody>();
        a.UseGravity = b.UseGravity = false;
        a.FreezeRotation = true;
        Steps(engine, 2);
        // Both bodies get the same torque, so b shows that it would have turned a. At 5 rad/s for
        // 0.1 s, b turns about 29 degrees, less any angular drag.
        a.AddTorque(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        b.AddTorque(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        Steps(engine, 5);
        Assert.True(GameMath.Angle(Quaternion.Identity, a.Transform.Rotation) < 0.01f);
        Assert.True(GameMath.Angle(Quaternion.Identity, b.Transform.Rotation) > 20f);

        b.AngularVelocity = Vector3.Zero;
        b.Velocity = new Vector3(0, 0, 10);
        b.Drag = 5f; // loses a tenth per step
        Steps(engine, 1);
        // One step keeps 1 - 5 × 0.02 = 0.9 of the speed, so 10 becomes 9.
        Assert.Equal(9f, b.Velocity.Z, 2);
    }

    [Fact]
    public void A_kinematic_body_moved_by_code_pushes_a_dynamic_one_and_is_not_moved_by_it()
    {
        var engine = NewEngine();
        Box(engine, "floor", new Vector3(0, -1, 0), new Vector3(100, 2, 100));
        var train = Box(engine, "train", new Vector3(-3, 1, 0), new Vector3(2, 2, 2));
        train.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        // The train is moved through its transform, yet the crate has to feel it as a moving body.
        // Its front starts at x = -2 and meets the crate's near side at -0.5 after 0.3 s.
        train.GameObject.AddComponent<TransformMover>().Velocity = new Vector3(5, 0, 0);
        var crate = Box(engine, "crate", new Vector3(0, 0.5f, 0), Vector3.One);
        crate.GameObject.AddComponent<Rigidbody>();
        Steps(engine, 50); // the train covers 5 m
        // -3 + 5 = 2 to three decimals, so the contact has not held the train back. Its front is
        // then at x = 3, and the crate must have been carried ahead of it.
        Assert.Equal(2f, train.Transform.Position.X, 3);
        Assert.True(crate.Transform.Position.X > 2.5f, $"crate at {crate.Transform.Position}");
    }
}
