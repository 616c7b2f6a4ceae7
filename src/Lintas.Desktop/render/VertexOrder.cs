namespace Lintas.Desktop;

/// <summary>
/// A mesh part's vertices in the order its triangles first use them: the ones no triangle uses
/// (welded away) then drop off the end, and a leading run of triangles (a far form) uses a short
/// range of vertices, which software GL shades as a range. Main thread only (shares a scratch buffer).
/// </summary>
internal static class VertexOrder
{
    // Sized for a full 16-bit part up front, so a tile change's uploads do not grow it.
    static int[] s_newIndex = new int[1 << 16];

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
}
