using System.Numerics;
using Lintas.Platform;
using Lintas.Traffic;

namespace Lintas.Rail;

/// <summary>
/// One rail line: hand-placed points trains drive through in list order. Trains steer at the
/// points' own positions; the reduced lane grid built on creation is kept for tools.
/// </summary>
public sealed class TrainManager : Behaviour
{
    public int numberOfWays = 1;

    /// <summary>The rail closes on itself; changes only the grid.</summary>
    public bool loopPath;

    /// <summary>The rail in driving order; each entry's world position is a point on the track.</summary>
    public List<GameObject> pathPoint = new();

    /// <summary>[0] = grid columns (C + 2).</summary>
    public int[] pointLength = new int[2];

    public bool[] _forward = Array.Empty<bool>();

    /// <summary>[lane, column]; only lane 0 is written. Null until built.</summary>
    public Vector3[,]? points;

    public List<GuideLine> GuideLines { get; } = new();

    protected override void Awake() => DrawCurved(false);

    /// <summary>
    /// Builds the grid as a road does, except that only lane 0 is placed: on the rail with an odd
    /// lane count, one unit to its left with an even one.
    /// </summary>
    public void DrawCurved(bool withDraw)
    {
        _forward = LaneGrid.ForwardMarks(numberOfWays);
        int c = pathPoint.Count;
        if (c < 2) return;

        var grid = new Vector3[numberOfWays, c + 2];
        pointLength[0] = c + 2;
        var p = LaneGrid.Positions(pathPoint);
        bool odd = numberOfWays % 2 != 0;
        for (int k = 0; k < c; k++)
            grid[0, k + 1] = odd ? p[k] : p[k] + LaneGrid.SideVector(p, k, loopPath);
        LaneGrid.CopyEndColumns(grid, c);
        points = grid;
        if (withDraw) LaneGrid.GuideLines(GuideLines, grid, c, loopPath);
    }

    // ---- editing tools (level building; nothing calls them during play) ----------------

    public void AddWaypoint(GameObject _newWaypoint) => pathPoint.Add(_newWaypoint);

    public void CreateWaypoint(Vector3 _position, string name)
    {
        var point = GameObject.CreateChild(name);
        point.Transform.Position = _position;
        AddWaypoint(point);
        point.AddComponent<TrafficPoint>();
    }

    public void Clean() => LaneGrid.Clean(pathPoint);
}
