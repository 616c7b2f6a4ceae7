using System.Numerics;
using Lintas.Platform;

namespace Lintas.Desktop;

/// <summary>
/// Terrain in square chunks whose grid step doubles with distance (skirts hide the seams between
/// steps), and trees and details as few-vertex shapes gathered per chunk for instanced drawing.
/// Chunk meshes are built on a worker (<see cref="ChunkBuilder"/>) from first sight, the coarsest
/// level of every chunk as soon as the table is up, and kept while the terrain's data keeps its Version.
/// The chunk table of a terrain (bounds, trees) is built whole on a worker the first time
/// (<see cref="StartTable"/>), and in slices on the main thread (<see cref="BuildStep"/>) when a
/// terrain already drawn changes or a picture must be complete. A region edit of the data
/// (<see cref="TerrainData.EditStamp"/>) keeps the table and marks only the chunks it touches stale
/// (<see cref="Invalidate"/>): they are rebuilt on the worker while their old meshes are drawn.
/// </summary>
internal sealed class TerrainDrawer
{
    public const int ChunkCells = 32;
    public const int MaxSteps = 4;
    const int TreesPerSlice = 2048;
    const int MaxDetailsPerChunk = 400;

    internal sealed class Chunk(Cache owner)
    {
        public readonly Cache Owner = owner;
        public Bounds Bounds;
        /// <summary>The level a camera last asked for that was not built or uploaded yet.</summary>
        public int Wanted;
        /// <summary>Set when the terrain's table is rebuilt or the terrain is gone: work for it is moot.</summary>
        public bool Retired;
        public int X0, Z0, Cells;
        public readonly Lintas.Platform.Mesh?[] Lods = new Lintas.Platform.Mesh?[MaxSteps];
        /// <summary>
        /// Per level, how far its grid strays from the full one: the largest height gap in world
        /// units, and the largest gap of ground colour (0..255 a channel), so a painted road is not
        /// smeared by a coarse level near the eye.
        /// </summary>
        public readonly float[] HeightError = new float[MaxSteps];
        public readonly int[] ColorError = new int[MaxSteps];
        /// <summary>Levels whose mesh predates a region edit of the ground, one bit each (main thread only).</summary>
        public int Stale;
        /// <summary>Counts the region edits that touched the chunk: a rebuild started before the last one is stale on arrival.</summary>
        public int Edits;
        /// <summary>Rebuilt levels not drawn yet: each takes its level's place once it is uploaded.</summary>
        public readonly Lintas.Platform.Mesh?[] Fresh = new Lintas.Platform.Mesh?[MaxSteps];
        /// <summary>Levels being built on a worker, one bit each, and <see cref="ChunkBuilder.DetailsBit"/> for the details (main thread only).</summary>
        public int Building;
        public Matrix4x4[][] Trees = [];
        public int[] TreeCounts = [];
        public Matrix4x4[][]? Details;
        public int[] DetailCounts = [];
        public int DetailsUsed;
    }

    internal sealed class Cache
    {
        public int Version = -1;
        /// <summary>The data's <see cref="TerrainData.EditStamp"/> the chunks have caught up with.</summary>
        public int EditStamp;
        public Vector3 Origin;
        public TerrainData? Data;
        /// <summary>The chunk table is complete: the terrain may be drawn.</summary>
        public bool Ready;
        /// <summary>It was drawn before: a rebuild after a change is done at once, not put off.</summary>
        public bool WasReady;
        /// <summary>A first table being built whole on a worker, for <see cref="Version"/> at <see cref="Origin"/>; null when none is.</summary>
        public Task<Cache>? Pending;
        /// <summary>A worker's build of this terrain's table failed: it is built on the main thread from then on.</summary>
        public bool WorkerFailed;
        /// <summary>The Version whose chunks' coarsest levels were asked of the worker.</summary>
        public int Prefetched = -1;
        /// <summary>The whole terrain, for its distance from the camera before its chunks are known.</summary>
        public Bounds Area;
        internal int Stage, Cursor;
        public Chunk[] Chunks = [];
        public ColorRgba[] LayerColors = [];
        public Lintas.Platform.Mesh[] TreeMeshes = [];
        /// <summary>Each tree kind's far form (<see cref="Vegetation.BuildFar"/>), by the same index.</summary>
        public Lintas.Platform.Mesh[] FarTreeMeshes = [];
        public Lintas.Platform.Mesh[] DetailMeshes = [];
    }

