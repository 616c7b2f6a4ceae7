using System.Numerics;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Game.Tests.Menu;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>Stops by the road: a road vehicle driven by a controller into a city's bus stop, fuel point or cargo point uses it through the on-screen button.</summary>
public sealed class RoadStopTripTests : IDisposable
{
    readonly MenuFixture _f = new(lowResolutionTerrain: true);

    public RoadStopTripTests() => GameInput.Zero();

    public void Dispose()
    {
        _f.Dispose();
        GameInput.Zero();
    }

    LintasGame Game => _f.Game;

    /// <summary>Starts the driving scene in the garage's road vehicle <paramref name="index"/> from <paramref name="origin"/>, no traffic.</summary>
    GameManager Start(int index, int origin, int destination, LajurTraffic side = LajurTraffic.LajurKiri)
    {
        int carId = Vehicles.For(Game.Engine).Locomotives.Count + index;
        _f.Store.SetInt("CarID", carId);
        _f.Store.SetInt("Car" + carId, 3);
        _f.Store.SetInt("OriginID", origin);
        _f.Store.SetInt("DestinationID", destination);
        _f.Store.SetString("Origin", CityWords.Word(origin)!);
        _f.Store.SetString("Destination", CityWords.Word(destination)!);
        _f.Store.SetString("Traffic", "Off");
        _f.Store.SetInt("GuideSeen", 1);
        Game.LoadScene("Play");
        var gm = Game.FindWithTag(Tags.GameController)!.GetComponent<GameManager>()!;
        gm.lajurTraffic = side;
        Assert.True(Game.RunUntil(() => !gm.CanvasLoading!.ActiveSelf, 30f), "the first tile never loaded");
        return gm;
    }

    /// <summary>Puts a controller driver in the car that drives along <paramref name="line"/> and stops at its end.</summary>
    RoadDriving.PadDriver Drive(GameObject car, RoadVehicleSpec spec, List<Vector3> line)
    {
        var driver = car.AddComponent<RoadDriving.PadDriver>();
        driver.Pad = Game.VirtualInput;
        driver.WheelBase = spec.WheelBase;
        driver.MaxSteer = spec.MaxSteer;
        driver.Cruise = 5f;
        driver.Line = line;
        return driver;
    }

    /// <summary>Points every metre along a road line between two distances along it, on its lane of the driving side.</summary>
    static List<Vector3> Along(RoadLine line, float from, float to, float laneOffset)
    {
        var points = new List<Vector3>();
        int n = Math.Max(2, (int)MathF.Abs(to - from));
        for (int i = 0; i <= n; i++)
        {
            var (p, h) = line.At(from + (to - from) * i / n);
            points.Add(p + new Vector3(-h.Z, 0f, h.X) * laneOffset);
        }
        return points;
    }

    bool Stopped(GameObject car) => car.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f;

    /// <summary>Lets the driver reach its line's end, then brakes to a stand with the controller's trigger and lets go of the controller.</summary>
    void StopAtEnd(GameObject car, RoadDriving.PadDriver driver)
    {
        Assert.True(Game.RunUntil(() => driver.Progress >= driver.Line.Count - 3, 150f), $"never reached the line's end: at {car.Transform.Position}: " + string.Join(" ", driver.Line.Where((p, i) => i % 3 == 0).Take(60).Select(p => $"({p.X:0},{p.Z:0})")));
        driver.Enabled = false;
        Game.VirtualInput.SetPad(0, Vector2.Zero, leftTrigger: 1f, rightTrigger: 0f);
        Assert.True(Game.RunUntil(() => Stopped(car), 10f), "never came to a stand");
        Game.VirtualInput.DisconnectPad(0);
        // Parked while the stop is used, as a driver would.
        Game.Click("PersenelengP");
        Game.Step(5);
    }

