using System.Numerics;
using Lintas.Platform;

namespace Lintas.TerrainTools;

/// <summary>
/// Everything needed to compute the data of any tile of a generated row: resolved sizes, the four
/// noise generators and the prototypes. Pure computation: no engine objects, so a worker thread may
/// build a tile while its scene loads. One recipe may serve several threads at once, each passing
/// its own <see cref="GameRandom"/>; the same seeds give the same tile on any thread.
/// Made by <see cref="TerrainGenerator.PrepareCreation"/>.
/// </summary>
public sealed class TerrainTileRecipe
{
    internal TerrainTileRecipe() { }

    public int TerrainSize { get; internal init; }
    public int TerrainHeight { get; internal init; }
    public int HeightMapSize { get; internal init; }
    public int AlphaMapSize { get; internal init; }
    public int BaseMapRes { get; internal init; }
    public int DetailMapSize { get; internal init; }
    public int DetailResolutionPerPatch { get; internal init; }
    public int TreeSpacing { get; internal init; }
    public float WavingGrassStrength { get; internal init; }
    public float WavingGrassAmount { get; internal init; }
    public float WavingGrassSpeed { get; internal init; }

    public required NoiseData Ground { get; init; }
    public required NoiseData Mountain { get; init; }
    public required NoiseData TreeNoise { get; init; }
    public required NoiseData DetailNoise { get; init; }
    public required PerlinNoise GroundNoise { get; init; }
    public required PerlinNoise MountainNoise { get; init; }
    public required PerlinNoise TreeNoiseGenerator { get; init; }
    public required PerlinNoise DetailNoiseGenerator { get; init; }

    public required IReadOnlyList<TerrainLayer> Layers { get; init; }
    public required IReadOnlyList<VegetationPrototype> TreePrototypes { get; init; }
    public required IReadOnlyList<VegetationPrototype> DetailPrototypes { get; init; }

    /// <summary>
    /// The whole data of tile <paramref name="tileX"/> (0 = the first): heights, texture weights,
    /// detail layers, the drawing settings and, when there are tree prototypes, its trees.
    /// <paramref name="random"/> is reseeded by the steps that draw.
    /// </summary>
    public TerrainData BuildTile(int tileX, GameRandom random)
    {
        var heights = FillHeights(tileX, 0);
        var data = new TerrainData(heights, new Vector3(TerrainSize, TerrainHeight, TerrainSize));
        data.TreePrototypes.AddRange(TreePrototypes);
        data.Layers.AddRange(Layers);
        data.DetailPrototypes.AddRange(DetailPrototypes);
        data.BaseMapResolution = Math.Clamp(BaseMapRes, 16, 2048);
        data.SetAlphamaps(FillAlphaMaps(data));
        FillDetailMap(data, tileX, 0, random);
        data.WavingGrassStrength = WavingGrassStrength;
        data.WavingGrassAmount = WavingGrassAmount;
        data.WavingGrassSpeed = WavingGrassSpeed;
        if (TreePrototypes.Count > 0) FillTreeInstances(data, tileX, 0, random);
        return data;
    }

    /// <summary>
    /// Heights [row z, column x] in 0..1 of the height range. Sample coordinates run on across tiles,
    /// so tile t's last column and tile t + 1's first column are the same samples.
    /// </summary>
    public float[,] FillHeights(int tileX, int tileZ)
    {
        int n = HeightMapSize;
        int s = TerrainSize / n;
        var xs = FractalGrid.Axis(s * tileX * (n - 1), s, n);
        var zs = FractalGrid.Axis(s * tileZ * (n - 1), s, n);
        var mountain = new FractalGrid(MountainNoise, Mountain, xs, zs);
        var ground = new FractalGrid(GroundNoise, Ground, xs, zs);
        var heights = new float[n, n];
        for (int j = 0; j < n; j++)
        {
            for (int i = 0; i < n; i++)
            {
                float h = MathF.Max(0f, mountain.At(i, j)) + ground.At(i, j) + 0.1f;
                // A terrain holds heights within 0..1 of its range.
                heights[j, i] = h < 0f ? 0f : h > 1f ? 1f : h;
            }
        }
        return heights;
    }

    /// <summary>Texture weights [z, x, layer] from slope, height and facing; the first four layers only.</summary>
    public float[,,] FillAlphaMaps(TerrainData data)
    {
        int res = Math.Clamp(AlphaMapSize, 16, 2048);
        int layers = data.Layers.Count;
        int hr = data.HeightmapResolution;
        float R = hr;
        var weights = new float[res, res, layers];
        for (int b = 0; b < res; b++)
        {
            float v = b / (float)res;
            int hz = (int)MathF.Round(v * (hr - 1));
            for (int a = 0; a < res; a++)
            {
                float u = a / (float)res;
                int hx = (int)MathF.Round(u * (hr - 1));
                float H = data.GetHeight(hx, hz) * data.Size.Y;
                var N = data.GetInterpolatedNormal(u, v);
                float S = Steepness(N);
                float w0 = GameMath.Clamp01(N.X * R);
                float w1 = GameMath.Clamp01(R - H);
                float w2 = 1f - GameMath.Clamp01(S * S / (R / 5f));
                float w3 = H * GameMath.Clamp01(N.Z);
                float sum = w0 + w1 + w2 + w3;
                if (sum <= 0f)
                {
                    // High, steep and facing away from +X and +Z: no rule claims the cell; show the
                    // first layer rather than dividing by zero.
                    weights[b, a, 0] = 1f;
                    continue;
                }
                weights[b, a, 0] = w0 / sum;
                weights[b, a, 1] = w1 / sum;
                weights[b, a, 2] = w2 / sum;
                weights[b, a, 3] = w3 / sum;
            }
        }
        return weights;
    }