    readonly Dictionary<Terrain, Cache> _caches = new(16);
    readonly List<Terrain> _stale = new(16); // sized ahead: the first tile swept would grow it mid-drive

    public static readonly Lintas.Platform.Material GroundMaterial = new("Terrain");
    public static readonly Lintas.Platform.Material VegetationMaterial = new("Vegetation") { DoubleSided = true };

    public Cache Get(Terrain terrain)
    {
        var data = terrain.Data!;
        if (!_caches.TryGetValue(terrain, out var c))
        {
            c = new Cache();
            _caches.Add(terrain, c);
        }
        var origin = terrain.Transform.Position;
        if (c.Version != data.Version || c.Origin != origin) Restart(c, data, origin);
        else if (c.Ready && c.EditStamp != data.EditStamp) Invalidate(c, data);
        return c;
    }

    /// <summary>
    /// Marks stale every chunk the region edits since the cache last caught up touched, and bounds
    /// them anew; returns how many. A sample's normal reads its neighbours, so the ring of samples
    /// around an edit is redrawn too.
    /// </summary>
    public static int Invalidate(Cache c, TerrainData data)
    {
        bool any = data.ChangesSince(c.EditStamp, heightsOnly: false, out var changed);
        c.EditStamp = data.EditStamp;
        if (!any) return 0;
        var r = changed.Grown(1, data.HeightmapResolution);
        int cells = data.HeightmapResolution - 1;
        int n = (cells + ChunkCells - 1) / ChunkCells;
        // Chunk k spans samples k·ChunkCells .. (k + 1)·ChunkCells, so a sample on a seam is in two.
        int cx0 = Math.Max(0, (r.X0 - 1) / ChunkCells), cx1 = Math.Min(n - 1, r.X1 / ChunkCells);
        int cz0 = Math.Max(0, (r.Z0 - 1) / ChunkCells), cz1 = Math.Min(n - 1, r.Z1 / ChunkCells);
        int marked = 0;
        for (int cz = cz0; cz <= cz1; cz++)
            for (int cx = cx0; cx <= cx1; cx++)
            {
                var ch = c.Chunks[cz * n + cx];
                int cw = Math.Min(ChunkCells, cells - ch.X0), cd = Math.Min(ChunkCells, cells - ch.Z0);
                if (!r.Intersects(new TerrainRegion(ch.X0, ch.Z0, ch.X0 + cw, ch.Z0 + cd))) continue;
                ch.Stale = (1 << MaxSteps) - 1;
                ch.Edits++;
                MeasureChunk(c, data, ch);
                marked++;
            }
        return marked;
    }

    /// <summary>Drops the caches of terrains that are gone.</summary>
    public void Sweep()
    {
        foreach (var (t, _) in _caches)
            if (t.IsDestroyed || ((IRenderListItem)t).RenderListSlot < 0) _stale.Add(t);
        foreach (var t in _stale)
        {
            Retire(_caches[t]);
            _caches.Remove(t);
        }
        _stale.Clear();
    }

