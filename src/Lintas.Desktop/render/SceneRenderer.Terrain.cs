using System.Numerics;
using Lintas.Platform;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop;

internal sealed partial class SceneRenderer
{
    // Chunks of the terrain being drawn that are in view, reused every camera.
    int[] _visibleChunks = new int[256];
    float[] _chunkDistance = new float[256];
    Func<Lintas.Platform.Mesh, bool>? _uploadFresh;

    /// <summary>Whether a terrain's chunks are drawn nearest first (on unless measuring what that saves).</summary>
    public bool NearGroundFirst { get; set; } = true;

    /// <summary>Pixels a coarser ground level may stray by on the picture, by the level's terrain detail: 2 at 1, more below, less above.</summary>
    static float GroundTolerance(QualityLevel quality) => 2f / MathF.Max(0.25f, quality.TerrainDetail);

    void DrawTerrains(Camera cam, in Frustum frustum, Vector3 eye, float far, QualityLevel quality, float pixelScale)
    {
        var terrains = _engine.RenderWorld.Terrains;
        for (int t = 0; t < terrains.Count; t++)
        {
            var terrain = terrains[t];
            var data = terrain.Data;
            if (data is null || (cam.CullingMask & (1 << terrain.GameObject.Layer)) == 0) continue;
            var cache = _terrain.Get(terrain);
            if (!TerrainReady(cache, eye)) continue;
            var chunks = cache.Chunks;
            if (_visibleChunks.Length < chunks.Length)
            {
                _visibleChunks = new int[chunks.Length];
                _chunkDistance = new float[chunks.Length];
            }
            int visible = 0;
            for (int c = 0; c < chunks.Length; c++)
            {
                var b = chunks[c].Bounds;
                if (!frustum.Intersects(b)) continue;
                float d = DistanceToBox(eye, b);
                if (d > far) continue;
                _visibleChunks[visible] = c;
                _chunkDistance[visible++] = d;
            }
            // Nearest first: ground hidden behind a nearer rise fails the depth test before it is shaded.
            if (NearGroundFirst) Array.Sort(_chunkDistance, _visibleChunks, 0, visible);

            float cellX = data.Size.X / (data.HeightmapResolution - 1);
            float step = TerrainDrawer.ChunkCells * cellX * MathF.Max(0.25f, quality.TerrainDetail);
            // A small picture needs half the ground detail.
            if (_extraView) step *= 0.5f;
            // Trees and grass before the ground they stand on, for the same reason as other things.
            if (!_extraView && (Skip & RenderParts.Vegetation) == 0) DrawVegetation(cache, data, terrain, visible, far, quality, eye);
            var ground = TerrainDrawer.GroundMaterial;
            float tolerance = GroundTolerance(quality);
            for (int k = 0; k < visible && (Skip & RenderParts.Ground) == 0; k++)
            {
                var ch = chunks[_visibleChunks[k]];
                float d = _chunkDistance[k];
                int ring = d < step ? 0 : d < 2 * step ? 1 : d < 4 * step ? 2 : 3;
                int lod = TerrainDrawer.LevelFor(ch, ring, d, pixelScale, tolerance);
                var gpu = ChunkFor(ch, lod, d);
                if (gpu is null) continue;
                _shadowedDraw = d <= _shadowDistance;
                for (int p = 0; p < gpu.Parts.Length; p++)
                {
                    DrawSingle(gpu.Parts[p], ground, Matrix4x4.Identity);
                    Stats.TerrainTriangles += gpu.Parts[p].TriangleCount;
                }
                Stats.TerrainChunks++;
            }
            _shadowedDraw = true;
        }
    }

