using System.Numerics;
using Lintas.Platform;
using static Raylib_cs.Raylib;
using Mesh = Lintas.Platform.Mesh;

namespace Lintas.Desktop.Tests;

/// <summary>
/// Meshes as uploaded: identical vertices shared and vertices renumbered by first use, yet every
/// triangle there with its corners' attributes and winding, the size classes of far forms still
/// largest first. In a hidden window.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class GpuMeshVertexOrderTests : IDisposable
{
    readonly bool _window;

    public GpuMeshVertexOrderTests()
    {
        if (!DisplayFactAttribute.HasDisplay) return;
        HiddenWindow.Open(64, 64, "vertex order");
        _window = true;
    }

    public void Dispose()
    {
        if (_window) CloseWindow();
    }

    static string Corner(Vector3 p, Vector3 n, Vector2 uv, ColorRgba c) =>
        FormattableString.Invariant($"{p.X:R},{p.Y:R},{p.Z:R}/{n.X:R},{n.Y:R},{n.Z:R}/{uv.X:R},{uv.Y:R}/{c.R},{c.G},{c.B},{c.A}");

    /// <summary>A triangle as its corners, turned to start at the smallest: the same text for the same triangle wound the same way.</summary>
    static string Key(string a, string b, string c)
    {
        string[] turns = [$"{a}|{b}|{c}", $"{b}|{c}|{a}", $"{c}|{a}|{b}"];
        return turns.Order(StringComparer.Ordinal).First();
    }

    /// <summary>The source mesh's triangles of sub-mesh <paramref name="s"/>.</summary>
    static List<string> Source(Mesh m, int s)
    {
        var idx = m.GetIndices(s);
        string At(int v) => Corner(m.Vertices[v], m.Normals?[v] ?? Vector3.UnitY, m.Uvs?[v] ?? Vector2.Zero, m.Colors?[v] ?? ColorRgba.White);
        var list = new List<string>();
        for (int t = 0; t < idx.Length; t += 3) list.Add(Key(At(idx[t]), At(idx[t + 1]), At(idx[t + 2])));
        return list.Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>The uploaded parts' triangles of sub-mesh <paramref name="s"/>, checking on the way that each part's size classes come largest first.</summary>
    static List<string> Uploaded(GpuMesh gpu, int s, out int vertices)
    {
        var list = new List<string>();
        vertices = 0;
        for (int p = 0; p < gpu.Parts.Length; p++)
        {
            if (gpu.PartSubmesh[p] != s) continue;
            var part = gpu.Parts[p];
            vertices += part.VertexCount;
            var pos = part.VerticesAs<Vector3>().ToArray();
            var nor = part.NormalsAs<Vector3>().ToArray();
            var uv = part.TexCoordsAs<Vector2>().ToArray();
            var col = part.ColorsAs<Raylib_cs.Color>().ToArray();
            var ind = part.IndicesAs<ushort>();
            string At(int v) => Corner(pos[v], nor[v], uv[v], new ColorRgba(col[v].R, col[v].G, col[v].B, col[v].A));
            int last = 0;
            for (int t = 0; t < part.TriangleCount; t++)
            {
                Assert.True(ind[3 * t] < part.VertexCount && ind[3 * t + 1] < part.VertexCount && ind[3 * t + 2] < part.VertexCount);
                int k = FarForm.ClassOf(pos[ind[3 * t]], pos[ind[3 * t + 1]], pos[ind[3 * t + 2]]);
                Assert.True(k >= last, $"part {p}: triangle {t} of class {k} after class {last}");
                last = k;
                // Within its class by the counts kept for far draws.
                Assert.True(t < gpu.FarCounts[p * FarForm.Classes + k] && (k == 0 || t >= gpu.FarCounts[p * FarForm.Classes + k - 1]));
                list.Add(Key(At(ind[3 * t]), At(ind[3 * t + 1]), At(ind[3 * t + 2])));
            }
        }
        return list.Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// <paramref name="boxes"/> boxes of random sizes built face by face, each triangle its own
    /// three vertices (as houses are), with uvs and colours per face, in two sub-meshes.
    /// </summary>
    static Mesh Soup(int boxes, int seed)
    {
        var rng = new Random(seed);
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = new List<ColorRgba>();
        var sub = new[] { new List<int>(), new List<int>() };
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        for (int b = 0; b < boxes; b++)
        {
            var at = new Vector3(rng.Next(-50, 50), rng.Next(0, 10), rng.Next(-50, 50));
            float size = (float)Math.Pow(2, rng.Next(-6, 3));
            var colour = new ColorRgba((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), 255);
            foreach (var n in axes)
            {
                var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var v = Vector3.Cross(n, u);
                Vector3[] quad = [n + u + v, n - u + v, n - u - v, n + u - v];
                Vector2[] uvs = [new(1, 1), new(0, 1), new(0, 0), new(1, 0)];
                foreach (int k in new[] { 0, 1, 2, 0, 2, 3 })
                {
                    sub[b % 2].Add(pos.Count);
                    pos.Add(at + quad[k] * size);
                    nor.Add(n);
                    uv.Add(uvs[k]);
                    col.Add(colour);
                }
            }
        }
        var m = new Mesh("soup") { Vertices = pos.ToArray(), Normals = nor.ToArray(), Uvs = uv.ToArray(), Colors = col.ToArray() };
        if (pos.Count > 65535) m.IndexFormat = IndexFormat.UInt32;
        m.SubMeshCount = 2;
        m.SetIndices(sub[0].ToArray(), 0);
        m.SetIndices(sub[1].ToArray(), 1);
        return m;
    }

    [DisplayTheory]
    // boxes (each 36 vertices as built, 24 distinct), identical vertices shared
    [InlineData(40, true)]
    [InlineData(40, false)]
    // Over 65,535 vertices as built: cut into parts first, shared within each.
    [InlineData(4000, true)]
    public void Every_triangle_is_uploaded_with_its_corners_and_winding_and_classes_stay_largest_first(int boxes, bool weld)
    {
        var meshes = new GpuMeshes(new Log());
        try
        {
            GpuMeshes.WeldVertices = weld;
            var mesh = Soup(boxes, boxes);
            var gpu = meshes.Get(mesh, 1);
            Assert.NotNull(gpu);
            int total = 0;
            for (int s = 0; s < 2; s++)
            {
                var uploaded = Uploaded(gpu, s, out int vertices);
                Assert.Equal(Source(mesh, s), uploaded);
                total += vertices;
            }
            if (boxes <= 1000) Assert.Equal(weld ? 24 * boxes : 36 * boxes, total);
            else Assert.True(total < 36 * boxes * 0.75, $"{total} vertices uploaded of {36 * boxes}");
        }
        finally
        {
            GpuMeshes.WeldVertices = true;
            meshes.Dispose();
        }
    }
}
