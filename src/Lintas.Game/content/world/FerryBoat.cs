using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;

namespace Lintas;

/// <summary>
/// The rail ferry of the lake: a hull with a railed deck long enough for the longest train, a
/// bridge house, a ramp at each end, the landing volume where the locomotive stands once the whole
/// train is aboard, and a bow buffer in front of it. It docks on the bank the train comes from and
/// its path runs to the other. In the ferry's frame +Z is the way it sails and y = 0 is the rail top.
/// </summary>
internal static class FerryBoat
{
    /// <summary>Deck length: a 20.6 locomotive and ten 19.9 wagons with their gaps, and room to spare.</summary>
    public const float DeckLength = 260f;
    public const float DeckHalf = DeckLength / 2f;
    /// <summary>Gap between the deck's end and the shore at a landing.</summary>
    public const float DockGap = 1f;
    /// <summary>The landing volume along the deck: a locomotive whose front is in it has the longest train behind it on the deck.</summary>
    public const float LandingFrom = 96f, LandingTo = 127f;
    /// <summary>The bow buffer's face, just behind the front ramp.</summary>
    public const float BufferFace = 127f;
    public const float RampLength = 8f;
    /// <summary>Seconds a ramp takes to swing.</summary>
    public const float RampSeconds = 3f;
    /// <summary>Units per second across the lake.</summary>
    public const float Speed = 9f;
    /// <summary>How far from the landing the ferry is when it closes its rear ramp.</summary>
    const float LeaveDistance = 6f;
    const float Width = 14f, HullDepth = 5f, DeckY = -0.3f;

    static readonly Material HullPaint = new("Ferry hull", new ColorRgba(40, 56, 82));
    static readonly Material Band = new("Ferry band", new ColorRgba(196, 40, 36));
    static readonly Material Deck = new("Ferry deck", new ColorRgba(118, 118, 114));
    static readonly Material House = new("Ferry house", new ColorRgba(236, 234, 226));
    static readonly Material Windows = new("Ferry windows", new ColorRgba(40, 60, 80)) { EmissionColor = new ColorRgba(60, 70, 50) };
    static readonly Material Steel = new("Ferry ramp", new ColorRgba(86, 90, 96));

    static readonly Lazy<Mesh> s_deckTrack = new(() =>
    {
        int steps = (int)(DeckLength / 5f);
        var path = new Vector3[steps + 1];
        for (int k = 0; k <= steps; k++) path[k] = new Vector3(0f, 0f, -DeckHalf + DeckLength * k / steps);
        return WorldKit.Track(path);
    });
    static readonly Lazy<AudioClip> s_engine = new(() => ClipSynth.EngineLoop("ferry engine", 21f));
    static readonly Lazy<AudioClip> s_horn = new(() => ClipSynth.Mix("ferry horn",
        ClipSynth.Tone("ferry horn low", 98f, 2.6f, 0.35f, Waveform.Saw, new Envelope(0.15f, 0.2f, 0.85f, 0.4f)),
        ClipSynth.Tone("ferry horn high", 147f, 2.6f, 0.2f, Waveform.Saw, new Envelope(0.15f, 0.2f, 0.85f, 0.4f))));

    /// <summary>Synthesises the ferry's sounds (megabytes of samples) and its deck track ahead of the build.</summary>
    public static void Warm()
    {
        _ = s_deckTrack.Value;
        _ = s_engine.Value;
        _ = s_horn.Value;
    }

    /// <summary>Where the ferry's centre rests at the landing on the bank a train running <paramref name="forward"/> comes from, and where it sails to.</summary>
    public static (Vector3 Dock, Vector3 Far, Vector3 Heading) Ends(WorldLayout world, bool forward)
    {
        var heading = forward ? FerryCrossing.Direction : -FerryCrossing.Direction;
        float nearShore = forward ? FerryCrossing.WestShoreX : FerryCrossing.EastShoreX;
        float farShore = forward ? FerryCrossing.EastShoreX : FerryCrossing.WestShoreX;
        float railTop = world.RailY(FerryCrossing.CentreX);
        var near = new Vector3(nearShore, railTop, WorldLayout.RailZ(nearShore));
        var far = new Vector3(farShore, railTop, WorldLayout.RailZ(farShore));
        float inset = DeckHalf + DockGap;
        return (near + heading * inset, far - heading * inset, heading);
    }

