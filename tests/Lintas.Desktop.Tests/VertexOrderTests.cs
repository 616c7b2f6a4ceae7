namespace Lintas.Desktop.Tests;

/// <summary>Vertices renumbered by first use: nothing lost, nothing turned over, the unused last.</summary>
public sealed class VertexOrderTests
{
    /// <summary>A grid of cells × cells quads, two triangles each, built row by row.</summary>
    static ushort[] Grid(int cells)
    {
        int n = cells + 1;
        var idx = new List<ushort>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * n + x;
                idx.AddRange([(ushort)a, (ushort)(a + 1), (ushort)(a + n), (ushort)(a + 1), (ushort)(a + n + 1), (ushort)(a + n)]);
            }
        return idx.ToArray();
    }

    static ushort[] Shuffled(ushort[] idx, int seed)
    {
        var rng = new Random(seed);
        var order = Enumerable.Range(0, idx.Length / 3).OrderBy(_ => rng.Next()).ToArray();
        return order.SelectMany(t => new[] { idx[3 * t], idx[3 * t + 1], idx[3 * t + 2] }).ToArray();
    }

    /// <summary>Each triangle as its corners turned so the smallest comes first: the same key for the same triangle with the same winding.</summary>
    static List<(int, int, int)> Triangles(ReadOnlySpan<ushort> idx, Func<int, int>? map = null)
    {
        var list = new List<(int, int, int)>();
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = map?.Invoke(idx[t]) ?? idx[t], b = map?.Invoke(idx[t + 1]) ?? idx[t + 1], c = map?.Invoke(idx[t + 2]) ?? idx[t + 2];
            list.Add(a <= b && a <= c ? (a, b, c) : b <= a && b <= c ? (b, c, a) : (c, a, b));
        }
        list.Sort();
        return list;
    }

    public static TheoryData<string, ushort[], int> Meshes => new()
    {
        // what, indices, vertex count
        { "grid as built", Grid(40), 41 * 41 },
        { "shuffled grid", Shuffled(Grid(40), 3), 41 * 41 },
        { "a fan round one vertex", Enumerable.Range(1, 200).SelectMany(i => new[] { (ushort)0, (ushort)i, (ushort)(i + 1) }).ToArray(), 202 },
        { "pieces sharing nothing", Enumerable.Range(0, 300).Select(i => (ushort)i).ToArray(), 300 },
        { "the same triangle twice, both windings", [0, 1, 2, 0, 1, 2, 0, 2, 1, 3, 4, 5], 6 },
        { "degenerate corners", [0, 0, 1, 1, 2, 2, 2, 3, 4, 4, 3, 2], 5 },
        { "vertices no triangle uses", [5, 6, 7, 7, 6, 9], 12 },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Renumbering_by_first_use_keeps_every_triangle_with_its_winding(string what, ushort[] indices, int vertexCount)
    {
        var idx = (ushort[])indices.Clone();
        // The same triangles through the map, first uses counting up from 0.
        var newToOld = new int[vertexCount];
        int used = VertexOrder.ByFirstUse(idx, vertexCount, newToOld);
        Assert.True(Triangles(indices).SequenceEqual(Triangles(idx, v => newToOld[v])), what);
        Assert.Equal(new HashSet<ushort>(indices).Count, used);
        int next = 0;
        foreach (int v in idx)
        {
            Assert.True(v <= next, $"{what}: vertex {v} first used before {next}");
            if (v == next) next++;
        }
        // Every old vertex once; the unused ones after the used.
        Assert.Equal(Enumerable.Range(0, vertexCount), newToOld.Order());
        Assert.All(newToOld.Skip(used), v => Assert.DoesNotContain((ushort)v, indices));
    }
}
