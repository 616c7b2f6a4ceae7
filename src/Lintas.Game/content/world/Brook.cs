using System.Numerics;

namespace Lintas;

/// <summary>
/// One stream (a brook) of a tile: its centre line from one end to the other (Y is the water's surface), the
/// bed under each point, and where it passes under the main line. The water only ever runs
/// downhill from its upper end, and lies at least <see cref="ClearanceBelowFormation"/> under the
/// track bed where the bridge crosses it. Immutable once planned; any thread may read it.
/// </summary>
internal sealed class Brook
{
    /// <summary>Half the width of the channel's flat bottom, and of the water drawn on it.</summary>
    public const float BottomHalfWidth = 4f, WaterHalfWidth = 5.5f;
    /// <summary>The water's depth over the bed; the channel's depth below the untouched ground.</summary>
    public const float WaterDepth = 0.35f, ChannelDepth = 2.2f;
    /// <summary>Rise of the banks per unit out from the bottom: gentle in the fields, steep as an abutment beside the track.</summary>
    public const float BankSlope = 0.55f, AbutmentSlope = 1.4f;
    /// <summary>Under the bridge the bed lies at least this far below the track bed, so the girders clear the water.</summary>
    public const float ClearanceBelowFormation = 4.5f;
    /// <summary>How far from the centre line the channel may reshape the ground.</summary>
    public const float Reach = 50f;

    public Brook(Vector3[] points, float[] bed, int railIndex)
    {
        Points = points;
        Bed = bed;
        RailIndex = railIndex;
        Min = new Vector2(float.MaxValue);
        Max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            Min = Vector2.Min(Min, new Vector2(p.X, p.Z));
            Max = Vector2.Max(Max, new Vector2(p.X, p.Z));
        }
    }

    /// <summary>The centre line, upper end first; Y is the water surface.</summary>
    public Vector3[] Points { get; }
    /// <summary>The bed's height under each point.</summary>
    public float[] Bed { get; }
    /// <summary>The point on the main line's centre.</summary>
    public int RailIndex { get; }
    public Vector3 RailCrossing => Points[RailIndex];
    public Vector2 Min { get; }
    public Vector2 Max { get; }

    /// <summary>True when the point lies within <paramref name="margin"/> of the box round the centre line.</summary>
    public bool Near(float x, float z, float margin) =>
        x > Min.X - margin && x < Max.X + margin && z > Min.Y - margin && z < Max.Y + margin;

    /// <summary>
    /// Distance in the ground plane from a point to the centre line, with the bed's height at the
    /// nearest point on it; float.MaxValue (and no bed) when it is farther than <paramref name="within"/> from the line's box.
    /// </summary>
    public float Distance(float x, float z, float within, out float bed)
    {
        bed = 0f;
        if (!Near(x, z, within)) return float.MaxValue;
        float best = float.MaxValue;
        var p = new Vector2(x, z);
        for (int i = 0; i + 1 < Points.Length; i++)
        {
            var a = new Vector2(Points[i].X, Points[i].Z);
            var b = new Vector2(Points[i + 1].X, Points[i + 1].Z);
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector2.Distance(p, a + ab * t);
            if (d < best)
            {
                best = d;
                bed = Bed[i] + (Bed[i + 1] - Bed[i]) * t;
            }
        }
        return best;
    }

    /// <summary>True where the water, grown by <paramref name="margin"/>, covers the point.</summary>
    public bool Covers(float x, float z, float margin) => Distance(x, z, WaterHalfWidth + margin, out _) < WaterHalfWidth + margin;

    /// <summary>True when any of <paramref name="streams"/> covers the point.</summary>
    public static bool AnyCovers(IReadOnlyList<Brook> streams, float x, float z, float margin)
    {
        // Asked for every ground sample of a tile: an indexed loop boxes no enumerator.
        for (int i = 0; i < streams.Count; i++)
            if (streams[i].Covers(x, z, margin)) return true;
        return false;
    }
}
