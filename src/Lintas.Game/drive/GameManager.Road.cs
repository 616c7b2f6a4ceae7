using Lintas.Platform;

namespace Lintas.Drive;

public sealed partial class GameManager
{
    // ---- scene ----------------------------------------------------------------------------

    /// <summary>Each city's road spawn point, city 1 first: by the road beside its station, facing along it.</summary>
    public List<GameObject> RoadSpawns = new();

    /// <summary>Scene: carries a road vehicle along its road on a tile change; without it a road vehicle is teleported as a train.</summary>
    public IRoadShift? roadShift;

    /// <summary>A road vehicle to start the trip in instead of the stored locomotive (the test car), or null.</summary>
    public Template? roadVehicle;
    /// <summary>With <see cref="roadVehicle"/>: the city whose road spawn the trip starts at; its neighbour is the destination.</summary>
    public int roadStartCity;

    // ---- code -----------------------------------------------------------------------------

    /// <summary>The placed finish marker.</summary>
    public GameObject? finishMarker;

    int _destinationCity;

    /// <summary>The road spawn point of city 1..8, or null.</summary>
    public GameObject? RoadSpawnOf(int city) => city >= 1 && city <= RoadSpawns.Count ? RoadSpawns[city - 1] : null;

    /// <summary>Scene: the templates among <see cref="Vehicle"/> that drive on the road; their trips run from road spawn to road spawn.</summary>
    public HashSet<Template> RoadTemplates = new();

    /// <summary>True when the trip starts in <see cref="roadVehicle"/> at a road spawn rather than in the stored vehicle.</summary>
    bool StartsOnRoad => roadVehicle is not null && RoadSpawnOf(roadStartCity) is not null;

    /// <summary>The stored vehicle's index, vehicle 0 when the stored one is not in the list.</summary>
    int ChosenCarId()
    {
        int carId = Settings.GetInt(StoreKeys.CarID);
        if ((uint)carId < (uint)Vehicle.Count) return carId;
        Engine.Log.Warning($"GameManager: stored CarID {carId} has no vehicle; using vehicle 0.");
        return 0;
    }

    /// <summary>True when the stored vehicle is a road vehicle (and the scene has road spawns for it).</summary>
    bool ChosenDrivesOnRoad()
    {
        if (Vehicle.Count == 0 || RoadSpawns.Count == 0) return false;
        int carId = Settings.GetInt(StoreKeys.CarID);
        return (uint)carId < (uint)Vehicle.Count && RoadTemplates.Contains(Vehicle[carId]);
    }

    /// <summary>The neighbouring city a road start drives to.</summary>
    static int NeighbourOf(int city) => city < WorldLayout.Tiles ? city + 1 : city - 1;

    /// <summary>
    /// The finish marker stands where the driven vehicle can reach it: on the rail at the
    /// destination's station for a train, at the destination's road spawn for a road vehicle.
    /// </summary>
    void PlaceFinishFor(GameObject? vehicle)
    {
        bool road = vehicle is not null && vehicle.GetComponent<IWagonRespawn>() is null;
        var spot = (road ? RoadSpawnOf(_destinationCity) : null) ?? SpawnOf(_destinationCity);
        if (spot is null) return;
        finishPoint = spot;
        finishMarker?.Transform.SetPositionAndRotation(spot.Transform.Position, spot.Transform.Rotation);
    }
}
