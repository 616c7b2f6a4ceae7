using System.Collections;
using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Traffic.VORK;

namespace Lintas.Traffic;

/// <summary>
/// The spawner half: fills every lane point within 300 units of the player once, then every
/// <see cref="spawnPeriod"/> seconds tops up the points between 300 and 400 units away.
/// </summary>
public sealed partial class TrafficManager
{
    public const float FillRadius = 300f, RingRadius = 400f;
    public const float FastSpeed = 18f, SlowSpeed = 13f;

    /// <summary>Layers whose colliders keep a lane point from being filled (traffic cars' layer).</summary>
    public int layerMask = 0x8000;
    public GameManager? gameManager;
    public string[] PoolLabels = Labels();
    public GameObject? player;
    public float spawnPeriod = 4f;

    /// <summary>Places (x, y, z) with a radius w where no car is ever put: the track through a level crossing.</summary>
    public List<Vector4> keepClear = new();

    static readonly List<Collider> s_near = new();
    WaitForSeconds? _wait;

    static string[] Labels()
    {
        var labels = new string[15];
        for (int k = 0; k < labels.Length; k++) labels[k] = "Car" + (k + 1);
        return labels;
    }

    protected override void Start()
    {
        gameManager ??= Engine.FindWithTag(Tags.GameController)?.GetComponent<GameManager>();
        StartRoutine(Run());
    }

    IEnumerator Run()
    {
        player = CurrentPlayer();
        SpawnAwal();
        while (true)
        {
            SpawnTraffic();
            // Kept while the wait comes out the same (a fixed clock): a pass allocates nothing.
            float wait = spawnPeriod + Engine.Time.DeltaTime;
            if (_wait is null || _wait.Seconds != wait) _wait = new WaitForSeconds(wait);
            yield return _wait;
        }
    }

    GameObject? CurrentPlayer() =>
        DrivenVehicle.Of(Engine)?.Vehicle is { IsDestroyed: false } v ? v : Engine.FindWithTag(Tags.Player);

    /// <summary>The travel direction handed to a lane's cars: keep left runs even lanes forward.</summary>
    public bool LaneForward(int w) =>
        gameManager is { lajurTraffic: LajurTraffic.LajurKanan } ? w % 2 == 1 : w % 2 == 0;

    /// <summary>Initial fill: every free lane point within 300 units of the player.</summary>
    public void SpawnAwal() => Scan(initial: true);

    /// <summary>Top-up: free lane points between 300 and 400 units from the player.</summary>
    public void SpawnTraffic() => Scan(initial: false);

    /// <summary>Cars this manager has put on the road since it started.</summary>
    public int Spawned { get; private set; }

    void Scan(bool initial)
    {
        if (points is null) DrawCurved(false);
        if (points is null) return;
        int n = pointLength[0] - 2 + (!initial && loopPath ? 1 : 0);
        if (n < 2) return;
        player = CurrentPlayer();
        for (int w = 0; w < numberOfWays; w++)
        {
            if (player is null) return;
            var at = player.Transform.Position;
            if (w >= 4) continue;
            for (int j = 1; j <= n - 1; j++)
            {
                var p = points[w, j];
                float dist = Vector3.Distance(at, p);
                if (initial ? !(dist < FillRadius) : !(dist > FillRadius && dist < RingRadius)) continue;
                if (Occupied(p, Clearance(w, initial))) continue;
                int label = w < 2 ? Engine.Random.Range(0, 10) : Engine.Random.Range(11, 15);
                if (SpawnAt(w, j, PoolLabels[label]) is null) continue;
                Spawned++;
            }
        }
    }

    /// <summary>
    /// A car from pool <paramref name="label"/> on lane point <paramref name="j"/> of lane <paramref name="w"/>,
    /// equipped with a fresh path cursor and driver and facing along the lane; null when the pool gives none.
    /// </summary>
    public GameObject? SpawnAt(int w, int j, string label)
    {
        if (points is null) DrawCurved(false);
        if (points is null) return null;
        var p = points[w, j];
        var car = RecyclerManager.Spawn(Engine, label, p, Quaternion.Identity);
        if (car is null) return null;
        bool fwd = LaneForward(w);
        Equip(car, w, j, fwd);
        var next = points[w, fwd ? j + 1 : j - 1] - p;
        next.Y = 0f;
        if (next.LengthSquared() > 1e-6f) car.Transform.Rotation = GameMath.LookRotation(next);
        return car;
    }

    /// <summary>Clearance radius of a lane, from its role.</summary>
    public static float Clearance(int w, bool initial) => w switch
    {
        0 => 20f,
        1 => initial ? 10f : 5f,
        _ => 5f,
    };

    /// <summary>
    /// A car, the player's vehicle or the train within <paramref name="radius"/>, or the point lies on
    /// the track. Trigger volumes and the ground do not count.
    /// </summary>
    bool Occupied(Vector3 p, float radius)
    {
        foreach (var k in keepClear)
            if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(k.X, k.Z)) < k.W) return true;
        Engine.Physics.OverlapSphere(p, radius, s_near, PhysicsWorld.AllLayers, QueryTriggers.Ignore);
        foreach (var c in s_near)
        {
            if ((layerMask & (1 << c.Layer)) != 0) return true;
            if (c.AttachedRigidbody is not null) return true;
            if (c.CompareTag(Tags.Player) || c.CompareTag(Tags.Trailer) || c.CompareTag(Tags.Car)) return true;
        }
        return false;
    }

    void Equip(GameObject car, int w, int j, bool fwd)
    {
        // A car's earlier use left its cursor and driver parked on it: revived, they cost nothing.
        var path = RecycleBin.Revive<MovePath>(car) ?? car.AddComponent<MovePath>();
        var driver = RecycleBin.Revive<CarAIController>(car) ?? car.AddComponent<CarAIController>();
        if (w < 2) CarInitialize(driver);
        else CarInitializeSlow(driver);
        path.trafficManager = this;
        path.InitStartPosition(w, j, loopPath, fwd);
    }

    public void CarInitialize(CarAIController carAIController) => carAIController.moveSpeed = FastSpeed;

    public void CarInitializeSlow(CarAIController carAIController) => carAIController.moveSpeed = SlowSpeed;
}
