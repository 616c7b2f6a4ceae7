/*
 * Builds the roadside's walkers, cyclists, cows, goats and chickens out of shared meshes and keyed
 * animation clips. Static initialisers make the meshes and clips once, top to bottom, so a field
 * that reads another must stand below it. Each public builder then takes the same path: Begin
 * creates an inactive object, Part hangs the meshes on it, an Animator receives the clips by state
 * name, the behaviour that drives the figure is added and configured, and SetActive(true) comes
 * last. Clips find the parts by path, such as "Hips/LegL", so a part's name and parent must agree
 * with the clip tracks.
 */
using Lintas.Drive;
using System.Numerics;
using Lintas.Ambient;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// The roadside's people and animals, built from a few parts like the passenger figures: a
/// pedestrian, a cyclist on a bicycle, a cow, a goat and a chicken. Each part that moves is one
/// vertex-coloured mesh under one shared material, so a figure is a handful of draws of meshes
/// every figure of its kind shares; the animator swings the parts between key frames. The origin
/// is at the feet (or hooves, or wheels); every figure faces +Z.
/// </summary>
internal static class AmbientFigures
{
    /// <summary>
    /// A single instance is used for all parts, so changing its colour at run time would tint all
    /// the figures at once.
    /// </summary>
    static readonly Material Coloured = new("Ambient figure", ColorRgba.White);

    // ---- people ------------------------------------------------------------------------------

    const float HipHeight = 0.92f, SeatedHip = 0.48f;
    /// <summary>
    /// The length of this array sets the number of arm meshes and, multiplied by the skins, of body
    /// meshes: one more colour here adds one arm and three bodies.
    /// </summary>
    static readonly ColorRgba[] Shirts = [new(212, 38, 38), new(28, 88, 204), new(28, 150, 70), new(242, 130, 18), new(132, 48, 164), new(236, 200, 28), new(235, 235, 228)];
    static readonly ColorRgba[] Trousers = [new(34, 36, 62), new(66, 46, 32), new(90, 90, 96)];
    static readonly ColorRgba[] Skins = [new(214, 166, 124), new(140, 94, 62), new(184, 130, 90)];

    /// <summary>
    /// There is one body for each pair of shirt and skin, 7 x 3 = 21. The shirt runs fastest: k =
    /// 16 takes shirt 16 % 7 = 2 and skin 16 / 7 % 3 = 2. The mesh's origin is at the hips, with
    /// the torso box reaching from 0 to 0.62 above it.
    /// </summary>
    static readonly Mesh[] Bodies = MakeLooks(Shirts.Length * Skins.Length, k =>
        MeshKit.Merge([
            new MeshPart(MeshKit.Box(new Vector3(0.44f, 0.62f, 0.26f)), Matrix4x4.CreateTranslation(0f, 0.31f, 0f), Shirts[k % Shirts.Length]),
            new MeshPart(MeshKit.Sphere(0.14f, 8, 6), Matrix4x4.CreateTranslation(0f, 0.8f, 0f), Skins[k / Shirts.Length % Skins.Length]),
        ], "Walker body"));
    /// <summary>
    /// One arm mesh serves both sides, and likewise one leg mesh; the left and right parts differ
    /// only in where they are attached.
    /// </summary>
    static readonly Mesh[] Arms = MakeLooks(Shirts.Length, k => Hanging(new Vector3(0.11f, 0.62f, 0.12f), Shirts[k]));
    static readonly Mesh[] Legs = MakeLooks(Trousers.Length, k => Hanging(new Vector3(0.16f, 0.9f, 0.18f), Trousers[k]));

