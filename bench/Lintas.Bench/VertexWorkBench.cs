/*
 * Times drawing one grid in eight variants, to set apart the costs of triangle order, of unshared
 * vertices and of values passed between shader stages. Grid, Shuffle and Make build the first four
 * meshes; the last four reuse the first mesh with generated shaders. Run draws them in interleaved
 * blocks, gathers times and shader counts by case number, and prints each median against case 0,
 * which must therefore stay the grid as built. Making, drawing and unloading the meshes all need
 * the window open.
 */
using System.Diagnostics;
using System.Numerics;
using Lintas.Desktop;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Bench;

/// <summary>
/// What the software GL's calling thread pays for vertex work: one grid drawn with its triangles
/// in the order built and shuffled, built triangle by triangle (three vertices each, as houses are)
/// and the same with identical vertices shared, and with shaders passing 4 to 16 values from the
/// vertex to the pixel stage. Blocks interleaved over rounds; prints the calling thread's processor
/// time a draw (median), the vertex shader runs a draw, and what sharing the vertices costs at upload.
/// </summary>
internal static class VertexWorkBench
{
    /// <summary>
    /// A null Material means the default one, and also that the case owns its mesh: cases with a
    /// material of their own borrow the mesh of case 0.
    /// </summary>
    sealed record Case(string Name, Raylib_cs.Mesh Mesh, int Vertices, int Triangles, Raylib_cs.Material? Material = null);

    /// <summary>
    /// Unshared, the grid takes 6 * 96 * 96 = 55296 vertices, which still fits 16-bit indices; 105
    /// cells would need 66150 and overflow them.
    /// </summary>
    const int Cells = 96, Draws = 40;

    public static int Run(string[] args)
    {
        if (!BenchWindow.HasDisplay("vertexwork")) return 1;
        // A missing, unreadable, zero or negative count falls back to 5, so there are samples to
        // take a median of.
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 5;
        BenchWindow.Open("vertex work", false);
        var (pos, idx) = Grid(Cells);
        var cases = new List<Case>
        {
            Make("grid as built", pos, idx),
            Make("grid, triangles shuffled", pos, Shuffle(idx, 7)),
        };
        // Triangle by triangle, then shared as an upload shares them.
        var soupPos = idx.Select(i => pos[i]).ToArray();
        var soupIdx = Enumerable.Range(0, idx.Length).Select(i => (ushort)i).ToArray();
        cases.Add(Make("grid, three vertices a triangle", soupPos, soupIdx));
        var first = new int[soupPos.Length];
        var welded = new ushort[soupIdx.Length];
        var newToOld = new int[soupPos.Length];
        // Normals, texture coordinates and colours stay at their defaults, equal for all vertices,
        // so position alone can tell two vertices apart. The grid has 97² = 9409 distinct
        // positions.
        var nor = new Vector3[soupPos.Length];
        var uvs = new Vector2[soupPos.Length];
        var cols = new Color[soupPos.Length];
        int used = 0;
        const int Reps = 20;
        var sw = new Stopwatch();
        for (int rep = 0; rep <= Reps; rep++)
        {
            // The first time round warms the code up.
            if (rep == 1) sw.Restart();
            VertexWeld.Find(soupPos, nor, uvs, cols, first);
            // Each index is led to the vertex that stands for its duplicates. This is redone on
            // every pass because ByFirstUse then renumbers welded in place.
            for (int i = 0; i < soupIdx.Length; i++) welded[i] = (ushort)first[soupIdx[i]];
            used = VertexOrder.ByFirstUse(welded, soupPos.Length, newToOld);
        }
        double shareMs = sw.Elapsed.TotalMilliseconds / Reps;
        // Only the first used entries of newToOld describe vertices still in use; they pick the
        // old positions in the new numbering that welded now holds.
        cases.Add(Make("grid, three a triangle, then shared", newToOld.Take(used).Select(i => soupPos[i]).ToArray(), welded));
        var material = LoadMaterialDefault();
        var plain = cases[0];
        foreach (int n in new[] { 1, 2, 3, 4 })
        {
            string outs = string.Join("\n", Enumerable.Range(0, n).Select(i => $"out vec4 v{i};"));
            // Each output gets its own multiplier, and the pixel shader adds them all up, so that
            // none is unused or a plain copy another could replace. For n = 2 the values are the
            // position times 1 and times 2, eight numbers in all.
            string sets = string.Join("\n", Enumerable.Range(0, n).Select(i => $"v{i} = vec4(vertexPosition * {i + 1}.0, 1.0);"));
            string ins = string.Join("\n", Enumerable.Range(0, n).Select(i => $"in vec4 v{i};"));
            string sum = string.Join(" + ", Enumerable.Range(0, n).Select(i => $"v{i}"));
            var mat = LoadMaterialDefault();
            // The names vertexPosition and mvp are the ones raylib looks up by default, so the
            // shader needs no locations set by hand.
            mat.Shader = LoadShaderFromMemory(
                $"#version 330\nin vec3 vertexPosition;\nuniform mat4 mvp;\n{outs}\nvoid main() {{ {sets} gl_Position = mvp * vec4(vertexPosition, 1.0); }}",
                $"#version 330\n{ins}\nout vec4 finalColor;\nvoid main() {{ finalColor = fract({sum}); }}");
            // The copy keeps the same uploaded mesh, so these cases differ from case 0 in the
            // shader alone.
            cases.Add(plain with { Name = $"grid as built, {4 * n} values passed", Material = mat });
        }
        var camera = new Camera3D(new Vector3(0, 0, 800), Vector3.Zero, Vector3.UnitY, 1f, CameraProjection.Perspective);
        var ms = cases.Select(_ => new List<double>()).ToArray();
        var shaded = new long[cases.Count];
        // Scaled, the grid is 96 * 0.12 = 11.5 wide, and at a distance of 800 a 1° view is about
        // 14 high, so the whole grid stays in view.
        var model = Matrix4x4.Transpose(Matrix4x4.CreateScale(0.12f));
        for (int round = 0; round < rounds; round++)
            for (int c = 0; c < cases.Count; c++)
            {
                int i = round % 2 == 0 ? c : cases.Count - 1 - c;
                for (int frame = 0; frame < 4; frame++)
                {
                    BeginDrawing();
                    ClearBackground(Color.Black);
                    BeginMode3D(camera);
                    Rlgl.DrawRenderBatchActive();
                    Gl.Finish();
                    // Counting starts before the first clock reading and ends after the second,
                    // which keeps its own calls out of the time. Each round overwrites the count,
                    // so the last one is printed.
                    if (frame == 3) ShadedVertices.Begin();
                    double t0 = ThreadClock.Ms();
                    for (int d = 0; d < Draws; d++) DrawMesh(cases[i].Mesh, cases[i].Material ?? material, model);
                    Rlgl.DrawRenderBatchActive();
                    Gl.Finish();
                    double t1 = ThreadClock.Ms();
                    if (frame == 3) shaded[i] = ShadedVertices.End();
                    if (frame > 0) ms[i].Add((t1 - t0) / Draws);
                    EndMode3D();
                    EndDrawing();
                }
            }
        Console.WriteLine($"vertexwork: a grid of {2 * Cells * Cells} triangles, {Draws} draws a block, {rounds} rounds interleaved, load {LoadAverage()}");
        Console.WriteLine("  calling thread's processor time a draw (median), vertex shader runs a draw");
        foreach (var (c, i) in cases.Select((c, i) => (c, i)))
        {
            // Five rounds of three kept frames give 15 samples, and the median is the eighth in
            // order.
            var s = ms[i].Order().ToArray();
            double med = s[s.Length / 2];
            string runs = shaded[i] > 0 ? $"{shaded[i] / Draws,7} shaded ({shaded[i] / (double)Draws / c.Vertices:0.00} a vertex)" : "";
            Console.WriteLine($"  {c.Name,-42} {c.Vertices,6} vertices  {med,7:0.000} ms ({med / (ms[0].Order().ToArray()[ms[0].Count / 2]),5:0.00}x as built)  {runs}");
        }
        Console.WriteLine($"  sharing identical vertices at upload: {shareMs:0.000} ms for {soupPos.Length} vertices ({shareMs * 1e6 / soupPos.Length:0} ns a vertex)");
        // Skipping the cases with their own material keeps the shared mesh from being unloaded
        // more than once.
        foreach (var c in cases) if (c.Material is null) UnloadMesh(c.Mesh);
        CloseWindow();
        return 0;
    }

