using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// A waiting passenger: a simple person of separate parts (body, head, arms, legs) whose limbs
/// swing by an animator with the states "idle", "walk", "sit" and "run", a passenger's waypoint
/// mover that stays off until boarding, the figure's animation and path events, and a short sound.
/// The origin is at the feet; the figure faces +Z.
/// </summary>
internal static class PassengerFigure
{
    public const string HipsPath = "Hips";
    public const string LegLeft = "Hips/LegL", LegRight = "Hips/LegR", ArmLeft = "Hips/ArmL", ArmRight = "Hips/ArmR";
    public const float HipHeight = 0.92f, SeatedHipHeight = 0.5f;
    /// <summary>Walking pace along a path, units per second: a brisk walk, as the train waits.</summary>
    public const float WalkSpeed = 2f;

    const float LegLength = 0.9f, ArmLength = 0.62f;
    static readonly Mesh Leg = Hanging(new Vector3(0.16f, LegLength, 0.18f));
    static readonly Mesh Arm = Hanging(new Vector3(0.11f, ArmLength, 0.12f));
    static readonly Mesh Torso = MeshKit.Box(new Vector3(0.44f, 0.62f, 0.26f));
    static readonly Mesh Head = MeshKit.Sphere(0.14f, 10, 7);

    // Shirts in strong colours and dark trousers, so figures stand out against the grey platform.
    static readonly Material[] Shirts =
    [
        new("Shirt red", new ColorRgba(212, 38, 38)),
        new("Shirt blue", new ColorRgba(28, 88, 204)),
        new("Shirt green", new ColorRgba(28, 150, 70)),
        new("Shirt orange", new ColorRgba(242, 130, 18)),
        new("Shirt purple", new ColorRgba(132, 48, 164)),
        new("Shirt yellow", new ColorRgba(236, 200, 28)),
    ];
    static readonly Material[] Trousers = [new("Trousers navy", new ColorRgba(34, 36, 62)), new("Trousers brown", new ColorRgba(66, 46, 32))];
    static readonly Material[] Skins = [new("Skin light", new ColorRgba(214, 166, 124)), new("Skin dark", new ColorRgba(140, 94, 62))];

    static readonly Lazy<AudioClip> Step = new(() => ClipSynth.Tone("boarding step", 520f, 0.18f, 0.35f, Waveform.Triangle, new Envelope(0.005f, 0.06f, 0.3f, 0.08f)));

    // Read-only once made, so every figure shares them.
    static readonly AnimationClip IdleClip = Clip(PenumpangMover.IdleState, true,
        [0f, 1f, 2f], [HipHeight, HipHeight - 0.01f, HipHeight], [0f, 0f, 0f], [0f, 0f, 0f], [3f, -3f, 3f], [-3f, 3f, -3f]);
    static readonly AnimationClip WalkClip = Clip(PenumpangMover.WalkState, true,
        [0f, 0.2f, 0.4f, 0.6f, 0.8f], [HipHeight, HipHeight + 0.03f, HipHeight, HipHeight + 0.03f, HipHeight],
        [0f, 25f, 0f, -25f, 0f], [0f, -25f, 0f, 25f, 0f], [0f, -20f, 0f, 20f, 0f], [0f, 20f, 0f, -20f, 0f]);
    static readonly AnimationClip RunClip = Clip(PenumpangMover.RunState, false,
        [0f, 0.125f, 0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 0.875f, 1f],
        [HipHeight - 0.04f, HipHeight + 0.02f, HipHeight - 0.04f, HipHeight + 0.02f, HipHeight - 0.04f, HipHeight + 0.02f, HipHeight - 0.04f, HipHeight + 0.02f, HipHeight],
        [0f, 45f, 0f, -45f, 0f, 45f, 0f, -45f, 0f], [0f, -45f, 0f, 45f, 0f, -45f, 0f, 45f, 0f],
        [0f, -40f, 0f, 40f, 0f, -40f, 0f, 40f, 0f], [0f, 40f, 0f, -40f, 0f, 40f, 0f, -40f, 0f]);
    // Seated: hips down onto the seat, both legs forward, hands on the knees; held at the end.
    static readonly AnimationClip SitClip = Clip(PenumpangMover.SitState, false,
        [0f, 0.6f], [HipHeight, SeatedHipHeight], [0f, -90f], [0f, -90f], [0f, -35f], [0f, -35f]);

