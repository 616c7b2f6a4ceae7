using System.Numerics;
using Lintas.Platform;
using Lintas.TerrainTools;

namespace Lintas;

/// <summary>
/// Where things lie in the world of eight 4000-unit tiles: the rail corridor (a gentle meander
/// along X around z = 2000), its smoothed height, the stations in the middle of each tile and the
/// place where the highway crosses the rail in each tile. Everything follows from the terrain noise and fixed numbers, so the driving
/// scene (rails, spawn points) and each tile (flattened corridor, track) agree without sharing
/// objects. Immutable once made; any thread may read it.
/// </summary>
internal sealed class WorldLayout
{
    public const float TileWidth = WorldTerrainSettings.TileSize;
    public const int Tiles = WorldTerrainSettings.Tiles;
    public const float RailStartX = 30f;
    public const float RailEndX = Tiles * TileWidth - 30f;
    /// <summary>Spacing of the rail path points along the track: well under twice the reach a locomotive
    /// looks for its next point within (2 × 20), so the nearest point never ties between two.</summary>
    public const float RailPointSpacing = 32f;
    /// <summary>Terrain under the track lies this far below the rail top.</summary>
    public const float FormationDepth = 1.0f;
    public const float CorridorMinHalfWidth = 12f;
    public const float StationOffsetX = 2000f;
    public const float RoadOffsetX = 1300f;
    public const float TownHalfLength = 340f;
    public const float TownNear = 26f, TownFar = 250f;

    const float ProfileStep = 20f;
    readonly float[] _profile;
    readonly float _noiseScale;

    static WorldLayout? s_full, s_low;
    static readonly object s_gate = new();

    WorldLayout(bool lowResolution)
    {
        LowResolution = lowResolution;
        Recipe = CreateRecipe(lowResolution);
        int n = Recipe.HeightMapSize;
        int s = Recipe.TerrainSize / n;
        // The generator samples noise at s·(tile·(n − 1) + i) for column i of a tile TileWidth wide.
        _noiseScale = s * (n - 1) / TileWidth;
        _profile = BuildProfile();
    }

    /// <summary>The layout for full tiles or for the coarse tiles tests use; made once per kind.</summary>
    public static WorldLayout Get(bool lowResolution)
    {
        lock (s_gate)
            return lowResolution ? s_low ??= new WorldLayout(true) : s_full ??= new WorldLayout(false);
    }

    public bool LowResolution { get; }

    /// <summary>Half the width of the level track bed: at least a sample and a half, so the bed is flat between samples.</summary>
    public float CorridorHalfWidth => MathF.Max(CorridorMinHalfWidth, 1.5f * Recipe.TerrainSize / (Recipe.HeightMapSize - 1));
    public TerrainTileRecipe Recipe { get; }

    /// <summary>
    /// The generator's values with the resolutions a streamed tile can afford: 513 height samples a
    /// side (7.8 units apart) rather than the editor tool's 2049, and matching weight and detail maps.
    /// </summary>
    static TerrainTileRecipe CreateRecipe(bool low)
    {
        var r = WorldTerrainSettings.CreateRecipe(new Log());
        return new TerrainTileRecipe
        {
            TerrainSize = r.TerrainSize,
            TerrainHeight = r.TerrainHeight,
            HeightMapSize = low ? 65 : 513,
            AlphaMapSize = low ? 64 : 256,
            BaseMapRes = low ? 64 : 256,
            DetailMapSize = low ? 64 : 512,
            DetailResolutionPerPatch = r.DetailResolutionPerPatch,
            TreeSpacing = low ? 120 : 24,
            WavingGrassStrength = r.WavingGrassStrength,
            WavingGrassAmount = r.WavingGrassAmount,
            WavingGrassSpeed = r.WavingGrassSpeed,
            Ground = r.Ground, Mountain = r.Mountain, TreeNoise = r.TreeNoise, DetailNoise = r.DetailNoise,
            GroundNoise = r.GroundNoise, MountainNoise = r.MountainNoise,
            TreeNoiseGenerator = r.TreeNoiseGenerator, DetailNoiseGenerator = r.DetailNoiseGenerator,
            Layers = r.Layers, TreePrototypes = r.TreePrototypes, DetailPrototypes = r.DetailPrototypes,
        };
    }

