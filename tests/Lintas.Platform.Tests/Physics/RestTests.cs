using System.Numerics;
using Lintas.Platform;
using static Lintas.Platform.Tests.Physics.PhysicsFixture;

namespace Lintas.Platform.Tests.Physics;

/// <summary>Bodies settling on terrain and on static boxes, falling asleep, and waking again.</summary>
public class RestTests
{
    public enum Shape { Box, Sphere, Capsule }

    public enum Ground { Flat, Hills, StaticBox }

    /// <summary>Ground under the origin; returns the height of the surface there.</summary>
    static float MakeGround(Engine engine, Ground ground)
    {
        switch (ground)
        {
            case Ground.Flat:
                Terrain(engine, new Vector3(-50, 0, -50), 100, 10, 33, (_, _) => 3f);
                return 3f;
            case Ground.Hills:
                // Gentle waves, cells of 3.125 m: the body sits on one or two triangles of a slope.
                Terrain(engine, new Vector3(-50, 0, -50), 100, 10, 33, (x, z) => 3f + 0.6f * MathF.Sin(x * 0.2f) * MathF.Cos(z * 0.15f));
                return 3f + 0.6f * MathF.Sin(50 * 0.2f) * MathF.Cos(50 * 0.15f);
            default:
                Box(engine, "floor", new Vector3(0, -1, 0), new Vector3(10, 2, 10));
                return 0f;
        }
    }

    /// <summary>A body whose lowest point is <paramref name="clearance"/> above <paramref name="surface"/>; returns its height above its lowest point.</summary>
    static (Rigidbody Body, float Reach) MakeBody(Engine engine, Shape shape, Vector3 at, float surface, float clearance)
    {
        var go = engine.CreateObject(shape.ToString());
        float reach;
        switch (shape)
        {
            case Shape.Box:
                go.AddComponent<BoxCollider>();
                reach = 0.5f;
                break;
            case Shape.Sphere:
                go.AddComponent<SphereCollider>().Radius = 0.4f;
                reach = 0.4f;
                break;
            default:
            {
                // Lying down, so it rests on its side.
                var c = go.AddComponent<CapsuleCollider>();
                c.Radius = 0.3f;
                c.Height = 1.6f;
                c.Direction = 0;
                reach = 0.3f;
                break;
            }
        }
        go.Transform.Position = at with { Y = surface + reach + clearance };
        return (go.AddComponent<Rigidbody>(), reach);
    }

    [Theory]
    [InlineData(Shape.Box, Ground.Flat, 0f)]
    [InlineData(Shape.Box, Ground.Hills, 0f)]
    [InlineData(Shape.Box, Ground.StaticBox, 0f)]
    [InlineData(Shape.Box, Ground.Flat, 0.5f)]   // linear drag as well as the default angular drag
    [InlineData(Shape.Sphere, Ground.Flat, 0f)]
    [InlineData(Shape.Capsule, Ground.Flat, 0f)]
    [InlineData(Shape.Capsule, Ground.StaticBox, 0f)]
    public void A_body_dropped_on_the_ground_rests_on_it_and_falls_asleep(Shape shape, Ground ground, float drag)
    {
        var engine = NewEngine();
        float surface = MakeGround(engine, ground);
        var (body, reach) = MakeBody(engine, shape, Vector3.Zero, surface, 0.5f);
        body.Drag = drag;

        Steps(engine, 150); // 3 s
        Assert.True(body.IsSleeping, $"asleep after 3 s, velocity {body.Velocity}, spin {body.AngularVelocity}");
        // On the surface: neither sunk into it nor held above it. A box on the hills tilts with the slope.
        float tolerance = ground == Ground.Hills ? 0.08f : 0.03f;
        float height = body.Position.Y - surface;
        Assert.InRange(height, reach - tolerance, reach + tolerance);

        // Asleep it stays exactly where it is.
        var pose = body.Position;
        Steps(engine, 50);
        Assert.Equal(pose, body.Position);
    }

