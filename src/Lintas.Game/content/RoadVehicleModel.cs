/*
 * Builds a drivable road vehicle under a given root object; the templates of RoadFleet call Build
 * with a spec, a garage index and a look. Shape draws the body first, because the roof height it
 * returns then sizes the collider, the air drag and the rigs. The four wheels follow, then the
 * controller with torque and brakes scaled by mass, and last the rigs and the control components
 * that are handed those wheels. LoadPoint repeats part of Shape's arithmetic, so the two must
 * change together.
 */
using System.Numerics;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.TerrainTools;

namespace Lintas;

/// <summary>
/// The model of a road vehicle from its <see cref="RoadVehicleSpec"/>: a body of boxes in its own
/// shape, four wheels on the wheeled physics with their meshes, and the rigs every player vehicle
/// carries. Built at the origin facing +Z, the ground at Y = 0.
/// </summary>
internal static class RoadVehicleModel
{
    /// <summary>
    /// A cube of side 1, so the scale of a part is also its size. The vehicles share this mesh and
    /// the materials below, so changing one at run time would show on all of them.
    /// </summary>
    static readonly Mesh Box = MeshKit.Box(1f);
    static readonly Material Tyre = new("Road vehicle tyre", new ColorRgba(24, 24, 26));
    static readonly Material Dark = new("Road vehicle chassis", new ColorRgba(40, 40, 44));
    static readonly Material Cargo = new("Road vehicle cargo box", new ColorRgba(200, 200, 196));
    /// <summary>
    /// Keyed by the exact radius alone, because WheelMesh gives its cylinders the same width and
    /// segment count.
    /// </summary>
    static readonly Dictionary<float, Mesh> WheelMeshes = new();

    /// <summary>The names of the four wheel objects, front left first; each wheel's mesh is named after it with " Tyre".</summary>
    public static readonly string[] WheelNames = ["Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR"];

