using System.Numerics;

namespace Lintas;

internal enum RoadKind { Highway, Street }

internal enum JunctionKind { FourWay, ThreeWay }

/// <summary>
/// A road's cross-section. Lane centres lie where a lane grid built from the centre line puts
/// them: one <see cref="LineSpacing"/> either side for the inner pair, two and a half for the
/// outer pair of a four-lane road; so the lanes are <see cref="LaneWidth"/> wide and touch.
/// </summary>
internal sealed record RoadProfile(RoadKind Kind, int Lanes, float LineSpacing, float LaneWidth, float Shoulder)
{
    /// <summary>Two lanes each way and paved shoulders; the inner lanes leave a narrow median between them.</summary>
    public static readonly RoadProfile Highway = new(RoadKind.Highway, 4, 3.5f / 1.5f, 3.5f, 2.5f);
    public static readonly RoadProfile Street = new(RoadKind.Street, 2, 1.75f, 3.5f, 0.75f);

    public static RoadProfile Of(RoadKind kind) => kind == RoadKind.Highway ? Highway : Street;

    /// <summary>Distance from the centre line to the outer edge of the outermost lane.</summary>
    public float LanesHalfWidth => (Lanes == 4 ? 2.5f * LineSpacing : LineSpacing) + LaneWidth * 0.5f;

    /// <summary>Distance from the centre line to the edge of the paved surface.</summary>
    public float HalfWidth => LanesHalfWidth + Shoulder;

    /// <summary>Sideways offsets of the lanes' centres, by lane index of a lane grid (left of the centre line positive).</summary>
    public float LaneOffset(int lane) => Lanes == 4
        ? (lane % 2 == 0 ? 1f : -1f) * (lane < 2 ? 1f : 2.5f) * LineSpacing
        : (lane % 2 == 0 ? 1f : -1f) * LineSpacing;
}

/// <summary>
/// One road of the plan: its centre line in driving order with the planned surface height at each
/// point, the tile it belongs to, and what its ends meet. <see cref="BridgeFrom"/> .. <see cref="BridgeTo"/>
/// (distances along the line) is carried by a bridge instead of the ground.
/// </summary>
internal sealed class RoadLine
{
    public required int Id { get; init; }
    public required string Name { get; init; }
    public required int Tile { get; init; }
    public required RoadProfile Profile { get; init; }
    public required Vector3[] Points { get; init; }
    public required float[] Along { get; init; }
    /// <summary>The junction at the first and the last point, or -1.</summary>
    public int StartJunction { get; init; } = -1;
    public int EndJunction { get; init; } = -1;
    /// <summary>How far in from each end the paving stops because the road it meets is paved there.</summary>
    public float TrimStart { get; init; }
    public float TrimEnd { get; init; }
    public float BridgeFrom { get; init; } = float.NaN;
    public float BridgeTo { get; init; } = float.NaN;

    public RoadKind Kind => Profile.Kind;
    public float Length => Along[^1];
    public bool OnBridge(float along) => along >= BridgeFrom && along <= BridgeTo;

    /// <summary>The centre point and unit heading (horizontal) at a distance along the line.</summary>
    public (Vector3 Point, Vector3 Heading) At(float along)
    {
        along = Math.Clamp(along, 0f, Length);
        int i = Array.BinarySearch(Along, along);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, Points.Length - 2);
        float t = (along - Along[i]) / MathF.Max(1e-6f, Along[i + 1] - Along[i]);
        var d = Points[i + 1] - Points[i];
        var flat = Vector3.Normalize(new Vector3(d.X, 0f, d.Z));
        return (Vector3.Lerp(Points[i], Points[i + 1], t), flat);
    }

    /// <summary>
    /// Whether a lane runs in the centre line's own order on a given driving side: as the traffic spawner
    /// reads a lane grid, even lanes forward when traffic keeps left and odd lanes forward when it keeps right.
    /// </summary>
    public static bool LaneRunsForward(int lane, Lintas.Drive.LajurTraffic side) =>
        side == Lintas.Drive.LajurTraffic.LajurKanan ? lane % 2 == 1 : lane % 2 == 0;

    /// <summary>One lane's centre line (planned heights) in the order its traffic drives it on the given side.</summary>
    public Vector3[] Lane(int lane, Lintas.Drive.LajurTraffic side)
    {
        var points = new Vector3[Points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var heading = At(Along[i]).Heading;
            var left = new Vector3(-heading.Z, 0f, heading.X);
            points[i] = Points[i] + left * Profile.LaneOffset(lane);
        }
        if (!LaneRunsForward(lane, side)) Array.Reverse(points);
        return points;
    }

    /// <summary>Horizontal distance from a point to the centre line, and the distance along the line of the nearest point.</summary>
    public float Distance(Vector3 p, out float along)
    {
        float best = float.MaxValue;
        along = 0f;
        for (int i = 0; i + 1 < Points.Length; i++)
        {
            float d = SegmentDistance(p, Points[i], Points[i + 1], out float t);
            if (d < best) { best = d; along = Along[i] + t * (Along[i + 1] - Along[i]); }
        }
        return best;
    }

    /// <summary>Horizontal distance from p to segment ab and the segment parameter of the nearest point.</summary>
    public static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        float abx = b.X - a.X, abz = b.Z - a.Z;
        float len2 = abx * abx + abz * abz;
        t = len2 > 1e-9f ? Math.Clamp(((p.X - a.X) * abx + (p.Z - a.Z) * abz) / len2, 0f, 1f) : 0f;
        float dx = p.X - (a.X + abx * t), dz = p.Z - (a.Z + abz * t);
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}

/// <summary>One road arm of a junction: the road, the unit heading of traffic entering the junction along it, and where it reaches the junction's paving.</summary>
internal readonly record struct JunctionApproach(int Road, Vector3 Direction, Vector3 StopLine);

/// <summary>A junction of the plan, its approaches numbered from 1 in this order.</summary>
internal sealed record RoadJunction(int Id, int Tile, JunctionKind Kind, Vector3 Position, JunctionApproach[] Approaches);

/// <summary>Where the highway crosses the rail: the point on the rail's centre line and the road's heading there.</summary>
internal readonly record struct RoadCrossing(int Tile, int Road, Vector3 Position, Vector3 Heading, float Along);

/// <summary>A straight, level road bridge: its deck's centre line from end to end, the deck top height and half width.</summary>
internal readonly record struct RoadBridge(int Tile, int Road, Vector3 Start, Vector3 End, float Deck, float HalfWidth);
