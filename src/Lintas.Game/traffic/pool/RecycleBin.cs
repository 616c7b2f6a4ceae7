using System.Collections;
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Traffic.VORK;

/// <summary>
/// One pool of instances of <see cref="Prefab"/>: at most <see cref="MaxItems"/> are ever made, parked
/// inactive at the origin on a last-in-first-out stack and handed out again.
/// </summary>
public sealed class RecycleBin
{
    public string label = "";
    /// <summary>Upper bound on the instances this pool makes, and the parking capacity; 0 or less disables it.</summary>
    public int MaxItems;
    public Template? Prefab;
    public Transform? PoolParent;
    /// <summary>Instances made ahead of use, one a frame.</summary>
    public int PreAllocateCount;
    public readonly Stack<GameObject> PooledObjects = new();
    int mCount;

    Engine? _engine;

    public string Label => label;

    /// <summary>Instances made by this pool and not destroyed by it, parked or in use.</summary>
    public int ObjectCount => mCount;

    /// <summary>Starts the pre-allocation on <paramref name="component"/>'s routines.</summary>
    /// <summary>The engine new instances are made on; set when the manager registers the pool.</summary>
    public void Bind(Engine engine) => _engine = engine;

    public void InitPool(Behaviour component)
    {
        _engine ??= component.Engine;
        if (PreAllocateCount > 0) component.StartRoutine(initPool(component));
    }

    IEnumerator initPool(Behaviour component)
    {
        for (int i = 0; i < PreAllocateCount; i++)
        {
            RegisterPrefab();
            yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>A parked instance placed and activated, growing by one when none is parked; null when exhausted or disabled.</summary>
    public GameObject? Spawn(Vector3 Position, Quaternion Rotation)
    {
        if (MaxItems <= 0) return null;
        if (PooledObjects.Count == 0) RegisterPrefab();
        return GetFromPool(Position, Rotation);
    }

    GameObject? GetFromPool(Vector3 pos, Quaternion rot)
    {
        if (PooledObjects.Count == 0) return null;
        var go = PooledObjects.Pop();
        go.Transform.Position = pos;
        go.Transform.Rotation = rot;
        go.SetActive(true);
        FirstPooled(go)?.OnSpawn();
        return go;
    }

    GameObject? RegisterPrefab()
    {
        if (mCount >= MaxItems || Prefab is null || _engine is null) return null;
        // Room for every instance the pool may make, so parking the last of them allocates nothing.
        PooledObjects.EnsureCapacity(MaxItems);
        var go = _engine.Instantiate(Prefab, Vector3.Zero, Quaternion.Identity,
            PoolParent is { } parent && !parent.GameObject.IsDestroyed ? parent : null);
        Recycle(go);
        mCount++;
        return go;
    }

    /// <summary>Parks <paramref name="go"/>: a second recycle, or a full stack, leaves it untouched.</summary>
    public void Recycle(GameObject go)
    {
        if (PooledObjects.Contains(go) || PooledObjects.Count >= MaxItems) return;
        FirstPooled(go)?.OnRecycle();
        go.SetActive(false);
        StripDriver(go);
        go.Transform.Position = Vector3.Zero;
        PooledObjects.Push(go);
    }

    /// <summary>
    /// Parks the per-use path cursor and driver: switched off, their state cleared and marked retired at
    /// once, so a spawn later in the same frame finds nothing of their last use. They stay on the car
    /// and the next spawn revives them instead of adding new ones, so a car's reuse allocates nothing.
    /// </summary>
    static void StripDriver(GameObject go)
    {
        var components = go.Components;
        for (int i = components.Count - 1; i >= 0; i--)
            if (components[i] is IRetiring { Retired: false } r) r.Retire();
    }

    /// <summary>The retired <typeparamref name="T"/> parked on <paramref name="go"/>, revived for a new use; null when it has none.</summary>
    public static T? Revive<T>(GameObject go) where T : Component, IRetiring
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T { Retired: true, IsDestroyed: false } t)
            {
                t.Revive();
                return t;
            }
        return null;
    }

    /// <summary>Forgets every parked object; with <paramref name="destroyObjects"/> destroys them too.</summary>
    public void ClearRecycleBin(bool destroyObjects)
    {
        while (PooledObjects.Count > 0)
        {
            var go = PooledObjects.Pop();
            if (!destroyObjects) continue;
            go.Engine.Destroy(go);
            mCount--;
        }
    }

    static IPooled? FirstPooled(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IPooled p && !components[i].IsDestroyed) return p;
        return null;
    }
}

/// <summary>A per-use component a pool parks with the object and revives for its next use.</summary>
public interface IRetiring
{
    bool Retired { get; }
    /// <summary>Switches the component off and clears what it held for the use that ended.</summary>
    void Retire();
    /// <summary>Back in service with the state of a freshly added component.</summary>
    void Revive();
}