    void DrawVegetation(TerrainDrawer.Cache cache, TerrainData data, Terrain terrain, int visible, float far, QualityLevel quality, Vector3 eye)
    {
        var chunks = cache.Chunks;
        var mat = TerrainDrawer.VegetationMaterial;
        float treeDistance = MathF.Min(MathF.Min(terrain.TreeDistance, VegetationDistance * 2f), far);
        // Higher levels keep the full form further out, as they keep finer ground.
        float farFrom = FarTreesFrom(_pixelScale) * MathF.Max(1f, quality.TerrainDetail);
        for (int p = 0; p < cache.TreeMeshes.Length; p++)
        {
            if (farFrom >= treeDistance || p >= cache.FarTreeMeshes.Length)
            {
                DrawBatch(cache.TreeMeshes[p], mat, GatherTrees(cache, p, visible, treeDistance));
                continue;
            }
            int near = GatherTrees(cache, p, visible, eye, farFrom, treeDistance, out int farOnes);
            DrawBatch(cache.TreeMeshes[p], mat, _instances, near);
            var farMesh = cache.FarTreeMeshes[p];
            int unshadowed = ShadowReachCut ? TakeBeyondShadows(ref farOnes, eye, farMesh) : 0;
            DrawBatch(farMesh, mat, _farInstances, farOnes);
            _shadowedDraw = false;
            DrawBatch(farMesh, mat, _unshadowedInstances, unshadowed);
            Stats.UnshadowedTrees += unshadowed;
            _shadowedDraw = true;
        }

        float detailDistance = MathF.Min(terrain.DetailObjectDistance, VegetationDistance * 0.5f);
        if (cache.DetailMeshes.Length == 0 || detailDistance <= 0) return;
        float density = GameMath.Clamp01(terrain.DetailObjectDensity) * quality.VegetationDensity;
        // Details of chunks well out of reach are let go, so memory follows the camera.
        for (int c = 0; c < chunks.Length; c++)
        {
            var ch = chunks[c];
            if (ch.Details is not null && _frame - ch.DetailsUsed > 300) ch.Details = null;
        }
        for (int k = 0; k < visible; k++)
        {
            if (_chunkDistance[k] > detailDistance) continue;
            var ch = chunks[_visibleChunks[k]];
            // A complete picture gathers them now; otherwise they come from the worker a frame or two later.
            if (_uploads.Enabled) _chunkBuilder.RequestDetails(ch, density);
            else TerrainDrawer.EnsureDetails(cache, data, ch, density);
            ch.DetailsUsed = _frame;
        }
        for (int p = 0; p < cache.DetailMeshes.Length; p++)
        {
            int n = 0;
            for (int k = 0; k < visible; k++)
            {
                if (_chunkDistance[k] > detailDistance) continue;
                var ch = chunks[_visibleChunks[k]];
                if (ch.Details is null) continue;
                n = Append(ch.Details[p], ch.DetailCounts[p], n);
            }
            DrawBatch(cache.DetailMeshes[p], mat, n);
        }
    }

    /// <summary>
    /// Every loaded terrain's table and coarsest levels are asked of the workers from the frame it
    /// comes, not when a camera first sees it: a tile streaming in then has ground to stand in before
    /// the view reaches it, instead of near chunks built on the main thread.
    /// </summary>
    void PrefetchTerrains(Vector3 eye)
    {
        var terrains = _engine.RenderWorld.Terrains;
        for (int t = 0; t < terrains.Count; t++)
        {
            var terrain = terrains[t];
            if (terrain.Data is null) continue;
            var cache = _terrain.Get(terrain);
            // Only a first table: one drawn before and changed is rebuilt when next drawn.
            if (!cache.WasReady) TerrainReady(cache, eye);
        }
    }

    /// <summary>Whether the terrain's chunk table is built, building it now if the camera is near or the terrain was drawn before.</summary>
    bool TerrainReady(TerrainDrawer.Cache cache, Vector3 eye)
    {
        // A first table comes from a worker; one drawn before and changed is rebuilt here at once,
        // so it never goes missing for a frame.
        if (!cache.Ready && _uploads.Enabled && !cache.WasReady && !cache.WorkerFailed && !TerrainDrawer.TakeTable(cache, _engine.Log))
        {
            if (cache.Pending is null && !cache.WorkerFailed) TerrainDrawer.StartTable(cache);
            if (!cache.WorkerFailed) return false;
        }
        if (!cache.Ready && !_uploads.Request(cache, cache.WasReady ? 0f : DistanceToBox(eye, cache.Area), long.MaxValue)) return false;
        if (cache.Prefetched != cache.Version)
        {
            // Every chunk's coarsest level, ahead of need: from then on there is always one to stand in.
            cache.Prefetched = cache.Version;
            foreach (var ch in cache.Chunks) _chunkBuilder.Request(ch, TerrainDrawer.ClampLod(ch, TerrainDrawer.MaxSteps - 1));
        }
        return true;
    }

    /// <summary>
    /// The chunk's mesh at <paramref name="lod"/> if it is up or may be made now; else a level of it
    /// already up (coarser first) stands in while the wanted one waits; null when none is.
    /// Chunk work is building as much as uploading, so its size never lets it skip the queue.
    /// </summary>
    GpuMesh? ChunkFor(TerrainDrawer.Chunk ch, int lod, float distance)
    {
        lod = TerrainDrawer.ClampLod(ch, lod);
        if (ch.Stale != 0 || ch.Fresh[lod] is not null) RefreshChunk(ch, lod, distance);
        if (Uploaded(ch.Lods[lod]) is { } ready) return ready;
        // A level not built yet is built on a worker while another stands in; only near ground
        // with nothing to show, or a picture that must be complete, is built here and now.
        if (ch.Lods[lod] is null && _uploads.Enabled)
        {
            _chunkBuilder.Request(ch, lod);
            var standIn = StandIn(ch, lod);
            if (standIn is not null || distance > _uploads.NearDistance) return standIn;
            // Near ground with none up: a level already built goes up now, cheaper than building one here.
            if (BuiltLevel(ch, lod) is { } built) return _meshes.Get(built, _frame);
        }
        ch.Wanted = lod;
        if (_uploads.Request(ch, distance, long.MaxValue)) return _meshes.Get(ch.Lods[lod]!, _frame);
        return StandIn(ch, lod);
    }

