/*
 * Checks a row of terrain tiles along x, from the settings on a TerrainGenerator to the finished
 * heights, textures, details, trees and scattered objects. Most tests run StartCreation and read
 * the tiles it leaves in terrains. Others stop at a recipe, from PrepareCreation or
 * WorldTerrainSettings.CreateRecipe, and call its FillHeights or BuildTile so that results can be
 * compared with the recipe's own noise. Generator supplies a small base setup, and a test changes
 * the settings it cares about through the configure callback, before creation starts.
 */
using System.Numerics;
using Lintas.Platform;
using Lintas.TerrainTools;

namespace Lintas.Game.Tests.TerrainTools;


public sealed class TerrainGeneratorTests
{
    // A small row: 64-unit tiles have 33 height samples and 32 detail cells a side.
    static TerrainGenerator Generator(Engine engine, Action<TerrainGenerator>? configure = null)
    {
        var g = engine.Scenes.ActiveScene.Create("Generator").AddComponent<TerrainGenerator>();
        g.m_tiles = 3;
        g.terrainSize = 64;
        g.terrainHeight = 100;
        // This starting value ends up as the texture map size, 20 cells a side, while the height
        // map itself is resized to 33 samples for 64-unit tiles.
        g.heightMapSize = 20;
        g.ground = new NoiseData { seed = 1, octaves = 4, frequency = 40f, amplitude = 0.15f };
        g.mountain = new NoiseData { seed = 2, octaves = 3, frequency = 30f, amplitude = 0.5f };
        g.treeNoise = new NoiseData { seed = 3, octaves = 2, frequency = 20f, amplitude = 1f };
        g.detailNoise = new NoiseData { seed = 4, octaves = 2, frequency = 10f, amplitude = 1f };
        g.terrainLayers = Enumerable.Range(0, 4).Select(i => new TerrainLayer { Name = "L" + i }).ToArray();
        g.detailPrototypeDatas = [new(), new(), new()];
        g.detailResolutionPerPatch = 8;
        g.treePrototypeDatas = [Tree("a")];
        g.treeSpacing = 2;
        // Runs after the defaults are set, so a test's own settings win.
        configure?.Invoke(g);
        return g;
    }

    static TreePrototypeData Tree(string name) => new() { prefab = new VegetationPrototype { Name = name }, bendFactor = 0.25f };

    /// <summary>
    /// The tiles form a single row, so the second index stays 0. Use it only after a successful
    /// StartCreation, which fills the array.
    /// </summary>
    static Terrain Tile(TerrainGenerator g, int t) => g.terrains[t, 0]!;