    /// <summary>Starts the chunk table over for new data or a moved terrain; <see cref="BuildStep"/> builds it.</summary>
    public static void Restart(Cache c, TerrainData data, Vector3 origin)
    {
        Retire(c);
        c.WasReady |= c.Ready;
        c.Ready = false;
        c.Version = data.Version;
        c.EditStamp = data.EditStamp;
        c.Origin = origin;
        c.Data = data;
        c.Stage = 0;
        c.Cursor = 0;
        c.Prefetched = -1;
        c.Pending = null;
        c.Area = Bounds.FromMinMax(origin - Vector3.UnitY, origin + data.Size + Vector3.UnitY);
    }

    static void Retire(Cache c)
    {
        foreach (var ch in c.Chunks) ch.Retired = true;
    }

    /// <summary>One slice of building <paramref name="c"/>'s chunk table; true once it is <see cref="Cache.Ready"/>.</summary>
    public static bool BuildStep(Cache c)
    {
        if (c.Ready) return true;
        var data = c.Data!;
        int cells = data.HeightmapResolution - 1;
        int n = (cells + ChunkCells - 1) / ChunkCells;
        switch (c.Stage)
        {
            case 0:
                Begin(c, data, n);
                c.Stage = 1;
                return false;
            case 1:
                ChunkRowBounds(c, data, c.Cursor, n);
                if (++c.Cursor == n)
                {
                    c.Stage = 2;
                    c.Cursor = 0;
                }
                return false;
            default:
                int end = Math.Min(data.Trees.Count, c.Cursor + TreesPerSlice);
                PlaceTrees(c, data, c.Cursor, end, n);
                c.Cursor = end;
                c.Ready = end == data.Trees.Count;
                return c.Ready;
        }
    }

    /// <summary>
    /// Starts building <paramref name="c"/>'s whole table on a worker (the data is only read); the
    /// chunks belong to a copy of the cache holding the same data, origin and colours.
    /// </summary>
    public static void StartTable(Cache c)
    {
        var data = c.Data!;
        var origin = c.Origin;
        c.Pending = Task.Run(() =>
        {
            var table = new Cache();
            Restart(table, data, origin);
            while (!BuildStep(table)) { }
            // Every chunk's coarsest level with it, so ground near the camera has a stand-in the
            // frame the table is taken in instead of being built on the main thread.
            foreach (var ch in table.Chunks)
            {
                int lod = ClampLod(ch, MaxSteps - 1);
                ch.Lods[lod] ??= BuildLevel(table, data, ch, lod);
            }
            return table;
        });
    }

    /// <summary>Takes in a table the worker has finished, if it is for the data and place <paramref name="c"/> has now; true once ready.</summary>
    public static bool TakeTable(Cache c, Log log)
    {
        if (c.Pending is not { IsCompleted: true } task) return c.Ready;
        c.Pending = null;
        if (!task.IsCompletedSuccessfully)
        {
            log.Warning($"A terrain table could not be built on a worker, so it is built in slices instead: {task.Exception?.InnerException?.Message}");
            c.WorkerFailed = true;
            return false;
        }
        var table = task.Result;
        if (table.Version != c.Version || table.Origin != c.Origin || !ReferenceEquals(table.Data, c.Data)) return false;
        c.Chunks = table.Chunks;
        c.LayerColors = table.LayerColors;
        c.TreeMeshes = table.TreeMeshes;
        c.FarTreeMeshes = table.FarTreeMeshes;
        c.DetailMeshes = table.DetailMeshes;
        c.Ready = true;
        return true;
    }

