using System.Numerics;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// The ground beside the line: level across the track bed, then where the land stands higher a
/// cutting whose sides rise at <see cref="CutSlope"/> until they meet it, and where it lies lower an
/// embankment whose sides fall at <see cref="FillSlope"/>. A cutting has a lined drain at the foot of
/// each high side. A pure function of the ground and the distance from the line, so neighbouring
/// tiles shape their shared edge alike. Any thread.
/// </summary>
internal static class TrackSides
{
    /// <summary>Rise per unit across of a cutting's sides (about 1 in 1.5) and fall of an embankment's (1 in 2).</summary>
    public const float CutSlope = 0.66f, FillSlope = 0.5f;
    /// <summary>A side reshaped by more than this counts as a cutting's or an embankment's face.</summary>
    public const float FaceThreshold = 0.5f;
    /// <summary>A drain runs where the cutting's side stands at least this high this far out past the bed.</summary>
    const float DrainSideHeight = 1.5f, DrainProbe = 10f;
    /// <summary>The drain lies this far inside the edge of the track bed, beside the foot of the side.</summary>
    public const float DrainInset = 1.4f;

    static readonly ColorRgba Concrete = new(150, 148, 140);
    static readonly ColorRgba DrainWater = new(40, 52, 58);

    /// <summary>
    /// The ground at <paramref name="across"/> from the line's centre given the ground there
    /// <paramref name="ground"/> and the track bed's height <paramref name="formation"/>.
    /// </summary>
    /// <remarks>A cutting's bed is wider by <paramref name="berm"/> (a sample's spacing), so the ground under its drains lies level between samples.</remarks>
    public static float Shape(float ground, float formation, float across, float bedHalfWidth, float berm)
    {
        float out_ = MathF.Abs(across) - bedHalfWidth;
        if (out_ <= 0f) return formation;
        if (ground > formation) return out_ <= berm ? formation : MathF.Min(ground, formation + (out_ - berm) * CutSlope);
        return MathF.Max(ground, formation - out_ * FillSlope);
    }

    /// <summary>True where the side of the line at <paramref name="x"/> on <paramref name="side"/> (±1, +1 toward +Z) is a cutting's high side.</summary>
    public static bool CuttingSide(WorldLayout world, float x, int side)
    {
        var d = WorldLayout.RailDirection(x);
        var p = world.RailPoint(x) + new Vector3(-d.Z, 0f, d.X) * side * (world.CorridorHalfWidth + DrainProbe);
        return world.NaturalHeight(p.X, p.Z) > world.RailY(x) - WorldLayout.FormationDepth + DrainSideHeight + DrainProbe * CutSlope * 0.5f;
    }

    /// <summary>
    /// The drains of a tile's cuttings, in chunks: a lined channel along the foot of each high side
    /// between <paramref name="x0"/> and <paramref name="x1"/>, wherever <paramref name="clear"/> allows.
    /// </summary>
    public static void PlanDrains(List<Mesh> into, WorldLayout world, float x0, float x1, Func<float, float, bool> clear)
    {
        const float step = 5f, chunk = 200f;
        float inset = world.CorridorHalfWidth - DrainInset;
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            var run = new List<Vector3>();
            for (float x = x0; x <= x1 + 0.01f; x += step)
            {
                var d = WorldLayout.RailDirection(x);
                var p = world.RailPoint(x) + new Vector3(-d.Z, 0f, d.X) * side * inset;
                p.Y = world.RailY(x) - WorldLayout.FormationDepth;
                bool on = CuttingSide(world, x, side) && clear(p.X, p.Z);
                if (on) run.Add(p);
                if ((!on || run.Count * step >= chunk) && run.Count >= 2)
                {
                    into.Add(Drain(run));
                    // A chunk's last point starts the next, so the channel runs on unbroken.
                    var lastPoint = run[^1];
                    run.Clear();
                    if (on) run.Add(lastPoint);
                }
                else if (!on) run.Clear();
            }
            if (run.Count >= 2) into.Add(Drain(run));
        }
    }

    /// <summary>A precast lined channel laid on the bed along <paramref name="path"/> (points on the bed's surface).</summary>
    static Mesh Drain(List<Vector3> path)
    {
        var points = path.ToArray();
        // Right to left in the path's frame (right, up), so every face looks up or out: outer wall, lip, inner wall, floor, and back.
        Vector2[] lining = [new(0.7f, -0.05f), new(0.7f, 0.3f), new(0.5f, 0.3f), new(0.45f, 0.06f), new(-0.45f, 0.06f), new(-0.5f, 0.3f), new(-0.7f, 0.3f), new(-0.7f, -0.05f)];
        Vector2[] water = [new(0.46f, 0.14f), new(-0.46f, 0.14f)];
        var parts = new List<MeshPart>
        {
            new(MeshKit.Extrude(lining, points, closedOutline: false), Matrix4x4.Identity, Concrete),
            new(MeshKit.Extrude(water, points, closedOutline: false), Matrix4x4.Identity, DrainWater),
        };
        return MeshKit.Merge(parts, "Drain");
    }
}