    /// <summary>
    /// Takes the first field of the load file, the one-minute average. A system without that file
    /// raises an IOException subtype, so the bench still prints its results there.
    /// </summary>
    static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>
    /// Corner a of a cell is z * n + x, with n = 97 vertices a row: the first cell of row 1 gives
    /// 97, 98, 194 and 98, 195, 194.
    /// </summary>
    static (Vector3[] Pos, ushort[] Idx) Grid(int cells)
    {
        int n = cells + 1;
        var pos = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++) pos[z * n + x] = new Vector3(x - cells / 2f, z - cells / 2f, 0);
        var idx = new ushort[6 * cells * cells];
        int k = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * n + x;
                idx[k++] = (ushort)a; idx[k++] = (ushort)(a + 1); idx[k++] = (ushort)(a + n);
                idx[k++] = (ushort)(a + 1); idx[k++] = (ushort)(a + n + 1); idx[k++] = (ushort)(a + n);
            }
        return (pos, idx);
    }

    /// <summary>
    /// The random keys order triangle numbers, not indices, so triangles stay intact and only the
    /// distance between uses of a shared vertex grows.
    /// </summary>
    static ushort[] Shuffle(ushort[] idx, int seed)
    {
        var rng = new Random(seed);
        int tris = idx.Length / 3;
        var order = Enumerable.Range(0, tris).OrderBy(_ => rng.Next()).ToArray();
        var o = new ushort[idx.Length];
        for (int t = 0; t < tris; t++)
            for (int k = 0; k < 3; k++) o[3 * t + k] = idx[3 * order[t] + k];
        return o;
    }

    /// <summary>
    /// Copies the arrays into memory owned by the mesh and uploads them, so the caller may go on
    /// changing its arrays. The returned Case must be built after the upload, which fills in the
    /// handles.
    /// </summary>
    static Case Make(string name, Vector3[] pos, ushort[] idx)
    {
        var m = new Raylib_cs.Mesh(pos.Length, idx.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        pos.CopyTo(m.VerticesAs<Vector3>());
        m.NormalsAs<Vector3>().Fill(Vector3.UnitZ);
        m.ColorsAs<Color>().Fill(Color.White);
        idx.CopyTo(m.IndicesAs<ushort>());
        UploadMesh(ref m, false);
        return new Case(name, m, pos.Length, idx.Length / 3);
    }
}
