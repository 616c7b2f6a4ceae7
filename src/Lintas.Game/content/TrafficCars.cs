using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Traffic;

namespace Lintas;

/// <summary>
/// The fifteen road-traffic vehicles, pool labels "Car1" … "Car15": small cars, sedans, hatchbacks,
/// minibuses, pickups and vans for the fast lanes, trucks, a bus and a tanker for the slow lanes.
/// Each is built at the origin facing +Z on the platform's wheels (the heavy ones on a tandem rear
/// axle, six wheels), tagged "Car" on the traffic layer. What a car draws is few and mostly shared:
/// its painted panels, one mesh on its own material that takes a livery on every spawn; glass, trim
/// and fittings, one mesh of its kind on a shared material; its tyres and two lamp clusters, meshes
/// of its kind on shared materials. Shared mesh and material let the renderer draw every car of a
/// kind's detail, tyres and lamps together.
/// </summary>
public static class TrafficCars
{
    public const int Count = 15;
    /// <summary>The layer traffic cars' colliders are on, which a spawner's clearance test looks for.</summary>
    public const int Layer = 15;

    static readonly ColorRgba Glass = new(46, 58, 70), Trim = new(34, 34, 36), Chrome = new(190, 190, 186), White = ColorRgba.White;
    static readonly Material Tyre = new("Traffic tyre", new ColorRgba(26, 26, 28));
    /// <summary>Glass, trim, chrome and fittings: their vertex colours on white.</summary>
    static readonly Material Detail = new("Traffic car detail", White);
    static readonly Material LampOff = new("Traffic lamp off", new ColorRgba(90, 88, 80));
    static readonly Material LampHead = new("Traffic head lamp", new ColorRgba(255, 250, 225)) { EmissionColor = new ColorRgba(255, 250, 225) };
    static readonly Material LampTail = new("Traffic tail lamp", new ColorRgba(150, 20, 16)) { EmissionColor = new ColorRgba(120, 10, 8) };
    static readonly Material LampBrake = new("Traffic brake lamp", new ColorRgba(255, 30, 20)) { EmissionColor = new ColorRgba(255, 30, 20) };
    static readonly Mesh Lamp = MeshKit.Box(new Vector3(0.34f, 0.16f, 0.08f));
    /// <summary>Distance between the two rear axles of a heavy vehicle.</summary>
    const float TandemSpacing = 1.35f;
    static readonly Lazy<AudioClip> HornClip = new(() => ClipSynth.Horn("traffic horn", 0.6f));

    /// <summary>Colours drawn on a spawn when no livery textures are loaded (bare test engines).</summary>
    public static readonly ColorRgba[] Palette =
    [
        new(200, 40, 36), new(236, 236, 230), new(30, 30, 34), new(40, 80, 170), new(160, 162, 166),
        new(230, 190, 40), new(30, 120, 70), new(120, 30, 40), new(235, 120, 30), new(90, 150, 200),
        new(110, 80, 50), new(70, 70, 80),
    ];

    /// <summary>Shape of one vehicle: dimensions, mass and the boxes of its body.</summary>
    sealed record Kind(string Name, float Length, float Width, float Mass, float WheelRadius, float Axle, float RearAxle, bool Heavy, Action<Body> Shape);

    /// <summary>Collects a vehicle's body boxes, then merges them into one mesh.</summary>
    sealed class Body(float ride)
    {
        public readonly List<MeshPart> Parts = new();
        public float Ride { get; } = ride;
        public float Top { get; private set; }

        /// <summary>A box <paramref name="size"/> whose bottom is <paramref name="y"/> over the ride height, centred at z.</summary>
        public void Box(Vector3 size, float y, float z, ColorRgba tint, float x = 0f)
        {
            var at = new Vector3(x, Ride + y + size.Y * 0.5f, z);
            Parts.Add(new MeshPart(MeshKit.Box(1f), Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at), tint));
            Top = MathF.Max(Top, Ride + y + size.Y);
        }

