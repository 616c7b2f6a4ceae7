using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Rail;

/// <summary>
/// The player's locomotive (on the object tagged "Player"): follows the rail of the tile it is on,
/// hauls its wagon chain, switches to the next tile's rail at a tile sensor and raises
/// <see cref="Finish"/> at the destination. Its speed comes from the train controls every frame;
/// aboard a ferry, or against a ferry's bow buffer, it is held at 0. Main thread only.
/// </summary>
public sealed class TrainMover : Behaviour, ITriggerHandler, IWagonRespawn, IFerryPassenger, IDrivenTrip
{
    public const string WagonFolder = "Gerbong";
    /// <summary>Rate of the turn toward the target rail point, per second.</summary>
    public const float TurnRate = 3f;
    /// <summary>Deceleration while <see cref="braking"/>, units per second squared.</summary>
    public const float BrakeRate = 5f;

    /// <summary>Set once the locomotive has entered a trigger tagged "Finish"; never cleared.</summary>
    public bool Finish;
    public GameManager? gameManager;
    /// <summary>Forward speed along the rail, units per second; written every frame by the train controls.</summary>
    public float currentSpeed;
    public float maxSpeed = 65f;
    public float brake;
    /// <summary>Scene: parent under which wagons are created.</summary>
    public GameObject? ParentFolder;
    /// <summary>Scene: the locomotive's rear coupling point.</summary>
    public GameObject? BackJoint;
    /// <summary>The wagon templates of the packaged folder "Gerbong", loaded at start.</summary>
    public Template[] Gerbong = Array.Empty<Template>();
    /// <summary>Scene: the wagon template in use (replaced by the stored wagon choice 1..6).</summary>
    public Template? wagonku;
    public int JumlahGerbong = 1;
    /// <summary>The rail being followed.</summary>
    public TrainManager? trainManager;
    public float waypointActivationDistance = 20f;
    /// <summary>Index of the target rail point; negative stops all movement.</summary>
    public int currentWaypoint;
    public int direction = 1;
    public Vector3 velocity;
    public Vector3 targetPosition;
    /// <summary>True: rail points are visited in increasing order.</summary>
    public bool Forward = true;
    public AudioSource? hornSFX, engineSFX, wheelsSFX, brakesSFX;
    /// <summary>Scene: the headlight object.</summary>
    public GameObject? Lampu;
    public bool isLampu;
    /// <summary>The wagons created, front to back.</summary>
    public List<GameObject> Wagons = new();
    /// <summary>Tile number read from the last tile sensor.</summary>
    public int nextSceneID;
    /// <summary>The last tile sensor touched.</summary>
    public GameObject? Tanda;
    /// <summary>Origin tile number, copied from the scene controller.</summary>
    public double posisiX;
    /// <summary>Scene: while set, the locomotive pulls its own speed toward 0.</summary>
    public bool braking;

    /// <summary>Seconds removed wagons stay visible.</summary>
    public const float WagonLinger = 5f;

    bool _hasTarget;
    Transform? _ferry;
    /// <summary>The bow buffer touched last; it holds the train while its volume is live.</summary>
    Collider? _buffer;

    /// <summary>True while aboard a ferry.</summary>
    public bool OnBoard => _ferry is not null;

    public bool FinishReached => Finish;
    public float Speed => currentSpeed;

    /// <summary>The train stands, and its controls lose the speed they held, or the next frame would give it back.</summary>
    public void StopForRescue()
    {
        currentSpeed = 0f;
        var controls = Engine.FindObjectOfType<TrainCanvas>();
        controls?.Stop();
        // A rescued train heads for the destination again.
        controls?.SetReverse(false);
    }

    /// <summary>The approach to a bow buffer the locomotive is on, which limits its speed.</summary>
    BufferApproach? _approach;
    BoxCollider? _box;

    /// <summary>
    /// The fastest the train may run now, units per second: unlimited but on the approach to a bow
    /// buffer that holds, where it falls to a crawl at the buffer. The train controls brake down to it.
    /// </summary>
    public float SpeedCap => _approach is { IsDestroyed: false, IsActiveAndEnabled: true } a ? a.CapAt(Front) : float.PositiveInfinity;

    /// <summary>The middle of the locomotive's front face.</summary>
    Vector3 Front
    {
        get
        {
            _box ??= GetComponent<BoxCollider>();
            return _box is null ? Transform.Position : Transform.TransformPoint(new Vector3(0f, 0f, _box.Center.Z + _box.Size.Z * 0.5f));
        }
    }

