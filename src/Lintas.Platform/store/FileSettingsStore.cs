using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Lintas.Platform;

/// <summary>
/// Settings kept in a JSON file. Saving writes a temporary file beside it, flushes it to disk and
/// renames it over the old one, so a crash at any moment leaves the old file or the new one, never
/// a torn one. A file that cannot be read is moved aside and the store starts empty.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore
{
    const int FormatVersion = 1;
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

    void Load()
    {
        // A temporary file left by a crash mid-save is incomplete by definition.
        string tmp = FilePath + ".tmp";
        if (File.Exists(tmp)) TryDelete(tmp);
        if (!File.Exists(FilePath)) return;

        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidDataException or InvalidOperationException or KeyNotFoundException)
        {
            SetAside("could not be read", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not the same as lost: keep the file out of the way of the next save.
            SetAside("could not be opened", ex);
        }
        IsDirty = false;
    }

    void SetAside(string what, Exception ex)
    {
        Values.Clear();
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = FilePath + ".corrupt-" + stamp;
        // Never overwrite an earlier copy set aside in the same second.
        for (int n = 2; File.Exists(aside); n++) aside = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, aside);
            _log.Error($"Settings file '{FilePath}' {what} ({ex.Message}); moved to '{aside}', starting from defaults.");
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Settings file '{FilePath}' {what} ({ex.Message}) nor moved aside ({io.Message}); starting from defaults.");
        }
    }

    void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("top level is not an object");
        if (root.TryGetProperty("version", out var ver) && ver.GetInt32() > FormatVersion)
            throw new InvalidDataException($"written by a newer version ({ver.GetInt32()})");
        if (root.TryGetProperty("ints", out var ints))
            foreach (var p in ints.EnumerateObject()) Values[p.Name] = p.Value.GetInt32();
        if (root.TryGetProperty("floats", out var floats))
            foreach (var p in floats.EnumerateObject()) Values[p.Name] = ReadFloat(p.Value);
        if (root.TryGetProperty("strings", out var strings))
            foreach (var p in strings.EnumerateObject()) Values[p.Name] = p.Value.GetString() ?? throw new InvalidDataException($"'{p.Name}' is not a string");
    }

    static float ReadFloat(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => e.GetSingle(),
        // Non-finite values have no JSON number form.
        JsonValueKind.String => float.Parse(e.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture),
        _ => throw new InvalidDataException("float value expected"),
    };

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

    /// <summary>Writes the file atomically when there are unsaved changes. Failures are logged and the changes stay pending.</summary>
    public override void Save()
    {
        if (!IsDirty && File.Exists(FilePath)) return;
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
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Saving settings to '{FilePath}' failed: {ex.Message}");
            TryDelete(tmp);
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public override string ToString() => Encoding.UTF8.GetString(Serialize());
}

/// <summary>Saves a dirty store at most once a real second; the host also saves on quit.</summary>
public sealed class SettingsAutosave(Engine engine, ISettingsStore store) : IEngineSystem
{
    float _lastSave = float.NegativeInfinity;

    public int Order => 1000;

    public float Interval { get; set; } = 1f;

    public void BeginFrame()
    {
        if (!store.IsDirty) return;
        float now = engine.Time.UnscaledTime;
        if (now - _lastSave < Interval) return;
        _lastSave = now;
        store.Save();
    }
}
