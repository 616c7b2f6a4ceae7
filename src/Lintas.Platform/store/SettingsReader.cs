using System.Globalization;
using System.Text;
using System.Text.Json;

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
        return report;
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