    /// <summary>
    /// The last key of each track repeats the first, so the loop closes without a jump. The legs
    /// are keyed at zero although they don't move, which gives this state a definite pose for them
    /// after a stride or a sit.
    /// </summary>
    static readonly AnimationClip PersonIdle = Person(AnimStates.Idle, true, [0f, 1.2f, 2.4f],
        [HipHeight, HipHeight - 0.012f, HipHeight], [0f, 0f, 0f], [0f, 0f, 0f], [3f, -3f, 3f], [-3f, 3f, -3f]);
    /// <summary>
    /// Opposite limbs move together: at time 0 the left leg is at 24 and the right at -24, while
    /// the left arm is at -20 and the right at 20. The hips rise 0.03 at 0.25 and 0.75, when the
    /// legs pass the vertical, so one loop holds two steps.
    /// </summary>
    static readonly AnimationClip PersonWalk = Person(AnimStates.Walk, true, [0f, 0.25f, 0.5f, 0.75f, 1f],
        [HipHeight, HipHeight + 0.03f, HipHeight, HipHeight + 0.03f, HipHeight],
        [24f, 0f, -24f, 0f, 24f], [-24f, 0f, 24f, 0f, -24f], [-20f, 0f, 20f, 0f, -20f], [20f, 0f, -20f, 0f, 20f]);
    /// <summary>
    /// Same phases as the walk, with wider swings and a loop of 0.6 seconds instead of 1. The hips
    /// also sink 0.04 below standing height at full stride, since spread legs reach less far down.
    /// </summary>
    static readonly AnimationClip PersonRun = Person(AnimStates.Run, true, [0f, 0.15f, 0.3f, 0.45f, 0.6f],
        [HipHeight - 0.04f, HipHeight + 0.03f, HipHeight - 0.04f, HipHeight + 0.03f, HipHeight - 0.04f],
        [45f, 0f, -45f, 0f, 45f], [-45f, 0f, 45f, 0f, -45f], [-50f, 0f, 50f, 0f, -50f], [50f, 0f, -50f, 0f, 50f]);
    // Sits down, stays a while, gets up: the controller then returns to idle by itself.
    static readonly AnimationClip PersonSit = Person(AnimStates.Sit, false, [0f, 0.6f, 5.4f, 6f],
        [HipHeight, SeatedHip, SeatedHip, HipHeight], [0f, -90f, -90f, 0f], [0f, -90f, -90f, 0f], [0f, -35f, -35f, 0f], [0f, -35f, -35f, 0f]);

    /// <summary>
    /// Base speed; Pedestrian scales it by 0.85 to 1.09 according to the look, giving about 1.1 to
    /// 1.42.
    /// </summary>
    public const float WalkSpeed = 1.3f;
    /// <summary>
    /// Synthesised on the first GiveVoice call and then shared by all walkers with a voice; if none
    /// gets one, the clip is never made.
    /// </summary>
    static readonly Lazy<AudioClip> Cough = new(() => ClipSynth.Noise("walker cough", 0.22f, 0.25f, 1800f, new Envelope(0.01f, 0.08f, 0.3f, 0.1f), 21));

    /// <summary>A pedestrian at a world pose, in one of the looks (any number; it wraps), following <paramref name="path"/> when given.</summary>
    public static CharacterWalk Pedestrian(Scene scene, Transform parent, Vector3 position, Quaternion rotation, int look, GameObject? path)
    {
        // The object stays inactive until the end of this method, so CharacterWalk has its mover
        // assigned before it can wake.
        var go = Begin(scene, parent, "Pedestrian", position, rotation);
        // The sleeves match the torso because the body count, 21, is a multiple of the 7 shirts.
        // With look = 24 the body index is 3, whose shirt is 3, and 24 % 7 is 3 too. Changing how
        // Bodies is indexed would break this match.
        int shirt = look % Shirts.Length;
        var hips = Part(go, "Hips", Bodies[look % Bodies.Length], new Vector3(0f, HipHeight, 0f));
        Part(hips, "ArmL", Arms[shirt], new Vector3(-0.28f, 0.58f, 0f));
        Part(hips, "ArmR", Arms[shirt], new Vector3(0.28f, 0.58f, 0f));
        // Dividing by 3 first changes the trousers only every third look, so they don't run in
        // step with the shirt: looks 0 to 2 wear the first pair, 3 to 5 the second, 6 to 8 the
        // third, and 9 starts over.
        Part(hips, "LegL", Legs[look / 3 % Legs.Length], new Vector3(-0.1f, 0f, 0f));
        Part(hips, "LegR", Legs[look / 3 % Legs.Length], new Vector3(0.1f, 0f, 0f));
        var anim = go.AddComponent<Animator>();
        anim.AddState(AnimStates.Idle, PersonIdle);
        anim.AddState(AnimStates.Walk, PersonWalk);
        anim.AddState(AnimStates.Run, PersonRun);
        anim.AddState(AnimStates.Sit, PersonSit).ExitTo = AnimStates.Idle;
        // Playback runs from 0.9 to 1.1 in six steps, while the walking speed below has five, so a
        // pair of the two comes round again only after 30 looks. Neighbours with consecutive looks
        // therefore don't move in unison.
        anim.Speed = 0.9f + 0.04f * (look % 6);
        // People standing about have no mover at all: nothing to step each frame.
        var mover = path is null ? null : Mover(go, path, WalkSpeed * (0.85f + 0.06f * (look % 5)));
        var walk = go.AddComponent<CharacterWalk>();
        // Null for a figure without a path; it then stands where it was placed.
        walk.waypointMover = mover;
        // Only a walker with a path gets the volume that traffic reacts to; someone standing about
        // does not hold up cars.
        if (mover is not null) RoadUser(go, new Vector3(0.7f, 1.9f, 0.7f));
        go.SetActive(true);
        return walk;
    }

