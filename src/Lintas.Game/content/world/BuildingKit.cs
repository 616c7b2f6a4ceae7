/*
 * Builds the meshes of the town's buildings out of boxes, quads and simple solids. Static field
 * initialisers run the Make methods once, in text order, so the colours they read must be declared
 * above the models. Each Make method fills two ShapeBuilders, one for the body and one for the
 * glass, through shared helpers for walls, roofs, doors, windows and fences, then finishes both
 * into a BuildingModel with its half footprint and height. PlatformFurniture stands apart: it adds
 * to builders its caller owns and leaves finishing them to the caller.
 */
using System.Numerics;
using Lintas.Platform;

namespace Lintas;

internal enum BuildingKind { House, Shop, Warehouse, Mosque, Church, WaterTower, Station }

/// <summary>
/// One building's look: its body (walls, roof, door, garden, fence) in one vertex-coloured mesh and
/// its glass (windows, lamps) in another that the night lights. Stands on its footprint's middle at
/// y = 0 with its front toward −Z; a plinth reaches below for sloping ground.
/// </summary>
internal sealed record BuildingModel(BuildingKind Kind, Mesh Body, Mesh? Glass, Vector2 HalfSize, float Height);

/// <summary>
/// The town's buildings as a fixed set of models, made once (any thread), so every house of one
/// model on every tile shares its meshes and draws instanced.
/// </summary>
internal static class BuildingKit
{
    /// <summary>
    /// Wall heights and window rows are both counted in this unit, so changing it moves them
    /// together.
    /// </summary>
    public const float FloorHeight = 3.2f;
    /// <summary>
    /// Walls and tower legs start this far below y = 0, so ground may fall up to 3 units under a
    /// building before a gap shows. Doors and fences start at 0 or just below and do not follow the
    /// slope.
    /// </summary>
    public const float Plinth = 3f;

    /// <summary>
    /// Must stay above Houses and Shops: MakeHouses and MakeShop index this array while the static
    /// fields are still being set, and would find null if it came later.
    /// </summary>
    static readonly ColorRgba[] s_walls =
    [
        new(232, 226, 210), new(226, 200, 130), new(160, 186, 206), new(186, 110, 82), new(206, 220, 180), new(222, 170, 150),
    ];
    static readonly ColorRgba[] s_roofs = [new(168, 66, 44), new(88, 92, 102), new(116, 80, 54), new(70, 110, 120)];
    static readonly ColorRgba Frame = new(240, 238, 232), Door = new(96, 62, 40), Under = new(60, 52, 46),
        Hedge = new(58, 112, 50), Flowers = new(214, 90, 110), Fence = new(236, 232, 222), Lawn = new(92, 140, 64);
    // Panes take their colour from the glass material the town lights switch. Set before the models
    // below are built: a static field further down would still be clear (invisible panes) when they are.
    static readonly ColorRgba Glass = ColorRgba.White;

    /// <summary>Houses: three sizes, pitched or hipped, in several colours, some with a fenced garden.</summary>
    public static readonly BuildingModel[] Houses = MakeHouses();
    /// <summary>
    /// The argument also picks the awning from a list of three, so a fourth shop needs a fourth
    /// awning colour.
    /// </summary>
    public static readonly BuildingModel[] Shops = [MakeShop(0), MakeShop(1), MakeShop(2)];
    public static readonly BuildingModel Warehouse = MakeWarehouse();
    public static readonly BuildingModel Mosque = MakeMosque();
    public static readonly BuildingModel Church = MakeChurch();
    public static readonly BuildingModel WaterTower = MakeWaterTower();
    public static readonly BuildingModel Station = MakeStation();

    /// <summary>
    /// Four footprints times three variants give twelve houses. The running number k picks the
    /// look: k = 7 is the third footprint's middle variant, so 14 by 10, hipped, wall colour 1,
    /// roof colour 3 and no garden.
    /// </summary>
    static BuildingModel[] MakeHouses()
    {
        var list = new List<BuildingModel>();
        (float W, float D, int Floors)[] sizes = [(9f, 8f, 1), (11f, 9f, 2), (14f, 10f, 1), (8f, 8f, 2)];
        // Runs on across the footprints instead of restarting, so the colours and roof shapes
        // shift from one footprint to the next. Odd k is hipped and there are four roof colours,
        // so hipped houses get roof colours 1 and 3, gabled ones 0 and 2.
        int k = 0;
        foreach (var (w, d, floors) in sizes)
            for (int v = 0; v < 3; v++, k++)
                list.Add(MakeHouse(w, d, floors, hipped: (k % 2) == 1, s_walls[k % s_walls.Length], s_roofs[k % s_roofs.Length], garden: v != 1));
        return list.ToArray();
    }

