using System.Numerics;
using Lintas.Platform;

namespace Lintas.TerrainTools;

// The component type, not this namespace.

/// <summary>Result of a ray cast used to stand scattered objects on the ground.</summary>
public readonly record struct TerrainRayHit(Vector3 Point, Vector3 Normal, float Distance);

/// <summary>A ray cast: true and the first hit along <paramref name="direction"/> within <paramref name="maxDistance"/>.</summary>
public delegate bool TerrainRayCast(Vector3 origin, Vector3 direction, float maxDistance, out TerrainRayHit hit);

/// <summary>
/// Builds a row of terrain tiles along +X from seeded fractal noise: heights, texture weights,
/// grass, trees and scattered objects, left in the generator's scene. A building tool run on the
/// main thread through <see cref="StartCreation"/>; the per-tile computation it uses is
/// <see cref="TerrainTileRecipe"/>, which the world content runs on a worker while a tile loads.
/// </summary>
public sealed class TerrainGenerator : Behaviour
{
    public int m_tiles = 8;
    public int terrainSize = 2000;
    public int terrainHeight = 400;
    public float pixelMapError = 5f;
    public int baseMapDist = 1000;

    public NoiseData ground = new();
    public NoiseData mountain = new();
    public NoiseData treeNoise = new();
    public NoiseData detailNoise = new();

    /// <summary>At least four; the order gives the meaning of the four weights (facing +X, low, flat, high facing +Z).</summary>
    public TerrainLayer[] terrainLayers = Array.Empty<TerrainLayer>();

    /// <summary>The first three are painted.</summary>
    public List<DetailPrototypeData> detailPrototypeDatas = new();
    public int detailResolutionPerPatch = 8;
    public float wavingGrassStrength = 0.5f;
    public float wavingGrassAmount = 0.5f;
    public float wavingGrassSpeed = 0.5f;
    public float detailObjectDensity = 0.5f;

    public List<TreePrototypeData> treePrototypeDatas = new();
    public int treeSpacing = 8;
    public int maximumFullLODCount = 400;
    public int treeBillboardDistance = 100;
    public int treeCrossfadeLength = 20;

    public List<ObjectPrototypeData> objectPrototypes = new();

    /// <summary>Set before a run: alphaMapSize and baseMapRes take this value, then it is recomputed from terrainSize.</summary>
    public int heightMapSize = 513;
    public int alphaMapSize;
    public int baseMapRes;
    public int detailMapSize;

    /// <summary>The tiles of the last run; only the first column [t, 0] is used.</summary>
    public Terrain?[,] terrains = new Terrain?[0, 0];

    public int detailObjectDistance;
    public int treeDistance;

    /// <summary>
    /// The graphics quality level the detail distance is scaled by (0..5); a run in a scene takes the
    /// engine's own level, a detached settings holder keeps this value.
    /// </summary>
    public int qualityLevel = 2;

    /// <summary>Detail (grass) view distance per graphics quality level, world units.</summary>
    public const int DetailDistancePerLevel = 30;

    /// <summary>
    /// How scattered objects find the ground. Left null, each tile answers from its own height field;
    /// physics colliders take over once a scene has them.
    /// </summary>
    public TerrainRayCast? rayCast;

    PerlinNoise? m_groundNoise, m_mountainNoise, m_treeNoise, m_detailNoise;
    readonly List<VegetationPrototype> m_treeProtoTypes = new();
    readonly List<VegetationPrototype> m_detailProtoTypes = new();

    /// <summary>
    /// Main thread: builds every tile into this object's scene and links neighbours. Returns false,
    /// with an error in the log and nothing created, when the settings cannot make a terrain.
    /// </summary>
    public bool StartCreation()
    {
        TerrainTileRecipe recipe;
        qualityLevel = Engine.Quality.Level;
        try
        {
            recipe = PrepareCreation(Engine.Log, Engine.Random);
        }
        catch (ArgumentException ex)
        {
            Engine.Log.Error($"Terrain generator: {ex.Message}");
            return false;
        }

        int tiles = Math.Max(0, m_tiles);
        terrains = new Terrain?[tiles, tiles];
        for (int t = 0; t < tiles; t++)
        {
            var data = recipe.BuildTile(t, Engine.Random);
            var ter = CreateTile(data, t);
            terrains[t, 0] = ter;
            if (treePrototypeDatas.Count > 0)
            {
                ter.TreeDistance = treeDistance;
                ter.TreeBillboardDistance = treeBillboardDistance;
                ter.TreeCrossfadeLength = treeCrossfadeLength;
                ter.TreeMaximumFullLODCount = maximumFullLODCount;
            }
            if (objectPrototypes.Count > 0) FillObjects(ter);
        }

        for (int t = 0; t < tiles; t++)
        {
            var left = t > 0 ? terrains[t - 1, 0] : null;
            var right = t < tiles - 1 ? terrains[t + 1, 0] : null;
            terrains[t, 0]!.SetNeighbours(left, null, right, null);
        }

        m_treeProtoTypes.Clear();
        m_detailProtoTypes.Clear();
        return true;
    }

