/*
 * Builds meshes from a few shape parameters and joins existing meshes into one. Apart from Plane,
 * the shapes hand corners and intended normals to a private Builder, which chooses the winding
 * from those normals and turns its lists into a Mesh in Finish. Plane and Merge fill exact-size
 * arrays themselves and must get the winding right on their own. All paths end in one order: index
 * format and vertices first, because SetIndices checks against both, then RecalculateBounds,
 * because setting vertices leaves Bounds alone. Nothing is kept between calls.
 */
using System.Numerics;

namespace Lintas.Platform;

/// <summary>One part of a merged mesh: a mesh, where it goes and a colour it is tinted with.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, ColorRgba Tint)
{
    public MeshPart(Mesh mesh, Matrix4x4 transform) : this(mesh, transform, ColorRgba.White) { }
}

/// <summary>
/// Procedural low-poly meshes. Every shape is centred on its origin unless said otherwise, has
/// normals, uvs and vertex colours, and winds its triangles to face outward.
/// </summary>
public static class MeshKit
{
    /// <summary>A box of <paramref name="size"/>, flat faces.</summary>
    public static Mesh Box(Vector3 size, ColorRgba? color = null)
    {
        // Each face gets four vertices of its own, 24 in all, because a corner shared by three
        // faces could hold only one normal and the edges would look rounded.
        var b = new Builder(color);
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face; their sign does not matter, AddQuad fixes the winding.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            // The products are per component, so each picks out one half extent. For size (2, 4,
            // 6) and n = +X, c is (1, 0, 0), du (0, 2, 0) and dv (0, 0, 3), giving the corners (1,
            // ±2, ±3).
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            b.AddQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
        }
        return b.Finish("Box");
    }

    public static Mesh Box(float size, ColorRgba? color = null) => Box(new Vector3(size), color);

    /// <summary>An upright cylinder of <paramref name="height"/> along Y with smooth sides and flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, ColorRgba? color = null)
    {
        // Fewer than three segments would enclose no volume, so smaller, zero and negative counts
        // become 3.
        segments = Math.Max(3, segments);
        var b = new Builder(color);
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            // The last segment ends at Ring(segments), a full turn, instead of reusing the
            // vertices of Ring(0). The seam therefore has two sets of vertices, so u can reach 1
            // there while the first segment starts at 0.
            var (d0, d1) = (Ring(i, segments), Ring(i + 1, segments));
            float u0 = i / (float)segments, u1 = (i + 1) / (float)segments;
            b.AddQuadSmooth(d0 * radius + new Vector3(0, y0, 0), d1 * radius + new Vector3(0, y0, 0),
                d1 * radius + new Vector3(0, y1, 0), d0 * radius + new Vector3(0, y1, 0),
                d0, d1, d1, d0, new(u0, 0), new(u1, 0), new(u1, 1), new(u0, 1));
        }
        // The caps repeat the rim positions as new vertices, since the side's vertices carry
        // horizontal normals and the caps need vertical ones.
        Cap(b, radius, y1, segments, Vector3.UnitY);
        Cap(b, radius, y0, segments, -Vector3.UnitY);
        return b.Finish("Cylinder");
    }

    /// <summary>An upright cone along Y, base at −height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16, ColorRgba? color = null)
    {
        segments = Math.Max(3, segments);
        var b = new Builder(color);
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        // The upward part of the side normal. The side runs from base to tip as (−radius, height)
        // in (outward, up), and (1, slope) is perpendicular to it: for radius 1 and height 2,
        // slope is 0.5 and −1 + 0.5 · 2 = 0. Height is the divisor, so it must not be zero.
        float slope = radius / height;
        var tip = new Vector3(0, y1, 0);
        for (int i = 0; i < segments; i++)
        {
            var d0 = Ring(i, segments);
            var d1 = Ring(i + 1, segments);
            // The tip has no single normal, so each side triangle gets its own tip vertex, with
            // the normal and u of the direction halfway through its segment.
            var mid = Ring(i + 0.5f, segments);
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            var nt = Vector3.Normalize(mid + new Vector3(0, slope, 0));
            b.AddTriangle(d0 * radius + new Vector3(0, y0, 0), d1 * radius + new Vector3(0, y0, 0), tip,
                n0, n1, nt, new(i / (float)segments, 0), new((i + 1) / (float)segments, 0), new((i + 0.5f) / segments, 1));
        }
        Cap(b, radius, y0, segments, -Vector3.UnitY);
        return b.Finish("Cone");
    }

    /// <summary>A UV sphere with <paramref name="longitude"/> slices and <paramref name="latitude"/> rings.</summary>
    public static Mesh Sphere(float radius, int longitude = 16, int latitude = 10, ColorRgba? color = null)
    {
        longitude = Math.Max(3, longitude);
        // Two rings are the least that work: one fan at the top pole and one at the bottom, with
        // no quads between.
        latitude = Math.Max(2, latitude);
        var b = new Builder(color);
        for (int j = 0; j < latitude; j++)
        {
            // Angles run from the +Y pole (0) down to the −Y pole (π), so j counts downward and v
            // falls from 1 to 0.
            float t0 = MathF.PI * j / latitude, t1 = MathF.PI * (j + 1) / latitude;
            for (int i = 0; i < longitude; i++)
            {
                // These points lie on the unit sphere, so each serves as the normal as it is and
                // as the position once scaled by the radius.
                var p00 = SpherePoint(i, longitude, t0);
                var p10 = SpherePoint(i + 1, longitude, t0);
                var p01 = SpherePoint(i, longitude, t1);
                var p11 = SpherePoint(i + 1, longitude, t1);
                Vector2 uv00 = new(i / (float)longitude, 1 - j / (float)latitude), uv10 = new((i + 1) / (float)longitude, uv00.Y);
                Vector2 uv01 = new(uv00.X, 1 - (j + 1) / (float)latitude), uv11 = new(uv10.X, uv01.Y);
                // In the first row p00 and p10 are both the pole, and in the last row p01 and p11
                // meet at the other one, so one triangle fills each cell. A quad in the first row
                // would have a zero-area first triangle, the very one AddQuadSmooth tests to
                // choose the winding.
                if (j == 0)
                    b.AddTriangle(p00 * radius, p01 * radius, p11 * radius, p00, p01, p11, uv00, uv01, uv11);
                else if (j == latitude - 1)
                    b.AddTriangle(p00 * radius, p10 * radius, p01 * radius, p00, p10, p01, uv00, uv10, uv01);
                else
                    b.AddQuadSmooth(p00 * radius, p10 * radius, p11 * radius, p01 * radius, p00, p10, p11, p01, uv00, uv10, uv11, uv01);
            }
        }
        return b.Finish("Sphere");
    }

    /// <summary>A flat grid in the XZ plane facing +Y, <paramref name="cellsX"/> × <paramref name="cellsZ"/> cells.</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, ColorRgba? color = null)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        // There is one more vertex than cells along each side. Neighbouring cells share vertices,
        // which works because the whole grid has one normal and continuous uvs.
        int vx = cellsX + 1, vz = cellsZ + 1;
        var c = color ?? ColorRgba.White;
        var pos = new Vector3[vx * vz];
        var nor = new Vector3[pos.Length];
        var uv = new Vector2[pos.Length];
        var col = new ColorRgba[pos.Length];
        for (int z = 0; z < vz; z++)
            for (int x = 0; x < vx; x++)
            {
                int i = z * vx + x;
                float u = x / (float)cellsX, v = z / (float)cellsZ;
                pos[i] = new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth);
                nor[i] = Vector3.UnitY;
                uv[i] = new Vector2(u, v);
                col[i] = c;
            }
        var idx = new int[cellsX * cellsZ * 6];
        int k = 0;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                // Corners of one cell: bq is one step along X from a, d one row along Z, e both.
                // With 2 × 1 cells vx is 3, so the second cell has a = 1, bq = 2, d = 4, e = 5 and
                // gives the triangles 1, 4, 5 and 1, 5, 2.
                int a = z * vx + x, bq = a + 1, d = a + vx, e = d + 1;
                // Seen from above (+Y), +X right and +Z up the screen: a, d, e then a, e, b.
                idx[k++] = a; idx[k++] = d; idx[k++] = e;
                idx[k++] = a; idx[k++] = e; idx[k++] = bq;
            }
        var mesh = new Mesh("Plane") { IndexFormat = pos.Length > 65535 ? IndexFormat.UInt32 : IndexFormat.UInt16 };
        mesh.Vertices = pos;
        mesh.Normals = nor;
        mesh.Uvs = uv;
        mesh.Colors = col;
        mesh.SetIndices(idx);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A rectangle in the XY plane facing −Z, toward a camera that looks along +Z.</summary>
    public static Mesh Quad(float width, float height, ColorRgba? color = null)
    {
        var b = new Builder(color);
        float w = width * 0.5f, h = height * 0.5f;
        // In this order the corners wind toward +Z, against the normal given, so the Builder
        // reverses both triangles to face −Z.
        b.AddQuad(new(-w, -h, 0), new(w, -h, 0), new(w, h, 0), new(-w, h, 0), -Vector3.UnitZ,
            new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        return b.Finish("Quad");
    }

    /// <summary>
    /// Sweeps a 2D outline along a path: rails, platforms, barriers. Outline points are (right,
    /// up) in the path's frame and run counter-clockwise; each outline edge gets flat normals.
    /// With <paramref name="capEnds"/> a closed convex outline is closed at both ends.
    /// </summary>
    public static Mesh Extrude(ReadOnlySpan<Vector2> outline, ReadOnlySpan<Vector3> path, bool closedOutline = true, bool capEnds = false, ColorRgba? color = null)
    {
        if (outline.Length < 2) throw new ArgumentException("An outline needs at least two points.", nameof(outline));
        if (path.Length < 2) throw new ArgumentException("A path needs at least two points.", nameof(path));
        // An open outline has no edge from its last point back to its first.
        int edges = closedOutline ? outline.Length : outline.Length - 1;
        // Number of cap triangles: a fan over n points has n − 2, and there are two ends. An open
        // outline gets none, even with capEnds set.
        int caps = capEnds && closedOutline && outline.Length >= 3 ? 2 * (outline.Length - 2) : 0;
        // Four vertices and six indices per swept quad, three of each per cap triangle. A closed
        // square along three path points needs 4 · 2 · 4 + 4 · 3 = 44 vertices and 4 · 2 · 6 + 4 ·
        // 3 = 60 indices. Keep these sums in step with the loops below.
        var b = new Builder(color, edges * (path.Length - 1) * 4 + caps * 3, edges * (path.Length - 1) * 6 + caps * 3);
        var rights = new Vector3[path.Length];
        var ups = new Vector3[path.Length];
        float[] along = new float[path.Length];
        for (int i = 0; i < path.Length; i++)
        {
            // Inner points face along the line from the previous to the next point, which splits
            // the turn between the two segments. Both segments use that one frame, so they meet
            // without a gap. The end points have only one segment to follow.
            var fwd = i == 0 ? path[1] - path[0] : i == path.Length - 1 ? path[i] - path[i - 1] : path[i + 1] - path[i - 1];
            var rot = GameMath.LookRotation(fwd, Vector3.UnitY);
            rights[i] = Vector3.Transform(Vector3.UnitX, rot);
            ups[i] = Vector3.Transform(Vector3.UnitY, rot);
            // Distance travelled so far, used as v. Texture coordinates thus follow the path's
            // length and do not stop at 1: segments of length 2 and 3 give 0, 2, 5.
            if (i > 0) along[i] = along[i - 1] + Vector3.Distance(path[i], path[i - 1]);
        }
        for (int e = 0; e < edges; e++)
        {
            var p0 = outline[e];
            var p1 = outline[(e + 1) % outline.Length];
            var d = p1 - p0;
            // The edge turned a quarter clockwise, which is outward for a counter-clockwise
            // outline: a bottom edge with d = (1, 0) gives (0, −1), down. A clockwise outline
            // would give inward normals, and the winding would follow them.
            var out2 = new Vector2(d.Y, -d.X);
            for (int i = 0; i + 1 < path.Length; i++)
            {
                // One normal for the whole quad, taken from the frame at the segment's start, so a
                // bend shades in flat steps.
                var n = GameMath.Normalized(rights[i] * out2.X + ups[i] * out2.Y);
                b.AddQuad(Sweep(path[i], rights[i], ups[i], p0), Sweep(path[i], rights[i], ups[i], p1),
                    Sweep(path[i + 1], rights[i + 1], ups[i + 1], p1), Sweep(path[i + 1], rights[i + 1], ups[i + 1], p0), n,
                    new(e / (float)edges, along[i]), new((e + 1) / (float)edges, along[i]),
                    new((e + 1) / (float)edges, along[i + 1]), new(e / (float)edges, along[i + 1]));
            }
        }
        if (capEnds && closedOutline && outline.Length >= 3)
        {
            for (int end = 0; end < 2; end++)
            {
                int k = end == 0 ? 0 : path.Length - 1;
                // Points away from the sweep: backward at the start, forward at the end. It comes
                // from the end segment, so with caps the first two and the last two path points
                // must differ.
                var n = Vector3.Normalize(end == 0 ? path[0] - path[1] : path[k] - path[k - 1]);
                var c0 = path[k] + rights[k] * outline[0].X + ups[k] * outline[0].Y;
                // A fan from outline point 0, which covers the outline correctly only if it is
                // convex. Five points give the triangles 0 1 2, 0 2 3 and 0 3 4.
                for (int t = 1; t + 1 < outline.Length; t++)
                {
                    var c1 = path[k] + rights[k] * outline[t].X + ups[k] * outline[t].Y;
                    var c2 = path[k] + rights[k] * outline[t + 1].X + ups[k] * outline[t + 1].Y;
                    b.AddTriangle(c0, c1, c2, n, n, n, outline[0], outline[t], outline[t + 1]);
                }
            }
        }
        return b.Finish("Extrusion");
    }

    /// <summary>
    /// One mesh from many: each part's vertices moved by its transform and its colours multiplied
    /// by its tint, so one merged mesh carries several colours. Sub-meshes are flattened into one.
    /// </summary>
    public static Mesh Merge(IReadOnlyList<MeshPart> parts, string name = "Merged")
    {
        // The first pass only counts, so that the arrays can be made at their final size; the Mesh
        // keeps them as they are, with no trimming or copying.
        int vc = 0, ic = 0;
        // Indexed loops: a foreach through the interface would box an enumerator per merge.
        for (int k = 0; k < parts.Count; k++)
        {
            var p = parts[k];
            vc += p.Mesh.VertexCount;
            for (int s = 0; s < p.Mesh.SubMeshCount; s++) ic += p.Mesh.GetIndices(s).Length;
        }
        var pos = MeshArrays.New<Vector3>(vc);
        var nor = MeshArrays.New<Vector3>(vc);
        var uv = MeshArrays.New<Vector2>(vc);
        var col = MeshArrays.New<ColorRgba>(vc);
        var idx = MeshArrays.New<int>(ic);
        int vo = 0, io = 0;
        for (int k = 0; k < parts.Count; k++)
        {
            var p = parts[k];
            var m = p.Transform;
            Matrix4x4.Invert(m, out var inv);
            // Normals need the inverse transpose to stay perpendicular under uneven scale. With
            // scale (2, 1, 1) the normal (1, 1, 0) becomes (0.5, 1, 0), still at right angles to
            // the surface direction (1, −1, 0), which becomes (2, −1, 0). The transform must be
            // invertible for this.
            var nm = Matrix4x4.Transpose(inv);
            // A mirroring transform turns the triangles inside out; swap two corners to undo it.
            bool flip = m.GetDeterminant() < 0;
            var src = p.Mesh;
            for (int i = 0; i < src.VertexCount; i++)
            {
                pos[vo + i] = Vector3.Transform(src.Vertices[i], m);
                // A part without normals gets +Y whatever its transform; one without uvs gets
                // zero, and one without colours counts as white before the tint.
                nor[vo + i] = src.Normals is { } n ? GameMath.Normalized(Vector3.TransformNormal(n[i], nm)) : Vector3.UnitY;
                uv[vo + i] = src.Uvs is { } u ? u[i] : Vector2.Zero;
                col[vo + i] = Multiply(src.Colors is { } c ? c[i] : ColorRgba.White, p.Tint);
            }
            for (int s = 0; s < src.SubMeshCount; s++)
            {
                var si = src.GetIndices(s);
                for (int t = 0; t < si.Length; t += 3)
                {
                    // Indices count from the part's own first vertex, so they are shifted by the
                    // vertices already written: after a part of 24, index 3 becomes 27. This is
                    // why vo moves on only once all of the part's sub-meshes are done.
                    idx[io++] = si[t] + vo;
                    idx[io++] = si[flip ? t + 2 : t + 1] + vo;
                    idx[io++] = si[flip ? t + 1 : t + 2] + vo;
                }
            }
            vo += src.VertexCount;
        }
        var mesh = new Mesh(name) { IndexFormat = vc > 65535 ? IndexFormat.UInt32 : IndexFormat.UInt16 };
        mesh.Vertices = pos;
        mesh.Normals = nor;
        mesh.Uvs = uv;
        mesh.Colors = col;
        mesh.SetIndices(idx);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Multiplies per channel with 255 as one, in int arithmetic, rounding down: 200 and 128 give
    /// 25600 / 255 = 100. The result never exceeds either input, so the cast cannot overflow.
    /// </summary>
    public static ColorRgba Multiply(ColorRgba a, ColorRgba b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    /// <summary>
    /// Places the outline point q in the frame at one path point: x along right, y along up.
    /// </summary>
    static Vector3 Sweep(Vector3 at, Vector3 right, Vector3 up, Vector2 q) => at + right * q.X + up * q.Y;

    /// <summary>
    /// Unit direction in the XZ plane, from +X at 0 toward +Z at a quarter turn. The index is a
    /// float so that Cone can ask for the middle of a segment.
    /// </summary>
    static Vector3 Ring(float i, int segments)
    {
        float a = 2f * MathF.PI * i / segments;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }

    /// <summary>
    /// Point on the unit sphere, with theta measured from +Y: 0 gives the top, π/2 the equator, π
    /// the bottom.
    /// </summary>
    static Vector3 SpherePoint(int i, int longitude, float theta)
    {
        float phi = 2f * MathF.PI * i / longitude;
        float s = MathF.Sin(theta);
        return new Vector3(s * MathF.Cos(phi), MathF.Cos(theta), s * MathF.Sin(phi));
    }

    /// <summary>
    /// A flat disc as a fan around its centre. One corner order serves both top and bottom, because
    /// the Builder turns the triangles toward n. The uvs map the disc to the circle inside the unit
    /// square, so direction +X lands at (1, 0.5).
    /// </summary>
    static void Cap(Builder b, float radius, float y, int segments, Vector3 n)
    {
        var centre = new Vector3(0, y, 0);
        for (int i = 0; i < segments; i++)
        {
            var d0 = Ring(i, segments);
            var d1 = Ring(i + 1, segments);
            b.AddTriangle(centre, centre + d0 * radius, centre + d1 * radius, n, n, n,
                new(0.5f, 0.5f), new(0.5f + d0.X * 0.5f, 0.5f + d0.Z * 0.5f), new(0.5f + d1.X * 0.5f, 0.5f + d1.Z * 0.5f));
        }
    }

    /// <summary>Collects triangles and turns each to face along its intended normal.</summary>
    sealed class Builder(ColorRgba? color, int vertices = 0, int indices = 0)
    {
        // Sized ahead where the caller knows the count: lists grown by doubling leave their old arrays behind.
        readonly List<Vector3> _pos = new(vertices);
        /// <summary>
        /// Normals and uvs grow in step with the positions, one entry per vertex; Finish relies on
        /// that for arrays of equal length.
        /// </summary>
        readonly List<Vector3> _nor = new(vertices);
        readonly List<Vector2> _uv = new(vertices);
        readonly List<int> _idx = new(indices);
        readonly ColorRgba _color = color ?? ColorRgba.White;

        public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector2 ua, Vector2 ub, Vector2 uc)
        {
            int i = _pos.Count;
            _pos.Add(a); _pos.Add(b); _pos.Add(c);
            _nor.Add(na); _nor.Add(nb); _nor.Add(nc);
            _uv.Add(ua); _uv.Add(ub); _uv.Add(uc);
            var face = Vector3.Cross(b - a, c - a);
            // The sum of the normals is enough, as only its sign against the face matters. For a =
            // (0, 0, 0), b = (1, 0, 0), c = (0, 1, 0) the face points to +Z; with three −Z normals
            // the dot product is −3 and the last two corners swap. A zero-area triangle gives 0
            // and keeps its order.
            if (Vector3.Dot(face, na + nb + nc) >= 0) { _idx.Add(i); _idx.Add(i + 1); _idx.Add(i + 2); }
            else { _idx.Add(i); _idx.Add(i + 2); _idx.Add(i + 1); }
        }

        public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n) =>
            AddQuad(a, b, c, d, n, new(0, 0), new(1, 0), new(1, 1), new(0, 1));

        public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud) =>
            AddQuadSmooth(a, b, c, d, n, n, n, n, ua, ub, uc, ud);

        /// <summary>
        /// Corners must go round the outline, in either direction, because the quad is split along
        /// a–c. Only triangle a, b, c is tested and its result is used for both halves, so the quad
        /// should be flat or nearly so.
        /// </summary>
        public void AddQuadSmooth(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd,
            Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
        {
            int i = _pos.Count;
            _pos.Add(a); _pos.Add(b); _pos.Add(c); _pos.Add(d);
            _nor.Add(na); _nor.Add(nb); _nor.Add(nc); _nor.Add(nd);
            _uv.Add(ua); _uv.Add(ub); _uv.Add(uc); _uv.Add(ud);
            var face = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(face, na + nb + nc + nd) >= 0)
            {
                _idx.Add(i); _idx.Add(i + 1); _idx.Add(i + 2);
                _idx.Add(i); _idx.Add(i + 2); _idx.Add(i + 3);
            }
            else
            {
                _idx.Add(i); _idx.Add(i + 2); _idx.Add(i + 1);
                _idx.Add(i); _idx.Add(i + 3); _idx.Add(i + 2);
            }
        }

        /// <summary>
        /// Copies the lists into a new Mesh as a single sub-mesh and gives every vertex the
        /// builder's one colour. The format must be set before the indices: SetIndices rejects more
        /// than 65,536 vertices with 16-bit indices.
        /// </summary>
        public Mesh Finish(string name)
        {
            var mesh = new Mesh(name) { IndexFormat = _pos.Count > 65535 ? IndexFormat.UInt32 : IndexFormat.UInt16 };
            mesh.Vertices = _pos.ToArray();
            mesh.Normals = _nor.ToArray();
            mesh.Uvs = _uv.ToArray();
            var cols = new ColorRgba[_pos.Count];
            Array.Fill(cols, _color);
            mesh.Colors = cols;
            mesh.SetIndices(_idx.ToArray());
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