    /// <summary>
    /// Lays out one house around the origin with its front wall at z = -d/2. The garden, if any,
    /// widens the footprint as well as adding shapes.
    /// </summary>
    static BuildingModel MakeHouse(float w, float d, int floors, bool hipped, ColorRgba wall, ColorRgba roof, bool garden)
    {
        var body = new ShapeBuilder();
        var glass = new ShapeBuilder();
        float h = floors * FloorHeight;
        Walls(body, w, d, h, wall);
        // The gable's rise depends on d alone because its ridge runs along X and its slopes span
        // the depth. The hipped roof goes by the shorter side.
        if (hipped) HippedRoof(body, w, d, h, 0.5f, MathF.Min(w, d) * 0.35f, roof);
        else GableRoof(body, w, d, h, 0.5f, d * 0.38f, roof, wall);
        DoorAt(body, new Vector3(-w * 0.2f, 0f, -d * 0.5f));
        // Gets the same door position as DoorAt above, so that a ground floor window that would
        // run into the door is left out. Change the two together.
        Windows(glass, body, w, d, floors, doorX: -w * 0.2f);
        // The footprint holds the eaves and the doorstep too.
        var half = new Vector2(w * 0.5f + 0.6f, d * 0.5f + 0.8f);
        if (garden)
        {
            // A lawn with a hedge and flowers behind a low picket fence at the front.
            float gx = w * 0.5f + 2.5f, gz0 = -d * 0.5f - 4f;
            // Lifted 0.05 above y = 0 so that the lawn does not share a plane with ground at that
            // height.
            body.Quad(new(-gx, 0.05f, gz0), new(gx, 0.05f, gz0), new(gx, 0.05f, -d * 0.5f), new(-gx, 0.05f, -d * 0.5f), Vector3.UnitY, Lawn);
            // The front fence comes in two runs that leave a gap 1.8 wide centred on the door. On
            // a house 9 wide the gap goes from x = -2.7 to -0.9.
            FenceLine(body, new Vector3(-gx, 0f, gz0), new Vector3(-w * 0.2f - 0.9f, 0f, gz0));
            FenceLine(body, new Vector3(-w * 0.2f + 0.9f, 0f, gz0), new Vector3(gx, 0f, gz0));
            // The side runs reach back to the line of the rear wall, and the rear stays open.
            FenceLine(body, new Vector3(-gx, 0f, gz0), new Vector3(-gx, 0f, d * 0.5f));
            FenceLine(body, new Vector3(gx, 0f, gz0), new Vector3(gx, 0f, d * 0.5f));
            body.Box(new(w * 0.5f + 0.4f, 0f, -d * 0.3f), new(gx - 0.4f, 1.1f, d * 0.4f), Hedge);
            body.Box(new(w * 0.05f, 0f, gz0 + 0.6f), new(w * 0.45f, 0.45f, gz0 + 1.4f), Flowers);
            // The footprint is symmetric about the origin, so the 4 units of front garden are
            // reserved behind the house too. A 9 by 8 house gets half sizes 7.1 and 8.1.
            half = new Vector2(gx + 0.1f, d * 0.5f + 4.1f);
        }
        // The height uses 0.4 d, a little over the steeper roof's 0.38 d, so it covers either
        // shape. For 9 by 8 on one floor that is 6.4 against a ridge at 6.24.
        var m = new BuildingModel(BuildingKind.House, body.Finish("House"), glass.Finish("House windows"), half, h + d * 0.4f);
        return m;
    }

