using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lintas.Platform;

/// <summary>One triangle of a terrain's height field.</summary>
internal sealed class TerrainTriangle(TriangleMesh mesh, int index, Collider owner) : TriangleShape(mesh, index), IColliderProxy
{
    public Collider Owner { get; } = owner;
}

/// <summary>
/// The ground of the <see cref="Terrain"/> on the same object as a static height field: two triangles per
/// grid cell, solid from above (rays and bodies coming from below pass through). It follows the terrain's
/// data: a change of <see cref="TerrainData.Version"/> rebuilds it at the next physics step. Never a trigger
/// and never part of a rigid body.
/// </summary>
public sealed class TerrainCollider : Collider
{
    int _builtVersion = -1;
    TerrainData? _builtData;
    float _minHeight, _maxHeight;

    public Terrain? Terrain => GetComponent<Terrain>();

    public override Bounds Bounds
    {
        get
        {
            var o = Transform.Position;
            var data = Terrain?.Data;
            if (data is null) return new Bounds(o, o);
            float lo = float.MaxValue, hi = float.MinValue;
            foreach (var h in data.Heights)
            {
                if (h < lo) lo = h;
                if (h > hi) hi = h;
            }
            return new Bounds(o + new Vector3(0, lo * data.Size.Y, 0), o + new Vector3(data.Size.X, hi * data.Size.Y, data.Size.Z));
        }
    }

    internal override bool ShapeOutdated
    {
        get
        {
            var data = Terrain?.Data;
            return data != _builtData || (data is not null && data.Version != _builtVersion);
        }
    }

    internal override bool CanBeTrigger => false;

    internal override void BuildShapes(Vector3 lossyScale, List<RigidBodyShape> into, out Vector3 scaledCentre)
    {
        scaledCentre = Vector3.Zero;
        var data = Terrain?.Data;
        _builtData = data;
        _builtVersion = data?.Version ?? -1;
        if (data is null) return;

        int n = data.HeightmapResolution;
        var heights = data.Heights;
        float dx = data.Size.X / (n - 1), dz = data.Size.Z / (n - 1), sy = data.Size.Y;
        _minHeight = float.MaxValue;
        _maxHeight = float.MinValue;
        foreach (var h in heights)
        {
            _minHeight = MathF.Min(_minHeight, h * sy);
            _maxHeight = MathF.Max(_maxHeight, h * sy);
        }
        var vertices = new JVector[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                vertices[z * n + x] = new JVector(x * dx, heights[z, x] * sy, z * dz);

        var indices = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int z = 0; z < n - 1; z++)
        {
            for (int x = 0; x < n - 1; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                // Wound the way the library takes as facing up (+Y).
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
        }
        var mesh = new TriangleMesh(vertices, indices, true);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new TerrainTriangle(mesh, i, this));
    }

    /// <summary>
    /// Ray against the height field as built, walking the grid cells the ray crosses (rays along grid lines
    /// and through vertices hit, which the per-triangle test of the rigid-body library can miss). Only faces
    /// seen from above count. <paramref name="distance"/> comes in as the limit and goes out as the hit.
    /// </summary>
    internal bool RaycastHeightField(Vector3 origin, Vector3 direction, ref float distance, out Vector3 normal)
    {
        normal = default;
        var data = _builtData;
        if (data is null || !Registered) return false;
        var t = Transform;
        var inv = Quaternion.Inverse(t.Rotation);
        var o = Vector3.Transform(origin - t.Position, inv);
        var d = Vector3.Transform(direction, inv);
        int n = data.HeightmapResolution;
        float sx = data.Size.X, sz = data.Size.Z, sy = data.Size.Y;
        float dx = sx / (n - 1), dz = sz / (n - 1);

        // Clip the ray to the box of the field.
        float t0 = 0f, t1 = distance;
        if (!Slab(o.X, d.X, 0f, sx, ref t0, ref t1) || !Slab(o.Y, d.Y, _minHeight, _maxHeight, ref t0, ref t1) || !Slab(o.Z, d.Z, 0f, sz, ref t0, ref t1))
            return false;

        var start = o + d * t0;
        int ix = Math.Clamp((int)MathF.Floor(start.X / dx), 0, n - 2);
        int iz = Math.Clamp((int)MathF.Floor(start.Z / dz), 0, n - 2);
        int stepX = d.X > 0 ? 1 : -1, stepZ = d.Z > 0 ? 1 : -1;
        float nextX = d.X == 0 ? float.PositiveInfinity : ((ix + (d.X > 0 ? 1 : 0)) * dx - o.X) / d.X;
        float nextZ = d.Z == 0 ? float.PositiveInfinity : ((iz + (d.Z > 0 ? 1 : 0)) * dz - o.Z) / d.Z;
        float deltaX = d.X == 0 ? float.PositiveInfinity : dx / MathF.Abs(d.X);
        float deltaZ = d.Z == 0 ? float.PositiveInfinity : dz / MathF.Abs(d.Z);
        var heights = data.Heights;

        while (true)
        {
            Vector3 P(int x, int z) => new(x * dx, heights[z, x] * sy, z * dz);
            var a = P(ix, iz); var b = P(ix + 1, iz); var c = P(ix, iz + 1); var e = P(ix + 1, iz + 1);
            float best = float.PositiveInfinity;
            Vector3 bestNormal = default;
            if (RayTriangle(o, d, a, c, b, out float ta, out var na) && ta < best) { best = ta; bestNormal = na; }
            if (RayTriangle(o, d, b, c, e, out float tb, out var nb) && tb < best) { best = tb; bestNormal = nb; }
            if (best <= t1)
            {
                distance = best;
                normal = Vector3.Transform(bestNormal, t.Rotation);
                return true;
            }
            float leave = MathF.Min(nextX, nextZ);
            if (leave > t1) return false;
            if (nextX < nextZ) { ix += stepX; nextX += deltaX; }
            else { iz += stepZ; nextZ += deltaZ; }
            if (ix < 0 || iz < 0 || ix > n - 2 || iz > n - 2) return false;
        }
    }

    static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min - 1e-4f && o <= max + 1e-4f;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a - 1e-4f);
        t1 = MathF.Min(t1, b + 1e-4f);
        return t0 <= t1;
    }

    /// <summary>Ray against a triangle wound with its face up, edges included, front side only.</summary>
    static bool RayTriangle(Vector3 o, Vector3 d, Vector3 v0, Vector3 v1, Vector3 v2, out float t, out Vector3 normal)
    {
        t = 0;
        var e1 = v1 - v0;
        var e2 = v2 - v0;
        normal = Vector3.Cross(e1, e2);
        if (normal.Y < 0) normal = -normal;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f || Vector3.Dot(d, normal) >= 0) return false;
        float inv = 1f / det;
        var s = o - v0;
        float u = Vector3.Dot(s, p) * inv;
        const float eps = 1e-5f;
        if (u < -eps || u > 1 + eps) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -eps || u + v > 1 + eps) return false;
        t = Vector3.Dot(e2, q) * inv;
        normal = Vector3.Normalize(normal);
        return t >= 0;
    }
}
