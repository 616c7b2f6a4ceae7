/*
 * Runs one whole road trip in a headless game: the test car spawns at city 1, a driver component
 * fed by the virtual controller follows the lane line to city 2, and the pay is collected through
 * the finish panel. The constructor and Dispose reset static state as well as the game, since it
 * would outlive a single test. Camera distance, speed readout and tile changes are sampled inside
 * the condition that RunUntil polls, and asserted once the drive has ended.
 */
using System.Numerics;
using Lintas.Cameras;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>A trip by road in the test car: the driving scene started as the --test-car option starts it, driven with a controller.</summary>
public sealed class RoadTripTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own directory, so nothing saved by another run can be
    /// read back here.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lintas-roadtrip-" + Guid.NewGuid().ToString("N"));
    readonly LintasGame _game;

    public RoadTripTests()
    {
        Keuangan.ResetForTests();
        GameInput.Zero();
        _game = LintasGame.CreateHeadless(_dir, new GameOptions { Ads = "offline", LowResolutionTerrain = true, TestCarCity = 1 });
    }

    public void Dispose()
    {
        _game.Dispose();
        GameInput.Zero();
        // Only a missing directory is tolerated; any other failure to delete still surfaces.
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    const float TrainCanvasReadout = Lintas.Rail.TrainCanvas.ReadoutScale;

    [Fact]
    public void The_test_car_driven_from_city_1_along_the_lane_into_tile_2_finishes_at_city_2s_marker_and_is_paid()
    {
        // A non-zero start shows that the pay is added to the balance: 100 plus the 500 for one
        // city step must give 600 at the end.
        _game.Store.SetInt("Currency", 100);
        // This driver follows its lane and nothing else: a value outside the menu's three leaves the roads empty.
        _game.Store.SetString(StoreKeys.Traffic, "None");
        _game.LoadScene("Play");
        var gm = _game.FindWithTag(Tags.GameController)!.GetComponent<GameManager>()!;
        Assert.True(_game.RunUntil(() => !gm.CanvasLoading!.ActiveSelf, 20f), "the first tile never loaded");
        var car = gm.player!;
        Assert.Equal(TestCar.Name, car.Name);
        var plan = RoadPlan.Get(lowResolution: true);
        Assert.True(Vector3.Distance(plan.Spawn(1).Position, car.Transform.Position) < 2f);
        Assert.Same(gm.RoadSpawnOf(2), gm.finishPoint);
        Assert.Equal(500, gm.TotalGaji);
        _game.Step(60);
        // Resting on its wheels on the street, not sunk into it.
        Assert.InRange(car.Transform.Position.Y - plan.Spawn(1).Position.Y, -0.1f, 0.3f);

        var driver = car.AddComponent<RoadDriving.PadDriver>();
        driver.Pad = _game.VirtualInput;
        driver.Line = RoadDriving.LaneLine(plan, car.Transform.Position, gm.finishPoint!.Transform.Position);
        var camera = _game.Engine.FindObjectOfType<CameraController>()!;
        float farthestCamera = 0f;
        var readout = _game.Find("Kecepatan")!.GetComponent<Text>()!;
        int readingsAtSpeed = 0, worstReading = 0;
        var tiles = new List<double> { gm.posisiZ };
        // Besides answering whether the trip is over, each poll records samples. A tile is
        // appended only when it differs from the last one, so a return to tile 1 would show up as
        // 1, 2, 1.
        bool Finished()
        {
            if (gm.posisiZ != tiles[^1]) tiles.Add(gm.posisiZ);
            farthestCamera = MathF.Max(farthestCamera, Vector3.Distance(camera.Transform.Position, car.Transform.Position));
            // The speed readout shows the car's speed (3 readout units to one of speed, as for a train).
            float v = car.GetComponent<RoadTrip>()!.Speed;
            // Slow driving is left out of the comparison. At a speed of 12.5 and 3 units to one,
            // 37.5 rounds to 38, and the later tolerance of 1 accepts a readout from 37 to 39.
            if (v > 12f)
            {
                readingsAtSpeed++;
                worstReading = Math.Max(worstReading, Math.Abs(int.Parse(readout.Value) - (int)MathF.Round(v * TrainCanvasReadout)));
            }
            return gm.PanelFinish!.ActiveSelf;
        }
        Assert.True(_game.RunUntil(Finished, 600f),
            $"no finish: at {car.Transform.Position}, line point {driver.Progress} of {driver.Line.Count}, tiles {string.Join(",", tiles)}");

        Assert.Equal([1, 2], tiles);
        Assert.True(driver.WorstOffLine < 1.75f, $"strayed {driver.WorstOffLine:0.0} m from the lane line at {driver.WorstAt}");
        // Without enough samples the next check would prove nothing, because worstReading starts
        // at 0.
        Assert.True(readingsAtSpeed > 100);
        Assert.True(worstReading <= 1, $"the readout was {worstReading} off the car's speed");
        Assert.Same(car.Transform, camera.player);
        Assert.True(farthestCamera < 40f, $"the camera fell {farthestCamera:0} m behind");
        Assert.True(car.GetComponent<RoadTrip>()!.Finish);
        Assert.Equal("500", gm.PanelFinish!.Transform.Find("FinishGaji")!.GetComponent<Text>()!.Value);
        _game.VirtualInput.DisconnectPad(0);
        _game.Click("TombolFinishNo");
        Assert.Equal(600, _game.Store.GetInt("Currency"));
    }
}
