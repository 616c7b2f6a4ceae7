/*
 * Exercises VertexWeld.Find, which reads parallel position, normal, uv and colour arrays, writes
 * one index per vertex into the last argument and returns the number of distinct vertices. The
 * theory changes a single attribute at a time against the shared base values, while the fact uses
 * a cube whose positions repeat and whose normals keep the faces apart.
 */
using System.Numerics;
using Raylib_cs;

namespace Lintas.Desktop.Tests;

/// <summary>Vertices the same in every attribute found, and only those.</summary>
public sealed class VertexWeldTests
{
    static readonly Vector3 P = new(1, 2, 3), N = Vector3.UnitY;
    static readonly Vector2 U = new(0.25f, 0.5f);
    static readonly Color C = new(10, 20, 30, 255);

    /// <summary>
    /// The minus zero row is the subtle one: -0f == 0f in C#, so expecting two vertices demands a
    /// comparison stricter than float equality. The 1e-6 offset is still representable next to 3,
    /// so it doesn't round away.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector2, Color, bool> Pairs => new()
    {
        // what differs from the first vertex, the second vertex, whether they are one
        { "nothing", P, N, U, C, true },
        { "position by a hair", P + new Vector3(0, 0, 1e-6f), N, U, C, false },
        { "the normal", P, Vector3.UnitX, U, C, false },
        { "the uv", P, N, new Vector2(0.25f, 0.75f), C, false },
        { "the colour's alpha", P, N, U, new Color(10, 20, 30, 254), false },
        { "minus zero in the normal", P, new Vector3(-0f, 1, 0), U, C, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_vertices_are_one_only_when_every_attribute_is_the_same(string what, Vector3 p, Vector3 n, Vector2 u, Color c, bool one)
    {
        var first = new int[3];
        // A third vertex after them, a copy of the first.
        int distinct = VertexWeld.Find([P, p, P], [N, n, N], [U, u, U], [C, c, C], first);
        // When the middle vertex differs, it points to itself and the third still finds index 0,
        // so copies need not be neighbours.
        Assert.Equal(one ? [0, 0, 0] : new[] { 0, 1, 0 }, first);
        Assert.Equal(one ? 1 : 2, distinct);
        _ = what;
    }

    [Fact]
    public void A_cube_built_face_by_face_keeps_a_vertex_per_corner_and_face_and_each_points_to_the_first_copy()
    {
        // 6 faces × 2 triangles × 3 corners, each its own vertex: 24 distinct (a corner per face).
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Picks an axis not parallel to n, so the cross product below can't collapse to zero.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            Vector3[] quad = [n + u + v, n - u + v, n - u - v, n + u - v];
            // Corners 0 and 2 are pushed twice, so each face adds 6 vertices but 4 distinct ones,
            // and 6 × 4 = 24.
            foreach (int k in new[] { 0, 1, 2, 0, 2, 3 }) { pos.Add(quad[k]); nor.Add(n); }
        }
        var first = new int[pos.Count];
        int distinct = VertexWeld.Find(pos.ToArray(), nor.ToArray(), new Vector2[pos.Count], Enumerable.Repeat(Color.White, pos.Count).ToArray(), first);
        Assert.Equal(24, distinct);
        for (int i = 0; i < pos.Count; i++)
        {
            Assert.True(first[i] <= i);
            Assert.Equal(pos[i], pos[first[i]]);
            Assert.Equal(nor[i], nor[first[i]]);
            // The vertex pointed to must point to itself, so one lookup is enough and no chains
            // form.
            Assert.Equal(first[i], first[first[i]]);
        }
    }
}