    /// <summary>True while the train may not move: aboard a ferry, or stopped by a ferry's bow buffer.</summary>
    public bool Held => _ferry is not null || _buffer is { IsDestroyed: false, IsActiveAndEnabled: true };

    protected override void Start()
    {
        var loaded = Engine.Resources.LoadAll<Template>(WagonFolder);
        Gerbong = new Template[loaded.Count];
        for (int i = 0; i < loaded.Count; i++) Gerbong[i] = loaded[i];

        int wagonId = Settings.GetInt(StoreKeys.WagonID);
        if (wagonId >= 1 && wagonId <= 6)
        {
            if (wagonId <= Gerbong.Length) wagonku = Gerbong[wagonId - 1];
            else Engine.Log.Warning($"TrainMover: wagon {wagonId} chosen but \"{WagonFolder}\" holds {Gerbong.Length} templates; keeping '{wagonku?.Name}'.");
        }

        currentSpeed = 0f;

        gameManager = Engine.FindWithTag(Tags.GameController)?.GetComponent<GameManager>();
        if (gameManager is not null)
        {
            Forward = gameManager.Forward;
            posisiX = gameManager.posisiX;
            TakeRail(posisiX);
        }
        else
        {
            // A locomotive shown outside a trip (the menu's showroom) stands still without wagons or engine noise.
            Engine.Log.Trace($"TrainMover on '{Name}': no GameManager; standing as a display model.");
            return;
        }

        waypointFinder();
        SpawnWagon();
        engineSFX?.Play();
        wheelsSFX?.Play();
    }

    protected override void Update()
    {
        var rail = trainManager;
        // Nothing clears the flag, so the nearest point is taken again every frame: a teleport or a
        // rail switch needs no special case.
        if (rail is not null && !rail.IsDestroyed && rail.Transform.HasChanged) waypointFinder();

        if (currentWaypoint >= 0 && _hasTarget && rail is not null)
        {
            float dt = Engine.Time.DeltaTime;
            var t = Transform;
            var points = rail.pathPoint;
            if (Vector3.Distance(t.Position, targetPosition) < waypointActivationDistance && points.Count > 0)
            {
                currentWaypoint += Forward ? 1 : -1;
                if (currentWaypoint >= points.Count) currentWaypoint = 0;
                else if (currentWaypoint < 0) currentWaypoint = points.Count - 1;
                if (WagonChain.IsLive(points, currentWaypoint)) targetPosition = points[currentWaypoint].Transform.Position;
            }

            bool moves = true;
            if (Held)
            {
                currentSpeed = 0f;
                moves = false;
            }
            else if (braking) currentSpeed = GameMath.MoveTowards(currentSpeed, 0f, BrakeRate * dt);
            else if (currentSpeed == 0f) moves = false;

            if (moves)
            {
                WagonChain.TurnToward(t, targetPosition, TurnRate * dt);
                t.Position += t.Forward * (currentSpeed * dt);
            }
        }
        UpdateWagons();
        if (wheelsSFX is not null) wheelsSFX.Volume = GameMath.Clamp01(MathF.Abs(currentSpeed) / 30f) * 0.6f;
        if (engineSFX is not null) engineSFX.Pitch = 1f + GameMath.Clamp01(MathF.Abs(currentSpeed) / 45f);
    }

    // ---- operations --------------------------------------------------------------------------

    /// <summary>Targets the rail point nearest to the locomotive (the first on ties).</summary>
    public void waypointFinder()
    {
        if (trainManager is null || trainManager.IsDestroyed) return;
        var points = trainManager.pathPoint;
        int nearest = WagonChain.NearestPoint(points, Transform.Position);
        if (nearest < 0) return;
        currentWaypoint = nearest;
        targetPosition = points[nearest].Transform.Position;
        _hasTarget = true;
    }

    /// <summary>Builds the wagon chain behind the rear coupling; also called after each tile change.</summary>
    public void SpawnWagon() => WagonChain.Spawn(this, wagonku, JumlahGerbong, BackJoint, ParentFolder, Forward, Wagons);

    /// <summary>Removes the chain: the wagons go 5 seconds later, the list empties at once.</summary>
    public void DestroyWagons()
    {
        for (int i = 0; i < Wagons.Count; i++)
            if (Wagons[i] is { IsDestroyed: false } w) Destroy(w, WagonLinger);
        Wagons.Clear();
    }

