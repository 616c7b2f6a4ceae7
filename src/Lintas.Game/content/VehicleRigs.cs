using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;

namespace Lintas;

/// <summary>
/// What turns a locomotive or wagon model into something that drives: collider, mover, couplings,
/// lamps, doors, wipers, the cab view with its mirrors, and the sounds. The models stay in
/// Vehicles.cs; the numbers that differ per model are in <see cref="Locos"/> and <see cref="WagonLengths"/>.
/// </summary>
internal static partial class VehicleRigs
{
    /// <summary>
    /// Box centre Z and length, cab eye point, mirror height, engine hum pitch, the cab roof's height
    /// (where a spoiler goes) of each locomotive, its front windscreen (none on a steam engine) and
    /// where its strobe beacon stands (only some have one).
    /// </summary>
    internal readonly record struct LocoRig(float CentreZ, float Length, Vector3 Eye, float MirrorY, float EngineHz, WindScreen? Screen = null, Vector3? Beacon = null, float Roof = 0f);

    /// <summary>Foot of the front windscreen (height, Z of its face) and the pitch of the plane the wipers sweep in.</summary>
    internal readonly record struct WindScreen(float Y, float Z, float Pitch = 0f);

    // The eye sits in the cab about a metre behind the windscreen, high enough to see along the
    // hood; on the steam engine out at the side, past the boiler.
    internal static readonly Dictionary<string, LocoRig> Locos = new()
    {
        ["Kancil"] = new(0f, 9.9f, new(0.55f, 3.28f, -2.35f), 3.0f, 48f, new(2.9f, -1.15f), new(0f, 4.05f, -2.6f), Roof: 3.95f),
        ["Merak"] = new(0f, 15.4f, new(0.6f, 3.55f, -3.3f), 3.2f, 38f, new(3.18f, -2.11f), Roof: 4.35f),
        ["Rajawali"] = new(0f, 16.4f, new(0.6f, 3.4f, 6.4f), 3.3f, 44f, new(2.9f, 7.6f), Roof: 4.25f),
        ["Gajah"] = new(0f, 19.9f, new(0.65f, 3.65f, 5.9f), 3.6f, 30f, new(3.08f, 7.05f), new(0f, 4.7f, 5.4f), Roof: 4.55f),
        ["Kilat"] = new(0.9f, 20.6f, new(0.5f, 3.72f, 3.4f), 2.9f, 52f, new(3.58f, 4.5f), Roof: 4.22f),
        ["Uap"] = new(-1.9f, 15.6f, new(1.16f, 3.6f, -3.1f), 3.3f, 26f, Roof: 4.25f),
    };

    /// <summary>The cab doors stand a little behind the driver's seat, so those who board pass behind the driver.</summary>
    internal static float DoorZ(LocoRig rig) => rig.Eye.Z - 0.6f;

    /// <summary>Buffer-to-buffer length of wagon 1..6 (index 0 for wagon 1).</summary>
    internal static readonly float[] WagonLengths = [19.9f, 19.9f, 19.9f, 14.9f, 12.9f, 15.9f];

    /// <summary>Height of the middle of wagon 1..6's top, where a load rides (index 0 for wagon 1).</summary>
    internal static readonly float[] WagonTops = [4.5f, 4.5f, 4.5f, 4.36f, 4.45f, 4.0f];

    const float BoxHeight = 4.6f;
    static readonly ColorRgba HeadlightColour = new(255, 244, 214);
    static readonly Material LampOff = new("Lamp off", new ColorRgba(70, 70, 66));
    static readonly Material LampWhite = new("Lamp white", new ColorRgba(255, 250, 230)) { EmissionColor = new ColorRgba(255, 250, 230) };
    static readonly Material LampRed = new("Lamp red", new ColorRgba(200, 20, 20)) { EmissionColor = new ColorRgba(200, 20, 20) };
    static readonly Material LampAmber = new("Lamp amber", new ColorRgba(250, 170, 20)) { EmissionColor = new ColorRgba(250, 170, 20) };
    static readonly Material Door = new("Cab door", new ColorRgba(60, 60, 64));
    static readonly Mesh Box = MeshKit.Box(1f);

