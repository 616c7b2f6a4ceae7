using System.Numerics;
using Lintas.Platform;
using static Raylib_cs.Raylib;
using Mesh = Lintas.Platform.Mesh;

namespace Lintas.Desktop.Tests;

/// <summary>
/// Uploading meshes never seen before (a tile streaming in) allocates no managed memory: records and
/// part arrays come from what was made up front and from meshes freed earlier. In a hidden window.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class GpuMeshPoolTests : IDisposable
{
    readonly bool _window;

    public GpuMeshPoolTests()
    {
        if (!DisplayFactAttribute.HasDisplay) return;
        HiddenWindow.Open(64, 64, "mesh pool");
        _window = true;
    }

    public void Dispose()
    {
        if (_window) CloseWindow();
    }

    /// <summary>A strip of <paramref name="quads"/> quads: over 16,383 of them need more than one 16-bit part.</summary>
    static Mesh Strip(int quads)
    {
        var v = new Vector3[quads * 4];
        var idx = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            v[q * 4] = new(q, 0, 0);
            v[q * 4 + 1] = new(q, 0, 1);
            v[q * 4 + 2] = new(q + 1, 0, 1);
            v[q * 4 + 3] = new(q + 1, 0, 0);
            int[] t = [0, 1, 2, 0, 2, 3];
            for (int k = 0; k < 6; k++) idx[q * 6 + k] = q * 4 + t[k];
        }
        var m = new Mesh("strip") { Vertices = v };
        m.IndexFormat = IndexFormat.UInt32;
        m.SetIndices(idx);
        return m;
    }

    [DisplayTheory]
    // meshes uploaded, quads in each (20,000: two parts)
    [InlineData(GpuMeshes.Reserve, 2)]
    [InlineData(40, 20_000)]
    public void New_meshes_upload_without_managed_allocation_once_earlier_ones_are_freed(int count, int quads)
    {
        var meshes = new GpuMeshes(new Log());
        try
        {
            var first = Enumerable.Range(0, count).Select(_ => Strip(quads)).ToList();
            var second = Enumerable.Range(0, count).Select(_ => Strip(quads)).ToList();
            // A tile of big meshes comes and goes once, so parts of that many have been made.
            if (quads > 2)
            {
                foreach (var m in first) Assert.NotNull(meshes.Get(m, 1));
                meshes.Sweep(1000, 10);
                Assert.Equal(0, meshes.Count);
            }
            // The JIT's first call is not the upload's.
            var warm = Strip(quads);
            meshes.Get(warm, 1000);
            meshes.Sweep(2000, 10);

            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var m in second) Assert.NotNull(meshes.Get(m, 2000));
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(count, meshes.Count);
            Assert.True(meshes.Get(second[0], 2000)!.Parts.Length == (quads > 16_383 ? 2 : 1));
            Assert.Equal(0, bytes);
        }
        finally
        {
            meshes.Dispose();
        }
    }
}
