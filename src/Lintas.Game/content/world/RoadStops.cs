using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// A city's stops for road vehicles, built like the rail's (a root with the trigger as child 0 and
/// the payload as child 1): a bus stop on the station street just ahead of the road spawn, where
/// figures wait on the kerb of the driving side for a vehicle leaving town; and on the main road,
/// either side of the station street's junction, a fuel point and a cargo point across the whole
/// road, so a trip passes one of each whichever way it leaves or arrives.
/// </summary>
internal static class RoadStops
{
    /// <summary>The bus stop's volume along the station street, from its start: ahead of the spawn, short of the junction.</summary>
    public const float HalteFrom = 17.5f, HalteTo = 28.5f;
    /// <summary>Along the main road from the station street's junction: the fuel point's and the cargo point's middles.</summary>
    public const float FuelFromJunction = 70f, CargoFromJunction = 130f;
    /// <summary>Length along the road of the fuel and cargo volumes: room for the coach to stop in.</summary>
    public const float StopLength = 24f;
    /// <summary>Where the waiting figures stand, from the street's centre line: just off its paving.</summary>
    public const float KerbDistance = 5.4f;

    static readonly Material Shelter = new("Bus shelter", new ColorRgba(40, 110, 170));
    static readonly Material ShelterRoof = new("Bus shelter roof", new ColorRgba(230, 230, 226));
    static readonly Material PumpBody = new("Road fuel pump", new ColorRgba(210, 40, 36));
    static readonly Material Sack = new("Rice sack", new ColorRgba(226, 214, 180));
    static readonly Material Wood = new("Road crate wood", new ColorRgba(176, 128, 72));

    /// <summary>The station street of a city's plan: its first line, the one the road spawn stands on.</summary>
    public static RoadLine StationStreet(RoadPlan plan, int tile) => plan.LinesOfTile(tile).First(l => l.Name == "Station street " + tile);

    /// <summary>The middle of the bus stop's volume on the station street, and the heading of a vehicle leaving town.</summary>
    public static (Vector3 Point, Vector3 Heading) Halte(RoadPlan plan, int tile) =>
        StationStreet(plan, tile).At((HalteFrom + HalteTo) * 0.5f);

    /// <summary>The kerb of the driving side of a vehicle heading along <paramref name="heading"/>: +1 left, −1 right.</summary>
    public static int KerbSign(LajurTraffic lajur) => lajur == LajurTraffic.LajurKanan ? -1 : 1;

    /// <summary>The main road's offset from the rail in this city and its kind: the highway where it runs through, else the town road.</summary>
    public static (float Offset, RoadProfile Profile) MainRoad(int tile) =>
        RoadPlan.HighwaySide(tile) == 1 ? (RoadPlan.HighwayOffset, RoadProfile.Highway) : (RoadPlan.TownRoadOffset, RoadProfile.Street);

    /// <summary>The x along the world of the station street's junction with the main road.</summary>
    public static float JunctionX(int tile) => WorldLayout.StationX(tile) + RoadPlan.StationStreetX;

    /// <summary>The middle of a stop on the main road at x along the world, on the planned surface, and the road's heading toward +X.</summary>
    public static (Vector3 Point, Vector3 Heading) OnMainRoad(RoadPlan plan, int tile, float x)
    {
        var (offset, profile) = MainRoad(tile);
        var p = RoadPlan.Across(x, offset);
        p.Y = plan.SurfaceY(x, offset, profile.Kind);
        var heading = Vector3.Normalize(RoadPlan.Across(x + 1f, offset) - RoadPlan.Across(x - 1f, offset));
        return (p, heading);
    }

    /// <summary>Builds the city's road stops, yielding after each so a tile's load spreads over frames.</summary>
    public static IEnumerable<int> Build(Scene scene, RoadPlan plan, int tile)
    {
        var root = scene.Create("Road stops");
        BuildHalte(scene, root, plan, tile);
        yield return 0;
        float xj = JunctionX(tile);
        foreach (int side in s_sides)
        {
            BuildFuel(scene, root, plan, tile, xj + side * FuelFromJunction);
            yield return 1;
            BuildCargo(scene, root, plan, tile, xj + side * CargoFromJunction);
            yield return 2;
        }
    }

    static readonly int[] s_sides = [1, -1];

    static Quaternion Facing(Vector3 heading) => GameMath.LookRotation(heading);