    [Theory]
    // vehicle, city, driving side, the left door opens
    [InlineData(0, 1, LajurTraffic.LajurKiri, true)]
    [InlineData(3, 6, LajurTraffic.LajurKiri, true)]
    [InlineData(0, 4, LajurTraffic.LajurKanan, false)]
    public void Passengers_waiting_at_the_bus_stop_board_the_vehicle_through_its_kerb_side_door_and_ride_along(
        int index, int city, LajurTraffic side, bool leftDoor)
    {
        var gm = Start(index, city, city < 8 ? city + 1 : city - 1, side);
        var car = gm.player!;
        var spec = RoadFleet.For(Game.Engine).Vehicles[index].Spec;
        Assert.Equal(spec.Name, car.Name);
        var plan = RoadPlan.Get(lowResolution: true);
        var street = RoadStops.StationStreet(plan, city);
        Assert.False(gm.ButtonBukaPintu!.ActiveSelf);

        // From the spawn a little way up the station street into the stop, and stand there.
        float lane = RoadStops.KerbSign(side) * RoadProfile.Street.LaneOffset(0);
        var driver = Drive(car, spec, Along(street, RoadPlan.SpawnAlong, RoadStops.HalteFrom + 1f, lane * 0.5f));
        StopAtEnd(car, driver);

        Assert.True(gm.Penumpang, $"no bus stop at {car.Transform.Position}");
        Assert.True(gm.ButtonBukaPintu.ActiveSelf);
        // Clear of the road vehicle's steering wheel and pedals.
        Game.Engine.EventSystem.Layout(Game.VirtualInput.ScreenWidth, Game.VirtualInput.ScreenHeight);
        var button = gm.ButtonBukaPintu.GetComponent<RectTransform>()!.ScreenBounds;
        foreach (var control in new[] { "SetirWheel", "Gas", "Rem", "Handrem", "Lampu", "Horn", "StationStrip", "PersenelengP", "PersenelengD", "HandBrake", "TombolRadio", "MinimapFrame", "RPM", "Speed" })
        {
            var other = Game.Find(control)?.GetComponent<RectTransform>()?.ScreenBounds;
            if (other is not { } o) continue;
            bool overlap = button.X < o.X + o.Width && o.X < button.X + button.Width && button.Y < o.Y + o.Height && o.Y < button.Y + button.Height;
            Assert.False(overlap, $"the stop button {button} covers {control} {o}");
        }
        var people = car.GetComponent<PenumpangManager>()!;
        Assert.Equal("Bus stop", people.Parent!.Name);
        Assert.Equal(TileNames.SceneName(city), people.Parent.Scene.Name);
        var figures = gm.daftarPenumpang.ToList();
        Assert.InRange(figures.Count, PassengerStop.MinFigures, PassengerStop.MaxFigures);
        // They wait on the kerb of the driving side, off the paving.
        var (stopAt, heading) = RoadStops.Halte(plan, city);
        var left = new Vector3(-heading.Z, 0f, heading.X);
        foreach (var f in figures)
            Assert.InRange(Vector3.Dot(f.Transform.Position - stopAt, left) * RoadStops.KerbSign(side), street.Profile.HalfWidth, street.Profile.HalfWidth + 2f);

        Game.Click("ButtonBukaPintu");
        Assert.Equal((leftDoor, !leftDoor), (gm.rotateKiri, gm.rotateKanan));
        Game.Step(3);
        Assert.False(gm.ButtonBukaPintu.ActiveSelf, "the used stop still offers its button");
        Assert.Same(people.pickupPoint!.Transform, people.Barang!.Transform.Parent);
        var movers = figures.Select(f => f.GetComponent<WaypointMover>()!).ToList();
        Assert.True(Game.RunUntil(() => movers.All(m => m.waypointsHolder is { } path && m.currentIndex == path.Transform.ChildCount && !m.inMove), 60f),
            "not every passenger reached a seat: " + string.Join("; ", movers.Select(m => $"{m.Name} seat {m.tempatDuduk} path {m.waypointsHolder?.Name}/{m.waypointsHolder?.Transform.Parent?.Name} at {m.currentIndex} moving {m.inMove} pos {car.Transform.InverseTransformPoint(m.Transform.Position)}")));
        foreach (var m in movers)
        {
            Assert.Equal(leftDoor ? "Kiri" : "Kanan", m.waypointsHolder!.Transform.Parent!.Name);
            var local = car.Transform.InverseTransformPoint(m.Transform.Position);
            var seat = StopRigs.RoadSeatPosition(spec, m.tempatDuduk, spec.RideHeight, VehicleRigs.RoadDoorZ(spec));
            Assert.True(Vector3.Distance(seat, local) < 0.05f, $"seat {m.tempatDuduk} reached at {local}, not {seat}");
            Assert.Equal(PenumpangMover.SitState, m.GetComponent<Animator>()!.GetCurrentStateName());
        }
        var door = (leftDoor ? gm.PintuKiri : gm.PintuKanan)!;
        Assert.InRange(2f * MathF.Acos(Math.Clamp(MathF.Abs(door.LocalRotation.W), 0f, 1f)) * GameMath.Rad2Deg, 60f, 76f);

        // Driving on, they stay in their seats.
        var seated = movers.Select(m => (m, local: car.Transform.InverseTransformPoint(m.Transform.Position))).ToList();
        var start = car.Transform.Position;
        Game.Click("PersenelengD");
        var on = Drive(car, spec, Along(street, RoadStops.HalteTo, street.Length - 8f, lane * 0.5f));
        Assert.True(Game.RunUntil(() => Vector3.Distance(start, car.Transform.Position) > 6f, 20f), "the vehicle did not drive on");
        foreach (var (m, local) in seated)
            Assert.True(Vector3.Distance(local, car.Transform.InverseTransformPoint(m.Transform.Position)) < 0.01f, $"seat {m.tempatDuduk} slid in the vehicle");
    }

