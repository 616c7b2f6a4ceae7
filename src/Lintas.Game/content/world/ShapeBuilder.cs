using System.Numerics;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// Collects flat-shaded, vertex-coloured faces into one mesh: the buildings and props of the world
/// are a handful of such meshes each. Every face is given a direction it should face, and winds
/// itself to face it. Any thread; one builder per mesh.
/// </summary>
internal sealed class ShapeBuilder
{
    readonly List<Vector3> _pos = new();
    readonly List<Vector3> _nor = new();
    readonly List<ColorRgba> _col = new();
    readonly List<int> _idx = new();
    readonly List<MeshPart> _parts = new();

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, ColorRgba color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
        n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i = _pos.Count;
        _pos.Add(a); _pos.Add(b); _pos.Add(c);
        _nor.Add(n); _nor.Add(n); _nor.Add(n);
        _col.Add(color); _col.Add(color); _col.Add(color);
        _idx.Add(i); _idx.Add(i + 1); _idx.Add(i + 2);
    }

    /// <summary>A flat quad a→b→c→d (in order round its edge).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, ColorRgba color)
    {
        Triangle(a, b, c, outward, color);
        Triangle(a, c, d, outward, color);
    }

    /// <summary>An axis-aligned box from <paramref name="min"/> to <paramref name="max"/>, without its bottom.</summary>
    public void Box(Vector3 min, Vector3 max, ColorRgba color)
    {
        Vector3 p(float x, float y, float z) => new(x, y, z);
        var (a, b) = (min, max);
        Quad(p(a.X, a.Y, a.Z), p(b.X, a.Y, a.Z), p(b.X, b.Y, a.Z), p(a.X, b.Y, a.Z), -Vector3.UnitZ, color);
        Quad(p(a.X, a.Y, b.Z), p(b.X, a.Y, b.Z), p(b.X, b.Y, b.Z), p(a.X, b.Y, b.Z), Vector3.UnitZ, color);
        Quad(p(a.X, a.Y, a.Z), p(a.X, a.Y, b.Z), p(a.X, b.Y, b.Z), p(a.X, b.Y, a.Z), -Vector3.UnitX, color);
        Quad(p(b.X, a.Y, a.Z), p(b.X, a.Y, b.Z), p(b.X, b.Y, b.Z), p(b.X, b.Y, a.Z), Vector3.UnitX, color);
        Quad(p(a.X, b.Y, a.Z), p(b.X, b.Y, a.Z), p(b.X, b.Y, b.Z), p(a.X, b.Y, b.Z), Vector3.UnitY, color);
    }

    /// <summary>A box turned about Y by <paramref name="yaw"/> radians round <paramref name="centre"/>.</summary>
    public void TurnedBox(Vector3 centre, Vector3 size, float yaw, ColorRgba color) =>
        _parts.Add(new MeshPart(MeshKit.Box(size), Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(centre), color));

    /// <summary>Any kit mesh, placed and tinted.</summary>
    public void Add(Mesh mesh, Matrix4x4 transform, ColorRgba color) => _parts.Add(new MeshPart(mesh, transform, color));

    public bool IsEmpty => _idx.Count == 0 && _parts.Count == 0;

    public Mesh Finish(string name)
    {
        var own = new Mesh(name);
        own.Vertices = MeshArrays.ToArray(_pos);
        own.Normals = MeshArrays.ToArray(_nor);
        own.Uvs = MeshArrays.New<Vector2>(_pos.Count);
        own.Colors = MeshArrays.ToArray(_col);
        own.SetIndices(MeshArrays.ToArray(_idx));
        if (_parts.Count == 0)
        {
            own.RecalculateBounds();
            return own;
        }
        var all = new List<MeshPart>(_parts.Count + 1) { new(own, Matrix4x4.Identity, ColorRgba.White) };
        all.AddRange(_parts);
        return MeshKit.Merge(all, name);
    }
}