    /// <summary>
    /// Expects a fresh root: components are added without looking for existing ones, and a second
    /// call would add a second set.
    /// </summary>
    public static void Build(GameObject root, RoadVehicleSpec spec, int carId, VehicleLook look)
    {
        root.Tag = Tags.Player;
        float floor = spec.RideHeight;
        float top = Shape(root, spec, look, floor);

        var body = root.AddComponent<Rigidbody>();
        body.Mass = spec.Mass;
        var box = root.AddComponent<BoxCollider>();
        // One box spans the body from ride height to roof. The minibus has floor 0.32 and top 0.32
        // + 1.55 + 0.12 = 1.99, so the box is 1.67 high and centred at 1.155. The bumpers reach
        // 0.08 past it at each end.
        box.Size = new Vector3(spec.Width, top - floor, spec.Length);
        box.Center = new Vector3(0f, (top + floor) * 0.5f, 0f);

        float k = spec.Mass / TestCar.Mass;
        var wheels = new WheelCollider[4];
        var tyres = new Transform[4];
        var wheelMesh = WheelMesh(spec.WheelRadius);
        for (int i = 0; i < 4; i++)
        {
            // Even indices are left and odd ones right; the first two are the front axle. This
            // must agree with WheelNames: on the minibus, index 2 lands at x = -0.8, z = -1.45,
            // the rear left.
            float x = (i % 2 == 0 ? -1f : 1f) * spec.Track * 0.5f;
            float z = (i < 2 ? 1f : -1f) * spec.WheelBase * 0.5f;
            var wheel = root.CreateChild(WheelNames[i]);
            // The mount: the wheel's centre with the suspension fully compressed, as on the test car.
            wheel.Transform.LocalPosition = new Vector3(x, spec.WheelRadius + (TestCar.MountHeight - TestCar.WheelRadius), z);
            var w = wheels[i] = wheel.AddComponent<WheelCollider>();
            w.Radius = spec.WheelRadius;
            w.Mass = 20f * MathF.Sqrt(k);
            // Spring and damper grow by the same factor as the mass, which keeps both the sag
            // under the vehicle's own weight and the damping ratio constant.
            w.Spring = 35000f * k;
            w.Damper = 4500f * k;
            // The visible tyre is a child of the root, not of the collider object. It starts one
            // radius up, so its lowest point touches the ground.
            var tyre = root.CreateChild(WheelNames[i] + " Tyre");
            tyre.Transform.LocalPosition = new Vector3(x, spec.WheelRadius, z);
            var mesh = tyre.CreateChild("Mesh");
            // The cylinder stands along its Y axis; the quarter turn lays that axis along X, the
            // axle.
            mesh.Transform.LocalRotation = GameMath.Euler(0f, 0f, 90f);
            var r = mesh.AddComponent<MeshRenderer>();
            r.Mesh = wheelMesh;
            r.SharedMaterial = Tyre;
            var rim = mesh.CreateChild("Rim");
            // Y runs along the axle here, so 0.27 lets the rim show 0.005 beyond each side of the
            // 0.26 wide tyre. Its corners lie about 0.78 of a radius out, inside the tread.
            rim.Transform.LocalScale = new Vector3(spec.WheelRadius * 1.1f, 0.27f, spec.WheelRadius * 1.1f);
            var rr = rim.AddComponent<MeshRenderer>();
            rr.Mesh = Box;
            rr.SharedMaterial = look.Rims;
            tyres[i] = tyre.Transform;
            var tracks = wheel.AddComponent<LB_Wheel_Deformer>();
            tracks.WheelMesh = r;
            tracks.updateTexture = true;
        }
        var vehicle = root.AddComponent<VehicleController>();
        vehicle.TopSpeed = spec.TopSpeed;
        vehicle.MaxSteerAngle = spec.MaxSteer;
        vehicle.TorqueCurve = Scaled(EngineTorqueCurve.Default, k * spec.TorqueFactor);
        // The brake, handbrake, park and drag factors multiply the values the new controller
        // starts with, so applying them twice would compound them.
        vehicle.BrakeTorque *= k;
        vehicle.HandbrakeTorque *= k;
        vehicle.ParkTorque *= k;
        // Drag follows the frontal area, width times body height, relative to the test car's width
        // times 1.4, and also the root of the mass ratio.
        vehicle.AirDrag *= MathF.Sqrt(k) * spec.Width * (top - floor) / (TestCar.Width * 1.4f);
        // One bar for each axle; the pairs 0, 1 and 2, 3 depend on the index order of the wheel
        // loop.
        var front = root.AddComponent<AntiRollBar>();
        (front.Left, front.Right) = (wheels[0], wheels[1]);
        var rear = root.AddComponent<AntiRollBar>();
        (rear.Left, rear.Right) = (wheels[2], wheels[3]);

        VehicleRigs.RoadVehicle(root, spec, carId, floor, top);
        StopRigs.RoadVehicle(root, spec, floor, VehicleRigs.RoadDoorZ(spec), LoadPoint(spec, floor));

        root.AddComponent<RoadTrip>();
        root.AddComponent<CarInput>().vehicleController = vehicle;
        var control = root.AddComponent<RoadCarControl>();
        control.vehicle = vehicle;
        control.wheels = wheels;
        // Shares its indices with the wheels array: the tyre at i belongs to the collider at i.
        control.tyres = tyres;
        root.AddComponent<FuelManager>();
    }

