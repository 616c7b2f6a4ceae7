/*
 * Builds the interchangeable tuning parts of a vehicle and hands them to the components that hold
 * them. The general Fit does the work: it makes one list of part objects per kind under the body,
 * gives each list to its own holder on the root, and then adds the camber component; the
 * locomotive overload only turns a rig's centre and length into front and back positions. A part's
 * place in its list is its number, the same index the price and name tables use. The model's body,
 * pivots and rim sets, and the VehicleView with its carID, have to be in place before the call.
 */
using System.Numerics;
using Lintas.Menu;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// The tuning parts every locomotive carries under its body holder (front and rear bumpers, side
/// skirts, spoilers; the rim sets come with the wheels), their holders, and the camber rig. Any
/// vehicle built with <see cref="Vehicles.Model"/> and a <see cref="Drive.VehicleView"/> takes
/// them the same way. Number 0 of each kind is the factory fit, owned from the first run.
/// </summary>
internal static class VehicleParts
{
    /// <summary>Prices per kind, index n for part n; the shop and the part buttons read them.</summary>
    public static readonly int[] FrontBumperPrices = [0, 1500, 2500, 4000];
    /// <summary>
    /// Index 2 costs 2200, is called Diffuser in RearBumperNames and is built as RearBumper_2, so
    /// adding or moving a part means changing price, name and piece list together.
    /// </summary>
    public static readonly int[] RearBumperPrices = [0, 1200, 2200, 3500];
    public static readonly int[] SideSkirtPrices = [0, 1000, 2000, 3000];
    /// <summary>
    /// Five entries where the other kinds have four, matching the five rim sets that Fit copies
    /// into Ring_0 to Ring_4.
    /// </summary>
    public static readonly int[] RimPrices = [0, 800, 1500, 2500, 3500];
    public static readonly int[] SpoilerPrices = [0, 1800, 3000, 5000];

    public static readonly string[] FrontBumperNames = ["Factory beam", "Snow plough", "Bull bar", "Sport splitter"];
    public static readonly string[] RearBumperNames = ["Factory beam", "Step plate", "Diffuser", "Chrome tow bar"];
    public static readonly string[] SideSkirtNames = ["None", "Flat skirt", "Chrome line", "Vented skirt"];
    public static readonly string[] RimNames = ["Disc", "Six spoke", "Deep dish", "Star", "Studded"];
    public static readonly string[] SpoilerNames = ["None", "Roof lip", "Strut wing", "Big wing"];

    static readonly Material Chrome = new("Chrome", new ColorRgba(214, 218, 226)) { EmissionColor = new ColorRgba(30, 30, 34) };
    /// <summary>
    /// Piece scales this one mesh to each box's size, so another edge length here would resize
    /// every part.
    /// </summary>
    static readonly Mesh Box = MeshKit.Box(1f);
    /// <summary>
    /// Skirts are centred at plus and minus this distance, so the pair stands 2.9 apart whatever
    /// the model's own width.
    /// </summary>
    const float HalfWidth = 1.45f;

    /// <summary>A locomotive: its ends from the collider box, the spoiler on the cab roof above the driver's eye.</summary>
    public static void Fit(Vehicles.Model m, VehicleRigs.LocoRig rig) =>
        Fit(m, rig.CentreZ + rig.Length * 0.5f, rig.CentreZ - rig.Length * 0.5f, rig.Roof, rig.Eye.Z);

    /// <summary>
    /// Any vehicle built with the model kit (body holder, wheel pivots, rim sets) and carrying a
    /// <see cref="Drive.VehicleView"/>: bumpers at <paramref name="front"/> and <paramref name="back"/>
    /// (Z), skirts along the frame, the spoiler on the roof at height <paramref name="roof"/> over <paramref name="spoilerZ"/>.
    /// </summary>
    public static void Fit(Vehicles.Model m, float front, float back, float roof, float spoilerZ)
    {
        var root = m.Root;
        var body = m.BodyObject!;
        // Looked up once, so the view has to be on the root already; without one the holders and
        // the camber rig get a null view and car number 0.
        var view = root.GetComponent<Drive.VehicleView>();
        float frame = m.FrameHeight;

        var fb = root.AddComponent<T_FrontBumper>();
        fb.FrontBumpers = FrontBumpers(m, body, front, frame);
        var rb = root.AddComponent<T_RearBumper>();
        rb.RearBumpers = RearBumpers(m, body, back, frame);
        var ss = root.AddComponent<T_SideSkirt>();
        ss.SideSkirts = SideSkirts(m, body, m.FrameLength, frame);
        var sp = root.AddComponent<T_Spoiler>();
        sp.Spoilers = Spoilers(m, body, spoilerZ, roof);
        // Rims are not built here: the holder takes the sets the model already made, and indexing
        // 0 to 4 needs at least five of them.
        var rings = root.AddComponent<T_Rings>();
        (rings.Ring_0, rings.Ring_1, rings.Ring_2, rings.Ring_3, rings.Ring_4) = (m.RimSets[0], m.RimSets[1], m.RimSets[2], m.RimSets[3], m.RimSets[4]);
        // The number is copied, so a carID set on the view after this loop does not reach the
        // holders.
        foreach (PartHolder h in new PartHolder[] { fb, rb, ss, sp, rings })
        {
            h.vehicleView = view;
            h.carID = view?.carID ?? 0;
        }

        var camber = root.AddComponent<VehicleCamber>();
        camber.vehicleView = view;
        camber.carID = view?.carID ?? 0;
        // The bumpers, skirts and spoilers are children of this same body, so they follow when its
        // transform moves.
        camber.AirSus = body.Transform;
        // The pivots are read in the order front left, front right, rear left, rear right. The
        // list needs four entries, but an entry may be null and then leaves that wheel unset.
        camber.WheelFL = m.Pivots[0]?.Transform;
        camber.WheelFR = m.Pivots[1]?.Transform;
        camber.WheelRL = m.Pivots[2]?.Transform;
        camber.WheelRR = m.Pivots[3]?.Transform;
    }

