namespace Lintas.TerrainTools;

/// <summary>The parameters of one fractal noise layer.</summary>
public sealed class NoiseData
{
    /// <summary>Seed of the layer's permutation table.</summary>
    public int seed = 3;

    public int octaves = 3;

    /// <summary>Size of the largest features, in height-sample units.</summary>
    public float frequency = 1200f;

    /// <summary>Weight of the first octave; each further octave weighs half the one before.</summary>
    public float amplitude;

    public NoiseData Clone() => new() { seed = seed, octaves = octaves, frequency = frequency, amplitude = amplitude };
}
