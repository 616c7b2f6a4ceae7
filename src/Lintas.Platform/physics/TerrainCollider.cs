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
                // Wound so that each face's normal points up (+Y).
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
        }
        var mesh = new TriangleMesh(vertices, indices, true);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new TerrainTriangle(mesh, i, this));
    }
}
