using System.Numerics;
using Lintas.Platform;

namespace Lintas.Traffic;

/// <summary>
/// A road's traffic. This half turns the hand-placed centre line <see cref="pathPoint"/> into a
/// lane grid once, on creation, and answers the car drivers' and spawner's reads of it.
/// </summary>
public sealed partial class TrafficManager : Behaviour
{
    public int numberOfWays = 2;

    /// <summary>Lane offset unit: lanes lie 1 and 2.5 units of it either side of the centre line.</summary>
    public float lineSpacing = 2f;

    public bool loopPath;

    /// <summary>Centre-line points in driving order.</summary>
    public List<GameObject> pathPoint = new();

    /// <summary>[0] = grid columns (C + 2); [1] stays 0.</summary>
    public int[] pointLength = new int[2];

    public bool[] _forward = Array.Empty<bool>();

    /// <summary>[lane, column]: column k + 1 beside centre-line point k; columns 0 and C + 1 repeat their neighbours. Null until built.</summary>
    public Vector3[,]? points;

    /// <summary>The lanes as an editor draws them; filled by <c>DrawCurved(true)</c>.</summary>
    public List<GuideLine> GuideLines { get; } = new();

    protected override void Awake() => DrawCurved(false);

    /// <summary>
    /// Rebuilds the travel marks and the grid from the current world positions of the centre line;
    /// with <paramref name="withDraw"/> also the guide lines. Fewer than two points leave the grid as it was.
    /// </summary>
    public void DrawCurved(bool withDraw)
    {
        _forward = LaneGrid.ForwardMarks(numberOfWays);
        int c = pathPoint.Count;
        if (c < 2) return;

        var grid = new Vector3[numberOfWays, c + 2];
        pointLength[0] = c + 2;
        var p = LaneGrid.Positions(pathPoint);
        float s = lineSpacing;
        for (int k = 0; k < c; k++)
        {
            var n = LaneGrid.SideVector(p, k, loopPath);
            int col = k + 1;
            switch (numberOfWays)
            {
                case 1:
                    grid[0, col] = p[k];
                    break;
                case 2:
                    grid[0, col] = p[k] + s * n;
                    grid[1, col] = p[k] - s * n;
                    break;
                case 3:
                    // No layout for three lanes: the rows keep only their end copies.
                    break;
                case 4:
                    grid[0, col] = p[k] + s * n;
                    grid[1, col] = p[k] - s * n;
                    grid[2, col] = p[k] + 2.5f * s * n;
                    grid[3, col] = p[k] - 2.5f * s * n;
                    break;
                default:
                    // Five or more: alternate sides outwards from lane 0, which nothing places.
                    for (int lane = 1; lane < numberOfWays; lane++)
                    {
                        float sign = lane % 2 == 0 ? 1f : -1f;
                        grid[lane, col] = grid[0, col] + s * n * sign * ((lane + 1) / 2);
                    }
                    break;
            }
        }
        LaneGrid.CopyEndColumns(grid, c);
        points = grid;
        if (withDraw) LaneGrid.GuideLines(GuideLines, grid, c, loopPath);
    }

    /// <summary>points[w, index]; no bounds checks: lanes 0..numberOfWays − 1, columns 0..C + 1.</summary>
    public Vector3 getNextPoint(int w, int index) => points![w, index];

    /// <summary>The lane's first real point.</summary>
    public Vector3 getStartPoint(int w) => points![w, 1];

    /// <summary>Column count of the grid (asked with w = 0); 0 when there is no grid.</summary>
    public int getPointsTotal(int w) => pointLength[w];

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
