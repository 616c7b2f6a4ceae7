using System.Numerics;

namespace Lintas.Platform;

/// <summary>
/// A route the waypoint graph found: its waypoints in order from near the origin to near the
/// target. The graph refills the same path object for a requester's next answer, so a requester
/// keeps the newest route without new memory per answer.
/// </summary>
public sealed class GraphwayPath
{
    Vector3[] _points = new Vector3[64];

    public int Count { get; private set; }

    /// <summary>The world position of waypoint <paramref name="i"/>.</summary>
    public Vector3 Position(int i) => (uint)i < (uint)Count ? _points[i] : throw new ArgumentOutOfRangeException(nameof(i));

    public ReadOnlySpan<Vector3> Positions => _points.AsSpan(0, Count);

    /// <summary>Bumped each time the path is refilled.</summary>
    public int Version { get; private set; }

    internal void Fill(List<Vector3> points)
    {
        if (_points.Length < points.Count) _points = new Vector3[Math.Max(points.Count, _points.Length * 2)];
        points.CopyTo(_points);
        Count = points.Count;
        Version++;
    }
}