    // Synthesised once for every locomotive: the clips are read-only data.
    static readonly Lazy<AudioClip> Horn = new(() => ClipSynth.Horn("loco horn", 1.4f));
    static readonly Lazy<AudioClip> Wheels = new(() => ClipSynth.Noise("rail wheels", 1f, 0.25f, 900f, Envelope.Flat, seed: 11));
    static readonly Lazy<AudioClip> Brakes = new(() => ClipSynth.Noise("brake squeal", 1.2f, 0.3f, 6000f, Envelope.Flat, seed: 5));
    static readonly Dictionary<float, AudioClip> Engines = new();

    /// <summary>Mirror picture size: small, as the mirror is small on screen.</summary>
    const int MirrorPixels = 192;

    /// <summary>Adds the driving parts to a locomotive model built at the origin facing +Z.</summary>
    public static void Locomotive(GameObject root, string name, int carId)
    {
        var rig = Locos[name];
        float front = rig.CentreZ + rig.Length * 0.5f, back = rig.CentreZ - rig.Length * 0.5f;

        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, BoxHeight, rig.Length);
        box.Center = new Vector3(0f, BoxHeight * 0.5f, rig.CentreZ);

        var joint = root.CreateChild("BackJoint");
        joint.Transform.LocalPosition = new Vector3(0f, 0f, back - 0.1f);