    /// <summary>Where a load rides: on the pickup's bed, on the lorry's roof rack, else on the roof.</summary>
    public static Vector3 LoadPoint(RoadVehicleSpec s, float floor)
    {
        float half = s.Length * 0.5f;
        // The pickup's point is the top of the bed floor, at the middle of the bed: y = 0.42 +
        // 0.85 + 0.05 = 1.32 and z = -2.5 + 2.3 / 2 = -1.35. Records compare by value, so a copy
        // of the spec with any field changed takes the last case instead.
        if (s == RoadFleet.Pickup) return new Vector3(0f, floor + s.BodyHeight + 0.05f, -half + (s.Length - PickupCabLength - 0.3f) * 0.5f);
        if (s == RoadFleet.Lorry)
        {
            float boxLength = s.Length - LorryCabLength - 0.2f;
            // The height equals Shape's boxTop, 0.5 + 1.0 + 1.3 + 0.4 = 3.2, above the middle of
            // the cargo box at z = -1.1.
            return new Vector3(0f, floor + s.BodyHeight + LorryCabRise + LorryBoxRise, -half + boxLength * 0.5f);
        }
        return new Vector3(0f, floor + s.BodyHeight + 0.12f, 0f);
    }

    /// <summary>
    /// Used by both Shape and LoadPoint, which keeps the load on the bed or box as drawn.
    /// </summary>
    const float PickupCabLength = 2.4f, LorryCabLength = 2.0f, LorryCabRise = 1.3f, LorryBoxRise = 0.4f;

    static EngineTorqueCurve Scaled(EngineTorqueCurve curve, float by)
    {
        (float, float)[] points = [(1000f, 120f * by), (2500f, 160f * by), (4000f, 180f * by), (5500f, 165f * by), (6500f, 140f * by)];
        return new EngineTorqueCurve(points);
    }

    static Mesh WheelMesh(float radius)
    {
        // The dictionary is static and not built for concurrent writes, so lookup and insertion
        // happen under one lock.
        lock (WheelMeshes)
        {
            if (!WheelMeshes.TryGetValue(radius, out var mesh)) WheelMeshes[radius] = mesh = MeshKit.Cylinder(radius, 0.26f, 16);
            return mesh;
        }
    }