    /// <summary>
    /// The look, 0 to 2, sets width, wall colour and awning at once: look 2 is 14 wide with wall
    /// colour 5.
    /// </summary>
    static BuildingModel MakeShop(int look)
    {
        float w = 10f + look * 2f, d = 10f, h = 2 * FloorHeight + 0.4f;
        // Steps of two from 1 give wall colours 1, 3 and 5, so no two shops share one.
        var wall = s_walls[(look * 2 + 1) % s_walls.Length];
        var body = new ShapeBuilder();
        var glass = new ShapeBuilder();
        Walls(body, w, d, h, wall);
        // A flat roof behind a parapet.
        body.Box(new(-w * 0.5f - 0.1f, h, -d * 0.5f - 0.1f), new(w * 0.5f + 0.1f, h + 0.7f, d * 0.5f + 0.1f), MeshKit.Multiply(wall, new ColorRgba(220, 220, 220)));
        body.Quad(new(-w * 0.5f + 0.2f, h + 0.3f, -d * 0.5f + 0.2f), new(w * 0.5f - 0.2f, h + 0.3f, -d * 0.5f + 0.2f),
            new(w * 0.5f - 0.2f, h + 0.3f, d * 0.5f - 0.2f), new(-w * 0.5f + 0.2f, h + 0.3f, d * 0.5f - 0.2f), Vector3.UnitY, new ColorRgba(110, 106, 100));
        // The shop front: a wide lit window, a door, a striped awning and a sign.
        float z = -d * 0.5f - 0.05f;
        // Ends 2.6 short of the right corner to leave room for the door, whose frame begins about
        // 2.27 from that corner.
        Pane(glass, new Vector3(-w * 0.5f + 0.8f, 0.5f, z), new Vector3(w * 0.5f - 2.6f, 2.6f, z), -Vector3.UnitZ);
        DoorAt(body, new Vector3(w * 0.5f - 1.6f, 0f, -d * 0.5f));
        // Indexed by look without wrapping, so a look beyond 2 throws while the static fields are
        // being set.
        ColorRgba[] awnings = [new(200, 50, 40), new(40, 120, 170), new(60, 140, 70)];
        // The same four corners are added twice with opposite normals, here for the top and next
        // in the dark colour for the underside seen from the street.
        body.Quad(new(-w * 0.5f, 3.1f, z), new(w * 0.5f, 3.1f, z), new(w * 0.5f, 2.7f, z - 1.6f), new(-w * 0.5f, 2.7f, z - 1.6f), new Vector3(0f, 1f, -0.25f), awnings[look]);
        body.Quad(new(-w * 0.5f, 3.1f, z), new(w * 0.5f, 3.1f, z), new(w * 0.5f, 2.7f, z - 1.6f), new(-w * 0.5f, 2.7f, z - 1.6f), new Vector3(0f, -1f, 0.25f), Under);
        body.Box(new(-w * 0.35f, 3.5f, z - 0.25f), new(w * 0.35f, 4.5f, z), new ColorRgba(250, 214, 60));
        for (int i = 0; i < 3; i++)
        {
            float x = -w * 0.5f + w * (i + 0.5f) / 3f;
            Pane(glass, new Vector3(x - 0.7f, FloorHeight + 1.0f, z), new Vector3(x + 0.7f, FloorHeight + 2.6f, z), -Vector3.UnitZ);
        }
        // Passing the upper floor's level puts side windows on that floor only, with panes from
        // 4.2 to 5.5.
        SideWindows(glass, w, d, 1, FloorHeight);
        // The depth takes in the awning, which ends 1.65 in front of the wall, and the height is
        // the parapet's top.
        return new BuildingModel(BuildingKind.Shop, body.Finish("Shop"), glass.Finish("Shop windows"), new Vector2(w * 0.5f, d * 0.5f + 1.7f), h + 0.7f);
    }

    static BuildingModel MakeWarehouse()
    {
        float w = 26f, d = 14f, h = 7f;
        var body = new ShapeBuilder();
        var glass = new ShapeBuilder();
        var wall = new ColorRgba(150, 160, 166);
        Walls(body, w, d, h, wall);
        GableRoof(body, w, d, h, 0.4f, 1.8f, new ColorRgba(120, 124, 128), wall);
        // Ribs on the long walls and two wide doors.
        for (float x = -w * 0.5f + 2f; x < w * 0.5f - 1f; x += 2f)
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                body.Box(new(x - 0.08f, 0f, s * d * 0.5f - 0.06f), new(x + 0.08f, h, s * d * 0.5f + 0.06f), MeshKit.Multiply(wall, new ColorRgba(200, 200, 200)));
        // The doors lie 0.1 in front of the wall, ahead of the ribs and the plinth band at 0.06,
        // so neither shows through them.
        foreach (float x in (ReadOnlySpan<float>)[-6f, 6f])
            body.Quad(new(x - 2.5f, 0f, -d * 0.5f - 0.1f), new(x + 2.5f, 0f, -d * 0.5f - 0.1f), new(x + 2.5f, 4.6f, -d * 0.5f - 0.1f), new(x - 2.5f, 4.6f, -d * 0.5f - 0.1f), -Vector3.UnitZ, new ColorRgba(70, 76, 84));
        // High panes on the rear wall only, centred between ribs: ribs stand at x = -11, -9 and so
        // on, and the first pane covers -10.9 to -9.1. Moving either loop's start or step would
        // make them cross.
        for (float x = -w * 0.5f + 3f; x < w * 0.5f - 2f; x += 4f)
            Pane(glass, new Vector3(x - 0.9f, 5.2f, d * 0.5f + 0.05f), new Vector3(x + 0.9f, 6.2f, d * 0.5f + 0.05f), Vector3.UnitZ);
        return new BuildingModel(BuildingKind.Warehouse, body.Finish("Warehouse"), glass.Finish("Warehouse windows"), new Vector2(w * 0.5f + 0.5f, d * 0.5f + 0.5f), h + 1.8f);
    }

