using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas;

internal static partial class VehicleRigs
{
    static readonly Lazy<AudioClip> CarHorn = new(() => ClipSynth.Horn("car horn", 0.6f));
    static readonly Lazy<Mesh> WheelRim = new(() => MeshKit.Cylinder(0.5f, 1f, 12));
    static readonly Lazy<AudioClip> TyreRoll = new(() => ClipSynth.Noise("tyre roll", 1f, 0.2f, 500f, Envelope.Flat, seed: 23));

    /// <summary>
    /// The rigs of a road vehicle whose body spans <paramref name="floor"/>..<paramref name="roof"/>:
    /// lamps, the two cab doors, wipers on the windscreen, the driver's eye with the steering wheel
    /// and mirrors, and the sounds.
    /// </summary>
    public static void RoadVehicle(GameObject root, RoadVehicleSpec spec, int carId, float floor, float roof)
    {
        float front = spec.Length * 0.5f, side = spec.Width * 0.5f;
        RoadCarLamps(root, spec.Length, spec.Width, floor + 0.45f);
        var dummy = root.Transform.Find(RigLookup.DummyName)?.GameObject ?? root.CreateChild(RigLookup.DummyName);

        // The driver sits on the right, as on a keep-left road; the eye looks out of the windscreen.
        float eyeY = spec == RoadFleet.Lorry ? floor + spec.BodyHeight + 0.9f : spec == RoadFleet.Pickup ? floor + spec.BodyHeight + 0.45f : floor + spec.BodyHeight * 0.72f;
        float eyeZ = RoadEyeZ(spec);
        // The bodies are closed shells with opaque glass, as the locomotives are: the camera's eye
        // sits just ahead of the windscreen, over the driver's seat.
        float screenFace = spec == RoadFleet.Pickup ? front - 0.82f : front + 0.02f;
        float camZ = screenFace + 0.12f;
        var eye = root.CreateChild("CameraSopir");
        eye.Transform.LocalPosition = new Vector3(side * 0.45f, eyeY, camZ);

        var doors = root.AddComponent<VehicleDoors>();
        doors.PintuKiri = RoadDoor(root, "Pintu_Kiri", -side - 0.03f, floor, eyeY, eyeZ).Transform;
        doors.PintuKanan = RoadDoor(root, "Pintu_Kanan", side + 0.03f, floor, eyeY, eyeZ).Transform;
        (doors.PintuAtas, doors.PintuBawah, doors.PintuDouble1, doors.PintuDouble2) = (dummy.Transform, dummy.Transform, dummy.Transform, dummy.Transform);

        // The windscreen's foot: a little under the eye, on the front face (the pickup's cab stands back).
        float screenZ = spec == RoadFleet.Pickup ? front - 0.82f : front + 0.02f;
        var rig = new LocoRig(0f, spec.Length, new Vector3(side * 0.45f, eyeY, eyeZ), eyeY - 0.2f, spec.EngineHz, new WindScreen(eyeY - 0.45f, screenZ));
        if (spec == RoadFleet.Pickup) WinchAndWiperSwitch(root, rig, spec, floor);
        else Wipers(root, rig, front);

        var view = root.AddComponent<VehicleView>();
        view.carID = carId;
        view.driverView = eye.Transform;
        var wheel = root.CreateChild("Setir");
        wheel.Transform.LocalPosition = new Vector3(side * 0.45f, eyeY - 0.35f, eyeZ + 0.45f);
        wheel.Transform.LocalRotation = GameMath.Euler(-30f, 0f, 0f);
        var rim = wheel.CreateChild("Setir rim");
        rim.Transform.LocalRotation = GameMath.Euler(90f, 0f, 0f);
        rim.Transform.LocalScale = new Vector3(0.38f, 0.04f, 0.38f);
        var rr = rim.AddComponent<MeshRenderer>();
        rr.Mesh = WheelRim.Value;
        rr.SharedMaterial = Door;
        var spoke = wheel.CreateChild("Setir spoke");
        spoke.Transform.LocalScale = new Vector3(0.36f, 0.05f, 0.03f);
        var sr = spoke.AddComponent<MeshRenderer>();
        sr.Mesh = Box;
        sr.SharedMaterial = LampOff;
        view.steeringWheel = wheel.Transform;
        DriverFigure.Add(root, wheel.Transform, eyeY);
        // Mirrors just ahead of the eye, out past the body's sides.
        view.Spion = Mirrors(root, rig, camZ - 1.8f);
        view.viewDistance = spec.Length + 6f;
        view.viewHeight = roof + 1.5f;

        var audio = root.AddComponent<RoadCarAudio>();
        audio.vehicle = root.GetComponent<VehicleController>();
        audio.engine = Sound(root, "Engine", EngineClip(spec.EngineHz), loop: true, 0.4f);
        // Inside the cab the engine is heard muffled, an octave's rumble under the outside note.
        var engineSound = audio.engine.GameObject.AddComponent<Lintas.Control.EngineSound>();
        engineSound.audioClipExt = audio.engine.Clip;
        engineSound.audioClipInt = EngineClip(spec.EngineHz * 0.5f);
        audio.tyres = Sound(root, "Tyres", TyreRoll.Value, loop: true, 0f);
        audio.horn = Sound(root, "Horn", CarHorn.Value, loop: false, 1f);
        audio.brakes = Sound(root, "Brakes", Brakes.Value, loop: true, 0.4f);
        audio.specialHorn = SpecialHornClip.Value;
    }