    static void Begin(Cache c, TerrainData data, int n)
    {
        c.Chunks = new Chunk[n * n];
        c.LayerColors = new ColorRgba[data.Layers.Count];
        for (int i = 0; i < data.Layers.Count; i++) c.LayerColors[i] = LayerColor(data.Layers[i]);

        c.TreeMeshes = new Lintas.Platform.Mesh[data.TreePrototypes.Count];
        for (int i = 0; i < c.TreeMeshes.Length; i++) c.TreeMeshes[i] = Vegetation.Build(data.TreePrototypes[i]);
        c.FarTreeMeshes = new Lintas.Platform.Mesh[data.TreePrototypes.Count];
        for (int i = 0; i < c.FarTreeMeshes.Length; i++) c.FarTreeMeshes[i] = Vegetation.BuildFar(data.TreePrototypes[i]);
        c.DetailMeshes = new Lintas.Platform.Mesh[data.DetailPrototypes.Count];
        for (int i = 0; i < c.DetailMeshes.Length; i++) c.DetailMeshes[i] = Vegetation.Build(data.DetailPrototypes[i]);

        for (int i = 0; i < c.Chunks.Length; i++)
        {
            var ch = new Chunk(c) { X0 = i % n * ChunkCells, Z0 = i / n * ChunkCells };
            ch.Trees = new Matrix4x4[c.TreeMeshes.Length][];
            ch.TreeCounts = new int[c.TreeMeshes.Length];
            for (int p = 0; p < ch.Trees.Length; p++) ch.Trees[p] = [];
            c.Chunks[i] = ch;
        }
    }

    static void ChunkRowBounds(Cache c, TerrainData data, int cz, int n)
    {
        int cells = data.HeightmapResolution - 1;
        for (int cx = 0; cx < n; cx++)
        {
            var ch = c.Chunks[cz * n + cx];
            ch.Cells = Math.Min(ChunkCells, cells - Math.Max(ch.X0, ch.Z0));
            MeasureChunk(c, data, ch);
        }
    }

    /// <summary>What the chunk's ground is: its bounds and how far each coarser level strays. Measured again when an edit changes it.</summary>
    static void MeasureChunk(Cache c, TerrainData data, Chunk ch)
    {
        int cells = data.HeightmapResolution - 1;
        float cellX = data.Size.X / cells, cellZ = data.Size.Z / cells;
        int cw = Math.Min(ChunkCells, cells - ch.X0), cd = Math.Min(ChunkCells, cells - ch.Z0);
        // Straight from the grid: this scan runs over every height of the terrain.
        var heights = data.Heights;
        float lo = float.MaxValue, hi = float.MinValue;
        for (int z = ch.Z0; z <= ch.Z0 + cd; z++)
            for (int x = ch.X0; x <= ch.X0 + cw; x++)
            {
                float h = heights[z, x];
                if (h < lo) lo = h;
                if (h > hi) hi = h;
            }
        lo *= data.Size.Y;
        hi *= data.Size.Y;
        var min = c.Origin + new Vector3(ch.X0 * cellX, lo - 1f, ch.Z0 * cellZ);
        var max = c.Origin + new Vector3((ch.X0 + cw) * cellX, hi + 1f, (ch.Z0 + cd) * cellZ);
        ch.Bounds = Bounds.FromMinMax(min, max);
        MeasureLevels(c, data, ch, cw, cd);
    }

    // The ground colours of one chunk's grid points, per thread (the table is built on a worker or in main-thread slices).
    [ThreadStatic] static ColorRgba[]? t_colors;

