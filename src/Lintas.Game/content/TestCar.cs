using System.Numerics;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// A plain road car for driving the roads before the garage offers road vehicles: a box body and
/// cabin on four wheels, lamps, its trip and its controls. Built at the origin facing +Z, the
/// ground at Y = 0.
/// </summary>
public static class TestCar
{
    public const string Name = "Test Car";
    public const float Length = 4.2f, Width = 1.8f, BodyHeight = 0.8f, RideHeight = 0.35f;
    public const float WheelRadius = 0.34f, WheelBase = 2.6f, Track = 1.55f;
    public const float Mass = 1200f;

    static readonly Material Paint = new("Test car paint", new ColorRgba(210, 60, 40));
    static readonly Material Glass = new("Test car glass", new ColorRgba(40, 60, 80));
    static readonly Material Tyre = new("Test car tyre", new ColorRgba(24, 24, 26));
    static readonly Mesh Box = MeshKit.Box(1f);
    static readonly Mesh WheelMesh = MeshKit.Cylinder(WheelRadius, 0.24f, 14);

    /// <summary>The names of the four wheel objects, front left first.</summary>
    public static readonly string[] WheelNames = ["Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR"];

    public static Template Template { get; } = new(Name, Build);

    static void Build(GameObject root)
    {
        root.Tag = Tags.Player;
        Part(root, "Body", Paint, new Vector3(Width, BodyHeight, Length), new Vector3(0f, RideHeight + BodyHeight * 0.5f, 0f));
        Part(root, "Cabin", Glass, new Vector3(Width - 0.2f, 0.6f, Length * 0.5f), new Vector3(0f, RideHeight + BodyHeight + 0.3f, -0.3f));

        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(Width, BodyHeight + 0.6f, Length);
        box.Center = new Vector3(0f, RideHeight + (BodyHeight + 0.6f) * 0.5f, 0f);

        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1f : 1f) * Track * 0.5f;
            float z = (i < 2 ? 1f : -1f) * WheelBase * 0.5f;
            var wheel = root.CreateChild(WheelNames[i]);
            wheel.Transform.LocalPosition = new Vector3(x, WheelRadius, z);
            var spin = wheel.CreateChild("Tyre");
            spin.Transform.LocalRotation = GameMath.Euler(0f, 0f, 90f);
            var r = spin.AddComponent<MeshRenderer>();
            r.Mesh = WheelMesh;
            r.SharedMaterial = Tyre;
        }

        VehicleRigs.RoadCarLamps(root, Length, Width, RideHeight + BodyHeight * 0.6f);

        var view = root.AddComponent<VehicleView>();
        var eye = root.CreateChild("CameraSopir");
        eye.Transform.LocalPosition = new Vector3(-0.35f, RideHeight + BodyHeight + 0.45f, 0.2f);
        view.driverView = eye.Transform;
        view.viewDistance = 9f;
        view.viewHeight = 3f;

        root.AddComponent<RoadTrip>();
        root.AddComponent<RoadCarControl>();
        root.AddComponent<FuelManager>();
    }

    static void Part(GameObject root, string name, Material material, Vector3 size, Vector3 at)
    {
        var go = root.CreateChild(name);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Box;
        r.SharedMaterial = material;
    }
}
