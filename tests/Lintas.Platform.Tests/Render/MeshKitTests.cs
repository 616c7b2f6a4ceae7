/*
 * Checks the meshes MeshKit generates and merges, and the index rules that Mesh enforces.
 * Direction is tested by geometry: the cross product of a triangle's edges must point away from
 * the shape's centre, or upward for the plane, which ties winding order to the visible side. The
 * merge tests then check that counts, index offsets, colours and winding survive joining. The last
 * test feeds Mesh bad data and expects exceptions.
 */
using System.Numerics;
using Xunit;

namespace Lintas.Platform.Tests.Render;

public class MeshKitTests
{
    /// <summary>
    /// The corners run counter-clockwise in XY, and the first is not repeated: closedOutline
    /// supplies the edge back to it.
    /// </summary>
    static readonly Vector2[] Square = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    // Closed convex shapes centred on the origin, with the size their bounds must have.
    public static TheoryData<string, Vector3> ClosedShapes => new()
    {
        { "box", new Vector3(2, 3, 4) },
        { "cylinder", new Vector3(2, 3, 2) },
        { "cone", new Vector3(2, 3, 2) },
        { "sphere", new Vector3(2, 2, 2) },
        { "extrusion", new Vector3(1, 1, 6) },
    };

    /// <summary>
    /// Dimensions must agree with ClosedShapes: radius 1 and height 3 give a size of (2, 3, 2).
    /// Twelve segments divide by four, so a ring can have vertices on both axes and reach the full
    /// width of 2. An unknown name throws rather than passing with an empty mesh.
    /// </summary>
    static Mesh Make(string shape) => shape switch
    {
        "box" => MeshKit.Box(new Vector3(2, 3, 4)),
        "cylinder" => MeshKit.Cylinder(1f, 3f, 12),
        "cone" => MeshKit.Cone(1f, 3f, 12),
        "sphere" => MeshKit.Sphere(1f, 12, 8),
        "extrusion" => MeshKit.Extrude(Square, [new Vector3(0, 0, -3), new Vector3(0, 0, 0), new Vector3(0, 0, 3)], closedOutline: true, capEnds: true),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_face_outward_with_bounds_and_valid_indices(string shape, Vector3 size)
    {
        var mesh = Make(shape);
        mesh.Validate();
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(size.X, mesh.Bounds.Size.X, 3);
        Assert.Equal(size.Y, mesh.Bounds.Size.Y, 3);
        Assert.Equal(size.Z, mesh.Bounds.Size.Z, 3);
        // The outward test needs a convex shape, where each face looks away from the centre of the
        // bounds. A concave shape could fail it with correct winding.
        var centre = mesh.Bounds.Center;
        var v = mesh.Vertices;
        var n = mesh.Normals!;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Assert.All(new[] { idx[t], idx[t + 1], idx[t + 2] }, i => Assert.InRange(i, 0, v.Length - 1));
            var a = v[idx[t]];
            var face = Vector3.Cross(v[idx[t + 1]] - a, v[idx[t + 2]] - a);
            // A triangle collapsed to a line or point has no facing, so its direction is not
            // judged. Its indices have already been checked.
            if (face.LengthSquared() < 1e-12f) continue;
            var centroid = (a + v[idx[t + 1]] + v[idx[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid - centre) > 0, $"{shape}: triangle {t / 3} winds inward");
            Assert.True(Vector3.Dot(n[idx[t]], centroid - centre) > 0, $"{shape}: normal of triangle {t / 3} points inward");
            Assert.Equal(1f, n[idx[t]].Length(), 3);
        }
    }

    [Fact]
    public void Plane_faces_up_with_one_vertex_per_grid_corner()
    {
        var mesh = MeshKit.Plane(10, 6, 5, 3);
        // Five by three cells have 6 × 4 = 24 corners, and two triangles a cell make 30. Sharing
        // corners is what keeps the vertex count at 24.
        Assert.Equal(6 * 4, mesh.VertexCount);
        Assert.Equal(5 * 3 * 2, mesh.TriangleCount);
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
            Assert.True(Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]).Y > 0);
        Assert.Equal(new Vector3(10, 0, 6), mesh.Bounds.Size);
    }

    [Fact]
    public void Merge_sums_counts_moves_parts_and_tints_each_its_own_colour()
    {
        var box = MeshKit.Box(1f);
        var cone = MeshKit.Cone(0.5f, 1f, 8);
        var merged = MeshKit.Merge([
            new MeshPart(box, Matrix4x4.CreateTranslation(-5, 0, 0), ColorRgba.Red),
            new MeshPart(cone, Matrix4x4.CreateTranslation(5, 0, 0), ColorRgba.Blue),
        ]);
        Assert.Equal(box.VertexCount + cone.VertexCount, merged.VertexCount);
        Assert.Equal(box.TriangleCount + cone.TriangleCount, merged.TriangleCount);
        // The box reaches 0.5 either side of -5 and the cone's base 0.5 either side of 5, so the
        // bounds run from -5.5 to 5.5 only if both parts were moved.
        Assert.Equal(-5.5f, merged.Bounds.Min.X, 4);
        Assert.Equal(5.5f, merged.Bounds.Max.X, 4);
        Assert.Equal(ColorRgba.Red, merged.Colors![0]);
        // Parts are laid down in the order given, so the cone's first vertex follows the box's
        // last.
        Assert.Equal(ColorRgba.Blue, merged.Colors![box.VertexCount]);
        Assert.All(merged.Indices, i => Assert.InRange(i, 0, merged.VertexCount - 1));
    }

    [Fact]
    public void Merge_with_a_mirroring_transform_keeps_faces_outward()
    {
        // A scale of -1 on one axis reverses each triangle's winding, so Merge has to reverse the
        // index order to compensate, and carry the normals across too. The box stays centred on
        // the origin, which lets the centroid itself serve as the outward direction.
        var merged = MeshKit.Merge([new MeshPart(MeshKit.Box(1f), Matrix4x4.CreateScale(-1, 1, 1))]);
        var v = merged.Vertices;
        var idx = merged.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = v[idx[t]];
            var face = Vector3.Cross(v[idx[t + 1]] - a, v[idx[t + 2]] - a);
            var centroid = (a + v[idx[t + 1]] + v[idx[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0);
            Assert.True(Vector3.Dot(merged.Normals![idx[t]], centroid) > 0);
        }
    }

    [Fact]
    public void Merging_past_16_bit_indices_switches_to_32_bit()
    {
        var grid = MeshKit.Plane(1, 1, 100, 100); // 10 201 vertices
        var parts = new MeshPart[7];
        for (int i = 0; i < parts.Length; i++) parts[i] = new MeshPart(grid, Matrix4x4.CreateTranslation(i * 2, 0, 0));
        var merged = MeshKit.Merge(parts);
        Assert.Equal(IndexFormat.UInt32, merged.IndexFormat);
        Assert.Equal(7 * 10201, merged.VertexCount);
        // Seven grids make 71,407 vertices, beyond what 16 bits can index. A largest index of
        // 71,406 shows that the offsets did not wrap.
        Assert.Equal(merged.VertexCount - 1, merged.Indices.Max());
    }

    [Fact]
    public void Bad_indices_are_refused_with_a_clear_error()
    {
        var mesh = new Mesh("m") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        // Index 3 is one past the last of three vertices. The next line gives two indices, which
        // do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetIndices([0, 1, 3]));
        Assert.Throws<ArgumentException>(() => mesh.SetIndices([0, 1]));
        // The indices are small and valid; it is the count of 70,000 vertices that a mesh left at
        // its default index format refuses.
        var big = new Mesh("big") { Vertices = new Vector3[70000] };
        var ex = Assert.Throws<ArgumentException>(() => big.SetIndices([0, 1, 2]));
        Assert.Contains("32-bit", ex.Message);
        // The mismatched array, one normal for three vertices, is accepted on assignment and only
        // reported by Validate.
        mesh.Normals = [Vector3.UnitY];
        Assert.Throws<InvalidOperationException>(mesh.Validate);
    }
}
