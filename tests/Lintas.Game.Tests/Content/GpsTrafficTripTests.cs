/*
 * Buys a road vehicle through the menus, starts a trip and lets a GpsDriver follow the GPS line
 * until the finish panel shows. The steps build on each other: traffic setting, purchase, route
 * choice, loading, fuel, then the drive. The test and the driver work on the same car and virtual
 * pad, while the polling callback records tiles and traffic as the game runs. Only after the
 * finish are the tile order, the waiting in traffic and the pay checked.
 */
using System.Numerics;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Game.Tests.Menu;
using Lintas.Platform;
using Lintas.Traffic;

namespace Lintas.Game.Tests.Content;

/// <summary>Road vehicles bought in the garage and driven to the destination among road traffic by a driver following the GPS line.</summary>
public sealed class GpsTrafficTripTests : IDisposable
{
    // Ads online: the long road trip is fuelled by watching an ad for unlimited fuel, as a player would.
    readonly MenuFixture _f = new(adsOnline: true, lowResolutionTerrain: true);

    /// <summary>
    /// The input state is static and outlives a test instance, so it is zeroed both here and in
    /// Dispose; a pedal left down would carry over into the next case.
    /// </summary>
    public GpsTrafficTripTests() => GameInput.Zero();

    public void Dispose()
    {
        _f.Dispose();
        GameInput.Zero();
    }

    LintasGame Game => _f.Game;

    [Theory]
    [InlineData(0, 1, 3, "TrafficMedium")]
    [InlineData(3, 6, 5, "TrafficHigh")]
    public void A_road_vehicle_follows_the_GPS_line_among_traffic_to_the_destination_and_is_paid(int index, int origin, int destination, string traffic)
    {
        _f.Open();
        Game.Click("ButtonSettings");
        Game.Click("TabTraffic");
        Game.Click(traffic);
        Game.TapKey(Key.Escape);
        Game.Click("ButtonGarage");
        int locomotives = Vehicles.For(Game.Engine).Locomotives.Count;
        // The garage lists the locomotives before the road vehicles, so index 0 takes one click
        // per locomotive and index 3 takes three more.
        for (int i = 0; i < locomotives + index; i++) Game.Click("NextCar");
        var spec = RoadFleet.For(Game.Engine).Vehicles[index].Spec;
        // Exactly the price, so the purchase leaves nothing and the balance checked at the end is
        // the trip's pay alone.
        _f.Store.SetInt("Currency", spec.Price);
        Game.Click("ButtonBuy");
        Game.Click("ButtonPlay");
        Game.Click("Origin" + origin);
        Game.Click("Destination" + destination);
        Assert.True(Game.RunUntil(() => Game.FindWithTag(Tags.GameController)?.GetComponent<GameManager>() is { CanvasLoading.ActiveSelf: false }, 40f),
            "the driving scene never finished loading");

        var gm = Game.FindWithTag(Tags.GameController)!.GetComponent<GameManager>()!;
        var car = gm.player!;
        Assert.Equal(spec.Name, car.Name);
        var set = traffic == "TrafficHigh" ? gm.TrafficHight! : gm.TrafficMedium!;
        Assert.True(set.ActiveSelf, "the chosen traffic is not on");
        var gps = Game.Engine.FindObjectOfType<GraphwayGPS>()!;
        Assert.Same(gm.RoadSpawnOf(destination), gps.finishPoint);
        Game.Step(60);
        var line = gps.lineRenderer!;
        Assert.True(line.PositionCount >= 3, $"the GPS line has {line.PositionCount} points");
        Assert.True(Vector3.Distance(line.GetPosition(0) with { Y = 0f }, car.Transform.Position with { Y = 0f }) < 0.01f, "the line does not start at the vehicle");

        var fuel = RoadDriving.TakeUnlimitedFuel(Game, gm);

        var plan = RoadPlan.Get(lowResolution: true);
        var driver = car.AddComponent<GpsDriver>();
        driver.Pad = Game.VirtualInput;
        driver.WheelBase = spec.WheelBase;
        driver.MaxSteer = spec.MaxSteer;
        driver.Gps = gps;
        driver.Roads = plan;
        driver.Finish = gps.finishPoint!.Transform;
        var tiles = new List<double> { gm.posisiZ };
        int carsSeen = 0;
        // Runs as the polling condition of RunUntil, so besides answering it does work between
        // frames: it closes ads, records tiles and counts cars.
        bool Finished()
        {
            // The ad shown at a tile change is watched and closed.
            if (Game.Ads.Showing is { CanClose: true } ad) ad.Close();
            // Only changes are added, the starting tile being in the list already. A tile skipped
            // or entered twice would therefore break the comparison below.
            if (gm.posisiZ != tiles[^1]) tiles.Add(gm.posisiZ);
            if (Game.Engine.Time.FrameCount % 50 == 0)
                carsSeen = Math.Max(carsSeen, Game.Engine.FindObjectsOfType<CarAIController>().Count(c => c.IsActiveAndEnabled));
            return gm.PanelFinish!.ActiveSelf;
        }
        Assert.True(Game.RunUntil(Finished, 1200f),
            $"no finish: at {car.Transform.Position}, held by {driver.Held ?? "nothing"} {driver.HeldHow}, fuel {fuel.current:0}, tiles {string.Join(",", tiles)}, GPS line taken {driver.Replans} times");
        var expectedTiles = new List<double>();
        // Steps one tile at a time towards the destination, which the loop leaves out: 1 to 3
        // gives 1, 2 and then 3, and 6 to 5 gives 6 and then 5.
        for (int t = origin; t != destination; t += Math.Sign(destination - origin)) expectedTiles.Add(t);
        expectedTiles.Add(destination);
        Assert.Equal(expectedTiles, tiles);
        Assert.True(carsSeen > 0, "no traffic drove while the trip ran");
        Assert.True(driver.Replans > 10, $"the driver took the GPS line only {driver.Replans} times");
        Game.VirtualInput.DisconnectPad(0);
        Game.Click("TombolFinishNo");
        // The pay is 500 for each tile of distance: 1000 for the trip from 1 to 3, 500 for 6 to 5.
        Assert.Equal(Math.Abs(origin - destination) * 500, _f.Store.GetInt("Currency"));
        // HeldFrames grows when the driver's limit falls below 1, which by (nearest - 6) * 0.6
        // means something in the lane less than about 7.7 m ahead.
        Assert.True(driver.HeldFrames > 0, "the driver never had to wait for anyone in its lane");
    }
}