    public static GameObject Build(Scene scene, WorldLayout world, bool forward)
    {
        var (dock, far, heading) = Ends(world, forward);
        var ferry = scene.Create("Ferry");
        ferry.Transform.SetPositionAndRotation(dock, GameMath.LookRotation(heading));

        // Child 0: the landing the locomotive's sensor hears; the ferry (its parent) is the stop's payload.
        var landing = ferry.CreateChild("Landing");
        WorldKit.TriggerVolume(landing, Tags.Kapal, new Vector3(6f, 6f, LandingTo - LandingFrom), new Vector3(0f, 2.5f, (LandingFrom + LandingTo) / 2f));

        BuildHull(ferry);
        var rear = Ramp(ferry, "Rear ramp", -1f);
        var front = Ramp(ferry, "Front ramp", 1f);

        var buffer = ferry.CreateChild("Bow buffer");
        var stop = WorldKit.TriggerVolume(buffer, Tags.BowBuffer, new Vector3(4f, 5f, 2f), new Vector3(0f, 2f, BufferFace + 1f));
        var face = Part(buffer, "Buffer beam", new Vector3(0f, 0.9f, BufferFace + 0.5f), new Vector3(3.4f, 1.4f, 1f), WorldKit.Blocker);
        var bow = buffer.AddComponent<BowBuffer>();
        (bow.ramp, bow.stop, bow.beam) = (front, stop, face);

        // The whole deck up to the buffer: a train run aboard at speed is braked to a crawl at the buffer.
        var approachZone = ferry.CreateChild("Buffer approach");
        WorldKit.TriggerVolume(approachZone, Tags.BufferApproach, new Vector3(6f, 6f, BufferFace + DeckHalf), new Vector3(0f, 2.5f, (BufferFace - DeckHalf) / 2f));
        var approach = approachZone.AddComponent<BufferApproach>();
        (approach.buffer, approach.faceZ) = (bow, BufferFace);

        var engine = ferry.CreateChild("Engine");
        engine.Transform.LocalPosition = new Vector3(4.8f, 0f, -20f);
        var sound = engine.AddComponent<AudioSource>();
        sound.Clip = s_engine.Value;
        sound.Loop = true;
        sound.Volume = 0.7f;
        sound.Spatial = true;
        sound.MinDistance = 10f;
        sound.MaxDistance = 600f;

        var walk = ferry.AddComponent<KapalWalk>();
        (walk.audioSource, walk.hornClip, walk.animPintuBelakang, walk.animPintuDepan) = (sound, s_horn.Value, rear, front);

        // The path lies outside the ferry, which would otherwise carry its own waypoints along.
        var path = scene.Create("Ferry path");
        var points = new[] { dock + heading * LeaveDistance, (dock + far) / 2f, far };
        for (int i = 0; i < points.Length; i++) scene.Create("Waypoint " + i, path.Transform).Transform.Position = points[i];
        var mover = ferry.AddComponent<WaypointMover>();
        mover.waypointsHolder = path;
        mover.speed = Speed;
        mover.turnSpeed = 1f;
        mover.Enabled = false;
        var route = ferry.AddComponent<FerryRoute>();
        (route.mover, route.walk) = (mover, walk);
        (route.closeAt, route.hornAt, route.openAt) = (0, 1, points.Length - 1);
        return ferry;
    }

    static void BuildHull(GameObject ferry)
    {
        var hull = ferry.CreateChild("Hull");
        Part(hull, "Hull body", new Vector3(0f, DeckY - HullDepth / 2f, 0f), new Vector3(Width, HullDepth, DeckLength + 2f), HullPaint);
        Part(hull, "Hull band", new Vector3(0f, DeckY - 0.9f, 0f), new Vector3(Width + 0.1f, 0.6f, DeckLength + 2.1f), Band);
        Part(hull, "Deck", new Vector3(0f, DeckY + 0.02f, 0f), new Vector3(Width - 0.4f, 0.06f, DeckLength), Deck);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            Part(hull, "Bulwark", new Vector3(side * (Width / 2f - 0.15f), DeckY + 0.6f, 0f), new Vector3(0.3f, 1.2f, DeckLength), HullPaint);
        var rails = hull.CreateChild("Deck track");
        var r = rails.AddComponent<MeshRenderer>();
        r.Mesh = s_deckTrack.Value;
        r.SharedMaterial = WorldKit.VertexColoured;

        // The bridge house stands to starboard, clear of the widest train.
        Part(hull, "Bridge house", new Vector3(4.9f, DeckY + 2.5f, 10f), new Vector3(3.6f, 5f, 26f), House);
        Part(hull, "House windows", new Vector3(4.9f, DeckY + 3.6f, 10f), new Vector3(3.66f, 0.9f, 24f), Windows);
        Part(hull, "Wheelhouse", new Vector3(4.9f, DeckY + 6.2f, 16f), new Vector3(4.4f, 2.4f, 9f), House);
        Part(hull, "Wheelhouse windows", new Vector3(4.9f, DeckY + 6.4f, 16f), new Vector3(4.46f, 1f, 9.06f), Windows);
        Part(hull, "Funnel", new Vector3(4.9f, DeckY + 8f, 4f), new Vector3(1.8f, 3.4f, 2.4f), Band);
    }

    /// <summary>
    /// A ramp hinged at the deck's end (<paramref name="end"/> −1 rear, +1 front): lying flat toward
    /// the bank when open ("Buka"), standing up as a wall when closed ("Tutup").
    /// </summary>
    static Animator Ramp(GameObject ferry, string name, float end)
    {
        var hinge = ferry.CreateChild(name);
        hinge.Transform.LocalPosition = new Vector3(0f, DeckY, end * DeckHalf);
        Part(hinge, "Plate", new Vector3(0f, 0.1f, end * RampLength / 2f), new Vector3(5f, 0.3f, RampLength), Steel);
        var open = Vector3.Zero;
        var closed = new Vector3(-90f * end, 0f, 0f);
        var anim = hinge.AddComponent<Animator>();
        // A ferry comes in with its bow closed and its stern open.
        var first = end > 0 ? KapalWalk.CloseState : KapalWalk.OpenState;
        AddSwing(anim, first, first == KapalWalk.OpenState ? (closed, open) : (open, closed));
        var second = end > 0 ? KapalWalk.OpenState : KapalWalk.CloseState;
        AddSwing(anim, second, second == KapalWalk.OpenState ? (closed, open) : (open, closed));
        return anim;
    }

    static void AddSwing(Animator anim, string state, (Vector3 From, Vector3 To) swing)
    {
        var clip = new AnimationClip(anim.GameObject.Name + " " + state, loop: false)
            .AddRotation("", (0f, swing.From), (RampSeconds, swing.To));
        anim.AddState(state, clip);
    }

    static GameObject Part(GameObject parent, string name, Vector3 at, Vector3 size, Material material) =>
        WorldKit.Box(parent, name, at, size, material);
}
