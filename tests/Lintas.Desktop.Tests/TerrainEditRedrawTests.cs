using System.Numerics;
using Lintas.Platform;

namespace Lintas.Desktop.Tests;

/// <summary>A region edit of drawn ground: only the chunks it touches are marked and rebuilt, the old mesh standing in meanwhile.</summary>
public sealed class TerrainEditRedrawTests
{
    const int Res = 97; // 96 cells: three chunks of 32 a side

    static (TerrainData Data, TerrainDrawer.Cache Cache) Drawn() => Drawn(new TerrainDrawer(), out _);

    /// <summary>A flat terrain 50 units high whose table and every chunk level are built, as the drawer holds it.</summary>
    static (TerrainData Data, TerrainDrawer.Cache Cache) Drawn(TerrainDrawer drawer, out Terrain terrain)
    {
        var heights = new float[Res, Res];
        for (int z = 0; z < Res; z++)
            for (int x = 0; x < Res; x++) heights[z, x] = 0.5f;
        var data = new TerrainData(heights, new Vector3(960f, 100f, 960f));
        terrain = new Engine().CreateObject("ground").AddComponent<Terrain>();
        terrain.Data = data;
        var cache = drawer.Get(terrain);
        while (!TerrainDrawer.BuildStep(cache)) { }
        foreach (var ch in cache.Chunks)
            for (int lod = 0; lod < TerrainDrawer.MaxSteps; lod++) TerrainDrawer.ChunkMesh(cache, data, ch, lod);
        return (data, cache);
    }

    public static TheoryData<int, int, int[]> Edits => new()
    {
        // edited sample x, z -> chunks (index z * 3 + x) marked
        { 40, 50, [4] },
        { 0, 0, [0] },
        { 64, 10, [1, 2] },          // on the seam between two chunks: it is in both
        { 63, 10, [1, 2] },          // beside the seam: its neighbour's normal changes
        { 32, 32, [0, 1, 3, 4] },
        { 96, 96, [8] },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edit_marks_only_the_chunks_overlapping_it_and_bounds_them_anew(int x, int z, int[] marked)
    {
        var drawer = new TerrainDrawer();
        var (data, cache) = Drawn(drawer, out var terrain);
        var chunks = cache.Chunks;
        var before = chunks.Select(ch => ch.Bounds).ToArray();
        data.SetHeights(x, z, new float[,] { { 0.1f } });

        // The drawer keeps its table and its chunks, and marks the edited ones.
        Assert.Same(cache, drawer.Get(terrain));
        Assert.True(cache.Ready);
        Assert.Same(chunks, cache.Chunks);
        Assert.All(chunks, ch => Assert.False(ch.Retired));

        for (int i = 0; i < cache.Chunks.Length; i++)
        {
            var ch = cache.Chunks[i];
            bool hit = marked.Contains(i);
            Assert.Equal(hit ? (1 << TerrainDrawer.MaxSteps) - 1 : 0, ch.Stale);
            // The edited sample dips 40 units: only a chunk holding it reaches down to it.
            bool holds = x >= ch.X0 && x <= ch.X0 + 32 && z >= ch.Z0 && z <= ch.Z0 + 32;
            if (holds) Assert.True(ch.Bounds.Min.Y <= 10f - 1f + 1e-3f, $"chunk {i} is bounded above the dip");
            else Assert.Equal(before[i], ch.Bounds);
        }
        // Caught up: nothing more to mark until the next edit, which marks its own chunks by count.
        Assert.Equal(0, TerrainDrawer.Invalidate(cache, data));
        data.SetHeights(x, z, new float[,] { { 0.2f } });
        Assert.Equal(marked.Length, TerrainDrawer.Invalidate(cache, data));
    }

    [Fact]
    public void A_stale_level_built_here_shows_the_edit_and_the_untouched_chunks_keep_their_meshes()
    {
        var (data, cache) = Drawn();
        var meshes = cache.Chunks.Select(ch => ch.Lods[0]).ToArray();
        data.SetHeights(40, 50, new float[,] { { 0.1f } });
        TerrainDrawer.Invalidate(cache, data);

        for (int i = 0; i < cache.Chunks.Length; i++)
        {
            var mesh = TerrainDrawer.ChunkMesh(cache, data, cache.Chunks[i], 0);
            if (i != 4) { Assert.Same(meshes[i], mesh); continue; }
            Assert.NotSame(meshes[i], mesh);
            Assert.Contains(mesh.Vertices, v => MathF.Abs(v.X - 400f) < 1e-3f && MathF.Abs(v.Z - 500f) < 1e-3f && MathF.Abs(v.Y - 10f) < 1e-3f);
            Assert.Contains(meshes[i]!.Vertices, v => MathF.Abs(v.X - 400f) < 1e-3f && MathF.Abs(v.Z - 500f) < 1e-3f && MathF.Abs(v.Y - 50f) < 1e-3f);
        }
        Assert.Equal(0b1110, cache.Chunks[4].Stale);
    }

    [Fact]
    public void A_rebuild_from_the_worker_waits_beside_the_old_mesh_and_one_begun_before_a_later_edit_leaves_the_level_stale()
    {
        var (data, cache) = Drawn();
        var ch = cache.Chunks[4];
        var old = ch.Lods[0];
        data.SetHeights(40, 50, new float[,] { { 0.1f } });
        TerrainDrawer.Invalidate(cache, data);
        int edits = ch.Edits;

        // Begun before the next edit, handed over after it: drawn for now, but built again.
        var early = TerrainDrawer.BuildLevel(cache, data, ch, 0);
        data.SetHeights(41, 50, new float[,] { { 0.1f } });
        TerrainDrawer.Invalidate(cache, data);
        ChunkBuilder.HandOver(ch, 0, early, edits);
        Assert.Same(old, ch.Lods[0]);
        Assert.Same(early, ch.Fresh[0]);
        Assert.NotEqual(0, ch.Stale & 1);

        var current = TerrainDrawer.BuildLevel(cache, data, ch, 0);
        ChunkBuilder.HandOver(ch, 0, current, ch.Edits);
        Assert.Same(current, ch.Fresh[0]);
        Assert.Equal(0, ch.Stale & 1);

        // The renderer swaps it in once it is up; one that cannot be uploaded leaves the old one drawn.
        TerrainDrawer.SwapFresh(ch, 0, _ => false);
        Assert.Same(old, ch.Lods[0]);
        Assert.Null(ch.Fresh[0]);
        ChunkBuilder.HandOver(ch, 0, current, ch.Edits);
        Assert.Null(ch.Fresh[0]);
        ch.Stale |= 1;
        ChunkBuilder.HandOver(ch, 0, current, ch.Edits);
        TerrainDrawer.SwapFresh(ch, 0, _ => true);
        Assert.Same(current, ch.Lods[0]);
        Assert.Null(ch.Fresh[0]);
        Assert.Equal(0, ch.Stale & 1);

        // A level no longer stale takes no late copy; a level never built takes the first.
        ChunkBuilder.HandOver(ch, 0, early, ch.Edits);
        Assert.Null(ch.Fresh[0]);
        Assert.Same(current, ch.Lods[0]);
        var bare = cache.Chunks[0];
        bare.Lods[2] = null;
        var first = TerrainDrawer.BuildLevel(cache, data, bare, 2);
        ChunkBuilder.HandOver(bare, 2, first, bare.Edits);
        Assert.Same(first, bare.Lods[2]);
    }
}
