using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;
using Lintas.Game.Tests.Drive;

namespace Lintas.Game.Tests.Content;

/// <summary>Stops on a real trip: passengers board at a station, a load is picked up in a freight yard.</summary>
public sealed class StopTripTests : TripGame
{
    public StopTripTests() : base("stops") { }

    GameManager Start(string origin, string destination, LajurTraffic side = LajurTraffic.LajurKiri) =>
        StartTrip(origin, destination, beforeFirstFrame: gm => gm.lajurTraffic = side);

    /// <summary>Drives on for a few seconds; returns how far the locomotive went.</summary>
    float DriveOn(GameManager gm, float seconds)
    {
        var start = gm.player!.Transform.Position;
        _game.SetSlider("Throttle", 1f);
        _game.Step((int)(seconds * 60));
        return Vector3.Distance(start, gm.player.Transform.Position);
    }

    [Theory]
    // origin, destination, driving side, tile of the station stopped at, kerb side in Z, left door opens
    [InlineData("Satu", "Tiga", LajurTraffic.LajurKiri, 2, 1, true)]
    [InlineData("Enam", "Empat", LajurTraffic.LajurKiri, 5, -1, true)]
    [InlineData("Satu", "Tiga", LajurTraffic.LajurKanan, 2, -1, false)]
    public void Passengers_wait_on_the_kerb_side_walk_in_through_the_opened_door_to_their_seats_and_ride_along(
        string origin, string destination, LajurTraffic side, int tile, int kerb, bool leftDoor)
    {
        var gm = Start(origin, destination, side);
        var loco = gm.player!;
        var people = loco.GetComponent<PenumpangManager>()!;
        float stationX = WorldLayout.StationX(tile);
        DriveAndStopAt(gm, stationX);

        // The sensor sees this station's stop and its group of waiting figures.
        Assert.True(gm.Penumpang, $"no passenger stop at x {loco.Transform.Position.X:0}");
        Assert.Equal(TileNames.SceneName(tile), people.Parent!.Scene.Name);
        Assert.Same(people.Barang, gm.Barang);
        var figures = gm.daftarPenumpang.ToList();
        Assert.InRange(figures.Count, PassengerStop.MinFigures, PassengerStop.MaxFigures);
        float platform = PassengerStop.PlatformDistance(tile, kerb);
        foreach (var f in figures)
        {
            var p = f.Transform.Position;
            Assert.InRange(kerb * (p.Z - WorldLayout.RailZ(p.X)), platform - PassengerStop.PlatformWidth / 2, platform + PassengerStop.PlatformWidth / 2);
            Assert.False(f.GetComponent<WaypointMover>()!.Enabled, $"{f.Name} walks before boarding");
        }

        gm.AngkutPenumpang();
        Assert.Equal((leftDoor, !leftDoor), (gm.rotateKiri, gm.rotateKanan));
        var movers = figures.Select(f => f.GetComponent<WaypointMover>()!).ToList();
        Assert.All(movers, m => Assert.True(m.Enabled));
        Assert.Same(people.pickupPoint!.Transform, people.Barang!.Transform.Parent);

        var walked = new HashSet<GameObject>();
        bool Seated()
        {
            foreach (var m in movers)
                if (m.inMove && m.GetComponent<Animator>()!.GetCurrentStateName() == PenumpangMover.WalkState) walked.Add(m.GameObject);
            // A mover takes its seat's path on its first frame.
            return movers.All(m => !m.GameObject.ActiveSelf
                || (m.waypointsHolder is { } path && m.currentIndex == path.Transform.ChildCount && !m.inMove));
        }
        Assert.True(_game.RunUntil(Seated, 90f), "not every passenger reached a seat");
        Assert.Equal(figures.Count, walked.Count);

        // Each reached its own seat, in through the door of the driving side, and sits or has gone on through the train.
        var door = (leftDoor ? gm.PintuKiri : gm.PintuKanan)!;
        float doorZ = VehicleRigs.DoorZ(VehicleRigs.Locos[Vehicles.For(_game.Engine).Locomotives[2].Name]);
        Assert.Equal(figures.Count, movers.Select(m => m.tempatDuduk).Distinct().Count());
        foreach (var m in movers)
        {
            Assert.Equal(leftDoor ? "Kiri" : "Kanan", m.waypointsHolder!.Transform.Parent!.Name);
            var local = loco.Transform.InverseTransformPoint(m.Transform.Position);
            Assert.True(Vector3.Distance(StopRigs.SeatPosition(m.tempatDuduk, doorZ), local) < 0.05f, $"seat {m.tempatDuduk} reached at {local}");
            if (m.tempatDuduk <= StopRigs.SeatsInCab)
            {
                Assert.True(m.GameObject.ActiveSelf);
                Assert.Equal(PenumpangMover.SitState, m.GetComponent<Animator>()!.GetCurrentStateName());
            }
            else Assert.False(m.GameObject.ActiveSelf, $"seat {m.tempatDuduk} is still seen");
        }
        // By now the kerb-side door stands open and the other is shut.
        Assert.InRange(Angle(door.LocalRotation), 60f, 76f);
        Assert.InRange(Angle((leftDoor ? gm.PintuKanan : gm.PintuKiri)!.LocalRotation), 0f, 1f);

        // Driving on, the seated passengers stay where they sit in the train.
        var seated = movers.Where(m => m.GameObject.ActiveSelf).Select(m => (m, local: loco.Transform.InverseTransformPoint(m.Transform.Position))).ToList();
        Assert.NotEmpty(seated);
        Assert.True(DriveOn(gm, 10f) > 50f, "the train did not drive on");
        foreach (var (m, local) in seated)
            Assert.True(Vector3.Distance(local, loco.Transform.InverseTransformPoint(m.Transform.Position)) < 0.01f, $"seat {m.tempatDuduk} slid in the train");
    }

