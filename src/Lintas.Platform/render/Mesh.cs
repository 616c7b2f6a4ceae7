using System.Numerics;

namespace Lintas.Platform;

public enum IndexFormat { UInt16, UInt32 }

/// <summary>
/// Triangles for the renderer: positions, optional normals, uvs (v up) and vertex colours, and
/// one index list per sub-mesh (sub-mesh i is drawn with material i). Front faces wind so that
/// cross(b − a, c − a) points out of the surface. Bump <see cref="Version"/> (any setter does, or
/// <see cref="MarkChanged"/> after editing arrays in place) and the renderer uploads it again.
/// Any thread may build a mesh; hand it to a renderer on the main thread.
/// </summary>
public sealed class Mesh
{
    static int s_nextId;

    Vector3[] _vertices = [];
    Vector3[]? _normals;
    Vector2[]? _uvs;
    ColorRgba[]? _colors;
    readonly List<int[]> _submeshes = [[]];
    IndexFormat _indexFormat = IndexFormat.UInt16;

    public Mesh(string name = "") => Name = name;

    /// <summary>Unique per mesh; renderers sort by it.</summary>
    public int Id { get; } = Interlocked.Increment(ref s_nextId);
    public string Name { get; set; }
    public int Version { get; private set; }
    public Bounds Bounds { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; Version++; }
    }

    public Vector3[]? Normals
    {
        get => _normals;
        set { _normals = value; Version++; }
    }

    public Vector2[]? Uvs
    {
        get => _uvs;
        set { _uvs = value; Version++; }
    }

    public ColorRgba[]? Colors
    {
        get => _colors;
        set { _colors = value; Version++; }
    }

    public int VertexCount => _vertices.Length;

    /// <summary>16-bit indices reach 65 535 vertices; a bigger mesh needs <see cref="IndexFormat.UInt32"/>.</summary>
    public IndexFormat IndexFormat
    {
        get => _indexFormat;
        set { _indexFormat = value; Version++; }
    }

    public int SubMeshCount
    {
        get => _submeshes.Count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A mesh has at least one sub-mesh.");
            while (_submeshes.Count < value) _submeshes.Add([]);
            while (_submeshes.Count > value) _submeshes.RemoveAt(_submeshes.Count - 1);
            Version++;
        }
    }

    /// <summary>Triangle list of the first sub-mesh.</summary>
    public int[] Indices
    {
        get => _submeshes[0];
        set => SetIndices(value, 0);
    }

    public int[] GetIndices(int submesh) => _submeshes[submesh];

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var s in _submeshes) n += s.Length / 3;
            return n;
        }
    }

    /// <summary>Sets a sub-mesh's triangle list; indices must address existing vertices.</summary>
    public void SetIndices(int[] indices, int submesh = 0)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if ((uint)submesh >= (uint)_submeshes.Count) throw new ArgumentOutOfRangeException(nameof(submesh));
        if (indices.Length % 3 != 0) throw new ArgumentException("A triangle list needs a multiple of three indices.", nameof(indices));
        if (_indexFormat == IndexFormat.UInt16 && _vertices.Length > 65536)
            throw new ArgumentException($"{_vertices.Length} vertices need 32-bit indices; set IndexFormat first.", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)_vertices.Length)
                throw new ArgumentException($"Index {i} is outside the {_vertices.Length} vertices.", nameof(indices));
        _submeshes[submesh] = indices;
        Version++;
    }

    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles' area-weighted face normals.</summary>
    public void RecalculateNormals()
    {
        var n = MeshArrays.New<Vector3>(_vertices.Length);
        foreach (var idx in _submeshes)
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                var a = _vertices[idx[t]];
                var face = Vector3.Cross(_vertices[idx[t + 1]] - a, _vertices[idx[t + 2]] - a);
                n[idx[t]] += face;
                n[idx[t + 1]] += face;
                n[idx[t + 2]] += face;
            }
        for (int i = 0; i < n.Length; i++) n[i] = GameMath.Normalized(n[i]);
        Normals = n;
    }

    /// <summary>Throws with a readable message when the arrays do not fit together.</summary>
    public void Validate()
    {
        int vc = _vertices.Length;
        if (_normals is not null && _normals.Length != vc) throw new InvalidOperationException($"Mesh '{Name}': {_normals.Length} normals for {vc} vertices.");
        if (_uvs is not null && _uvs.Length != vc) throw new InvalidOperationException($"Mesh '{Name}': {_uvs.Length} uvs for {vc} vertices.");
        if (_colors is not null && _colors.Length != vc) throw new InvalidOperationException($"Mesh '{Name}': {_colors.Length} colours for {vc} vertices.");
        foreach (var idx in _submeshes)
            foreach (int i in idx)
                if ((uint)i >= (uint)vc) throw new InvalidOperationException($"Mesh '{Name}': index {i} is outside the {vc} vertices.");
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