    public static Vector3 TileOrigin(int tile) => new((tile - 1) * TileWidth, 0f, 0f);
    public static float StationX(int tile) => (tile - 1) * TileWidth + StationOffsetX;
    public static float RoadX(int tile) => (tile - 1) * TileWidth + RoadOffsetX;

    /// <summary>The corridor's centre line; straight (dz/dx = 0) at every station, and straight across the ferry's lake.</summary>
    public static float RailZ(float x) => FerryCrossing.StraightenZ(x, CurveZ(x));

    /// <summary>The meander the line follows where nothing straightens it.</summary>
    internal static float CurveZ(float x)
    {
        // Two waves whose period divides the tile, so each station sits on a crest or trough.
        float a = x / TileWidth * MathF.Tau;
        return 2000f + 180f * MathF.Sin(a + MathF.PI / 2f) * 0.5f + 70f * MathF.Cos(2f * a);
    }

    public static Vector3 RailDirection(float x)
    {
        float dz = (RailZ(x + 1f) - RailZ(x - 1f)) / 2f;
        return Vector3.Normalize(new Vector3(1f, 0f, dz));
    }

    /// <summary>The untouched terrain height in world units at a world point.</summary>
    public float NaturalHeight(float x, float z)
    {
        var r = Recipe;
        float nx = x * _noiseScale, nz = z * _noiseScale;
        float h = MathF.Max(0f, r.MountainNoise.FractalNoise2D(nx, nz, r.Mountain.octaves, r.Mountain.frequency, r.Mountain.amplitude))
            + r.GroundNoise.FractalNoise2D(nx, nz, r.Ground.octaves, r.Ground.frequency, r.Ground.amplitude) + 0.1f;
        return Math.Clamp(h, 0f, 1f) * r.TerrainHeight;
    }

    /// <summary>Height of the rail top at world x: the ground along the corridor, smoothed and levelled at stations.</summary>
    public float RailY(float x)
    {
        float f = Math.Clamp(x / ProfileStep, 0f, _profile.Length - 1.001f);
        int i = (int)f;
        return _profile[i] + (_profile[i + 1] - _profile[i]) * (f - i);
    }

    public Vector3 RailPoint(float x) => new(x, RailY(x), RailZ(x));

    float[] BuildProfile()
    {
        int count = (int)(Tiles * TileWidth / ProfileStep) + 1;
        var raw = new float[count];
        for (int i = 0; i < count; i++)
        {
            float x = i * ProfileStep;
            raw[i] = NaturalHeight(x, RailZ(x));
        }
        // A wide moving average, three times over, turns hills into long grades; cuttings and
        // embankments make up the rest.
        var a = raw;
        for (int pass = 0; pass < 3; pass++) a = MovingAverage(a, 20);
        // Stations stand on a level stretch.
        for (int tile = 1; tile <= Tiles; tile++)
        {
            float sx = StationX(tile);
            float level = a[(int)(sx / ProfileStep)];
            for (int i = 0; i < count; i++)
            {
                float d = MathF.Abs(i * ProfileStep - sx);
                float w = 1f - GameMath.SmoothStep(0f, 1f, (d - TownHalfLength) / 300f);
                if (w > 0f) a[i] = a[i] + (level - a[i]) * w;
            }
        }
        // The ferry's lake: level at the deck's height.
        FerryCrossing.LevelProfile(a, ProfileStep);
        for (int i = 0; i < count; i++) a[i] += FormationDepth;
        return a;
    }

    static float[] MovingAverage(float[] src, int half)
    {
        var dst = new float[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            float sum = 0f;
            int n = 0;
            for (int k = Math.Max(0, i - half); k <= Math.Min(src.Length - 1, i + half); k++) { sum += src[k]; n++; }
            dst[i] = sum / n;
        }
        return dst;
    }

    /// <summary>The rail path points of tile N, from its start (or the world's) to its end, shared with the neighbours.</summary>
    public List<Vector3> RailPointsOfTile(int tile)
    {
        float x0 = MathF.Max(RailStartX, (tile - 1) * TileWidth), x1 = MathF.Min(RailEndX, tile * TileWidth);
        var list = new List<Vector3>();
        int steps = Math.Max(1, (int)MathF.Round((x1 - x0) / RailPointSpacing));
        for (int k = 0; k <= steps; k++) list.Add(RailPoint(x0 + (x1 - x0) * k / steps));
        return list;
    }
}
