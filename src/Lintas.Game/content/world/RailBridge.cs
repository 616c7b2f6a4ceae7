using System.Numerics;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// The main line's bridge over a stream: a deck following the rail's own curve and grade that
/// carries the ballasted track (and the side line's, where a tile has one), two steel girders under
/// each track, stone piers standing in the channel, an abutment on each bank and railings along
/// both edges. It spans every stretch where the finished ground under the deck lies below the track
/// bed, and reaches onto the banks past it. Planned on any thread; <see cref="Build"/> on the main thread.
/// </summary>
internal sealed class RailBridge
{
    /// <summary>The deck's top lies under the rail top by the ballast's depth; it is this thick.</summary>
    public const float DeckTop = -0.75f, DeckThickness = 0.6f, GirderDepth = 1.25f;
    /// <summary>The deck's half width each side of a track's centre, railings on its edges.</summary>
    public const float HalfWidth = 3.4f;
    public const float RailingHeight = 1.1f, PostSpacing = 2.5f, PierSpacing = 14f;
    /// <summary>How far the deck reaches onto each bank past the last point the ground is low.</summary>
    public const float OntoBank = 4f;
    const float MaxHalfSpan = 160f, Probe = 0.5f;

    static readonly ColorRgba Concrete = new(172, 168, 158);
    static readonly ColorRgba Girder = new(58, 76, 84);
    static readonly ColorRgba Stone = new(132, 120, 104);
    static readonly ColorRgba Railing = new(196, 196, 188);

    public required float FromX { get; init; }
    public required float ToX { get; init; }
    public required Mesh Mesh { get; init; }
    /// <summary>The deck as boxes along the rail: centre, turn and size, each carrying a stretch of it.</summary>
    public required List<(Vector3 Centre, Quaternion Rotation, Vector3 Size)> Deck { get; init; }

    static float Ground(TerrainData data, Vector3 origin, float x, float z) => origin.Y + data.GetSurfaceHeight(x - origin.X, z - origin.Z);

    /// <summary>The right edge (toward the side line) of the deck from the main track's centre.</summary>
    static float RightEdge(int tile) => SideLine.Has(tile) ? SideLine.Offset + HalfWidth : HalfWidth;

    /// <summary>True where the finished ground anywhere under the deck at <paramref name="x"/> lies below the track bed.</summary>
    static bool Low(WorldLayout world, int tile, TerrainData data, Vector3 origin, float x)
    {
        var d = WorldLayout.RailDirection(x);
        var right = new Vector3(d.Z, 0f, -d.X);
        var rail = world.RailPoint(x);
        float formation = rail.Y - WorldLayout.FormationDepth;
        for (float o = -HalfWidth; o <= RightEdge(tile) + 0.01f; o += 1f)
        {
            var p = rail + right * o;
            if (Ground(data, origin, p.X, p.Z) < formation - 0.3f) return true;
        }
        return false;
    }