    static BuildingModel MakeMosque()
    {
        float w = 14f, d = 14f, h = 6f;
        var body = new ShapeBuilder();
        var glass = new ShapeBuilder();
        var wall = new ColorRgba(240, 238, 228);
        var dome = new ColorRgba(40, 140, 100);
        Walls(body, w, d, h, wall);
        body.Box(new(-w * 0.5f - 0.2f, h, -d * 0.5f - 0.2f), new(w * 0.5f + 0.2f, h + 0.5f, d * 0.5f + 0.2f), wall);
        body.Box(new(-3.2f, h + 0.5f, -3.2f), new(3.2f, h + 1.6f, 3.2f), wall);
        // Scale comes before translation because System.Numerics applies the left matrix first.
        // The other way round, the stretch would also move the dome up off its base.
        body.Add(MeshKit.Sphere(3.6f, 12, 8), Matrix4x4.CreateScale(1f, 1.05f, 1f) * Matrix4x4.CreateTranslation(0f, h + 1.6f, 0f), dome);
        body.Add(MeshKit.Cylinder(0.08f, 1.6f, 4), Matrix4x4.CreateTranslation(0f, h + 5.8f, 0f), new ColorRgba(230, 200, 80));
        // The minaret at a front corner.
        var tower = new Vector3(w * 0.5f + 1.2f, 0f, -d * 0.5f + 1.2f);
        body.Add(MeshKit.Cylinder(1.1f, 17f, 8), Matrix4x4.CreateTranslation(tower + new Vector3(0f, 8.5f - Plinth * 0.2f, 0f)), wall);
        body.Add(MeshKit.Cylinder(1.6f, 0.5f, 8), Matrix4x4.CreateTranslation(tower + new Vector3(0f, 13.5f, 0f)), wall);
        body.Add(MeshKit.Cone(1.2f, 3.4f, 8), Matrix4x4.CreateTranslation(tower + new Vector3(0f, 18.7f, 0f)), dome);
        DoorAt(body, new Vector3(0f, 0f, -d * 0.5f), 2f, 3f);
        // Listed by hand to leave the middle free: the inner panes start 1.7 from the centre and
        // the door's frame ends at 1.12.
        foreach (float x in (ReadOnlySpan<float>)[-4.5f, -2.2f, 2.2f, 4.5f])
            Pane(glass, new Vector3(x - 0.5f, 1.6f, -d * 0.5f - 0.05f), new Vector3(x + 0.5f, 4.6f, -d * 0.5f - 0.05f), -Vector3.UnitZ);
        SideWindows(glass, w, d, 1, 1.2f);
        // The width holds the minaret, whose centre is 1.2 beyond the wall and whose widest ring
        // has radius 1.6, 2.8 in all. The opposite side gets the same room, as the footprint is
        // symmetric.
        return new BuildingModel(BuildingKind.Mosque, body.Finish("Mosque"), glass.Finish("Mosque windows"), new Vector2(w * 0.5f + 2.8f, d * 0.5f + 0.8f), 20f);
    }

    static BuildingModel MakeChurch()
    {
        float w = 18f, d = 10f, h = 7f;
        var body = new ShapeBuilder();
        var glass = new ShapeBuilder();
        var wall = new ColorRgba(236, 230, 214);
        var roof = new ColorRgba(120, 56, 40);
        Walls(body, w, d, h, wall);
        GableRoof(body, w, d, h, 0.4f, 4.5f, roof, wall);
        // The tower at the east end, with its spire.
        body.Box(new(w * 0.5f - 0.5f, -Plinth, -2.2f), new(w * 0.5f + 3.9f, h + 7f, 2.2f), wall);
        // A square base makes the ridge shrink to a point, which gives the spire. The offset 1.7
        // is the middle of the tower, which runs from 0.5 inside the end wall to 3.9 beyond it.
        HippedRoof(body, 4.4f, 4.4f, h + 7f, 0.2f, 5f, roof, new Vector3(w * 0.5f + 1.7f, 0f, 0f));
        body.Box(new(w * 0.5f + 1.55f, h + 12f, -0.06f), new(w * 0.5f + 1.85f, h + 13.4f, 0.06f), new ColorRgba(60, 60, 60));
        body.Box(new(w * 0.5f + 1.2f, h + 12.7f, -0.06f), new(w * 0.5f + 2.2f, h + 12.95f, 0.06f), new ColorRgba(60, 60, 60));
        DoorAt(body, new Vector3(w * 0.5f + 1.7f, 0f, -2.2f), 1.6f, 2.8f);
        // Gives five panes a side, at x = -7 to 5.8, and stops before the tower's wall at 8.5.
        for (float x = -w * 0.5f + 2f; x < w * 0.5f - 1f; x += 3.2f)
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                Pane(glass, new Vector3(x - 0.5f, 2f, s * (d * 0.5f + 0.05f)), new Vector3(x + 0.5f, 5.4f, s * (d * 0.5f + 0.05f)), new Vector3(0f, 0f, s));
        return new BuildingModel(BuildingKind.Church, body.Finish("Church"), glass.Finish("Church windows"), new Vector2(w * 0.5f + 4.2f, d * 0.5f + 0.8f), h + 12f);
    }

