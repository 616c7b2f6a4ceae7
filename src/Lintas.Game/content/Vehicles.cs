using Lintas.Drive;
using System.Numerics;
using Lintas.Platform;

namespace Lintas;

/// <summary>The shared materials of one vehicle: what the garage repaints shows in every copy built from them.</summary>
public sealed class VehicleLook(string name, Texture livery, ColorRgba glass, ColorRgba rims)
{
    /// <summary>Body: white so the livery texture shows its own colours.</summary>
    public Material Body { get; } = new(name + " Body", ColorRgba.White) { MainTexture = livery };

    /// <summary>Glass: always carries the same texture as the body, darkened by its colour.</summary>
    public Material Glass { get; } = new(name + " Glass", glass) { MainTexture = livery };

    public Material Rims { get; } = new(name + " Rims", rims);

    /// <summary>The factory livery, put back by a livery reset.</summary>
    public Texture Livery { get; } = livery;
}

/// <summary>One locomotive the player can own.</summary>
public sealed record LocomotiveEntry(string Name, int Price, VehicleLook Look, Template Template);

/// <summary>
/// The player's locomotives and the wagon templates, built once per engine and kept in its
/// resources: the locomotives in a fixed order (index = the stored car id), the wagons under
/// "Gerbong" numbered 1..6 in registration order. Each vehicle's model is one Build method, so
/// the rigs (lamps, doors, sounds, the mover) can be added to the same templates later.
/// </summary>
public sealed partial class Vehicles
{
    public const string ResourcePath = "Vehicles";
    public const string WagonFolder = "Gerbong";

    /// <summary>Wagon names, index 0 for wagon number 1.</summary>
    public static readonly string[] WagonNames = ["Penumpang", "Tidur", "Makan", "Barang", "Tangki", "Kontainer"];

    /// <summary>What each wagon is, for the wagon screen (index 0 for wagon 1).</summary>
    public static readonly string[] WagonTitles = ["Passenger coach", "Sleeper", "Dining car", "Covered freight", "Tank wagon", "Container flat"];

    /// <summary>The wagon (1..6) each locomotive hauls while no wagon is chosen, by car id.</summary>
    static readonly int[] DefaultWagons = [4, 1, 2, 5, 3, 6];

    /// <summary>The wagon number locomotive <paramref name="carId"/> hauls when none is chosen; 0 for no such locomotive.</summary>
    public static int DefaultWagon(int carId) => (uint)carId < (uint)DefaultWagons.Length ? DefaultWagons[carId] : 0;

    public IReadOnlyList<LocomotiveEntry> Locomotives { get; }
    public IReadOnlyList<Template> Wagons { get; }

    /// <summary>Shared by every model: frames, bogies, buffers.</summary>
    public Material Chassis { get; } = new("Chassis", new ColorRgba(46, 46, 50));

    int _locomotivesMade;

    Vehicles()
    {
        Locomotives =
        [
            Loco("Kancil", 0, Livery(new(246, 190, 30), new(30, 30, 30), new(40, 40, 44), new(70, 70, 74)), new(190, 200, 60), BuildKancil),
            Loco("Merak", 5000, Livery(new(28, 84, 170), new(240, 240, 240), new(20, 40, 90), new(180, 186, 196)), new(200, 200, 205), BuildMerak),
            Loco("Rajawali", 8000, Livery(new(196, 36, 40), new(250, 250, 250), new(70, 20, 24), new(120, 120, 128)), new(60, 60, 64), BuildRajawali),
            Loco("Gajah", 12000, Livery(new(34, 120, 66), new(250, 210, 40), new(24, 60, 36), new(60, 64, 60)), new(220, 180, 40), BuildGajah),
            Loco("Kilat", 16000, Livery(new(238, 238, 242), new(210, 30, 40), new(60, 64, 80), new(238, 238, 242)), new(200, 30, 40), BuildKilat),
            Loco("Uap", 20000, Livery(new(30, 30, 34), new(200, 160, 40), new(22, 22, 24), new(40, 40, 44)), new(190, 30, 30), BuildUap),
        ];
        Wagons =
        [
            Wagon(1, Livery(new(28, 84, 150), new(240, 240, 240), new(40, 40, 60), new(160, 164, 170))),
            Wagon(2, Livery(new(90, 30, 60), new(220, 190, 120), new(40, 20, 30), new(150, 150, 156))),
            Wagon(3, Livery(new(150, 40, 36), new(240, 220, 180), new(60, 24, 20), new(150, 150, 156))),
            Wagon(4, Livery(new(120, 70, 40), new(150, 90, 50), new(70, 40, 24), new(110, 110, 110))),
            Wagon(5, Livery(new(200, 200, 206), new(40, 40, 44), new(160, 160, 168), new(200, 200, 206))),
            Wagon(6, Livery(new(40, 110, 170), new(230, 120, 30), new(40, 110, 170), new(40, 110, 170))),
        ];
    }