    /// <summary>The bridge where <paramref name="brook"/> passes under the line, on the finished ground; none when the ground under the line is not low there.</summary>
    public static RailBridge? Plan(WorldLayout world, int tile, Brook brook, TerrainData data, Vector3 origin)
    {
        float xc = brook.RailCrossing.X;
        if (!Low(world, tile, data, origin, xc)) return null;
        float from = xc, to = xc;
        while (xc - from < MaxHalfSpan && Low(world, tile, data, origin, from - Probe)) from -= Probe;
        while (to - xc < MaxHalfSpan && Low(world, tile, data, origin, to + Probe)) to += Probe;
        from -= OntoBank;
        to += OntoBank;

        int steps = Math.Max(2, (int)MathF.Ceiling((to - from) / 2f));
        var path = new Vector3[steps + 1];
        for (int k = 0; k <= steps; k++) path[k] = world.RailPoint(from + (to - from) * k / steps);

        var shape = new ShapeBuilder();
        float left = -HalfWidth, right = RightEdge(tile);
        // The path frame's right is the side line's side.
        Vector2[] deck = [new(left, DeckTop - DeckThickness), new(right, DeckTop - DeckThickness), new(right, DeckTop), new(left, DeckTop)];
        shape.Add(MeshKit.Extrude(deck, path, closedOutline: true, capEnds: true), Matrix4x4.Identity, Concrete);
        float under = DeckTop - DeckThickness;
        var girderAt = SideLine.Has(tile) ? new[] { -1.1f, 1.1f, SideLine.Offset - 1.1f, SideLine.Offset + 1.1f } : [-1.1f, 1.1f];
        foreach (float g in girderAt)
        {
            Vector2[] web = [new(g - 0.18f, under - GirderDepth), new(g + 0.18f, under - GirderDepth), new(g + 0.18f, under), new(g - 0.18f, under)];
            shape.Add(MeshKit.Extrude(web, path, closedOutline: true, capEnds: true), Matrix4x4.Identity, Girder);
        }
        foreach (float edge in (ReadOnlySpan<float>)[left, right])
        {
            float inner = edge < 0f ? edge + 0.3f : edge - 0.3f;
            float a = MathF.Min(edge, inner), b = MathF.Max(edge, inner);
            // A kerb along the edge and two rails on posts above it.
            Vector2[] kerb = [new(a, DeckTop), new(b, DeckTop), new(b, DeckTop + 0.25f), new(a, DeckTop + 0.25f)];
            shape.Add(MeshKit.Extrude(kerb, path, closedOutline: true, capEnds: true), Matrix4x4.Identity, Concrete);
            float mid = (a + b) * 0.5f;
            foreach (float y in (ReadOnlySpan<float>)[DeckTop + RailingHeight, DeckTop + RailingHeight * 0.55f])
            {
                Vector2[] bar = [new(mid - 0.04f, y - 0.05f), new(mid + 0.04f, y - 0.05f), new(mid + 0.04f, y), new(mid - 0.04f, y)];
                shape.Add(MeshKit.Extrude(bar, path, closedOutline: true), Matrix4x4.Identity, Railing);
            }
            for (float s = from + 0.5f; s <= to - 0.4f; s += PostSpacing)
            {
                var (p, yaw, r) = Frame(world, s);
                var post = p + r * mid + new Vector3(0f, DeckTop + RailingHeight * 0.5f, 0f);
                shape.TurnedBox(post, new Vector3(0.1f, RailingHeight, 0.1f), yaw, Railing);
            }
        }

        // Abutments on the banks, piers between them no farther apart than PierSpacing.
        float width = right - left;
        foreach (float s in (ReadOnlySpan<float>)[from + OntoBank * 0.5f, to - OntoBank * 0.5f])
            Support(shape, world, data, origin, s, left, width, OntoBank, Concrete);
        float gap = to - from - 2f * OntoBank;
        int bays = Math.Max(1, (int)MathF.Ceiling(gap / PierSpacing));
        for (int k = 1; k < bays; k++)
            Support(shape, world, data, origin, from + OntoBank + gap * k / bays, left, width, 2.2f, Stone);

        var pieces = new List<(Vector3, Quaternion, Vector3)>();
        int boxes = Math.Max(1, (int)MathF.Ceiling((to - from) / 12f));
        for (int k = 0; k < boxes; k++)
        {
            float a = from + (to - from) * k / boxes, b = from + (to - from) * (k + 1) / boxes;
            var pa = world.RailPoint(a);
            var pb = world.RailPoint(b);
            var along = pb - pa;
            var rot = GameMath.LookRotation(along);
            var (_, _, r) = Frame(world, (a + b) * 0.5f);
            float offset = (left + right) * 0.5f;
            var centre = (pa + pb) * 0.5f + r * offset + Vector3.Transform(new Vector3(0f, DeckTop - DeckThickness * 0.5f, 0f), rot);
            // A little longer than its stretch, so neighbouring boxes overlap at the kinks.
            pieces.Add((centre, rot, new Vector3(width, DeckThickness, along.Length() + 0.3f)));
        }
        return new RailBridge { FromX = from, ToX = to, Mesh = shape.Finish("Rail bridge"), Deck = pieces };
    }

    /// <summary>The rail point at x, the turn about Y that faces along the rail, and the path frame's right.</summary>
    static (Vector3 Point, float Yaw, Vector3 Right) Frame(WorldLayout world, float x)
    {
        var d = WorldLayout.RailDirection(x);
        return (world.RailPoint(x), MathF.Atan2(d.X, d.Z), new Vector3(d.Z, 0f, -d.X));
    }

    /// <summary>A pier or abutment under the girders at x: from below the lowest ground under it up to the girders' foot.</summary>
    static void Support(ShapeBuilder shape, WorldLayout world, TerrainData data, Vector3 origin, float x, float left, float width, float length, ColorRgba colour)
    {
        var (p, yaw, r) = Frame(world, x);
        float top = p.Y + DeckTop - DeckThickness - GirderDepth + 0.05f;
        float low = float.MaxValue;
        for (float o = left; o <= left + width + 0.01f; o += 1f)
            for (float a = -length * 0.5f; a <= length * 0.5f + 0.01f; a += length * 0.5f)
            {
                var q = p + r * o + new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * a;
                low = MathF.Min(low, Ground(data, origin, q.X, q.Z));
            }
        float bottom = low - 1f;
        if (top <= bottom) return;
        var centre = p + r * (left + width * 0.5f);
        centre.Y = (top + bottom) * 0.5f;
        shape.TurnedBox(centre, new Vector3(width + 0.6f, top - bottom, length), yaw, colour);
    }

    /// <summary>Main thread: the bridge's mesh and its solid deck.</summary>
    public GameObject Build(Scene scene, Transform parent, Material material)
    {
        var bridge = scene.Create("Rail bridge", parent);
        var r = bridge.AddComponent<MeshRenderer>();
        r.Mesh = Mesh;
        r.SharedMaterial = material;
        foreach (var (centre, rotation, size) in Deck)
        {
            var deck = scene.Create("Deck", bridge.Transform);
            deck.Transform.SetPositionAndRotation(centre, rotation);
            deck.AddComponent<BoxCollider>().Size = size;
        }
        return bridge;
    }
}
