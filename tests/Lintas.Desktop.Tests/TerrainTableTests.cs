/*
 * Checks the chunk table that TerrainDrawer makes from a TerrainData, by both ways of building it.
 * Restart points a Cache at a terrain and an origin; after that either BuildStep is called until
 * it returns true, or StartTable leaves a task in Pending and TakeTable brings its finished result
 * into the cache. The tests hold the table against heights and trees worked out again from the
 * same input, and hold one way of building against the other. They also cover a terrain that moves
 * after or during a build, and the matrix a tree is drawn with.
 */
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Desktop.Tests;

/// <summary>The terrain's chunk table, built in slices so a new tile does not cost one long frame.</summary>
public sealed class TerrainTableTests
{
    [Fact]
    public void The_table_built_in_slices_bounds_every_height_and_puts_each_tree_in_its_chunk()
    {
        const int res = 97; // 96 cells: three chunks a side
        var heights = new float[res, res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
                heights[z, x] = 0.5f + 0.5f * MathF.Sin(x * 0.21f) * MathF.Cos(z * 0.17f);
        var data = new TerrainData(heights, new Vector3(960f, 50f, 960f));
        data.TreePrototypes.Add(new VegetationPrototype { Shape = VegetationShape.Conifer });
        data.TreePrototypes.Add(new VegetationPrototype { Shape = VegetationShape.Bush });
        // The fixed seed gives the same trees on each run. Positions are fractions of the
        // terrain's size, so 0.5 in x lands 480 units from the origin.
        var rng = new Random(7);
        for (int i = 0; i < 5000; i++)
            data.Trees.Add(new TreeInstance { Position = new Vector3(rng.NextSingle(), 0, rng.NextSingle()), PrototypeIndex = i % 2, WidthScale = 1f, HeightScale = 1f });
        // Away from zero in x and z, so a bound or a tree that left the origin out would fail the
        // checks below.
        var origin = new Vector3(4000f, 0f, -250f);

        var cache = new TerrainDrawer.Cache();
        TerrainDrawer.Restart(cache, data, origin);
        // Starts at 1 because the call that returns true ends the loop without entering its body:
        // six false answers and one true make 7.
        int steps = 1;
        while (!TerrainDrawer.BuildStep(cache))
        {
            Assert.False(cache.Ready);
            steps++;
        }
        Assert.True(cache.Ready);
        // Set-up, one slice a row of chunks, then the trees a few thousand at a time.
        Assert.Equal(1 + 3 + 3, steps);

        Assert.Equal(9, cache.Chunks.Length);
        float cell = 960f / (res - 1);
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
            {
                // The sample's place in the world: with cells of 10 units, x = 32 lies 320 units
                // from the origin. A sample on a border may fall within two chunks, so one that
                // holds it is enough.
                var p = origin + new Vector3(x * cell, heights[z, x] * 50f, z * cell);
                Assert.Contains(cache.Chunks, ch => Inside(ch.Bounds, p));
            }

        // The total catches a tree that was dropped or stored twice, which the bounds check on its
        // own would let through.
        int placed = 0;
        foreach (var ch in cache.Chunks)
            for (int proto = 0; proto < 2; proto++)
                for (int k = 0; k < ch.TreeCounts[proto]; k++)
                {
                    // Tree matrices are stored transposed; turning one back puts the move in the
                    // last row, where Translation reads it.
                    var m = Matrix4x4.Transpose(ch.Trees[proto][k]);
                    Assert.True(Inside(ch.Bounds, m.Translation), $"a tree at {m.Translation} is outside its chunk");
                    placed++;
                }
        Assert.Equal(5000, placed);
    }

    [Fact]
    public void A_terrain_changed_while_its_table_was_being_built_starts_over_and_retires_the_old_chunks()
    {
        var data = new TerrainData(65, new Vector3(640f, 20f, 640f));
        var cache = new TerrainDrawer.Cache();
        TerrainDrawer.Restart(cache, data, Vector3.Zero);
        while (!TerrainDrawer.BuildStep(cache)) { }
        // Kept so the first build's chunks can still be checked once the cache has started over.
        var old = cache.Chunks;

        // One tile's width along x. The restart itself clears Ready and retires the old chunks,
        // before any new step has run.
        TerrainDrawer.Restart(cache, data, new Vector3(640f, 0f, 0f));
        Assert.False(cache.Ready);
        Assert.True(cache.WasReady);
        Assert.All(old, ch => Assert.True(ch.Retired));
        while (!TerrainDrawer.BuildStep(cache)) { }
        Assert.All(cache.Chunks, ch => Assert.False(ch.Retired));
        // The new ground begins at x = 640, with a unit of slack; a chunk left from the old place
        // would begin at 0.
        Assert.All(cache.Chunks, ch => Assert.True(ch.Bounds.Min.X >= 639f));
    }

    public static TheoryData<float, float, float, float, float, float> Trees => new()
    {
        // x, y, z, turn, width, height
        { 0f, 0f, 0f, 0f, 1f, 1f },
        { 12.5f, -3f, 900f, 1.1f, 0.7f, 1.6f },
        { -400f, 55f, 3.25f, -2.9f, 2f, 0.5f },
        { 1f, 2f, 3f, MathF.PI, 1.3f, 1.3f },
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public void A_tree_matrix_is_its_scale_turn_and_move_transposed(float x, float y, float z, float turn, float w, float h)
    {
        var pos = new Vector3(x, y, z);
        // Row vectors are multiplied from the left, so the scale acts first, then the turn, then
        // the move. With the move before the turn, the tree would swing around the world's origin.
        var expected = Matrix4x4.Transpose(Matrix4x4.CreateScale(w, h, w) * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(pos));
        var actual = TerrainDrawer.TreeMatrix(pos, turn, w, h);
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], actual[r, c], 4);
    }