    /// <summary>
    /// Three detail layers: each cell flatter than 45 degrees where the detail noise is positive
    /// gets one of the three kinds at random. Reseeds <paramref name="random"/> with 0.
    /// </summary>
    public void FillDetailMap(TerrainData data, int tileX, int tileZ, GameRandom random)
    {
        int n = DetailMapSize;
        random.Reseed(0);
        var layer0 = new int[n, n];
        var layer1 = new int[n, n];
        var layer2 = new int[n, n];
        int s = TerrainSize / n;
        var grid = new FractalGrid(DetailNoiseGenerator, DetailNoise,
            FractalGrid.Axis(s * tileX * (n - 1), s, n), FractalGrid.Axis(s * tileZ * (n - 1), s, n));
        float last = n - 1;
        for (int j = 0; j < n; j++)
        {
            float v = j / last;
            for (int i = 0; i < n; i++)
            {
                if (Steepness(data.GetInterpolatedNormal(i / last, v)) / 90f >= 0.5f) continue;
                if (grid.At(i, j) <= 0f) continue;
                float r = random.Value;
                if (r < 0.33f) layer0[j, i] = 1;
                else if (r < 0.66f) layer1[j, i] = 1;
                else layer2[j, i] = 1;
            }
        }
        data.WavingGrassTint = ColorRgba.Gray;
        data.SetDetailResolution(n, DetailResolutionPerPatch);
        data.SetDetailLayer(0, layer0);
        data.SetDetailLayer(1, layer1);
        data.SetDetailLayer(2, layer2);
    }

    /// <summary>
    /// Trees on a grid of <see cref="TreeSpacing"/> with a random offset per candidate, where the
    /// ground is flatter than 45 degrees, lower than 0.4 of the height range and the tree noise is
    /// positive. Reseeds <paramref name="random"/> with 0.
    /// </summary>
    public void FillTreeInstances(TerrainData data, int tileX, int tileZ, GameRandom random)
    {
        random.Reseed(0);
        float X = data.Size.X, Y = data.Size.Y, Z = data.Size.Z;
        int spacing = TreeSpacing;
        int columns = CandidateCount(X, spacing), rows = CandidateCount(Z, spacing);
        var grid = new FractalGrid(TreeNoiseGenerator, TreeNoise,
            Axis((X - 1) * tileX, spacing, columns), Axis((Z - 1) * tileZ, spacing, rows));
        int kinds = data.TreePrototypes.Count;
        for (int ci = 0; ci < columns; ci++)
        {
            float e = ci * spacing;
            for (int ri = 0; ri < rows; ri++)
            {
                float h = ri * spacing;
                float r1 = random.Value;
                float r2 = random.Value;
                // Both use the width: tiles are square.
                float u = (e + r1 * spacing) / (X - 1);
                float v = (h + r2 * spacing) / (X - 1);
                if (Steepness(data.GetInterpolatedNormal(u, v)) >= 45f) continue;
                float height = data.GetInterpolatedHeight(u, v);
                if (height >= 0.4f * Y) continue;
                if (grid.At(ci, ri) <= 0f) continue;
                int kind = random.Range(0, kinds);
                // A taller tree is a little wider too, so none grows into a thin column.
                float size = 0.75f + 0.5f * random.Value;
                data.Trees.Add(new TreeInstance
                {
                    // The terrain keeps a tree's height as a fraction of its range.
                    Position = new Vector3(u, height / Y, v),
                    PrototypeIndex = kind,
                    WidthScale = 0.5f + 0.5f * size,
                    HeightScale = size,
                    RotationRadians = TreeTurn(ci, ri),
                    Color = ColorRgba.White,
                    LightmapColor = ColorRgba.White,
                });
            }
        }
        data.TouchVersion();
    }

    /// <summary>A turn about Y in [0, 2π) fixed by a tree's grid cell, so neighbours do not all face one way.</summary>
    public static float TreeTurn(int column, int row)
    {
        uint h = unchecked((uint)column * 73856093u ^ (uint)row * 19349663u);
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        return (h >> 8 & 1023u) / 1024f * MathF.Tau;
    }

    /// <summary>Degrees between a surface normal and straight up.</summary>
    public static float Steepness(Vector3 normal) => MathF.Acos(Math.Clamp(normal.Y, -1f, 1f)) * GameMath.Rad2Deg;

    static int CandidateCount(float extent, int spacing)
    {
        int count = 0;
        for (float e = 0; e < extent; e += spacing) count++;
        return count;
    }

    static float[] Axis(float start, int step, int count)
    {
        var a = new float[count];
        for (int k = 0; k < count; k++) a[k] = start + k * step;
        return a;
    }
}