    /// <summary>
    /// The steps before any tile: noise generators, resolutions, view distances, the detail patch
    /// check and the prototypes. Needs no engine: a detached generator used as a settings holder may
    /// call it on any thread. Reseeds <paramref name="random"/> per noise layer. Throws
    /// <see cref="ArgumentException"/> on settings that cannot make a terrain.
    /// </summary>
    public TerrainTileRecipe PrepareCreation(Log log, GameRandom random)
    {
        Validate();

        m_groundNoise = new PerlinNoise(ground.seed, random);
        m_mountainNoise = new PerlinNoise(mountain.seed, random);
        m_treeNoise = new PerlinNoise(treeNoise.seed, random);
        m_detailNoise = new PerlinNoise(detailNoise.seed, random);

        alphaMapSize = heightMapSize;
        baseMapRes = heightMapSize;
        heightMapSize = ClosestPowerOfTwo(terrainSize / 2) + 1;
        detailMapSize = terrainSize / 2;

        detailObjectDistance = DetailDistancePerLevel * qualityLevel;
        treeDistance = 5000;

        if (detailResolutionPerPatch < 8)
        {
            log.Debug("Start:TerrainData - detailReoslution Per Patch debe ser >= 8, Cambiado a 8 ");
            detailResolutionPerPatch = 8;
        }

        m_treeProtoTypes.Clear();
        foreach (var tree in treePrototypeDatas) m_treeProtoTypes.Add(tree.ToPrototype());
        m_detailProtoTypes.Clear();
        foreach (var detail in detailPrototypeDatas) m_detailProtoTypes.Add(detail.ToPrototype());

        return new TerrainTileRecipe
        {
            TerrainSize = terrainSize,
            TerrainHeight = terrainHeight,
            HeightMapSize = heightMapSize,
            AlphaMapSize = alphaMapSize,
            BaseMapRes = baseMapRes,
            DetailMapSize = detailMapSize,
            DetailResolutionPerPatch = detailResolutionPerPatch,
            TreeSpacing = treeSpacing,
            WavingGrassStrength = wavingGrassStrength,
            WavingGrassAmount = wavingGrassAmount,
            WavingGrassSpeed = wavingGrassSpeed,
            Ground = ground.Clone(),
            Mountain = mountain.Clone(),
            TreeNoise = treeNoise.Clone(),
            DetailNoise = detailNoise.Clone(),
            GroundNoise = m_groundNoise,
            MountainNoise = m_mountainNoise,
            TreeNoiseGenerator = m_treeNoise,
            DetailNoiseGenerator = m_detailNoise,
            Layers = terrainLayers.ToArray(),
            TreePrototypes = m_treeProtoTypes.ToArray(),
            DetailPrototypes = m_detailProtoTypes.ToArray(),
        };
    }

    void Validate()
    {
        if (terrainSize < 4) throw new ArgumentException($"terrainSize must be at least 4, not {terrainSize}.");
        if (terrainHeight <= 0) throw new ArgumentException($"terrainHeight must be positive, not {terrainHeight}.");
        if (terrainLayers.Length < 4) throw new ArgumentException($"at least four terrain layers are needed, not {terrainLayers.Length}.");
        foreach (var (name, layer) in new[] { ("ground", ground), ("mountain", mountain), ("treeNoise", treeNoise), ("detailNoise", detailNoise) })
            if (!(layer.frequency > 0f)) throw new ArgumentException($"{name}.frequency must be positive, not {layer.frequency}.");
        if (treePrototypeDatas.Count > 0 && treeSpacing < 1) throw new ArgumentException($"treeSpacing must be at least 1, not {treeSpacing}.");
        for (int i = 0; i < treePrototypeDatas.Count; i++)
            if (treePrototypeDatas[i].prefab is null) throw new ArgumentException($"tree record {i} has no prefab.");
        for (int i = 0; i < objectPrototypes.Count; i++)
            if (objectPrototypes[i].prefab is null) throw new ArgumentException($"object record {i} has no prefab.");
    }