    /// <summary>Fills the chunk's <see cref="Chunk.HeightError"/> and <see cref="Chunk.ColorError"/>: every full-grid point against the coarse grid's value there.</summary>
    static void MeasureLevels(Cache c, TerrainData data, Chunk ch, int cw, int cd)
    {
        int cells = data.HeightmapResolution - 1;
        int w = cw + 1;
        bool colored = c.LayerColors.Length > 0 && data.Alphamaps is not null;
        var colors = t_colors ??= new ColorRgba[(ChunkCells + 1) * (ChunkCells + 1)];
        if (colored)
            for (int z = 0; z <= cd; z++)
                for (int x = 0; x <= cw; x++)
                    colors[z * w + x] = GroundColor(c, data, (ch.X0 + x) / (float)cells, (ch.Z0 + z) / (float)cells, Vector3.UnitY);
        for (int lod = 1; lod < MaxSteps; lod++)
        {
            int step = 1 << lod;
            float worst = 0f;
            int worstColor = 0;
            if (step <= ch.Cells)
                for (int z = 0; z <= cd; z++)
                    for (int x = 0; x <= cw; x++)
                    {
                        // The coarse cell round (x, z), its far side cut to the chunk's edge as the mesh cuts it.
                        int x0 = x / step * step, z0 = z / step * step;
                        if (x0 == x && z0 == z) continue;
                        int x1 = Math.Min(x0 + step, cw), z1 = Math.Min(z0 + step, cd);
                        float fx = x1 > x0 ? (x - x0) / (float)(x1 - x0) : 0f, fz = z1 > z0 ? (z - z0) / (float)(z1 - z0) : 0f;
                        float h = Bilinear(data.GetHeight(ch.X0 + x0, ch.Z0 + z0), data.GetHeight(ch.X0 + x1, ch.Z0 + z0), data.GetHeight(ch.X0 + x0, ch.Z0 + z1), data.GetHeight(ch.X0 + x1, ch.Z0 + z1), fx, fz);
                        worst = MathF.Max(worst, MathF.Abs(h - data.GetHeight(ch.X0 + x, ch.Z0 + z)) * data.Size.Y);
                        if (!colored) continue;
                        var at = colors[z * w + x];
                        var a = colors[z0 * w + x0];
                        var b = colors[z0 * w + x1];
                        var d = colors[z1 * w + x0];
                        var e = colors[z1 * w + x1];
                        worstColor = Math.Max(worstColor, Gap(at.R, a.R, b.R, d.R, e.R, fx, fz));
                        worstColor = Math.Max(worstColor, Gap(at.G, a.G, b.G, d.G, e.G, fx, fz));
                        worstColor = Math.Max(worstColor, Gap(at.B, a.B, b.B, d.B, e.B, fx, fz));
                    }
            // A coarser level strays at least as far as a finer one.
            ch.HeightError[lod] = MathF.Max(worst, ch.HeightError[lod - 1]);
            ch.ColorError[lod] = Math.Max(worstColor, ch.ColorError[lod - 1]);
        }
    }

    static float Bilinear(float a, float b, float d, float e, float fx, float fz) =>
        (a + (b - a) * fx) * (1f - fz) + (d + (e - d) * fx) * fz;

    static int Gap(byte at, byte a, byte b, byte d, byte e, float fx, float fz) =>
        (int)MathF.Abs(at - Bilinear(a, b, d, e, fx, fz));

    /// <summary>
    /// The level a camera draws <paramref name="ch"/> at, <paramref name="distance"/> from it: no finer
    /// than the distance rings give (<paramref name="ringLod"/>), and coarser still while the coarser
    /// grid strays by under <paramref name="tolerancePixels"/> on the picture (<paramref name="pixelScale"/>
    /// as <see cref="ViewCull.PixelScale"/>) and keeps the ground's colours.
    /// </summary>
    public static int LevelFor(Chunk ch, int ringLod, float distance, float pixelScale, float tolerancePixels)
    {
        int lod = ClampLod(ch, ringLod);
        if (pixelScale <= 0f) return lod;
        float d = MathF.Max(distance, 1f);
        int top = ClampLod(ch, MaxSteps - 1);
        while (lod < top && ch.HeightError[lod + 1] * pixelScale <= tolerancePixels * d && ch.ColorError[lod + 1] <= MaxColorError) lod++;
        return lod;
    }

    /// <summary>A coarser level may shift the ground's colour by this much a channel at most.</summary>
    public const int MaxColorError = 10;

