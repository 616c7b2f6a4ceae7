namespace Lintas.Platform;

/// <summary>
/// A named recipe for an object tree, the code form of a prefab. <see cref="Engine.Instantiate(Template, Transform?)"/>
/// builds a fresh tree each time: the root is held inactive while <see cref="Build"/> fills it, so
/// every component sees its fields set before Awake.
/// </summary>
public sealed class Template(string name, Action<GameObject> build)
{
    public string Name { get; } = name;
    public Action<GameObject> Build { get; } = build;

    /// <summary>False: instances start inactive and wake on their first activation.</summary>
    public bool StartsActive { get; init; } = true;

    public override string ToString() => Name;
}

/// <summary>
/// Packaged assets by path ("Gerbong/Kereta", "Livery/Livery-3"). Folder listings keep the order in
/// which the content registered them, so numbering built on them is stable.
/// </summary>
public sealed class ResourceCatalogue
{
    readonly Dictionary<string, object> _byPath = new(StringComparer.Ordinal);
    readonly List<string> _order = new();

    public void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (!_byPath.ContainsKey(path)) _order.Add(path);
        _byPath[path] = asset;
    }

    public T? Load<T>(string path) where T : class =>
        _byPath.TryGetValue(path, out var a) ? a as T : null;

    /// <summary>Every asset of type T directly or deeper under <paramref name="folder"/>, in registration order.</summary>
    public IReadOnlyList<T> LoadAll<T>(string folder) where T : class
    {
        string prefix = folder.EndsWith('/') ? folder : folder + "/";
        var list = new List<T>();
        foreach (var p in _order)
            if (p.StartsWith(prefix, StringComparison.Ordinal) && _byPath[p] is T t) list.Add(t);
        return list;
    }

    public IEnumerable<string> Paths => _order;
}
