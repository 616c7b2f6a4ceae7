namespace Lintas.Platform;

/// <summary>
/// A loaded scene: the root objects it holds. Its objects stay inactive while it is being built
/// and wake when it is activated: all together, or a slice of objects a frame for a scene that
/// joins a running world. Main thread only.
/// </summary>
public sealed class Scene
{
    readonly List<GameObject> _roots = new();
    // Depth first, parents before children, in child order: the order a single wake would take.
    readonly Stack<GameObject> _toWake = new();

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public Engine Engine { get; }
    public string Name { get; }

    /// <summary>True once built and woken; false while loading and after unloading.</summary>
    public bool IsActivated { get; private set; }
    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>True from activation until the wake has reached every object built before it.</summary>
    public bool IsWaking => _toWake.Count > 0;

    /// <summary>Creates a root object in this scene.</summary>
    public GameObject Create(string name) => new(this, name, null);

    /// <summary>Creates an object under <paramref name="parent"/> (which must belong to this scene).</summary>
    public GameObject Create(string name, Transform parent)
    {
        if (parent.GameObject.Scene != this) throw new ArgumentException("Parent belongs to another scene.", nameof(parent));
        return new(this, name, parent);
    }

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    /// <summary>Activates the scene and wakes every object at once.</summary>
    internal void Activate()
    {
        BeginWake();
        Wake(int.MaxValue, null);
    }

    /// <summary>
    /// Marks the scene activated: objects created in it from now on are awake at once, and the ones
    /// built before wait for <see cref="Wake"/>.
    /// </summary>
    internal void BeginWake()
    {
        if (IsActivated || IsUnloaded) return;
        IsActivated = true;
        for (int i = _roots.Count - 1; i >= 0; i--) _toWake.Push(_roots[i]);
    }

    /// <summary>
    /// Wakes objects in order until <paramref name="maxObjects"/> of them have woken or
    /// <paramref name="spent"/>, asked with the count woken so far, says the slice is used up.
    /// Returns how many woke.
    /// </summary>
    internal int Wake(int maxObjects, Func<int, bool>? spent)
    {
        int woken = 0;
        while (_toWake.Count > 0)
        {
            if (IsUnloaded) { _toWake.Clear(); break; }
            if (woken >= maxObjects || (spent is not null && spent(woken))) break;
            var go = _toWake.Pop();
            // Gone, or moved to another scene (kept across loads) during an earlier Awake.
            if (go.IsDestroyed || go.Scene != this) continue;
            if (go.AwaitingWake) woken++;
            // Also one moved in while the scene was built: it was never asleep, only its scene was.
            go.WakeFromScene();
            var tr = go.Transform;
            for (int i = tr.ChildCount - 1; i >= 0; i--) _toWake.Push(tr.GetChild(i).GameObject);
        }
        return woken;
    }

    /// <summary>Destroys every object that is left at once.</summary>
    internal void Unload()
    {
        BeginUnload();
        DestroyRoots(null);
    }

    /// <summary>
    /// Takes the scene down: nothing wakes in it any more, and its objects wait for
    /// <see cref="DestroyRoots"/> (the whole scene at once, or a few roots a frame).
    /// </summary>
    internal void BeginUnload()
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        _toWake.Clear();
        IsActivated = false;
    }

    /// <summary>True while an unloaded scene still holds objects to destroy.</summary>
    public bool IsDismantling => IsUnloaded && _roots.Count > 0;

    /// <summary>
    /// Destroys root objects, with their children, from the last one, until <paramref name="spent"/>
    /// says the slice is used up (asked after each; null: all of them). True once none is left.
    /// </summary>
    internal bool DestroyRoots(Func<bool>? spent)
    {
        // From the last root, so the ones before keep their places while roots detach themselves.
        while (_roots.Count > 0)
        {
            var root = _roots[^1];
            root.DestroyNow();
            // One destroyed before but still listed leaves by hand.
            if (_roots.Count > 0 && ReferenceEquals(_roots[^1], root)) _roots.RemoveAt(_roots.Count - 1);
            if (spent is not null && spent()) break;
        }
        return _roots.Count == 0;
    }

    /// <summary>First object in this scene with the given name, active or not, searched depth-first.</summary>
    public GameObject? FindAny(string name)
    {
        foreach (var r in _roots)
        {
            if (r.Name == name) return r;
            var t = r.Transform.FindDeep(name);
            if (t is not null) return t.GameObject;
        }
        return null;
    }

    public override string ToString() => Name;
}