    /// <summary>The body in the model's own shape; returns the height of its roof.</summary>
    static float Shape(GameObject root, RoadVehicleSpec s, VehicleLook look, float floor)
    {
        float half = s.Length * 0.5f;
        Part(root, "Chassis", Dark, new Vector3(s.Width - 0.3f, 0.25f, s.Length - 0.4f), new Vector3(0f, floor + 0.05f, 0f));
        Part(root, "Bumper front", Dark, new Vector3(s.Width, 0.22f, 0.16f), new Vector3(0f, floor + 0.2f, half));
        Part(root, "Bumper rear", Dark, new Vector3(s.Width, 0.22f, 0.16f), new Vector3(0f, floor + 0.2f, -half));
        if (s == RoadFleet.Pickup)
        {
            // A cab up front, an open bed behind it with low sides.
            float cabLength = PickupCabLength, bodyTop = floor + s.BodyHeight;
            Part(root, "Body", look.Body, new Vector3(s.Width, s.BodyHeight, s.Length), new Vector3(0f, floor + s.BodyHeight * 0.5f, 0f));
            // The cab is 1.8 long and sits 0.8 behind the nose, which leaves the bonnet. Its back
            // is at z = -0.1 and the bed starts at -0.2, a gap of 0.1.
            Part(root, "Cab", look.Body, new Vector3(s.Width, 0.75f, cabLength - 0.6f), new Vector3(0f, bodyTop + 0.375f, half - cabLength * 0.5f - 0.5f));
            Part(root, "Windscreen", look.Glass, new Vector3(s.Width - 0.1f, 0.55f, 0.06f), new Vector3(0f, bodyTop + 0.4f, half - 0.82f));
            // A single box through the whole cab, 0.02 wider than it, so glass shows 0.01 proud on
            // both sides without sharing a plane with the paint.
            Part(root, "Side windows", look.Glass, new Vector3(s.Width + 0.02f, 0.45f, cabLength - 1.0f), new Vector3(0f, bodyTop + 0.42f, half - cabLength * 0.5f - 0.5f));
            float bedZ = -half + (s.Length - cabLength - 0.3f) * 0.5f;
            Part(root, "Bed floor", Dark, new Vector3(s.Width - 0.1f, 0.06f, s.Length - cabLength - 0.3f), new Vector3(0f, bodyTop + 0.02f, bedZ));
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                Part(root, side < 0 ? "Bed side left" : "Bed side right", look.Body, new Vector3(0.08f, 0.4f, s.Length - cabLength - 0.3f), new Vector3(side * (s.Width * 0.5f - 0.04f), bodyTop + 0.2f, bedZ));
            Part(root, "Tailgate", look.Body, new Vector3(s.Width, 0.4f, 0.08f), new Vector3(0f, bodyTop + 0.2f, -half + 0.04f));
            return bodyTop + 0.75f;
        }
        if (s == RoadFleet.Lorry)
        {
            // A tall cab over the front wheels and a cargo box behind.
            float cabLength = LorryCabLength, cabTop = floor + s.BodyHeight + LorryCabRise;
            Part(root, "Cab", look.Body, new Vector3(s.Width, cabTop - floor - 0.2f, cabLength), new Vector3(0f, (cabTop + floor + 0.2f) * 0.5f, half - cabLength * 0.5f));
            Part(root, "Windscreen", look.Glass, new Vector3(s.Width - 0.2f, 0.75f, 0.06f), new Vector3(0f, cabTop - 0.55f, half + 0.01f));
            Part(root, "Side windows", look.Glass, new Vector3(s.Width + 0.02f, 0.6f, 1.0f), new Vector3(0f, cabTop - 0.55f, half - 0.7f));
            float boxLength = s.Length - cabLength - 0.2f, boxTop = cabTop + LorryBoxRise;
            // Runs from 0.5 above the floor to boxTop, 1.0 to 3.2, and ends 0.2 behind the cab.
            Part(root, "Cargo box", Cargo, new Vector3(s.Width, boxTop - floor - 0.5f, boxLength), new Vector3(0f, (boxTop + floor + 0.5f) * 0.5f, -half + boxLength * 0.5f));
            Part(root, "Cargo stripe", look.Body, new Vector3(s.Width + 0.02f, 0.3f, boxLength), new Vector3(0f, floor + 0.8f, -half + boxLength * 0.5f));
            return boxTop;
        }
        // Minibus and coach: one tall box with a band of windows down each side and a windscreen.
        float roof = floor + s.BodyHeight;
        Part(root, "Body", look.Body, new Vector3(s.Width, s.BodyHeight, s.Length), new Vector3(0f, floor + s.BodyHeight * 0.5f, 0f));
        // The band's upper edge stays 0.15 below the roof whatever its height. On the coach it is
        // 0.704 high and centred at 2.118.
        float band = s.BodyHeight * 0.32f, bandY = roof - band * 0.5f - 0.15f;
        Part(root, "Side windows", look.Glass, new Vector3(s.Width + 0.02f, band, s.Length - 1.4f), new Vector3(0f, bandY, -0.3f));
        Part(root, "Windscreen", look.Glass, new Vector3(s.Width - 0.16f, band * 1.4f, 0.06f), new Vector3(0f, roof - band * 0.7f - 0.12f, half + 0.01f));
        Part(root, "Roof", look.Body, new Vector3(s.Width - 0.2f, 0.12f, s.Length - 0.6f), new Vector3(0f, roof + 0.06f, 0f));
        if (s == RoadFleet.Coach)
            Part(root, "Luggage bay", Dark, new Vector3(s.Width + 0.02f, 0.5f, s.Length * 0.45f), new Vector3(0f, floor + 0.45f, -0.4f));
        // Includes the roof slab, which lies from roof to roof + 0.12, so the collider covers it
        // too.
        return roof + 0.12f;
    }

    /// <summary>A box of the given size at a point of <paramref name="root"/>: the pieces road vehicles are built of.</summary>
    internal static void Part(GameObject root, string name, Material material, Vector3 size, Vector3 at)
    {
        var go = root.CreateChild(name);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Box;
        r.SharedMaterial = material;
    }
}
