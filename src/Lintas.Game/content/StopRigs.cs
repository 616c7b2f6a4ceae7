using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;
using Lintas.Traffic;

namespace Lintas;

/// <summary>
/// What a locomotive needs at stops: the passenger and cargo sensors with their pickup points, and
/// the seat paths boarding passengers walk, in the locomotive's own frame so they lead to the
/// train wherever it stopped. Paths come in two sets, in through the left cab door and in through
/// the right; <see cref="KerbSeats"/> picks the one of the driving side.
/// </summary>
internal static class StopRigs
{
    public const int Seats = WaypointMover.LastSeat;
    /// <summary>Seats 1..4 are in the cab, where boarded passengers sit; the others walk on through the train out of sight.</summary>
    public const int SeatsInCab = 4;
    /// <summary>The cab door's sill above the rail (the door's centre 2.4, height 1.9): the cab floor the paths walk on.</summary>
    public const float DoorSill = 1.45f;
    /// <summary>Just clear of the body on the kerb side, at platform height: where every path starts.</summary>
    public const float OutsideX = 2.9f;

    public static void Locomotive(GameObject root, VehicleRigs.LocoRig rig, TrainMover mover, float roofY)
    {
        float doorZ = VehicleRigs.DoorZ(rig);

        // Boarded groups ride in the cab; a load rides on the first wagon (or on the roof with none).
        var seatsPoint = root.CreateChild("Penumpang point");
        seatsPoint.Transform.LocalPosition = new Vector3(0f, DoorSill, doorZ);
        var loadPoint = root.CreateChild("Muatan point");
        loadPoint.Transform.LocalPosition = new Vector3(0f, roofY, rig.CentreZ);
        loadPoint.AddComponent<LoadPoint>().train = mover;

        root.AddComponent<PenumpangManager>().pickupPoint = seatsPoint;
        root.AddComponent<PickupManager>().pickupPoint = loadPoint;

        var waypoint = root.CreateChild("Waypoint");
        waypoint.Tag = WaypointMover.WaypointTag;
        var manager = waypoint.AddComponent<WaypointManager>();
        var kerb = waypoint.AddComponent<KerbSeats>();
        kerb.seats = manager;
        kerb.kiri = SeatSet(waypoint, "Kiri", -1f, doorZ);
        kerb.kanan = SeatSet(waypoint, "Kanan", 1f, doorZ);
    }

    /// <summary>
    /// A road vehicle's stop sensors: a passenger carrier boards figures through its cab door on the
    /// kerb side to benches along its sides; a cargo carrier takes a load onto <paramref name="loadAt"/>
    /// (the pickup's bed, the lorry's roof rack). Every road vehicle also fills up at fuel points.
    /// </summary>
    public static void RoadVehicle(GameObject root, RoadVehicleSpec spec, float floor, float doorZ, Vector3 loadAt)
    {
        if (spec.CarriesCargo)
        {
            var loadPoint = root.CreateChild("Muatan point");
            loadPoint.Transform.LocalPosition = loadAt;
            root.AddComponent<PickupManager>().pickupPoint = loadPoint;
            return;
        }
        var seatsPoint = root.CreateChild("Penumpang point");
        seatsPoint.Transform.LocalPosition = new Vector3(0f, floor, doorZ);
        root.AddComponent<PenumpangManager>().pickupPoint = seatsPoint;

        var waypoint = root.CreateChild("Waypoint");
        waypoint.Tag = WaypointMover.WaypointTag;
        var manager = waypoint.AddComponent<WaypointManager>();
        var kerb = waypoint.AddComponent<KerbSeats>();
        kerb.seats = manager;
        float half = spec.Width * 0.5f, sill = floor + 0.2f;
        GameObject Set(string name, float side)
        {
            var set = waypoint.CreateChild(name);
            for (int seat = 1; seat <= Seats; seat++)
            {
                var path = set.CreateChild("Seat " + seat);
                Point(path, "Outside", new Vector3(side * (half + 0.7f), 0f, doorZ), null);
                Point(path, "Door", new Vector3(side * (half - 0.05f), sill, doorZ), PathAction.PlaySound);
                Point(path, "Inside", new Vector3(side * (half - 0.55f), sill, doorZ - 0.5f), null);
                Point(path, "Seat", RoadSeatPosition(spec, seat, floor, doorZ), PathAction.Sit);
            }
            return set;
        }
        kerb.kiri = Set("Kiri", -1f);
        kerb.kanan = Set("Kanan", 1f);
    }

    /// <summary>Seat 1..10 of a road vehicle, in its frame: benches down both sides behind the cab, odd seats on the left.</summary>
    public static Vector3 RoadSeatPosition(RoadVehicleSpec spec, int seat, float floor, float doorZ)
    {
        float side = seat % 2 == 1 ? -1f : 1f;
        int row = (seat - 1) / 2;
        return new Vector3(side * (spec.Width * 0.5f - 0.45f), floor + 0.2f, doorZ - 1.1f - row * 0.6f);
    }

    /// <summary>Ten paths through the door on <paramref name="side"/> (−1 left, +1 right), children in seat order.</summary>
    static GameObject SeatSet(GameObject parent, string name, float side, float doorZ)
    {
        var set = parent.CreateChild(name);
        for (int seat = 1; seat <= Seats; seat++)
        {
            var path = set.CreateChild("Seat " + seat);
            Point(path, "Outside", new Vector3(side * OutsideX, PassengerStop.PlatformTop, doorZ), null);
            Point(path, "Door", new Vector3(side * 1.55f, DoorSill, doorZ), PathAction.PlaySound);
            Point(path, "Inside", new Vector3(side * 0.75f, DoorSill, doorZ), null);
            Point(path, "Seat", SeatPosition(seat, doorZ), seat <= SeatsInCab ? PathAction.Sit : PathAction.Hilang);
        }
        return set;
    }

    /// <summary>
    /// Where seat 1..10 is in the locomotive's frame: four cab seats in two rows behind the door (and
    /// so behind the driver, out of the driver's view), the rest along the cab's middle, all inside every model's cab.
    /// </summary>
    public static Vector3 SeatPosition(int seat, float doorZ)
    {
        if (seat <= SeatsInCab)
            return new Vector3(seat % 2 == 1 ? -0.45f : 0.45f, DoorSill, doorZ - (seat <= 2 ? 0.25f : 0.7f));
        return new Vector3(-0.5f + (seat - SeatsInCab - 1) * 0.2f, DoorSill, doorZ - 0.1f);
    }

    static void Point(GameObject path, string name, Vector3 at, PathAction? action)
    {
        var point = path.CreateChild(name);
        point.Transform.LocalPosition = at;
        if (action is { } a) point.AddComponent<WaypointEvent>().action = a;
    }
}