    static BuildingModel MakeWaterTower()
    {
        var body = new ShapeBuilder();
        var glass = new ShapeBuilder();
        var steel = new ColorRgba(170, 176, 180);
        const float legs = 13f;
        foreach (var (x, z) in new[] { (-2.4f, -2.4f), (2.4f, -2.4f), (-2.4f, 2.4f), (2.4f, 2.4f) })
            body.Box(new(x - 0.25f, -Plinth, z - 0.25f), new(x + 0.25f, legs, z + 0.25f), steel);
        body.Box(new(-2.4f, 6f, -2.5f), new(2.4f, 6.3f, -2.3f), steel);
        body.Box(new(-2.5f, 6f, -2.4f), new(-2.3f, 6.3f, 2.4f), steel);
        // Solids are placed by their middle, so half the tank's height above the legs rests it on
        // their tops. The cone follows the same way: 4.6 of tank plus half of 1.8 gives 5.5.
        body.Add(MeshKit.Cylinder(3.4f, 4.6f, 12), Matrix4x4.CreateTranslation(0f, legs + 2.3f, 0f), new ColorRgba(206, 214, 220));
        body.Add(MeshKit.Cone(3.7f, 1.8f, 12), Matrix4x4.CreateTranslation(0f, legs + 5.5f, 0f), new ColorRgba(176, 70, 50));
        // A red lamp on top for the night.
        glass.Box(new(-0.25f, legs + 6.4f, -0.25f), new(0.25f, legs + 6.9f, 0.25f), new ColorRgba(255, 70, 50));
        // The footprint just holds the roof cone's radius of 3.7, and the height just clears the
        // lamp's top at 6.9 above the legs.
        return new BuildingModel(BuildingKind.WaterTower, body.Finish("Water tower"), glass.Finish("Water tower lamp"), new Vector2(3.8f, 3.8f), legs + 7f);
    }

