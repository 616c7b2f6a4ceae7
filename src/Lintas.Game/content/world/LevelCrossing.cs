using Lintas.Drive;
using System.Numerics;
using Lintas.Platform;
using Lintas.Rail;

namespace Lintas;

/// <summary>
/// The level crossing where the highway crosses a tile's rail: two barriers whose arms swing down
/// ("KAclose") and up ("KAopen"), a warning bell on the first, red lamps and a road block active
/// while closed, the crossing's own sensor around the road, and the two tagged volumes along the
/// track that close it ahead of a train and open it behind. Children by index: 0 the "KAclose"
/// volume, 1 and 2 the barriers, 3 what is active while closed, 4 the road blocks' driving-side
/// choice, 5 the crossing sensor; the
/// "KAopen" volume is a sibling on the other side.
/// </summary>
internal static class LevelCrossing
{
    /// <summary>Distance along the rail from the road to the close and open volumes.</summary>
    public const float ApproachDistance = 320f;
    /// <summary>
    /// Half length along the rail of the crossing sensor: long enough that the arms are down before a
    /// train at full speed reaches the road, and that its wagon is off the road when the locomotive leaves.
    /// </summary>
    public const float SensorHalfLength = 250f;
    /// <summary>Seconds an arm takes to swing.</summary>
    public const float SwingSeconds = 2f;
    /// <summary>Clear distance from the rail's centre to the nearest edge of a barrier's arm.</summary>
    const float ArmClearance = 6.5f;
    /// <summary>The lamps stand this far off the arm's plane, so the raised arm passes beside them.</summary>
    const float LampSetOff = 0.5f;

    static readonly Material Stripe = new("Barrier", new ColorRgba(236, 236, 230));
    static readonly Material RedLamp = new("Crossing lamp", new ColorRgba(220, 30, 20)) { EmissionColor = new ColorRgba(255, 40, 20) };
    static readonly Material RedGlow = LampGlow.NewMaterial("Crossing lamp glow", new ColorRgba(255, 50, 30));
    /// <summary>Size of a lamp's lens (a cube) and the radius of the glow round it, in metres.</summary>
    public const float LampSize = 0.6f, GlowRadius = 2f;
    /// <summary>A black board behind the two lamps and a white cross of warning above them, seen from both ways along the road.</summary>
    static readonly Lazy<Mesh> LampBoard = new(() =>
    {
        var b = new ShapeBuilder();
        b.Box(new Vector3(-0.9f, -0.45f, -0.12f), new Vector3(0.9f, 0.45f, 0.12f), new ColorRgba(24, 24, 26));
        var white = new ColorRgba(240, 240, 236);
        var red = new ColorRgba(200, 30, 30);
        foreach (float a in (ReadOnlySpan<float>)[0.6f, -0.6f])
        {
            b.Add(MeshKit.Box(new Vector3(2.2f, 0.36f, 0.08f)), Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(0f, 1.5f, 0f), red);
            b.Add(MeshKit.Box(new Vector3(2.0f, 0.24f, 0.1f)), Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(0f, 1.5f, 0f), white);
        }
        b.Box(new Vector3(-0.1f, -0.45f, -0.1f), new Vector3(0.1f, 1.5f, 0.1f), new ColorRgba(150, 150, 150));
        return b.Finish("Crossing lamp board");
    });

    static readonly Lazy<AudioClip> BellClip = new(() => ClipSynth.Bell("crossing bell", 990f, 0.5f));

    /// <summary>Makes the shared lamp board and bell ahead of the main thread's build.</summary>
    public static void Warm()
    {
        _ = LampBoard.Value;
        _ = LampGlow.Mesh.Value;
        _ = BellClip.Value;
    }

