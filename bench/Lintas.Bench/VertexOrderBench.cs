/*
 * Builds grids of three sizes, each in nine triangle orders, and measures what drawing them costs
 * the calling thread. Grid, Shuffle and Make produce the uploaded meshes, while VertexOrder does
 * the reordering whose own cost is timed along the way. Run then draws the cases in interleaved
 * blocks, collects one time a draw per measured frame and prints medians. The window must be open
 * before Make is called and stay open until the meshes are unloaded, since both need its GL
 * context.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Lintas.Desktop;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Bench;

/// <summary>
/// What a triangle order costs the software GL's calling thread: the same meshes drawn as built,
/// shuffled, and reordered for vertex locality (at several planned cache sizes), each drawn small
/// far off so pixels cost next to nothing. Blocks interleaved, several rounds; prints the calling
/// thread's processor time per thousand vertices and per draw, and the vertex shader runs the GL
/// counts where it can tell them.
/// </summary>
internal static partial class VertexOrderBench
{
    [LibraryImport("libc", SetLastError = false)] private static partial int clock_gettime(int clock, out TimeSpec tp);
    [LibraryImport("libGL.so.1")] private static partial void glGenQueries(int n, out uint id);
    [LibraryImport("libGL.so.1")] private static partial void glBeginQuery(int target, uint id);
    [LibraryImport("libGL.so.1")] private static partial void glEndQuery(int target);
    [LibraryImport("libGL.so.1")] private static partial void glGetQueryObjectui64v(uint id, int name, out ulong value);
    [LibraryImport("libGL.so.1")] private static partial int glGetError();
    [LibraryImport("libGL.so.1")] private static partial void glFinish();

    /// <summary>
    /// Native code writes straight into this struct, so the order and the width of the two fields
    /// must stay as they are.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Sec; public long Nsec; }

    const int VertexShaderInvocations = 0x82F0, QueryResult = 0x8866;

    /// <summary>
    /// Processor time of the calling thread in milliseconds: 2 s and 500,000 ns give 2000.5. Time
    /// the thread spends blocked does not count, so only differences between two readings on the
    /// same thread mean anything.
    /// </summary>
    static double ThreadMs()
    {
        clock_gettime(3, out var t);
        return t.Sec * 1000.0 + t.Nsec / 1e6;
    }

    sealed record Case(string Name, Raylib_cs.Mesh Mesh, int Vertices, int Triangles);

    public static int Run(string[] args)
    {
        if (!BenchWindow.HasDisplay("vertexorder")) return 1;
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 3;
        BenchWindow.Open("vertex order", false);
        var cases = new List<Case>();
        var ordering = new List<string>();
        // The largest grid has 181² = 32761 vertices, which still fits the 16-bit indices; 256
        // cells a side would not.
        foreach (int cells in new[] { 32, 96, 180 })
        {
            var (pos, idx) = Grid(cells);
            int vc = pos.Length;
            cases.Add(Make($"grid {cells}² as built", pos, idx));
            var shuffled = Shuffle(idx, 7);
            cases.Add(Make($"grid {cells}² shuffled", pos, shuffled));
            foreach (int cache in new[] { 8, 16, 24, 32, 64, 128 })
            {
                // Triangles reorders the array it is given, so each cache size gets its own copy
                // and starts from the same shuffled order.
                var o = (ushort[])shuffled.Clone();
                VertexOrder.Triangles(o, vc, cache);
                cases.Add(Make($"grid {cells}² shuffled, ordered {cache}", pos, o));
            }
            var f = (ushort[])shuffled.Clone();
            VertexOrder.Triangles(f, vc);
            var map = new int[vc];
            VertexOrder.ByFirstUse(f, vc, map);
            var p2 = new Vector3[vc];
            // ByFirstUse renumbers the indices in f and leaves in map the old vertex number for
            // each new one, so the positions must be moved to match or the triangles would join
            // the wrong points.
            for (int i = 0; i < vc; i++) p2[i] = pos[map[i]];
            cases.Add(Make($"grid {cells}² ordered, first use", p2, f));
            // What the ordering itself costs at upload: the shuffled grid each time.
            var work = new ushort[shuffled.Length];
            var sw = Stopwatch.StartNew();
            const int Reps = 20;
            for (int rep = 0; rep < Reps; rep++)
            {
                // The previous pass left work ordered, so it is shuffled again by copying; that
                // copy is part of the printed time. An average of 2 ms on the 2048 triangles of
                // the smallest grid prints as 977 ns a triangle.
                shuffled.CopyTo(work, 0);
                VertexOrder.Triangles(work, vc);
                VertexOrder.ByFirstUse(work, vc, map);
            }
            ordering.Add($"  ordering grid {cells}²: {sw.Elapsed.TotalMilliseconds / Reps:0.000} ms ({sw.Elapsed.TotalMilliseconds * 1e6 / Reps / (shuffled.Length / 3):0} ns a triangle)");
        }
        var material = LoadMaterialDefault();
        var camera = new Camera3D(new Vector3(0, 0, 800), Vector3.Zero, Vector3.UnitY, 1f, CameraProjection.Perspective);
        bool queries = true;
        uint query = 0;
        // Errors left over from earlier GL calls are drained here, so that the check after the
        // query sees its own. A GL without the entry point only loses the shader counts; the
        // timing goes on.
        try { glGenQueries(1, out query); while (glGetError() != 0) { } }
        catch (EntryPointNotFoundException) { queries = false; }
        var ms = cases.Select(_ => new List<double>()).ToArray();
        var shaded = new ulong[cases.Count];
        const int Draws = 40;
        for (int round = 0; round < rounds; round++)
        {
            for (int c = 0; c < cases.Count; c++)
            {
                // Odd rounds go through the cases backwards, so a slow drift of the machine does
                // not always fall on the same ones.
                int i = round % 2 == 0 ? c : cases.Count - 1 - c;
                var m = cases[i].Mesh;
                for (int frame = 0; frame < 4; frame++)
                {
                    BeginDrawing();
                    ClearBackground(Color.Black);
                    BeginMode3D(camera);
                    // Flushing the batch and waiting for the GL keeps earlier work, such as the
                    // clear, out of the timed span; the same pair before the second reading makes
                    // sure the draws are finished.
                    Rlgl.DrawRenderBatchActive();
                    glFinish();
                    // One frame per case is counted, in the first round. Fetching the result may
                    // wait for the GL, which is why it happens after the second clock reading.
                    bool counting = queries && frame == 3 && round == 0;
                    if (counting) glBeginQuery(VertexShaderInvocations, query);
                    double t0 = ThreadMs();
                    for (int d = 0; d < Draws; d++) DrawMesh(m, material, Matrix4x4.Transpose(Matrix4x4.CreateScale(0.2f)));
                    Rlgl.DrawRenderBatchActive();
                    glFinish();
                    double t1 = ThreadMs();
                    if (counting)
                    {
                        glEndQuery(VertexShaderInvocations);
                        glGetQueryObjectui64v(query, QueryResult, out shaded[i]);
                        // A query the GL refuses turns counting off for the remaining cases, and
                        // the zero leaves this case's column blank.
                        if (glGetError() != 0) { queries = false; shaded[i] = 0; }
                    }
                    // The first frame of a block warms up and is dropped, so three rounds give
                    // nine samples a case.
                    if (frame > 0) ms[i].Add((t1 - t0) / Draws);
                    EndMode3D();
                    EndDrawing();
                }
            }
        }
        Console.WriteLine($"vertex order: {rounds} rounds, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}; calling thread's processor time a draw (median), per thousand vertices of the mesh, vertex shader runs a draw");
        for (int i = 0; i < cases.Count; i++)
        {
            var s = ms[i].Order().ToArray();
            double med = s[s.Length / 2];
            // The count covers 40 draws. One shader run for each index of the smallest grid would
            // show as 6144 / 1089 = 5.64 a vertex; reuse brings it down.
            string runs = shaded[i] > 0 ? $"{shaded[i] / (double)Draws,8:0} shaded ({shaded[i] / (double)Draws / cases[i].Vertices:0.00} a vertex)" : "";
            Console.WriteLine($"  {cases[i].Name,-36} {cases[i].Triangles,6} tris {cases[i].Vertices,6} verts  {med,7:0.000} ms  {1000 * med / cases[i].Vertices,6:0.000} ms/kv  {runs}");
        }
        foreach (var line in ordering) Console.WriteLine(line);
        foreach (var c in cases) UnloadMesh(c.Mesh);
        CloseWindow();
        return 0;
    }

    /// <summary>
    /// Vertices are stored row by row around the origin, two triangles a cell. With 32 cells, the
    /// first cell of row 1 has a = 33 and gives 33, 34, 66 and 34, 67, 66. Both wind
    /// counter-clockwise seen from +Z, where the camera stands.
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
    /// Moves whole triangles and keeps the three corners in order, so the winding survives. The
    /// fixed seed gives the same order on each run, and the input array is left as it was.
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
        // The upload writes the GL handles into m, a struct, so the Case must copy it afterwards
        // or it would hold a mesh that cannot be drawn.
        UploadMesh(ref m, false);
        return new Case(name, m, pos.Length, idx.Length / 3);
    }
}
