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
    readonly MenuFixture _f = new(lowResolutionTerrain: true);

    public GpsTrafficTripTests() => GameInput.Zero();

    public void Dispose()
    {
        _f.Dispose();
        GameInput.Zero();
    }

    LintasGame Game => _f.Game;

    [Theory]
    [InlineData(3, 1, 3, "TrafficMedium")]
    //[InlineData(3, 6, 5, "TrafficHigh")]
    public void A_road_vehicle_follows_the_GPS_line_among_traffic_to_the_destination_and_is_paid(int index, int origin, int destination, string traffic)
    {
        _f.Open();
        Game.Click("ButtonSettings");
        Game.Click("TabTraffic");
        Game.Click(traffic);
        Game.TapKey(Key.Escape);
        Game.Click("ButtonGarage");
        int locomotives = Vehicles.For(Game.Engine).Locomotives.Count;
        for (int i = 0; i < locomotives + index; i++) Game.Click("NextCar");
        var spec = RoadFleet.For(Game.Engine).Vehicles[index].Spec;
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

        var plan = RoadPlan.Get(lowResolution: true);
        var driver = car.AddComponent<GpsDriver>();
        driver.Pad = Game.VirtualInput;
        driver.WheelBase = spec.WheelBase;
        driver.MaxSteer = spec.MaxSteer;
        driver.Gps = gps;
        driver.Roads = plan;
        driver.Finish = gps.finishPoint!.Transform;
        var tiles = new List<double> { gm.posisiZ };
        int carsSeen = 0, slow = 0;
        var tileFrames = new List<int> { Game.Engine.Time.FrameCount };
        bool Finished()
        {
            if (gm.posisiZ != tiles[^1]) { tiles.Add(gm.posisiZ); tileFrames.Add(Game.Engine.Time.FrameCount); }
            if (car.GetComponent<Rigidbody>()!.Velocity.Length() < 1f && driver.Held is null) slow++;
            if (Game.Engine.Time.FrameCount % 50 == 0)
                carsSeen = Math.Max(carsSeen, Game.Engine.FindObjectsOfType<CarAIController>().Count(c => c.IsActiveAndEnabled));
            return gm.PanelFinish!.ActiveSelf;
        }
        string Around() => string.Join("; ", Game.Engine.Physics.OverlapSphere(car.Transform.Position + car.Transform.Forward * 3f, 3f)
            .Where(c => !c.GameObject.Transform.IsChildOf(car.Transform)).Select(c => $"{c.GameObject.Name}{(c.IsTrigger ? "(t)" : "")}/{c.AttachedRigidbody?.GameObject.Name}"));
        bool ok = Game.RunUntil(Finished, 1200f);
        Assert.True(ok, $"at {car.Transform.Position} speed {car.GetComponent<Rigidbody>()!.Velocity.Length():0.0}, slow {slow}, around: {Around()}, fuel {Game.Engine.FindObjectOfType<FuelSystem>()?.current}, frame {Game.Engine.Time.FrameCount}, tile frames {string.Join(",", tileFrames)}, held {driver.HeldFrames}, throttle {car.GetComponent<VehicleController>()!.throttleInput}, brake {car.GetComponent<VehicleController>()!.brakeInput}, hand {car.GetComponent<VehicleController>()!.handbrakeInput}");
        Assert.True(ok,
            $"no finish: at {car.Transform.Position}, held by {driver.Held ?? "nothing"} {driver.HeldHow}, speed {car.GetComponent<Rigidbody>()!.Velocity.Length():0.0}, up {car.Transform.Up}, line {driver.Line.Count} from {driver.Line[0]} to {driver.Line[^1]}, progress {driver.Progress}, {driver.FirstStray}, tiles {string.Join(",", tiles)}, replans {driver.Replans}");
        var expectedTiles = new List<double>();
        for (int t = origin; t != destination; t += Math.Sign(destination - origin)) expectedTiles.Add(t);
        expectedTiles.Add(destination);
        Assert.Equal(expectedTiles, tiles);
        Assert.True(carsSeen > 0, "no traffic drove while the trip ran");
        Assert.True(driver.Replans > 10, $"the driver took the GPS line only {driver.Replans} times");
        Game.VirtualInput.DisconnectPad(0);
        Game.Click("TombolFinishNo");
        Assert.Equal(Math.Abs(origin - destination) * 500, _f.Store.GetInt("Currency"));
    }
}
