using System.Diagnostics;
using Lintas.Platform;

namespace Lintas.Bench;

/// <summary>
/// What the roads cost: planning the whole world's roads, then for one full tile on the worker the
/// road share of its preparation (finding its road segments, levelling the ground to them, laying the
/// paving) against the whole tile's preparation; and on the main thread the longest frame while the
/// tile with its roads, bridge, crossing and traffic lines switches on.
/// Arguments: [tile] (default 3, the tile with the bridge).
/// </summary>
internal static class RoadBench
{
    public static int Run(string[] args)
    {
        int tile = args.Length > 0 && int.TryParse(args[0], out int t) ? Math.Clamp(t, 1, WorldLayout.Tiles) : 3;
        var world = WorldLayout.Get(false);
        RoadPlan.Create(world); // warm up the JIT
        var sw = Stopwatch.StartNew();
        const int rounds = 5;
        RoadPlan plan = null!;
        for (int i = 0; i < rounds; i++) plan = RoadPlan.Create(world);
        double planMs = sw.Elapsed.TotalMilliseconds / rounds;
        Console.WriteLine($"roads: the world's road plan in {planMs:0.0} ms ({plan.Lines.Count} roads, {plan.Junctions.Count} junctions, {plan.Graph.Nodes.Count} graph nodes)");

        var recipe = world.Recipe;
        var origin = WorldLayout.TileOrigin(tile);
        var source = recipe.FillHeights(tile - 1, 0);
        int n = recipe.HeightMapSize;
        float cell = recipe.TerrainSize / (float)(n - 1);
        double groundMs = 0, levelMs = 0, pavingMs = 0;
        int chunks = 0;
        for (int r = 0; r <= rounds; r++)
        {
            var heights = (float[,])source.Clone();
            sw.Restart();
            var ground = new RoadGround(plan, tile);
            double g = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            ground.Level(heights, origin, cell, recipe.TerrainHeight);
            double l = sw.Elapsed.TotalMilliseconds;
            var data = new TerrainData(heights, new System.Numerics.Vector3(recipe.TerrainSize, recipe.TerrainHeight, recipe.TerrainSize));
            sw.Restart();
            chunks = 0;
            foreach (var line in plan.LinesOfTile(tile)) chunks += RoadMeshes.Build(line, data, origin).Count;
            double p = sw.Elapsed.TotalMilliseconds;
            if (r == 0) continue; // warm-up round
            groundMs += g / rounds; levelMs += l / rounds; pavingMs += p / rounds;
        }

        var builder = new TerrainTileScene(tile, lowResolution: false);
        builder.Prepare(new Progress<float>(), CancellationToken.None);
        sw.Restart();
        for (int i = 0; i < rounds; i++) builder.Prepare(new Progress<float>(), CancellationToken.None);
        double tileMs = sw.Elapsed.TotalMilliseconds / rounds;
        double roadMs = groundMs + levelMs + pavingMs;
        Console.WriteLine($"  tile {tile} on the worker: roads {roadMs:0.0} ms (segments {groundMs:0.0}, levelling {levelMs:0.0}, paving {pavingMs:0.0} in {chunks} chunks) of the whole tile's {tileMs:0} ms ({100 * roadMs / tileMs:0}%)");

        // The main thread while the tile switches on: the worker prepares, the frames build it in slices.
        var engine = new Engine();
        engine.Scenes.Catalogue.Register(builder);
        var op = engine.Scenes.LoadSceneAsync(TileNames(tile));
        var frame = new Stopwatch();
        double longest = 0, total = 0;
        int frames = 0;
        while (!op.IsDone && frames < 100000)
        {
            if (engine.Scenes.IsLoading) Thread.Sleep(1);
            frame.Restart();
            engine.Frame(1f / 60f);
            double ms = frame.Elapsed.TotalMilliseconds;
            longest = Math.Max(longest, ms);
            total += ms;
            frames++;
        }
        var scene = engine.Scenes.GetScene(TileNames(tile))!;
        int roadObjects = scene.FindAny("Roads")!.Transform.ChildCount + scene.FindAny("Road traffic")!.Transform.ChildCount;
        Console.WriteLine($"  tile {tile} switching on: {frames} frames, longest main-thread frame {longest:0.0} ms, {total:0} ms in all ({roadObjects} road and traffic objects; goal: none over 25 ms)");
        return 0;
    }

    static string TileNames(int tile) => Lintas.Drive.TileNames.SceneName(tile);
}
