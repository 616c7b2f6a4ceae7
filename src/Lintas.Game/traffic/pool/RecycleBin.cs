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
    /// Removes the per-use path cursor and driver. Their destruction waits for the end of the frame, so
    /// they are switched off and marked retired at once: a spawn later in the same frame adds fresh ones
    /// and nothing finds the old.
    /// </summary>
    static void StripDriver(GameObject go)
    {
        var components = go.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is IRetiring r && !r.Retired)
            {
                r.Retire();
                go.Engine.Destroy(components[i]);
            }
        }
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

/// <summary>A per-use component a pool strips from an object it parks.</summary>
public interface IRetiring
{
    bool Retired { get; }
    void Retire();
}
