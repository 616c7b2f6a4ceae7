using System.Numerics;
using Lintas.Platform;

namespace Lintas.Desktop.Tests;

/// <summary>
/// The far form of each kind of plant: far fewer triangles, but the same size and shades, so the
/// swap at the far-form distance shows no jump in height, spread or colour.
/// </summary>
public sealed class FarVegetationTests
{
    public static TheoryData<VegetationShape, float, float, float> Plants => new()
    {
        // shape, height, width, most triangles the far form may keep (share of the full form's)
        { VegetationShape.Conifer, 12f, 4f, 0.5f },
        { VegetationShape.Broadleaf, 9f, 6f, 0.45f },
        { VegetationShape.Broadleaf, 6f, 10f, 0.6f },   // spreading crown, wider than tall
        { VegetationShape.Palm, 11f, 5f, 0.6f },
        { VegetationShape.Bush, 1.5f, 2f, 0.6f },
        { VegetationShape.Rock, 1f, 1.5f, 1f },         // nothing to drop
    };

    [Theory]
    [MemberData(nameof(Plants))]
    public void A_far_form_keeps_the_outline_and_colour_in_fewer_triangles(VegetationShape shape, float height, float width, float share)
    {
        var p = new VegetationPrototype { Shape = shape, Height = height, Width = width, Color = new ColorRgba(50, 120, 40) };
        var full = Vegetation.Build(p);
        var far = Vegetation.BuildFar(p);

        Assert.True(far.TriangleCount <= full.TriangleCount * share, $"{shape}: {far.TriangleCount} triangles far, {full.TriangleCount} near");
        // The same outline: top, foot and spread within a tenth of the plant's size.
        Bounds a = full.Bounds, b = far.Bounds;
        float size = MathF.Max(height, width);
        Assert.True(MathF.Abs(a.Max.Y - b.Max.Y) <= 0.1f * size, $"{shape}: top {b.Max.Y:0.00} far, {a.Max.Y:0.00} near");
        Assert.True(MathF.Abs(a.Min.Y - b.Min.Y) <= 0.1f * size, $"{shape}: foot {b.Min.Y:0.00} far, {a.Min.Y:0.00} near");
        float spreadA = MathF.Max(a.Size.X, a.Size.Z), spreadB = MathF.Max(b.Size.X, b.Size.Z);
        Assert.True(MathF.Abs(spreadA - spreadB) <= 0.15f * spreadA, $"{shape}: spread {spreadB:0.00} far, {spreadA:0.00} near");
        // The same shades on the whole: mean colour over the surface within a few steps.
        var ca = MeanColour(full);
        var cb = MeanColour(far);
        Assert.True(Vector3.Distance(ca, cb) <= 14f, $"{shape}: mean colour {cb} far, {ca} near");
    }

    [Fact]
    public void Grass_is_left_as_it_is()
    {
        var p = new VegetationPrototype { Shape = VegetationShape.Grass, Height = 0.6f, Width = 0.8f };
        Assert.Equal(Vegetation.Build(p).TriangleCount, Vegetation.BuildFar(p).TriangleCount);
    }

    /// <summary>Vertex colour weighted by triangle area.</summary>
    static Vector3 MeanColour(Lintas.Platform.Mesh m)
    {
        var v = m.Vertices;
        var c = m.Colors!;
        var sum = Vector3.Zero;
        float area = 0f;
        for (int s = 0; s < m.SubMeshCount; s++)
        {
            var idx = m.GetIndices(s);
            for (int t = 0; t < idx.Length; t += 3)
            {
                float w = 0.5f * Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]).Length();
                var col = c[idx[t]];
                sum += new Vector3(col.R, col.G, col.B) * w;
                area += w;
            }
        }
        return sum / area;
    }
}