    /// <summary>The catalogue of this engine, registering it (and the wagons under "Gerbong") on first use.</summary>
    public static Vehicles For(Engine engine)
    {
        if (engine.Resources.Load<Vehicles>(ResourcePath) is { } known) return known;
        var v = new Vehicles();
        engine.Resources.Register(ResourcePath, v);
        Liveries.Register(engine);
        for (int i = 0; i < v.Wagons.Count; i++) engine.Resources.Register(WagonFolder + "/" + v.Wagons[i].Name, v.Wagons[i]);
        return v;
    }

    LocomotiveEntry Loco(string name, int price, Texture livery, ColorRgba rims, Action<Model> build)
    {
        var look = new VehicleLook(name, livery, new ColorRgba(70, 90, 110), rims);
        int carId = _locomotivesMade++;
        var template = new Template(name, root =>
        {
            root.Tag = Tags.Player;
            var m = new Model(root, look, Chassis, RimDesigns);
            build(m);
            m.Finish();
            VehicleRigs.Locomotive(root, name, carId);
            VehicleParts.Fit(m, VehicleRigs.Locos[name]);
            // Hauls its own wagon until the player picks another on the wagon screen.
            root.GetComponent<Rail.TrainMover>()!.wagonku = Wagons[DefaultWagons[carId] - 1];
        });
        return new LocomotiveEntry(name, price, look, template);
    }

    Template Wagon(int number, Texture livery)
    {
        var build = s_wagonBuilds[number - 1];
        string name = number + " " + WagonNames[number - 1];
        var look = new VehicleLook("Wagon " + name, livery, new ColorRgba(70, 90, 110), new ColorRgba(150, 150, 156));
        return new Template(name, root =>
        {
            // Road traffic keeps its distance from a train's wagons by this tag.
            root.Tag = Tags.Trailer;
            var m = new Model(root, look, Chassis, shareAs: WagonShareName(number));
            build(m);
            m.Finish();
            VehicleRigs.Wagon(root, number);
        });
    }

    /// <summary>A livery: stripes from the bottom of each face (u = 0) to its top.</summary>
    static Texture Livery(ColorRgba main, ColorRgba accent, ColorRgba lower, ColorRgba roof)
    {
        const int w = 32, h = 4;
        var t = new Texture(w, h, name: "Livery");
        for (int x = 0; x < w; x++)
        {
            var c = x < 7 ? lower : x < 10 ? accent : x < 26 ? main : roof;
            for (int y = 0; y < h; y++) t.SetPixel(x, y, c);
        }
        t.Smooth = false;
        t.MarkChanged();
        return t;
    }

    // ---- the models: +Z is forward, Y up, the rail head at Y = 0 ----

    const float Gauge = 1.067f;

    static void Bogie(Model m, float z, int axles, float wheel = 0.46f)
    {
        float spacing = wheel * 2.4f;
        m.Gear(new Vector3(2.3f, 0.45f, spacing * axles), new Vector3(0, wheel + 0.1f, z));
        for (int a = 0; a < axles; a++)
            m.Wheels(z + (a - (axles - 1) * 0.5f) * spacing, wheel);
    }

    static void Frame(Model m, float length, float height = 1.15f, float thickness = 0.35f)
    {
        m.SetFrame(length, height);
        m.Dark(new Vector3(2.8f, thickness, length), new Vector3(0, height, 0));
        // Buffers at both ends.
        for (int end = -1; end <= 1; end += 2)
            for (int side = -1; side <= 1; side += 2)
                m.Dark(new Vector3(0.3f, 0.3f, 0.5f), new Vector3(side * 0.85f, height, end * (length * 0.5f + 0.2f)));
    }

