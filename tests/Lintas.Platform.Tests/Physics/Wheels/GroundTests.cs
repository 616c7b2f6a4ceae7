/*
 * Checks how the car meets the ground: at rest, held or rolling on a slope, dropped and driven
 * over hills, and crossing from one terrain to another. Each test lays its ground, places a CarRig
 * just above it, steps the engine until the car has settled where a baseline is needed, and then
 * keeps the worst value seen over many steps, so a fault lasting a single step still shows. A step
 * lasts 0.02 s. Terrain height functions take coordinates from the terrain's own corner, not from
 * the world origin.
 */
using System.Numerics;
using Lintas.Platform;
using static Lintas.Platform.Tests.Physics.PhysicsFixture;

namespace Lintas.Platform.Tests.Physics.Wheels;

/// <summary>A car resting, parked on slopes and driven over hills.</summary>
public class GroundTests
{
    public enum Ground { Box, Terrain }

    /// <summary>
    /// Rise per metre travelled level: 15 degrees gives about 0.268.
    /// </summary>
    static float Slope(float degrees) => MathF.Tan(degrees * GameMath.Deg2Rad);

    /// <summary>A car on the ground at the origin, facing +z, settled on its springs.</summary>
    static CarRig Settled(Ground ground, Action<VehicleController>? configure = null)
    {
        // Both grounds have their surface at y = 2, so the same energy baseline and contact
        // heights serve either one.
        var engine = NewEngine();
        if (ground == Ground.Box) CarRig.Floor(engine, 2f, 200f);
        else Terrain(engine, new Vector3(-100, 0, -100), 200, 10, 65, (_, _) => 2f);
        var car = new CarRig(engine, new Vector3(0, 2.6f, 0), Quaternion.Identity, configure);
        Steps(engine, 150);
        return car;
    }

    [Theory]
    [InlineData(Ground.Box, false)]
    [InlineData(Ground.Terrain, false)]
    [InlineData(Ground.Box, true)]
    [InlineData(Ground.Terrain, true)]
    public void A_resting_car_gains_no_energy_and_does_not_jitter_for_a_minute(Ground ground, bool keptAwake)
    {
        // The 3 s of settling inside come before the baselines below, so the energy lost in the
        // drop is not part of the comparison.
        var car = Settled(ground);
        float e0 = car.Energy(2f);
        var p0 = car.Position;
        var r0 = car.Body.Rotation;
        float worstSpeed = 0f, worstSpin = 0f, worstEnergy = float.MinValue;
        for (int i = 0; i < 3000; i++)
        {
            // Sleep would freeze the car and could hide a jitter, so these cases wake it at each
            // step and the springs and tyres have to hold it still by themselves.
            if (keptAwake) car.Body.WakeUp();
            Steps(car.Engine, 1);
            worstSpeed = MathF.Max(worstSpeed, car.Body.Velocity.Length());
            worstSpin = MathF.Max(worstSpin, car.Body.AngularVelocity.Length());
            // Tracks only a rise over the start; energy lost while the springs go on settling is
            // allowed.
            worstEnergy = MathF.Max(worstEnergy, car.Energy(2f) - e0);
        }
        Assert.True(worstEnergy < 1f, $"energy rose by {worstEnergy:0.000} J");
        Assert.True(worstSpeed < 0.01f, $"moved at up to {worstSpeed:0.0000} m/s");
        Assert.True(worstSpin < 0.01f, $"turned at up to {worstSpin:0.0000} rad/s");
        Assert.True(Vector3.Distance(p0, car.Position) < 0.002f, $"drifted {Vector3.Distance(p0, car.Position):0.0000} m");
        Assert.True(GameMath.Angle(r0, car.Body.Rotation) < 0.05f);
        // On its wheels, at the height its springs give: each carries about a quarter of the weight.
        foreach (var w in car.AllWheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.InRange(hit.Point.Y, 1.99f, 2.01f);
            // A quarter of the weight is about 3188 N, and dividing by the spring rate gives the
            // compression. The 20% either way leaves room for front and rear axles that stand at
            // different distances from the car's origin.
            float expected = CarRig.Mass * 9.81f / 4f / w.Spring;
            Assert.InRange(w.Compression, expected * 0.8f, expected * 1.2f);
        }
        if (!keptAwake) Assert.True(car.Body.IsSleeping, "left alone, a resting car falls asleep");
    }

