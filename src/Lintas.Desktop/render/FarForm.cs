using System.Numerics;

namespace Lintas.Desktop;

/// <summary>
/// A mesh part's triangles ordered by size, largest first, with how many there are of each size
/// class, so that from far off only the leading ones are drawn: the ones too small to cover a
/// pixel there are left off the end of the same index list. Software GL shades every vertex
/// a draw refers to on the main thread, and far houses, fences and track are most of them.
/// Order within a size class is kept. Main thread only (shares scratch buffers).
/// </summary>
internal static class FarForm
{
    /// <summary>Size classes: class k holds triangles whose square root of area is at least <see cref="Largest"/> / 2^k (the last holds the rest).</summary>
    public const int Classes = 8;

    /// <summary>The lower edge of class 0, in mesh units.</summary>
    public const float Largest = 1f;

    /// <summary>A triangle is left out when the square root of its area comes to less than this many pixels.</summary>
    public const float MinPixels = 1f;

    // Sized for a part of 65,536 triangles up front, so an upload during a tile change does not grow them.
    static byte[] s_class = new byte[1 << 16];
    static ushort[] s_scratch = new ushort[3 << 16];

    /// <summary>The size class of a triangle with corners <paramref name="a"/>, <paramref name="b"/>, <paramref name="c"/>.</summary>
    public static int ClassOf(Vector3 a, Vector3 b, Vector3 c)
    {
        float size = MathF.Sqrt(0.5f * Vector3.Cross(b - a, c - a).Length());
        float edge = Largest;
        for (int k = 0; k < Classes - 1; k++, edge *= 0.5f)
            if (size >= edge) return k;
        return Classes - 1;
    }

    /// <summary>
    /// Reorders <paramref name="indices"/> (triangles of <paramref name="positions"/>) largest class
    /// first, keeping their order within a class, and writes into <paramref name="counts"/>
    /// (<see cref="Classes"/> long) how many triangles are in classes 0..k for each k.
    /// </summary>
    public static void Sort(ReadOnlySpan<Vector3> positions, Span<ushort> indices, Span<int> counts)
    {
        int tris = indices.Length / 3;
        if (s_class.Length < tris) s_class = new byte[Math.Max(tris, s_class.Length * 2)];
        if (s_scratch.Length < indices.Length) s_scratch = new ushort[Math.Max(indices.Length, s_scratch.Length * 2)];
        Span<int> start = stackalloc int[Classes];
        start.Clear();
        for (int t = 0; t < tris; t++)
        {
            int k = ClassOf(positions[indices[3 * t]], positions[indices[3 * t + 1]], positions[indices[3 * t + 2]]);
            s_class[t] = (byte)k;
            start[k]++;
        }
        int sum = 0;
        for (int k = 0; k < Classes; k++)
        {
            int n = start[k];
            start[k] = sum;
            sum += n;
            counts[k] = sum;
        }
        for (int t = 0; t < tris; t++)
        {
            int at = 3 * start[s_class[t]]++;
            s_scratch[at] = indices[3 * t];
            s_scratch[at + 1] = indices[3 * t + 1];
            s_scratch[at + 2] = indices[3 * t + 2];
        }
        s_scratch.AsSpan(0, 3 * tris).CopyTo(indices);
    }

    /// <summary>
    /// How many leading triangles to draw when one mesh unit comes to <paramref name="pixelsPerUnit"/>
    /// pixels: every class that may hold a triangle covering <see cref="MinPixels"/> (a class goes
    /// only when even its largest possible member would not), and all <paramref name="all"/> when
    /// the scale is unknown (0 or less).
    /// </summary>
    public static int Triangles(ReadOnlySpan<int> counts, int all, float pixelsPerUnit)
    {
        if (pixelsPerUnit <= 0f || counts.Length < Classes) return all;
        // Class k (k >= 1) holds triangles under Largest / 2^(k - 1) across.
        float upper = Largest * pixelsPerUnit;
        for (int k = 1; k < Classes; k++, upper *= 0.5f)
            if (upper < MinPixels) return counts[k - 1];
        return all;
    }
}