    [Fact]
    public void A_long_box_rests_on_a_peak_under_its_face_instead_of_sinking_over_it()
    {
        var engine = NewEngine();
        // Flat at 3 m but for one grid vertex raised to 3.4 m under the middle of the box (cells of 2 m).
        Terrain(engine, new Vector3(-20, 0, -20), 40, 10, 21, (x, z) => MathF.Abs(x - 20) < 0.1f && MathF.Abs(z - 20) < 0.1f ? 3.4f : 3f);
        var go = engine.CreateObject("wagon");
        go.Transform.Position = new Vector3(0, 4.2f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(12, 1, 3);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 20f;

        Steps(engine, 250);
        // Its bottom face is held up by the peak; it may tip onto one end, which then rests on the flat.
        var m = Matrix4x4.CreateFromQuaternion(body.Rotation);
        var up = new Vector3(m.M21, m.M22, m.M23);
        var peak = new Vector3(0, 3.4f, 0);
        float above = Vector3.Dot(peak - body.Position, -up); // distance from the centre down to the peak along the box
        Assert.True(above >= 0.47f, $"peak {above} below the centre (the face is 0.5 below it)");
        Assert.True(body.Position.Y > 3.5f, $"centre at {body.Position.Y}");
    }

    [Theory]
    [InlineData(false)] // pushed by code
    [InlineData(true)]  // hit by another body
    public void A_sleeping_body_wakes_when_pushed_or_hit_and_settles_again(bool hit)
    {
        var engine = NewEngine();
        MakeGround(engine, Ground.Flat);
        var (body, _) = MakeBody(engine, Shape.Box, Vector3.Zero, 3f, 0f);
        Steps(engine, 150);
        Assert.True(body.IsSleeping);
        var rest = body.Position;

        if (hit)
        {
            var (dropped, _) = MakeBody(engine, Shape.Box, new Vector3(0.2f, 0, 0.1f), 4f, 1f);
            Steps(engine, 5);
            Assert.True(body.IsSleeping, "untouched while the other box is in the air");
            Steps(engine, 30);
            Assert.False(body.IsSleeping, "woken by the box landing on it");
            Steps(engine, 200);
            Assert.True(dropped.IsSleeping && body.IsSleeping, "both settle, stacked");
            Assert.InRange(dropped.Position.Y - body.Position.Y, 0.95f, 1.05f);
        }
        else
        {
            body.AddForce(new Vector3(5, 0, 0), ForceMode.Impulse);
            Steps(engine, 1);
            Assert.False(body.IsSleeping);
            Assert.True(body.Velocity.X > 4f, $"velocity {body.Velocity}");
            Steps(engine, 250);
            Assert.True(body.IsSleeping, "comes to rest again");
            Assert.True(body.Position.X - rest.X > 1f, "slid along the ground");
            Assert.InRange(body.Position.Y, 3.47f, 3.53f);
        }
    }

    [Theory]
    [InlineData(0f)]    // along the grid
    [InlineData(45f)]   // along the cell diagonals, across every triangle edge
    [InlineData(20f)]
    public void A_box_sliding_over_flat_terrain_does_not_catch_on_triangle_edges(float headingDegrees)
    {
        var engine = NewEngine();
        MakeGround(engine, Ground.Flat);
        var (body, _) = MakeBody(engine, Shape.Box, new Vector3(-20, 0, -20), 3f, 0f);
        Steps(engine, 20);
        float a = headingDegrees * MathF.PI / 180f;
        body.Velocity = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 8f;

        float lowest = float.MaxValue, highest = float.MinValue, maxSpin = 0f, lastSpeed = 8f;
        for (int i = 0; i < 40; i++)
        {
            Steps(engine, 1);
            lowest = MathF.Min(lowest, body.Position.Y);
            highest = MathF.Max(highest, body.Position.Y);
            maxSpin = MathF.Max(maxSpin, body.AngularVelocity.Length());
            float speed = new Vector2(body.Velocity.X, body.Velocity.Z).Length();
            Assert.True(speed <= lastSpeed + 1e-3f, $"step {i}: friction only slows it ({lastSpeed} -> {speed})");
            lastSpeed = speed;
        }
        Assert.True(lastSpeed > 2f, "still sliding after 0.8 s");
        Assert.True(lowest > 3.47f && highest < 3.53f, $"height stayed {lowest}..{highest}");
        Assert.True(maxSpin < 0.5f, $"no tumbling, spin up to {maxSpin}");
    }

    [Fact]
    public void A_resting_box_follows_the_terrain_when_its_heights_change()
    {
        var engine = NewEngine();
        var ground = Terrain(engine, new Vector3(-50, 0, -50), 100, 10, 33, (_, _) => 3f);
        var (body, _) = MakeBody(engine, Shape.Box, Vector3.Zero, 3f, 0f);
        Steps(engine, 150);
        Assert.True(body.IsSleeping);

        var data = ground.Terrain!.Data!;
        var h = new float[33, 33];
        for (int z = 0; z < 33; z++)
            for (int x = 0; x < 33; x++)
                h[z, x] = 3.2f / 10f;
        data.SetHeights(h);
        Steps(engine, 150);
        Assert.InRange(body.Position.Y, 3.67f, 3.73f);

        for (int z = 0; z < 33; z++)
            for (int x = 0; x < 33; x++)
                h[z, x] = 2.5f / 10f;
        data.SetHeights(h);
        Steps(engine, 150);
        Assert.InRange(body.Position.Y, 2.97f, 3.03f);
    }

    [Fact]
    public void A_body_coming_from_under_the_terrain_passes_up_through_it()
    {
        var engine = NewEngine();
        MakeGround(engine, Ground.Flat);
        var (body, _) = MakeBody(engine, Shape.Box, Vector3.Zero, -1f, 0f);
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 5, 0);
        Steps(engine, 50);
        Assert.True(MathF.Abs(body.Position.Y - 4.5f) < 0.01f, $"at {body.Position.Y}"); // from -0.5 at 5 m/s for 1 s
        Assert.True(MathF.Abs(body.Velocity.Y - 5f) < 0.01f, $"velocity {body.Velocity}");
    }
}
