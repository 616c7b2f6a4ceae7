using System.Numerics;
using Xunit;

namespace Lintas.Platform.Tests.Render;

/// <summary>
/// A tile's worker sweeps and merges thousands of meshes while the game runs; what they leave behind
/// beyond the finished arrays sets off the collections that pause the main thread. An extrusion makes
/// its vertex lists the size they end at.
/// </summary>
public class MeshBuildBytesTests
{
    static long ArrayBytes(Mesh m)
    {
        long b = m.Vertices.Length * 12L + (m.Normals?.Length ?? 0) * 12L + (m.Uvs?.Length ?? 0) * 8L + (m.Colors?.Length ?? 0) * 4L;
        for (int s = 0; s < m.SubMeshCount; s++) b += m.GetIndices(s).Length * 4L;
        return b;
    }

    static Vector3[] Path(int points)
    {
        var p = new Vector3[points];
        for (int i = 0; i < points; i++) p[i] = new Vector3(MathF.Sin(i * 0.05f) * 20f, 0f, i * 5f);
        return p;
    }

    [Theory]
    // outline points, path points, closed, capped: a rail, a track bed, a drain's lining, a platform
    [InlineData(4, 41, true, false)]
    [InlineData(8, 60, false, false)]
    [InlineData(4, 19, true, true)]
    [InlineData(2, 200, false, false)]
    public void An_extrusion_allocates_its_lists_once_and_its_finished_arrays(int outlinePoints, int pathPoints, bool closed, bool capped)
    {
        var outline = new Vector2[outlinePoints];
        for (int i = 0; i < outlinePoints; i++)
        {
            float a = MathF.Tau * i / outlinePoints;
            outline[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        var path = Path(pathPoints);
        MeshKit.Extrude(outline, path, closed, capped); // the first call's own costs
        long before = GC.GetAllocatedBytesForCurrentThread();
        var mesh = MeshKit.Extrude(outline, path, closed, capped);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        long finished = ArrayBytes(mesh);
        Assert.True(mesh.VertexCount > 0);
        // The lists as long as the arrays, the arrays, the path's frames and the objects: lists grown by doubling reach three times and more.
        Assert.True(bytes <= finished * 2 + pathPoints * 28 + 4096, $"{bytes} bytes allocated for {finished} bytes of finished arrays");
    }
}
