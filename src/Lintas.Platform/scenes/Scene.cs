namespace Lintas.Platform;

/// <summary>
/// A loaded scene: the root objects it holds. Its objects stay inactive while it is being built
/// and all wake together when it is activated. Main thread only.
/// </summary>
public sealed class Scene
{
    readonly List<GameObject> _roots = new();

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

    internal void Activate()
    {
        if (IsActivated || IsUnloaded) return;
        IsActivated = true;
        // A root may leave during its own Awake (kept across loads), so wake a snapshot.
        foreach (var root in _roots.ToArray())
            if (root.Scene == this) root.RefreshActiveInHierarchy();
    }

    internal void Unload()
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        // Destroy from the last root so indices stay valid while roots detach themselves.
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (i < _roots.Count) _roots[i].DestroyNow();
        _roots.Clear();
        IsActivated = false;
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
