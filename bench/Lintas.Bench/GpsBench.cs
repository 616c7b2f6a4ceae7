using System.Diagnostics;
using System.Numerics;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Traffic;

namespace Lintas.Bench;

/// <summary>
/// The GPS on the coarse tiles: the cost of one path request through the scene's waypoint graph
/// (a fresh search, the target changing every request; and a repeated one, the target standing
/// while the origin moves along the road, as while driving), min and median; then the coach
/// driving from city 1's road spawn with high traffic, ms and bytes a frame, with the GPS line on
/// and off in the same run. Headless.
/// </summary>
internal static class GpsBench
{
    const int Requests = 400, Frames = 600;

    public static int Run(string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), "lintas-gpsbench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var game = LintasGame.CreateHeadless(dir, new GameOptions { Ads = "offline", LowResolutionTerrain = true });
            var engine = game.Engine;
            int coach = Vehicles.For(engine).Locomotives.Count + 3;
            game.Store.SetString("Origin", "Satu");
            game.Store.SetString("Destination", "Delapan");
            game.Store.SetString(StoreKeys.Traffic, "High");
            game.Store.SetInt("CarID", coach);
            game.LoadScene("Play");
            var gm = game.FindWithTag("GameController")!.GetComponent<GameManager>()!;
            for (int f = 0; f < 3000 && gm.CanvasLoading!.ActiveSelf; f++) { if (engine.Scenes.IsLoading) Thread.Sleep(1); engine.Frame(1f / 60); }
            for (int f = 0; f < 60; f++) engine.Frame(1f / 60);

            var graph = Graphway.Of(engine)!.Graph;
            var plan = RoadPlan.Get(lowResolution: true);
            var points = new List<Vector3>();
            var scratch = new List<Vector3>();
            var rng = new Random(7);
            for (int i = 0; i < Requests; i++)
            {
                var line = plan.Lines[rng.Next(plan.Lines.Count)];
                points.Add(line.At(line.Length * (float)rng.NextDouble()).Point);
            }
            var fresh = new double[Requests];
            int searches = graph.Searches;
            for (int i = 0; i < Requests; i++)
            {
                var target = plan.Spawn(1 + i % 8).Position;
                long t0 = Stopwatch.GetTimestamp();
                graph.FindRoute(points[i], target, scratch);
                fresh[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            int freshSearches = graph.Searches - searches;
            // Along the highway toward city 8, a metre a request.
            var along = new double[Requests];
            var edges = new HighwayEdges(plan);
            var goal = plan.Spawn(8).Position;
            searches = graph.Searches;
            for (int i = 0; i < Requests; i++)
            {
                var at = edges.At(2500f + i).Point;
                long t0 = Stopwatch.GetTimestamp();
                graph.FindRoute(at, goal, scratch);
                along[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            int alongSearches = graph.Searches - searches;
            Array.Sort(fresh);
            Array.Sort(along);
            Console.WriteLine($"gps graph: {graph.NodeCount} nodes, {graph.ConnectionCount} connections");
            Console.WriteLine($"gps request, fresh search: min {fresh[0]:0.000} ms, median {fresh[Requests / 2]:0.000} ms ({freshSearches} searches for {Requests} requests)");
            Console.WriteLine($"gps request, driving along: min {along[0]:0.000} ms, median {along[Requests / 2]:0.000} ms ({alongSearches} searches for {Requests} requests); fresh/along median {fresh[Requests / 2] / along[Requests / 2]:0.0}x");

            var gps = engine.FindObjectOfType<GraphwayGPS>()!;
            GameInput.VehicleAccel(0.5f);
            // Traffic fills in around the coach first; then GPS on and off in alternate blocks, so both see the same road.
            FrameMeter.Measure(() => engine.Frame(1f / 60), 300);
            double onMs = 0, onBytes = 0, offMs = 0, offBytes = 0;
            int shown = 0;
            const int Blocks = 6;
            for (int b = 0; b < Blocks; b++)
            {
                var on = FrameMeter.Measure(() => engine.Frame(1f / 60), Frames / Blocks, warmUp: 5);
                shown = Math.Max(shown, gps.lineRenderer!.PositionCount);
                gps.Enabled = false;
                gps.lineRenderer.Enabled = false;
                var off = FrameMeter.Measure(() => engine.Frame(1f / 60), Frames / Blocks, warmUp: 5);
                gps.Enabled = true;
                gps.lineRenderer.Enabled = true;
                (onMs, onBytes, offMs, offBytes) = (onMs + on.Ms / Blocks, onBytes + on.Bytes / Blocks, offMs + off.Ms / Blocks, offBytes + off.Bytes / Blocks);
            }
            GameInput.Zero();
            var (onR, offR) = ((Ms: onMs, Bytes: onBytes), (Ms: offMs, Bytes: offBytes));
            int cars = engine.FindObjectsOfType<CarAIController>().Count(c => c.IsActiveAndEnabled);
            Console.WriteLine($"coach with high traffic ({cars} AI cars about): GPS on {onR.Ms:0.000} ms, {onR.Bytes:0} bytes a frame (line of {shown} points); " +
                $"GPS off {offR.Ms:0.000} ms, {offR.Bytes:0} bytes a frame; GPS share {(onR.Ms - offR.Ms) / onR.Ms:P1}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
        }
    }
}
