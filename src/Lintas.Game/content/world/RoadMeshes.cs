using System.Numerics;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// The drawn roads: asphalt laid on the shaped ground (or a bridge's deck) a few centimetres above
/// it, with painted lines: on the highway a yellow double line in the median, dashed lines between
/// the lanes of each way and solid edge lines before the shoulders; on streets a dashed centre line
/// and edge lines. Built in chunks along each road so the renderer can cull them. Vertex colours
/// carry the paint. Any thread.
/// </summary>
internal static class RoadMeshes
{
    /// <summary>The asphalt's height above the ground it lies on, and the paint's above the asphalt.</summary>
    public const float Lift = 0.05f, PaintLift = 0.015f;
    const float RowSpacing = 6f, CrossingRowSpacing = 1.5f, ChunkLength = 240f, Dash = 6f;

    static readonly ColorRgba Asphalt = new(62, 64, 68);
    static readonly ColorRgba White = new(228, 228, 220);
    static readonly ColorRgba Yellow = new(226, 176, 40);

    readonly record struct Paint(float Offset, float Width, ColorRgba Colour, bool Dashed);

    static Paint[] PaintOf(RoadProfile p) => p.Kind == RoadKind.Highway
        ?
        [
            new(0.35f, 0.14f, Yellow, false), new(-0.35f, 0.14f, Yellow, false),
            new(1.75f * p.LineSpacing, 0.14f, White, true), new(-1.75f * p.LineSpacing, 0.14f, White, true),
            new(p.LanesHalfWidth, 0.2f, White, false), new(-p.LanesHalfWidth, 0.2f, White, false),
        ]
        :
        [
            new(0f, 0.14f, White, true),
            new(p.LanesHalfWidth, 0.14f, White, false), new(-p.LanesHalfWidth, 0.14f, White, false),
        ];

    /// <summary>Unit vector to the left of a horizontal heading, the side lane grids put their even lanes on.</summary>
    public static Vector3 Left(Vector3 heading) => Vector3.Normalize(new Vector3(-heading.Z, 0f, heading.X));

    /// <summary>The chunks of one road's paving, laid on <paramref name="ground"/> whose corner is at <paramref name="origin"/>.</summary>
    public static List<Mesh> Build(RoadLine line, TerrainData ground, Vector3 origin)
    {
        var meshes = new List<Mesh>();
        float from = line.TrimStart, to = line.Length - line.TrimEnd;
        if (to - from < 1f) return meshes;
        var profile = line.Profile;
        int columns = profile.Kind == RoadKind.Highway ? 5 : 3;
        var paints = PaintOf(profile);

        for (float c0 = from; c0 < to - 0.01f; c0 += ChunkLength)
        {
            float c1 = MathF.Min(to, c0 + ChunkLength);
            var b = new Builder();
            for (float s = c0; ; s = MathF.Min(c1, s + Spacing(line, s)))
            {
                var (centre, heading) = line.At(s);
                var left = Left(heading);
                var row = new Vector3[columns];
                for (int c = 0; c < columns; c++)
                {
                    float q = -profile.HalfWidth + 2f * profile.HalfWidth * c / (columns - 1);
                    row[c] = OnRoad(line, ground, origin, s, centre + left * q, Lift);
                }
                b.Row(row, Asphalt);
                foreach (var paint in paints)
                {
                    var a = OnRoad(line, ground, origin, s, centre + left * (paint.Offset - paint.Width * 0.5f), Lift + PaintLift);
                    var e = OnRoad(line, ground, origin, s, centre + left * (paint.Offset + paint.Width * 0.5f), Lift + PaintLift);
                    bool drawn = !paint.Dashed || ((int)(s / Dash)) % 2 == 0;
                    b.Row([a, e], paint.Colour, drawn);
                }
                b.EndRow();
                if (s >= c1) break;
            }
            meshes.Add(b.Finish(line.Name));
        }
        return meshes;
    }

    /// <summary>
    /// Rows close together where the road rises over the rail, so the paving's straight spans between rows
    /// never sag into the ground's crest there; farther apart elsewhere.
    /// </summary>
    static float Spacing(RoadLine line, float along)
    {
        var p = line.At(along).Point;
        float fromRail = MathF.Abs(p.Z - WorldLayout.RailZ(p.X));
        return fromRail < RoadPlan.CrossingRamp + line.Profile.HalfWidth + 10f ? CrossingRowSpacing : RowSpacing;
    }

    static Vector3 OnRoad(RoadLine line, TerrainData ground, Vector3 origin, float along, Vector3 p, float lift) =>
        new(p.X, RoadGround.SurfaceY(ground, origin, line, along, p) + lift, p.Z);

    /// <summary>
    /// Rows of cross-section strips: each strip of a row joins the same strip of the row before with
    /// quads facing up; a strip marked not drawn skips its quads to the previous row.
    /// </summary>
    sealed class Builder
    {
        readonly List<Vector3> _pos = new();
        readonly List<ColorRgba> _col = new();
        readonly List<int> _idx = new();
        readonly List<(int Start, int Count, bool Drawn)> _row = new(), _previous = new();

        public void Row(Vector3[] points, ColorRgba colour, bool drawn = true)
        {
            int start = _pos.Count;
            foreach (var p in points) { _pos.Add(p); _col.Add(colour); }
            _row.Add((start, points.Length, drawn));
        }

        public void EndRow()
        {
            if (_previous.Count == _row.Count)
                for (int s = 0; s < _row.Count; s++)
                {
                    if (!_previous[s].Drawn) continue;
                    int a = _previous[s].Start, b = _row[s].Start;
                    for (int c = 0; c + 1 < _row[s].Count; c++) Quad(a + c, a + c + 1, b + c + 1, b + c);
                }
            _previous.Clear();
            _previous.AddRange(_row);
            _row.Clear();
        }

        void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        void Triangle(int a, int b, int c)
        {
            var n = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
            if (n.Y < 0) (b, c) = (c, b);
            _idx.Add(a);
            _idx.Add(b);
            _idx.Add(c);
        }

        public Mesh Finish(string name)
        {
            var mesh = new Mesh(name) { IndexFormat = _pos.Count > 65535 ? IndexFormat.UInt32 : IndexFormat.UInt16 };
            mesh.Vertices = MeshArrays.ToArray(_pos);
            mesh.Colors = MeshArrays.ToArray(_col);
            mesh.Uvs = MeshArrays.New<Vector2>(_pos.Count);
            mesh.SetIndices(MeshArrays.ToArray(_idx));
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
