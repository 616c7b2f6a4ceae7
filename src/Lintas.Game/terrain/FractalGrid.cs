namespace Lintas.TerrainTools;

/// <summary>
/// One noise layer's fractal sum over a grid of sample coordinates. The per-octave coordinates of
/// each column and row are worked out once, with the same float operations as
/// <see cref="PerlinNoise.FractalNoise2D"/>, so a grid value equals the direct call bit for bit.
/// Built per tile on the calling thread; reading it allocates nothing.
/// </summary>
internal sealed class FractalGrid
{
    readonly PerlinNoise _noise;
    readonly int _octaves;
    readonly float _amplitude;
    readonly float[] _gains;
    readonly float[][] _xs;
    readonly float[][] _zs;

    /// <param name="xCoordinates">noise x of each column</param>
    /// <param name="zCoordinates">noise z of each row</param>
    public FractalGrid(PerlinNoise noise, NoiseData layer, ReadOnlySpan<float> xCoordinates, ReadOnlySpan<float> zCoordinates)
    {
        _noise = noise;
        _octaves = Math.Max(0, layer.octaves);
        _amplitude = layer.amplitude;
        _gains = new float[_octaves];
        _xs = new float[_octaves][];
        _zs = new float[_octaves][];
        float gain = 1f, frq = layer.frequency;
        for (int o = 0; o < _octaves; o++)
        {
            _gains[o] = gain;
            var xs = _xs[o] = new float[xCoordinates.Length];
            for (int i = 0; i < xs.Length; i++) xs[i] = xCoordinates[i] * gain / frq;
            var zs = _zs[o] = new float[zCoordinates.Length];
            for (int j = 0; j < zs.Length; j++) zs[j] = zCoordinates[j] * gain / frq;
            gain *= 2f;
        }
    }

    /// <summary>The layer's fractal noise at column <paramref name="i"/>, row <paramref name="j"/>.</summary>
    public float At(int i, int j)
    {
        float sum = 0f;
        for (int o = 0; o < _octaves; o++)
            sum += _noise.Noise2D(_xs[o][i], _zs[o][j]) * _amplitude / _gains[o];
        return sum;
    }

    /// <summary>Noise coordinates start + step × k for k = 0..count − 1, computed in whole numbers first.</summary>
    public static float[] Axis(int start, int step, int count)
    {
        var a = new float[count];
        for (int k = 0; k < count; k++) a[k] = start + step * k;
        return a;
    }
}