    /// <summary>Gives a pedestrian a voice of its own (a spatial source and its sound), for the few that make one.</summary>
    public static void GiveVoice(CharacterWalk walk)
    {
        // Each call adds another AudioSource, so call this once per walker. It works on a
        // finished, already active figure, which is why the source and sound are handed to
        // CharacterWalk afterwards instead of in Pedestrian.
        var source = walk.GameObject.AddComponent<AudioSource>();
        source.Spatial = true;
        source.MinDistance = 2f;
        source.MaxDistance = 30f;
        walk.source = source;
        walk.sound = Cough.Value;
    }

    // ---- cyclists ----------------------------------------------------------------------------

    static readonly Mesh Wheel = MeshKit.Merge([new MeshPart(MeshKit.Cylinder(0.34f, 0.05f, 10), Matrix4x4.CreateRotationZ(MathF.PI / 2f), new ColorRgba(30, 30, 32))], "Bicycle wheel");
    /// <summary>
    /// The parts are placed in the cyclist's own space, with the ground at y = 0. The wheels are
    /// left out because they turn on their own; what is merged here stays rigid.
    /// </summary>
    static readonly Mesh Frame = MeshKit.Merge([
        new MeshPart(MeshKit.Box(new Vector3(0.05f, 0.05f, 1.0f)), Matrix4x4.CreateTranslation(0f, 0.55f, 0f), new ColorRgba(200, 40, 40)),
        new MeshPart(MeshKit.Box(new Vector3(0.05f, 0.5f, 0.05f)), Matrix4x4.CreateTranslation(0f, 0.62f, -0.2f), new ColorRgba(200, 40, 40)),
        new MeshPart(MeshKit.Box(new Vector3(0.05f, 0.55f, 0.05f)), Matrix4x4.CreateTranslation(0f, 0.62f, 0.45f), new ColorRgba(200, 40, 40)),
        new MeshPart(MeshKit.Box(new Vector3(0.5f, 0.04f, 0.04f)), Matrix4x4.CreateTranslation(0f, 0.92f, 0.45f), new ColorRgba(40, 40, 44)),
        new MeshPart(MeshKit.Box(new Vector3(0.16f, 0.05f, 0.24f)), Matrix4x4.CreateTranslation(0f, 0.9f, -0.22f), new ColorRgba(40, 40, 44)),
    ], "Bicycle frame");
    /// <summary>
    /// Height of the rider's hips, used both when the figure is built and in all three cycle clips.
    /// The saddle's height, 0.9, is a separate number in the frame mesh, so raising one means
    /// raising the other.
    /// </summary>
    const float SaddleHip = 0.95f;

    /// <summary>
    /// The second argument is the length of one pedal stroke in seconds; legs and wheels are both
    /// timed from it, so a shorter period speeds them up together.
    /// </summary>
    static readonly AnimationClip CyclePedal = Cycle(AnimStates.Pedal, 0.9f);
    static readonly AnimationClip CycleRun = Cycle(AnimStates.Run, 0.5f);
    /// <summary>
    /// Holds legs and wheels at fixed angles by giving both keys of each track the same value, so a
    /// stopped bicycle shows neither pedalling nor rolling.
    /// </summary>
    static readonly AnimationClip CycleIdle = new AnimationClip(AnimStates.Idle, true)
        .AddPosition("Hips", (0f, new Vector3(0f, SaddleHip, -0.2f)), (2f, new Vector3(0f, SaddleHip - 0.01f, -0.2f)))
        .AddRotation("Hips/LegL", (0f, new Vector3(-50f, 0f, 0f)), (2f, new Vector3(-50f, 0f, 0f)))
        .AddRotation("Hips/LegR", (0f, new Vector3(-10f, 0f, -12f)), (2f, new Vector3(-10f, 0f, -12f)))
        .AddRotation("WheelF", (0f, Vector3.Zero), (2f, Vector3.Zero))
        .AddRotation("WheelB", (0f, Vector3.Zero), (2f, Vector3.Zero));

    /// <summary>
    /// Base speed; Cyclist scales it by 0.9 to 1.05 according to the look, giving 4.05 to about
    /// 4.73.
    /// </summary>
    public const float CycleSpeed = 4.5f;

