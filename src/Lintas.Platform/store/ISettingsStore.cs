namespace Lintas.Platform;

/// <summary>
/// One flat persistent store of integer, float and string values. A write is visible to every later
/// read at once; persisting to disk is the store's own business. Main thread only.
/// </summary>
public interface ISettingsStore
{
    /// <summary>The stored integer, or <paramref name="defaultValue"/> when the key is absent or holds another type.</summary>
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes pending changes to storage now (no-op when nothing changed).</summary>
    void Save();

    /// <summary>True when there are writes not yet saved.</summary>
    bool IsDirty { get; }

    /// <summary>Counts the writes and deletions that changed something, since the store was opened.</summary>
    long Changes { get; }

    IReadOnlyCollection<string> Keys { get; }
}

/// <summary>
/// The process-wide stored settings that game code reads and writes. The host installs the real
/// store at start; until then an in-memory one answers, so nothing ever sees null.
/// </summary>
public static class Settings
{
    static ISettingsStore s_current = new MemorySettingsStore();

    public static ISettingsStore Current
    {
        get => s_current;
        set => s_current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int GetInt(string key, int defaultValue = 0) => s_current.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => s_current.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => s_current.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => s_current.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => s_current.GetString(key, defaultValue);
    public static void SetString(string key, string value) => s_current.SetString(key, value);
    public static bool HasKey(string key) => s_current.HasKey(key);
    public static void DeleteKey(string key) => s_current.DeleteKey(key);
    public static void DeleteAll() => s_current.DeleteAll();
    public static void Save() => s_current.Save();
}
