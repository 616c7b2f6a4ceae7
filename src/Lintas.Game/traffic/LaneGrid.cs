using System.Numerics;
using Lintas.Platform;

namespace Lintas.Traffic;

/// <summary>A segment an editor overlay draws to show a lane.</summary>
public readonly record struct GuideLine(Vector3 From, Vector3 To, ColorRgba Color);

/// <summary>
/// The parts of lane-grid building that roads and rails share: travel marks, side vectors from
/// a centre line's neighbours, the copied end columns and the guide lines.
/// </summary>
public static class LaneGrid
{
    /// <summary>Default travel direction per lane: even lanes forward.</summary>
    public static bool[] ForwardMarks(int ways)
    {
        var marks = new bool[Math.Max(0, ways)];
        for (int k = 0; k < marks.Length; k++) marks[k] = k % 2 == 0;
        return marks;
    }

    /// <summary>
    /// The unit side vector at centre-line point <paramref name="k"/>: the sum of the vectors to the
    /// point before and from the point after, turned +90 degrees about the vertical. At interior
    /// points that is perpendicular to the chord through both neighbours, so lanes keep their
    /// distance through bends; open ends use their one neighbour. Keeps any vertical part.
    /// </summary>
    public static Vector3 SideVector(IReadOnlyList<Vector3> p, int k, bool loopPath)
    {
        int c = p.Count;
        Vector3 back = k > 0 ? p[k - 1] - p[k] : loopPath ? p[c - 1] - p[0] : Vector3.Zero;
        Vector3 ahead = k < c - 1 ? p[k] - p[k + 1] : loopPath ? p[c - 1] - p[0] : Vector3.Zero;
        var sum = back + ahead;
        return GameMath.Normalized(new Vector3(sum.Z, sum.Y, -sum.X));
    }

    /// <summary>World positions of the centre-line objects, in order.</summary>
    public static Vector3[] Positions(List<GameObject> pathPoint)
    {
        var p = new Vector3[pathPoint.Count];
        for (int k = 0; k < p.Length; k++) p[k] = pathPoint[k].Transform.Position;
        return p;
    }

    /// <summary>Column 0 repeats column 1 and column C + 1 repeats column C, so readers may look one past either end.</summary>
    public static void CopyEndColumns(Vector3[,] points, int c)
    {
        for (int w = 0; w < points.GetLength(0); w++)
        {
            points[w, 0] = points[w, 1];
            points[w, c + 1] = points[w, c];
        }
    }

    /// <summary>Replaces <paramref name="lines"/> with each lane's segments: green for even lanes, red for odd.</summary>
    public static void GuideLines(List<GuideLine> lines, Vector3[,] points, int c, bool loopPath)
    {
        lines.Clear();
        for (int w = 0; w < points.GetLength(0); w++)
        {
            var colour = w % 2 == 0 ? ColorRgba.Green : ColorRgba.Red;
            if (loopPath) lines.Add(new GuideLine(points[w, 0], points[w, c], colour));
            for (int k = 1; k < c; k++) lines.Add(new GuideLine(points[w, k], points[w, k + 1], colour));
        }
    }

    /// <summary>Removes missing or destroyed entries, keeping the order of the rest.</summary>
    public static void Clean(List<GameObject> pathPoint) =>
        pathPoint.RemoveAll(static p => p is null || p.IsDestroyed);
}
