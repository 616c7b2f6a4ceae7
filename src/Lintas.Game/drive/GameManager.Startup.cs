using System.Globalization;
using Lintas.Platform;

namespace Lintas.Drive;

public sealed partial class GameManager
{
    string? _firstTile;
    int _originCity;
    bool _onRoad;

    /// <summary>Start-up on creation: route, spawn and finish points, the first tile, the vehicle and the stored settings.</summary>
    protected override void Awake()
    {
        CanvasLoading?.SetActive(true);
        // The shared inputs outlive scenes: a pedal held when the last trip ended must not drive this one.
        Lintas.Control.GameInput.Zero();
        Lintas.Control.CarInput.directSteer = 0f;
        InitAds();

        if (!Settings.HasKey(StoreKeys.Origin)) Settings.SetString(StoreKeys.Origin, CityWords.Word(1)!);
        if (!Settings.HasKey(StoreKeys.Destination)) Settings.SetString(StoreKeys.Destination, CityWords.Word(2)!);
        // Started without the menu (which names the cities), the route, boards and summary still show names.
        for (int city = 1; city <= CityWords.Count; city++)
            if (Settings.GetString(StoreKeys.Kota(city)).Length == 0) Settings.SetString(StoreKeys.Kota(city), CityWords.DefaultNames[city - 1]);

        // A road start is a look at the roads: it takes its route from the scene and leaves the stored one alone.
        int originCity = StartsOnRoad ? roadStartCity : ReadCity(StoreKeys.Origin, fallback: 1);
        if (Origin is not null) Origin.Value = Settings.GetString(StoreKeys.Kota(originCity));
        // A road vehicle from the garage drives the stored route, from road spawn to road spawn.
        _onRoad = StartsOnRoad || ChosenDrivesOnRoad();
        Spawnpoint = _onRoad ? RoadSpawnOf(originCity) ?? SpawnOf(originCity) : SpawnOf(originCity);
        if (Spawnpoint is null)
        {
            Engine.Log.Error($"GameManager: the scene has no spawn point for city {originCity}; the trip cannot start.");
            return;
        }
        posisiX = TileNames.TileOf(Spawnpoint.Transform.Position.X);
        _firstTile = TileNames.SceneName(posisiX);

        int destinationCity = StartsOnRoad ? NeighbourOf(originCity) : ReadCity(StoreKeys.Destination, fallback: 2);
        _originCity = originCity;
        _destinationCity = destinationCity;
        if (Destination is not null) Destination.Value = Settings.GetString(StoreKeys.Kota(destinationCity));
        finishPoint = (_onRoad ? RoadSpawnOf(destinationCity) : null) ?? SpawnOf(destinationCity) ?? Spawnpoint;

        if (finishObject is not null)
            finishMarker = Instantiate(finishObject, finishPoint.Transform.Position, finishPoint.Transform.Rotation);

        posisiY = TileNames.TileOf(finishPoint.Transform.Position.X);
        posisiZ = posisiX;
        Forward = posisiY > posisiX;

        PlaceVehicle();
        drivenVehicle = GetComponent<DrivenVehicle>() ?? GameObject.AddComponent<DrivenVehicle>();
        if (player is not null) drivenVehicle.Drive(player);
        Engine.Time.TargetFrameRate = 60;

        PilihKemudi();
        PilihGraphic();
        PilihTraffic();
    }

    protected override void OnEnable()
    {
        // Routines need a live owner, which this is only from here on: the first tile's load is
        // decided on creation and begins as soon as it can.
        if (_firstTile is null) return;
        string tile = _firstTile;
        _firstTile = null;
        StartRoutine(LoadSceneAwal(tile));
    }

    /// <summary>Before the first frame: salary, the opening fade, the player and its optional rigs.</summary>
    protected override void Start()
    {
        // A road start keeps to its own route, not the stored one.
        TotalGaji = StartsOnRoad ? Math.Abs(_originCity - _destinationCity) * 500 : Salary();
        StartRoutine(ScreenFadeOut(0.5f));
        // Every trip starts with the lamps off, whatever the last trip left on.
        LampuOn = false;
        if (gaji is not null) gaji.Value = TotalGaji.ToString(CultureInfo.InvariantCulture);
        drivenVehicle ??= GetComponent<DrivenVehicle>() ?? GameObject.AddComponent<DrivenVehicle>();
        drivenVehicle.DriveTaggedIfNone();
        drivenVehicle.Changed += OnDrivenVehicleChanged;
        OnDrivenVehicleChanged(drivenVehicle);
    }