    static void PlaceTrees(Cache c, TerrainData data, int from, int to, int n)
    {
        int cells = data.HeightmapResolution - 1;
        var trees = data.Trees;
        for (int i = from; i < to; i++)
        {
            var tree = trees[i];
            if ((uint)tree.PrototypeIndex >= (uint)c.TreeMeshes.Length) continue;
            float u = Math.Clamp(tree.Position.X, 0f, 1f), v = Math.Clamp(tree.Position.Z, 0f, 1f);
            int cx = Math.Min(n - 1, (int)(u * cells) / ChunkCells), cz = Math.Min(n - 1, (int)(v * cells) / ChunkCells);
            var ch = c.Chunks[cz * n + cx];
            var pos = c.Origin + new Vector3(u * data.Size.X, data.GetInterpolatedHeight(u, v), v * data.Size.Z);
            float w = tree.WidthScale <= 0 ? 1f : tree.WidthScale, h = tree.HeightScale <= 0 ? 1f : tree.HeightScale;
            ref var list = ref ch.Trees[tree.PrototypeIndex];
            ref int count = ref ch.TreeCounts[tree.PrototypeIndex];
            if (count == list.Length) Array.Resize(ref list, Math.Max(8, count * 2));
            list[count++] = TreeMatrix(pos, tree.RotationRadians, w, h);
        }
    }

    /// <summary>
    /// Scale (<paramref name="w"/>, <paramref name="h"/>, <paramref name="w"/>), then a turn about Y, then a move to
    /// <paramref name="pos"/>, transposed for the GPU: written out, as every tree of a tile goes through it.
    /// </summary>
    public static Matrix4x4 TreeMatrix(Vector3 pos, float turn, float w, float h)
    {
        var (sin, cos) = MathF.SinCos(turn);
        return new Matrix4x4(
            w * cos, 0, w * sin, pos.X,
            0, h, 0, pos.Y,
            -w * sin, 0, w * cos, pos.Z,
            0, 0, 0, 1);
    }

    static ColorRgba LayerColor(TerrainLayer layer)
    {
        if (layer.Texture is not { } tex) return layer.Color;
        // The texture's average tints the layer, so textured layers still read right from afar.
        long r = 0, g = 0, b = 0;
        int n = 0;
        var px = tex.Pixels;
        int stride = Math.Max(4, px.Length / 4 / 1024 * 4);
        for (int i = 0; i + 3 < px.Length; i += stride) { r += px[i]; g += px[i + 1]; b += px[i + 2]; n++; }
        if (n == 0) return layer.Color;
        return MeshKit.Multiply(layer.Color, new ColorRgba((byte)(r / n), (byte)(g / n), (byte)(b / n)));
    }

    /// <summary>The chunk's mesh at grid step 2^<paramref name="lod"/>, built on first use.</summary>
    public static Lintas.Platform.Mesh ChunkMesh(Cache c, TerrainData data, Chunk ch, int lod)
    {
        lod = ClampLod(ch, lod);
        int bit = 1 << lod;
        if (ch.Lods[lod] is { } built && (ch.Stale & bit) == 0) return built;
        // Built here and now, so nothing older is left to wait for.
        ch.Stale &= ~bit;
        ch.Fresh[lod] = null;
        return ch.Lods[lod] = BuildChunk(c, data, ch, bit);
    }

    /// <summary>
    /// A rebuilt level handed over by the worker takes the old one's place once <paramref name="upload"/>
    /// has put it on the GPU; until then (or if it cannot be drawn) the old one stays.
    /// </summary>
    public static void SwapFresh(Chunk ch, int lod, Func<Lintas.Platform.Mesh, bool> upload)
    {
        if (ch.Fresh[lod] is not { } fresh) return;
        ch.Fresh[lod] = null;
        if (upload(fresh)) ch.Lods[lod] = fresh;
    }

    /// <summary>The chunk's mesh at grid step 2^<paramref name="lod"/>, built anew and not kept: for a worker thread.</summary>
    public static Lintas.Platform.Mesh BuildLevel(Cache c, TerrainData data, Chunk ch, int lod) => BuildChunk(c, data, ch, 1 << lod);

