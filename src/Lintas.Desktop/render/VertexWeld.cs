using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Lintas.Desktop;

/// <summary>
/// Finds a mesh part's vertices that are the same in every attribute (position, normal, uv,
/// colour, bit for bit), so the triangles can all use one of them: many meshes are built face by
/// face or triangle by triangle, and software GL shades every vertex a draw refers to. Two
/// identical vertices shade identically, so the picture does not change. Main thread only
/// (shares scratch buffers).
/// </summary>
internal static class VertexWeld
{
    static int[] s_table = new int[1 << 17];

    /// <summary>
    /// Writes into <paramref name="first"/> (as long as the positions) for each vertex the lowest
    /// numbered vertex identical to it (itself when none comes before), and returns how many
    /// distinct vertices there are.
    /// </summary>
    public static int Find(ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> nor, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color> col, Span<int> first)
    {
        int n = pos.Length;
        int size = 1;
        while (size < 2 * n) size <<= 1;
        if (s_table.Length < size) s_table = new int[size];
        var table = s_table.AsSpan(0, size);
        table.Fill(-1);
        int mask = size - 1, distinct = 0;
        for (int i = 0; i < n; i++)
        {
            int slot = (int)(Hash(pos[i], nor[i], uv[i], col[i]) & (uint)mask);
            while (true)
            {
                int at = table[slot];
                if (at < 0)
                {
                    table[slot] = i;
                    first[i] = i;
                    distinct++;
                    break;
                }
                if (Same(pos[at], pos[i]) && Same(nor[at], nor[i]) && Same(uv[at], uv[i]) && Bits(col[at]) == Bits(col[i]))
                {
                    first[i] = at;
                    break;
                }
                slot = (slot + 1) & mask;
            }
        }
        return distinct;
    }

    static bool Same(Vector3 a, Vector3 b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);

    static bool Same(Vector2 a, Vector2 b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    static uint Bits(Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    static uint Hash(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        uint h = 2166136261;
        h = Mix(h, Bits(p.X)); h = Mix(h, Bits(p.Y)); h = Mix(h, Bits(p.Z));
        h = Mix(h, Bits(n.X)); h = Mix(h, Bits(n.Y)); h = Mix(h, Bits(n.Z));
        h = Mix(h, Bits(uv.X)); h = Mix(h, Bits(uv.Y));
        h = Mix(h, Bits(c));
        h ^= h >> 15;
        h *= 0x2c1b3c6d;
        h ^= h >> 12;
        return h;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static uint Mix(uint h, uint v) => (h ^ v) * 16777619u;
}
