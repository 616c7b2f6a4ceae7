using System.Numerics;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// The roads as they touch one tile's ground: the segments of every road on or beside the tile,
/// found by a coarse grid, for levelling the terrain into a flat bed under each road with
/// embankments and cuttings beside it, for keeping scenery and grass off the roads, and for the
/// height a road's surface takes on the finished ground. Made on the worker with the tile; reads only.
/// </summary>
internal sealed class RoadGround
{
    /// <summary>Embankments and cuttings widen with the height they make up, within these bounds.</summary>
    const float MinSpan = 12f, MaxSpan = 140f, SpanPerHeight = 2.5f;
    const float Cell = 64f;

    readonly record struct Segment(Vector3 A, Vector3 B, float HalfWidth, RoadLine Line, float AlongA, float AlongB);

    readonly List<Segment> _segments = new();
    readonly List<int>[] _grid;
    readonly int _columns, _rows;
    readonly Vector3 _min;

    public RoadGround(RoadPlan plan, int tile)
    {
        Plan = plan;
        Tile = tile;
        var origin = WorldLayout.TileOrigin(tile);
        _min = origin - new Vector3(MaxSpan + 40f, 0f, MaxSpan + 40f);
        float extent = WorldLayout.TileWidth + 2f * (MaxSpan + 40f);
        _columns = _rows = (int)MathF.Ceiling(extent / Cell);
        _grid = new List<int>[_columns * _rows];
        foreach (var line in plan.Lines)
        {
            if (Math.Abs(line.Tile - tile) > 1) continue;
            for (int i = 0; i + 1 < line.Points.Length; i++)
            {
                var a = line.Points[i];
                var b = line.Points[i + 1];
                float r = line.Profile.HalfWidth + 30f;
                if (MathF.Max(a.X, b.X) + r < _min.X || MathF.Min(a.X, b.X) - r > _min.X + extent) continue;
                int id = _segments.Count;
                _segments.Add(new Segment(a, b, line.Profile.HalfWidth, line, line.Along[i], line.Along[i + 1]));
                Cells(MathF.Min(a.X, b.X) - r, MathF.Min(a.Z, b.Z) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Z, b.Z) + r, out int c0, out int r0, out int c1, out int r1);
                for (int row = r0; row <= r1; row++)
                    for (int col = c0; col <= c1; col++)
                        (_grid[row * _columns + col] ??= new()).Add(id);
            }
        }
    }

    public RoadPlan Plan { get; }
    public int Tile { get; }

    void Cells(float x0, float z0, float x1, float z1, out int c0, out int r0, out int c1, out int r1)
    {
        c0 = Math.Clamp((int)((x0 - _min.X) / Cell), 0, _columns - 1);
        c1 = Math.Clamp((int)((x1 - _min.X) / Cell), 0, _columns - 1);
        r0 = Math.Clamp((int)((z0 - _min.Z) / Cell), 0, _rows - 1);
        r1 = Math.Clamp((int)((z1 - _min.Z) / Cell), 0, _rows - 1);
    }

    /// <summary>True where a road's paving, grown by <paramref name="margin"/> (at most 30), covers a point.</summary>
    public bool Covers(float x, float z, float margin)
    {
        Cells(x, z, x, z, out int c, out int r, out _, out _);
        var list = _grid[r * _columns + c];
        if (list is null) return false;
        var p = new Vector3(x, 0f, z);
        foreach (int id in list)
        {
            var s = _segments[id];
            if (RoadLine.SegmentDistance(p, s.A, s.B, out _) < s.HalfWidth + margin) return true;
        }
        return false;
    }

    /// <summary>
    /// Levels the tile's heights (rows z, columns x, in 0..1 of <paramref name="heightScale"/>) to every road:
    /// the surface height of the nearest road point across its paving and a sample and a half beyond (so every
    /// ground triangle that touches a road lies in its surface), then a slope back to the ground that widens
    /// with the height it makes up. Under a bridge the ground is left as it is but for its ends, which are
    /// built out into the water as far as the level bed reaches, so the deck lands on level ground.
    /// </summary>
    /// <returns>Each sample's distance [z · n + x] out from the nearest paving's edge, float.MaxValue beyond the levelling's reach.</returns>
    public float[] Level(float[,] heights, Vector3 origin, float cell, float heightScale)
    {
        int n = heights.GetLength(0);
        float flat = 1.5f * cell;
        float reach = flat + MaxSpan;
        var edge = new float[n * n];
        var target = new float[n * n];
        var bridged = new bool[n * n];
        Array.Fill(edge, float.MaxValue);
        foreach (var s in _segments)
        {
            float r = s.HalfWidth + reach;
            int i0 = Math.Max(0, (int)MathF.Floor((MathF.Min(s.A.X, s.B.X) - r - origin.X) / cell));
            int i1 = Math.Min(n - 1, (int)MathF.Ceiling((MathF.Max(s.A.X, s.B.X) + r - origin.X) / cell));
            int j0 = Math.Max(0, (int)MathF.Floor((MathF.Min(s.A.Z, s.B.Z) - r - origin.Z) / cell));
            int j1 = Math.Min(n - 1, (int)MathF.Ceiling((MathF.Max(s.A.Z, s.B.Z) + r - origin.Z) / cell));
            for (int j = j0; j <= j1; j++)
            {
                float z = origin.Z + j * cell;
                for (int i = i0; i <= i1; i++)
                {
                    var p = new Vector3(origin.X + i * cell, 0f, z);
                    float d = RoadLine.SegmentDistance(p, s.A, s.B, out float t) - s.HalfWidth;
                    int k = j * n + i;
                    if (d >= edge[k]) continue;
                    edge[k] = d;
                    target[k] = s.A.Y + (s.B.Y - s.A.Y) * t;
                    bridged[k] = s.Line.OnBridge(s.AlongA + (s.AlongB - s.AlongA) * t);
                }
            }
        }
        for (int j = 0; j < n; j++)
        {
            float z = origin.Z + j * cell;
            for (int i = 0; i < n; i++)
            {
                int k = j * n + i;
                if (edge[k] > reach) continue;
                float x = origin.X + i * cell;
                if (bridged[k] && FerryCrossing.ShoreDistance(x, z) < -flat) continue;
                float current = heights[j, i] * heightScale;
                float span = Math.Clamp(MathF.Abs(current - target[k]) * SpanPerHeight, MinSpan, MaxSpan);
                float w = edge[k] <= flat ? 1f : 1f - GameMath.SmoothStep(0f, 1f, (edge[k] - flat) / span);
                if (w <= 0f) continue;
                heights[j, i] = Math.Clamp((current + (target[k] - current) * w) / heightScale, 0f, 1f);
            }
        }
        return edge;
    }

    /// <summary>The height of a road's surface at a world point once the ground is shaped: the ground's own triangles, or the deck on a bridge.</summary>
    public static float SurfaceY(TerrainData ground, Vector3 origin, RoadLine line, float along, Vector3 p) =>
        line.OnBridge(along) ? line.At(along).Point.Y : origin.Y + ground.GetSurfaceHeight(p.X - origin.X, p.Z - origin.Z);
}
