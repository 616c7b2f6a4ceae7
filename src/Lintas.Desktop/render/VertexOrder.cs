namespace Lintas.Desktop;

/// <summary>
/// Orders a mesh part's triangles so that the vertices they use come round again soon, and its
/// vertices in the order the triangles first use them. Software GL shades vertices on the calling
/// thread in small batches and shades a vertex again once it has left the batch, so locality is
/// vertex work saved; vertices in first-use order keep any leading run of triangles on a short
/// range of vertices. Triangles keep their corners in order (and so their winding). The triangle
/// order is the fan-and-cache walk of Sander, Nehab and Barczak (2007): linear in the triangles,
/// deterministic. Main thread only (shares scratch buffers).
/// </summary>
internal static class VertexOrder
{
    /// <summary>The cache the walk plans for, in vertices.</summary>
    public const int DefaultCache = 24;

    // Sized for a full 16-bit part up front, so a tile change's uploads do not grow them.
    static int[] s_live = new int[1 << 16];
    static int[] s_start = new int[(1 << 16) + 1];
    static int[] s_stamp = new int[1 << 16];
    static int[] s_adjacent = new int[3 << 16];
    static int[] s_deadEnd = new int[3 << 16];
    static int[] s_candidates = new int[3 << 8];
    static bool[] s_emitted = new bool[1 << 16];
    static ushort[] s_out = new ushort[3 << 16];
    static int[] s_newIndex = new int[1 << 16];

    /// <summary>
    /// Reorders the triangles of <paramref name="indices"/> (each three entries, into
    /// <paramref name="vertexCount"/> vertices) for a cache of <paramref name="cache"/> vertices.
    /// The same triangles come out, each with its corners in the same order.
    /// </summary>
    public static void Triangles(Span<ushort> indices, int vertexCount, int cache = DefaultCache)
    {
        int tris = indices.Length / 3;
        if (tris < 2 || vertexCount <= 0) return;
        Grow(vertexCount, tris);
        var live = s_live.AsSpan(0, vertexCount);
        var start = s_start.AsSpan(0, vertexCount + 1);
        var stamp = s_stamp.AsSpan(0, vertexCount);
        var adjacent = s_adjacent;
        var emitted = s_emitted.AsSpan(0, tris);
        var output = s_out;
        live.Clear();
        emitted.Clear();
        for (int i = 0; i < 3 * tris; i++) live[indices[i]]++;
        // Each vertex's triangles, in input order, as ranges of one array.
        int sum = 0;
        for (int v = 0; v < vertexCount; v++)
        {
            start[v] = sum;
            sum += live[v];
        }
        start[vertexCount] = sum;
        for (int t = 0; t < tris; t++)
            for (int k = 0; k < 3; k++)
            {
                int v = indices[3 * t + k];
                adjacent[start[v]++] = t;
            }
        for (int v = vertexCount; v > 0; v--) start[v] = start[v - 1];
        start[0] = 0;
        // A vertex is in the cache while fewer than `cache` new vertices have come in since it did.
        int time = cache + 1;
        stamp.Fill(0);
        int deadEnds = 0, cursor = 0, written = 0;
        int fan = indices[0];
        while (fan >= 0)
        {
            int candidates = 0;
            for (int a = start[fan]; a < start[fan + 1]; a++)
            {
                int t = adjacent[a];
                if (emitted[t]) continue;
                emitted[t] = true;
                for (int k = 0; k < 3; k++)
                {
                    int v = indices[3 * t + k];
                    output[written++] = (ushort)v;
                    s_deadEnd[deadEnds++] = v;
                    if (candidates < s_candidates.Length) s_candidates[candidates++] = v;
                    live[v]--;
                    if (time - stamp[v] > cache)
                    {
                        stamp[v] = time;
                        time++;
                    }
                }
            }
            fan = Next(candidates, live, stamp, time, cache, ref deadEnds, ref cursor, vertexCount, indices);
        }
        output.AsSpan(0, written).CopyTo(indices);
    }

    /// <summary>
    /// The next vertex to fan around: of the last fan's vertices with triangles left, the one that
    /// has been in the cache longest while its remaining triangles still fit before it leaves;
    /// else the latest vertex with triangles left; else the next in index order; -1 when all are done.
    /// </summary>
    static int Next(int candidates, Span<int> live, Span<int> stamp, int time, int cache, ref int deadEnds, ref int cursor, int vertexCount, ReadOnlySpan<ushort> indices)
    {
        int best = -1, bestPriority = -1;
        for (int i = 0; i < candidates; i++)
        {
            int v = s_candidates[i];
            if (live[v] <= 0) continue;
            int priority = 0;
            if (time - stamp[v] + 2 * live[v] <= cache) priority = time - stamp[v];
            if (priority > bestPriority)
            {
                bestPriority = priority;
                best = v;
            }
        }
        if (best >= 0) return best;
        while (deadEnds > 0)
        {
            int v = s_deadEnd[--deadEnds];
            if (live[v] > 0) return v;
        }
        // Input order, so a mesh's pieces are taken in the order they were built.
        while (cursor < indices.Length)
        {
            int v = indices[cursor++];
            if (live[v] > 0) return v;
        }
        return -1;
    }

    /// <summary>
    /// Renumbers vertices in the order <paramref name="indices"/> first uses them, rewriting the
    /// indices, and writes into <paramref name="newToOld"/> (<paramref name="vertexCount"/> long)
    /// the old number of each new one; vertices no triangle uses come last, in their old order.
    /// Returns how many vertices the triangles use.
    /// </summary>
    public static int ByFirstUse(Span<ushort> indices, int vertexCount, Span<int> newToOld)
    {
        if (s_newIndex.Length < vertexCount) s_newIndex = new int[Math.Max(vertexCount, 2 * s_newIndex.Length)];
        var newIndex = s_newIndex.AsSpan(0, vertexCount);
        newIndex.Fill(-1);
        int next = 0;
        for (int i = 0; i < indices.Length; i++)
        {
            int v = indices[i];
            if (newIndex[v] < 0)
            {
                newIndex[v] = next;
                newToOld[next++] = v;
            }
            indices[i] = (ushort)newIndex[v];
        }
        int used = next;
        for (int v = 0; v < vertexCount; v++)
            if (newIndex[v] < 0) newToOld[next++] = v;
        return used;
    }

    static void Grow(int vertexCount, int tris)
    {
        if (s_live.Length < vertexCount)
        {
            int n = Math.Max(vertexCount, 2 * s_live.Length);
            s_live = new int[n];
            s_stamp = new int[n];
            s_start = new int[n + 1];
        }
        if (s_emitted.Length < tris)
        {
            int n = Math.Max(tris, 2 * s_emitted.Length);
            s_emitted = new bool[n];
            s_adjacent = new int[3 * n];
            s_deadEnd = new int[3 * n];
            s_out = new ushort[3 * n];
        }
    }
}
