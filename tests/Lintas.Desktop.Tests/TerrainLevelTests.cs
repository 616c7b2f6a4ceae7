using System.Numerics;
using Lintas.Platform;

namespace Lintas.Desktop.Tests;

/// <summary>
/// The ground's level of detail by what a coarser grid would lose on the picture: flat and evenly
/// sloped ground goes coarse even near the eye, bumps and painted ground keep their detail.
/// </summary>
public sealed class TerrainLevelTests
{
    const int Res = 97; // 96 cells of 10 units: three chunks a side

    // Chunks of the first row: flat, bumpy, flat with a painted stripe; the third row starts with an even slope.
    const int Flat = 0, Bumpy = 1, Striped = 2, Slope = 6;

    static TerrainDrawer.Cache Build()
    {
        var heights = new float[Res, Res];
        for (int z = 0; z < Res; z++)
            for (int x = 0; x < Res; x++)
            {
                heights[z, x] = 0.2f;
                if (x > 32 && x < 64 && z <= 32) heights[z, x] = 0.5f + 0.2f * MathF.Sin(x * 1.3f) * MathF.Cos(z * 1.1f);
                if (x <= 32 && z >= 64) heights[z, x] = 0.2f + 0.01f * x;
            }
        var data = new TerrainData(heights, new Vector3(960f, 50f, 960f));
        data.Layers.Add(new TerrainLayer { Color = new ColorRgba(90, 140, 60) });
        data.Layers.Add(new TerrainLayer { Color = new ColorRgba(70, 70, 75) });
        var weights = new float[Res, Res, 2];
        for (int z = 0; z < Res; z++)
            for (int x = 0; x < Res; x++)
            {
                // A road one cell wide down the third chunk.
                bool road = x == 81 && z <= 32;
                weights[z, x, 0] = road ? 0f : 1f;
                weights[z, x, 1] = road ? 1f : 0f;
            }
        data.SetAlphamaps(weights);
        var cache = new TerrainDrawer.Cache();
        TerrainDrawer.Restart(cache, data, Vector3.Zero);
        while (!TerrainDrawer.BuildStep(cache)) { }
        return cache;
    }

    // 1.5 pixels a unit at one unit: a 720-row picture at 60 degrees.
    static readonly float Scale = ViewCull.PixelScale(Camera.Perspective(60f, 16f / 9f, 0.3f, 1000f), 720);

    public static TheoryData<string, int, int, float, int> Cases => new()
    {
        // what, chunk, distance ring's level, distance, level drawn
        { "flat ground near the eye", Flat, 0, 20f, 3 },
        { "an even slope near the eye", Slope, 0, 20f, 3 },
        { "bumps near the eye", Bumpy, 0, 20f, 0 },
        { "bumps in the second ring", Bumpy, 1, 400f, 1 },
        { "bumps at a great distance", Bumpy, 0, 1e6f, 3 },
        { "a painted road near the eye", Striped, 0, 20f, 0 },
        { "a painted road in the third ring", Striped, 2, 900f, 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_chunk_is_drawn_as_coarse_as_the_picture_allows_and_never_finer_than_its_ring(string what, int chunk, int ring, float distance, int level)
    {
        var cache = Build();
        var ch = cache.Chunks[chunk];
        Assert.True(level == TerrainDrawer.LevelFor(ch, ring, distance, Scale, 2f), $"{what}: level {TerrainDrawer.LevelFor(ch, ring, distance, Scale, 2f)}");
    }

    [Fact]
    public void Errors_grow_with_the_level_and_match_what_the_coarse_grid_misses()
    {
        var cache = Build();
        var bumpy = cache.Chunks[Bumpy];
        for (int lod = 1; lod < TerrainDrawer.MaxSteps; lod++)
            Assert.True(bumpy.HeightError[lod] >= bumpy.HeightError[lod - 1]);
        // Heights swing ±0.2 of 50 units at every other point: a grid of every second point misses most of it.
        Assert.InRange(bumpy.HeightError[1], 5f, 20f);
        Assert.Equal(0f, cache.Chunks[Flat].HeightError[TerrainDrawer.MaxSteps - 1]);
        Assert.True(cache.Chunks[Slope].HeightError[TerrainDrawer.MaxSteps - 1] < 1e-3f);
        Assert.True(cache.Chunks[Striped].ColorError[1] > TerrainDrawer.MaxColorError);
        Assert.Equal(0, cache.Chunks[Flat].ColorError[TerrainDrawer.MaxSteps - 1]);
    }

    [Fact]
    public void Without_a_perspective_the_rings_alone_decide()
    {
        var cache = Build();
        Assert.Equal(1, TerrainDrawer.LevelFor(cache.Chunks[Flat], 1, 20f, 0f, 2f));
    }
}