    /// <summary>The lane line from the city's road spawn toward the next city, cut where it first comes within <paramref name="reach"/> of <paramref name="at"/>.</summary>
    static List<Vector3> LineTo(RoadPlan plan, int city, int toward, Vector3 at, float reach)
    {
        var full = RoadDriving.LaneLine(plan, plan.Spawn(city).Position, plan.Spawn(toward).Position);
        int end = full.FindIndex(p => Vector2.Distance(new(p.X, p.Z), new(at.X, at.Z)) < reach);
        Assert.True(end > 0, $"the way to the next city does not pass {at}: " + string.Join(" ", full.Where((p, i) => i % 3 == 0).Take(60).Select(p => $"({p.X:0},{p.Z:0})")));
        return full.GetRange(0, end + 1);
    }

    /// <summary>The rest of <paramref name="line"/> from its point nearest the car on.</summary>
    static List<Vector3> From(List<Vector3> line, GameObject car)
    {
        var at = car.Transform.Position;
        int start = 0;
        for (int i = 1; i < line.Count; i++)
            if (Vector3.DistanceSquared(line[i], at) < Vector3.DistanceSquared(line[start], at)) start = i;
        return line.GetRange(start, line.Count - start);
    }

    [Theory]
    // vehicle, city, the next city; the way out of town passes that side's fuel and cargo points
    [InlineData(2, 1, 2, 1)]
    [InlineData(1, 6, 5, -1)]
    public void A_cargo_vehicle_fills_up_at_the_road_fuel_point_and_takes_the_load_of_the_cargo_point_aboard(int index, int city, int next, int side)
    {
        var gm = Start(index, city, next);
        var car = gm.player!;
        var spec = RoadFleet.For(Game.Engine).Vehicles[index].Spec;
        Assert.True(spec.CarriesCargo);
        var plan = RoadPlan.Get(lowResolution: true);
        float xj = RoadStops.JunctionX(city);
        var fuelAt = RoadStops.OnMainRoad(plan, city, xj + side * RoadStops.FuelFromJunction).Point;
        var cargoAt = RoadStops.OnMainRoad(plan, city, xj + side * RoadStops.CargoFromJunction).Point;

        StopAtEnd(car, Drive(car, spec, LineTo(plan, city, next, fuelAt, 5f)));
        Assert.True(gm.FuelPump, $"no fuel point at {car.Transform.Position}");
        Assert.True(gm.ButtonFuel!.ActiveSelf);
        var tank = (FuelSystem)gm.fuelSystem!;
        Assert.True(tank.current < tank.kapasitas, "driving there burnt nothing");
        int money = _f.Store.GetInt("Currency");
        int cost = (int)MathF.Ceiling(tank.kapasitas - tank.current);
        Game.Click("ButtonFuel");
        // Full, less what the idling engine burnt in the frame after the click.
        Assert.InRange(tank.current, tank.kapasitas - 0.01f, tank.kapasitas);
        Assert.Equal(money - cost, _f.Store.GetInt("Currency"));
        Game.Step(3);
        Assert.False(gm.ButtonFuel.ActiveSelf, "the used fuel point still offers its button");

        Game.Click("PersenelengD");
        var point = car.GetComponent<PickupManager>()!.pickupPoint!.Transform;
        Assert.Equal(0, point.ChildCount);
        StopAtEnd(car, Drive(car, spec, From(LineTo(plan, city, next, cargoAt, 5f), car)));
        Assert.True(gm.Pickup, $"no cargo point at {car.Transform.Position}");
        var load = gm.Barang!;
        Assert.Equal(("Road cargo point", 1), (load.Transform.Parent!.Name, load.Transform.SiblingIndex));
        Game.Click("ButtonPickup");
        Assert.Same(point, load.Transform.Parent);
        Assert.Equal(Vector3.Zero, load.Transform.LocalPosition);
        // It sits on the bed or the rack, not in the body: above the roof line of the load point's own vehicle part.
        Assert.Equal(RoadVehicleModel.LoadPoint(spec, spec.RideHeight), point.LocalPosition);

        Game.Click("PersenelengD");
        var start = car.Transform.Position;
        var local = car.Transform.InverseTransformPoint(load.Transform.Position);
        Drive(car, spec, From(RoadDriving.LaneLine(plan, plan.Spawn(city).Position, plan.Spawn(next).Position), car));
        Assert.True(Game.RunUntil(() => Vector3.Distance(start, car.Transform.Position) > 30f, 30f), "the vehicle did not drive on");
        Assert.True(Vector3.Distance(local, car.Transform.InverseTransformPoint(load.Transform.Position)) < 0.01f, "the load slid off");
    }

    [Fact]
    public void The_first_trip_guide_speaks_of_the_road_vehicles_pedals_and_stops_and_goes_on_as_they_are_used()
    {
        var gm = Start(0, 1, 2);
        _f.Store.SetInt("GuideSeen", 0);
        var guide = Game.Engine.FindObjectOfType<FirstTripGuide>()!;
        guide.Restart();
        Game.Step(1);
        var text = guide.text!;
        Assert.Equal(FirstTripGuide.RoadSteps[0], text.Value);
        Assert.DoesNotContain("THROTTLE", text.Value);
        Game.PressKey(Key.W);
        Game.Step(3);
        Game.ReleaseKey(Key.W);
        Assert.Equal(1, guide.Step);
        Assert.Equal(FirstTripGuide.RoadSteps[1], text.Value);
        Game.PressKey(Key.S);
        Game.Step(3);
        Game.ReleaseKey(Key.S);
        Assert.Equal(2, guide.Step);
        Game.TapKey(Key.C);
        Game.Step(1);
        Assert.Equal(3, guide.Step);
        Assert.Equal(FirstTripGuide.RoadSteps[3], text.Value);
    }
}