    /// <summary>A cyclist on a bicycle at a world pose, riding <paramref name="path"/>.</summary>
    public static BicycleRun Cyclist(Scene scene, Transform parent, Vector3 position, Quaternion rotation, int look, GameObject? path)
    {
        var go = Begin(scene, parent, "Cyclist", position, rotation);
        var bike = go.CreateChild("Bicycle");
        var frame = bike.AddComponent<MeshRenderer>();
        frame.Mesh = Frame;
        frame.SharedMaterial = Coloured;
        // The axle sits at 0.34, the same figure the wheel's cylinder is built with, so the tyre
        // just touches the ground. Change both together.
        Part(go, "WheelF", Wheel, new Vector3(0f, 0.34f, 0.5f));
        Part(go, "WheelB", Wheel, new Vector3(0f, 0.34f, -0.5f));
        int shirt = look % Shirts.Length;
        var hips = Part(go, "Hips", Bodies[look % Bodies.Length], new Vector3(0f, SaddleHip, -0.2f));
        // Leans the rider forward. The cycle clips have a position track for the hips but no
        // rotation track, so this lean is set here and not in the clips.
        hips.Transform.LocalRotation = GameMath.Euler(15f, 0f, 0f);
        var armL = Part(hips, "ArmL", Arms[shirt], new Vector3(-0.24f, 0.58f, 0f));
        var armR = Part(hips, "ArmR", Arms[shirt], new Vector3(0.24f, 0.58f, 0f));
        // Stretches both arms forward to the handlebar. No cycle clip has a track for the arms, so
        // they keep this pose in all three states.
        armL.Transform.LocalRotation = armR.Transform.LocalRotation = GameMath.Euler(-60f, 0f, 0f);
        Part(hips, "LegL", Legs[look / 3 % Legs.Length], new Vector3(-0.1f, 0f, 0f));
        Part(hips, "LegR", Legs[look / 3 % Legs.Length], new Vector3(0.1f, 0f, 0f));
        var anim = go.AddComponent<Animator>();
        anim.AddState(AnimStates.Pedal, CyclePedal);
        anim.AddState(AnimStates.Idle, CycleIdle);
        anim.AddState(AnimStates.Run, CycleRun);
        // Unlike a pedestrian, a cyclist gets a mover in any case; with a null path the mover
        // simply has no waypoints holder.
        var mover = Mover(go, path, CycleSpeed * (0.9f + 0.05f * (look % 4)));
        var bikeRun = go.AddComponent<BicycleRun>();
        bikeRun.waypointMover = mover;
        // The box is 1.8 long to cover the bicycle: each wheel reaches 0.5 + 0.34 = 0.84 from the
        // middle, 1.68 from end to end.
        RoadUser(go, new Vector3(0.7f, 1.9f, 1.8f));
        go.SetActive(true);
        return bikeRun;
    }

    /// <summary>
    /// Makes a looping ride clip in which the legs swing between -70 and -20 degrees half a period
    /// apart, so one thigh is up while the other is down. The hips are keyed at a constant place,
    /// which undoes the small sink of the idle clip.
    /// </summary>
    static AnimationClip Cycle(string name, float period)
    {
        var clip = new AnimationClip(name, true);
        clip.AddPosition("Hips", (0f, new Vector3(0f, SaddleHip, -0.2f)), (period, new Vector3(0f, SaddleHip, -0.2f)));
        clip.AddRotation("Hips/LegL", (0f, new Vector3(-70f, 0f, 0f)), (period * 0.5f, new Vector3(-20f, 0f, 0f)), (period, new Vector3(-70f, 0f, 0f)));
        clip.AddRotation("Hips/LegR", (0f, new Vector3(-20f, 0f, 0f)), (period * 0.5f, new Vector3(-70f, 0f, 0f)), (period, new Vector3(-20f, 0f, 0f)));
        // One turn of the wheels a pedal stroke, keyed in thirds so each key is less than half a turn from the last.
        var wheelKeys = new (float, Vector3)[4];
        // Four keys make three steps of 120 degrees. With a period of 0.9 they fall at 0, 0.3, 0.6
        // and 0.9 seconds with angles 0, 120, 240 and 360; the last is the same pose as the first,
        // so the loop doesn't show.
        for (int i = 0; i < 4; i++) wheelKeys[i] = (period * i / 3f, new Vector3(120f * i, 0f, 0f));
        clip.AddRotation("WheelF", wheelKeys);
        clip.AddRotation("WheelB", wheelKeys);
        return clip;
    }

    // ---- cows and goats ----------------------------------------------------------------------

    sealed record Beast(Mesh Body, Mesh Head, Mesh Leg, float Hip, float Length, float Width, float LegLength, float Neck);