    /// <summary>
    /// The fields that name the player's vehicle and its rigs follow the seam: filled before the
    /// first frame and again whenever the player takes another vehicle.
    /// </summary>
    void OnDrivenVehicleChanged(DrivenVehicle driven)
    {
        bool first = player is null || !_rigsTaken;
        if (!first && driven.Vehicle is { } next && (next.GetComponent<IWagonRespawn>() is null) != (player?.GetComponent<IWagonRespawn>() is null))
            PlaceFinishFor(next);
        player = driven.Vehicle;
        trainMover = driven.Wagons;
        fuelSystem = player?.GetComponent<IUnlimitedFuel>() ?? fuelSystem;
        train = player?.GetComponent<Lintas.Rail.TrainMover>();
        TakeOnBoardRigs(driven);
        if (!first) ApplyLampState();
        _rigsTaken = true;
    }

    bool _rigsTaken;

    /// <summary>
    /// 500 a city apart, by the route's stored city numbers; a store that holds no numbers (a route
    /// never picked on the map) pays by the city words the trip drives.
    /// </summary>
    int Salary()
    {
        int origin = Settings.GetInt(StoreKeys.OriginID), destination = Settings.GetInt(StoreKeys.DestinationID);
        if (origin is < 1 or > 8 || destination is < 1 or > 8)
        {
            origin = CityWords.Number(Settings.GetString(StoreKeys.Origin));
            destination = CityWords.Number(Settings.GetString(StoreKeys.Destination));
            if (origin <= 0 || destination <= 0) return 0;
        }
        return Math.Abs(origin - destination) * 500;
    }

    int ReadCity(string key, int fallback)
    {
        string word = Settings.GetString(key);
        int city = CityWords.Number(word);
        if (city > 0) return city;
        // Not one of the eight words (a hand-edited or foreign store): start from the default route
        // rather than leave the trip without a spawn or finish point.
        Engine.Log.Warning($"GameManager: stored {key} '{word}' is not a city; using {CityWords.Word(fallback)}.");
        return fallback;
    }

    void PlaceVehicle()
    {
        var present = Engine.FindWithTag(Tags.Player) ?? FindTaggedInOwnScene(Tags.Player);
        if (present is not null)
        {
            player = present;
            return;
        }
        if (StartsOnRoad)
        {
            var at = Spawnpoint!.Transform;
            player = Instantiate(roadVehicle!, at.Position, at.Rotation);
            return;
        }
        if (Vehicle.Count == 0)
        {
            Engine.Log.Error("GameManager: no vehicle templates; the trip has no player vehicle.");
            return;
        }
        int carId = ChosenCarId();
        var spawn = Spawnpoint!.Transform;
        // A road spawn faces the highway whichever way the trip goes; a rail spawn turns with the trip.
        var rotation = Forward || _onRoad ? spawn.Rotation : System.Numerics.Quaternion.Inverse(spawn.Rotation);
        player = Instantiate(Vehicle[carId], spawn.Position, rotation);
    }

    // The scene wakes its roots one after another: a vehicle placed in it may still be asleep
    // while this controller wakes, so look through the scene itself too.
    GameObject? FindTaggedInOwnScene(string tag)
    {
        foreach (var root in GameObject.Scene.Roots)
        {
            var hit = FindTagged(root.Transform, tag);
            if (hit is not null) return hit;
        }
        return null;
    }

    static GameObject? FindTagged(Transform t, string tag)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        if (go.CompareTag(tag)) return go;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var hit = FindTagged(t.GetChild(i), tag);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Shows the control set the stored "Setir" names.</summary>
    public void PilihKemudi()
    {
        switch (Settings.GetString(StoreKeys.Setir))
        {
            case "" or "Setir":
                KontrolSetir?.SetActive(true);
                KontrolTombol?.SetActive(false);
                break;
            case "Tombol":
                KontrolSetir?.SetActive(false);
                KontrolTombol?.SetActive(true);
                break;
            case "Tilt":
                KontrolSetir?.SetActive(false);
                KontrolTombol?.SetActive(false);
                break;
        }
    }

    /// <summary>The quality level of the stored "Graphic"; an unknown name leaves the level as it is.</summary>
    public void PilihGraphic()
    {
        int level = GraphicLevels.Of(Settings.GetString(StoreKeys.Graphic));
        if (level >= 0) Engine.Quality.Level = level;
    }

    /// <summary>Activates the traffic set of the stored "Traffic"; an unknown value activates none.</summary>
    public void PilihTraffic()
    {
        var set = Settings.GetString(StoreKeys.Traffic) switch
        {
            "Low" => TrafficLow,
            "" or "Medium" => TrafficMedium,
            "High" => TrafficHight,
            _ => null,
        };
        set?.SetActive(true);
    }
}
