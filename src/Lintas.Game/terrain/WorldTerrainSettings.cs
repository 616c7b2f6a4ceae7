using System.Numerics;
using Lintas.Platform;

namespace Lintas.TerrainTools;

/// <summary>
/// The content values of the world's eight terrain tiles, in one place. Tile N (1..8) covers
/// x in ((N − 1)·4000, N·4000] and is generator tile N − 1. The low-resolution form keeps every
/// value but the tile size (256 units, so 129 height samples a side) for tests.
/// </summary>
public static class WorldTerrainSettings
{
    public const int Tiles = 8;
    public const int TileSize = 4000;
    public const int LowResolutionTileSize = 256;
    public const int TileHeight = 400;

    /// <summary>The world position of tile <paramref name="tileNumber"/>'s corner (1-based).</summary>
    public static Vector3 TileOrigin(int tileNumber, bool lowResolution = false) =>
        new((tileNumber - 1) * (lowResolution ? LowResolutionTileSize : TileSize), 0f, 0f);

    /// <summary>Fills a generator with the world's values.</summary>
    public static void Apply(TerrainGenerator g, bool lowResolution = false)
    {
        g.m_tiles = Tiles;
        g.terrainSize = lowResolution ? LowResolutionTileSize : TileSize;
        g.terrainHeight = TileHeight;
        g.pixelMapError = 5f;
        g.baseMapDist = 1000;

        // Gentle plains everywhere, hills where the mountain layer rises above zero.
        g.ground = new NoiseData { seed = 1707, octaves = 6, frequency = 1400f, amplitude = 0.06f };
        g.mountain = new NoiseData { seed = 2911, octaves = 5, frequency = 1100f, amplitude = 0.45f };
        g.treeNoise = new NoiseData { seed = 4093, octaves = 3, frequency = 300f, amplitude = 1f };
        g.detailNoise = new NoiseData { seed = 5261, octaves = 2, frequency = 90f, amplitude = 1f };

        g.terrainLayers =
        [
            new TerrainLayer { Name = "Rock", Color = new ColorRgba(120, 110, 95), TileSize = 20f },
            new TerrainLayer { Name = "Grass", Color = new ColorRgba(86, 140, 58), TileSize = 15f },
            new TerrainLayer { Name = "Meadow", Color = new ColorRgba(118, 164, 70), TileSize = 15f },
            new TerrainLayer { Name = "Highland", Color = new ColorRgba(70, 98, 52), TileSize = 25f },
        ];

        g.detailPrototypeDatas =
        [
            new DetailPrototypeData { healthy = new ColorRgba(80, 170, 60), dry = new ColorRgba(170, 160, 70) },
            new DetailPrototypeData { healthy = new ColorRgba(60, 140, 50), dry = new ColorRgba(150, 140, 60) },
            new DetailPrototypeData { renderMode = DetailRenderMode.VertexLit, healthy = new ColorRgba(100, 150, 60), dry = new ColorRgba(160, 130, 60) },
        ];
        g.detailResolutionPerPatch = 16;
        g.wavingGrassStrength = 0.3f;
        g.wavingGrassAmount = 0.4f;
        g.wavingGrassSpeed = 0.5f;
        g.detailObjectDensity = 0.5f;

        g.treePrototypeDatas =
        [
            new TreePrototypeData { prefab = new VegetationPrototype { Name = "Pinus", Shape = VegetationShape.Conifer, Color = new ColorRgba(40, 100, 48), Height = 12f, Width = 4f }, bendFactor = 0.2f },
            new TreePrototypeData { prefab = new VegetationPrototype { Name = "Beringin", Shape = VegetationShape.Broadleaf, Color = new ColorRgba(52, 118, 44), Height = 10f, Width = 7f }, bendFactor = 0.3f },
            new TreePrototypeData { prefab = new VegetationPrototype { Name = "Kelapa", Shape = VegetationShape.Palm, Color = new ColorRgba(70, 130, 50), Height = 14f, Width = 5f }, bendFactor = 0.5f },
            // Wider than tall: its crown spreads like an umbrella over the fields.
            new TreePrototypeData { prefab = new VegetationPrototype { Name = "Trembesi", Shape = VegetationShape.Broadleaf, Color = new ColorRgba(66, 112, 40), Height = 9f, Width = 12f }, bendFactor = 0.2f },
        ];
        g.treeSpacing = lowResolution ? 8 : 24;
        g.maximumFullLODCount = 400;
        g.treeBillboardDistance = 150;
        g.treeCrossfadeLength = 20;

        // Scenery templates are scattered by the world content, which owns them.
        g.objectPrototypes = new();

        g.heightMapSize = lowResolution ? 65 : 513;
    }

    /// <summary>
    /// Any thread: the tile computation with the world's values, from a generator used only as a
    /// settings holder. Logs the detail-patch notice to <paramref name="log"/> when it applies.
    /// </summary>
    public static TerrainTileRecipe CreateRecipe(Log log, bool lowResolution = false, int qualityLevel = 2)
    {
        var g = new TerrainGenerator { qualityLevel = qualityLevel };
        Apply(g, lowResolution);
        return g.PrepareCreation(log, new GameRandom());
    }
}
