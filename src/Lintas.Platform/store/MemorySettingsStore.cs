/*
 * Keeps typed settings as boxed values in one dictionary, so a key holds one value of one type.
 * Setters go through Put, which, like the deletes, raises IsDirty and Changes only on a real
 * change. Save clears the flag but not the count.
 */
namespace Lintas.Platform;

/// <summary>Settings kept in memory only; the base of the file store and the default before a host installs one.</summary>
public class MemorySettingsStore : ISettingsStore
{
    /// <summary>
    /// Entries added here directly bypass Put, so neither IsDirty nor Changes moves.
    /// </summary>
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    public bool IsDirty { get; protected set; }
    public long Changes { get; private set; }
    public IReadOnlyCollection<string> Keys => Values.Keys;

    /// <summary>
    /// No conversion: after SetFloat("a", 2f), GetInt("a", 5) returns 5.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Put(key, value);
    public void SetFloat(string key, float value) => Put(key, value);
    public void SetString(string key, string value) => Put(key, value ?? "");

    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (!Values.Remove(key)) return;
        IsDirty = true;
        Changes++;
    }

    public void DeleteAll()
    {
        if (Values.Count == 0) return;
        Values.Clear();
        IsDirty = true;
        Changes++;
    }

    void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Boxed Equals also compares type, so int 1 over float 1f counts as a change.
        if (Values.TryGetValue(key, out var old) && old.Equals(value)) return;
        Values[key] = value;
        IsDirty = true;
        Changes++;
    }

    public virtual void Save() => IsDirty = false;
}
