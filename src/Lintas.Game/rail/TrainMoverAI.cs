using System.Numerics;
using Lintas.Platform;

namespace Lintas.Rail;

/// <summary>
/// An AI train placed in the scene: runs at a constant speed from its nearest rail point toward one
/// end of its own rail, hauling wagons, and stops for good past that end. No speed control, no tile
/// switching, no triggers. Main thread only.
/// </summary>
public sealed class TrainMoverAI : Behaviour
{
    /// <summary>Rate of the turn toward the target rail point, per second.</summary>
    public const float TurnRate = 5f;

    /// <summary>Scene: parent under which wagons are created.</summary>
    public GameObject? ParentFolder;
    /// <summary>Scene: the locomotive's rear coupling point.</summary>
    public GameObject? BackJoint;
    public Template? wagonku;
    public int JumlahGerbong = 1;
    /// <summary>Scene: the rail to follow.</summary>
    public TrainManager? trainManager;
    /// <summary>Constant speed, units per second.</summary>
    public float movementSpeed = 5f;
    public float waypointActivationDistance = 10f;
    /// <summary>Index of the target rail point; −1 once the train has run off either end of its rail.</summary>
    public int currentWaypoint;
    public int direction = 1;
    public Vector3 velocity;
    public Vector3 targetPosition;
    /// <summary>True: rail points in increasing order.</summary>
    public bool Forward = true;
    /// <summary>The wagons created, front to back.</summary>
    public List<GameObject> Wagons = new();

    bool _inert = true;

    protected override void Start()
    {
        if (trainManager is null || trainManager.IsDestroyed)
        {
            Engine.Log.Warning("TrainManager not found");
            return;
        }
        int nearest = WagonChain.NearestPoint(trainManager.pathPoint, Transform.Position);
        if (nearest < 0)
        {
            Engine.Log.Warning($"TrainMoverAI on '{Name}': its rail has no points; the train stays.");
            return;
        }
        currentWaypoint = nearest;
        targetPosition = trainManager.pathPoint[nearest].Transform.Position;
        _inert = false;
        WagonChain.Spawn(this, wagonku, JumlahGerbong, BackJoint, ParentFolder, Forward, Wagons);
    }

    protected override void Update()
    {
        if (_inert) return;
        if (currentWaypoint >= 0) Drive(trainManager!.pathPoint);
        UpdateWagons();
    }

    void Drive(List<GameObject> points)
    {
        var t = Transform;
        float dt = Engine.Time.DeltaTime;
        if (Vector3.Distance(t.Position, targetPosition) < waypointActivationDistance)
        {
            currentWaypoint += Forward ? 1 : -1;
            if (currentWaypoint < 0 || currentWaypoint >= points.Count)
            {
                currentWaypoint = -1;
                return;
            }
            if (WagonChain.IsLive(points, currentWaypoint)) targetPosition = points[currentWaypoint].Transform.Position;
        }
        WagonChain.TurnToward(t, targetPosition, TurnRate * dt);
        t.Position += t.Forward * (movementSpeed * dt);
    }

    void UpdateWagons()
    {
        for (int i = 0; i < Wagons.Count; i++)
        {
            var w = Wagons[i];
            if (w.IsDestroyed) continue;
            var wagon = w.GetComponent<Wagon>();
            if (wagon is not null) wagon.movementSpeed = movementSpeed;
        }
    }
}