    static float Angle(Quaternion q) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Normalize(q).W), 0f, 1f)) * 180f / MathF.PI;

    [Theory]
    // origin, destination, tile of the freight yard, tile entered after it
    [InlineData("Satu", "Tiga", 2, 3)]
    [InlineData("Enam", "Empat", 5, 4)]
    public void A_load_from_the_freight_yard_rides_on_the_first_wagon_also_after_the_wagons_are_rebuilt(
        string origin, string destination, int tile, int nextTile)
    {
        var gm = Start(origin, destination);
        var loco = gm.player!;
        var train = loco.GetComponent<TrainMover>()!;
        var point = loco.GetComponent<PickupManager>()!.pickupPoint!.Transform;
        Assert.Equal(0, point.ChildCount);
        DriveAndStopAt(gm, CargoPoint.X(tile));

        Assert.True(gm.Pickup, $"no cargo point at x {loco.Transform.Position.X:0}");
        var load = gm.Barang!;
        var yard = load.Transform.Parent!;
        Assert.Equal(TileNames.SceneName(tile), load.Scene.Name);
        Assert.Equal(("Cargo point", 1), (yard.Name, load.Transform.SiblingIndex));
        gm.PickupBarang();
        Assert.Same(point, load.Transform.Parent);
        _game.Step(1);
        AssertOnFirstWagon();
        var firstWagon = train.Wagons[0];

        // On through the tile change, where the wagons are destroyed and built again.
        _game.SetSlider("Throttle", 1f);
        // Meanwhile, wagons or none, the load stays with the train.
        float farthest = 0f;
        bool Rebuilt()
        {
            farthest = MathF.Max(farthest, Vector3.Distance(load.Transform.Position, loco.Transform.Position));
            return gm.posisiZ == nextTile && train.Wagons.Count > 0 && train.Wagons[0] != firstWagon;
        }
        Assert.True(_game.RunUntil(Rebuilt, 240f), $"no new wagons in tile {nextTile}; in tile {gm.posisiZ}");
        _game.Step(30);
        Assert.InRange(farthest, 0f, 30f);
        Assert.False(load.IsDestroyed);
        Assert.Same(point, load.Transform.Parent);
        AssertOnFirstWagon();

        void AssertOnFirstWagon()
        {
            var anchor = train.Wagons[0].Transform.Find(LoadPoint.AnchorName)!;
            Assert.True(Vector3.Distance(anchor.Position, load.Transform.Position) < 0.01f, $"load at {load.Transform.Position}, anchor at {anchor.Position}");
            Assert.True(Quaternion.Dot(anchor.Rotation, load.Transform.Rotation) is > 0.9999f or < -0.9999f);
        }
    }
}