    /// <summary>
    /// Creates a figure standing at a world pose under <paramref name="parent"/>, in one of the
    /// looks (any number; it wraps), walking to seat <paramref name="seat"/> once boarding starts.
    /// </summary>
    public static GameObject Create(Scene scene, Transform parent, string name, Vector3 position, Quaternion rotation, int look, int seat)
    {
        var go = scene.Create(name, parent);
        // Inactive while it is put together, so nothing wakes half built.
        go.SetActive(false);
        go.Transform.SetPositionAndRotation(position, rotation);

        var shirt = Shirts[look % Shirts.Length];
        var trousers = Trousers[look / Shirts.Length % Trousers.Length];
        var skin = Skins[look % Skins.Length];
        var hips = Part(go, "Hips", null, null, new Vector3(0f, HipHeight, 0f));
        Part(hips, "Body", Torso, shirt, new Vector3(0f, 0.31f, 0f));
        Part(hips, "Head", Head, skin, new Vector3(0f, 0.8f, 0f));
        Part(hips, "ArmL", Arm, shirt, new Vector3(-0.28f, 0.58f, 0f));
        Part(hips, "ArmR", Arm, shirt, new Vector3(0.28f, 0.58f, 0f));
        Part(hips, "LegL", Leg, trousers, new Vector3(-0.1f, 0f, 0f));
        Part(hips, "LegR", Leg, trousers, new Vector3(0.1f, 0f, 0f));

        var anim = go.AddComponent<Animator>();
        anim.AddState(PenumpangMover.IdleState, IdleClip);
        anim.AddState(PenumpangMover.WalkState, WalkClip);
        anim.AddState(PenumpangMover.SitState, SitClip);
        anim.AddState(PenumpangMover.RunState, RunClip).ExitTo = PenumpangMover.IdleState;
        // People waiting together do not sway in step.
        anim.Speed = 0.9f + 0.05f * (look % 5);

        var source = go.AddComponent<AudioSource>();
        source.Clip = Step.Value;
        source.Spatial = true;
        source.MinDistance = 3f;
        source.MaxDistance = 60f;

        var mover = go.AddComponent<WaypointMover>();
        mover.penumpang = true;
        mover.tempatDuduk = seat;
        mover.speed = WalkSpeed;
        // Boarding switches it on.
        mover.Enabled = false;

        var figure = go.AddComponent<PenumpangMover>();
        figure.waypointMover = mover;
        figure.sound = Step.Value;
        go.AddComponent<PenumpangEvents>();
        go.SetActive(true);
        return go;
    }

    static GameObject Part(GameObject parent, string name, Mesh? mesh, Material? material, Vector3 at)
    {
        var go = parent.CreateChild(name);
        go.Transform.LocalPosition = at;
        if (mesh is not null)
        {
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
        }
        return go;
    }

    /// <summary>A limb box hanging below its joint, so turning the part swings it from the joint.</summary>
    static Mesh Hanging(Vector3 size) =>
        MeshKit.Merge([new MeshPart(MeshKit.Box(size), Matrix4x4.CreateTranslation(0f, -size.Y * 0.5f, 0f))], "Limb");

    /// <summary>A clip keying every animated part, so switching states never leaves a part where the last one put it.</summary>
    static AnimationClip Clip(string name, bool loop, float[] times, float[] hips, float[] legL, float[] legR, float[] armL, float[] armR)
    {
        var clip = new AnimationClip(name, loop);
        clip.AddPosition(HipsPath, Keys(times, hips, static h => new Vector3(0f, h, 0f)));
        clip.AddRotation(LegLeft, Keys(times, legL, static a => new Vector3(a, 0f, 0f)));
        clip.AddRotation(LegRight, Keys(times, legR, static a => new Vector3(a, 0f, 0f)));
        clip.AddRotation(ArmLeft, Keys(times, armL, static a => new Vector3(a, 0f, 0f)));
        clip.AddRotation(ArmRight, Keys(times, armR, static a => new Vector3(a, 0f, 0f)));
        return clip;
    }

    static (float, Vector3)[] Keys(float[] times, float[] values, Func<float, Vector3> key)
    {
        var keys = new (float, Vector3)[times.Length];
        for (int i = 0; i < times.Length; i++) keys[i] = (times[i], key(values[i]));
        return keys;
    }
}