    static readonly Material WinchDrum = new("Winch drum", new ColorRgba(30, 30, 32));

    /// <summary>
    /// The pickup's own kit: a winch on its front bumper with the cable's line, pulling the body, and
    /// a stand-alone wiper switch over its wiper arms in place of the wiper rig.
    /// </summary>
    static void WinchAndWiperSwitch(GameObject root, LocoRig rig, RoadVehicleSpec spec, float floor)
    {
        float front = spec.Length * 0.5f;
        var (_, left, right, sound) = WiperParts(root, rig, front);
        sound.SetActive(false);
        var switcher = root.AddComponent<Lintas.Control.wiper>();
        (switcher.Wiper1, switcher.Wiper2, switcher.Suara) = (left, right, sound);

        var point = root.CreateChild("Winch");
        point.Transform.LocalPosition = new Vector3(0f, floor + 0.2f, front + 0.18f);
        var drum = point.CreateChild("Winch drum");
        drum.Transform.LocalScale = new Vector3(0.7f, 0.22f, 0.22f);
        var r = drum.AddComponent<MeshRenderer>();
        r.Mesh = Box;
        r.SharedMaterial = WinchDrum;
        var line = point.AddComponent<LineRenderer>();
        line.Width = 0.05f;
        line.Color = new ColorRgba(40, 40, 44);
        var winch = point.AddComponent<Lintas.Control.winchScript>();
        winch.lineRenderer = line;
        winch.playerRB = root.GetComponent<Rigidbody>();
    }

    /// <summary>Along the vehicle from its middle: the driver's eye, beside which the cab doors open.</summary>
    static float RoadEyeZ(RoadVehicleSpec spec) => spec == RoadFleet.Pickup ? spec.Length * 0.5f - 1.55f : spec.Length * 0.5f - 0.9f;

    /// <summary>The middle of a road vehicle's cab doorway, where boarding passengers step in.</summary>
    public static float RoadDoorZ(RoadVehicleSpec spec) => RoadEyeZ(spec);

    /// <summary>A cab door hinged at its front edge beside the driver's seat, from the sill to the eye.</summary>
    static GameObject RoadDoor(GameObject root, string name, float x, float floor, float eyeY, float eyeZ)
    {
        float height = eyeY - floor + 0.1f;
        var hinge = root.CreateChild(name);
        hinge.Transform.LocalPosition = new Vector3(x, floor + height * 0.5f + 0.05f, eyeZ + DoorWidth * 0.5f);
        var leaf = hinge.CreateChild(name + " leaf");
        leaf.Transform.LocalPosition = new Vector3(0f, 0f, -DoorWidth * 0.5f);
        leaf.Transform.LocalScale = new Vector3(0.04f, height, DoorWidth);
        var r = leaf.AddComponent<MeshRenderer>();
        r.Mesh = Box;
        r.SharedMaterial = Door;
        return hinge;
    }
}