        public void Tank(float radius, float length, float y, float z, ColorRgba tint)
        {
            var at = new Vector3(0f, Ride + y + radius, z);
            Parts.Add(new MeshPart(MeshKit.Cylinder(radius, length, 14), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at), tint));
            Top = MathF.Max(Top, Ride + y + 2f * radius);
        }
    }

    static readonly Kind[] Kinds =
    [
        new("Car1 city car", 3.4f, 1.6f, 950f, 0.3f, 1.15f, -1.1f, false, b =>
        {
            b.Box(new(1.6f, 0.62f, 3.4f), 0f, 0f, White);
            b.Box(new(1.45f, 0.62f, 1.9f), 0.62f, -0.2f, Glass);
            b.Box(new(1.5f, 0.06f, 1.8f), 1.24f, -0.2f, White);
        }),
        new("Car2 sedan", 4.6f, 1.8f, 1350f, 0.33f, 1.45f, -1.35f, false, b =>
        {
            b.Box(new(1.8f, 0.62f, 4.6f), 0f, 0f, White);
            b.Box(new(1.62f, 0.56f, 2.2f), 0.62f, -0.15f, Glass);
            b.Box(new(1.66f, 0.06f, 1.7f), 1.18f, -0.2f, White);
            b.Box(new(1.82f, 0.14f, 0.12f), 0.1f, 2.32f, Chrome);
        }),
        new("Car3 hatchback", 3.95f, 1.72f, 1150f, 0.32f, 1.3f, -1.2f, false, b =>
        {
            b.Box(new(1.72f, 0.64f, 3.95f), 0f, 0f, White);
            b.Box(new(1.56f, 0.6f, 2.3f), 0.64f, -0.55f, Glass);
            b.Box(new(1.6f, 0.06f, 2.1f), 1.24f, -0.6f, White);
        }),
        new("Car4 minibus", 4.8f, 1.85f, 1800f, 0.34f, 1.55f, -1.45f, false, b =>
        {
            b.Box(new(1.85f, 0.9f, 4.8f), 0f, 0f, White);
            b.Box(new(1.8f, 0.7f, 4.0f), 0.9f, -0.35f, Glass);
            b.Box(new(1.85f, 0.12f, 4.1f), 1.6f, -0.35f, White);
            b.Box(new(1.86f, 0.18f, 0.1f), 0.12f, 2.42f, Trim);
        }),
        new("Car5 pickup", 5.1f, 1.85f, 1700f, 0.38f, 1.6f, -1.6f, false, b =>
        {
            b.Box(new(1.85f, 0.75f, 5.1f), 0f, 0f, White);
            b.Box(new(1.7f, 0.7f, 1.6f), 0.75f, 0.95f, Glass);
            b.Box(new(1.74f, 0.08f, 1.5f), 1.45f, 0.95f, White);
            b.Box(new(0.08f, 0.42f, 2.3f), 0.75f, -1.35f, White, -0.88f);
            b.Box(new(0.08f, 0.42f, 2.3f), 0.75f, -1.35f, White, 0.88f);
            b.Box(new(1.85f, 0.42f, 0.08f), 0.75f, -2.5f, White);
        }),
        new("Car6 van", 4.9f, 1.9f, 1900f, 0.34f, 1.6f, -1.5f, false, b =>
        {
            b.Box(new(1.9f, 1.95f, 4.1f), 0f, -0.4f, White);
            b.Box(new(1.9f, 0.8f, 0.8f), 0f, 2.05f, White);
            b.Box(new(1.8f, 0.6f, 0.5f), 0.95f, 1.7f, Glass);
            b.Box(new(1.92f, 0.1f, 4.0f), 0.85f, -0.45f, Trim);
        }),
        new("Car7 SUV", 4.6f, 1.9f, 1850f, 0.38f, 1.45f, -1.4f, false, b =>
        {
            b.Box(new(1.9f, 0.8f, 4.6f), 0f, 0f, White);
            b.Box(new(1.76f, 0.66f, 3.0f), 0.8f, -0.45f, Glass);
            b.Box(new(1.8f, 0.08f, 2.9f), 1.46f, -0.45f, White);
            b.Box(new(1.5f, 0.06f, 2.2f), 1.54f, -0.45f, Trim);
            b.Box(new(0.7f, 0.7f, 0.25f), 0.25f, -2.4f, Trim);
        }),
        new("Car8 coupe", 4.3f, 1.8f, 1250f, 0.32f, 1.4f, -1.3f, false, b =>
        {
            b.Box(new(1.8f, 0.5f, 4.3f), 0f, 0f, White);
            b.Box(new(1.55f, 0.42f, 1.7f), 0.5f, -0.35f, Glass);
            b.Box(new(1.6f, 0.05f, 1.3f), 0.92f, -0.4f, White);
            b.Box(new(1.7f, 0.06f, 0.3f), 0.62f, -2.0f, Trim);
        }),
        new("Car9 taxi", 4.5f, 1.78f, 1350f, 0.33f, 1.4f, -1.35f, false, b =>
        {
            b.Box(new(1.78f, 0.62f, 4.5f), 0f, 0f, White);
            b.Box(new(1.6f, 0.56f, 2.2f), 0.62f, -0.1f, Glass);
            b.Box(new(1.64f, 0.06f, 1.8f), 1.18f, -0.1f, White);
            b.Box(new(0.7f, 0.22f, 0.3f), 1.24f, -0.1f, new ColorRgba(250, 220, 60));
            b.Box(new(1.8f, 0.08f, 4.52f), 0.35f, 0f, Trim);
        }),
        new("Car10 estate", 4.75f, 1.8f, 1450f, 0.33f, 1.5f, -1.4f, false, b =>
        {
            b.Box(new(1.8f, 0.64f, 4.75f), 0f, 0f, White);
            b.Box(new(1.62f, 0.58f, 3.2f), 0.64f, -0.55f, Glass);
            b.Box(new(1.66f, 0.06f, 3.1f), 1.22f, -0.55f, White);
            b.Box(new(0.06f, 0.08f, 2.6f), 1.28f, -0.55f, Chrome, -0.6f);
            b.Box(new(0.06f, 0.08f, 2.6f), 1.28f, -0.55f, Chrome, 0.6f);
        }),
        new("Car11 jeep", 4.0f, 1.75f, 1500f, 0.4f, 1.25f, -1.25f, false, b =>
        {
            b.Box(new(1.75f, 0.8f, 4.0f), 0f, 0f, White);
            b.Box(new(1.7f, 0.7f, 2.2f), 0.8f, -0.7f, Trim);
            b.Box(new(1.6f, 0.5f, 0.08f), 0.8f, 0.4f, Glass);
            b.Box(new(0.5f, 0.5f, 0.25f), 0.3f, -2.1f, Trim);
        }),
        new("Car12 box truck", 8.0f, 2.4f, 7000f, 0.5f, 2.9f, -2.4f, true, b =>
        {
            b.Box(new(2.3f, 0.5f, 8.0f), 0f, 0f, Trim);
            b.Box(new(2.3f, 1.6f, 2.0f), 0.5f, 2.95f, White);
            b.Box(new(2.2f, 0.7f, 0.1f), 1.2f, 3.95f, Glass);
            b.Box(new(2.4f, 2.6f, 5.6f), 0.5f, -1.1f, White);
        }),
        new("Car13 bus", 11.0f, 2.5f, 11000f, 0.52f, 3.7f, -3.3f, true, b =>
        {
            b.Box(new(2.5f, 1.1f, 11.0f), 0f, 0f, White);
            b.Box(new(2.46f, 1.05f, 10.6f), 1.1f, 0f, Glass);
            b.Box(new(2.5f, 0.5f, 11.0f), 2.15f, 0f, White);
            b.Box(new(2.52f, 0.16f, 11.02f), 0.85f, 0f, Trim);
            b.Box(new(1.6f, 0.3f, 0.12f), 2.25f, 5.5f, Trim);
        }),
        new("Car14 tanker", 9.0f, 2.4f, 9000f, 0.5f, 3.3f, -2.8f, true, b =>
        {
            b.Box(new(2.2f, 0.45f, 9.0f), 0f, 0f, Trim);
            b.Box(new(2.35f, 1.7f, 1.9f), 0.45f, 3.5f, White);
            b.Box(new(2.2f, 0.7f, 0.1f), 1.2f, 4.46f, Glass);
            b.Tank(1.1f, 6.3f, 0.45f, -1.25f, new ColorRgba(210, 212, 214));
            b.Box(new(0.6f, 0.2f, 0.6f), 2.65f, -1.25f, Trim);
        }),
        new("Car15 lorry", 8.5f, 2.45f, 8000f, 0.5f, 3.0f, -2.6f, true, b =>
        {
            b.Box(new(2.3f, 0.5f, 8.5f), 0f, 0f, Trim);
            b.Box(new(2.4f, 1.7f, 2.0f), 0.5f, 3.2f, White);
            b.Box(new(2.3f, 0.7f, 0.1f), 1.3f, 4.2f, Glass);
            b.Box(new(2.45f, 0.3f, 6.0f), 0.5f, -1.2f, new ColorRgba(120, 86, 50));
            b.Box(new(0.1f, 1.1f, 6.0f), 0.8f, -1.2f, new ColorRgba(120, 86, 50), -1.18f);
            b.Box(new(0.1f, 1.1f, 6.0f), 0.8f, -1.2f, new ColorRgba(120, 86, 50), 1.18f);
            b.Box(new(2.45f, 1.1f, 0.1f), 0.8f, -4.15f, new ColorRgba(120, 86, 50));
        }),
    ];

    /// <summary>A kind's shared meshes: painted panels, detail, one tyre, the head and the tail lamp pair.</summary>
    sealed record Meshes(Mesh Paint, Mesh Detail, float Top, Mesh Tyre, Mesh HeadLamps, Mesh TailLamps);

    static readonly Lazy<Meshes[]> s_meshes = new(() =>
    {
        var all = new Meshes[Kinds.Length];
        for (int k = 0; k < Kinds.Length; k++)
        {
            var kind = Kinds[k];
            var b = new Body(Ride(kind));
            kind.Shape(b);
            // White boxes are the paintwork the livery goes on; every other colour is a fitting.
            var paint = b.Parts.Where(p => p.Tint == White).ToList();
            var detail = b.Parts.Where(p => p.Tint != White).ToList();
            var (lampY, front, back, side) = LampPlaces(kind);
            all[k] = new Meshes(
                MeshKit.Merge(paint, kind.Name + " paint"),
                MeshKit.Merge(detail, kind.Name + " detail"),
                b.Top,
                MeshKit.Cylinder(kind.WheelRadius, kind.Heavy ? 0.4f : 0.24f, 10),
                LampPair(kind.Name + " head lamps", lampY, front, side),
                LampPair(kind.Name + " tail lamps", lampY, back, side));
        }
        return all;
    });

    static (float Y, float Front, float Back, float Side) LampPlaces(Kind kind) =>
        (Ride(kind) + 0.45f, kind.Length * 0.5f + 0.02f, -kind.Length * 0.5f - 0.02f, kind.Width * 0.5f - 0.3f);

    static Mesh LampPair(string name, float y, float z, float side) => MeshKit.Merge([
        new MeshPart(Lamp, Matrix4x4.CreateTranslation(-side, y, z), White),
        new MeshPart(Lamp, Matrix4x4.CreateTranslation(side, y, z), White),
    ], name);

    static readonly Template[] s_templates = BuildTemplates();

    /// <summary>The template of pool label "Car" + (index + 1).</summary>
    public static Template Template(int index) => s_templates[index];

    /// <summary>True for the slow lanes' vehicles, "Car12" … "Car15".</summary>
    public static bool IsHeavy(int index) => Kinds[index].Heavy;

    public static float LengthOf(int index) => Kinds[index].Length;

    /// <summary>Wheels on the wheel physics: six on the heavy ones (tandem rear axle), four on the rest.</summary>
    public static int WheelCount(int index) => Kinds[index].Heavy ? 6 : 4;

    static Template[] BuildTemplates()
    {
        var t = new Template[Kinds.Length];
        for (int k = 0; k < Kinds.Length; k++)
        {
            int kind = k;
            t[k] = new Template("Car" + (k + 1), go => Build(go, kind));
        }
        return t;
    }

    static float Ride(Kind k) => k.WheelRadius * 0.9f;

    static void Build(GameObject root, int index)
    {
        var kind = Kinds[index];
        var meshes = s_meshes.Value[index];
        root.Tag = Tags.Car;
        root.Layer = Layer;
        float ride = Ride(kind);

        var paint = new Material(kind.Name + " paint", White);
        Renderer(root, "Body", meshes.Paint, paint);
        Renderer(root, "Detail", meshes.Detail, Detail);

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = kind.Mass;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(kind.Width, meshes.Top - ride, kind.Length);
        box.Center = new Vector3(0f, (meshes.Top + ride) * 0.5f, 0f);

        float mount = kind.WheelRadius + 0.22f;
        float rear = kind.Heavy ? kind.RearAxle + TandemSpacing * 0.5f : kind.RearAxle;
        var layout = new FourWheelLayout(kind.Width * 0.5f - kind.WheelRadius * 0.5f, kind.Axle, rear, mount, kind.WheelRadius)
        {
            SuspensionDistance = 0.3f,
            AntiRoll = kind.Heavy ? 60000f : 8000f,
        // Springs sized for the corners that carry the weight: six on a tandem.
        }.SprungFor(kind.Mass * 4f / WheelCount(index));
        var wheels = FourWheels.Add(root, layout);
        if (kind.Heavy) wheels = [.. wheels, .. FourWheels.AddAxle(root, layout, rear - TandemSpacing, "Wheel RL2", "Wheel RR2")];
        foreach (var w in wheels)
        {
            w.Cast = WheelCast.Ray;
            var tyre = root.CreateChild(w.GameObject.Name + " Tyre");
            tyre.AddComponent<WheelPose>().Wheel = w;
            var mesh = tyre.CreateChild("Mesh");
            mesh.Transform.LocalRotation = GameMath.Euler(0f, 0f, 90f);
            Renderer(mesh, null, meshes.Tyre, Tyre);
        }

        var vehicle = root.AddComponent<VehicleController>();
        // The driver steers the wheels itself.
        vehicle.SteersWheels = false;
        vehicle.TopSpeed = 30f;
        if (kind.Heavy)
        {
            vehicle.TorqueCurve = new EngineTorqueCurve((800f, 700f), (1400f, 900f), (2000f, 850f), (2600f, 700f));
            vehicle.MaxRpm = 2800f;
            vehicle.ShiftUpRpm = 2300f;
            vehicle.ShiftDownRpm = 1100f;
            vehicle.IdleRpm = 700f;
        }

        var car = root.AddComponent<TrafficCar>();
        car.vehicle = vehicle;
        car.paint = paint;
        car.palette = Palette;
        var livery = root.AddComponent<Menu.RandomTextureAI>();
        livery.vehicleMaterial = paint;
        car.livery = livery;
        car.headLamps = [Renderer(root, "Head lamps", meshes.HeadLamps, LampOff)];
        car.brakeLamps = [Renderer(root, "Brake lamps", meshes.TailLamps, LampOff)];
        (car.lampOff, car.lampHead, car.lampTail, car.lampBrake) = (LampOff, LampHead, LampTail, LampBrake);

        var sensorPoint = root.CreateChild("Horn sensor");
        sensorPoint.Transform.LocalPosition = new Vector3(0f, ride + 0.6f, kind.Length * 0.5f + 0.1f);
        var sensor = sensorPoint.AddComponent<hornSensor>();
        sensor.raycastPoint = sensorPoint.Transform;
        var horn = sensorPoint.AddComponent<AudioSource>();
        horn.Clip = HornClip.Value;
        horn.Spatial = true;
        horn.MinDistance = 8f;
        horn.MaxDistance = 120f;
        sensor.horn = horn;
        car.horn = sensor;
    }

    /// <summary>A renderer of <paramref name="mesh"/> on a child named <paramref name="name"/>, or on <paramref name="parent"/> itself when no name is given.</summary>
    static MeshRenderer Renderer(GameObject parent, string? name, Mesh mesh, Material material)
    {
        var go = name is null ? parent : parent.CreateChild(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }
}
