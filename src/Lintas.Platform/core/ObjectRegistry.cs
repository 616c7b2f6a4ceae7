/*
 * Counts registered objects and keeps a list per tag, which the tag queries scan for active
 * entries. GameObject drives it: Add on construction, Retag before its tag field changes, and
 * Remove on destruction. Objects tagged "Untagged" are counted but not listed.
 */
namespace Lintas.Platform;

/// <summary>Index of live objects by tag, so per-frame tag lookups stay cheap.</summary>
internal sealed class ObjectRegistry
{
    readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);

    public int Count { get; private set; }

    /// <summary>Objects ever registered; scene loads count their slices in it.</summary>
    public long Created { get; private set; }

    public void Add(GameObject go)
    {
        Count++;
        Created++;
        if (go.Tag != "Untagged") ListFor(go.Tag).Add(go);
    }

    public void Remove(GameObject go)
    {
        Count--;
        // The lookup uses the current tag; for an untagged object there is normally no list and
        // just the count drops.
        if (_byTag.TryGetValue(go.Tag, out var list)) list.Remove(go);
    }

    public void Retag(GameObject go, string oldTag, string newTag)
    {
        if (_byTag.TryGetValue(oldTag, out var list)) list.Remove(go);
        if (newTag != "Untagged") ListFor(newTag).Add(go);
    }

    List<GameObject> ListFor(string tag)
    {
        // Lists are made on first use and stay when they run empty.
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<GameObject>();
        return list;
    }

    public GameObject? FirstActiveWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        // Entries stand in the order they received the tag, so the earliest active one wins.
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy) return list[i];
        return null;
    }

    /// <summary>
    /// Matches are appended; results is not cleared first.
    /// </summary>
    public void AllActiveWithTag(string tag, List<GameObject> results)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy) results.Add(list[i]);
    }
}