    /// <summary>The power of two nearest to <paramref name="value"/>; halfway goes up.</summary>
    public static int ClosestPowerOfTwo(int value)
    {
        if (value <= 1) return 1;
        int lower = 1;
        while (lower <= value / 2) lower *= 2;
        int upper = lower * 2;
        return value - lower < upper - value ? lower : upper;
    }

    Terrain CreateTile(TerrainData data, int t)
    {
        var go = GameObject.Scene.Create("Terrain" + (t + 1));
        var ter = go.AddComponent<Terrain>();
        ter.Data = data;
        go.Transform.Position = new Vector3(t * terrainSize, 0f, 0f);
        ter.HeightmapPixelError = pixelMapError;
        ter.BasemapDistance = baseMapDist;
        ter.DetailObjectDensity = detailObjectDensity;
        ter.DetailObjectDistance = detailObjectDistance;
        return ter;
    }

    /// <summary>
    /// Scatters every object record over <paramref name="ter"/> as its children. Each record reseeds
    /// the engine's generator with its own seed; a record with amount 0 draws nothing.
    /// </summary>
    public void FillObjects(Terrain ter)
    {
        var data = ter.Data ?? throw new InvalidOperationException("The terrain has no data.");
        var cast = rayCast ?? ((Vector3 o, Vector3 d, float max, out TerrainRayHit hit) => TerrainSurfaceRay.Cast(ter, o, d, max, out hit));
        var random = Engine.Random;
        var origin = ter.Transform.Position;
        var size = data.Size;
        foreach (var record in objectPrototypes)
        {
            random.Reseed(record.seed);
            for (int k = 0; k < record.amount; k++)
            {
                float x = random.Range(origin.X, origin.X + size.X);
                float z = random.Range(origin.Z, origin.Z + size.Z);
                if (!cast(new Vector3(x, size.Z, z), -Vector3.UnitY, float.PositiveInfinity, out var hit)) continue;

                var rotation = record.allowRotate
                    ? GameMath.FromToRotation(Vector3.UnitY, hit.Normal)
                    : GameMath.Euler(0f, random.Range(0, 360), 0f);
                float angle = GameMath.Angle(Quaternion.Identity, rotation);
                float y = hit.Point.Y;
                if (!(y > record.initialHeight * size.Y && y < record.finalHeight * size.Y)) continue;
                if (!(angle > record.initialSlope && angle < record.finalSlope)) continue;

                var placed = Instantiate(record.prefab!, hit.Point, rotation, ter.Transform);
                placed.Transform.LocalScale = record.randomScale
                    ? new Vector3(
                        random.Range(record.minimumScaleRange, record.maximumScaleRange),
                        random.Range(record.minimumScaleRange, record.maximumScaleRange),
                        random.Range(record.minimumScaleRange, record.maximumScaleRange))
                    : Vector3.One;
            }
        }
    }

    /// <summary>
    /// Adds to <paramref name="ter"/> an invisible trigger box centred at the tile's position plus
    /// <paramref name="posOffset"/> × the tile's size, its size <paramref name="sizeOffset"/> × the
    /// tile's size (both per axis). Returns the box.
    /// </summary>
    public static BoxCollider TerrainBoundary(Terrain ter, Vector3 posOffset, Vector3 sizeOffset)
    {
        var size = (ter.Data ?? throw new InvalidOperationException("The terrain has no data.")).Size;
        var go = ter.GameObject.CreateChild("TerrainBoundary");
        go.Transform.Position = ter.Transform.Position + posOffset * size;
        var box = go.AddComponent<BoxCollider>();
        box.Size = sizeOffset * size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>A grey picture of a tile's heights, one pixel a sample, the far (+Z) edge at the top.</summary>
    public static Texture GetTerrainHeightmap(Terrain ter)
    {
        var data = ter.Data ?? throw new InvalidOperationException("The terrain has no data.");
        int n = data.HeightmapResolution;
        var picture = new Texture(n, n, name: ter.Name + " heightmap");
        var heights = data.Heights;
        var pixels = picture.Pixels;
        for (int row = 0; row < n; row++)
        {
            int z = n - 1 - row;
            for (int x = 0; x < n; x++)
            {
                byte g = (byte)Math.Clamp((int)MathF.Round(heights[z, x] * 255f), 0, 255);
                int p = (row * n + x) * 4;
                pixels[p] = g;
                pixels[p + 1] = g;
                pixels[p + 2] = g;
                pixels[p + 3] = 255;
            }
        }
        picture.MarkChanged();
        return picture;
    }
}