    /// <summary>Every wagon runs at the locomotive's speed.</summary>
    public void UpdateWagons()
    {
        for (int i = 0; i < Wagons.Count; i++)
        {
            var w = Wagons[i];
            if (w.IsDestroyed) continue;
            var wagon = w.GetComponent<Wagon>();
            if (wagon is not null) wagon.movementSpeed = currentSpeed;
        }
    }

    /// <summary>The wagons ride the ferry with the locomotive: they only move at its speed, which is 0 aboard.</summary>
    public void Board(Transform ferry)
    {
        _ferry = ferry;
        currentSpeed = 0f;
        for (int i = 0; i < Wagons.Count; i++)
            if (Wagons[i] is { IsDestroyed: false } w) w.Transform.SetParent(ferry, worldPositionStays: true);
    }

    /// <summary>The wagons go back under their folder (or beside the locomotive in its scene) and the train may drive on.</summary>
    public void Release()
    {
        _ferry = null;
        var folder = ParentFolder is { IsDestroyed: false } f ? f.Transform : null;
        for (int i = 0; i < Wagons.Count; i++)
        {
            if (Wagons[i] is not { IsDestroyed: false } w) continue;
            w.Transform.SetParent(folder, worldPositionStays: true);
            if (folder is null && w.Scene != GameObject.Scene) Engine.Scenes.MoveGameObjectToScene(w, GameObject.Scene);
        }
    }

    public void TombolLampu()
    {
        isLampu = !isLampu;
        Lampu?.SetActive(isLampu);
        SndPlayer.playBeep();
    }

    /// <summary>Loudness of a horn note: one-shots, so quick presses overlap instead of restarting.</summary>
    public const float HornVolume = 0.8f;

    public void Honk()
    {
        if (hornSFX is { Clip: { } clip } horn) horn.PlayOneShot(clip, HornVolume);
    }

    public void Mundur() => Forward = false;

    public void efexbrake() => brakesSFX?.Play();

    public void stopbrake() => brakesSFX?.Stop();

    // ---- triggers ----------------------------------------------------------------------------

    public void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Finish))
        {
            Finish = true;
            return;
        }
        if (other.CompareTag(Tags.BufferApproach))
        {
            _approach = other.GetComponent<BufferApproach>();
            return;
        }
        if (other.CompareTag(Tags.BowBuffer))
        {
            _buffer = other;
            currentSpeed = 0f;
            return;
        }
        if (!other.CompareTag(Tags.Sensor)) return;

        Tanda = other.GameObject;
        var loader = other.GetComponent<SceneLoader>() ?? other.GetComponentInParent<SceneLoader>();
        if (loader is null) Engine.Log.Warning($"TrainMover: sensor '{other.Name}' has no SceneLoader; keeping the rail.");
        nextSceneID = loader?.nextSceneID ?? 0;
        TakeRail(nextSceneID);
        DestroyWagons();
    }

    public void OnTriggerExit(Collider other)
    {
        if (other == _buffer) _buffer = null;
        else if (_approach is not null && other.GameObject == _approach.GameObject) _approach = null;
    }

    /// <summary>Follows the rail of tile 1..16 when the scene has one; any other number keeps the current rail.</summary>
    void TakeRail(double tile)
    {
        if (gameManager is null || tile < 1 || tile > 16 || tile != Math.Floor(tile)) return;
        var rails = RailsOf(gameManager, (int)tile);
        var rail = rails?.GetComponent<TrainManager>();
        if (rail is not null) trainManager = rail;
        else Engine.Log.Warning($"TrainMover: tile {tile} has no rail; keeping the current one.");
    }

    static GameObject? RailsOf(GameManager gm, int tile) => tile switch
    {
        1 => gm.Rails1, 2 => gm.Rails2, 3 => gm.Rails3, 4 => gm.Rails4,
        5 => gm.Rails5, 6 => gm.Rails6, 7 => gm.Rails7, 8 => gm.Rails8,
        9 => gm.Rails9, 10 => gm.Rails10, 11 => gm.Rails11, 12 => gm.Rails12,
        13 => gm.Rails13, 14 => gm.Rails14, 15 => gm.Rails15, 16 => gm.Rails16,
        _ => null,
    };
}