    /// <summary>The level <paramref name="lod"/> comes to for this chunk: no step wider than the chunk.</summary>
    public static int ClampLod(Chunk ch, int lod)
    {
        lod = Math.Clamp(lod, 0, MaxSteps - 1);
        while (lod > 0 && (1 << lod) > ch.Cells) lod--;
        return lod;
    }

    static Lintas.Platform.Mesh BuildChunk(Cache c, TerrainData data, Chunk ch, int step)
    {
        int cells = data.HeightmapResolution - 1;
        int cw = Math.Min(ChunkCells, cells - ch.X0), cd = Math.Min(ChunkCells, cells - ch.Z0);
        int nx = (cw + step - 1) / step + 1, nz = (cd + step - 1) / step + 1;
        float cellX = data.Size.X / cells, cellZ = data.Size.Z / cells;
        int grid = nx * nz;
        int skirt = 2 * (nx + nz);
        var pos = new Vector3[grid + skirt];
        var nor = new Vector3[pos.Length];
        var uv = new Vector2[pos.Length];
        var col = new ColorRgba[pos.Length];
        float drop = MathF.Max(1f, data.Size.Y * 0.01f + step * cellX * 0.3f);
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int x = Math.Min(ch.X0 + i * step, ch.X0 + cw), z = Math.Min(ch.Z0 + j * step, ch.Z0 + cd);
                int k = j * nx + i;
                pos[k] = c.Origin + new Vector3(x * cellX, data.GetHeight(x, z) * data.Size.Y, z * cellZ);
                float u = x / (float)cells, v = z / (float)cells;
                nor[k] = data.GetInterpolatedNormal(u, v);
                uv[k] = new Vector2(x * cellX, z * cellZ) / 15f;
                col[k] = GroundColor(c, data, u, v, nor[k]);
            }
        var idx = new List<int>(nx * nz * 6 + skirt * 6);
        for (int j = 0; j + 1 < nz; j++)
            for (int i = 0; i + 1 < nx; i++)
            {
                int a = j * nx + i, b = a + 1, d = a + nx, e = d + 1;
                idx.Add(a); idx.Add(d); idx.Add(e);
                idx.Add(a); idx.Add(e); idx.Add(b);
            }
        // Skirts: each edge's vertices repeated lower, walls facing out of the chunk.
        int s = grid;
        void Edge(int start, int stride, int count, bool flip)
        {
            int first = s;
            for (int q = 0; q < count; q++)
            {
                int src = start + q * stride;
                pos[s] = pos[src] - new Vector3(0, drop, 0);
                nor[s] = nor[src];
                uv[s] = uv[src];
                col[s] = col[src];
                s++;
            }
            for (int q = 0; q + 1 < count; q++)
            {
                int t0 = start + q * stride, t1 = start + (q + 1) * stride, b0 = first + q, b1 = first + q + 1;
                if (flip) { idx.Add(t0); idx.Add(b1); idx.Add(b0); idx.Add(t0); idx.Add(t1); idx.Add(b1); }
                else { idx.Add(t0); idx.Add(b0); idx.Add(b1); idx.Add(t0); idx.Add(b1); idx.Add(t1); }
            }
        }
        Edge(0, 1, nx, true);                      // z min edge, wall faces −Z
        Edge((nz - 1) * nx, 1, nx, false);         // z max edge, faces +Z
        Edge(0, nx, nz, false);                    // x min edge, faces −X
        Edge(nx - 1, nx, nz, true);                // x max edge, faces +X
        var mesh = new Lintas.Platform.Mesh("Terrain chunk");
        mesh.Vertices = pos;
        mesh.Normals = nor;
        mesh.Uvs = uv;
        mesh.Colors = col;
        mesh.SetIndices(idx.ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }

