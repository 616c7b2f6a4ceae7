/*
 * Checks region edits of TerrainData and the change log that lets readers refresh only what moved.
 * A reader remembers EditStamp, later passes it to ChangesSince, and gets one rectangle covering
 * the edits made after it. Regions are counted in height samples with both ends included, and
 * weight-map edits are translated from texels into samples. Replacing the whole grid is tracked
 * apart, by Version.
 */
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Platform.Tests.Render;

/// <summary>Region edits of a terrain's data: what they change, and what they tell the readers that follow them.</summary>
public sealed class TerrainEditTests
{
    /// <summary>
    /// The slopes along x and z differ, so swapped indices show up. The highest value is 0.2 + 0.16
    /// + 0.32 = 0.68, so the 0.9 written by the block test cannot be mistaken for old ground.
    /// </summary>
    static TerrainData Ramp(int n = 17, float size = 160f)
    {
        var h = new float[n, n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                h[z, x] = 0.2f + 0.01f * x + 0.02f * z;
        return new TerrainData(h, new Vector3(size, 100f, size));
    }

    /// <summary>
    /// In the last row a width of 7 from -6 covers -6 to 0, so only column 0 is left. The corner
    /// stays at -6 when clipping, and just the overlap is written.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, int, int> Blocks => new()
    {
        // block corner x, z, block width, depth -> changed region x0, z0, x1, z1
        { 3, 4, 2, 3, 3, 4, 4, 6 },
        { 0, 0, 1, 1, 0, 0, 0, 0 },
        { 15, -2, 5, 4, 15, 0, 16, 1 },   // hangs off two edges: the rest is left out
        { -6, 10, 7, 1, 0, 10, 0, 10 },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void A_block_of_heights_changes_only_the_samples_under_it_and_says_which(int bx, int bz, int w, int d, int x0, int z0, int x1, int z1)
    {
        var data = Ramp();
        // Cloned so that the comparison still holds the old heights if the edit writes into the
        // same array.
        var before = (float[,])data.Heights.Clone();
        int version = data.Version, stamp = data.EditStamp;
        // Blocks are indexed depth first, then width, like the height grid.
        var block = new float[d, w];
        for (int j = 0; j < d; j++)
            for (int i = 0; i < w; i++) block[j, i] = 0.9f;

        data.SetHeights(bx, bz, block);

        var region = new TerrainRegion(x0, z0, x1, z1);
        for (int z = 0; z < 17; z++)
            for (int x = 0; x < 17; x++)
                Assert.Equal(region.Contains(x, z) ? 0.9f : before[z, x], data.Heights[z, x]);
        // A region edit is not a whole change: readers need not rebuild everything.
        Assert.Equal(version, data.Version);
        Assert.True(data.ChangesSince(stamp, heightsOnly: true, out var changed));
        Assert.Equal(region, changed);
        // A reader already at the latest stamp has nothing to fetch.
        Assert.False(data.ChangesSince(data.EditStamp, heightsOnly: false, out _));
    }

    [Fact]
    public void A_block_wholly_off_the_grid_changes_nothing_and_records_nothing()
    {
        var data = Ramp();
        data.SetHeights(40, 2, new float[2, 2]);
        data.SetHeights(2, -5, new float[3, 3]);
        Assert.Equal(0, data.EditStamp);
    }

    [Fact]
    public void A_reader_gets_the_union_since_its_stamp_heights_alone_when_it_asks_and_the_whole_grid_when_it_fell_too_far_behind()
    {
        var data = Ramp();
        data.AddLayerMaps(2, 8);
        // This edit comes before the reader takes its stamp, so sample (2, 2) must not widen the
        // union below.
        data.SetHeights(2, 2, new float[1, 1]);
        int reader = data.EditStamp;
        data.SetHeights(5, 9, new float[2, 1]);
        data.SetAlphamaps(7, 7, new float[1, 1, 2]);

        Assert.True(data.ChangesSince(reader, heightsOnly: true, out var heights));
        Assert.Equal(new TerrainRegion(5, 9, 5, 10), heights);
        Assert.True(data.ChangesSince(reader, heightsOnly: false, out var all));
        // Texel 7 of 8 colours samples 14..16 of a 17-sample grid.
        Assert.Equal(new TerrainRegion(5, 9, 16, 16), all);

        int old = data.EditStamp;
        // These edits fill the log exactly, so the stamp just before them can still be answered in
        // detail. One stamp earlier needs the weight edit that has dropped out. The log can no
        // longer tell what that edit touched, so the answer is the whole grid, even for heights
        // alone.
        for (int i = 0; i < TerrainData.EditLogLength; i++) data.SetHeights(1, 1, new float[1, 1]);
        Assert.True(data.ChangesSince(old, heightsOnly: true, out var recent));
        Assert.Equal(new TerrainRegion(1, 1, 1, 1), recent);
        Assert.True(data.ChangesSince(old - 1, heightsOnly: true, out var lost));
        Assert.Equal(data.AllSamples, lost);
    }

    [Theory]
    [InlineData(17, 8)]
    [InlineData(65, 64)]
    [InlineData(513, 256)]
    [InlineData(97, 40)]
    public void The_samples_of_a_texel_are_those_whose_colour_the_texel_gives(int samples, int texels)
    {
        // The sizes cover even and uneven splits: 17 samples over 8 texels give two each, and 97
        // over 40 give 2.4 on average, so some texels own two and others three.
        var data = new TerrainData(samples, new Vector3(100f, 10f, 100f));
        data.AddLayerMaps(1, texels);
        int cells = samples - 1;
        for (int t = 0; t < texels; t++)
        {
            var r = data.SamplesOfTexels(t, t, t, t);
            for (int x = 0; x < samples; x++)
            {
                // As the drawn ground looks its colour up.
                int texel = Math.Min(texels - 1, (int)(x / (float)cells * texels));
                // Equality works both ways: the range must hold each sample the texel colours and
                // no other. The far edge sample would fall in texel number texels, so the clamp
                // gives it to the last one, which for 17 and 8 holds samples 14 to 16.
                Assert.Equal(texel == t, x >= r.X0 && x <= r.X1);
            }
        }
    }
}

static class TerrainDataTestExtensions
{
    /// <summary>Weight maps of <paramref name="layers"/> layers, the first at full weight everywhere.</summary>
    public static void AddLayerMaps(this TerrainData data, int layers, int resolution)
    {
        var w = new float[resolution, resolution, layers];
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++) w[z, x, 0] = 1f;
        for (int l = 0; l < layers; l++) data.Layers.Add(new TerrainLayer { Name = "L" + l });
        // This sets the whole map, so it leaves EditStamp at 0 and tests can count their own edits
        // from there.
        data.SetAlphamaps(w);
    }
}