    static void Cab(Model m, float z, float length, float width = 2.8f, float height = 2.5f, float floor = 1.3f, float facing = 1f)
    {
        m.Body(new Vector3(width, height, length), new Vector3(0, floor + height * 0.5f, z));
        // Windows all round, the front pair the widest.
        m.Glass(new Vector3(width + 0.04f, 0.8f, length * 0.6f), new Vector3(0, floor + height * 0.68f, z));
        m.Glass(new Vector3(width * 0.8f, 0.85f, length + 0.04f), new Vector3(0, floor + height * 0.68f, z + facing * 0.001f));
        m.Body(new Vector3(width + 0.2f, 0.18f, length + 0.2f), new Vector3(0, floor + height + 0.09f, z));
    }

    public static void BuildKancil(Model m)
    {
        Frame(m, 9f, 1.0f);
        for (int a = -1; a <= 1; a += 2) m.Wheels(a * 2.6f, 0.55f);
        m.Dark(new Vector3(2.2f, 0.5f, 7.0f), new Vector3(0, 0.7f, 0));
        // The hood meets the cab's front; its exhaust stands on the side away from the driver.
        m.Body(new Vector3(2.2f, 1.7f, 5.4f), new Vector3(0, 2.0f, 1.5f));
        m.Body(new Vector3(0.5f, 0.6f, 0.5f), new Vector3(-0.45f, 3.1f, 3.4f));
        Cab(m, -2.6f, 2.8f, 2.7f, 2.6f, 1.15f);
        m.Glass(new Vector3(1.0f, 0.25f, 0.1f), new Vector3(0, 2.6f, 4.25f));
    }

    public static void BuildMerak(Model m)
    {
        Frame(m, 14.5f);
        Bogie(m, 4.6f, 2);
        Bogie(m, -4.6f, 2);
        // The long hood stays below the cab's windscreen, so the driver sees over it.
        m.Body(new Vector3(2.3f, 1.8f, 8.4f), new Vector3(0, 2.25f, 2.1f));
        m.Body(new Vector3(2.3f, 1.6f, 2.2f), new Vector3(0, 2.15f, -5.9f));
        Cab(m, -3.6f, 2.9f, 2.8f, 2.8f, 1.3f);
        m.Dark(new Vector3(0.6f, 0.5f, 0.6f), new Vector3(-0.55f, 3.4f, 3.0f)); // exhaust, on the side away from the driver
        m.Glass(new Vector3(2.32f, 0.45f, 6.5f), new Vector3(0, 2.75f, 2.2f)); // louvres
    }

    public static void BuildRajawali(Model m)
    {
        Frame(m, 15.5f);
        Bogie(m, 5.0f, 2);
        Bogie(m, -5.0f, 2);
        m.Body(new Vector3(2.9f, 2.7f, 15.0f), new Vector3(0, 2.65f, 0));
        m.Body(new Vector3(3.0f, 0.2f, 15.2f), new Vector3(0, 4.1f, 0));
        for (int end = -1; end <= 1; end += 2)
        {
            // Deep enough to hold the driver's eye: from inside the cab it is culled like the body.
            m.Glass(new Vector3(2.4f, 0.85f, 2.2f), new Vector3(0, 3.3f, end * 6.47f));
            m.Glass(new Vector3(2.94f, 0.8f, 1.6f), new Vector3(0, 3.3f, end * 6.4f));
        }
        m.Glass(new Vector3(2.94f, 0.5f, 8f), new Vector3(0, 3.45f, 0));
        // Pantograph: a base, two arms and the contact bar.
        m.Dark(new Vector3(1.4f, 0.2f, 1.6f), new Vector3(0, 4.3f, 3.0f));
        m.Rim(new Vector3(0.08f, 1.3f, 0.08f), new Vector3(0, 4.9f, 2.7f), GameMath.Euler(35, 0, 0));
        m.Rim(new Vector3(0.08f, 1.3f, 0.08f), new Vector3(0, 4.9f, 3.3f), GameMath.Euler(-35, 0, 0));
        m.Rim(new Vector3(1.8f, 0.08f, 0.2f), new Vector3(0, 5.45f, 3.0f));
    }

