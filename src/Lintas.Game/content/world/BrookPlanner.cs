using System.Numerics;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// Where each tile's streams run: one in each stretch of the line clear of the town, the level
/// crossing, the tile's ends, the freight yard and the lake, crossing the line in the stretch's
/// deepest dip below the track bed (a valley the line crosses on an embankment). From there each
/// runs away from the line on both sides, turning toward lower ground but never back toward the
/// line nor into a town, and ends at the tile's far edges, at the lake, or where its upper end would
/// have to cut too deep. Pure and deterministic from the world's noise and the tile number.
/// </summary>
internal static class BrookPlanner
{
    /// <summary>Stretches of each tile (offsets along it) where a stream may cross the line.</summary>
    static readonly (float From, float To)[] s_stretches = [(380f, 800f), (2660f, 3640f)];
    const float Step = 10f;
    /// <summary>The stream leaves the line square to it for this far before it turns.</summary>
    const float StraightOut = 90f;
    /// <summary>How far a stream may wander along the line from where it crosses it.</summary>
    const float MaxDrift = 260f;
    /// <summary>A stream ends where its bed would lie more than this under the untouched ground (away from the line).</summary>
    const float MaxCut = 7f;
    /// <summary>Downstream the stream runs at least this far from the line, however deep it must cut.</summary>
    const float OpenBelowLine = 170f;
    /// <summary>The bed falls at least this much per unit toward the bridge, where it is lowered for the girders.</summary>
    const float ApproachGrade = 0.04f;
    /// <summary>A crossing where the ground lies higher than this above the track bed is not taken: no valley there.</summary>
    const float HighestCrossing = -1f;

    static readonly Dictionary<(bool, int), IReadOnlyList<Brook>> s_cache = new();
    static readonly object s_gate = new();

    /// <summary>
    /// Tile <paramref name="tile"/>'s streams, made once per kind of tile: none for a tile number off
    /// the world, and none on coarse tiles, whose samples lie farther apart than a channel is wide.
    /// </summary>
    public static IReadOnlyList<Brook> Of(WorldLayout world, int tile)
    {
        if (tile < 1 || tile > WorldLayout.Tiles || world.LowResolution) return [];
        lock (s_gate)
        {
            if (s_cache.TryGetValue((world.LowResolution, tile), out var known)) return known;
        }
        var planned = Plan(world, tile);
        lock (s_gate) s_cache[(world.LowResolution, tile)] = planned;
        return planned;
    }

    /// <summary>The streams of a tile and of its two neighbours: all that may reshape its ground.</summary>
    public static IEnumerable<Brook> Around(WorldLayout world, int tile) =>
        Of(world, tile - 1).Concat(Of(world, tile)).Concat(Of(world, tile + 1));

    static IReadOnlyList<Brook> Plan(WorldLayout world, int tile)
    {
        var random = new GameRandom(9100 + tile);
        var origin = WorldLayout.TileOrigin(tile);
        var list = new List<Brook>();
        foreach (var (from, to) in s_stretches)
        {
            float x0 = origin.X + from, x1 = origin.X + to;
            if (FerryCrossing.Has(tile)) x1 = MathF.Min(x1, FerryCrossing.WestShoreX - 420f);
            if (x1 - x0 < 60f) continue;
            float? best = null;
            float bestScore = HighestCrossing;
            for (float x = x0; x <= x1; x += Step)
            {
                if (Blocked(tile, x)) continue;
                float above = world.NaturalHeight(x, WorldLayout.RailZ(x)) - Formation(world, x);
                // A little chance in the choice, so the streams of flat tiles do not all sit at a stretch's end.
                float score = above + random.Range(0f, 1.5f);
                if (score < bestScore) { bestScore = score; best = x; }
            }
            if (best is { } xc && Course(world, tile, xc) is { } brook) list.Add(brook);
        }
        return list;
    }

    static float Formation(WorldLayout world, float x) => world.RailY(x) - WorldLayout.FormationDepth;

    /// <summary>True where the line has something a stream must not pass under: the freight yard and its siding.</summary>
    static bool Blocked(int tile, float x) =>
        CargoPoint.Has(tile) && MathF.Abs(x - CargoPoint.X(tile)) < 200f;

    /// <summary>True where a stream may not flow: the town with a margin, the tile's far edges, beyond its drift.</summary>
    static bool Forbidden(int tile, Vector3 origin, float xc, Vector3 p)
    {
        if (p.Z < 30f || p.Z > origin.Z + WorldLayout.TileWidth - 30f) return true;
        if (p.X < origin.X + 150f || p.X > origin.X + WorldLayout.TileWidth - 150f) return true;
        if (MathF.Abs(p.X - xc) > MaxDrift) return true;
        float sx = WorldLayout.StationX(tile);
        return MathF.Abs(p.X - sx) < WorldLayout.TownHalfLength + 160f && MathF.Abs(p.Z - WorldLayout.RailZ(p.X)) < WorldLayout.TownFar + 160f;
    }

