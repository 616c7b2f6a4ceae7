/*
 * Takes road vehicles through the garage, the route map and the driving scene of a headless game.
 * The trip test buys a vehicle through the menu with BuyAndStart, then lets a controller driver
 * follow the lane line until the finish panel opens and the pay is booked. The sound test skips
 * the menu by writing the vehicle's number to the store before loading the scene, and the last
 * test stays in the garage to compare what a locomotive and a road vehicle are offered. Global
 * input is zeroed before and after each test because it is static.
 */
using System.Numerics;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Game.Tests.Menu;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>Road vehicles bought in the garage and driven on the road to the destination by a driver with a controller.</summary>
public sealed class RoadVehicleTripTests : IDisposable
{
    // Ads online: the long road trip is fuelled by watching an ad for unlimited fuel, as a player would.
    readonly MenuFixture _f = new(adsOnline: true, lowResolutionTerrain: true);

    public RoadVehicleTripTests() => GameInput.Zero();

    public void Dispose()
    {
        _f.Dispose();
        GameInput.Zero();
    }

    LintasGame Game => _f.Game;

    /// <summary>Buys the garage's vehicle <paramref name="index"/> places after the last locomotive with exactly its price, then picks the route on the map.</summary>
    RoadVehicleSpec BuyAndStart(int index, int origin, int destination)
    {
        _f.Open();
        Game.Click("ButtonGarage");
        int locomotives = Vehicles.For(Game.Engine).Locomotives.Count;
        // Road vehicles follow the locomotives in the garage's order, so index 0 needs as many
        // clicks as there are locomotives, and index 3 needs three more. The name checks below
        // catch a miscount.
        for (int i = 0; i < locomotives + index; i++) Game.Click("NextCar");
        var spec = RoadFleet.For(Game.Engine).Vehicles[index].Spec;
        Assert.Equal(spec.Name, _f.Menu.vehicleNameText!.Value);
        Assert.Equal(spec.Name, _f.Player!.Name);
        // A road vehicle hauls no wagons: the garage offers no wagon choice for it.
        Assert.False(_f.Active("ButtonGarageWagon"));
        // With exactly the price in hand, the balance must be 0 after buying, which also makes the
        // final balance of the trip equal to its pay.
        _f.Store.SetInt("Currency", spec.Price);
        Game.Click("ButtonBuy");
        Assert.Equal(0, _f.Store.GetInt("Currency"));
        Game.Click("ButtonPlay");
        // The test driver follows its lane blind and brakes for nobody: no road traffic to stall it.
        _f.Store.SetString("Traffic", "Off");
        // The two map clicks lead into the driving scene, so the traffic setting has to be stored
        // before them.
        Game.Click("Origin" + origin);
        Game.Click("Destination" + destination);
        // The pattern is simply false while the controller object or its component is still
        // missing, so polling continues through the scene change instead of failing on null.
        Assert.True(Game.RunUntil(() => Game.FindWithTag(Tags.GameController)?.GetComponent<GameManager>() is { CanvasLoading.ActiveSelf: false }, 40f),
            "the driving scene never finished loading");
        return spec;
    }

    /// <summary>
    /// One trip runs up the city numbers over two steps, 1 to 3, and pays 1000; the other runs down
    /// one step, 6 to 5, and pays 500.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 3)]
    [InlineData(3, 6, 5)]
    public void A_road_vehicle_bought_in_the_garage_drives_the_road_to_the_destination_and_is_paid(int index, int origin, int destination)
    {
        var spec = BuyAndStart(index, origin, destination);
        var gm = Game.FindWithTag(Tags.GameController)!.GetComponent<GameManager>()!;
        var car = gm.player!;
        Assert.Equal(spec.Name, car.Name);
        var plan = RoadPlan.Get(lowResolution: true);
        Assert.True(Vector3.Distance(plan.Spawn(origin).Position, car.Transform.Position) < 2f, $"placed at {car.Transform.Position}");
        Assert.Same(gm.RoadSpawnOf(destination), gm.finishPoint);
        Assert.Equal(Math.Abs(origin - destination) * 500, gm.TotalGaji);
        // The vehicle gets 60 steps to settle on its wheels before its height above the spawn is
        // checked and the lane line is laid from its position.
        Game.Step(60);
        Assert.InRange(car.Transform.Position.Y - plan.Spawn(origin).Position.Y, -0.1f, 0.4f);

        RoadDriving.TakeUnlimitedFuel(Game, gm);
        var driver = car.AddComponent<RoadDriving.PadDriver>();
        driver.Pad = Game.VirtualInput;
        // Steering geometry comes from the vehicle's own spec, since the vehicles under test
        // differ; both values are set before the simulation steps again.
        driver.WheelBase = spec.WheelBase;
        driver.MaxSteer = spec.MaxSteer;
        driver.Line = RoadDriving.LaneLine(plan, car.Transform.Position, gm.finishPoint!.Transform.Position);
        var tiles = new List<double> { gm.posisiZ };
        // This condition also acts while it is polled: it closes an ad as soon as that ad allows
        // it, and logs each tile change. An ad that cannot be closed yet is left for a later poll.
        bool Finished()
        {
            // The ad shown at a tile change is watched and closed.
            if (Game.Ads.Showing is { CanClose: true } ad) ad.Close();
            if (gm.posisiZ != tiles[^1]) tiles.Add(gm.posisiZ);
            return gm.PanelFinish!.ActiveSelf;
        }
        Assert.True(Game.RunUntil(Finished, 900f),
            $"no finish: at {car.Transform.Position}, line point {driver.Progress} of {driver.Line.Count}, tiles {string.Join(",", tiles)}");
        var expectedTiles = new List<double>();
        // Math.Sign makes the walk work in both directions: 1 to 3 gives 1, 2 and then the
        // destination 3, while 6 to 5 gives 6 and then 5. A skipped or revisited tile breaks the
        // equality.
        for (int t = origin; t != destination; t += Math.Sign(destination - origin)) expectedTiles.Add(t);
        expectedTiles.Add(destination);
        Assert.Equal(expectedTiles, tiles);
        Assert.True(driver.WorstOffLine < 2.5f, $"strayed {driver.WorstOffLine:0.0} m from the lane line at {driver.WorstAt}");
        Assert.True(car.GetComponent<RoadTrip>()!.Finish);
        Game.VirtualInput.DisconnectPad(0);
        Game.Click("TombolFinishNo");
        Assert.Equal(Math.Abs(origin - destination) * 500, _f.Store.GetInt("Currency"));
    }