    /// <summary>
    /// A chunk whose ground was edited: a rebuilt level the worker has handed over takes the old one's
    /// place once uploaded (a chunk is small and near the wheels that edit it, so it goes up at once);
    /// a stale level is asked of the worker again, the old one drawn meanwhile, or rebuilt here when
    /// the picture must be complete.
    /// </summary>
    void RefreshChunk(TerrainDrawer.Chunk ch, int lod, float distance)
    {
        TerrainDrawer.SwapFresh(ch, lod, _uploadFresh ??= mesh => _meshes.Get(mesh, _frame) is not null);
        if ((ch.Stale & (1 << lod)) == 0 || ch.Lods[lod] is null) return;
        if (_uploads.Enabled) _chunkBuilder.Request(ch, lod);
        else
        {
            ch.Wanted = lod;
            _uploads.Request(ch, distance, long.MaxValue);
        }
    }

    /// <summary>A level of the chunk already up, coarser ones first; null when none is.</summary>
    GpuMesh? StandIn(TerrainDrawer.Chunk ch, int lod)
    {
        for (int k = lod + 1; k < TerrainDrawer.MaxSteps; k++)
            if (Uploaded(ch.Lods[k]) is { } coarser) return coarser;
        for (int k = lod - 1; k >= 0; k--)
            if (Uploaded(ch.Lods[k]) is { } finer) return finer;
        return null;
    }

    /// <summary>A level of the chunk built but maybe not up, coarser ones first; null when none is.</summary>
    static Lintas.Platform.Mesh? BuiltLevel(TerrainDrawer.Chunk ch, int lod)
    {
        for (int k = lod + 1; k < TerrainDrawer.MaxSteps; k++)
            if (ch.Lods[k] is { } coarser) return coarser;
        for (int k = lod - 1; k >= 0; k--)
            if (ch.Lods[k] is { } finer) return finer;
        return null;
    }

    GpuMesh? Uploaded(Lintas.Platform.Mesh? mesh) => mesh is not null && _meshes.IsUploaded(mesh) ? _meshes.Get(mesh, _frame) : null;

    /// <summary>Where a unit of the world comes to fewer pixels than this, trees take their far form.</summary>
    public const float FarTreePixelsPerUnit = 6f;

    /// <summary>Whether trees take their far form beyond <see cref="FarTreesFrom"/> (on unless measuring what that saves).</summary>
    public bool FarTrees { get; set; } = true;

    /// <summary>
    /// The distance from which trees are drawn in their far form, for a camera whose unit
    /// at distance one covers <paramref name="pixelScale"/> pixels: a tree's limbs and clumps there
    /// come to a pixel or two. Infinite when far forms are off or the scale is unknown.
    /// </summary>
    public float FarTreesFrom(float pixelScale) =>
        FarTrees && pixelScale > 0f ? pixelScale / FarTreePixelsPerUnit : float.PositiveInfinity;

    /// <summary>
    /// Puts the instances of tree kind <paramref name="kind"/> of the first <paramref name="chunks"/>
    /// listed chunks (in _visibleChunks, with their distances) within <paramref name="distance"/> into
    /// _instances; returns how many.
    /// </summary>
    int GatherTrees(TerrainDrawer.Cache cache, int kind, int chunks, float distance)
    {
        int n = 0;
        for (int k = 0; k < chunks; k++)
        {
            if (_chunkDistance[k] > distance) continue;
            var ch = cache.Chunks[_visibleChunks[k]];
            n = Append(ch.Trees[kind], ch.TreeCounts[kind], n);
        }
        return n;
    }

    // The trees in their far form, gathered beside _instances.
    Matrix4x4[] _farInstances = new Matrix4x4[8192];

