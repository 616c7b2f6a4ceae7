using System.Numerics;
using Lintas.Platform;

namespace Lintas.Traffic.VORK;

/// <summary>
/// The driving scene's pools, addressed by label without regard to letter case. Remembers which pool
/// made every object it has handed out, so an object can be returned by itself.
/// </summary>
public sealed class RecyclerManager : Behaviour
{
    [ThreadStatic] static RecyclerManager? _instance;
    [ThreadStatic] static Engine? _instanceEngine;

    /// <summary>Scene content; a pool's index is its pool id.</summary>
    public RecycleBin[] Pools = Array.Empty<RecycleBin>();
    public readonly Dictionary<int, int> InstanceidToPoolid = new();
    public readonly Dictionary<string, int> NameToPoolId = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The scene's manager on <paramref name="engine"/>, found and cached; logs an error when there is none.</summary>
    public static RecyclerManager? InstanceOf(Engine engine)
    {
        if (_instance is { IsDestroyed: false } cached && _instanceEngine == engine) return cached;
        _instance = engine.FindObjectOfType<RecyclerManager>();
        _instanceEngine = engine;
        if (_instance is null) engine.Log.Error("No " + nameof(RecyclerManager) + " instance found in the scene");
        return _instance;
    }

    public static GameObject? Spawn(Engine engine, string Label, Vector3 Position, Quaternion Rotation) =>
        InstanceOf(engine)?.GetPrefab(Label, Position, Rotation);

    protected override void Awake()
    {
        _instance = null;
        for (int id = 0; id < Pools.Length; id++)
        {
            var pool = Pools[id];
            if (string.IsNullOrEmpty(pool?.label))
            {
                Engine.Log.Warning("[" + nameof(RecyclerManager) + "] Empty label detected, please specify a label for your Pools");
                continue;
            }
            string key = pool.label.ToLowerInvariant();
            if (NameToPoolId.ContainsKey(key))
            {
                Engine.Log.Warning("[" + nameof(RecyclerManager) + "] Duplicated label detected (" + pool.label
                    + "). Please provide diferent label names in your pools, duplicated pool will be ignored.");
                continue;
            }
            NameToPoolId[key] = id;
            pool.Bind(Engine);
        }
    }

    // Routines run once the object is live, so the one-a-frame pre-allocation starts here.
    protected override void Start()
    {
        foreach (var id in NameToPoolId.Values) Pools[id].InitPool(this);
    }

    public GameObject? GetPrefab(string PoolLabel, Vector3 Position, Quaternion Rotation)
    {
        int id = LabetoPoolid(PoolLabel);
        if (id < 0) return null;
        var go = Pools[id].Spawn(Position, Rotation);
        if (go is not null) InstanceidToPoolid.TryAdd(go.InstanceId, id);
        return go;
    }

    public int LabetoPoolid(string label)
    {
        // The keys are lower case and compared ignoring case: a spawn's look-up builds no lower-cased copy.
        if (NameToPoolId.TryGetValue(label, out int id)) return id;
        Engine.Log.Error("Trying to get a Pool with label: '" + label.ToLowerInvariant() + "' That doesn't exists!");
        return -1;
    }

    public int IdinstanceToPoolid(int InstanceId) => InstanceidToPoolid.TryGetValue(InstanceId, out int id) ? id : -1;

    public static RecycleBin? GetRecycleBin(GameObject obj)
    {
        var m = InstanceOf(obj.Engine);
        if (m is null) return null;
        int id = m.IdinstanceToPoolid(obj.InstanceId);
        return id >= 0 && id < m.Pools.Length ? m.Pools[id] : null;
    }

    /// <summary>True for an object this manager has handed out at some time, parked now or not.</summary>
    public bool IsOnPool(int instanceid) =>
        InstanceidToPoolid.TryGetValue(instanceid, out int id) && id >= 0 && id < Pools.Length;

    public void RecycleObject(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        int id = IdinstanceToPoolid(obj.InstanceId);
        if (id < 0 || id >= Pools.Length) return;
        Pools[id].Recycle(obj);
    }

    /// <summary>Cars handed out and on the road now, over every pool.</summary>
    public int InUse
    {
        get
        {
            int n = 0;
            foreach (var p in Pools) n += p.ObjectCount - p.PooledObjects.Count;
            return n;
        }
    }
}