    static ColorRgba GroundColor(Cache c, TerrainData data, float u, float v, Vector3 normal)
    {
        var maps = data.Alphamaps;
        if (maps is null || c.LayerColors.Length == 0)
        {
            var grass = c.LayerColors.Length > 0 ? c.LayerColors[0] : new ColorRgba(95, 135, 65);
            var rock = new ColorRgba(120, 112, 100);
            return ColorRgba.Lerp(grass, rock, GameMath.Clamp01((1f - normal.Y) * 3f));
        }
        int res = data.AlphamapResolution;
        int ax = Math.Min(res - 1, (int)(u * res)), az = Math.Min(res - 1, (int)(v * res));
        int layers = Math.Min(maps.GetLength(2), c.LayerColors.Length);
        float r = 0, g = 0, b = 0, sum = 0;
        for (int l = 0; l < layers; l++)
        {
            float w = maps[az, ax, l];
            var lc = c.LayerColors[l];
            r += lc.R * w; g += lc.G * w; b += lc.B * w; sum += w;
        }
        if (sum <= 1e-5f) return c.LayerColors[0];
        return new ColorRgba((byte)Math.Clamp(r / sum, 0, 255), (byte)Math.Clamp(g / sum, 0, 255), (byte)Math.Clamp(b / sum, 0, 255));
    }

    /// <summary>The chunk's detail instances (grass and the like), gathered on first use.</summary>
    public static void EnsureDetails(Cache c, TerrainData data, Chunk ch, float density)
    {
        if (ch.Details is not null) return;
        (ch.Details, ch.DetailCounts) = BuildDetails(c, data, ch, density);
    }

    /// <summary>The chunk's detail instances, built anew and not kept: for a worker thread.</summary>
    public static (Matrix4x4[][] Details, int[] Counts) BuildDetails(Cache c, TerrainData data, Chunk ch, float density)
    {
        int protos = c.DetailMeshes.Length;
        var details = new Matrix4x4[protos][];
        var counts = new int[protos];
        int cells = data.HeightmapResolution - 1;
        int dres = data.DetailResolution;
        // The chunk's area in detail cells.
        int dx0 = (int)((float)ch.X0 / cells * dres), dz0 = (int)((float)ch.Z0 / cells * dres);
        int dx1 = Math.Min(dres, (int)((float)(ch.X0 + ChunkCells) / cells * dres)), dz1 = Math.Min(dres, (int)((float)(ch.Z0 + ChunkCells) / cells * dres));
        uint seed = (uint)(ch.X0 * 73856093 ^ ch.Z0 * 19349663) | 1u;
        for (int p = 0; p < protos; p++)
        {
            var list = new List<Matrix4x4>();
            var layer = p < data.DetailLayerCount ? data.GetDetailLayer(p) : null;
            if (layer is not null)
            {
                int lres = layer.GetLength(0);
                int cellsIn = Math.Max(1, (dx1 - dx0) * (dz1 - dz0));
                int stride = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(cellsIn / (MaxDetailsPerChunk * MathF.Max(0.05f, density)))));
                for (int z = dz0; z < dz1; z += stride)
                    for (int x = dx0; x < dx1; x += stride)
                    {
                        if (z >= lres || x >= layer.GetLength(1) || layer[z, x] <= 0) continue;
                        seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
                        float jx = (seed & 0xFFFF) / 65536f, jz = ((seed >> 16) & 0xFFFF) / 65536f;
                        float u = (x + jx * stride) / dres, v = (z + jz * stride) / dres;
                        var pos = c.Origin + new Vector3(u * data.Size.X, data.GetInterpolatedHeight(u, v), v * data.Size.Z);
                        float sc = 0.7f + 0.6f * jx;
                        var m = Matrix4x4.CreateScale(sc) * Matrix4x4.CreateRotationY(jz * MathF.Tau) * Matrix4x4.CreateTranslation(pos);
                        list.Add(Matrix4x4.Transpose(m));
                    }
            }
            details[p] = list.ToArray();
            counts[p] = list.Count;
        }
        return (details, counts);
    }
}