    /// <summary>
    /// The slack of 0.001 takes up rounding: near x = 4960 neighbouring floats are about 0.0005
    /// apart.
    /// </summary>
    static bool Inside(in Bounds b, Vector3 p) =>
        p.X >= b.Min.X - 1e-3f && p.X <= b.Max.X + 1e-3f && p.Y >= b.Min.Y - 1e-3f && p.Y <= b.Max.Y + 1e-3f && p.Z >= b.Min.Z - 1e-3f && p.Z <= b.Max.Z + 1e-3f;

    [Fact]
    public async Task A_table_built_on_a_worker_is_the_table_built_in_slices_with_its_coarsest_levels_and_a_stale_one_is_left_out()
    {
        var data = new TerrainData(97, new Vector3(960f, 40f, 960f));
        data.TreePrototypes.Add(new VegetationPrototype { Shape = VegetationShape.Broadleaf });
        // 7 and 300 share no factor, so each tree gets a z of its own: i = 43 gives 301 % 300 = 1.
        // That scatters the trees over the ground instead of along one line.
        for (int i = 0; i < 300; i++)
            data.Trees.Add(new TreeInstance { Position = new Vector3(i / 300f, 0, (i * 7 % 300) / 300f), PrototypeIndex = 0, WidthScale = 1f, HeightScale = 1f });
        var sliced = new TerrainDrawer.Cache();
        TerrainDrawer.Restart(sliced, data, Vector3.Zero);
        while (!TerrainDrawer.BuildStep(sliced)) { }

        var log = new Log();
        var worked = new TerrainDrawer.Cache();
        TerrainDrawer.Restart(worked, data, Vector3.Zero);
        TerrainDrawer.StartTable(worked);
        // Waits for the worker to finish, so TakeTable has a complete table to take.
        await worked.Pending!;
        Assert.True(TerrainDrawer.TakeTable(worked, log));
        Assert.True(worked.Ready);
        Assert.Equal(sliced.Chunks.Length, worked.Chunks.Length);
        for (int i = 0; i < sliced.Chunks.Length; i++)
        {
            Assert.Equal(sliced.Chunks[i].Bounds, worked.Chunks[i].Bounds);
            Assert.Equal(sliced.Chunks[i].TreeCounts, worked.Chunks[i].TreeCounts);
            Assert.Same(data, worked.Chunks[i].Owner.Data);
            // With every chunk's coarsest level, so near ground has a stand-in the frame it is taken in.
            int coarsest = TerrainDrawer.ClampLod(worked.Chunks[i], TerrainDrawer.MaxSteps - 1);
            var level = worked.Chunks[i].Lods[coarsest];
            Assert.NotNull(level);
            // The sliced cache makes its mesh on request here, which gives the vertices the
            // worker's mesh must equal.
            Assert.Equal(TerrainDrawer.ChunkMesh(sliced, data, sliced.Chunks[i], coarsest).Vertices, level.Vertices);
        }

        // Moved while the worker was at it: its table is for the old place and is not taken.
        var moved = new TerrainDrawer.Cache();
        TerrainDrawer.Restart(moved, data, Vector3.Zero);
        TerrainDrawer.StartTable(moved);
        var stale = moved.Pending!;
        TerrainDrawer.Restart(moved, data, new Vector3(960f, 0f, 0f));
        await stale;
        // Puts the finished task back whatever the restart left in Pending, so TakeTable really
        // meets a table built for the old origin.
        moved.Pending = stale;
        Assert.False(TerrainDrawer.TakeTable(moved, log));
        Assert.False(moved.Ready);
        // A refused table is also let go, so it is not offered again on a later call.
        Assert.Null(moved.Pending);
    }
}