    /// <summary>
    /// As <see cref="GatherTrees(TerrainDrawer.Cache, int, int, float)"/>, the trees nearer than
    /// <paramref name="farFrom"/> to <paramref name="eye"/> into _instances (returned) and the others into _farInstances
    /// (<paramref name="far"/>): a chunk wholly on one side goes as a whole, one across the line
    /// tree by tree.
    /// </summary>
    int GatherTrees(TerrainDrawer.Cache cache, int kind, int chunks, Vector3 eye, float farFrom, float distance, out int far)
    {
        int n = 0;
        far = 0;
        float farSq = farFrom * farFrom;
        for (int k = 0; k < chunks; k++)
        {
            float d = _chunkDistance[k];
            if (d > distance) continue;
            var ch = cache.Chunks[_visibleChunks[k]];
            var list = ch.Trees[kind];
            int count = ch.TreeCounts[kind];
            if (count == 0) continue;
            if (d >= farFrom)
            {
                far = AppendTo(ref _farInstances, list, count, far);
                continue;
            }
            var b = ch.Bounds;
            if (Vector3.Distance(eye, b.Center) + b.Extents.Length() < farFrom)
            {
                n = Append(list, count, n);
                continue;
            }
            if (_instances.Length < n + count) Array.Resize(ref _instances, Math.Max(n + count, _instances.Length * 2));
            if (_farInstances.Length < far + count) Array.Resize(ref _farInstances, Math.Max(far + count, _farInstances.Length * 2));
            for (int t = 0; t < count; t++)
            {
                // Stored transposed for the GPU: the place is the last column.
                ref var m = ref list[t];
                float dx = m.M14 - eye.X, dy = m.M24 - eye.Y, dz = m.M34 - eye.Z;
                if (dx * dx + dy * dy + dz * dz < farSq) _instances[n++] = m;
                else _farInstances[far++] = m;
            }
        }
        return n;
    }

    /// <summary>Whether trees wholly beyond the sun shadows' reach are drawn without the shadow look-up (on unless measuring what that saves).</summary>
    public bool ShadowReachCut { get; set; } = true;

    // Far trees wholly beyond the shadows' reach, drawn with the shader that skips the look-up.
    Matrix4x4[] _unshadowedInstances = new Matrix4x4[1024];

    /// <summary>
    /// Moves the far trees in _farInstances whose every pixel lies beyond the shadows' reach into
    /// _unshadowedInstances (the rest kept in order); returns how many moved. Shadows fade to nothing
    /// there, so those pixels look the same without the look-up.
    /// </summary>
    int TakeBeyondShadows(ref int count, Vector3 eye, Lintas.Platform.Mesh mesh)
    {
        if (_shadowDistance <= 0f || count == 0) return 0;
        var b = mesh.Bounds;
        // Trees are scaled up to twice their shape: no pixel of one is nearer the eye than its foot less this.
        float reach = 2f * (b.Center.Length() + b.Extents.Length());
        float cut = _shadowDistance + reach, cutSq = cut * cut;
        if (_unshadowedInstances.Length < count) _unshadowedInstances = new Matrix4x4[Math.Max(count, _unshadowedInstances.Length * 2)];
        int kept = 0, moved = 0;
        for (int t = 0; t < count; t++)
        {
            ref var m = ref _farInstances[t];
            // Stored transposed for the GPU: the place is the last column.
            float dx = m.M14 - eye.X, dy = m.M24 - eye.Y, dz = m.M34 - eye.Z;
            if (dx * dx + dy * dy + dz * dz >= cutSq) _unshadowedInstances[moved++] = m;
            else _farInstances[kept++] = m;
        }
        count = kept;
        return moved;
    }

    static int AppendTo(ref Matrix4x4[] target, Matrix4x4[] source, int count, int at)
    {
        if (target.Length < at + count) Array.Resize(ref target, Math.Max(at + count, target.Length * 2));
        Array.Copy(source, 0, target, at, count);
        return at + count;
    }

    int Append(Matrix4x4[] source, int count, int at) => count == 0 ? at : AppendTo(ref _instances, source, count, at);

    void DrawBatch(Lintas.Platform.Mesh mesh, Lintas.Platform.Material mat, int count) => DrawBatch(mesh, mat, _instances, count);

    void DrawBatch(Lintas.Platform.Mesh mesh, Lintas.Platform.Material mat, Matrix4x4[] instances, int count)
    {
        if (count == 0) return;
        var gpu = _meshes.Get(mesh, _frame);
        if (gpu is null) return;
        long before = Stats.Triangles;
        DrawBatchParts(gpu, mat, instances, count);
        Stats.VegetationTriangles += Stats.Triangles - before;
    }

    void DrawBatchParts(GpuMesh gpu, Lintas.Platform.Material mat, Matrix4x4[] instances, int count)
    {
        for (int part = 0; part < gpu.Parts.Length; part++)
        {
            if (!ForceSingleDraws)
            {
                DrawInstanced(gpu.Parts[part], mat, instances, count);
                continue;
            }
            for (int i = 0; i < count; i++) DrawSingle(gpu.Parts[part], mat, Matrix4x4.Transpose(instances[i]));
        }
    }

    static float DistanceToBox(Vector3 p, in Bounds b)
    {
        var d = Vector3.Max(Vector3.Abs(p - b.Center) - b.Extents, Vector3.Zero);
        return d.Length();
    }
}