    public static void BuildGajah(Model m)
    {
        Frame(m, 19f, 1.3f, 0.4f);
        Bogie(m, 6.2f, 3, 0.5f);
        Bogie(m, -6.2f, 3, 0.5f);
        m.Dark(new Vector3(2.0f, 0.9f, 4.5f), new Vector3(0, 0.95f, 0)); // fuel tank
        m.Body(new Vector3(2.6f, 2.5f, 12.6f), new Vector3(0, 2.75f, -2.4f));
        m.Body(new Vector3(2.6f, 1.4f, 2.6f), new Vector3(0, 2.2f, 8.2f));
        Cab(m, 5.4f, 3.2f, 3.1f, 2.9f, 1.5f);
        for (int i = 0; i < 3; i++) m.Dark(new Vector3(1.4f, 0.25f, 1.4f), new Vector3(0, 4.12f, -6.5f + i * 2.6f)); // radiator fans
        m.Glass(new Vector3(2.62f, 0.6f, 9f), new Vector3(0, 3.3f, -2.6f));
    }

    public static void BuildKilat(Model m)
    {
        Frame(m, 18f, 1.0f, 0.3f);
        Bogie(m, 5.5f, 2, 0.42f);
        Bogie(m, -5.5f, 2, 0.42f);
        // Body and nose run out to the rig's ends (-9.4 and 11.2), where the lamps sit.
        m.Body(new Vector3(2.9f, 3.0f, 13.9f), new Vector3(0, 2.7f, -2.45f));
        // The cab's windscreen over the nose, deep enough to hold the driver's eye (culled from inside).
        m.Glass(new Vector3(2.4f, 0.7f, 1.6f), new Vector3(0, 3.75f, 3.72f));
        m.Glass(new Vector3(2.94f, 0.55f, 11.0f), new Vector3(0, 3.05f, -2.0f));
        // A long tapering nose: a cone flattened into a wedge, the windscreen on its slope.
        m.Body(MeshKit.Cone(1.45f, 6.7f, 24), new Vector3(0, 2.35f, 7.85f), GameMath.Euler(90, 0, 0), new Vector3(1f, 1f, 0.85f));
        m.Body(new Vector3(2.9f, 1.3f, 6.8f), new Vector3(0, 1.85f, 7.6f));
        m.Dark(new Vector3(2.0f, 0.4f, 6.6f), new Vector3(0, 0.95f, 7.7f)); // skirt, over the front buffers
    }

    public static void BuildUap(Model m)
    {
        Frame(m, 11f, 1.2f, 0.3f);
        // Three big driving wheels a side, painted like the rims, and a small leading pair.
        for (int i = 0; i < 3; i++) m.Wheels(-2.2f + i * 1.9f, 0.85f);
        m.Wheels(4.1f, 0.45f);
        m.Body(MeshKit.Cylinder(0.95f, 7.2f, 20), new Vector3(0, 2.5f, 1.4f), GameMath.Euler(90, 0, 0));
        m.Dark(MeshKit.Cylinder(1.0f, 1.2f, 20), new Vector3(0, 2.5f, 5.3f), GameMath.Euler(90, 0, 0)); // smokebox
        m.Dark(MeshKit.Cylinder(0.3f, 1.2f, 12), new Vector3(0, 3.9f, 5.2f)); // chimney
        m.Rim(MeshKit.Sphere(0.4f, 12, 8), new Vector3(0, 3.45f, 2.2f)); // brass dome
        m.Body(new Vector3(2.9f, 2.7f, 2.6f), new Vector3(0, 2.85f, -3.4f));
        m.Glass(new Vector3(2.94f, 0.8f, 1.2f), new Vector3(0, 3.4f, -3.2f));
        m.Body(new Vector3(3.2f, 0.2f, 3.0f), new Vector3(0, 4.3f, -3.4f));
        // The tender behind.
        m.Body(new Vector3(2.6f, 2.0f, 4.2f), new Vector3(0, 2.3f, -7.5f));
        m.Dark(new Vector3(2.7f, 0.3f, 4.4f), new Vector3(0, 1.2f, -7.5f));
        m.Wheels(-6.5f, 0.45f);
        m.Wheels(-8.5f, 0.45f);
        m.Dark(new Vector3(2.0f, 0.5f, 3.0f), new Vector3(0, 3.45f, -7.8f)); // coal
    }