    public static GameObject Build(Scene scene, WorldLayout world, int tile)
    {
        float x = WorldLayout.RoadX(tile);
        var at = world.RailPoint(x);
        var crossing = scene.Create("Crossing");
        crossing.Transform.Position = at;
        var road = RoadPlan.Get(world.LowResolution).Crossings.First(c => c.Tile == tile);
        var heading = road.Heading;
        var left = RoadMeshes.Left(heading);
        float half = RoadProfile.Highway.HalfWidth;
        // Each arm stands back from the rail far enough along the road that its whole length clears the track.
        float sin = MathF.Max(0.3f, MathF.Abs(Vector3.Cross(heading, WorldLayout.RailDirection(x)).Y));
        float back = (ArmClearance + (half + 1.2f) * MathF.Sqrt(1f - sin * sin)) / sin;
        float armLength = half + 2f;
        float surface = road.Position.Y - at.Y;

        Volume(scene, crossing, Tags.KAclose, world.RailPoint(x - ApproachDistance) - at);
        // Each arm closes the lanes that come toward the rail on its side of the road.
        var first = Barrier(scene, crossing, "Palang 1", -heading * back + left * (half + 1.2f) + new Vector3(0f, surface, 0f), -left, armLength);
        var second = Barrier(scene, crossing, "Palang 2", heading * back - left * (half + 1.2f) + new Vector3(0f, surface, 0f), left, armLength);
        var bell = first.AddComponent<AudioSource>();
        bell.Clip = BellClip.Value;
        bell.Loop = true;
        bell.Spatial = true;
        bell.MinDistance = 10f;
        bell.MaxDistance = 300f;

        var closed = scene.Create("Closed", crossing.Transform);
        // Two red lamps on each post, lit in turn while the arms are down; dark housings show where they are.
        var flasher = closed.AddComponent<CrossingFlasher>();
        foreach (var post in new[] { first, second })
        {
            var head = scene.Create("Lamp board", post.Transform);
            head.Transform.LocalPosition = new Vector3(0f, 3.4f, -LampSetOff);
            var hr = head.AddComponent<MeshRenderer>();
            hr.Mesh = LampBoard.Value;
            hr.SharedMaterial = WorldKit.VertexColoured;
            for (int k = 0; k < 2; k++)
            {
                var lamp = scene.Create("Lamp", closed.Transform);
                var local = new Vector3(k == 0 ? -0.45f : 0.45f, 3.4f, -LampSetOff);
                lamp.Transform.SetPositionAndRotation(post.Transform.TransformPoint(local), post.Transform.Rotation);
                lamp.Transform.LocalScale = new Vector3(LampSize);
                var r = lamp.AddComponent<MeshRenderer>();
                r.Mesh = WorldKit.UnitBox;
                r.SharedMaterial = RedLamp;
                // A lens a few pixels big from the cab at a hundred metres: its glow is what a driver sees.
                var glow = scene.Create("Glow", lamp.Transform);
                glow.Transform.LocalScale = new Vector3(GlowRadius / LampSize);
                var gr = glow.AddComponent<MeshRenderer>();
                gr.Mesh = LampGlow.Mesh.Value;
                gr.SharedMaterial = RedGlow;
                (k == 0 ? flasher.first : flasher.second).Add(lamp);
            }
        }
        // Road traffic stops at the arms while they are down, on the lanes that lead toward the track
        // only: a car already over the line drives on across and out, never boxed in by the far side's
        // block. Which half of the road those lanes are depends on the driving side, so both sets are
        // built and the driving side picks one, as at the junctions.
        var blocks = scene.Create("Road blocks", crossing.Transform);
        var sides = blocks.AddComponent<Traffic.TrafficLightManager>();
        sides.PerempatanKiri = scene.Create("Road blocks kiri", closed.Transform);
        sides.PerempatanKanan = scene.Create("Road blocks kanan", closed.Transform);
        float lanes = RoadProfile.Highway.LanesHalfWidth;
        foreach (var (set, keepRight) in new[] { (sides.PerempatanKiri, false), (sides.PerempatanKanan, true) })
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Traffic meeting this block travels away from its side of the rail.
                var travel = -side * heading;
                var inSide = RoadMeshes.Left(travel) * (keepRight ? -1f : 1f);
                var block = scene.Create("Road block", set.Transform);
                // Seen by traffic as a red lamp: cars wait at the arms and go on when they rise.
                block.Tag = Tags.LampuMerah;
                block.Transform.SetPositionAndRotation(at + heading * side * (back - 1f) + inSide * (lanes * 0.5f) + new Vector3(0f, surface + 1f, 0f), GameMath.LookRotation(travel));
                var box = block.AddComponent<BoxCollider>();
                box.Size = new Vector3(lanes, 2f, 0.5f);
                box.IsTrigger = true;
            }
        sides.PerempatanKiri.SetActive(false);
        sides.PerempatanKanan.SetActive(false);
        closed.SetActive(false);