        // The train's own volume: it works the crossings it drives through, and a crossing's sensor
        // opens again once this volume (tagged for it) has left.
        var volume = root.CreateChild("TriggerKA");
        volume.Tag = Tags.KAopen;
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2.6f, 3f, rig.Length);
        trigger.Center = new Vector3(0f, 2f, rig.CentreZ);
        trigger.IsTrigger = true;
        volume.AddComponent<KAManager>();
        // The sensor that hears ferry landings.
        root.AddComponent<KapalManager>();

        // Lamp bodies (underscore names) and light sources (run-together names), as the lamp rig looks them up.
        LampBody(root, "Lampu_Depan", new Vector3(0f, 1.6f, front), LampOff);
        LampBody(root, "Lampu_Belakang", new Vector3(0f, 1.6f, back), LampOff);
        LampBody(root, "Lampu_Reting_Kiri", new Vector3(-1.2f, 1.3f, front), LampOff);
        LampBody(root, "Lampu_Reting_Kanan", new Vector3(1.2f, 1.3f, front), LampOff);
        var headlight = LightSource(root, "LampuDepan", new Vector3(0f, 1f, front + 0.1f), 0f, 120f, 32f);
        var rearGlow = LightSource(root, "LampuBelakang", new Vector3(0f, 0.8f, back - 0.1f), 180f, 8f, 60f, new ColorRgba(255, 40, 30));
        var highBeam = LightSource(root, "LampuJauh", new Vector3(0f, 1f, front + 0.2f), 0f, 260f, 18f);
        var reting = root.CreateChild("Reting");
        var dummy = root.CreateChild(RigLookup.DummyName);

        var lamp = root.AddComponent<VehicleLamp>();
        lamp.LampuDepan = Renderer(root, "Lampu_Depan");
        lamp.LampuBelakang = Renderer(root, "Lampu_Belakang");
        lamp.LampuRetingKiri = Renderer(root, "Lampu_Reting_Kiri");
        lamp.LampuRetingKanan = Renderer(root, "Lampu_Reting_Kanan");
        (lamp.LampuNyalaDepan, lamp.LampuNyalaBelakang, lamp.LampuJauh, lamp.Reting) = (headlight, rearGlow, highBeam, reting);
        (lamp.LampuMati, lamp.LampuPutih, lamp.LampuMerah, lamp.LampuKuning) = (LampOff, LampWhite, LampRed, LampAmber);
        // Locomotives have no second rear lamps, and most no strobe: those references point at the placeholder.
        var dummyRenderer = dummy.AddComponent<MeshRenderer>();
        dummyRenderer.Enabled = false;
        (lamp.LampuBelakangG, lamp.LampuRetingKiriG, lamp.LampuRetingKananG, lamp.StroboLamp, lamp.StroboList) =
            (dummyRenderer, dummyRenderer, dummyRenderer, dummyRenderer, dummyRenderer);
        Strobes(root, lamp, rig, front);

        var doors = root.AddComponent<VehicleDoors>();
        doors.PintuKiri = CabDoor(root, "Pintu_Kiri", -1.52f, DoorZ(rig)).Transform;
        doors.PintuKanan = CabDoor(root, "Pintu_Kanan", 1.52f, DoorZ(rig)).Transform;
        (doors.PintuAtas, doors.PintuBawah, doors.PintuDouble1, doors.PintuDouble2) = (dummy.Transform, dummy.Transform, dummy.Transform, dummy.Transform);

        Wipers(root, rig, front);

        var view = root.AddComponent<VehicleView>();
        view.carID = carId;
        // In the cab: the shell is drawn from outside only, so from here the cab's own inside shows.
        var eye = root.CreateChild("CameraSopir");
        eye.Transform.LocalPosition = rig.Eye;
        view.driverView = eye.Transform;
        var room = CabInterior.Rooms[name];
        view.Spion = CabMirrors(root, rig, room);
        // Far and high enough to look over the first wagon's roof at the locomotive.
        view.viewDistance = rig.Length + 20f;
        view.viewHeight = 12f;

        var mover = root.AddComponent<TrainMover>();
        mover.BackJoint = joint;
        mover.Lampu = headlight;
        mover.hornSFX = Sound(root, "Horn", Horn.Value, loop: false, 1f);
        mover.engineSFX = Sound(root, "Engine", EngineClip(rig.EngineHz), loop: true, 0.5f);
        mover.wheelsSFX = Sound(root, "Wheels", Wheels.Value, loop: true, 0f);
        mover.brakesSFX = Sound(root, "Brakes", Brakes.Value, loop: true, 0.6f);

        // The engine speed the fuel gauge burns by, and the sensor that hears the fuel stations.
        var engine = root.AddComponent<TrainEngine>();
        engine.trainMover = mover;
        engine.specialHorn = Sound(root, "Special horn", SpecialHornClip.Value, loop: false, 1f);
        root.AddComponent<FuelManager>();
        StopRigs.Locomotive(root, rig, mover, BoxHeight);
        // Seen from the driver's seat only, with the mirrors.
        CabInterior.Build(view.Spion, name, rig.Eye, mover);
    }

    /// <summary>Adds the collider, the coupling and the follower to wagon <paramref name="number"/> (1..6).</summary>
    public static void Wagon(GameObject root, int number)
    {
        float length = WagonLengths[number - 1];
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, BoxHeight, length);
        box.Center = new Vector3(0f, BoxHeight * 0.5f, 0f);
        // A kinematic body, so crossing sensors and other triggers see the wagon pass.
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var joint = root.CreateChild("BackJoint");
        joint.Transform.LocalPosition = new Vector3(0f, 0f, -length * 0.5f - 0.1f);
        var wagon = root.AddComponent<Rail.Wagon>();
        wagon.BackJoint = joint;
        root.CreateChild(LoadPoint.AnchorName).Transform.LocalPosition = new Vector3(0f, WagonTops[number - 1], 0f);
    }

    static AudioClip EngineClip(float hz)
    {
        lock (Engines)
        {
            if (!Engines.TryGetValue(hz, out var clip)) Engines[hz] = clip = ClipSynth.EngineLoop("engine " + hz, hz);
            return clip;
        }
    }

    static AudioSource Sound(GameObject root, string name, AudioClip clip, bool loop, float volume)
    {
        var go = root.CreateChild(name);
        var src = go.AddComponent<AudioSource>();
        src.Clip = clip;
        src.Loop = loop;
        src.Volume = volume;
        src.Spatial = true;
        src.MinDistance = 6f;
        src.MaxDistance = 400f;
        return src;
    }

    static void LampBody(GameObject root, string name, Vector3 at, Material material)
    {
        var go = root.CreateChild(name);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = new Vector3(0.5f, 0.35f, 0.08f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Box;
        r.SharedMaterial = material;
    }

    static MeshRenderer? Renderer(GameObject root, string name)
    {
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).Name == name) return t.GetChild(i).GetComponent<MeshRenderer>();
        return null;
    }

    static GameObject LightSource(GameObject root, string name, Vector3 at, float yaw, float range, float angle, ColorRgba? colour = null)
    {
        var go = root.CreateChild(name);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = GameMath.Euler(4f, yaw, 0f);
        var light = go.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Color = colour ?? HeadlightColour;
        light.Intensity = 2f;
        light.Range = range;
        light.SpotAngle = angle;
        return go;
    }

    /// <summary>
    /// The set shown (and drawing) only in the driver's view: two rear-view mirrors on arms outside
    /// the cab's front corners, each a small picture of a backward camera drawn mirrored; the cab's inside
    /// (<see cref="CabInterior"/>) joins it.
    /// </summary>
    static GameObject CabMirrors(GameObject root, LocoRig rig, CabInterior.CabRoom room)
    {
        var set = root.CreateChild("SpionSet");
        // Far enough ahead of the cab's front that the driver sees the near one past the corner pillar.
        float y = rig.Eye.Y - 0.1f, z = room.Front + 0.8f, x = room.HalfWidth + 0.2f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var picture = new RenderTexture(MirrorPixels, MirrorPixels, side < 0 ? "Mirror left" : "Mirror right");
            // An arm out from the cab's side, then forward to the housing.
            MirrorPart(set, "Mirror arm", new Vector3(side * (room.HalfWidth + 0.08f), y - 0.2f, room.Front - 0.05f), new Vector3(0.1f, 0.04f, 0.04f), MirrorFrame);
            MirrorPart(set, "Mirror arm", new Vector3(side * (room.HalfWidth + 0.12f), y - 0.2f, (room.Front + z) * 0.5f), new Vector3(0.04f, 0.04f, z - room.Front + 0.05f), MirrorFrame);
            MirrorPart(set, "Mirror housing", new Vector3(side * x, y, z), new Vector3(0.3f, 0.44f, 0.06f), MirrorFrame);
            var mirror = MirrorPart(set, side < 0 ? "Spion Kiri" : "Spion Kanan", new Vector3(side * x, y, z - 0.035f), new Vector3(0.25f, 0.38f, 0.02f),
                new Material("Mirror", ColorRgba.White) { MainTexture = picture, EmissionColor = new ColorRgba(200, 200, 200), EmissionMap = picture });

            MirrorCamera(set, side, new Vector3(side * x, rig.MirrorY, z - 0.25f), picture);
        }
        return set;
    }

    /// <summary>The backward camera behind one mirror's picture, turned a little outward, its picture drawn mirrored.</summary>
    static void MirrorCamera(GameObject set, float side, Vector3 at, RenderTexture picture)
    {
        var eye = set.CreateChild(side < 0 ? "Mirror camera left" : "Mirror camera right");
        eye.Transform.LocalPosition = at;
        eye.Transform.LocalRotation = GameMath.Euler(2f, 180f + side * 8f, 0f);
        var cam = eye.AddComponent<Camera>();
        cam.TargetTexture = picture;
        cam.FieldOfView = 30f;
        cam.NearClip = 0.5f;
        cam.FarClip = 600f;
        eye.AddComponent<Cameras.CamInvert>();
    }

    static readonly Material MirrorFrame = new("Mirror frame", new ColorRgba(34, 34, 36));

    static GameObject MirrorPart(GameObject set, string name, Vector3 at, Vector3 size, Material material)
    {
        var go = set.CreateChild(name);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Box;
        r.SharedMaterial = material;
        return go;
    }

    /// <summary>
    /// Two rear-view mirrors outside the cab, each a small picture of a backward camera drawn
    /// mirrored. Shown (and drawing) only in the driver's view.
    /// </summary>
    static GameObject Mirrors(GameObject root, LocoRig rig, float front)
    {
        var set = root.CreateChild("SpionSet");
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var picture = new RenderTexture(MirrorPixels, MirrorPixels, side < 0 ? "Mirror left" : "Mirror right");
            var mirror = set.CreateChild(side < 0 ? "Spion Kiri" : "Spion Kanan");
            // Ahead of the eye and out to the side, where the driver's view shows them.
            mirror.Transform.LocalPosition = new Vector3(side * 1.25f, rig.Eye.Y - 0.55f, front + 2.4f);
            mirror.Transform.LocalScale = new Vector3(0.45f, 0.6f, 0.04f);
            var r = mirror.AddComponent<MeshRenderer>();
            r.Mesh = Box;
            r.SharedMaterial = new Material("Mirror", ColorRgba.White) { MainTexture = picture, EmissionColor = new ColorRgba(200, 200, 200), EmissionMap = picture };

            MirrorCamera(set, side, new Vector3(side * 1.9f, rig.MirrorY, front - 0.5f), picture);
        }
        return set;
    }
}
