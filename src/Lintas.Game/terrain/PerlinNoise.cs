using Lintas.Platform;

namespace Lintas.TerrainTools;

/// <summary>
/// Seeded gradient noise (improved fade curve) in one, two and three dimensions, plus fractal sums
/// of it. Immutable after construction, so one instance may be read from several threads.
/// </summary>
public sealed class PerlinNoise
{
    public const int B = 256;

    // Doubled so corner hashes can add two table entries without wrapping.
    readonly int[] m_perm = new int[B + B];

    /// <summary>Builds the permutation from its own generator seeded with <paramref name="seed"/>.</summary>
    public PerlinNoise(int seed) : this(seed, new GameRandom(seed)) { }

    /// <summary>
    /// Builds the permutation by reseeding <paramref name="random"/> (the engine's generator when run
    /// in a scene) with <paramref name="seed"/>: a given seed always gives the same table.
    /// </summary>
    public PerlinNoise(int seed, GameRandom random)
    {
        random.Reseed(seed);
        for (int k = 0; k < B; k++) m_perm[k] = k;
        // Every swap partner is drawn from the whole table, not just the unshuffled part, so
        // the table depends on this exact draw pattern.
        for (int k = B - 1; k > 0; k--)
        {
            int r = random.Range(0, B);
            (m_perm[k], m_perm[r]) = (m_perm[r], m_perm[k]);
        }
        for (int k = 0; k < B; k++) m_perm[B + k] = m_perm[k];
    }

    /// <summary>Entry k (0..511) of the doubled permutation table.</summary>
    public int Permutation(int k) => m_perm[k];

    static float FADE(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    static float LERP(float t, float a, float b) => a + t * (b - a);

    static float GRAD1(int hash, float x)
    {
        int h = hash & 15;
        float grad = 1f + (h & 7);
        if ((h & 8) != 0) grad = -grad;
        return grad * x;
    }

    static float GRAD2(int hash, float x, float y)
    {
        int h = hash & 7;
        float u = h < 4 ? x : y;
        float v = h < 4 ? y : x;
        return ((h & 1) != 0 ? -u : u) + ((h & 2) != 0 ? -2f * v : 2f * v);
    }

    static float GRAD3(int hash, float x, float y, float z)
    {
        int h = hash & 15;
        float u = h < 8 ? x : y;
        float v = h < 4 ? y : h == 12 || h == 14 ? x : z;
        return ((h & 1) != 0 ? -u : u) + ((h & 2) != 0 ? -v : v);
    }

    public float Noise1D(float x)
    {
        int ix0 = (int)MathF.Floor(x);
        float fx0 = x - ix0;
        float fx1 = fx0 - 1f;
        int ix1 = (ix0 + 1) & 0xff;
        ix0 &= 0xff;
        float s = FADE(fx0);
        float n0 = GRAD1(m_perm[ix0], fx0);
        float n1 = GRAD1(m_perm[ix1], fx1);
        return 0.188f * LERP(s, n0, n1);
    }

    public float Noise2D(float x, float y)
    {
        int ix0 = (int)MathF.Floor(x);
        int iy0 = (int)MathF.Floor(y);
        float fx0 = x - ix0, fy0 = y - iy0;
        float fx1 = fx0 - 1f, fy1 = fy0 - 1f;
        int ix1 = (ix0 + 1) & 0xff, iy1 = (iy0 + 1) & 0xff;
        ix0 &= 0xff;
        iy0 &= 0xff;

        float t = FADE(fy0);
        float s = FADE(fx0);

        float nx0 = GRAD2(m_perm[ix0 + m_perm[iy0]], fx0, fy0);
        float nx1 = GRAD2(m_perm[ix0 + m_perm[iy1]], fx0, fy1);
        float n0 = LERP(t, nx0, nx1);

        nx0 = GRAD2(m_perm[ix1 + m_perm[iy0]], fx1, fy0);
        nx1 = GRAD2(m_perm[ix1 + m_perm[iy1]], fx1, fy1);
        float n1 = LERP(t, nx0, nx1);

        return 0.507f * LERP(s, n0, n1);
    }

    public float Noise3D(float x, float y, float z)
    {
        int ix0 = (int)MathF.Floor(x);
        int iy0 = (int)MathF.Floor(y);
        int iz0 = (int)MathF.Floor(z);
        float fx0 = x - ix0, fy0 = y - iy0, fz0 = z - iz0;
        float fx1 = fx0 - 1f, fy1 = fy0 - 1f, fz1 = fz0 - 1f;
        int ix1 = (ix0 + 1) & 0xff, iy1 = (iy0 + 1) & 0xff, iz1 = (iz0 + 1) & 0xff;
        ix0 &= 0xff;
        iy0 &= 0xff;
        iz0 &= 0xff;

        float r = FADE(fz0);
        float t = FADE(fy0);
        float s = FADE(fx0);

        float nxy0 = GRAD3(m_perm[ix0 + m_perm[iy0 + m_perm[iz0]]], fx0, fy0, fz0);
        float nxy1 = GRAD3(m_perm[ix0 + m_perm[iy0 + m_perm[iz1]]], fx0, fy0, fz1);
        float nx0 = LERP(r, nxy0, nxy1);
        nxy0 = GRAD3(m_perm[ix0 + m_perm[iy1 + m_perm[iz0]]], fx0, fy1, fz0);
        nxy1 = GRAD3(m_perm[ix0 + m_perm[iy1 + m_perm[iz1]]], fx0, fy1, fz1);
        float nx1 = LERP(r, nxy0, nxy1);
        float n0 = LERP(t, nx0, nx1);

        nxy0 = GRAD3(m_perm[ix1 + m_perm[iy0 + m_perm[iz0]]], fx1, fy0, fz0);
        nxy1 = GRAD3(m_perm[ix1 + m_perm[iy0 + m_perm[iz1]]], fx1, fy0, fz1);
        nx0 = LERP(r, nxy0, nxy1);
        nxy0 = GRAD3(m_perm[ix1 + m_perm[iy1 + m_perm[iz0]]], fx1, fy1, fz0);
        nxy1 = GRAD3(m_perm[ix1 + m_perm[iy1 + m_perm[iz1]]], fx1, fy1, fz1);
        nx1 = LERP(r, nxy0, nxy1);
        float n1 = LERP(t, nx0, nx1);

        return 0.936f * LERP(s, n0, n1);
    }

    public float FractalNoise1D(float x, int octNum, float frq, float amp)
    {
        float gain = 1f, sum = 0f;
        for (int i = 0; i < octNum; i++)
        {
            sum += Noise1D(x * gain / frq) * amp / gain;
            gain *= 2f;
        }
        return sum;
    }

    public float FractalNoise2D(float x, float y, int octNum, float frq, float amp)
    {
        float gain = 1f, sum = 0f;
        for (int i = 0; i < octNum; i++)
        {
            sum += Noise2D(x * gain / frq, y * gain / frq) * amp / gain;
            gain *= 2f;
        }
        return sum;
    }

    public float FractalNoise3D(float x, float y, float z, int octNum, float frq, float amp)
    {
        float gain = 1f, sum = 0f;
        for (int i = 0; i < octNum; i++)
        {
            sum += Noise3D(x * gain / frq, y * gain / frq, z * gain / frq) * amp / gain;
            gain *= 2f;
        }
        return sum;
    }
}