    /// <summary>The station house beside the platform: two floors, a hipped roof, doors onto the platform (−Z).</summary>
    static BuildingModel MakeStation()
    {
        float w = 30f, d = 9f, h = 2 * FloorHeight;
        var body = new ShapeBuilder();
        var glass = new ShapeBuilder();
        var wall = new ColorRgba(236, 224, 196);
        Walls(body, w, d, h, wall);
        body.Box(new(-w * 0.5f - 0.05f, FloorHeight - 0.15f, -d * 0.5f - 0.05f), new(w * 0.5f + 0.05f, FloorHeight + 0.15f, d * 0.5f + 0.05f), new ColorRgba(150, 80, 60));
        HippedRoof(body, w, d, h, 0.8f, 3.2f, new ColorRgba(150, 58, 40));
        foreach (float x in (ReadOnlySpan<float>)[-8f, 0f, 8f])
        {
            DoorAt(body, new Vector3(x, 0f, -d * 0.5f), 1.8f, 2.6f);
            DoorAt(body, new Vector3(x, 0f, d * 0.5f), 1.8f, 2.6f, back: true);
        }
        // No window is left out for a door here: the ground floor is skipped as a whole, and any
        // comparison with NaN is false anyway.
        Windows(glass, body, w, d, 2, doorX: float.NaN, skipGround: true);
        // A clock over the middle door.
        body.Add(MeshKit.Cylinder(0.7f, 0.12f, 12), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 2.95f, -d * 0.5f - 0.1f), new ColorRgba(250, 250, 245));
        return new BuildingModel(BuildingKind.Station, body.Finish("Station house"), glass.Finish("Station windows"), new Vector2(w * 0.5f + 0.9f, d * 0.5f + 0.9f), h + 3.2f);
    }

    /// <summary>
    /// The platform's canopy over the waiting figures, its posts, benches and lamps, and a name board
    /// frame at each end: laid out along +X with the track toward −Z at <paramref name="trackZ"/>.
    /// The lamp heads go in <paramref name="glass"/>.
    /// </summary>
    public static void PlatformFurniture(ShapeBuilder body, ShapeBuilder glass, float trackZ, float length, bool canopy, List<Vector3>? lampsAt = null)
    {
        var post = new ColorRgba(60, 80, 70);
        // Distances are measured from the track toward +Z, so inner is the canopy's edge nearer
        // the train. It rises by 0.8 toward the outer edge.
        float inner = trackZ + 3.4f, outer = trackZ + 7.8f, y = 4.4f;
        if (canopy)
        {
            body.Quad(new(-length * 0.5f, y, inner), new(length * 0.5f, y, inner), new(length * 0.5f, y + 0.8f, outer), new(-length * 0.5f, y + 0.8f, outer), new Vector3(0f, 1f, -0.2f), new ColorRgba(180, 70, 50));
            body.Quad(new(-length * 0.5f, y - 0.05f, inner), new(length * 0.5f, y - 0.05f, inner), new(length * 0.5f, y + 0.75f, outer), new(-length * 0.5f, y + 0.75f, outer), new Vector3(0f, -1f, 0.2f), new ColorRgba(200, 196, 186));
            body.Box(new(-length * 0.5f, y - 0.4f, inner - 0.05f), new(length * 0.5f, y, inner + 0.1f), new ColorRgba(236, 236, 228));
            // Posts start 3 from one end, and the bound leaves 0.1 of slack so that rounding does
            // not drop one standing exactly 3 from the other. A length of 38 gives posts at -16,
            // -8, 0, 8 and 16.
            for (float x = -length * 0.5f + 3f; x <= length * 0.5f - 2.9f; x += 8f)
            {
                body.Box(new(x - 0.14f, 0f, trackZ + 6.2f - 0.14f), new(x + 0.14f, y + 0.3f, trackZ + 6.2f + 0.14f), post);
                glass.Box(new(x - 0.35f, y - 0.6f, trackZ + 5.0f - 0.2f), new(x + 0.35f, y - 0.4f, trackZ + 5.0f + 0.2f), new ColorRgba(255, 236, 190));
                // Records the lamp's place at platform level, y = 0, and not the height of its
                // head. A caller that passes no list just gets the shapes.
                lampsAt?.Add(new Vector3(x, 0f, trackZ + 5.0f));
            }
        }
        // Benches facing the track between the posts.
        for (float x = -length * 0.5f + 7f; x <= length * 0.5f - 6f; x += 16f)
        {
            // Benches start 7 from the end and posts stand at 3 and 11, so each bench is midway
            // between two posts, in every second gap. They are added without a canopy too.
            var wood = new ColorRgba(130, 90, 54);
            body.Box(new(x - 1.1f, 0.42f, trackZ + 5.4f), new(x + 1.1f, 0.5f, trackZ + 5.9f), wood);
            // The backrest is on the side away from the track, which makes the bench face the
            // trains.
            body.Box(new(x - 1.1f, 0.5f, trackZ + 5.85f), new(x + 1.1f, 1.0f, trackZ + 5.95f), wood);
            foreach (float s in (ReadOnlySpan<float>)[-0.9f, 0.9f])
                body.Box(new(x + s - 0.05f, 0f, trackZ + 5.45f), new(x + s + 0.05f, 0.42f, trackZ + 5.85f), post);
        }
        // Lamp posts along the open part of the platform.
        float from = canopy ? length * 0.5f + 6f : 10f;
        // The lamps come in mirrored pairs and stop at 88 whatever the length, which sizes only
        // the canopy and the benches. Without a canopy they stand at 10, 28, 46, 64 and 82 on both
        // sides of the middle.
        for (float x = from; x <= 88f; x += 18f)
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            {
                float lx = s * x;
                body.Box(new(lx - 0.08f, 0f, trackZ + 6.3f - 0.08f), new(lx + 0.08f, 4.2f, trackZ + 6.3f + 0.08f), post);
                // The arm reaches from the post toward the track, and the lamp head hangs at its
                // end.
                body.Box(new(lx - 0.08f, 4.1f, trackZ + 5.6f), new(lx + 0.08f, 4.2f, trackZ + 6.3f), post);
                glass.Box(new(lx - 0.22f, 3.8f, trackZ + 5.4f), new(lx + 0.22f, 4.1f, trackZ + 5.85f), new ColorRgba(255, 236, 190));
                lampsAt?.Add(new Vector3(lx, 0f, trackZ + 5.6f));
            }
        // Name board frames at both ends; the name itself is text on the board.
        foreach (float x in (ReadOnlySpan<float>)[-NameBoardX, NameBoardX])
        {
            foreach (float s in (ReadOnlySpan<float>)[-2.1f, 2.1f])
                body.Box(new(x + s - 0.08f, 0f, trackZ + NameBoardZ - 0.06f), new(x + s + 0.08f, 3.4f, trackZ + NameBoardZ + 0.06f), post);
            // The panel's middle is at 2.9, the value of NameBoardY, so keep the two in step or
            // text placed by that constant leaves the board.
            body.Box(new(x - 2.4f, 2.4f, trackZ + NameBoardZ - 0.05f), new(x + 2.4f, 3.4f, trackZ + NameBoardZ + 0.05f), new ColorRgba(20, 60, 130));
        }
    }

    /// <summary>Where the name boards stand on a platform: along it from the middle, and out from the track.</summary>
    public const float NameBoardX = 40f, NameBoardZ = 6.4f, NameBoardY = 2.9f;

    static void Walls(ShapeBuilder b, float w, float d, float h, ColorRgba wall)
    {
        // One closed box serves all four walls and goes down by Plinth, so the callers only add
        // what lies on or above it.
        b.Box(new(-w * 0.5f, -Plinth, -d * 0.5f), new(w * 0.5f, h, d * 0.5f), wall);
        // A darker plinth band at the foot of the walls.
        b.Box(new(-w * 0.5f - 0.06f, -Plinth, -d * 0.5f - 0.06f), new(w * 0.5f + 0.06f, 0.35f, d * 0.5f + 0.06f), MeshKit.Multiply(wall, new ColorRgba(150, 150, 150)));
    }

    /// <summary>A roof with its ridge along X, two slopes and two gable ends in the wall's colour.</summary>
    static void GableRoof(ShapeBuilder b, float w, float d, float h, float overhang, float rise, ColorRgba roof, ColorRgba wall)
    {
        float x = w * 0.5f + overhang, z = d * 0.5f + overhang, top = h + rise;
        b.Quad(new(-x, h, -z), new(x, h, -z), new(x, top, 0f), new(-x, top, 0f), new Vector3(0f, 1f, -1f), roof);
        b.Quad(new(-x, h, z), new(x, h, z), new(x, top, 0f), new(-x, top, 0f), new Vector3(0f, 1f, 1f), roof);
        // Lowers the gable's peak so that its edges run parallel to the slopes and just under
        // them, since the wall stands inside the overhang. With d = 8, overhang 0.5 and rise 3.04,
        // the inset is 3.04 * 0.5 / 4.5 = 0.34.
        float inset = rise * overhang / z;
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            b.Triangle(new(s * w * 0.5f, h, -d * 0.5f), new(s * w * 0.5f, h, d * 0.5f), new(s * w * 0.5f, top - inset, 0f), new Vector3(s, 0f, 0f), wall);
        Eaves(b, x, z, h);
    }

    /// <summary>A roof sloping on all four sides to a ridge along X (a point when square).</summary>
    static void HippedRoof(ShapeBuilder b, float w, float d, float h, float overhang, float rise, ColorRgba roof, Vector3 at = default)
    {
        float x = w * 0.5f + overhang, z = d * 0.5f + overhang, top = h + rise;
        // Taking z off the half length gives the end slopes the same run, and so the same pitch,
        // as the long ones: the station's 15.8 and 5.3 leave a half ridge of 10.5. A square base
        // gives 0, and the two quads close to triangles.
        float ridge = MathF.Max(0f, x - z);
        // Shifts each corner by the offset, so a roof can sit away from the origin, as on the
        // church tower.
        Vector3 P(float px, float py, float pz) => at + new Vector3(px, py, pz);
        b.Quad(P(-x, h, -z), P(x, h, -z), P(ridge, top, 0f), P(-ridge, top, 0f), new Vector3(0f, 1f, -1f), roof);
        b.Quad(P(-x, h, z), P(x, h, z), P(ridge, top, 0f), P(-ridge, top, 0f), new Vector3(0f, 1f, 1f), roof);
        b.Triangle(P(x, h, -z), P(x, h, z), P(ridge, top, 0f), new Vector3(1f, 1f, 0f), roof);
        b.Triangle(P(-x, h, -z), P(-x, h, z), P(-ridge, top, 0f), new Vector3(-1f, 1f, 0f), roof);
        // Drawn here and not through Eaves, which knows no offset.
        b.Quad(P(-x, h, -z), P(x, h, -z), P(x, h, z), P(-x, h, z), -Vector3.UnitY, Under);
    }

    /// <summary>
    /// A level sheet facing down at the top of the walls. It closes the roof from below, so the
    /// overhang has an underside when seen from the ground.
    /// </summary>
    static void Eaves(ShapeBuilder b, float x, float z, float h) =>
        b.Quad(new(-x, h, -z), new(x, h, -z), new(x, h, z), new(-x, h, z), -Vector3.UnitY, Under);

    /// <summary>
    /// The foot's Z is the plane of the wall and its X the door's middle. Its Y is not read: doors
    /// start at y = 0.
    /// </summary>
    static void DoorAt(ShapeBuilder b, Vector3 foot, float width = 1.1f, float height = 2.2f, bool back = false)
    {
        float s = back ? 1f : -1f, z = foot.Z + s * 0.04f;
        b.Quad(new(foot.X - width * 0.5f - 0.12f, 0f, z), new(foot.X + width * 0.5f + 0.12f, 0f, z), new(foot.X + width * 0.5f + 0.12f, height + 0.12f, z), new(foot.X - width * 0.5f - 0.12f, height + 0.12f, z), new Vector3(0f, 0f, s), Frame);
        // The leaf lies 0.02 in front of the frame, which is a full panel behind it and would
        // otherwise share its plane.
        z += s * 0.02f;
        b.Quad(new(foot.X - width * 0.5f, 0f, z), new(foot.X + width * 0.5f, 0f, z), new(foot.X + width * 0.5f, height, z), new(foot.X - width * 0.5f, height, z), new Vector3(0f, 0f, s), Door);
        // The step reaches 0.7 out from the wall on the door's side, which the 0.8 margins in the
        // footprints allow for.
        b.Box(new(foot.X - width * 0.5f - 0.3f, -0.4f, foot.Z + (back ? 0f : -0.7f)), new(foot.X + width * 0.5f + 0.3f, 0.18f, foot.Z + (back ? 0.7f : 0f)), new ColorRgba(150, 146, 140));
    }

    /// <summary>Windows on all four walls of every floor, about three units apart, with a white frame behind each pane.</summary>
    static void Windows(ShapeBuilder glass, ShapeBuilder body, float w, float d, int floors, float doorX, bool skipGround = false)
    {
        for (int f = skipGround ? 1 : 0; f < floors; f++)
        {
            float y0 = f * FloorHeight + 1.0f, y1 = y0 + 1.3f;
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Rounds down but keeps at least one: a wall 8 wide gets 2 windows 4 apart, one 11
                // wide gets 3.
                int n = Math.Max(1, (int)(w / 3f));
                for (int i = 0; i < n; i++)
                {
                    float x = -w * 0.5f + w * (i + 0.5f) / n;
                    // Half a window frame, 0.65, and half a house door's frame, 0.67, make 1.32,
                    // so closer than 1.4 the two would touch. On a house 9 wide the door at -1.8
                    // removes the window at -3 and keeps the one at 0.
                    if (f == 0 && s < 0f && MathF.Abs(x - doorX) < 1.4f) continue;
                    float z = s * (d * 0.5f + 0.05f);
                    body.Quad(new(x - 0.65f, y0 - 0.15f, s * (d * 0.5f + 0.03f)), new(x + 0.65f, y0 - 0.15f, s * (d * 0.5f + 0.03f)),
                        new(x + 0.65f, y1 + 0.12f, s * (d * 0.5f + 0.03f)), new(x - 0.65f, y1 + 0.12f, s * (d * 0.5f + 0.03f)), new Vector3(0f, 0f, s), Frame);
                    Pane(glass, new Vector3(x - 0.5f, y0, z), new Vector3(x + 0.5f, y1, z), new Vector3(0f, 0f, s));
                }
            }
            // Hands over the floor's level and not the sill's, because SideWindows adds the 1.0
            // again.
            SideWindows(glass, w, d, 1, y0 - 1.0f);
        }
    }

    /// <summary>
    /// Splits the depth into equal parts and puts a pane in the middle of each, so one per side is
    /// centred on the wall.
    /// </summary>
    static void SideWindows(ShapeBuilder glass, float w, float d, int perSide, float floorY)
    {
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            for (int i = 0; i < perSide; i++)
            {
                float z = -d * 0.5f + d * (i + 0.5f) / perSide, x = s * (w * 0.5f + 0.05f);
                glass.Quad(new(x, floorY + 1f, z - 0.5f), new(x, floorY + 1f, z + 0.5f), new(x, floorY + 2.3f, z + 0.5f), new(x, floorY + 2.3f, z - 0.5f), new Vector3(s, 0f, 0f), Glass);
            }
    }

    /// <summary>A pane in a wall facing <paramref name="outward"/>, from one corner to the other.</summary>
    static void Pane(ShapeBuilder glass, Vector3 a, Vector3 c, Vector3 outward)
    {
        // The corners a and c are opposite, lower and upper. These two complete the rectangle, so
        // that a, b, c, d go round its edge in order.
        var b = new Vector3(c.X, a.Y, c.Z);
        var d = new Vector3(a.X, c.Y, a.Z);
        if (MathF.Abs(outward.X) > 0.5f) { b = new Vector3(a.X, a.Y, c.Z); d = new Vector3(c.X, c.Y, a.Z); }
        glass.Quad(a, b, c, d, outward, Glass);
    }

    /// <summary>
    /// Works for runs along X or Z only: each rail is the box spanned by both ends, which for a
    /// slanting run would fill the whole rectangle between them.
    /// </summary>
    static void FenceLine(ShapeBuilder b, Vector3 from, Vector3 to)
    {
        float len = Vector3.Distance(from, to);
        // Drops runs too short to see, which also keeps the division below from a zero length.
        if (len < 0.2f) return;
        var dir = (to - from) / len;
        var side = new Vector3(-dir.Z, 0f, dir.X) * 0.04f;
        // Two rails and pickets a metre apart.
        foreach (float y in (ReadOnlySpan<float>)[0.35f, 0.75f])
            b.Box(Vector3.Min(from, to) - new Vector3(0.04f, 0f, 0.04f) + new Vector3(0f, y, 0f), Vector3.Max(from, to) + new Vector3(0.04f, 0f, 0.04f) + new Vector3(0f, y + 0.08f, 0f), Fence);
        // Pickets are counted from the first end, and the slack keeps one that falls exactly on
        // the far end. A run of 12 gets 13, while one of 4.3 gets 5 and ends in bare rail.
        for (float s = 0f; s <= len + 0.01f; s += 1f)
        {
            var p = from + dir * s;
            b.Box(p - new Vector3(0.05f, 0f, 0.05f) + side * 0f, p + new Vector3(0.05f, 0.95f, 0.05f), Fence);
        }
    }
}