    static void BuildHalte(Scene scene, GameObject parent, RoadPlan plan, int tile)
    {
        var street = StationStreet(plan, tile);
        var (at, heading) = Halte(plan, tile);
        var stop = scene.Create("Bus stop", parent.Transform);
        stop.Transform.SetPositionAndRotation(at, Facing(heading));
        var marker = scene.Create("Penumpang marker", stop.Transform);
        WorldKit.TriggerVolume(marker, Tags.Penumpang, new Vector3(street.Profile.HalfWidth * 2f, 8f, HalteTo - HalteFrom), new Vector3(0f, 3f, 0f));

        var gm = scene.Engine.FindWithTag(Tags.GameController)?.GetComponent<GameManager>();
        int kerb = KerbSign(gm?.lajurTraffic ?? LajurTraffic.LajurKiri);
        // In the stop's frame +Z is the way out of town and −X its left.
        var group = scene.Create("Penumpang", stop.Transform);
        var random = new GameRandom(900 + tile);
        int count = random.Range(PassengerStop.MinFigures, PassengerStop.MaxFigures + 1);
        var left = new Vector3(-heading.Z, 0f, heading.X);
        var facing = GameMath.LookRotation(-left * kerb);
        for (int i = 0; i < count; i++)
        {
            float along = -4f + i * 1.6f + random.Range(-0.3f, 0.3f);
            var p = at + heading * along + left * kerb * (KerbDistance + random.Range(-0.2f, 0.4f));
            PassengerFigure.Create(scene, group.Transform, "Penumpang " + (i + 1), p, facing, random.Range(0, 12), i + 1);
        }

        // The shelter behind the figures: a back wall, two posts and a roof.
        float back = -kerb * (KerbDistance + 1.6f);
        WorldKit.Box(scene, stop, "Shelter wall", new Vector3(back, 1.2f, 0f), new Vector3(0.12f, 2.2f, 6f), Shelter);
        foreach (float z in (ReadOnlySpan<float>)[-2.9f, 2.9f])
            WorldKit.Box(scene, stop, "Shelter post", new Vector3(-kerb * (KerbDistance - 0.4f), 1.2f, z), new Vector3(0.12f, 2.4f, 0.12f), Shelter);
        WorldKit.Box(scene, stop, "Shelter roof", new Vector3(-kerb * (KerbDistance + 0.6f), 2.45f, 0f), new Vector3(2.4f, 0.1f, 6.4f), ShelterRoof);
        WorldKit.Box(scene, stop, "Bus stop sign", new Vector3(-kerb * (KerbDistance - 0.6f), 2.6f, 3.8f), new Vector3(0.06f, 0.7f, 0.7f), Shelter);
        WorldKit.Box(scene, stop, "Bus stop pole", new Vector3(-kerb * (KerbDistance - 0.6f), 1.2f, 3.8f), new Vector3(0.08f, 2.4f, 0.08f), WorldKit.Post);
    }

    static void BuildFuel(Scene scene, GameObject parent, RoadPlan plan, int tile, float x)
    {
        var (at, heading) = OnMainRoad(plan, tile, x);
        var profile = MainRoad(tile).Profile;
        var station = scene.Create("Road fuel point", parent.Transform);
        station.Transform.SetPositionAndRotation(at, Facing(heading));
        var stop = scene.Create("Fuel stop", station.Transform);
        WorldKit.TriggerVolume(stop, Tags.POM, new Vector3(profile.HalfWidth * 2f, 8f, StopLength), new Vector3(0f, 4f, 0f));
        // Pumps on both kerbs, for either way along the road.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float pump = side * (profile.HalfWidth + 1.4f);
            WorldKit.Box(scene, station, "Pump", new Vector3(pump, 1.1f, 0f), new Vector3(0.8f, 2.2f, 1.2f), PumpBody);
            WorldKit.Box(scene, station, "Island", new Vector3(pump, 0.12f, 0f), new Vector3(1.8f, 0.24f, 5f), WorldKit.Platform);
            WorldKit.Box(scene, station, "Canopy post", new Vector3(pump + side * 0.8f, 2.6f, 0f), new Vector3(0.25f, 5.2f, 0.25f), WorldKit.Post);
            WorldKit.Box(scene, station, "Canopy", new Vector3(pump - side * 0.6f, 5.3f, 0f), new Vector3(4.4f, 0.25f, 8f), ShelterRoof);
        }
    }

    static void BuildCargo(Scene scene, GameObject parent, RoadPlan plan, int tile, float x)
    {
        var (at, heading) = OnMainRoad(plan, tile, x);
        var profile = MainRoad(tile).Profile;
        var stop = scene.Create("Road cargo point", parent.Transform);
        stop.Transform.SetPositionAndRotation(at, Facing(heading));
        var marker = scene.Create("Pickup marker", stop.Transform);
        WorldKit.TriggerVolume(marker, Tags.Pickup, new Vector3(profile.HalfWidth * 2f, 8f, StopLength), new Vector3(0f, 3f, 0f));
        // The load waits on a stand beside the road until a vehicle takes it aboard.
        var load = scene.Create("Muatan", stop.Transform);
        load.Transform.LocalPosition = new Vector3(profile.HalfWidth + 2.4f, 0.3f, 0f);
        BuildLoad(load, tile);
        WorldKit.Box(scene, stop, "Stand", new Vector3(profile.HalfWidth + 2.4f, 0.15f, 0f), new Vector3(2.2f, 0.3f, 3f), WorldKit.Platform);
    }

    /// <summary>A load a pickup's bed holds: sacks of rice or crates on a pallet, 1.5 by 2 units, its origin at the middle of its underside.</summary>
    static void BuildLoad(GameObject load, int tile)
    {
        WorldKit.Box(load, "Pallet", new Vector3(0f, 0.06f, 0f), new Vector3(1.5f, 0.12f, 2f), Wood);
        bool sacks = tile % 2 == 0;
        for (int i = 0; i < 6; i++)
        {
            float cx = i % 2 == 0 ? -0.36f : 0.36f, cz = -0.62f + i / 2 * 0.62f;
            if (sacks) WorldKit.Box(load, "Sack", new Vector3(cx, 0.12f + 0.2f, cz), new Vector3(0.66f, 0.4f, 0.56f), Sack);
            else WorldKit.Box(load, "Crate", new Vector3(cx, 0.12f + 0.28f, cz), new Vector3(0.66f, 0.56f, 0.58f), Wood);
        }
    }
}