    /// <summary>
    /// Derives a four-legged animal from its body box, head size and leg length, so the cow and the
    /// goat share one set of proportions. Each mesh has its origin where the part should pivot: the
    /// body at its centre, the head near its back end, the leg at its top.
    /// </summary>
    static Beast MakeBeast(string name, Vector3 body, float head, float legLength, ColorRgba coat, ColorRgba patch, ColorRgba hoof)
    {
        // The patch is 2 percent wider than the body so that it shows on the flanks instead of
        // lying in the same plane as the coat. Its top stays at 0.45 of the body's height, just
        // under the back at 0.5.
        var bodyMesh = MeshKit.Merge([
            new MeshPart(MeshKit.Box(body), Matrix4x4.Identity, coat),
            new MeshPart(MeshKit.Box(new Vector3(body.X * 1.02f, body.Y * 0.5f, body.Z * 0.35f)), Matrix4x4.CreateTranslation(0f, body.Y * 0.2f, -body.Z * 0.15f), patch),
            new MeshPart(MeshKit.Box(new Vector3(0.06f, body.Y * 0.8f, 0.06f)), Matrix4x4.CreateTranslation(0f, -body.Y * 0.1f, -body.Z * 0.52f), coat),
        ], name + " body");
        // The skull reaches from 0.1 of the head size behind the origin to 1.2 in front of it, so
        // a rotation of the part nods it from the neck.
        var headMesh = MeshKit.Merge([
            new MeshPart(MeshKit.Box(new Vector3(head * 0.8f, head * 0.8f, head * 1.3f)), Matrix4x4.CreateTranslation(0f, 0f, head * 0.55f), coat),
            new MeshPart(MeshKit.Box(new Vector3(head * 1.1f, head * 0.12f, head * 0.12f)), Matrix4x4.CreateTranslation(0f, head * 0.45f, head * 0.1f), hoof),
        ], name + " head");
        // The hoof is a little wider than the leg, to show around it, and spans 0.88 to 1.0 of the
        // leg's length, so both end level on the ground.
        var legMesh = MeshKit.Merge([
            new MeshPart(MeshKit.Box(new Vector3(body.X * 0.18f, legLength, body.X * 0.18f)), Matrix4x4.CreateTranslation(0f, -legLength * 0.5f, 0f), coat),
            new MeshPart(MeshKit.Box(new Vector3(body.X * 0.2f, legLength * 0.12f, body.X * 0.2f)), Matrix4x4.CreateTranslation(0f, -legLength * 0.94f, 0f), hoof),
        ], name + " leg");
        // The body's centre stands at the leg length plus 0.45 of the body's height, not 0.5,
        // which sinks the tops of the legs slightly into the belly and leaves no gap. For the cow
        // that is 0.75 + 0.3375 = 1.0875.
        return new Beast(bodyMesh, headMesh, legMesh, legLength + body.Y * 0.45f, body.Z, body.X, legLength, body.Y * 0.35f);
    }

    static readonly Beast CowKind = MakeBeast("Cow", new Vector3(0.7f, 0.75f, 1.7f), 0.42f, 0.75f, new ColorRgba(236, 232, 224), new ColorRgba(40, 36, 34), new ColorRgba(52, 44, 38));
    static readonly Beast GoatKind = MakeBeast("Goat", new Vector3(0.32f, 0.36f, 0.78f), 0.24f, 0.45f, new ColorRgba(150, 112, 76), new ColorRgba(96, 70, 48), new ColorRgba(40, 34, 30));
    /// <summary>
    /// Each kind needs clips of its own because the body track holds absolute heights taken from
    /// that kind's Hip. These fields must stay below CowKind and GoatKind, which they read while
    /// the type initialises.
    /// </summary>
    static readonly AnimationClip[] CowClips = BeastClips(CowKind);
    static readonly AnimationClip[] GoatClips = BeastClips(GoatKind);

    public const float CowSpeed = 0.9f;

    /// <summary>A cow: walking with <see cref="SapiWalk"/> along <paramref name="path"/> when given, else grazing with a <see cref="CattleController"/>.</summary>
    public static GameObject Cow(Scene scene, Transform parent, Vector3 position, Quaternion rotation, GameObject? path)
    {
        // Quadruped returns the cow still inactive; the path then decides which behaviour is
        // added, and only after that is it switched on.
        var go = Quadruped(scene, parent, "Cow", CowKind, CowClips, position, rotation);
        if (path is not null)
        {
            var mover = Mover(go, path, CowSpeed);
            go.AddComponent<SapiWalk>().waypointMover = mover;
        }
        else go.AddComponent<CattleController>().animNames = [AnimStates.Eat, AnimStates.Idle, AnimStates.Eat];
        go.SetActive(true);
        return go;
    }