        var sensor = scene.Create("Crossing sensor", crossing.Transform);
        // The track may curve within the sensor's length: the box is wide enough to hold it all
        // the way, or a train would leave it sideways and open the arms in front of itself.
        float zMin = float.MaxValue, zMax = float.MinValue, yMin = float.MaxValue, yMax = float.MinValue;
        for (float dx = -SensorHalfLength; dx <= SensorHalfLength; dx += 10f)
        {
            var p = world.RailPoint(x + dx) - at;
            (zMin, zMax) = (MathF.Min(zMin, p.Z), MathF.Max(zMax, p.Z));
            (yMin, yMax) = (MathF.Min(yMin, p.Y), MathF.Max(yMax, p.Y));
        }
        var sensorBox = sensor.AddComponent<BoxCollider>();
        sensorBox.Size = new Vector3(SensorHalfLength * 2f, yMax - yMin + 8f, zMax - zMin + 8f);
        sensorBox.Center = new Vector3(0f, (yMin + yMax) * 0.5f + 3f, (zMin + zMax) * 0.5f);
        sensorBox.IsTrigger = true;
        var palang = sensor.AddComponent<PalangSensor>();
        (palang.Palang1, palang.Palang2, palang.Blocker) = (first, second, closed);

        var open = scene.Create("KAopen");
        open.Transform.Position = world.RailPoint(x + ApproachDistance);
        AddVolume(open, Tags.KAopen);
        return crossing;
    }

    static void Volume(Scene scene, GameObject crossing, string tag, Vector3 local)
    {
        var go = scene.Create(tag, crossing.Transform);
        go.Transform.LocalPosition = local;
        AddVolume(go, tag);
    }

    static void AddVolume(GameObject go, string tag)
    {
        WorldKit.TriggerVolume(go, tag, new Vector3(4f, 10f, 16f), new Vector3(0f, 4f, 0f));
    }

    /// <summary>A post beside the road and an arm that lies across it toward <paramref name="reach"/> when down.</summary>
    static GameObject Barrier(Scene scene, GameObject crossing, string name, Vector3 local, Vector3 reach, float armLength)
    {
        var post = scene.Create(name, crossing.Transform);
        post.Transform.LocalPosition = local;
        // A turn about the vertical that takes the post's +X (the arm's reach) onto reach.
        post.Transform.LocalRotation = GameMath.LookRotation(new Vector3(-reach.Z, 0f, reach.X));
        var body = scene.Create("Post", post.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        body.Transform.LocalScale = new Vector3(0.35f, 2.8f, 0.35f);
        var br = body.AddComponent<MeshRenderer>();
        br.Mesh = WorldKit.UnitBox;
        br.SharedMaterial = WorldKit.Post;

        var pivot = scene.Create("Arm", post.Transform);
        pivot.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        var arm = scene.Create("Boom", pivot.Transform);
        arm.Transform.LocalPosition = new Vector3(armLength * 0.5f, 0f, 0f);
        arm.Transform.LocalScale = new Vector3(armLength, 0.22f, 0.22f);
        var ar = arm.AddComponent<MeshRenderer>();
        ar.Mesh = WorldKit.UnitBox;
        ar.SharedMaterial = Stripe;

        var animator = post.AddComponent<Animator>();
        var up = new Vector3(0f, 0f, 80f);
        animator.AddState(Crossing.OpenState, new AnimationClip("Barrier up", loop: false).AddRotation("Arm", (0f, Vector3.Zero), (SwingSeconds, up)));
        animator.AddState(Crossing.CloseState, new AnimationClip("Barrier down", loop: false).AddRotation("Arm", (0f, up), (SwingSeconds, Vector3.Zero)));
        // A tile streams in with its arms already up, not swinging up in front of the player.
        animator.Play(Crossing.OpenState, 0, 1f);
        return post;
    }
}
