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
        Assert.True(Game.RunUntil(() => driver.Progress >= driver.Line.Count - 3, 40f), $"never reached the line's end: at {car.Transform.Position}");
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
}
