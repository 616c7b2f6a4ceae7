/*
 * Checks ray casts, sphere casts and sphere overlaps against answers worked out by hand from
 * simple shapes. Each test builds its own engine and scene, asks engine.Physics directly and
 * compares colliders, distances, points or normals; a single test steps the simulation first, to
 * get a moving body. Make supplies interchangeable targets, and its sloped terrain, the plane y =
 * 2 + 0.1 x, is also the ground in several later tests, so changing its numbers shifts their
 * expected values too. Where a Transform changes after its collider was added, SyncTransforms has
 * to run before the query.
 */
using System.Numerics;
using Lintas.Platform;
using static Lintas.Platform.Tests.Physics.PhysicsFixture;

namespace Lintas.Platform.Tests.Physics;

public class QueryTests
{
    public enum Kind { Box, Sphere, Capsule, Terrain }

    /// <summary>Builds one collider whose top surface is at y = 2 under the point (0, ·, 0).</summary>
    static Collider Make(Engine engine, Kind kind)
    {
        // Each case reaches y = 2 by its own route, so one expected distance serves them all: 1 +
        // 1 for the box, 1 + 0.5 · 2 for the scaled sphere, and 1 + 2 / 2 for the capsule, whose
        // height includes its round ends.
        switch (kind)
        {
            case Kind.Box:
                return Box(engine, "box", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
            case Kind.Sphere:
            {
                var go = engine.CreateObject("sphere");
                go.Transform.Position = new Vector3(0, 1, 0);
                var s = go.AddComponent<SphereCollider>();
                s.Radius = 0.5f;
                go.Transform.LocalScale = new Vector3(2, 2, 2); // radius 1 in the world
                return s;
            }
            case Kind.Capsule:
            {
                var go = engine.CreateObject("capsule");
                var c = go.AddComponent<CapsuleCollider>();
                // The offset sits on the collider while the object stays at the origin, so this
                // case also fails if a query overlooks Center.
                c.Center = new Vector3(0, 1, 0);
                c.Radius = 0.5f;
                c.Height = 2f;
                return c;
            }
            // 41 samples over 40 units make cells of 1 unit. The function receives x measured from
            // the terrain's corner, so 20 there is world x = 0, and the heights run from 0 to 4,
            // inside the maximum of 10.
            default:
                // A slope of 0.1 that reaches 2 at x = 0: heights 2 + 0.1 x over -20..20.
                return Terrain(engine, new Vector3(-20, 0, -20), 40, 10, 41, (x, z) => 2 + 0.1f * (x - 20));
        }
    }

    [Theory]
    [InlineData(Kind.Box)]
    [InlineData(Kind.Sphere)]
    [InlineData(Kind.Capsule)]
    [InlineData(Kind.Terrain)]
    public void A_ray_from_above_hits_the_top_of_each_kind(Kind kind)
    {
        var engine = NewEngine();
        var target = Make(engine, kind);
        engine.Physics.SyncTransforms(); // the sphere was scaled after it entered the world

        Assert.True(engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 100f));
        Assert.Same(target, hit.Collider);
        // From y = 10 down to y = 2 is 8 units, so the cast of length 7.9 below ends just short of
        // the surface.
        Assert.Equal(8f, hit.Distance, 2);
        Assert.Equal(2f, hit.Point.Y, 2);
        // A surface that climbs 0.1 per unit of x leans its normal back towards -x; the other
        // three shapes face straight up at their highest point.
        var expectedNormal = kind == Kind.Terrain ? Vector3.Normalize(new Vector3(-0.1f, 1, 0)) : Vector3.UnitY;
        Assert.True(Vector3.Distance(expectedNormal, hit.Normal) < 0.01f, $"normal {hit.Normal}");

        // Too short, and pointing away, both miss.
        Assert.False(engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 7.9f));
        Assert.False(engine.Physics.Raycast(new Vector3(0, 10, 0), Vector3.UnitY, out _, 100f));
    }

    [Fact]
    public void Terrain_is_solid_from_above_only()
    {
        var engine = NewEngine();
        Make(engine, Kind.Terrain);
        // The ray would cross the surface at y = 2 after 7 of its 100 units, so a miss can only
        // mean that the underside does not count.
        Assert.False(engine.Physics.Raycast(new Vector3(0, -5, 0), Vector3.UnitY, out _, 100f));
    }

    /// <summary>
    /// A layer is an index from which the mask takes one bit: layer 5 is seen through 1 &lt;&lt; 5
    /// and hidden by ~(1 &lt;&lt; 5).
    /// </summary>
    [Theory]
    [InlineData(0, PhysicsWorld.DefaultRaycastLayers, "near")]
    [InlineData(PhysicsWorld.IgnoreRaycastLayer, PhysicsWorld.DefaultRaycastLayers, "far")] // "ignore ray cast" is skipped by default
    [InlineData(PhysicsWorld.IgnoreRaycastLayer, PhysicsWorld.AllLayers, "near")]
    [InlineData(5, ~(1 << 5), "far")]
    [InlineData(5, 1 << 5, "near")]
    public void The_layer_mask_decides_what_a_ray_sees(int nearLayer, int mask, string expected)
    {
        var engine = NewEngine();
        var near = Box(engine, "near", new Vector3(0, 0, 5), Vector3.One);
        near.GameObject.Layer = nearLayer;
        Box(engine, "far", new Vector3(0, 0, 10), Vector3.One);
        // The front faces are at z = 4.5 and z = 9.5, so "near" wins whenever the mask admits it,
        // and "far" is reported only once "near" is filtered out.
        Assert.True(engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, mask));
        Assert.Equal(expected, hit.Collider.Name);
    }

    [Fact]
    public void Ignored_colliders_and_triggers_can_be_skipped()
    {
        var engine = NewEngine();
        var own = Box(engine, "own", Vector3.Zero, new Vector3(2, 2, 2));
        var zone = Box(engine, "zone", new Vector3(0, 0, 4), Vector3.One, trigger: true);
        var wall = Box(engine, "wall", new Vector3(0, 0, 8), Vector3.One);
        var physics = engine.Physics;
        var ignore = new HashSet<Collider> { own };

        // From inside its own box a ray does not see it; the trigger is seen unless told otherwise.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, ignore: ignore));
        Assert.Same(zone, hit.Collider);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, triggers: QueryTriggers.Ignore, ignore: ignore));
        Assert.Same(wall, hit.Collider);
        // With the wall ignored as well, nothing is left: two boxes are in the set and the zone is
        // dropped as a trigger.
        ignore.Add(wall);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, triggers: QueryTriggers.Ignore, ignore: ignore));

        // Starting outside at z = -5, the ray now meets the front of "own" too. The front faces at
        // z = -1, 3.5 and 7.5 give the distances 4, 8.5 and 12.5.
        var all = physics.RaycastAll(new Vector3(0, 0, -5), Vector3.UnitZ, 100f);
        Assert.Equal(new[] { "own", "zone", "wall" }, all.Select(h => h.Collider.Name));
        Assert.Equal(new[] { 4f, 8.5f, 12.5f }, all.Select(h => MathF.Round(h.Distance, 3)));
        var buffer = new RaycastHit[2];
        // Two hits remain without the zone, exactly the buffer's length, so the name check below
        // can read the whole buffer without meeting an unfilled slot.
        Assert.Equal(2, physics.RaycastNonAlloc(new Vector3(0, 0, -5), Vector3.UnitZ, buffer, 100f, ignore: new[] { zone }));
        Assert.Equal(new[] { "own", "wall" }, buffer.Select(h => h.Collider.Name));
    }

    [Fact]
    public void RaycastAll_reports_a_terrain_once_at_its_nearest_triangle()
    {
        var engine = NewEngine();
        var ground = Make(engine, Kind.Terrain);
        // The ray falls 0.2 per unit of x while the ground rises 0.1, so they meet where 7 - 0.2 x
        // = 2 + 0.1 x, at x = 16.7. It passes over some thirty cells on the way, and the terrain
        // must still yield one hit.
        var hits = engine.Physics.RaycastAll(new Vector3(-15, 10, 0), Vector3.Normalize(new Vector3(1, -0.2f, 0)), 200f);
        var single = Assert.Single(hits);
        Assert.Same(ground, single.Collider);
        Assert.True(engine.Physics.Raycast(new Vector3(-15, 10, 0), Vector3.Normalize(new Vector3(1, -0.2f, 0)), out var nearest, 200f));
        Assert.Equal(nearest.Distance, single.Distance, 3);
    }

    /// <summary>A row of boxes placed out of order along the ray, on a terrain: every hit comes back nearest first, and casting allocates nothing.</summary>
    [Fact]
    public void Many_hits_come_back_nearest_first_without_allocating()
    {
        var engine = NewEngine();
        Make(engine, Kind.Terrain);
        float[] at = [9f, 3f, 15f, 6f, 12f];
        foreach (float x in at) Box(engine, "box " + x, new Vector3(x, 3f, 0f), new Vector3(1f, 1f, 1f));
        engine.Physics.SyncTransforms();
        var buffer = new RaycastHit[16];
        var origin = new Vector3(0f, 3f, 0f);
        // The slight dip keeps the ray inside the boxes, which span y = 2.5 to 3.5 (it is at 2.7
        // by x = 15), yet takes it into the slope at x = 8.3, between "box 6" and "box 9".
        var dir = Vector3.Normalize(new Vector3(1f, -0.02f, 0f));
        int n = engine.Physics.RaycastNonAlloc(origin, dir, buffer, 100f);
        // Five boxes and the terrain. The buffer of 16 has room to spare, so the count is not cut
        // off by its length.
        Assert.Equal(at.Length + 1, n);
        for (int i = 1; i < n; i++) Assert.True(buffer[i - 1].Distance <= buffer[i].Distance, $"hit {i} at {buffer[i].Distance} after {buffer[i - 1].Distance}");
        // The loop above covers the order of all six hits, terrain included; this compares the
        // boxes by name, since they were created in a different order.
        Assert.Equal(new[] { "box 3", "box 6", "box 9", "box 12", "box 15" }, buffer.Take(n).Select(h => h.Collider.Name).Where(name => name.StartsWith("box")));

        // The buffer, origin and direction are made beforehand, so what is measured is the casts
        // alone.
        Assert.Equal(0, SteadyBytes.Of(() =>
        {
            for (int i = 0; i < 200; i++) engine.Physics.RaycastNonAlloc(origin, dir, buffer, 100f);
        }));
    }

    [Fact]
    public void A_hit_on_a_body_carries_the_body_and_its_speed()
    {
        var engine = NewEngine();
        var car = Box(engine, "car", new Vector3(0, 0, 10), Vector3.One);
        var body = car.GameObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(3, 0, 0);
        // One step at 3 m/s shifts the car by 0.06 m, so its face, half a metre to either side, is
        // still in the ray's path.
        Steps(engine, 1);
        Assert.True(engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Same(body, hit.Rigidbody);
        Assert.Equal(3f, hit.Rigidbody!.Velocity.X, 3);
    }

    [Fact]
    public void A_sphere_cast_stops_where_the_sphere_touches()
    {
        var engine = NewEngine();
        var wall = Box(engine, "wall", new Vector3(0, 0, 10), new Vector3(4, 4, 2));
        var physics = engine.Physics;

        // Distance is how far the sphere's centre travels, while Point lies on the wall, so the
        // two differ by the radius along z.
        Assert.True(physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 100f));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(8.5f, hit.Distance, 2); // face at z = 9, less the radius
        Assert.Equal(9f, hit.Point.Z, 2);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Normal) < 0.01f, $"normal {hit.Normal}");
        // A ray beside the wall misses where a fat sphere grazes it.
        Assert.False(physics.Raycast(new Vector3(2.3f, 0, 0), Vector3.UnitZ, out _, 100f));
        // The wall ends at x = 2, which is 0.3 from this path: too far for a ray, but within the
        // sphere's radius of 0.5.
        Assert.True(physics.SphereCast(new Vector3(2.3f, 0, 0), 0.5f, Vector3.UnitZ, out _, 100f));
        Assert.False(physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 8f));
        Assert.False(physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 100f, ignore: new[] { wall }));
    }

    [Theory]
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f)]       // straight down onto the slope
    [InlineData(-15f, 6f, 0f, 1f, -0.3f, 0f)]    // slanted across several cells
    [InlineData(3.3f, 9f, -4.1f, 0.2f, -1f, 0.5f)]
    public void A_sphere_cast_stops_on_the_terrain_where_the_sphere_touches_it(float ox, float oy, float oz, float dx, float dy, float dz)
    {
        var engine = NewEngine();
        var ground = Make(engine, Kind.Terrain); // the plane y = 2 + 0.1 x
        var origin = new Vector3(ox, oy, oz);
        var dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        const float r = 0.5f;
        // The exact plane normal, used both to work out the expected distance and to check the
        // reported one. For the straight drop the result is 7.4975, not 7.5, because the sphere
        // touches the slope slightly off its lowest point.
        var n = Vector3.Normalize(new Vector3(-0.1f, 1, 0));
        // Where the centre is r from the plane: n·(o + d t − p0) = r with p0 = (0, 2, 0).
        float expected = (r - Vector3.Dot(n, origin - new Vector3(0, 2, 0))) / Vector3.Dot(n, dir);

        Assert.True(engine.Physics.SphereCast(origin, r, dir, out var hit, 100f));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(expected, hit.Distance, 2);
        Assert.True(Vector3.Distance(n, hit.Normal) < 0.01f, $"normal {hit.Normal}");
        // The contact lies one radius from the stopped centre, against the normal, and not
        // straight below it.
        Assert.True(Vector3.Distance(origin + dir * hit.Distance - n * r, hit.Point) < 0.02f, $"point {hit.Point}");
        // A cast that ends 0.05 before the contact must miss, so the reported distance cannot be
        // too long by more than that.
        Assert.False(engine.Physics.SphereCast(origin, r, dir, out _, expected - 0.05f));
    }

    [Fact]
    public void OverlapSphere_finds_what_touches_it_with_mask_and_ignore()
    {
        var engine = NewEngine();
        var a = Box(engine, "a", new Vector3(1.2f, 0, 0), Vector3.One);     // face at 0.7: inside a radius of 1
        var b = Box(engine, "b", new Vector3(0, 0, 1.6f), Vector3.One);     // face at 1.1: outside
        var c = Box(engine, "c", new Vector3(-1.2f, 0, 0), Vector3.One);
        c.GameObject.Layer = 4;
        var ground = Make(engine, Kind.Terrain); // surface at y = 2 under the centre
        var physics = engine.Physics;

        // Names are sorted so that the test does not depend on the order in which colliders are
        // found.
        string Names(Collider[] found) => string.Join(",", found.Select(f => f.Name).Order());
        Assert.Equal("a,c", Names(physics.OverlapSphere(Vector3.Zero, 1f)));
        Assert.Equal("a", Names(physics.OverlapSphere(Vector3.Zero, 1f, ~(1 << 4))));
        Assert.Equal("c", Names(physics.OverlapSphere(Vector3.Zero, 1f, ignore: new[] { a })));
        // The slope passes about 0.5 from this centre, while the boxes, whose tops are at y = 0.5,
        // are at least 2 away.
        Assert.Equal("terrain", Names(physics.OverlapSphere(new Vector3(0, 2.5f, 0), 1f)));
        var list = new List<Collider>();
        // At radius 1.2 the face of "b" at 1.1 comes into reach, making three, while the terrain
        // is still almost 2 away.
        Assert.Equal(3, physics.OverlapSphere(Vector3.Zero, 1.2f, list));
        Assert.DoesNotContain(ground, list);
        _ = b;
    }
}