    [Fact]
    public void The_engine_is_heard_from_inside_in_the_drivers_view_and_from_outside_in_the_others()
    {
        _f.Store.SetInt("CarID", Vehicles.For(Game.Engine).Locomotives.Count + 2);
        Game.LoadScene("Play");
        var gm = Game.FindWithTag(Tags.GameController)!.GetComponent<GameManager>()!;
        Assert.True(Game.RunUntil(() => !gm.CanvasLoading!.ActiveSelf, 20f), "the first tile never loaded");
        var car = gm.player!;
        Assert.Equal(RoadFleet.Lorry.Name, car.Name);
        var sound = car.GetComponentInChildren<EngineSound>()!;
        var source = sound.GetComponent<AudioSource>()!;
        var cameras = Game.Engine.FindObjectOfType<Lintas.Cameras.CameraController>()!;
        var seen = new List<(int Mode, int Choice, bool Inside)>();
        // Each pass samples before pressing C, so the first entry is the view the scene opens
        // with. The two steps let the camera and the sound react to the previous key press.
        for (int i = 0; i < 4; i++)
        {
            Game.Step(2);
            seen.Add((cameras.mode, sound.currentCamera, source.Clip == sound.audioClipInt));
            Game.TapKey(Key.C);
        }
        // The driver's view must really have been among the samples; the loop below only rules out
        // the inside clip elsewhere.
        Assert.Contains(seen, s => s.Mode == 0 && s.Choice == 3 && s.Inside);
        foreach (var s in seen.Where(s => s.Mode != 0)) Assert.False(s.Inside, $"mode {s.Mode} played the inside clip");
        // Camera modes and the sound's camera choices are numbered differently: mode 0 pairs with
        // choice 3, 1 with 1, 2 with 2, and any other mode with 4.
        Assert.Equal(seen.Select(s => s.Mode switch { 0 => 3, 1 => 1, 2 => 2, _ => 4 }), seen.Select(s => s.Choice));
        Assert.NotSame(sound.audioClipInt, sound.audioClipExt);

        // The horn: the H key and the on-screen HORN button both sound the vehicle's own.
        var horn = car.GetComponent<RoadCarAudio>()!.horn!;
        Assert.False(horn.IsPlaying);
        Game.TapKey(Key.H);
        Assert.True(horn.IsPlaying);
        // Silenced first, so that the next check can only pass if the on-screen button starts the
        // horn itself.
        horn.Stop();
        Game.Click("Horn");
        Assert.True(horn.IsPlaying);
    }

    [Fact]
    public void The_garage_offers_a_road_vehicle_its_livery_but_no_wagons_or_tuning_parts()
    {
        _f.Open();
        Game.Click("ButtonGarage");
        // The locomotive shown on opening is the control case: these names must be active here, so
        // their absence later cannot come from a misspelt name.
        Assert.True(_f.Active("ButtonGarageWagon"));
        Game.Click("ButtonCustom");
        foreach (var tab in new[] { "TabLivery", "TabFrontBumper", "TabRearBumper", "TabSideSkirt", "TabSpoiler", "TabRims", "TabCamber" })
            Assert.True(_f.Active(tab), $"the locomotive lacks {tab}");
        Game.Click("BackCustom");
        int locomotives = Vehicles.For(Game.Engine).Locomotives.Count;
        for (int i = 0; i < locomotives; i++) Game.Click("NextCar");
        Assert.False(_f.Active("ButtonGarageWagon"));
        Game.Click("ButtonCustom");
        Assert.True(_f.Active("TabLivery"));
        foreach (var tab in new[] { "TabFrontBumper", "TabRearBumper", "TabSideSkirt", "TabSpoiler", "TabRims", "TabCamber" })
            Assert.False(_f.Active(tab), $"a road vehicle is offered {tab}");
    }
}
