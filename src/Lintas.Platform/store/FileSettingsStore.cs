using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Lintas.Platform;

/// <summary>
/// Settings kept in a JSON file. Saving writes a temporary file beside it, flushes it to disk and
/// renames it over the old one, so a crash at any moment leaves the old file or the new one, never
/// a torn one. The file is read value by value: what can be read is kept, a copy of a file with
/// unreadable values is kept aside, and only a file with nothing readable starts the store empty.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore
{
    const int FormatVersion = SettingsReader.FormatVersion;
    readonly Log _log;

    FileSettingsStore(string path, Log log)
    {
        FilePath = path;
        _log = log;
    }

    public string FilePath { get; }

    /// <summary>Opens (or starts) the store at <paramref name="path"/>. Never throws for a bad file.</summary>
    public static FileSettingsStore Open(string path, Log log)
    {
        var store = new FileSettingsStore(Path.GetFullPath(path), log);
        store.Load();
        return store;
    }

    /// <summary>Largest settings file read; anything bigger is not a save this game wrote.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    void Load()
    {
        // A temporary file left by a crash mid-save is incomplete by definition.
        string tmp = FilePath + ".tmp";
        if (File.Exists(tmp)) TryDelete(tmp);
        if (!File.Exists(FilePath) && !Directory.Exists(FilePath)) return;

        if (FileKind.WhyNotRegular(FilePath) is { } why)
        {
            // A pipe or a device would block or never end; a folder cannot be read. Saves replace it.
            _log.Error($"Settings file '{FilePath}' is {why}; starting from defaults.");
            return;
        }
        byte[] bytes;
        try
        {
            using var fs = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            if (fs.Length > MaxFileBytes)
            {
                SetAside($"is larger than {MaxFileBytes / (1024 * 1024)} MB", null);
                return;
            }
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not the same as lost: keep the file out of the way of the next save.
            SetAside("could not be opened", ex);
            return;
        }
        var report = SettingsReader.Read(bytes, Values);
        IsDirty = false;
        if (report.Clean) return;
        if (report.NewerVersion is { } v)
        {
            Values.Clear();
            SetAside($"could not be read: it was written by a newer version ({v})", null);
            return;
        }
        if (Values.Count == 0)
        {
            SetAside("could not be read" + (report.Broken is { } b ? $" ({b})" : ""), null);
            return;
        }
        // Some values were read: keep them, keep a copy of the file as it was, and write the readable
        // form at the next save so the same lines are not met again.
        string aside = AsideName();
        string where;
        try
        {
            File.Copy(FilePath, aside);
            where = $"the file as it was is kept in '{aside}'";
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            where = $"no copy could be kept ({io.Message})";
        }
        var parts = new List<string>();
        if (report.Unreadable.Count > 0) parts.Add("could not read " + Quote(report.Unreadable));
        if (report.Adjusted.Count > 0) parts.Add("read " + string.Join(", ", report.Adjusted));
        if (report.Broken is { } broken) parts.Add($"stopped at a fault ({broken})");
        _log.Error($"Settings file '{FilePath}': kept {Values.Count} values; {string.Join("; ", parts)}; {where}.");
        IsDirty = true;
    }

    static string Quote(IEnumerable<string> keys) => string.Join(", ", keys.Select(k => "'" + k + "'"));

    string AsideName()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = FilePath + ".corrupt-" + stamp;
        // Never overwrite an earlier copy set aside in the same second.
        for (int n = 2; File.Exists(aside); n++) aside = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return aside;
    }

    void SetAside(string what, Exception? ex)
    {
        Values.Clear();
        string aside = AsideName();
        string cause = ex is null ? "" : $" ({ex.Message})";
        try
        {
            File.Move(FilePath, aside);
            _log.Error($"Settings file '{FilePath}' {what}{cause}; moved to '{aside}', starting from defaults.");
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Settings file '{FilePath}' {what}{cause} nor moved aside ({io.Message}); starting from defaults.");
        }
    }

    public byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            WriteSection(w, "ints", v => v is int, (wr, k, v) => wr.WriteNumber(k, (int)v));
            WriteSection(w, "floats", v => v is float, (wr, k, v) =>
            {
                float f = (float)v;
                if (float.IsFinite(f)) wr.WriteNumber(k, f);
                else wr.WriteString(k, f.ToString("R", CultureInfo.InvariantCulture));
            });
            WriteSection(w, "strings", v => v is string, (wr, k, v) => wr.WriteString(k, (string)v));
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    void WriteSection(Utf8JsonWriter w, string name, Func<object, bool> pick, Action<Utf8JsonWriter, string, object> write)
    {
        w.WriteStartObject(name);
        foreach (var key in Values.Keys.Order(StringComparer.Ordinal))
        {
            var v = Values[key];
            if (pick(v)) write(w, key, v);
        }
        w.WriteEndObject();
    }

    /// <summary>Why the last save failed; null when it succeeded or none was tried.</summary>
    public string? SaveFailure { get; private set; }

    /// <summary>Saves that failed since the last one that worked.</summary>
    public int FailedSaves { get; private set; }

    /// <summary>
    /// Writes the file atomically when there are unsaved changes. A failure keeps the changes pending
    /// and is logged once until the reason changes or a save works again.
    /// </summary>
    public override void Save()
    {
        if (!IsDirty && SaveFailure is null && File.Exists(FilePath)) return;
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            IsDirty = false;
            if (SaveFailure is not null) _log.Warning($"Settings saved to '{FilePath}' again after {FailedSaves} failed attempts.");
            SaveFailure = null;
            FailedSaves = 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (ex.Message != SaveFailure) _log.Error($"Saving settings to '{FilePath}' failed: {ex.Message}");
            SaveFailure = ex.Message;
            FailedSaves++;
            IsDirty = true;
            TryDelete(tmp);
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public override string ToString() => Encoding.UTF8.GetString(Serialize());
}

/// <summary>
/// Saves a dirty store at most once a real second; the host also saves on quit. After a failed save
/// it waits for a new change and a growing pause (2 s doubling to a minute) before the next attempt.
/// </summary>
public sealed class SettingsAutosave(Engine engine, ISettingsStore store) : IEngineSystem
{
    /// <summary>Longest pause between attempts while saves fail.</summary>
    public const float MaxBackoff = 60f;

    float _lastSave = float.NegativeInfinity;
    float _backoff;
    long _changesAtFailure = -1;

    public int Order => 1000;

    public float Interval { get; set; } = 1f;

    /// <summary>Pause before the next attempt after a failure; 0 while saves work.</summary>
    public float Backoff => _backoff;

    public void BeginFrame()
    {
        if (!store.IsDirty) return;
        float now = engine.Time.UnscaledTime;
        if (now - _lastSave < Math.Max(Interval, _backoff)) return;
        if (_backoff > 0f && store.Changes == _changesAtFailure) return;
        _lastSave = now;
        store.Save();
        if (store.IsDirty)
        {
            _backoff = _backoff <= 0f ? 2f : Math.Min(_backoff * 2f, MaxBackoff);
            _changesAtFailure = store.Changes;
        }
        else
        {
            _backoff = 0f;
            _changesAtFailure = -1;
        }
    }
}