    static List<GameObject> FrontBumpers(Vehicles.Model m, GameObject body, float z, float frame)
    {
        // Bumper heights count from here. With the frame at 1.0, y is 0.45 and the factory beam is
        // centred at 0.65, covering 0.5 to 0.8.
        float y = frame - 0.55f;
        // The factory beam ends flush with z, while the others reach past it. Each plough blade is
        // 1.6 long and turned 32 degrees, so its inner end lies about 0.8 × sin 32° = 0.42 ahead
        // of its centre at z + 0.3; the blades meet near z + 0.72, where the upright post covers
        // the joint.
        return
        [
            Piece(body, "FrontBumper_0", m.Chassis, (new(2.6f, 0.3f, 0.2f), new(0, y + 0.2f, z - 0.1f), null)),
            Piece(body, "FrontBumper_1", m.Chassis,
                (new(1.6f, 0.55f, 0.12f), new(-0.7f, y, z + 0.3f), GameMath.Euler(0, -32, 0)),
                (new(1.6f, 0.55f, 0.12f), new(0.7f, y, z + 0.3f), GameMath.Euler(0, 32, 0)),
                (new(0.2f, 0.6f, 0.2f), new(0, y, z + 0.72f), null)),
            Piece(body, "FrontBumper_2", Chrome,
                (new(2.7f, 0.12f, 0.12f), new(0, y + 0.35f, z + 0.25f), null),
                (new(2.7f, 0.12f, 0.12f), new(0, y - 0.05f, z + 0.25f), null),
                (new(0.1f, 0.6f, 0.1f), new(-1.0f, y + 0.15f, z + 0.25f), null),
                (new(0.1f, 0.6f, 0.1f), new(-0.35f, y + 0.15f, z + 0.25f), null),
                (new(0.1f, 0.6f, 0.1f), new(0.35f, y + 0.15f, z + 0.25f), null),
                (new(0.1f, 0.6f, 0.1f), new(1.0f, y + 0.15f, z + 0.25f), null)),
            Piece(body, "FrontBumper_3", m.Look.Body,
                (new(2.9f, 0.14f, 0.6f), new(0, y - 0.1f, z + 0.15f), null),
                (new(2.6f, 0.4f, 0.18f), new(0, y + 0.15f, z + 0.02f), null)),
        ];
    }

    static List<GameObject> RearBumpers(Vehicles.Model m, GameObject body, float z, float frame)
    {
        // Same height rule as the front, but outward is now towards smaller Z: the factory beam is
        // shifted by +0.1 to end flush with the back, and the others use negative offsets to stick
        // out.
        float y = frame - 0.55f;
        return
        [
            Piece(body, "RearBumper_0", m.Chassis, (new(2.6f, 0.3f, 0.2f), new(0, y + 0.2f, z + 0.1f), null)),
            Piece(body, "RearBumper_1", m.Chassis,
                (new(2.8f, 0.08f, 0.5f), new(0, y - 0.05f, z - 0.1f), null),
                (new(0.08f, 0.7f, 0.08f), new(-1.2f, y + 0.3f, z - 0.3f), null),
                (new(0.08f, 0.7f, 0.08f), new(1.2f, y + 0.3f, z - 0.3f), null)),
            Piece(body, "RearBumper_2", m.Look.Body,
                (new(2.8f, 0.12f, 0.5f), new(0, y - 0.1f, z - 0.1f), null),
                (new(0.06f, 0.35f, 0.5f), new(-0.8f, y + 0.05f, z - 0.1f), null),
                (new(0.06f, 0.35f, 0.5f), new(0f, y + 0.05f, z - 0.1f), null),
                (new(0.06f, 0.35f, 0.5f), new(0.8f, y + 0.05f, z - 0.1f), null)),
            Piece(body, "RearBumper_3", Chrome,
                (new(2.7f, 0.14f, 0.14f), new(0, y + 0.2f, z - 0.15f), null),
                (new(0.16f, 0.16f, 0.6f), new(0, y, z - 0.4f), null)),
        ];
    }