    public static GameObject Goat(Scene scene, Transform parent, Vector3 position, Quaternion rotation)
    {
        var go = Quadruped(scene, parent, "Goat", GoatKind, GoatClips, position, rotation);
        // The names must be among the states that BeastClips makes: walk, run, eat and idle. They
        // are set before activation, so the controller wakes with its list in place.
        go.AddComponent<GoatController>().animNames = [AnimStates.Eat, AnimStates.Idle, AnimStates.Walk];
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Builds the body, head, legs and animator that cow and goat have in common. The result is
    /// still inactive: the caller adds the behaviour and must activate it.
    /// </summary>
    static GameObject Quadruped(Scene scene, Transform parent, string name, Beast kind, AnimationClip[] clips, Vector3 position, Quaternion rotation)
    {
        var go = Begin(scene, parent, name, position, rotation);
        var body = Part(go, "Body", kind.Body, new Vector3(0f, kind.Hip, 0f));
        Part(body, "Head", kind.Head, new Vector3(0f, kind.Neck, kind.Length * 0.5f));
        // The leg tops are given relative to the body's centre, and y is chosen so that the hooves
        // land on the ground: for the cow -1.0875 + 0.75 = -0.3375, and a leg of 0.75 below that
        // ends at -1.0875, the height of the centre. Sideways the cow's legs stand at 0.224,
        // lengthwise at 0.646.
        float fx = kind.Width * 0.32f, fz = kind.Length * 0.38f, y = -kind.Hip + kind.LegLength;
        Part(body, "LegFL", kind.Leg, new Vector3(-fx, y, fz));
        Part(body, "LegFR", kind.Leg, new Vector3(fx, y, fz));
        Part(body, "LegBL", kind.Leg, new Vector3(-fx, y, -fz));
        Part(body, "LegBR", kind.Leg, new Vector3(fx, y, -fz));
        var anim = go.AddComponent<Animator>();
        foreach (var c in clips) anim.AddState(c.Name, c);
        return go;
    }

    static AnimationClip[] BeastClips(Beast k)
    {
        var up = new Vector3(0f, k.Hip, 0f);
        // Diagonal legs swing together, front left with back right and front right with back left.
        // The body rises by bob at one and three quarters of the period, when the legs pass the
        // vertical; for the 1.4 second walk that is at 0.35 and 1.05.
        AnimationClip Gait(string name, float period, float swing, float bob) => new AnimationClip(name, true)
            .AddPosition("Body", (0f, up), (period * 0.25f, up + new Vector3(0, bob, 0)), (period * 0.5f, up), (period * 0.75f, up + new Vector3(0, bob, 0)), (period, up))
            .AddRotation("Body/Head", (0f, new Vector3(5f, 0f, 0f)), (period * 0.5f, new Vector3(-3f, 0f, 0f)), (period, new Vector3(5f, 0f, 0f)))
            .AddRotation("Body/LegFL", (0f, new Vector3(swing, 0, 0)), (period * 0.5f, new Vector3(-swing, 0, 0)), (period, new Vector3(swing, 0, 0)))
            .AddRotation("Body/LegBR", (0f, new Vector3(swing, 0, 0)), (period * 0.5f, new Vector3(-swing, 0, 0)), (period, new Vector3(swing, 0, 0)))
            .AddRotation("Body/LegFR", (0f, new Vector3(-swing, 0, 0)), (period * 0.5f, new Vector3(swing, 0, 0)), (period, new Vector3(-swing, 0, 0)))
            .AddRotation("Body/LegBL", (0f, new Vector3(-swing, 0, 0)), (period * 0.5f, new Vector3(swing, 0, 0)), (period, new Vector3(-swing, 0, 0)));
        // A standing clip in which only the head moves, to headTo and back within the period. The
        // legs and body are keyed at rest so that a gait played before doesn't leave a leg in
        // mid-stride.
        AnimationClip Still(string name, float period, float headFrom, float headTo) => new AnimationClip(name, true)
            .AddPosition("Body", (0f, up), (period, up))
            .AddRotation("Body/Head", (0f, new Vector3(headFrom, 0f, 0f)), (period * 0.5f, new Vector3(headTo, 0f, 0f)), (period, new Vector3(headFrom, 0f, 0f)))
            .AddRotation("Body/LegFL", (0f, Vector3.Zero), (period, Vector3.Zero))
            .AddRotation("Body/LegFR", (0f, Vector3.Zero), (period, Vector3.Zero))
            .AddRotation("Body/LegBL", (0f, Vector3.Zero), (period, Vector3.Zero))
            .AddRotation("Body/LegBR", (0f, Vector3.Zero), (period, Vector3.Zero));
        // Grazing swings the head between 55 and 65 degrees, nose down; idling lifts it by up to
        // 8, hence the negative angle.
        return [Gait(AnimStates.Walk, 1.4f, 18f, 0.02f), Gait(AnimStates.Run, 0.6f, 35f, 0.06f), Still(AnimStates.Eat, 2.4f, 55f, 65f), Still(AnimStates.Idle, 3f, 0f, -8f)];
    }

    // ---- chickens ----------------------------------------------------------------------------

    static readonly Mesh ChickenBody = MeshKit.Merge([
        new MeshPart(MeshKit.Sphere(0.16f, 8, 6), Matrix4x4.CreateScale(1f, 0.9f, 1.25f), new ColorRgba(232, 226, 210)),
        new MeshPart(MeshKit.Box(new Vector3(0.05f, 0.14f, 0.12f)), Matrix4x4.CreateTranslation(0f, 0.1f, -0.2f), new ColorRgba(210, 200, 180)),
    ], "Chicken body");
    static readonly Mesh ChickenHead = MeshKit.Merge([
        new MeshPart(MeshKit.Sphere(0.075f, 6, 5), Matrix4x4.Identity, new ColorRgba(232, 226, 210)),
        new MeshPart(MeshKit.Box(new Vector3(0.02f, 0.06f, 0.08f)), Matrix4x4.CreateTranslation(0f, 0.07f, 0f), new ColorRgba(200, 30, 30)),
        new MeshPart(MeshKit.Box(new Vector3(0.03f, 0.03f, 0.07f)), Matrix4x4.CreateTranslation(0f, -0.01f, 0.08f), new ColorRgba(230, 160, 30)),
    ], "Chicken head");
    /// <summary>
    /// The leg is attached 0.12 below the body's centre, which stands at 0.3, so its length of 0.18
    /// ends exactly at the ground.
    /// </summary>
    static readonly Mesh ChickenLeg = Hanging(new Vector3(0.025f, 0.18f, 0.025f), new ColorRgba(230, 160, 30));
    /// <summary>
    /// Rest places of body and head, used by the builder and by the clips alike. They must be
    /// declared above ChickenClips: initialised later, they would still be zero when the clips read
    /// them.
    /// </summary>
    static readonly Vector3 ChickenUp = new(0f, 0.3f, 0f), ChickenHead0 = new(0f, 0.14f, 0.17f);
    /// <summary>
    /// The head is moved by position rather than rotation: in the eat clip it dips from 0.14 above
    /// the body's centre to 0.1 below it, twice in 0.8 seconds. Sitting lowers the body to 0.14,
    /// about the body's half height of 0.16 x 0.9, so the belly rests on the ground while the legs
    /// fold forward.
    /// </summary>
    static readonly AnimationClip[] ChickenClips =
    [
        new AnimationClip(AnimStates.Eat, true)
            .AddPosition("Body", (0f, ChickenUp), (0.8f, ChickenUp))
            .AddPosition("Body/Head", (0f, ChickenHead0), (0.2f, new Vector3(0f, -0.1f, 0.24f)), (0.4f, ChickenHead0), (0.55f, new Vector3(0f, -0.1f, 0.24f)), (0.8f, ChickenHead0))
            .AddRotation("Body/LegL", (0f, Vector3.Zero), (0.8f, Vector3.Zero))
            .AddRotation("Body/LegR", (0f, Vector3.Zero), (0.8f, Vector3.Zero)),
        new AnimationClip(AnimStates.Idle, true)
            .AddPosition("Body", (0f, ChickenUp), (1.5f, ChickenUp + new Vector3(0f, 0.01f, 0f)), (3f, ChickenUp))
            .AddPosition("Body/Head", (0f, ChickenHead0), (1.5f, ChickenHead0 + new Vector3(0.02f, 0.02f, 0f)), (3f, ChickenHead0))
            .AddRotation("Body/LegL", (0f, Vector3.Zero), (3f, Vector3.Zero))
            .AddRotation("Body/LegR", (0f, Vector3.Zero), (3f, Vector3.Zero)),
        new AnimationClip(AnimStates.Walk, true)
            .AddPosition("Body", (0f, ChickenUp), (0.25f, ChickenUp + new Vector3(0, 0.02f, 0)), (0.5f, ChickenUp))
            .AddPosition("Body/Head", (0f, ChickenHead0), (0.25f, ChickenHead0 + new Vector3(0, 0, 0.04f)), (0.5f, ChickenHead0))
            .AddRotation("Body/LegL", (0f, new Vector3(30f, 0, 0)), (0.25f, new Vector3(-30f, 0, 0)), (0.5f, new Vector3(30f, 0, 0)))
            .AddRotation("Body/LegR", (0f, new Vector3(-30f, 0, 0)), (0.25f, new Vector3(30f, 0, 0)), (0.5f, new Vector3(-30f, 0, 0))),
        new AnimationClip(AnimStates.Sit, true)
            .AddPosition("Body", (0f, new Vector3(0f, 0.14f, 0f)), (2f, new Vector3(0f, 0.14f, 0f)))
            .AddPosition("Body/Head", (0f, ChickenHead0), (2f, ChickenHead0))
            .AddRotation("Body/LegL", (0f, new Vector3(-80f, 0, 0)), (2f, new Vector3(-80f, 0, 0)))
            .AddRotation("Body/LegR", (0f, new Vector3(-80f, 0, 0)), (2f, new Vector3(-80f, 0, 0))),
    ];

    public static GameObject Chicken(Scene scene, Transform parent, Vector3 position, Quaternion rotation)
    {
        var go = Begin(scene, parent, "Chicken", position, rotation);
        var body = Part(go, "Body", ChickenBody, ChickenUp);
        Part(body, "Head", ChickenHead, ChickenHead0);
        Part(body, "LegL", ChickenLeg, new Vector3(-0.06f, -0.12f, 0f));
        Part(body, "LegR", ChickenLeg, new Vector3(0.06f, -0.12f, 0f));
        var anim = go.AddComponent<Animator>();
        foreach (var c in ChickenClips) anim.AddState(c.Name, c);
        // The names must match states added just above: the chicken has eat, idle, walk and sit,
        // but no run.
        go.AddComponent<ChickenController>().animNames = [AnimStates.Eat, AnimStates.Eat, AnimStates.Idle, AnimStates.Walk, AnimStates.Sit];
        go.SetActive(true);
        return go;
    }

    // ---- shared ------------------------------------------------------------------------------

    /// <summary>
    /// A volume tagged "People" the size of a figure on the move: traffic cars' rays see it and wait,
    /// while nothing bumps into it.
    /// </summary>
    static void RoadUser(GameObject go, Vector3 size)
    {
        go.Tag = Tags.People;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        // Raises the box by half its height so that it stands on the figure's origin instead of
        // being centred on the feet: a height of 1.9 gives a centre at 0.95.
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        box.IsTrigger = true;
    }

    /// <summary>
    /// Starts a figure at a pose in world space, whatever the parent's own pose. The object comes
    /// back inactive, so each builder has to end with SetActive(true) or the figure never appears.
    /// </summary>
    static GameObject Begin(Scene scene, Transform parent, string name, Vector3 position, Quaternion rotation)
    {
        var go = scene.Create(name, parent);
        // Inactive while it is put together, so nothing wakes half built.
        go.SetActive(false);
        go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    /// <summary>
    /// Adds the waypoint follower with the settings the figures share: it loops, and turns at the
    /// same rate whatever its speed. The path may be null.
    /// </summary>
    static WaypointMover Mover(GameObject go, GameObject? path, float speed)
    {
        var mover = go.AddComponent<WaypointMover>();
        mover.waypointsHolder = path;
        mover.loop = true;
        mover.speed = speed;
        mover.turnSpeed = 5f;
        return mover;
    }

    /// <summary>
    /// Adds one mesh as a child of the given parent. The name becomes a step in the animation path,
    /// and the position is where the part pivots, in the parent's space, so a clip that keys the
    /// position replaces it.
    /// </summary>
    static GameObject Part(GameObject parent, string name, Mesh mesh, Vector3 at)
    {
        var go = parent.CreateChild(name);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = Coloured;
        return go;
    }

    /// <summary>
    /// Shifts the box down by half its length so that its top is at the origin: a leg 0.9 long
    /// spans 0 to -0.9. Rotating the part then swings it from the hip or shoulder rather than about
    /// its middle.
    /// </summary>
    static Mesh Hanging(Vector3 size, ColorRgba colour) =>
        MeshKit.Merge([new MeshPart(MeshKit.Box(size), Matrix4x4.CreateTranslation(0f, -size.Y * 0.5f, 0f), colour)], "Limb");

    /// <summary>
    /// Makes all the variants at once, during type initialisation, so that creating a figure later
    /// only picks a mesh by index.
    /// </summary>
    static Mesh[] MakeLooks(int count, Func<int, Mesh> make)
    {
        var meshes = new Mesh[count];
        for (int i = 0; i < count; i++) meshes[i] = make(i);
        return meshes;
    }

    /// <summary>
    /// Builds a person's clip from parallel arrays: entry i of each belongs to times[i]. Hips are
    /// heights; limbs are degrees about the X axis, where a negative angle brings the limb forward,
    /// as the -90 of the sitting legs shows.
    /// </summary>
    static AnimationClip Person(string name, bool loop, float[] times, float[] hips, float[] legL, float[] legR, float[] armL, float[] armR)
    {
        var clip = new AnimationClip(name, loop);
        clip.AddPosition("Hips", Keys(times, hips, static h => new Vector3(0f, h, 0f)));
        clip.AddRotation("Hips/LegL", Keys(times, legL, static a => new Vector3(a, 0f, 0f)));
        clip.AddRotation("Hips/LegR", Keys(times, legR, static a => new Vector3(a, 0f, 0f)));
        clip.AddRotation("Hips/ArmL", Keys(times, armL, static a => new Vector3(a, 0f, 0f)));
        clip.AddRotation("Hips/ArmR", Keys(times, armR, static a => new Vector3(a, 0f, 0f)));
        return clip;
    }

    /// <summary>
    /// Pairs each time with its converted value. A values array shorter than times throws here, and
    /// since the clips are static fields that would stop the whole type from initialising; surplus
    /// values are ignored.
    /// </summary>
    static (float, Vector3)[] Keys(float[] times, float[] values, Func<float, Vector3> key)
    {
        var keys = new (float, Vector3)[times.Length];
        for (int i = 0; i < times.Length; i++) keys[i] = (times[i], key(values[i]));
        return keys;
    }
}