    static Brook? Course(WorldLayout world, int tile, float xc)
    {
        var origin = WorldLayout.TileOrigin(tile);
        var d = WorldLayout.RailDirection(xc);
        var across = new Vector3(-d.Z, 0f, d.X);
        var crossing = new Vector3(xc, 0f, WorldLayout.RailZ(xc));
        // The water runs away toward the side where the ground falls.
        var probe = across * StraightOut * 1.5f;
        if (world.NaturalHeight(crossing.X + probe.X, crossing.Z + probe.Z) > world.NaturalHeight(crossing.X - probe.X, crossing.Z - probe.Z))
            across = -across;
        float natural0 = world.NaturalHeight(crossing.X, crossing.Z);
        // Under the bridge: below the ground, and low enough for the girders to clear the water.
        float railBed = MathF.Min(natural0 - Brook.ChannelDepth, Formation(world, xc) - Brook.ClearanceBelowFormation);
        var down = Profile(world, Half(world, tile, origin, xc, crossing, across), railBed, downstream: true);
        var up = Profile(world, Half(world, tile, origin, xc, crossing, -across), railBed, downstream: false);
        if (down.Count + up.Count < 12) return null;

        // Upper end first.
        var points = new List<Vector3>(up.Count + down.Count + 1);
        var beds = new List<float>(points.Capacity);
        for (int i = up.Count - 1; i >= 0; i--) { points.Add(up[i].Point); beds.Add(up[i].Bed); }
        int railIndex = points.Count;
        points.Add(crossing);
        beds.Add(railBed);
        foreach (var (p, b) in down) { points.Add(p); beds.Add(b); }
        var water = new Vector3[points.Count];
        for (int i = 0; i < water.Length; i++) water[i] = new Vector3(points[i].X, beds[i] + Brook.WaterDepth, points[i].Z);
        return new Brook(water, beds.ToArray(), railIndex);
    }

    /// <summary>
    /// The bed along one half, from the line outward. Downstream it never rises, and the stream ends
    /// where that would cut too deep into rising ground; upstream it never falls, keeping
    /// <see cref="Brook.ChannelDepth"/> under the ground, and the stream begins where the ground
    /// dips below it. Near the bridge it keeps to the grade that leads down to it.
    /// </summary>
    static List<(Vector3 Point, float Bed)> Profile(WorldLayout world, List<Vector3> half, float railBed, bool downstream)
    {
        var list = new List<(Vector3, float)>(half.Count);
        float previous = railBed, along = 0f;
        var last = half.Count > 0 ? half[0] : Vector3.Zero;
        for (int i = 0; i < half.Count; i++)
        {
            along += i == 0 ? Step : Vector3.Distance(half[i], last);
            last = half[i];
            float natural = world.NaturalHeight(half[i].X, half[i].Z);
            float bed = MathF.Min(natural - Brook.ChannelDepth, railBed + ApproachGrade * along);
            if (downstream)
            {
                bed = MathF.Min(bed, previous);
                // Not before it has passed under the highway beside the line and out of its fill.
                if (along > OpenBelowLine && natural - bed > Brook.ChannelDepth + MaxCut) break;
            }
            else if (bed < previous)
            {
                // Over a slight dip the bed runs level while the water stays under the ground; past a deeper one the stream begins.
                if (natural - previous < Brook.WaterDepth + 0.3f) break;
                bed = previous;
            }
            list.Add((half[i], bed));
            previous = bed;
        }
        return list;
    }

    /// <summary>One side's course from the line outward, first point one step from the line.</summary>
    static List<Vector3> Half(WorldLayout world, int tile, Vector3 origin, float xc, Vector3 crossing, Vector3 outward)
    {
        var points = new List<Vector3>();
        var p = crossing;
        var heading = outward;
        float travelled = 0f;
        for (int k = 0; k < 600; k++)
        {
            if (travelled > StraightOut)
            {
                // Look ahead along a few headings and take the one to the lowest ground, within 55 degrees of straight out.
                Vector3 bestHeading = heading;
                float bestHeight = float.MaxValue;
                foreach (float turn in (ReadOnlySpan<float>)[-0.35f, -0.17f, 0f, 0.17f, 0.35f])
                {
                    var h = Turn(heading, turn);
                    if (Vector3.Dot(h, outward) < 0.57f) continue;
                    var ahead = p + h * 40f;
                    if (Forbidden(tile, origin, xc, ahead)) continue;
                    float height = world.NaturalHeight(ahead.X, ahead.Z) + MathF.Abs(turn) * 2f;
                    if (height < bestHeight) { bestHeight = height; bestHeading = h; }
                }
                if (bestHeight == float.MaxValue) break;
                heading = Vector3.Normalize(heading * 0.5f + bestHeading * 0.5f);
            }
            var next = p + heading * Step;
            if (Forbidden(tile, origin, xc, next) || FerryCrossing.Covers(tile, next.X, next.Z, -20f)) break;
            points.Add(next);
            p = next;
            travelled += Step;
        }
        return points;
    }

    static Vector3 Turn(Vector3 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector3(v.X * c - v.Z * s, 0f, v.X * s + v.Z * c);
    }
}