    static List<GameObject> SideSkirts(Vehicles.Model m, GameObject body, float length, float frame)
    {
        // Skirts cover the middle 80% of the frame length, centred on the body's own origin, not
        // on the midpoint between the bumpers.
        float y = frame - 0.1f, l = length * 0.8f;
        var vents = new List<(Vector3, Vector3, Quaternion?)>();
        // s takes only -1 and 1, one pass per side, giving 16 vents. With l = 8 each slot is 1
        // long, the vent fills 0.7 of it, and the centres run from -3.5 to 3.5 with gaps of 0.3.
        for (int s = -1; s <= 1; s += 2)
            for (int i = 0; i < 8; i++)
                vents.Add((new(0.06f, 0.34f, l / 8f * 0.7f), new(s * HalfWidth, y, -l * 0.5f + l / 8f * (i + 0.5f)), null));
        return
        [
            Empty(body, "SideSkirt_0"),
            Piece(body, "SideSkirt_1", m.Look.Body,
                (new(0.06f, 0.4f, l), new(-HalfWidth, y, 0), null),
                (new(0.06f, 0.4f, l), new(HalfWidth, y, 0), null)),
            Piece(body, "SideSkirt_2", Chrome,
                (new(0.06f, 0.1f, l), new(-HalfWidth, y + 0.12f, 0), null),
                (new(0.06f, 0.1f, l), new(HalfWidth, y + 0.12f, 0), null),
                (new(0.05f, 0.08f, l), new(-HalfWidth, y - 0.12f, 0), null),
                (new(0.05f, 0.08f, l), new(HalfWidth, y - 0.12f, 0), null)),
            Piece(body, "SideSkirt_3", m.Chassis, [.. vents]),
        ];
    }

    static List<GameObject> Spoilers(Vehicles.Model m, GameObject body, float z, float roof)
    {
        // The struts start slightly below the roof so that no gap shows: on the strut wing they
        // are 0.45 tall and centred at roof + 0.2, so they run from roof - 0.025 to roof + 0.425
        // and end inside the wing.
        return
        [
            Empty(body, "Spoiler_0"),
            Piece(body, "Spoiler_1", m.Look.Body, (new(2.6f, 0.12f, 0.5f), new(0, roof + 0.04f, z - 0.6f), GameMath.Euler(-8, 0, 0))),
            Piece(body, "Spoiler_2", m.Look.Body,
                (new(2.4f, 0.08f, 0.7f), new(0, roof + 0.45f, z - 0.6f), GameMath.Euler(-10, 0, 0)),
                (new(0.1f, 0.45f, 0.25f), new(-0.8f, roof + 0.2f, z - 0.6f), null),
                (new(0.1f, 0.45f, 0.25f), new(0.8f, roof + 0.2f, z - 0.6f), null)),
            Piece(body, "Spoiler_3", Chrome,
                (new(2.9f, 0.1f, 0.9f), new(0, roof + 0.7f, z - 0.7f), GameMath.Euler(-12, 0, 0)),
                (new(0.08f, 0.5f, 1.0f), new(-1.45f, roof + 0.6f, z - 0.7f), null),
                (new(0.08f, 0.5f, 1.0f), new(1.45f, roof + 0.6f, z - 0.7f), null),
                (new(0.14f, 0.7f, 0.3f), new(-0.9f, roof + 0.3f, z - 0.7f), null),
                (new(0.14f, 0.7f, 0.3f), new(0.9f, roof + 0.3f, z - 0.7f), null)),
        ];
    }

    /// <summary>
    /// Holds place 0 for kinds whose factory fit is nothing, so that index n still means part n;
    /// the object has no renderer.
    /// </summary>
    static GameObject Empty(GameObject body, string name) => body.CreateChild(name);

    /// <summary>One part: boxes (size, centre, rotation) merged into one mesh in one material.</summary>
    static GameObject Piece(GameObject body, string name, Material material, params (Vector3 Size, Vector3 At, Quaternion? Turn)[] boxes)
    {
        var go = body.CreateChild(name);
        var parts = new List<MeshPart>(boxes.Length);
        // Order matters with these row-vector matrices: scaling first keeps the size along the
        // box's own axes, turning next spins it about its own centre, and moving last puts that
        // centre at At. Moving before turning would swing the box around the body's origin.
        foreach (var b in boxes)
            parts.Add(new MeshPart(Box, Matrix4x4.CreateScale(b.Size) * Matrix4x4.CreateFromQuaternion(b.Turn ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(b.At)));
        var r = go.AddComponent<MeshRenderer>();
        // The merged mesh has one renderer and one material, so a part in two materials would need
        // a second object.
        r.Mesh = MeshKit.Merge(parts, name);
        r.SharedMaterial = material;
        return go;
    }
}
