/*
 * Keeps a scene object's components and decides when they wake, go live and are destroyed. Its
 * effective activity is a cached flag derived from its own switch, its destroyed and awaiting-wake
 * states, its scene and its parent's cached flag. Changes to those inputs are followed by
 * RefreshActiveInHierarchy, which updates the cache and walks down the Transform tree, waking
 * components on the way. Component queries use the same tree and skip destroyed components.
 * Destruction first runs the deactivation pass, then the destroy callbacks, and finally detaches
 * the Transform.
 */
namespace Lintas.Platform;

/// <summary>
/// A node of a scene: name, tag, layer, an active flag, components and one <see cref="Transform"/>.
/// Created through <see cref="Scene.Create"/>, <see cref="CreateChild"/> or a template. Main thread only.
/// </summary>
public sealed class GameObject
{
    static int s_nextId;

    readonly List<Component> _components = new();
    string _tag = "Untagged";
    int _layer;
    bool _activeSelf = true;
    /// <summary>
    /// Cached result of ComputeActive. Children read their parent's copy, so it must be current
    /// before a child is refreshed.
    /// </summary>
    bool _activeInHierarchy;
    // Made while its scene was being built: stays asleep until the scene's wake reaches it.
    bool _awaitingWake;

    public int InstanceId { get; } = Interlocked.Increment(ref s_nextId);
    public string Name { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public Engine Engine => Scene.Engine;

    /// <summary>True after the engine has destroyed the object at the end of the frame it was destroyed in.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from the moment Destroy was called until the object is gone.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public string Tag
    {
        get => _tag;
        set
        {
            // Null is stored as "Untagged", so the tag is a valid dictionary key for the registry.
            value ??= "Untagged";
            if (value == _tag) return;
            // The registry finds an object's list by its tag, so index and field must change
            // together; otherwise a later Remove would search the wrong list.
            Engine.Objects.Retag(this, _tag, value);
            _tag = value;
        }
    }

    /// <summary>Physics layer 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // The unsigned cast rejects negatives with the same test, since -1 becomes 4294967295.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0..31.");
            _layer = value;
        }
    }

    internal GameObject(Scene scene, string name, Transform? parent)
    {
        // Scene comes first because Engine is reached through it, and the parent link is made
        // before ComputeActive reads it.
        Scene = scene;
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (parent is null) scene.AddRoot(this);
        else Transform.AttachToParentAtCreation(parent);
        scene.Engine.Objects.Add(this);
        // An object built before its scene is activated sleeps even if its own flag is on, until
        // WakeFromScene or a move to an activated scene clears this.
        _awaitingWake = !scene.IsActivated;
        _activeInHierarchy = ComputeActive();
        // The cached flag was set directly, bypassing RefreshActiveInHierarchy, so the Transform
        // has to be marked here.
        if (_activeInHierarchy) Transform.Awoken = true;
    }

    public GameObject CreateChild(string name) => new(Scene, name, Transform);

    public bool CompareTag(string tag) => _tag == tag;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        // Under an inactive parent only the own flag changes: ComputeActive stays false and no
        // callbacks run until the parent becomes active.
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor has already supplied one.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    Component Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        c.Attach(this);
        _components.Add(c);
        // On an active object Awake runs before AddComponent returns, so fields the caller sets
        // afterwards are too late for it. On an inactive object Awake waits for activation, which
        // leaves time to fill the fields.
        if (_activeInHierarchy)
        {
            // Marked before the call, so a refresh triggered from inside Awake does not wake the
            // component again.
            c.Awoken = true;
            c.InvokeAwake();
            c.RefreshLive();
        }
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // Components are tested in the order they were added, and T may be an interface.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object has no active descendants, so the whole branch can be skipped. The
        // search is depth first, own components before children.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++)
        {
            var found = tr.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // The caller's list is emptied first, so one list can be reused across calls without
        // allocating.
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        var tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++) tr.GetChild(i).GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search starts at this object itself and ignores whether the objects are active.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    bool ComputeActive() =>
        _activeSelf && !IsDestroyed && !_awaitingWake && Scene.IsActivated && (Transform.Parent is null || Transform.Parent.GameObject._activeInHierarchy);

    internal bool AwaitingWake => _awaitingWake;

    /// <summary>The scene's wake reached this object: it (and whatever of its subtree is not asleep) wakes if active.</summary>
    internal void WakeFromScene()
    {
        _awaitingWake = false;
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Recomputes active-in-hierarchy for this subtree and delivers Awake, OnEnable and OnDisable
    /// to the components whose state changed, parents before children.
    /// </summary>
    internal void RefreshActiveInHierarchy()
    {
        bool now = ComputeActive();
        // With no change here the walk stops, since the children's view of this parent is
        // unchanged too.
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        int count = _components.Count;
        // Components added by an Awake in this loop are woken by Attach itself, as the flag is
        // already set, so the loop keeps to the starting count. The second bound covers a list
        // that shrinks meanwhile.
        for (int i = 0; i < count && i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed) continue;
            // Awake is delivered on the first activation; later ones go straight to RefreshLive.
            if (now && !c.Awoken)
            {
                c.Awoken = true;
                c.InvokeAwake();
            }
            c.RefreshLive();
        }
        var tr = Transform;
        // Children come last because their ComputeActive reads the flag stored above.
        for (int i = 0; i < tr.ChildCount; i++) tr.GetChild(i).GameObject.RefreshActiveInHierarchy();
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        // A scene that is up (or waking) holds no sleepers of another scene's build.
        if (scene.IsActivated) _awaitingWake = false;
        var tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++) tr.GetChild(i).GameObject.MoveToScene(scene);
    }

    internal void MoveRootToScene(Scene scene)
    {
        if (Transform.Parent is not null) throw new InvalidOperationException("Only root objects move between scenes.");
        // Must precede MoveToScene, while Scene still names the scene that holds this root.
        Scene.RemoveRoot(this);
        MoveToScene(scene);
        scene.AddRoot(this);
        // Activity also depends on the scene's IsActivated, so it is recomputed once the whole
        // subtree points at the new scene.
        RefreshActiveInHierarchy();
    }

    /// <summary>Destroys the subtree now: OnDisable, then OnDestroy, children first detached with their parent.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Setting this first makes ComputeActive false, so the refresh deactivates the whole
        // subtree before any component gets its destroy call.
        IsDestroyed = true;
        RefreshActiveInHierarchy();
        DestroyComponentsRecursive();
        Transform.DetachForDestroy();
    }

    void DestroyComponentsRecursive()
    {
        IsDestroyed = true;
        _activeInHierarchy = false;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            // A component that never woke gets no destroy call, which keeps Awake and OnDestroy
            // paired.
            if (c.Awoken) c.InvokeDestroy();
        }
        // Done after the callbacks; the registry looks the object up by its current tag.
        Engine.Objects.Remove(this);
        var tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++) tr.GetChild(i).GameObject.DestroyComponentsRecursive();
    }

    internal void DestroyComponentNow(Component c)
    {
        // The Transform is silently kept: it lives as long as its object.
        if (c.IsDestroyed || c is Transform) return;
        c.IsDestroyed = true;
        c.RefreshLive();
        if (c.Awoken) c.InvokeDestroy();
        _components.Remove(c);
    }

    public override string ToString() => Name;
}
