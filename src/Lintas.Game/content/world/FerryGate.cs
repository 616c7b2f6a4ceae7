using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;

namespace Lintas;

/// <summary>
/// The gate of the ferry terminal on the bank the train comes from: a boom across the track that
/// stays down until the driver opens it from the stop button. A train runs up to it at a crawl and
/// is held there (the same buffer a ferry's bow has); once the boom stands fully up the way is free.
/// Children by index: 0 the stop's marker (tagged "PintuKapal"), 1 the post with the boom and its
/// animator ("Tutup" down, "Buka" up), 2 the holding buffer, 3 the approach that slows the train.
/// </summary>
internal static class FerryGate
{
    /// <summary>How far before the shore the gate stands: far enough that a train is at speed again on the deck.</summary>
    public const float SetBack = 150f;
    /// <summary>Seconds the boom takes to swing up.</summary>
    public const float SwingSeconds = 2f;
    /// <summary>The stretch before the gate a train stands in to open it.</summary>
    public const float MarkerLength = 36f;
    const float ApproachLength = 200f;
    const float BoomLength = 7f;

    static readonly Material Boom = new("Ferry gate", new ColorRgba(236, 200, 40));

    /// <summary>Where the gate stands for a train running <paramref name="forward"/>, and the way the train runs there.</summary>
    public static (Vector3 At, Vector3 Heading) Place(WorldLayout world, bool forward)
    {
        var heading = forward ? FerryCrossing.Direction : -FerryCrossing.Direction;
        float shore = forward ? FerryCrossing.WestShoreX : FerryCrossing.EastShoreX;
        float x = shore - heading.X * SetBack;
        return (world.RailPoint(x), heading);
    }

    public static GameObject Build(Scene scene, WorldLayout world, bool forward)
    {
        var (at, heading) = Place(world, forward);
        var gate = scene.Create("Ferry gate");
        gate.Transform.SetPositionAndRotation(at, GameMath.LookRotation(heading));

        // +Z is the way the train runs; the gate line is z = 0.
        var marker = gate.CreateChild("Gate marker");
        WorldKit.TriggerVolume(marker, Tags.PintuKapal, new Vector3(6f, 6f, MarkerLength), new Vector3(0f, 2.5f, 1f - MarkerLength / 2f));

        var boom = BuildBoom(gate);

        var stop = gate.CreateChild("Gate stop");
        var stopBox = WorldKit.TriggerVolume(stop, Tags.BowBuffer, new Vector3(4f, 5f, 2f), new Vector3(0f, 2f, 1f));
        var buffer = stop.AddComponent<BowBuffer>();
        (buffer.ramp, buffer.stop) = (boom, stopBox);

        var approachZone = gate.CreateChild("Gate approach");
        WorldKit.TriggerVolume(approachZone, Tags.BufferApproach, new Vector3(6f, 6f, ApproachLength), new Vector3(0f, 2.5f, -ApproachLength / 2f));
        var approach = approachZone.AddComponent<BufferApproach>();
        (approach.buffer, approach.faceZ) = (buffer, 0f);
        return gate;
    }

    /// <summary>A post beside the track and a boom that lies across it when down, standing up when open.</summary>
    static Animator BuildBoom(GameObject gate)
    {
        var post = gate.CreateChild("Gate post");
        post.Transform.LocalPosition = new Vector3(3.6f, 0f, 0f);
        var body = post.CreateChild("Post");
        body.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        body.Transform.LocalScale = new Vector3(0.4f, 2.2f, 0.4f);
        var br = body.AddComponent<MeshRenderer>();
        br.Mesh = WorldKit.UnitBox;
        br.SharedMaterial = WorldKit.Post;

        var pivot = post.CreateChild("Boom");
        pivot.Transform.LocalPosition = new Vector3(0f, 1.8f, 0f);
        var arm = pivot.CreateChild("Arm");
        arm.Transform.LocalPosition = new Vector3(-BoomLength / 2f, 0f, 0f);
        arm.Transform.LocalScale = new Vector3(BoomLength, 0.25f, 0.25f);
        var ar = arm.AddComponent<MeshRenderer>();
        ar.Mesh = WorldKit.UnitBox;
        ar.SharedMaterial = Boom;

        // Down the boom reaches across the track (-X); up it stands on its post.
        var down = Vector3.Zero;
        var up = new Vector3(0f, 0f, -80f);
        var anim = pivot.AddComponent<Animator>();
        anim.AddState(KapalWalk.CloseState, new AnimationClip("Ferry gate " + KapalWalk.CloseState, loop: false).AddRotation("", (0f, down), (0.1f, down)));
        anim.AddState(KapalWalk.OpenState, new AnimationClip("Ferry gate " + KapalWalk.OpenState, loop: false).AddRotation("", (0f, down), (SwingSeconds, up)));
        return anim;
    }
}
