/*
 * Checks the seeded gradient noise from the outside: first its permutation table, then the values
 * that follow from it. The table tests rebuild the shuffle with a separate generator of the same
 * seed, and the slope test reads the table through Permutation to predict the noise near lattice
 * points. The other tests cover the zeros at lattice points, the 256-unit period, the output range
 * and the octave sum.
 */
using Lintas.Platform;
using Lintas.TerrainTools;

namespace Lintas.Game.Tests.TerrainTools;

public sealed class PerlinNoiseTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(-17)]
    [InlineData(123456)]
    public void Permutation_is_the_full_range_shuffle_of_the_seeded_generator_doubled(int seed)
    {
        // The rule: swap partners come from the whole table (0..255), walking k from 255 down to 1.
        var reference = new int[256];
        for (int k = 0; k < 256; k++) reference[k] = k;
        var random = new GameRandom(seed);
        for (int k = 255; k > 0; k--)
        {
            // The upper bound has to be exclusive, as 256 would index past the table. Drawing from
            // 0..k instead would give another table for the same seed.
            int r = random.Range(0, 256);
            (reference[k], reference[r]) = (reference[r], reference[k]);
        }

        var noise = new PerlinNoise(seed);
        for (int k = 0; k < 256; k++)
        {
            Assert.Equal(reference[k], noise.Permutation(k));
            // The repeated half lets nested lookups such as (x & 255) + Permutation(y & 255), at
            // most 510, go without wrapping.
            Assert.Equal(reference[k], noise.Permutation(256 + k));
        }
    }

    [Fact]
    public void Building_with_the_engine_generator_reseeds_it_and_gives_the_same_table()
    {
        var engineRandom = new GameRandom(999);
        // Moves the generator off its start, so equal tables below prove that the constructor
        // reseeds it with 42.
        engineRandom.Range(0, 10);
        var a = new PerlinNoise(42, engineRandom);
        var b = new PerlinNoise(42);
        var other = new PerlinNoise(43);
        bool differs = false;
        for (int k = 0; k < 512; k++)
        {
            Assert.Equal(b.Permutation(k), a.Permutation(k));
            differs |= other.Permutation(k) != a.Permutation(k);
        }
        Assert.True(differs);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(5, 9, 2)]
    [InlineData(-3, 14, -8)]
    [InlineData(255, 256, 300)]
    public void Noise_is_zero_at_lattice_points(int x, int y, int z)
    {
        var noise = new PerlinNoise(7);
        Assert.Equal(0f, noise.Noise1D(x));
        Assert.Equal(0f, noise.Noise2D(x, y));
        Assert.Equal(0f, noise.Noise3D(x, y, z));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Slope_along_x_at_a_lattice_point_follows_the_gradient_of_its_hash_and_the_output_scale(int dims)
    {
        // Just past a corner the fade curve is ~0, so the noise is scale × grad(hash, d, 0, 0).
        var noise = new PerlinNoise(11);
        for (int i = 0; i < 40; i++)
        {
            int x = i * 7, y = i * 3, z = i * 5;
            // At x = 273 floats lie about 3e-5 apart, so the real step can miss 0.001 by some
            // 1.5%, enough to push a steep slope past the 0.01 tolerance.
            float d = (x + 1e-3f) - x; // the step as float sees it
            float measured, expected;
            switch (dims)
            {
                case 1:
                {
                    int h = noise.Permutation(x & 255);
                    // The low three bits give a size of 1 to 8 and bit 3 the sign: h = 13 gives
                    // -(5 + 1) = -6, a slope of -1.128.
                    expected = 0.188f * ((h & 8) != 0 ? -1 : 1) * ((h & 7) + 1);
                    measured = noise.Noise1D(x + d) / d;
                    break;
                }
                case 2:
                {
                    int h = noise.Permutation((x & 255) + noise.Permutation(y & 255)) & 7;
                    // Hashes 0 to 3 slope by 1 with the sign in bit 0, and 4 to 7 by 2 with the
                    // sign in bit 1, so h = 6 gives -2.
                    float slope = h < 4 ? ((h & 1) != 0 ? -1 : 1) : ((h & 2) != 0 ? -2 : 2);
                    expected = 0.507f * slope;
                    measured = noise.Noise2D(x + d, y) / d;
                    break;
                }
                default:
                {
                    int h = noise.Permutation((x & 255) + noise.Permutation((y & 255) + noise.Permutation(z & 255))) & 15;
                    // Hashes 8 to 11, 13 and 15 have no x term, so their expected slope is 0; h =
                    // 14 gives -1.
                    float slope = (h < 8 ? ((h & 1) != 0 ? -1 : 1) : 0) + (h is 12 or 14 ? ((h & 2) != 0 ? -1 : 1) : 0);
                    expected = 0.936f * slope;
                    measured = noise.Noise3D(x + d, y, z) / d;
                    break;
                }
            }
            Assert.Equal(expected, measured, 0.01f);
        }
    }

    [Fact]
    public void Noise_repeats_every_256_units_and_stays_within_one()
    {
        var noise = new PerlinNoise(5);
        float min = 0, max = 0;
        for (int i = 0; i < 2000; i++)
        {
            float x = i * 0.37f, y = i * 0.11f + 3.3f;
            float v = noise.Noise2D(x, y);
            Assert.Equal(v, noise.Noise2D(x + 256f, y), 1e-3f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        // The inner bounds make a noise that is flat or nearly so fail too.
        Assert.InRange(min, -1f, -0.2f);
        Assert.InRange(max, 0.2f, 1f);
    }

    [Fact]
    public void Fractal_sum_adds_octaves_of_doubled_frequency_and_halved_weight()
    {
        var noise = new PerlinNoise(9);
        float x = 123.4f, y = 56.7f, frq = 80f, amp = 0.6f;
        float expected = 0f;
        // The last octave, i = 3, samples x at 123.4 × 8 / 80 = 12.34 with weight 0.6 / 8 = 0.075.
        for (int i = 0; i < 4; i++)
            expected += noise.Noise2D(x * (1 << i) / frq, y * (1 << i) / frq) * amp / (1 << i);
        Assert.Equal(expected, noise.FractalNoise2D(x, y, 4, frq, amp), 1e-6f);
        Assert.Equal(0f, noise.FractalNoise2D(x, y, 4, frq, 0f));
        Assert.Equal(0f, noise.FractalNoise2D(x, y, 0, frq, amp));
    }
}
