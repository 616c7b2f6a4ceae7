/*
 * Measures one tile twice: first step by step into a TerrainData filled by hand, with a stopwatch
 * restarted around each step, then in one go through BuildTile. The step order matters, since
 * weights, details and trees are handed the data object that already holds the heights.
 * ExpectedArrays gives the size that the allocated bytes are printed against.
 */
using System.Diagnostics;
using Lintas.Platform;
using Lintas.TerrainTools;

namespace Lintas.Bench;

/// <summary>
/// Cost of computing one world tile (4000 units, 2049² heights) as a worker does while the tile
/// loads: each step on its own, then the whole tile, and the bytes allocated.
/// </summary>
internal static class TerrainBench
{
    public static int Run(string[] args)
    {
        // Counts from 0, so the default 3 is printed as tile 4; a missing or non-numeric argument
        // falls back to it.
        int tile = args.Length > 0 && int.TryParse(args[0], out int t) ? t : 3;
        var recipe = WorldTerrainSettings.CreateRecipe(new Log());
        var random = new GameRandom();
        recipe.BuildTile(0, random); // warm up the JIT

        var sw = Stopwatch.StartNew();
        var heights = recipe.FillHeights(tile, 0);
        double heightsMs = sw.Elapsed.TotalMilliseconds;

        // Filled before the stopwatch restarts, so storing layers and heights counts to no step.
        var data = new TerrainData(recipe.HeightMapSize, new System.Numerics.Vector3(recipe.TerrainSize, recipe.TerrainHeight, recipe.TerrainSize));
        data.Layers.AddRange(recipe.Layers);
        data.TreePrototypes.AddRange(recipe.TreePrototypes);
        data.SetHeights(heights);
        sw.Restart();
        data.SetAlphamaps(recipe.FillAlphaMaps(data));
        double weightsMs = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        recipe.FillDetailMap(data, tile, 0, random);
        double detailMs = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        recipe.FillTreeInstances(data, tile, 0, random);
        double treesMs = sw.Elapsed.TotalMilliseconds;

        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        var whole = recipe.BuildTile(tile, random);
        double wholeMs = sw.Elapsed.TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        int n = recipe.HeightMapSize;
        Console.WriteLine($"terrain: tile {tile + 1}, {n}x{n} heights, {data.AlphamapResolution}² weights, {recipe.DetailMapSize}² detail cells, {whole.Trees.Count} trees");
        // Milliseconds times 1e6 are nanoseconds: 42 ms over 2049² = 4,198,401 samples is 10 ns a
        // sample.
        Console.WriteLine($"  heights {heightsMs:0} ms ({heightsMs * 1e6 / (n * (double)n):0} ns a sample), weights {weightsMs:0} ms, details {detailMs:0} ms, trees {treesMs:0} ms");
        Console.WriteLine($"  whole tile {wholeMs:0} ms on one thread, {bytes / 1048576.0:0.0} MiB allocated (the tile's own arrays: {ExpectedArrays(recipe) / 1048576.0:0.0} MiB)");
        return 0;
    }

    static double ExpectedArrays(TerrainTileRecipe r)
    {
        // Four bytes a value: 2049² heights take 16,793,604 bytes, about 16.0 MiB.
        double heights = 4.0 * r.HeightMapSize * r.HeightMapSize;
        int a = Math.Clamp(r.AlphaMapSize, 16, 2048);
        double weights = 4.0 * a * a * r.Layers.Count;
        double details = 3 * 4.0 * r.DetailMapSize * r.DetailMapSize;
        return heights + weights + details;
    }
}
