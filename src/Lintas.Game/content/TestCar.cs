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
    /// <summary>Height of the wheels' mounts (their centres with the suspension fully compressed) over the ground.</summary>
    public const float MountHeight = 0.56f;
    public const float Mass = 1200f;
    /// <summary>The governor's speed, units (metres) per second: about 150 km/h.</summary>
    public const float TopSpeed = 42f;

    static readonly Material Paint = new("Test car paint", new ColorRgba(210, 60, 40));
    static readonly Material Glass = new("Test car glass", new ColorRgba(40, 60, 80));
    static readonly Material Tyre = new("Test car tyre", new ColorRgba(24, 24, 26));
    static readonly Mesh WheelMesh = MeshKit.Cylinder(WheelRadius, 0.24f, 14);

    /// <summary>The names of the four wheel objects, front left first; each wheel's mesh is named after it with " Tyre".</summary>
    public static readonly string[] WheelNames = ["Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR"];

    public static Template Template { get; } = new(Name, Build);

    static void Build(GameObject root)
    {
        root.Tag = Tags.Player;
        RoadVehicleModel.Part(root, "Body", Paint, new Vector3(Width, BodyHeight, Length), new Vector3(0f, RideHeight + BodyHeight * 0.5f, 0f));
        RoadVehicleModel.Part(root, "Cabin", Glass, new Vector3(Width - 0.2f, 0.6f, Length * 0.5f), new Vector3(0f, RideHeight + BodyHeight + 0.3f, -0.3f));

        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(Width, BodyHeight + 0.6f, Length);
        box.Center = new Vector3(0f, RideHeight + (BodyHeight + 0.6f) * 0.5f, 0f);

        var wheels = new WheelCollider[4];
        var tyres = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1f : 1f) * Track * 0.5f;
            float z = (i < 2 ? 1f : -1f) * WheelBase * 0.5f;
            var wheel = root.CreateChild(WheelNames[i]);
            wheel.Transform.LocalPosition = new Vector3(x, MountHeight, z);
            wheels[i] = wheel.AddComponent<WheelCollider>();
            wheels[i].Radius = WheelRadius;
            // The mesh is the root's child, not the wheel's: it moves with the suspension, the wheel object does not.
            var tyre = root.CreateChild(WheelNames[i] + " Tyre");
            tyre.Transform.LocalPosition = new Vector3(x, WheelRadius, z);
            var mesh = tyre.CreateChild("Mesh");
            mesh.Transform.LocalRotation = GameMath.Euler(0f, 0f, 90f);
            var r = mesh.AddComponent<MeshRenderer>();
            r.Mesh = WheelMesh;
            r.SharedMaterial = Tyre;
            tyres[i] = tyre.Transform;
        }
        var vehicle = root.AddComponent<VehicleController>();
        vehicle.TopSpeed = TopSpeed;
        vehicle.MaxSteerAngle = 34f;
        var front = root.AddComponent<AntiRollBar>();
        (front.Left, front.Right) = (wheels[0], wheels[1]);
        var rear = root.AddComponent<AntiRollBar>();
        (rear.Left, rear.Right) = (wheels[2], wheels[3]);

        VehicleRigs.RoadCarLamps(root, Length, Width, RideHeight + BodyHeight * 0.6f);

        var view = root.AddComponent<VehicleView>();
        var eye = root.CreateChild("CameraSopir");
        eye.Transform.LocalPosition = new Vector3(-0.35f, RideHeight + BodyHeight + 0.45f, 0.2f);
        view.driverView = eye.Transform;
        view.viewDistance = 9f;
        view.viewHeight = 3f;

        root.AddComponent<RoadTrip>();
        root.AddComponent<CarInput>().vehicleController = vehicle;
        var control = root.AddComponent<RoadCarControl>();
        control.vehicle = vehicle;
        control.wheels = wheels;
        control.tyres = tyres;
        root.AddComponent<FuelManager>();
    }
}
