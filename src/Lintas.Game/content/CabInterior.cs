using System.Numerics;
using Lintas.Platform;
using Lintas.Rail;

namespace Lintas;

/// <summary>
/// The inside of a locomotive's cab, seen from the driver's seat: walls with the windscreen and side
/// windows open, corner and middle pillars, roof and floor, the desk under the windscreen with its
/// gauge panel. The model's shell is a closed box drawn from outside only, so from the eye inside it
/// these pieces are all the driver sees of the cab. Meshes are shared between copies of a model.
/// </summary>
internal static class CabInterior
{
    /// <summary>
    /// A cab's inner faces (X half width, Y floor, window sill and head, roof, Z front and back wall),
    /// and whether it is a steam engine's: two small windows either side of the boiler instead of a windscreen.
    /// </summary>
    internal readonly record struct CabRoom(float HalfWidth, float Floor, float Sill, float Head, float Roof, float Front, float Back, bool Steam = false, bool OnePane = false);

    // The sills of the hood units stand over their hoods, so the driver looks along the hood's top.
    internal static readonly Dictionary<string, CabRoom> Rooms = new()
    {
        ["Kancil"] = new(1.32f, 1.2f, 2.86f, 3.6f, 3.72f, -1.23f, -3.97f),
        ["Merak"] = new(1.37f, 1.35f, 3.14f, 3.85f, 4.07f, -2.18f, -5.02f),
        ["Rajawali"] = new(1.42f, 1.35f, 2.88f, 3.72f, 3.97f, 7.47f, 4.5f),
        ["Gajah"] = new(1.52f, 1.55f, 3.0f, 3.86f, 4.37f, 6.97f, 3.83f),
        ["Kilat"] = new(1.42f, 1.25f, 3.42f, 4.05f, 4.17f, 4.47f, 1.6f, OnePane: true),
        ["Uap"] = new(1.42f, 1.55f, 3.0f, 3.78f, 4.17f, -2.13f, -4.67f, Steam: true),
    };

    /// <summary>Names of the parts, as the tests and the rigs look them up.</summary>
    public const string ObjectName = "Kabin", ShellName = "Kabin walls", DeskName = "Kabin desk";
    public const string SpeedGauge = "Gauge speed", BrakeGauge = "Gauge brake", AirGauge = "Gauge air", AmpGauge = "Gauge amps";

    /// <summary>How far the side windows run back from the front pillar.</summary>
    const float SideWindow = 1.0f, Pillar = 0.12f, Wall = 0.05f;
    const float GaugeRadius = 0.085f;

    static readonly ColorRgba Panel = new(150, 162, 152), Frame = new(48, 50, 54), Ceiling = new(196, 196, 188),
        FloorColour = new(66, 64, 62), DeskTop = new(44, 46, 50), DeskSide = new(86, 90, 92);
    static readonly ColorRgba DialFace = new(236, 232, 218), DialRim = new(26, 26, 28), NeedleRed = new(214, 40, 30);

    static readonly Material Material = new("Cab interior", ColorRgba.White);
    static readonly Dictionary<string, (Mesh Walls, Mesh Desk)> s_meshes = new();
    static readonly Lazy<Mesh> s_dial = new(MakeDial), s_needle = new(MakeNeedle);