    /// <summary>A terrain that climbs along +z by <paramref name="degrees"/>, 2 m up at the origin.</summary>
    static CarRig OnSlope(float degrees, Action<VehicleController> configure)
    {
        var engine = NewEngine();
        float rise = Slope(degrees);
        // World z = 0 is z = 100 in the terrain's own coordinates, so the ground under the car is
        // at 30 m whatever the slope, and 30.55 m starts it just above.
        Terrain(engine, new Vector3(-100, 0, -100), 200, 60, 65, (_, z) => 30f + (z - 100f) * rise);
        // Pitches the nose up by the slope angle, so the car lands level with the ground and not
        // on its rear wheels first.
        var pose = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * GameMath.Deg2Rad);
        var car = new CarRig(engine, new Vector3(0, 30.55f, 0), pose, configure);
        return car;
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(15f)]
    public void On_a_slope_the_handbrake_holds_the_car_and_without_it_the_car_rolls_down(float degrees)
    {
        // In neutral the gearbox can't hold the car, so whatever keeps it still is the handbrake,
        // and letting that go frees it.
        var held = OnSlope(degrees, v => { v.Selector = GearSelector.Neutral; v.handbrakeInput = 1f; });
        Steps(held.Engine, 100);
        var p0 = held.Position;
        Steps(held.Engine, 1000);
        Assert.True(Vector3.Distance(p0, held.Position) < 0.01f, $"held car moved {Vector3.Distance(p0, held.Position):0.000} m");

        // Let go, it rolls back downhill at g·sin(slope) less rolling resistance (and a little for spinning up the wheels).
        held.Vehicle.handbrakeInput = 0f;
        // Measured afresh at the moment of release, so the time spent held adds nothing.
        float z0 = held.Position.Z;
        Steps(held.Engine, 150); // 3 s
        float rolled = z0 - held.Position.Z;
        float a = 9.81f * (MathF.Sin(degrees * GameMath.Deg2Rad) - 0.015f * MathF.Cos(degrees * GameMath.Deg2Rad));
        float expected = 0.5f * a * 9f;
        // At 15 degrees a is about 2.40 m/s² and the expected roll 10.8 m in 3 s. That is distance
        // along the slope while rolled is taken along z, shorter by cos 15° = 0.966, which the
        // lower bound of 0.93 leaves room for.
        Assert.InRange(rolled, expected * 0.93f, expected * 1.01f);
        var free = held;
        Assert.True(free.Vehicle.ForwardSpeed < -1f);
        Assert.InRange(free.Position.X, -0.1f, 0.1f);
    }

    [Theory]
    [InlineData(WheelCast.Ray)]
    [InlineData(WheelCast.Sphere)]
    public void Driven_over_hills_and_dropped_on_them_the_car_never_sinks_into_the_terrain(WheelCast cast)
    {
        var engine = NewEngine();
        // Rolling hills with a rough surface on them: bumps of 10 cm every few metres.
        static float Height(float x, float z) =>
            5f + 1.5f * MathF.Sin(x * 0.03f) * MathF.Cos(z * 0.02f) + 0.8f * MathF.Sin(z * 0.05f) + 0.1f * MathF.Sin(x * 0.5f) * MathF.Sin(z * 0.4f);
        var terrain = Terrain(engine, new Vector3(0, 0, 0), 400, 20, 257, Height);
        var data = terrain.Terrain!;
        // Dropped from two metres: the hull and wheels stop on the ground.
        var car = new CarRig(engine, new Vector3(200, Height(200, 200) + 2.5f, 200), Quaternion.Identity, v => v.TopSpeed = 22f);
        // Set before the first step, so the drop is already made with the chosen cast.
        foreach (var w in car.AllWheels) w.Cast = cast;
        // Both hold the smallest clearance met so far; a negative one means something is below the
        // surface.
        float worstHull = float.MaxValue, worstWheel = float.MaxValue;
        // Has to run after each step, during the drop and the drive alike, since the lows are
        // never reset between them.
        void Check()
        {
            var hullTransform = car.Hull.Transform;
            var h = car.Hull.Size * 0.5f;
            for (int c = 0; c < 8; c++)
            {
                var corner = hullTransform.TransformPoint(new Vector3((c & 1) == 0 ? -h.X : h.X, (c & 2) == 0 ? -h.Y : h.Y, (c & 4) == 0 ? -h.Z : h.Z));
                // Each corner is compared with the ground at its own x and z, because on hills the
                // height under the car's middle says little about its corners.
                worstHull = MathF.Min(worstHull, corner.Y - data.SampleHeight(corner));
            }
            foreach (var w in car.AllWheels)
            {
                w.GetWorldPose(out var centre, out _);
                // A wheel centre 0.30 m above the ground under it gives 0.30 - 0.33 = -0.03, still
                // within the 0.05 m allowed below.
                worstWheel = MathF.Min(worstWheel, centre.Y - data.SampleHeight(centre) - CarRig.WheelRadius);
            }
        }
        for (int i = 0; i < 150; i++) { Steps(engine, 1); Check(); }
        // Then a drive round a wide circle across the hills, weaving a little.
        car.Vehicle.throttleInput = 1f;
        float travelled = 0f;
        for (int i = 0; i < 800; i++)
        {
            // Runs between 0.3 and 0.9, so the car keeps turning right and circles near the middle
            // of the 400 m terrain instead of leaving it.
            car.Vehicle.steerInput = 0.6f + 0.3f * MathF.Sin(i * 0.05f);
            var before = car.Position;
            Steps(engine, 1);
            Check();
            // Summed step by step, since a circling car can end near where it began. Passing 250 m
            // in 16 s takes a mean of about 15.6 m/s, which shows that it was really driving.
            travelled += Vector2.Distance(new Vector2(before.X, before.Z), new Vector2(car.Position.X, car.Position.Z));
        }
        Assert.True(travelled > 250f, $"drove {travelled:0.0} m");
        Assert.InRange(car.Position.X, 0f, 400f);
        Assert.InRange(car.Position.Z, 0f, 400f);
        Assert.True(worstHull > -0.02f, $"hull {worstHull:0.000} m into the ground");
        Assert.True(worstWheel > -0.05f, $"a wheel {worstWheel:0.000} m into the ground");
        // A dot product over 0.8 means the car leans less than about 37 degrees from upright.
        Assert.True(Vector3.Dot(car.Root.Transform.Up, Vector3.UnitY) > 0.8f, "still on its wheels");
    }

    [Fact]
    public void Across_the_edge_between_two_terrains_the_car_rolls_on_without_a_bump()
    {
        var engine = NewEngine();
        // Two tiles side by side along z, one height function across both, as neighbouring world tiles are.
        static float Height(float x, float z) => 4f + 0.5f * MathF.Sin(x * 0.04f) + 0.3f * MathF.Cos(z * 0.03f);
        var first = Terrain(engine, new Vector3(0, 0, 0), 200, 20, 129, Height);
        // Adding 200 turns this tile's own z into the shared one, so its z = 0 row gets the same
        // heights as the first tile's z = 200 row and the edges meet.
        var second = Terrain(engine, new Vector3(0, 0, 200), 200, 20, 129, (x, z) => Height(x, z + 200f));
        // Starts 50 m short of the edge at z = 200, which leaves room to settle and pick up speed
        // before crossing.
        var car = new CarRig(engine, new Vector3(100, Height(100, 150) + 0.6f, 150), Quaternion.Identity, v => v.TopSpeed = 20f);
        Steps(engine, 100);
        car.Vehicle.throttleInput = 1f;
        float worstHull = float.MaxValue, worstLift = 0f;
        var seen = new HashSet<Collider>();
        for (int i = 0; i < 400; i++)
        {
            Steps(engine, 1);
            // The tile under the car's middle supplies the height, even while the axles stand on
            // different tiles.
            var data = (car.Position.Z < 200f ? first : second).Terrain!;
            worstHull = MathF.Min(worstHull, car.HullBottom() - data.SampleHeight(car.Position));
            // Along z the surface itself rises or falls by at most 0.3 × 0.03 × 20 = 0.18 m/s at
            // top speed, so most of the 0.8 allowed is left for the springs.
            worstLift = MathF.Max(worstLift, MathF.Abs(car.Body.Velocity.Y));
            foreach (var w in car.AllWheels)
            {
                Assert.True(w.IsGrounded, $"{w.Name} in the air at z {car.Position.Z:0.00}");
                // Collects the colliders the wheels touch, to prove afterwards that the car was
                // carried by both tiles.
                if (w.GetGroundHit(out var hit)) seen.Add(hit.Collider);
            }
        }
        Assert.True(car.Position.Z > 230f, $"drove on to z {car.Position.Z:0.0}");
        Assert.Contains(first, seen);
        Assert.Contains(second, seen);
        Assert.True(worstHull > 0.15f, $"hull came to {worstHull:0.000} m over the ground");
        // The ground's own rise and fall at this speed is well under 1 m/s; a step at the edge would jolt.
        Assert.True(worstLift < 0.8f, $"vertical speed up to {worstLift:0.00} m/s");
    }
}