    [Fact]
    public void Detail_patch_resolution_below_8_is_logged_and_raised_before_any_tile()
    {
        var engine = new Engine();
        var g = Generator(engine, g => g.detailResolutionPerPatch = 4);
        Assert.True(g.StartCreation());
        Assert.Equal(8, g.detailResolutionPerPatch);
        // The message must appear exactly as written here, trailing space included.
        Assert.Contains("Start:TerrainData - detailReoslution Per Patch debe ser >= 8, Cambiado a 8 ", engine.Log.Texts());
        for (int t = 0; t < 3; t++) Assert.Equal(8, Tile(g, t).Data!.DetailResolutionPerPatch);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Every_tree_prototype_is_used_and_no_other(int kinds)
    {
        var engine = new Engine();
        var g = Generator(engine, g => g.treePrototypeDatas = Enumerable.Range(0, kinds).Select(i => Tree("t" + i)).ToList());
        Assert.True(g.StartCreation());
        var used = new HashSet<int>();
        for (int t = 0; t < 3; t++)
        {
            var data = Tile(g, t).Data!;
            Assert.Equal(kinds, data.TreePrototypes.Count);
            Assert.Equal(0.25f, data.TreePrototypes[0].BendFactor);
            // Indices are pooled over the three tiles, so a single tile may lack a kind. The
            // sorted set must then equal 0 to kinds - 1, which catches both an unused prototype
            // and an index out of range.
            foreach (var tree in data.Trees) used.Add(tree.PrototypeIndex);
        }
        Assert.Equal(Enumerable.Range(0, kinds), used.Order());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_world_grass_is_tufts_and_its_trees_are_trees(bool coarse)
    {
        var recipe = WorldTerrainSettings.CreateRecipe(new Log(), lowResolution: coarse);
        Assert.NotEmpty(recipe.DetailPrototypes);
        foreach (var grass in recipe.DetailPrototypes)
        {
            Assert.Equal(VegetationShape.Grass, grass.Shape);
            Assert.InRange(grass.Height, 0.2f, 1.2f);
            Assert.InRange(grass.Width, 0.2f, 1.5f);
        }
        // No tree kind is a column: each is at least a third as wide as it is tall.
        Assert.True(recipe.TreePrototypes.Count >= 4);
        // A tree 9 units tall must therefore be at least 3 wide.
        foreach (var tree in recipe.TreePrototypes) Assert.True(tree.Width >= tree.Height / 3f, $"{tree.Name} is {tree.Width} wide and {tree.Height} tall");
    }

    [Fact]
    public void Trees_stand_on_flat_low_ground_with_their_drawn_scales()
    {
        var engine = new Engine();
        var g = Generator(engine);
        Assert.True(g.StartCreation());
        var data = Tile(g, 1).Data!;
        Assert.NotEmpty(data.Trees);
        foreach (var tree in data.Trees)
        {
            // Tree positions are fractions of the tile, while the interpolated height is in world
            // units. Dividing by the tile's height of 100 brings them together: ground at 25 units
            // means Position.Y = 0.25.
            float worldHeight = data.GetInterpolatedHeight(tree.Position.X, tree.Position.Z);
            Assert.Equal(worldHeight / data.Size.Y, tree.Position.Y, 1e-5f);
            // With a height range of 100, trees stay below 40 units.
            Assert.True(worldHeight < 0.4f * data.Size.Y);
            Assert.True(TerrainTileRecipe.Steepness(data.GetInterpolatedNormal(tree.Position.X, tree.Position.Z)) < 45f);
            // The width rule below halves the deviation from 1: height scales of 0.75 and 1.25 go
            // with widths of 0.875 and 1.125.
            Assert.InRange(tree.HeightScale, 0.75f, 1.25f);
            // Width grows with height: a tall tree is never a stretched column of a short one.
            Assert.Equal(0.5f + 0.5f * tree.HeightScale, tree.WidthScale, 1e-5f);
            Assert.InRange(tree.RotationRadians, 0f, MathF.Tau);
            Assert.Equal(ColorRgba.White, tree.Color);
        }
        Assert.Equal(5000f, Tile(g, 1).TreeDistance);
        // Neighbours face different ways.
        Assert.True(data.Trees.Select(t => MathF.Round(t.RotationRadians, 2)).Distinct().Count() > data.Trees.Count / 2);
    }

    /// <summary>
    /// A record with wide bands, so that few places are refused. The lower slope of -1 lets an
    /// angle of exactly 0 pass even a strict comparison, and the seed is a parameter so a test can
    /// follow the reseed.
    /// </summary>
    static ObjectPrototypeData Rocks(int amount, int seed = 5) => new()
    {
        prefab = new Template("Rock", _ => { }),
        amount = amount,
        seed = seed,
        initialHeight = 0.05f,
        finalHeight = 0.9f,
        initialSlope = -1,
        finalSlope = 360,
        randomScale = true,
        minimumScaleRange = 0.5f,
        maximumScaleRange = 2f,
    };

    [Fact]
    public void Two_runs_with_the_same_seeds_give_identical_tiles()
    {
        TerrainGenerator Run()
        {
            // Each run has its own engine, so the comparison is between two separately built sets
            // of tiles.
            var g = Generator(new Engine(), g => g.objectPrototypes = [Rocks(30)]);
            Assert.True(g.StartCreation());
            return g;
        }
        var a = Run();
        var b = Run();
        for (int t = 0; t < 3; t++)
        {
            TerrainData da = Tile(a, t).Data!, db = Tile(b, t).Data!;
            // Cast flattens the two-dimensional array row by row, and the values are compared
            // without a tolerance, so the smallest drift between runs fails.
            Assert.Equal(da.Heights.Cast<float>(), db.Heights.Cast<float>());
            Assert.Equal(da.Alphamaps!.Cast<float>(), db.Alphamaps!.Cast<float>());
            for (int layer = 0; layer < 3; layer++)
                Assert.Equal(da.GetDetailLayer(layer)!.Cast<int>(), db.GetDetailLayer(layer)!.Cast<int>());
            Assert.Equal(da.Trees, db.Trees);
            // The tuples are compared in child order, so objects must also be placed in the same
            // sequence, not just at the same spots.
            var oa = Tile(a, t).Transform.Children.Select(c => (c.Position, c.Rotation, c.LocalScale));
            var ob = Tile(b, t).Transform.Children.Select(c => (c.Position, c.Rotation, c.LocalScale));
            Assert.Equal(oa, ob);
        }
    }

    [Fact]
    public void A_tile_without_plain_or_mountain_noise_sits_at_a_tenth_of_its_height_range()
    {
        var engine = new Engine();
        // Empty noise records add nothing to the sum, which leaves the constant 0.1 that each
        // sample starts from.
        var g = Generator(engine, g => { g.ground = new NoiseData(); g.mountain = new NoiseData(); });
        Assert.True(g.StartCreation());
        var data = Tile(g, 2).Data!;
        Assert.All(data.Heights.Cast<float>(), h => Assert.Equal(0.1f, h));
        // Tile 2 covers x from 128 to 192, so x = 150 falls on it, and 0.1 of the 100-unit range
        // is 10 units.
        Assert.Equal(0.1f * 100f, Tile(g, 2).SampleHeight(new Vector3(150f, 0f, 20f)), 1e-4f);
    }

    [Fact]
    public void Heights_are_the_clamped_sum_of_the_mountain_and_plain_layers_on_running_sample_coordinates()
    {
        var engine = new Engine();
        var g = Generator(engine);
        var recipe = g.PrepareCreation(engine.Log, engine.Random);
        int n = recipe.HeightMapSize;
        Assert.Equal(33, n);
        var heights = recipe.FillHeights(2, 0);
        foreach (var (i, j) in new[] { (0, 0), (5, 17), (32, 32), (31, 2) })
        {
            // Tiles advance by n - 1 = 32 samples, not 33, because neighbours share an edge:
            // sample 0 of tile 2 is running sample 64, the same as sample 32 of tile 1.
            float x = 2 * (n - 1) + i, z = j;
            // Only the mountain layer is cut off at zero; the plain layer may lower the ground.
            // Mountain -0.2 and plain -0.15 give 0 - 0.15 + 0.1 = -0.05, which the final clamp
            // turns into 0.
            float expected = MathF.Max(0f, recipe.MountainNoise.FractalNoise2D(x, z, 3, 30f, 0.5f))
                + recipe.GroundNoise.FractalNoise2D(x, z, 4, 40f, 0.15f) + 0.1f;
            // Heights are indexed with z first and x second.
            Assert.Equal(Math.Clamp(expected, 0f, 1f), heights[j, i]);
        }
    }

    [Fact]
    public void Adjacent_world_tiles_share_their_edge_samples()
    {
        var recipe = WorldTerrainSettings.CreateRecipe(new Log(), lowResolution: true);
        int n = recipe.HeightMapSize;
        var tiles = Enumerable.Range(0, 3).Select(t => recipe.FillHeights(t, 0)).ToArray();
        for (int t = 0; t < 2; t++)
        {
            bool varies = false;
            for (int j = 0; j < n; j++)
            {
                // The last column of one tile must equal the first column of the next exactly, as
                // any difference would open a crack at the seam.
                Assert.Equal(tiles[t][j, n - 1], tiles[t + 1][j, 0]);
                varies |= tiles[t][j, n - 1] != tiles[t][0, n - 1];
            }
            Assert.True(varies, "the edge should not be flat, or the check proves nothing");
        }
    }

    [Fact]
    public void An_object_record_with_amount_0_places_nothing_and_draws_nothing_after_its_reseed()
    {
        var engine = new Engine();
        var g = Generator(engine, g => g.objectPrototypes = [Rocks(0, seed: 77)]);
        Assert.True(g.StartCreation());
        for (int t = 0; t < 3; t++) Assert.Equal(0, Tile(g, t).Transform.ChildCount);
        // The reseed to 77 must be the last thing the run does to the engine's generator. One
        // further draw, by a tile or an object, would shift this value away from the first value
        // of a fresh generator.
        Assert.Equal(new GameRandom(77).Value, engine.Random.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Scattered_objects_stand_on_the_tile_within_their_height_and_slope_bands(bool allowRotate)
    {
        var engine = new Engine();
        var record = Rocks(60);
        record.allowRotate = allowRotate;
        record.initialHeight = 0.12f;
        record.finalHeight = 0.5f;
        // The band applies to the object's whole rotation away from identity. Without allowRotate
        // that is the yaw folded into 0 to 180 degrees, where a yaw of 200 counts as 160, so this
        // case needs the wider band.
        record.initialSlope = allowRotate ? 2 : 10;
        record.finalSlope = allowRotate ? 40 : 170;
        var g = Generator(engine, g => g.objectPrototypes = [record]);
        Assert.True(g.StartCreation());
        var ter = Tile(g, 1);
        // At least one object must be placed, and at least one of the 60 refused, or the bands
        // would not have been put to the test.
        Assert.InRange(ter.Transform.ChildCount, 1, 59);
        foreach (var child in ter.Transform.Children)
        {
            var p = child.Position;
            Assert.InRange(p.X, 64f, 128f);
            Assert.Equal(ter.SampleHeight(p), p.Y, 1e-3f);
            // The bands 0.12 and 0.5 are fractions of the 100-unit height range, hence 12 and 50
            // units.
            Assert.True(p.Y > 12f && p.Y < 50f);
            float angle = GameMath.Angle(Quaternion.Identity, child.Rotation);
            Assert.True(angle > record.initialSlope && angle < record.finalSlope, $"angle {angle}");
            if (!allowRotate)
            {
                float yaw = GameMath.ToEuler(child.Rotation).Y;
                // The yaw must be a whole number of degrees; the tolerance absorbs the trip
                // through a quaternion.
                Assert.Equal(MathF.Round(yaw), yaw, 0.01f);
            }
            foreach (float s in new[] { child.LocalScale.X, child.LocalScale.Y, child.LocalScale.Z }) Assert.InRange(s, 0.5f, 2f);
        }
    }

    [Fact]
    public void Tiles_are_named_placed_set_up_and_linked_left_and_right()
    {
        var engine = new Engine();
        // The run takes the engine's quality level for the detail distance.
        engine.Quality.Level = 4;
        // The generator starts at a level other than the engine's, so the detail distance shows
        // which of the two was used.
        var g = Generator(engine, g => { g.qualityLevel = 1; g.detailObjectDensity = 0.7f; g.pixelMapError = 3f; });
        Assert.True(g.StartCreation());
        for (int t = 0; t < 3; t++)
        {
            var ter = Tile(g, t);
            Assert.Equal("Terrain" + (t + 1), ter.Name);
            Assert.Equal(new Vector3(64f * t, 0f, 0f), ter.Transform.Position);
            // The outer tiles have null on their open side, while inner links must point both
            // ways.
            Assert.Equal(t > 0 ? Tile(g, t - 1) : null, ter.LeftNeighbour);
            Assert.Equal(t < 2 ? Tile(g, t + 1) : null, ter.RightNeighbour);
            Assert.Null(ter.TopNeighbour);
            Assert.Null(ter.BottomNeighbour);
            Assert.Equal(120f, ter.DetailObjectDistance);
            Assert.Equal(0.7f, ter.DetailObjectDensity);
            Assert.Equal(3f, ter.HeightmapPixelError);
            Assert.Equal(new Vector3(64f, 100f, 64f), ter.Data!.Size);
        }
    }

    [Theory]
    [InlineData(2000, 513, 1025, 1000)]
    [InlineData(4000, 129, 2049, 2000)]
    [InlineData(64, 20, 33, 32)]
    [InlineData(96, 20, 65, 48)]
    public void Resolutions_come_from_the_tile_size_and_the_previous_height_map_size(int size, int before, int heights, int details)
    {
        // Detail cells are half the tile size, and height samples are that half raised to a power
        // of two, plus one: 96 gives 48 cells and 64 + 1 = 65 samples. The component needs no
        // scene here, since the log and generator are passed in.
        var g = new TerrainGenerator { terrainSize = size, heightMapSize = before, terrainLayers = new TerrainLayer[4].Select(_ => new TerrainLayer()).ToArray() };
        var recipe = g.PrepareCreation(new Log(), new GameRandom());
        Assert.Equal(heights, g.heightMapSize);
        Assert.Equal(details, g.detailMapSize);
        // The texture and base maps take the height map size as it was before preparation replaced
        // it, so the result depends on the value the field held on entry.
        Assert.Equal(before, g.alphaMapSize);
        Assert.Equal(before, g.baseMapRes);
        Assert.Equal(heights, recipe.HeightMapSize);
    }

    [Fact]
    public void Texture_weights_sum_to_one_and_leave_layers_past_the_fourth_empty()
    {
        var engine = new Engine();
        var g = Generator(engine, g => g.terrainLayers = Enumerable.Range(0, 5).Select(i => new TerrainLayer()).ToArray());
        Assert.True(g.StartCreation());
        var weights = Tile(g, 0).Data!.Alphamaps!;
        Assert.Equal(20, weights.GetLength(0));
        Assert.Equal(5, weights.GetLength(2));
        for (int b = 0; b < 20; b++)
            for (int a = 0; a < 20; a++)
            {
                float sum = 0;
                // Only the first four layers share the weight, so the fifth is left out of the sum
                // and checked for zero on its own.
                for (int k = 0; k < 4; k++) sum += weights[b, a, k];
                Assert.Equal(1f, sum, 1e-5f);
                Assert.Equal(0f, weights[b, a, 4]);
            }
    }

    [Fact]
    public void Detail_cells_hold_at_most_one_kind_and_only_on_gentle_ground_with_positive_noise()
    {
        var engine = new Engine();
        var g = Generator(engine);
        var recipe = g.PrepareCreation(engine.Log, engine.Random);
        // Preparation has to come first, since it yields the recipe that builds the tile. Building
        // directly from it keeps the recipe's detail noise at hand for the check below.
        var data = recipe.BuildTile(1, engine.Random);
        int n = recipe.DetailMapSize;
        Assert.Equal(n, data.DetailResolution);
        Assert.Equal(ColorRgba.Gray, data.WavingGrassTint);
        var counts = new int[3];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int kinds = 0;
                for (int layer = 0; layer < 3; layer++)
                {
                    int v = data.GetDetailLayer(layer)![j, i];
                    // Adding the cell values rather than counting layers means the limit of 1 also
                    // rules out two plants of one kind in a cell.
                    kinds += v;
                    counts[layer] += v;
                }
                Assert.InRange(kinds, 0, 1);
                if (kinds == 0) continue;
                // Detail cells also run on across tiles by n - 1, and each spans two units of
                // noise space: cell 0 of tile 1 is sampled at 2 × 31 = 62.
                float noise = recipe.DetailNoiseGenerator.FractalNoise2D(2 * ((n - 1) + i), 2 * j, 2, 10f, 1f);
                Assert.True(noise > 0f);
                // Dividing by n - 1 maps cells 0 to 31 onto the full 0 to 1 span of the tile.
                Assert.True(TerrainTileRecipe.Steepness(data.GetInterpolatedNormal(i / (n - 1f), j / (n - 1f))) < 45f);
            }
        // Each of the three kinds has to turn up somewhere, otherwise an empty tile would pass the
        // checks above.
        Assert.All(counts, c => Assert.True(c > 0));
    }

    [Theory]
    [InlineData("layers")]
    [InlineData("spacing")]
    [InlineData("prefab")]
    public void Settings_that_cannot_make_a_terrain_log_an_error_and_create_nothing(string fault)
    {
        var engine = new Engine();
        var g = Generator(engine, g =>
        {
            // Each case breaks one requirement: four texture layers, a tree spacing above zero, or
            // a prefab for an object record that has an amount.
            switch (fault)
            {
                case "layers": g.terrainLayers = new TerrainLayer[3]; break;
                case "spacing": g.treeSpacing = 0; break;
                default: g.objectPrototypes = [new ObjectPrototypeData { amount = 3 }]; break;
            }
        });
        Assert.False(g.StartCreation());
        Assert.Equal(1, engine.Log.ErrorCount);
        // The one root is the generator's own object, so a tile left behind as a root would show.
        Assert.Single(engine.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Height_picture_has_a_pixel_per_sample_with_the_far_edge_on_top()
    {
        var engine = new Engine();
        var g = Generator(engine);
        Assert.True(g.StartCreation());
        var ter = Tile(g, 0);
        var picture = TerrainGenerator.GetTerrainHeightmap(ter);
        Assert.Equal(33, picture.Width);
        Assert.Equal(33, picture.Height);
        var h = ter.Data!.Heights;
        foreach (var (x, z) in new[] { (0, 0), (32, 32), (7, 20) })
        {
            // Picture rows count down from the top while z counts away from the near edge, so z =
            // 20 is found in row 12.
            var c = picture.GetPixel(x, 32 - z);
            // Heights from 0 to 1 become grey levels: 0.2 gives 51.
            Assert.Equal((byte)MathF.Round(h[z, x] * 255f), c.R);
            Assert.Equal(c.R, c.G);
        }
    }
}