    /// <summary>Builds the cab of locomotive <paramref name="name"/> under <paramref name="parent"/>, eye at <paramref name="eye"/>.</summary>
    public static GameObject Build(GameObject parent, string name, Vector3 eye, TrainMover mover)
    {
        var room = Rooms[name];
        (Mesh walls, Mesh desk) meshes;
        lock (s_meshes)
        {
            if (!s_meshes.TryGetValue(name, out meshes)) s_meshes[name] = meshes = (Walls(room, name), Desk(room, eye, name));
        }
        var cab = parent.CreateChild(ObjectName);
        Renderer(cab, ShellName, meshes.walls);
        Renderer(cab, DeskName, meshes.desk);

        var gauges = cab.AddComponent<CabGauges>();
        gauges.train = mover;
        var faces = GaugeSpots(room, eye);
        string[] names = [AirGauge, SpeedGauge, BrakeGauge, AmpGauge];
        for (int i = 0; i < faces.Length; i++)
        {
            var dial = cab.CreateChild(names[i]);
            dial.Transform.LocalPosition = faces[i].At;
            dial.Transform.LocalRotation = faces[i].Turn;
            float scale = names[i] == SpeedGauge ? 1.35f : 1f;
            dial.Transform.LocalScale = new Vector3(scale);
            Renderer(dial, names[i] + " dial", s_dial.Value);
            var needle = dial.CreateChild(names[i] + " needle");
            needle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, CabGauges.NeedleAngle(0f) * (MathF.PI / 180f));
            Renderer(needle, names[i] + " needle mesh", s_needle.Value);
            if (names[i] == SpeedGauge) gauges.speedNeedle = needle.Transform;
            if (names[i] == BrakeGauge) gauges.brakeNeedle = needle.Transform;
        }
        return cab;
    }

    static void Renderer(GameObject parent, string name, Mesh mesh)
    {
        var go = parent.CreateChild(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = Material;
        // Inside a closed shell: nothing outside sees it, and the sun never reaches it.
        r.CastShadows = false;
    }

    /// <summary>Front, side and back walls with their openings, roof and floor.</summary>
    static Mesh Walls(CabRoom c, string name)
    {
        var b = new ShapeBuilder();
        float w = c.HalfWidth, f = c.Front;
        // Front wall: under the windscreen, over it, the pillars between.
        Block(b, new(-w, c.Floor, f - Wall), new(w, c.Sill, f), Panel);
        Block(b, new(-w, c.Head, f - Wall), new(w, c.Roof, f), Ceiling);
        if (c.Steam)
        {
            // Two spectacle windows either side of the boiler's back plate.
            foreach (var (x0, x1) in new[] { (-w, -1.3f), (-0.3f, 0.3f), (1.3f, w) })
                Block(b, new(x0, c.Sill, f - Wall), new(x1, c.Head, f), Panel);
        }
        else
        {
            Block(b, new(-w, c.Sill, f - Wall * 2f), new(-w + Pillar, c.Head, f), Frame);
            Block(b, new(w - Pillar, c.Sill, f - Wall * 2f), new(w, c.Head, f), Frame);
            if (!c.OnePane) Block(b, new(-0.035f, c.Sill, f - Wall * 2f), new(0.035f, c.Head, f), Frame);
        }
        // The windscreen's rubber: a dark line along its foot and head.
        Block(b, new(-w, c.Sill - 0.03f, f - Wall * 1.5f), new(w, c.Sill, f), Frame);
        Block(b, new(-w, c.Head, f - Wall * 1.5f), new(w, c.Head + 0.04f, f), Frame);

        float windowBack = Math.Max(c.Back + 0.2f, f - Pillar - SideWindow);
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float x0 = s < 0 ? -w : w - Wall, x1 = s < 0 ? -w + Wall : w;
            Block(b, new(x0, c.Floor, c.Back), new(x1, c.Sill, f), Panel);
            Block(b, new(x0, c.Head, c.Back), new(x1, c.Roof, f), Ceiling);
            Block(b, new(x0 - s * 0.02f, c.Sill, f - Pillar), new(x1 - s * 0.02f, c.Head, f), Frame);
            Block(b, new(x0, c.Sill, c.Back), new(x1, c.Head, windowBack), Panel);
            Block(b, new(x0 - s * 0.03f, c.Sill - 0.04f, windowBack), new(x1 - s * 0.03f, c.Sill, f), Frame);
        }
        Block(b, new(-w, c.Floor, c.Back), new(w, c.Roof, c.Back + Wall), Panel);
        Block(b, new(-w, c.Roof - Wall, c.Back), new(w, c.Roof, f), Ceiling);
        Block(b, new(-w, c.Floor, c.Back), new(w, c.Floor + Wall, f), FloorColour);
        return b.Finish(name + " cab walls");
    }

    /// <summary>
    /// The desk across the front under the windscreen, and the gauge panel on it before the driver,
    /// leaning back so its face looks up at the eye (none on a steam engine: its gauges sit on the boiler's back plate).
    /// </summary>
    static Mesh Desk(CabRoom c, Vector3 eye, string name)
    {
        var b = new ShapeBuilder();
        float w = c.HalfWidth - Wall, f = c.Front - Wall;
        if (c.Steam)
        {
            // The firebox door and a regulator bar across the back plate.
            Block(b, new(-0.35f, c.Floor + 0.5f, f - 0.12f), new(0.35f, c.Floor + 1.0f, f), DeskTop);
            Block(b, new(-0.6f, c.Sill - 0.25f, f - 0.2f), new(0.6f, c.Sill - 0.2f, f - 0.15f), DialRim);
            return b.Finish(name + " cab desk");
        }
        Block(b, new(-w, c.Floor, f - 0.5f), new(w, c.Sill - 0.06f, f), DeskSide);
        Block(b, new(-w, c.Sill - 0.08f, f - 0.52f), new(w, c.Sill - 0.04f, f), DeskTop);
        var (x0, x1) = PanelSpan(eye);
        var (lowBack, lowFront, topFront) = PanelCorners(c);
        var toward = Vector3.Normalize(new Vector3(0f, 1f, -0.6f));
        b.Quad(new(x0, lowBack.Y, lowBack.Z), new(x1, lowBack.Y, lowBack.Z), new(x1, topFront.Y, topFront.Z), new(x0, topFront.Y, topFront.Z), toward, DeskTop);
        // Its cheeks and back, down to the desk top.
        foreach (float x in (ReadOnlySpan<float>)[x0, x1])
            b.Triangle(new(x, lowBack.Y, lowBack.Z), new(x, topFront.Y, topFront.Z), new(x, lowFront.Y, lowFront.Z), new(MathF.Sign(x - eye.X), 0f, 0f), DeskSide);
        b.Quad(new(x0, topFront.Y, topFront.Z), new(x1, topFront.Y, topFront.Z), new(x1, lowFront.Y, lowFront.Z), new(x0, lowFront.Y, lowFront.Z), Vector3.UnitZ, DeskSide);
        return b.Finish(name + " cab desk");
    }

    /// <summary>A box with all six faces: the cab is seen from below and above as well.</summary>
    static void Block(ShapeBuilder b, Vector3 min, Vector3 max, ColorRgba colour) =>
        b.TurnedBox((min + max) * 0.5f, max - min, 0f, colour);

    /// <summary>The gauge panel's width, centred on the driver.</summary>
    static (float X0, float X1) PanelSpan(Vector3 eye) => (eye.X - 0.5f, eye.X + 0.5f);

    /// <summary>The panel's slope: from the desk top 0.4 m back from the glass up to just over the sill at the glass.</summary>
    static (Vector3 LowBack, Vector3 LowFront, Vector3 TopFront) PanelCorners(CabRoom c)
    {
        float f = c.Front - Wall;
        return (new Vector3(0f, c.Sill - 0.04f, f - 0.42f), new Vector3(0f, c.Sill - 0.04f, f - 0.04f), new Vector3(0f, c.Sill + 0.1f, f - 0.04f));
    }

    /// <summary>Where the four dials sit and how they turn to face the eye: on the panel's slope, or on a steam engine's back plate.</summary>
    static (Vector3 At, Quaternion Turn)[] GaugeSpots(CabRoom c, Vector3 eye)
    {
        var spots = new (Vector3, Quaternion)[4];
        ReadOnlySpan<float> across = [-0.36f, -0.12f, 0.14f, 0.37f];
        Vector3 normal;
        Func<float, float, Vector3> Point;
        if (c.Steam)
        {
            normal = -Vector3.UnitZ;
            float z = c.Front - Wall - 0.16f;
            // In a row under the driver's window, beside the boiler.
            Point = (x, _) => new Vector3(x, c.Sill + 0.02f, z);
            across = [0.2f, 0.45f, 0.7f, 0.95f];
        }
        else
        {
            var (lowBack, _, topFront) = PanelCorners(c);
            var slope = topFront - lowBack;
            normal = Vector3.Normalize(Vector3.Cross(slope, Vector3.UnitX));
            if (normal.Y < 0f) normal = -normal;
            Point = (x, t) => new Vector3(x, 0f, 0f) + lowBack + slope * t + normal * 0.012f;
        }
        var turn = FromTo(Vector3.UnitY, normal);
        for (int i = 0; i < 4; i++)
        {
            float x = c.Steam ? across[i] : eye.X + across[i];
            spots[i] = (Point(x, 0.55f), turn);
        }
        return spots;
    }

    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        float dot = Vector3.Dot(from, to);
        if (axis.LengthSquared() < 1e-8f) return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }

    /// <summary>A dial facing +Y: a dark rim, a pale face just above it and five tick marks.</summary>
    static Mesh MakeDial()
    {
        var b = new ShapeBuilder();
        b.Add(MeshKit.Cylinder(GaugeRadius, 0.02f, 14), Matrix4x4.CreateTranslation(0f, 0f, 0f), DialRim);
        b.Add(MeshKit.Cylinder(GaugeRadius * 0.84f, 0.01f, 14), Matrix4x4.CreateTranslation(0f, 0.012f, 0f), DialFace);
        for (int i = 0; i < 5; i++)
        {
            float a = CabGauges.NeedleAngle(i / 4f) * (MathF.PI / 180f);
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            b.TurnedBox(new Vector3(0f, 0.018f, 0f) + dir * GaugeRadius * 0.68f, new Vector3(0.006f, 0.004f, 0.022f), a, DialRim);
        }
        return b.Finish("Cab dial");
    }

    /// <summary>A needle from the dial's middle along +Z, just above the face.</summary>
    static Mesh MakeNeedle()
    {
        var b = new ShapeBuilder();
        b.Box(new(-0.005f, 0.018f, -0.01f), new(0.005f, 0.024f, GaugeRadius * 0.75f), NeedleRed);
        return b.Finish("Cab needle");
    }
}
