using System.Numerics;

namespace Lintas.Platform;

/// <summary>A tree standing on a terrain: position in 0..1 of the terrain's extent (y is 0..1 of its height).</summary>
public struct TreeInstance
{
    public Vector3 Position;
    public int PrototypeIndex;
    public float WidthScale;
    public float HeightScale;
    public float RotationRadians;
    public ColorRgba Color;
    public ColorRgba LightmapColor;
}

/// <summary>What a tree or detail prototype looks like; the renderer turns it into a mesh.</summary>
public sealed class VegetationPrototype
{
    public string Name { get; set; } = "";
    public VegetationShape Shape { get; set; } = VegetationShape.Conifer;
    public ColorRgba Color { get; set; } = new(40, 110, 50, 255);
    public float Height { get; set; } = 8f;
    public float Width { get; set; } = 3f;

    /// <summary>How far wind bends a tree.</summary>
    public float BendFactor { get; set; }

    /// <summary>Detail (grass) prototypes: picture, how it is drawn, and the tints it varies between.</summary>
    public Texture? Texture { get; set; }
    public DetailRenderMode RenderMode { get; set; } = DetailRenderMode.GrassBillboard;
    public ColorRgba HealthyColor { get; set; } = new(67, 249, 42, 255);
    public ColorRgba DryColor { get; set; } = new(205, 188, 26, 255);
}

public enum DetailRenderMode { GrassBillboard, VertexLit, Grass }

public enum VegetationShape { Conifer, Broadleaf, Palm, Grass, Bush, Rock }

/// <summary>A ground texture layer blended by weight maps.</summary>
public sealed class TerrainLayer
{
    public string Name { get; set; } = "";
    public ColorRgba Color { get; set; } = new(90, 140, 60, 255);
    public Texture? Texture { get; set; }
    public float TileSize { get; set; } = 15f;
}

/// <summary>
/// Heights, texture weights, detail densities and trees of one terrain. Heights are 0..1 of
/// <see cref="Size"/>.Y on a square grid of <see cref="HeightmapResolution"/> samples a side, row
/// index along Z, column along X. Any thread may fill it before it is handed to a scene; once it is,
/// the main thread changes it, a whole grid at a time (<see cref="Version"/>) or a region at a time
/// (<see cref="EditStamp"/>).
/// </summary>
public sealed partial class TerrainData
{
    float[,] _heights;

    public TerrainData(int heightmapResolution, Vector3 size)
    {
        if (heightmapResolution < 2) throw new ArgumentOutOfRangeException(nameof(heightmapResolution));
        HeightmapResolution = heightmapResolution;
        Size = size;
        _heights = new float[heightmapResolution, heightmapResolution];
    }

    /// <summary>A terrain over heights computed beforehand (kept, not copied), square, [z, x] in 0..1.</summary>
    public TerrainData(float[,] heights, Vector3 size)
    {
        int n = heights.GetLength(0);
        if (n < 2 || heights.GetLength(1) != n) throw new ArgumentException("Heights must be a square grid of at least 2 samples a side.", nameof(heights));
        HeightmapResolution = n;
        Size = size;
        _heights = heights;
    }

    public int HeightmapResolution { get; }

    /// <summary>Extent in world units: X width, Y maximum height, Z length.</summary>
    public Vector3 Size { get; set; }

    /// <summary>Bumped on every whole change so renderers and colliders know to rebuild; region edits leave it.</summary>
    public int Version { get; private set; }

    public float[,] Heights => _heights;

    /// <summary>Heights [z, x] in 0..1.</summary>
    public void SetHeights(float[,] heights)
    {
        if (heights.GetLength(0) != HeightmapResolution || heights.GetLength(1) != HeightmapResolution)
            throw new ArgumentException("Height grid size must match the resolution.", nameof(heights));
        _heights = heights;
        Version++;
    }

    public float GetHeight(int x, int z) => _heights[Math.Clamp(z, 0, HeightmapResolution - 1), Math.Clamp(x, 0, HeightmapResolution - 1)];