    static void Coach(Model m, float windowRow, int windows)
    {
        Frame(m, 19f, 1.2f, 0.3f);
        Bogie(m, 6.8f, 2, 0.42f);
        Bogie(m, -6.8f, 2, 0.42f);
        m.Body(new Vector3(2.9f, 2.8f, 19f), new Vector3(0, 2.8f, 0));
        m.Body(new Vector3(2.7f, 0.3f, 18.6f), new Vector3(0, 4.35f, 0));
        float span = 16f / windows;
        for (int i = 0; i < windows; i++)
            m.Glass(new Vector3(2.94f, windowRow, span * 0.7f), new Vector3(0, 3.2f, -8f + span * (i + 0.5f)));
    }

    /// <summary>How each wagon is built, index 0 for wagon number 1.</summary>
    static readonly Action<Model>[] s_wagonBuilds = [BuildPassenger, BuildSleeper, BuildDining, BuildCovered, BuildTank, BuildContainer];

    static string WagonShareName(int number) => "Wagon " + number + " " + WagonNames[number - 1];

    /// <summary>Makes wagon <paramref name="number"/>'s shared meshes ahead of its first copy (any thread).</summary>
    internal static void WarmWagon(int number) => Model.WarmShared(WagonShareName(number), s_wagonBuilds[number - 1]);

    // The wagons' round shapes, made once: a wagon is built again each time its chain is spawned.
    static readonly Lazy<Mesh> s_coveredRoof = new(() => MeshKit.Cylinder(1.45f, 14f, 16));
    static readonly Lazy<Mesh> s_tankBarrel = new(() => MeshKit.Cylinder(1.35f, 11f, 20));
    static readonly Lazy<Mesh> s_tankEnd = new(() => MeshKit.Sphere(1.35f, 20, 10));
    static readonly Lazy<Mesh> s_tankDome = new(() => MeshKit.Cylinder(0.4f, 0.5f, 12));

    public static void BuildPassenger(Model m) => Coach(m, 0.9f, 10);
    public static void BuildSleeper(Model m) => Coach(m, 0.6f, 6);

    public static void BuildDining(Model m)
    {
        Coach(m, 1.1f, 4);
        m.Dark(new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0.6f, 4.7f, -6f)); // kitchen vent
    }

    public static void BuildCovered(Model m)
    {
        Frame(m, 14f, 1.2f, 0.3f);
        Bogie(m, 4.8f, 2, 0.42f);
        Bogie(m, -4.8f, 2, 0.42f);
        m.Body(new Vector3(2.9f, 2.9f, 14f), new Vector3(0, 2.85f, 0));
        m.Body(s_coveredRoof.Value, new Vector3(0, 4.0f, 0), GameMath.Euler(90, 0, 0), new Vector3(1f, 1f, 0.25f));
        m.Dark(new Vector3(2.94f, 2.2f, 2.4f), new Vector3(0, 2.7f, 0)); // sliding door
    }

    public static void BuildTank(Model m)
    {
        Frame(m, 12f, 1.2f, 0.3f);
        Bogie(m, 4.0f, 2, 0.42f);
        Bogie(m, -4.0f, 2, 0.42f);
        m.Body(s_tankBarrel.Value, new Vector3(0, 2.75f, 0), GameMath.Euler(90, 0, 0));
        m.Body(s_tankEnd.Value, new Vector3(0, 2.75f, 5.5f), null, new Vector3(1f, 1f, 0.35f));
        m.Body(s_tankEnd.Value, new Vector3(0, 2.75f, -5.5f), null, new Vector3(1f, 1f, 0.35f));
        m.Dark(s_tankDome.Value, new Vector3(0, 4.2f, 0)); // dome
    }

    public static void BuildContainer(Model m)
    {
        Frame(m, 15f, 1.2f, 0.35f);
        Bogie(m, 5.2f, 2, 0.42f);
        Bogie(m, -5.2f, 2, 0.42f);
        m.Body(new Vector3(2.5f, 2.6f, 6.2f), new Vector3(0, 2.7f, 3.6f));
        m.Glass(new Vector3(2.5f, 2.6f, 6.2f), new Vector3(0, 2.7f, -3.6f)); // the second box in a darker shade
        for (int i = -5; i <= 5; i++) m.Dark(new Vector3(2.52f, 2.5f, 0.08f), new Vector3(0, 2.7f, i * 0.62f + (i < 0 ? -3.6f : 3.6f) - i * 0.0f));
    }
}
