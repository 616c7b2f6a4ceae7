using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Lintas.Platform;

/// <summary>What reading a settings file met besides good values.</summary>
internal sealed class SettingsReadReport
{
    /// <summary>Keys whose values could not be read as their section's type; left out.</summary>
    public List<string> Unreadable { get; } = new();

    /// <summary>Values read after a conversion, as "'key' x as y".</summary>
    public List<string> Adjusted { get; } = new();

    /// <summary>The fault that ended the read early (cut file, broken syntax), if any.</summary>
    public string? Broken { get; set; }

    /// <summary>The version of a file written by a newer game, which is not read.</summary>
    public int? NewerVersion { get; set; }

    public bool Clean => Unreadable.Count == 0 && Adjusted.Count == 0 && Broken is null && NewerVersion is null;
}

/// <summary>
/// Reads the settings file value by value, so one bad value, a byte-order mark, a comment, a trailing
/// comma or a cut-off end loses only what cannot be read. Numbers a hand edit wrote in the wrong form
/// are taken when their meaning is plain: 12345.5 as the integer 12345, "12345" as 12345.
/// </summary>
internal static class SettingsReader
{
    public const int FormatVersion = 1;

    static readonly JsonReaderOptions s_options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    /// <summary>Adds every readable value of <paramref name="bytes"/> to <paramref name="values"/>. Never throws.</summary>
    public static SettingsReadReport Read(ReadOnlySpan<byte> bytes, Dictionary<string, object> values)
    {
        var report = new SettingsReadReport();
        if (bytes.StartsWith(Bom)) bytes = bytes[Bom.Length..];
        var r = new Utf8JsonReader(bytes, s_options);
        try
        {
            if (!r.Read() || r.TokenType != JsonTokenType.StartObject)
            {
                report.Broken = "the top level is not an object";
                return report;
            }
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                string section = r.GetString()!;
                r.Read();
                if (section == "version")
                {
                    if (r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int v) && v > FormatVersion)
                    {
                        report.NewerVersion = v;
                        values.Clear();
                        return report;
                    }
                    r.Skip();
                    continue;
                }
                if (r.TokenType != JsonTokenType.StartObject || section is not ("ints" or "floats" or "strings"))
                {
                    r.Skip();
                    continue;
                }
                while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
                {
                    string key = r.GetString()!;
                    r.Read();
                    object? value = section switch
                    {
                        "ints" => ReadInt(ref r, key, report),
                        "floats" => ReadFloat(ref r, key, report),
                        _ => ReadString(ref r, key, report),
                    };
                    if (r.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) r.Skip();
                    if (value is null) report.Unreadable.Add(key);
                    else if (values.TryGetValue(key, out var first) && first.GetType() != value.GetType())
                        // A key met again in another section is damage; the first reading stands.
                        report.Adjusted.Add($"'{key}' a second time in '{section}', ignored");
                    else values[key] = value;
                }
            }
        }
        catch (JsonException ex)
        {
            report.Broken = $"line {ex.LineNumber + 1}: {FirstSentence(ex.Message)}";
        }
        catch (InvalidOperationException ex)
        {
            report.Broken = FirstSentence(ex.Message);
        }
        if (report.Broken is not null) Salvage(bytes, values, report);
        return report;
    }

    static readonly Regex s_section = new("\"(ints|floats|strings)\"\\s*:\\s*\\{", RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));
    static readonly Regex s_pair = new(
        "\"((?:[^\"\\\\\\n]|\\\\.)*)\"\\s*:\\s*(-?[0-9]+(?:\\.[0-9]+)?(?:[eE][+-]?[0-9]+)?(?=\\s*[,}\\n])|\"(?:[^\"\\\\\\n]|\\\\.)*\")",
        RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

    /// <summary>
    /// After a fault, looks through the whole text for complete "key": value pairs under a section
    /// heading, so a damaged stretch costs only the values inside it. Values already read win.
    /// </summary>
    static void Salvage(ReadOnlySpan<byte> bytes, Dictionary<string, object> values, SettingsReadReport report)
    {
        string text = Encoding.UTF8.GetString(bytes);
        var sections = new List<(int at, string name)>();
        var recovered = new List<string>();
        try
        {
            foreach (Match m in s_section.Matches(text)) sections.Add((m.Index, m.Groups[1].Value));
            if (sections.Count == 0) return;
            foreach (Match m in s_pair.Matches(text))
            {
                string? section = null;
                foreach (var (at, name) in sections)
                    if (at < m.Index) section = name;
                if (section is null) continue;
                var pair = Encoding.UTF8.GetBytes("{\"k\":" + m.Groups[2].Value + "}");
                var r = new Utf8JsonReader(pair);
                string key;
                try
                {
                    r.Read(); r.Read(); r.Read();
                    var keyReader = new Utf8JsonReader(Encoding.UTF8.GetBytes("\"" + m.Groups[1].Value + "\""));
                    keyReader.Read();
                    key = keyReader.GetString()!;
                }
                catch (Exception ex) when (ex is JsonException or InvalidOperationException)
                {
                    continue;
                }
                if (key is "ints" or "floats" or "strings" or "version" || values.ContainsKey(key)) continue;
                var scratch = new SettingsReadReport();
                object? value = section switch
                {
                    "ints" => ReadInt(ref r, key, scratch),
                    "floats" => ReadFloat(ref r, key, scratch),
                    _ => ReadString(ref r, key, scratch),
                };
                if (value is null) continue;
                values[key] = value;
                report.Unreadable.Remove(key);
                recovered.Add(key);
            }
        }
        catch (RegexMatchTimeoutException)
        {
        }
        if (recovered.Count > 0) report.Adjusted.Add("recovered " + string.Join(", ", recovered.Select(k => "'" + k + "'")) + " from the damaged text");
    }

    static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    static object? ReadInt(ref Utf8JsonReader r, string key, SettingsReadReport report)
    {
        switch (r.TokenType)
        {
            case JsonTokenType.Number:
                if (r.TryGetInt32(out int i)) return i;
                if (r.TryGetDouble(out double d) && double.IsFinite(d))
                {
                    int near = (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue);
                    report.Adjusted.Add($"'{key}' {Raw(ref r)} as {near}");
                    return near;
                }
                return null;
            case JsonTokenType.String:
                if (Text(ref r) is not { } text) return null;
                if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed))
                {
                    report.Adjusted.Add($"'{key}' \"{text}\" as {parsed}");
                    return parsed;
                }
                return null;
            default:
                return null;
        }
    }

    static object? ReadFloat(ref Utf8JsonReader r, string key, SettingsReadReport report)
    {
        switch (r.TokenType)
        {
            case JsonTokenType.Number:
                return r.TryGetDouble(out double d) ? (float)d : null;
            case JsonTokenType.String:
                // Non-finite values have no JSON number form and are written as text.
                return float.TryParse(Text(ref r), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : null;
            default:
                return null;
        }
    }

    static object? ReadString(ref Utf8JsonReader r, string key, SettingsReadReport report)
    {
        switch (r.TokenType)
        {
            case JsonTokenType.String:
                return Text(ref r);
            case JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False:
                string raw = Raw(ref r);
                report.Adjusted.Add($"'{key}' {raw} as text");
                return raw;
            default:
                return null;
        }
    }

    /// <summary>The string value, or null when its bytes are not valid text.</summary>
    static string? Text(ref Utf8JsonReader r)
    {
        try { return r.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    static string Raw(ref Utf8JsonReader r) => Encoding.UTF8.GetString(r.ValueSpan);

    static string FirstSentence(string message)
    {
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..dot] : message;
    }
}
