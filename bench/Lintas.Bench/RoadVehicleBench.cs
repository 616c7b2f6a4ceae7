using Lintas.Control;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Bench;

/// <summary>
/// Each garage road vehicle driving away from city 1's road spawn on the coarse tiles, the gas
/// pedal held: ms and bytes per frame of the whole frame, and of the same frames with the road
/// vehicle's own per-frame and per-step components (input, gearbox, gauges, wheel, sounds, wheel
/// poses) switched off, so their share shows as a ratio in one run. Headless.
/// </summary>
internal static class RoadVehicleBench
{
    const int Frames = 600;

    public static int Run(string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), "lintas-roadvehiclebench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var game = LintasGame.CreateHeadless(dir, new GameOptions { Ads = "offline", LowResolutionTerrain = true });
            var engine = game.Engine;
            int first = Vehicles.For(engine).Locomotives.Count;
            var fleet = RoadFleet.For(engine).Vehicles;
            for (int i = 0; i < fleet.Count; i++)
            {
                game.Store.SetString("Origin", "Satu");
                game.Store.SetString("Destination", "Dua");
                game.Store.SetInt("CarID", first + i);
                game.LoadScene("Play");
                var gm = game.FindWithTag("GameController")!.GetComponent<GameManager>()!;
                for (int f = 0; f < 3000 && gm.CanvasLoading!.ActiveSelf; f++) { if (engine.Scenes.IsLoading) Thread.Sleep(1); engine.Frame(1f / 60); }
                for (int f = 0; f < 60; f++) engine.Frame(1f / 60);
                var car = gm.player!;
                GameInput.VehicleAccel(0.6f);
                var all = FrameMeter.Measure(() => engine.Frame(1f / 60), Frames, warmUp: 30);
                var parts = new List<Behaviour> { car.GetComponent<CarInput>()!, car.GetComponent<RoadCarControl>()!, car.GetComponent<RoadCarAudio>()!,
                    car.GetComponentInChildren<EngineSound>()!, engine.FindObjectOfType<Transmisi>()!, engine.FindObjectOfType<SpeedoMeter>()!,
                    engine.FindObjectOfType<Setir>()!, engine.FindObjectOfType<RoadCarKeys>()! };
                foreach (var p in parts) p.Enabled = false;
                var without = FrameMeter.Measure(() => engine.Frame(1f / 60), Frames, warmUp: 30);
                foreach (var p in parts) p.Enabled = true;
                GameInput.Zero();
                float speed = car.GetComponent<RoadTrip>()!.Speed;
                Console.WriteLine($"{fleet[i].Name,-12} whole frame {all.Ms:0.000} ms, {all.Bytes:0} bytes; without its controls {without.Ms:0.000} ms, {without.Bytes:0} bytes; " +
                    $"controls' share {(all.Ms - without.Ms) / all.Ms:P1}, {all.Bytes - without.Bytes:0} bytes a frame (speed {speed * 3.6f:0} km/h)");
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
        }
    }
}
