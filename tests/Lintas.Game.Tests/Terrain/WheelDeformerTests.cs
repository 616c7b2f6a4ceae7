using System.Numerics;
using Lintas.Platform;
using Lintas.TerrainTools;

namespace Lintas.Game.Tests.TerrainTools;

/// <summary>
/// A wheel's deformer on a car gliding over soft ground at a held speed: when it presses, how wide and
/// deep, and that it presses nothing in the air. The ground is fine (0.0625 units a sample) so a
/// crater's circle can be measured; the tyres have no grip, so the held speed is the speed read.
/// </summary>
public sealed class WheelDeformerTests
{
    const int Samples = 1025;
    const float Size = 64f, Ground = 10f;
    const float Spacing = Size / (Samples - 1);
    const float TyreWidth = 0.3f, TyreRadius = 0.34f;

    sealed class HeldSpeed : Behaviour
    {
        public Vector3 Velocity;
        protected override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            body.Velocity = new Vector3(Velocity.X, body.Velocity.Y, Velocity.Z);
            body.AngularVelocity = Vector3.Zero;
        }
    }

    sealed class Rig
    {
        public required Engine Engine;
        public required TerrainData Data;
        public required TerrainCrater Crater;
        public required LB_Wheel_Deformer Deformer;
        public required HeldSpeed Speed;
        public required WheelCollider Wheel;

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Engine.Frame(1f / 60f);
        }

        /// <summary>Samples lowered below the untouched ground.</summary>
        public List<(int X, int Z, float Depth)> Lowered()
        {
            var list = new List<(int, int, float)>();
            for (int z = 0; z < Samples; z++)
                for (int x = 0; x < Samples; x++)
                {
                    float d = Ground - Data.Heights[z, x] * 50f;
                    if (d > 1e-5f) list.Add((x, z, d));
                }
            return list;
        }
    }

    /// <summary>A car of four grip-less wheels over the middle of the ground, its front left wheel carrying the deformer; heading along Z or X.</summary>
    static Rig Build(float heading, float height = 0f)
    {
        var engine = new Engine();
        var ground = engine.CreateObject("ground");
        var data = new TerrainData(Samples, new Vector3(Size, 50f, Size));
        var flat = new float[Samples, Samples];
        for (int z = 0; z < Samples; z++)
            for (int x = 0; x < Samples; x++) flat[z, x] = Ground / 50f;
        data.SetHeights(flat);
        var weights = new float[64, 64, 2];
        for (int z = 0; z < 64; z++)
            for (int x = 0; x < 64; x++) weights[z, x, 0] = 1f;
        data.Layers.Add(new TerrainLayer { Name = "Grass" });
        data.Layers.Add(new TerrainLayer { Name = "Tracks" });
        data.SetAlphamaps(weights);
        ground.AddComponent<Lintas.Platform.Terrain>().Data = data;
        ground.AddComponent<TerrainCollider>();
        var crater = ground.AddComponent<TerrainCrater>();
        crater.TrackLayer = 1;

        var car = engine.CreateObject("car");
        car.SetActive(false);
        var turn = GameMath.Euler(0f, heading, 0f);
        car.Transform.SetPositionAndRotation(new Vector3(Size / 2, Ground + 0.05f + height, Size / 2) - Vector3.Transform(new Vector3(0, 0, 8f), turn), turn);
        var body = car.AddComponent<Rigidbody>();
        body.Mass = 1200f;
        body.UseGravity = height == 0f;
        var wheels = FourWheels.Add(car, new FourWheelLayout(0.8f, 1.3f, -1.3f, TyreRadius, TyreRadius).SprungFor(1200f));
        foreach (var w in wheels)
        {
            w.ForwardFriction = w.ForwardFriction with { Stiffness = 0f };
            w.SidewaysFriction = w.SidewaysFriction with { Stiffness = 0f };
            w.RollingResistance = 0f;
        }
        var tyre = wheels[0].GameObject.CreateChild("Tyre");
        tyre.Transform.LocalRotation = GameMath.Euler(0f, 0f, 90f);
        var mesh = tyre.AddComponent<MeshRenderer>();
        mesh.Mesh = MeshKit.Cylinder(TyreRadius, TyreWidth, 16);
        var deformer = wheels[0].GameObject.AddComponent<LB_Wheel_Deformer>();
        deformer.WheelMesh = mesh;
        deformer.updateTexture = true;
        var speed = car.AddComponent<HeldSpeed>();
        car.SetActive(true);
        var rig = new Rig { Engine = engine, Data = data, Crater = crater, Deformer = deformer, Speed = speed, Wheel = wheels[0] };
        // Settle on the springs before moving off.
        rig.Frames(90);
        return rig;
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.3f, false)]
    [InlineData(0.49f, false)]
    [InlineData(0.52f, true)]
    [InlineData(5f, true)]
    public void Tracks_are_pressed_only_faster_than_half_a_unit_a_second(float speed, bool tracks)
    {
        var rig = Build(0f);
        Assert.True(rig.Wheel.IsGrounded);
        rig.Speed.Velocity = new Vector3(0f, 0f, speed);
        rig.Frames(60);
        Assert.Equal(tracks, rig.Lowered().Count > 0);
        Assert.Equal(tracks, rig.Crater.Pressed > 0);
    }

    public static TheoryData<float, float> Headings => new()
    {
        // heading in degrees, the track's width: the wheel's world box across X
        { 0f, TyreWidth },
        { 90f, 2f * TyreRadius },
    };

    [Theory]
    [MemberData(nameof(Headings))]
    public void At_twenty_units_a_second_a_crater_is_as_wide_as_the_wheels_world_box_across_x_and_deep_by_a_third_of_it_times_two(float heading, float width)
    {
        var rig = Build(heading);
        var dir = Vector3.Transform(Vector3.UnitZ, GameMath.Euler(0f, heading, 0f));
        rig.Speed.Velocity = dir * 20f;
        // The first press after moving off, alone.
        int before = rig.Crater.Pressed;
        while (rig.Crater.Pressed == before) rig.Frames(1);
        var craters = rig.Lowered();
        Assert.NotEmpty(craters);
        // The deepest samples are a third of the width times 20 / 10; the speed read a step later may differ a hair.
        Assert.Equal(width / 3f * 2f, craters.Max(c => c.Depth), 2);
        var centre = rig.Deformer.hit.Point;
        foreach (var (x, z, _) in craters)
            Assert.True(Vector2.Distance(new Vector2(x * Spacing, z * Spacing), new Vector2(centre.X, centre.Z)) <= width / 2f + 1e-3f);
        float across = craters.Max(c => c.X) - craters.Min(c => c.X);
        Assert.InRange(across * Spacing, width - 2f * Spacing, width);
        // The track layer is painted where the wheel ran.
        var maps = rig.Data.Alphamaps!;
        Assert.Equal(1f, maps[(int)(centre.Z / 1f), (int)(centre.X / 1f), 1]);
    }

    [Fact]
    public void Presses_come_at_most_once_every_tenth_of_a_second_whether_or_not_one_was_made()
    {
        var rig = Build(0f);
        rig.Speed.Velocity = new Vector3(0f, 0f, 20f);
        rig.Frames(1);
        var presses = new List<int>();
        for (int frame = 0; frame < 70; frame++)
        {
            int before = rig.Crater.Pressed;
            rig.Frames(1);
            if (rig.Crater.Pressed != before) presses.Add(frame);
        }
        // The wait ends in the sixth frame after a press (0.1 s at 60 frames a second); the next press is the frame after.
        Assert.True(presses.Count is 10 or 11, string.Join(",", presses));
        for (int i = 1; i < presses.Count; i++) Assert.Equal(7, presses[i] - presses[i - 1]);
    }

    [Fact]
    public void A_wheel_in_the_air_presses_nothing_not_even_where_it_last_touched()
    {
        var rig = Build(0f);
        rig.Speed.Velocity = new Vector3(0f, 0f, 10f);
        rig.Frames(20);
        int pressed = rig.Crater.Pressed;
        Assert.True(pressed > 0);
        var last = rig.Deformer.hit.Point;
        var stamp = rig.Data.EditStamp;

        // Lifted clear of the ground, still moving.
        var body = rig.Deformer.rigid!;
        body.UseGravity = false;
        body.Transform.Position += new Vector3(0f, 3f, 0f);
        rig.Frames(60);
        Assert.False(rig.Wheel.IsGrounded);
        Assert.Equal(pressed, rig.Crater.Pressed);
        Assert.Equal(stamp, rig.Data.EditStamp);
        Assert.Equal(last, rig.Deformer.hit.Point);
    }
}
