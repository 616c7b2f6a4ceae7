using System.Numerics;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// The lake the rail crosses by ferry in tile 3, east of the town. The lake lies along a straight,
/// level stretch of the line: the rail points there run straight at the deck's height, so a train
/// carried across stays on its rail. Under the lake the ground is carved below the water; a rim
/// around it keeps the banks above it. Everything here is fixed numbers and pure functions, safe
/// on any thread; <see cref="Build"/> (main thread) adds the water and the ferry to the tile.
/// </summary>
internal static class FerryCrossing
{
    public const int Tile = 3;
    /// <summary>The lake's centre along the tile: past the fuel stop, clear of the tile-end sensors and teleports.</summary>
    public const float CentreOffsetX = 3400f;
    /// <summary>Half the lake's length along the rail: the shores the ferry docks at.</summary>
    public const float HalfLength = 285f;
    /// <summary>Half the lake's width across the rail.</summary>
    public const float HalfWidth = 170f;
    const float CornerRadius = 110f;
    /// <summary>Rail top above the water: the deck's freeboard.</summary>
    public const float Freeboard = 2.2f;
    /// <summary>Depth of the lake bed below the water, reached this far inside the shore.</summary>
    const float BedDepth = 7f, BedSlope = 30f;
    /// <summary>The banks are raised to this far above the water, fully within RimFull of the shore, fading out by RimWidth.</summary>
    const float RimHeight = 1.0f, RimFull = 20f, RimWidth = 60f;
    /// <summary>The rail runs straight and level this far past each shore, then bends back to the line over the blend.</summary>
    const float StraightPastShore = 60f, StraightBlend = 250f, LevelBlend = 300f;

    public static readonly float CentreX = (Tile - 1) * WorldLayout.TileWidth + CentreOffsetX;
    /// <summary>Where the straight stretch lies across: the meander's own line and heading at the centre.</summary>
    public static readonly float CentreZ = WorldLayout.CurveZ(CentreX);
    static readonly float s_slope = (WorldLayout.CurveZ(CentreX + 1f) - WorldLayout.CurveZ(CentreX - 1f)) / 2f;
    /// <summary>The straight rail's heading toward +X.</summary>
    public static readonly Vector3 Direction = Vector3.Normalize(new Vector3(1f, 0f, s_slope));
    static readonly Vector3 s_across = new(-Direction.Z, 0f, Direction.X);
    /// <summary>Half the straight stretch's extent along X.</summary>
    static readonly float s_straightHalfX = (HalfLength + StraightPastShore) * Direction.X;

    /// <summary>World X where the rail meets the west and east shores.</summary>
    public static float WestShoreX => CentreX - HalfLength * Direction.X;
    public static float EastShoreX => CentreX + HalfLength * Direction.X;

    public static bool Has(int tile) => tile == Tile;

    /// <summary>The water surface's height: the level rail's top less the freeboard.</summary>
    public static float WaterLevel(WorldLayout world) => world.RailY(CentreX) - Freeboard;

    /// <summary>The rail's centre line: the meander, drawn straight along the lake and blended back smoothly.</summary>
    public static float StraightenZ(float x, float curveZ)
    {
        float d = MathF.Abs(x - CentreX);
        if (d >= s_straightHalfX + StraightBlend) return curveZ;
        float line = CentreZ + s_slope * (x - CentreX);
        float w = 1f - GameMath.SmoothStep(0f, 1f, (d - s_straightHalfX) / StraightBlend);
        return curveZ + (line - curveZ) * w;
    }

    /// <summary>Levels the rail profile (samples <paramref name="step"/> apart from x = 0) across the lake at its mean there.</summary>
    public static void LevelProfile(float[] profile, float step)
    {
        float sum = 0f;
        int n = 0;
        for (int i = 0; i < profile.Length; i++)
            if (MathF.Abs(i * step - CentreX) <= s_straightHalfX) { sum += profile[i]; n++; }
        if (n == 0) return;
        float level = sum / n;
        for (int i = 0; i < profile.Length; i++)
        {
            float d = MathF.Abs(i * step - CentreX);
            float w = 1f - GameMath.SmoothStep(0f, 1f, (d - s_straightHalfX) / LevelBlend);
            if (w > 0f) profile[i] += (level - profile[i]) * w;
        }
    }

    /// <summary>Signed distance from the shore of a world point: negative on the water.</summary>
    public static float ShoreDistance(float x, float z)
    {
        var p = new Vector3(x - CentreX, 0f, z - CentreZ);
        float qx = MathF.Abs(Vector3.Dot(p, Direction)) - (HalfLength - CornerRadius);
        float qy = MathF.Abs(Vector3.Dot(p, s_across)) - (HalfWidth - CornerRadius);
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - CornerRadius;
    }

    /// <summary>True where the lake (grown by <paramref name="margin"/>) keeps tile <paramref name="tile"/> free of props.</summary>
    public static bool Covers(int tile, float x, float z, float margin) => tile == Tile && ShoreDistance(x, z) < margin;