    /// <summary>Height in world units above the terrain's origin at a point given in 0..1 of the extent, bilinearly interpolated.</summary>
    public float GetInterpolatedHeight(float u, float v)
    {
        float fx = Math.Clamp(u, 0f, 1f) * (HeightmapResolution - 1);
        float fz = Math.Clamp(v, 0f, 1f) * (HeightmapResolution - 1);
        int x0 = (int)fx, z0 = (int)fz;
        int x1 = Math.Min(x0 + 1, HeightmapResolution - 1), z1 = Math.Min(z0 + 1, HeightmapResolution - 1);
        float tx = fx - x0, tz = fz - z0;
        float h0 = _heights[z0, x0] + (_heights[z0, x1] - _heights[z0, x0]) * tx;
        float h1 = _heights[z1, x0] + (_heights[z1, x1] - _heights[z1, x0]) * tx;
        return (h0 + (h1 - h0) * tz) * Size.Y;
    }

    /// <summary>
    /// Height in world units above the origin at a local point (x, z in world units from the corner), on the
    /// two triangles per cell that <see cref="TerrainCollider"/> stands on: the diagonal runs from a cell's +X
    /// corner to its +Z corner. Whatever is laid on the ground and must meet its collider reads this.
    /// </summary>
    public float GetSurfaceHeight(float x, float z)
    {
        int n = HeightmapResolution;
        float dx = Size.X / (n - 1), dz = Size.Z / (n - 1);
        float gx = Math.Clamp(x / dx, 0f, n - 1), gz = Math.Clamp(z / dz, 0f, n - 1);
        int ix = Math.Min((int)gx, n - 2), iz = Math.Min((int)gz, n - 2);
        float fx = gx - ix, fz = gz - iz;
        float ha = _heights[iz, ix], hb = _heights[iz, ix + 1], hc = _heights[iz + 1, ix], hd = _heights[iz + 1, ix + 1];
        float h = fx + fz <= 1f
            ? ha + (hb - ha) * fx + (hc - ha) * fz
            : hd + (hc - hd) * (1f - fx) + (hb - hd) * (1f - fz);
        return h * Size.Y;
    }

    /// <summary>Surface normal at a point given in 0..1 of the extent.</summary>
    public Vector3 GetInterpolatedNormal(float u, float v)
    {
        float du = 1f / (HeightmapResolution - 1);
        float hl = GetInterpolatedHeight(u - du, v), hr = GetInterpolatedHeight(u + du, v);
        float hd = GetInterpolatedHeight(u, v - du), hu = GetInterpolatedHeight(u, v + du);
        float sx = 2f * du * Size.X, sz = 2f * du * Size.Z;
        return Vector3.Normalize(new Vector3(-(hr - hl) / sx, 1f, -(hu - hd) / sz));
    }

    // ---- texture weights ---------------------------------------------------------------

    public List<TerrainLayer> Layers { get; } = new();
    public int AlphamapResolution { get; private set; }

    /// <summary>Weights [z, x, layer]; each cell's weights should sum to 1.</summary>
    public float[,,]? Alphamaps { get; private set; }

    public void SetAlphamaps(float[,,] weights)
    {
        if (weights.GetLength(0) != weights.GetLength(1)) throw new ArgumentException("Weight maps must be square.", nameof(weights));
        Alphamaps = weights;
        AlphamapResolution = weights.GetLength(0);
        Version++;
    }

    // ---- details and trees ------------------------------------------------------------

    public List<VegetationPrototype> DetailPrototypes { get; } = new();
    readonly List<int[,]> _detailLayers = new();
    public int DetailResolution { get; set; } = 256;

    /// <summary>Detail density [z, x] of one prototype (instances per cell).</summary>
    public void SetDetailLayer(int layer, int[,] densities)
    {
        while (_detailLayers.Count < layer) _detailLayers.Add(new int[DetailResolution, DetailResolution]);
        if (layer == _detailLayers.Count) _detailLayers.Add(densities);
        else _detailLayers[layer] = densities;
        Version++;
    }

