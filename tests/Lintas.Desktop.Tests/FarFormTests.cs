using System.Numerics;

namespace Lintas.Desktop.Tests;

/// <summary>A mesh part's triangles ordered by size, and how many of them a far draw keeps.</summary>
public sealed class FarFormTests
{
    /// <summary>A right triangle in the XZ plane whose square root of area is <paramref name="size"/>, placed at <paramref name="at"/>.</summary>
    static Vector3[] Triangle(float size, float at)
    {
        float leg = size * MathF.Sqrt(2f);
        return [new(at, 0f, 0f), new(at, 0f, leg), new(at + leg, 0f, 0f)];
    }

    static (Vector3[] Positions, ushort[] Indices) Part(params float[] sizes)
    {
        var pos = new List<Vector3>();
        var idx = new List<ushort>();
        for (int t = 0; t < sizes.Length; t++)
        {
            foreach (var p in Triangle(sizes[t], t * 10f)) { idx.Add((ushort)pos.Count); pos.Add(p); }
        }
        return (pos.ToArray(), idx.ToArray());
    }

    public static TheoryData<string, float[], int[]> SortCases => new()
    {
        // sizes in the order given, and the original triangle numbers in the order they come out
        { "largest class first, the order kept within a class", [0.3f, 2f, 0.01f, 0.6f, 1.5f, 0.35f], [1, 4, 3, 0, 5, 2] },
        { "all one class: untouched", [0.6f, 0.7f, 0.9f], [0, 1, 2] },
        { "degenerate triangles go last", [0f, 1f, 0.2f], [1, 2, 0] },
        { "already in order", [4f, 0.5f, 0.05f], [0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(SortCases))]
    public void Triangles_come_out_largest_class_first_and_whole(string what, float[] sizes, int[] expected)
    {
        var (pos, idx) = Part(sizes);
        var counts = new int[FarForm.Classes];
        FarForm.Sort(pos, idx, counts);
        // Each triangle keeps its own three corners, in their winding.
        var order = new int[sizes.Length];
        for (int t = 0; t < sizes.Length; t++)
        {
            Assert.True(idx[3 * t] % 3 == 0 && idx[3 * t + 1] == idx[3 * t] + 1 && idx[3 * t + 2] == idx[3 * t] + 2, what + ": a triangle's corners were split");
            order[t] = idx[3 * t] / 3;
        }
        Assert.True(expected.AsSpan().SequenceEqual(order), what + ": " + string.Join(", ", order));
        // counts[k]: the triangles in classes 0..k, which are the leading ones.
        for (int k = 0; k < FarForm.Classes; k++)
        {
            int inClasses = sizes.Count(s => FarForm.ClassOf(Triangle(s, 0)[0], Triangle(s, 0)[1], Triangle(s, 0)[2]) <= k);
            Assert.Equal(inClasses, counts[k]);
        }
        Assert.Equal(sizes.Length, counts[^1]);
    }

    [Fact]
    public void A_far_draw_never_leaves_off_a_triangle_that_still_covers_a_pixel()
    {
        var rng = new Random(7);
        var sizes = Enumerable.Range(0, 400).Select(_ => (float)Math.Pow(2, rng.NextDouble() * 10 - 8)).ToArray();
        var (pos, idx) = Part(sizes);
        var counts = new int[FarForm.Classes];
        FarForm.Sort(pos, idx, counts);
        bool someLeftOff = false;
        foreach (float ppu in new[] { 0.5f, 1f, 3f, 10f, 37f, 100f, 400f, 2000f })
        {
            int n = FarForm.Triangles(counts, sizes.Length, ppu);
            for (int t = n; t < sizes.Length; t++)
            {
                var a = pos[idx[3 * t]]; var b = pos[idx[3 * t + 1]]; var c = pos[idx[3 * t + 2]];
                float size = MathF.Sqrt(0.5f * Vector3.Cross(b - a, c - a).Length());
                Assert.True(size * ppu < FarForm.MinPixels, $"a triangle {size} across, {size * ppu} px at {ppu} px a unit, was left off");
            }
            // And what is kept stops short only where whole classes are too small.
            if (n < sizes.Length) someLeftOff = true;
        }
        Assert.True(someLeftOff, "nothing was ever left off");
        Assert.Equal(sizes.Length, FarForm.Triangles(counts, sizes.Length, 0f));
        Assert.Equal(sizes.Length, FarForm.Triangles(counts, sizes.Length, 1e6f));
    }

    public static TheoryData<float, int> KeptCases => new()
    {
        // sizes 2, 0.6, 0.2, 0.04 (classes 0, 1, 3, 5); pixels per unit → triangles kept
        { 0f, 4 },      // scale unknown: all
        { 100f, 4 },    // 0.04 × 100 = 4 px: all
        { 4f, 3 },      // class 5 holds under 1/16 → 0.25 px: gone; 0.2 × 4 = 0.8 px, but class 3 may hold up to 0.25 → 1 px: kept
        { 1.5f, 2 },    // class 3 under 0.25 × 1.5 = 0.375 px: gone; class 1 holds up to 1 → 1.5 px: kept
        { 0.9f, 1 },    // class 1 may hold up to 0.9 px: gone; class 0 always stays
    };

    [Theory]
    [MemberData(nameof(KeptCases))]
    public void How_many_triangles_a_far_draw_keeps(float pixelsPerUnit, int kept)
    {
        var (pos, idx) = Part(0.2f, 2f, 0.04f, 0.6f);
        var counts = new int[FarForm.Classes];
        FarForm.Sort(pos, idx, counts);
        Assert.Equal(kept, FarForm.Triangles(counts, 4, pixelsPerUnit));
    }
}