    /// <summary>
    /// The ground height at a world point once the lake is shaped: below the water on the lake,
    /// raised to above it along the banks, untouched elsewhere. Runs last, over the corridor too.
    /// </summary>
    public static float ShapeGround(WorldLayout world, int tile, float x, float z, float h)
    {
        if (tile != Tile) return h;
        float d = ShoreDistance(x, z);
        if (d >= RimWidth) return h;
        float water = WaterLevel(world);
        if (d < 0f) return MathF.Min(h, water - 0.5f - BedDepth * GameMath.SmoothStep(0f, 1f, -d / BedSlope));
        float bank = water + RimHeight;
        if (h >= bank) return h;
        return h + (bank - h) * (1f - GameMath.SmoothStep(0f, 1f, (d - RimFull) / (RimWidth - RimFull)));
    }

    /// <summary>The stretches of [x0, x1] that get track on the ground: all of it, but for the water.</summary>
    public static (float From, float To)[] LandSpans(int tile, float x0, float x1)
    {
        if (tile != Tile) return [(x0, x1)];
        return [(x0, MathF.Min(x1, WestShoreX)), (MathF.Max(x0, EastShoreX), x1)];
    }

    /// <summary>Drops the scenery, signs and camera points that would stand on the water.</summary>
    public static void ClearWater(TilePlan plan, int tile)
    {
        if (tile != Tile) return;
        const float margin = 8f;
        plan.Props.RemoveAll(p => Covers(tile, p.Position.X, p.Position.Z, margin));
        plan.Hidden.RemoveAll(p => Covers(tile, p.Position.X, p.Position.Z, margin));
        plan.Signs.RemoveAll(s => Covers(tile, s.Position.X, s.Position.Z, margin));
        plan.CameraPoints.RemoveAll(c => Covers(tile, c.Position.X, c.Position.Z, margin));
    }

    // ---- the objects ----------------------------------------------------------------------------

    /// <summary>Reads as water by day (colour) and at night (a faint glow of its own).</summary>
    internal static readonly Material Water = CreateWater();

    static Material CreateWater()
    {
        var m = new Material("Lake water", new ColorRgba(38, 92, 140)) { EmissionColor = new ColorRgba(8, 26, 48), DoubleSided = true, Shader = Material.WaterShader };
        m.SetFloat("_Glossiness", 0.85f);
        return m;
    }

    /// <summary>The water surface: the lake's outline, grown a little so its edge lies under the banks.</summary>
    static readonly Lazy<Mesh> s_waterMesh = new(() => RoundedRect(HalfWidth + 12f, HalfLength + 12f, CornerRadius + 12f, 8));

    /// <summary>Adds the water and the ferry (docked on the side the train comes from) to the tile. Main thread.</summary>
    public static GameObject Build(Scene scene, WorldLayout world, bool trainForward)
    {
        var lake = scene.Create("Lake");
        lake.Transform.SetPositionAndRotation(new Vector3(CentreX, WaterLevel(world), CentreZ), GameMath.LookRotation(Direction));
        var water = scene.Create("Water", lake.Transform);
        var r = water.AddComponent<MeshRenderer>();
        r.Mesh = s_waterMesh.Value;
        r.SharedMaterial = Water;
        FerryBoat.Build(scene, world, trainForward);
        FerryGate.Build(scene, world, trainForward);
        return lake;
    }

    /// <summary>A flat fan in the XZ plane facing +Y: a rectangle of half sizes <paramref name="hx"/>, <paramref name="hz"/> with rounded corners.</summary>
    static Mesh RoundedRect(float hx, float hz, float radius, int cornerSteps)
    {
        int count = 4 * (cornerSteps + 1);
        var pos = new Vector3[count + 1];
        pos[0] = Vector3.Zero;
        int k = 1;
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = corner is 0 or 3 ? hx - radius : -(hx - radius);
            float cz = corner is 0 or 1 ? hz - radius : -(hz - radius);
            for (int s = 0; s <= cornerSteps; s++)
            {
                float a = (corner * 90f + 90f * s / cornerSteps) * GameMath.Deg2Rad;
                pos[k++] = new Vector3(cx + radius * MathF.Cos(a), 0f, cz + radius * MathF.Sin(a));
            }
        }
        var idx = new int[count * 3];
        for (int i = 0; i < count; i++)
        {
            // Counter-clockwise in X-Z is clockwise seen from above: centre, next, this faces +Y.
            idx[i * 3] = 0;
            idx[i * 3 + 1] = 1 + (i + 1) % count;
            idx[i * 3 + 2] = 1 + i;
        }
        var normals = new Vector3[pos.Length];
        var uvs = new Vector2[pos.Length];
        var colours = new ColorRgba[pos.Length];
        for (int i = 0; i < pos.Length; i++)
        {
            normals[i] = Vector3.UnitY;
            uvs[i] = new Vector2(pos[i].X / (2f * hx) + 0.5f, pos[i].Z / (2f * hz) + 0.5f);
            colours[i] = ColorRgba.White;
        }
        var mesh = new Mesh("Lake surface") { Vertices = pos, Normals = normals, Uvs = uvs, Colors = colours };
        mesh.SetIndices(idx);
        mesh.RecalculateBounds();
        return mesh;
    }
}