    public int[,]? GetDetailLayer(int layer) => layer < _detailLayers.Count ? _detailLayers[layer] : null;
    public int DetailLayerCount => _detailLayers.Count;

    public List<VegetationPrototype> TreePrototypes { get; } = new();
    public List<TreeInstance> Trees { get; } = new();

    public void TouchVersion() => Version++;

    // ---- drawing settings a generator copies onto every tile ---------------------------

    public int BaseMapResolution { get; set; } = 512;
    public int DetailResolutionPerPatch { get; private set; } = 8;

    public void SetDetailResolution(int resolution, int resolutionPerPatch)
    {
        if (resolution < 1 || resolutionPerPatch < 1) throw new ArgumentOutOfRangeException(nameof(resolution), "Detail resolutions must be positive.");
        DetailResolution = resolution;
        DetailResolutionPerPatch = resolutionPerPatch;
    }

    public float WavingGrassStrength { get; set; } = 0.5f;
    public float WavingGrassAmount { get; set; } = 0.5f;
    public float WavingGrassSpeed { get; set; } = 0.5f;
    public ColorRgba WavingGrassTint { get; set; } = ColorRgba.White;
}

/// <summary>A terrain in a scene: its data placed at the object's position (the grid's corner).</summary>
public sealed class Terrain : Component, IRenderListItem
{
    bool _live;

    int IRenderListItem.RenderListSlot { get; set; } = -1;

    public TerrainData? Data { get; set; }

    // Drawing settings: level-of-detail error in pixels, distances in world units.
    public float HeightmapPixelError { get; set; } = 5f;
    public float BasemapDistance { get; set; } = 1000f;
    /// <summary>Scales how many detail instances are drawn, 0..1.</summary>
    public float DetailObjectDensity { get; set; } = 1f;
    /// <summary>Grass and other details are drawn up to this distance, further capped by the quality level.</summary>
    public float DetailObjectDistance { get; set; } = 80f;
    /// <summary>Trees are drawn up to this distance, further capped by the quality level.</summary>
    public float TreeDistance { get; set; } = 5000f;
    public float TreeBillboardDistance { get; set; } = 50f;
    public float TreeCrossfadeLength { get; set; } = 5f;
    public int TreeMaximumFullLODCount { get; set; } = 50;

    /// <summary>Adjacent tiles, so renderers can match level of detail along shared edges.</summary>
    public Terrain? LeftNeighbour { get; private set; }
    public Terrain? TopNeighbour { get; private set; }
    public Terrain? RightNeighbour { get; private set; }
    public Terrain? BottomNeighbour { get; private set; }

    public void SetNeighbours(Terrain? left, Terrain? top, Terrain? right, Terrain? bottom)
    {
        LeftNeighbour = left;
        TopNeighbour = top;
        RightNeighbour = right;
        BottomNeighbour = bottom;
    }

    internal override void RefreshLive()
    {
        bool live = Awoken && !IsDestroyed && GameObject.ActiveInHierarchy;
        if (live == _live) return;
        _live = live;
        if (live) Engine.RenderWorld.Terrains.Add(this);
        else Engine.RenderWorld.Terrains.Remove(this);
    }

    /// <summary>World height of the surface below a world point (its Y ignored); the terrain's base height outside it.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        var origin = Transform.Position;
        if (Data is null) return origin.Y;
        float u = (worldPosition.X - origin.X) / Data.Size.X;
        float v = (worldPosition.Z - origin.Z) / Data.Size.Z;
        return origin.Y + Data.GetInterpolatedHeight(u, v);
    }

    public bool Contains(Vector3 worldPosition)
    {
        if (Data is null) return false;
        var o = Transform.Position;
        return worldPosition.X >= o.X && worldPosition.X <= o.X + Data.Size.X && worldPosition.Z >= o.Z && worldPosition.Z <= o.Z + Data.Size.Z;
    }
}
