namespace Lintas.Platform;

public enum LogLevel { Debug, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, int Frame)
{
    public override string ToString() => Level switch
    {
        LogLevel.Warning => "[warn] " + Text,
        LogLevel.Error => "[error] " + Text,
        _ => Text,
    };
}

/// <summary>
/// The debug log. Lines are kept in memory (so tests and the headless host can read them) and
/// passed to any sinks the host adds, such as the console. Any thread may write.
/// </summary>
public sealed class Log
{
    readonly object _gate = new();
    readonly List<LogLine> _lines = new();
    readonly List<Action<LogLine>> _sinks = new();

    /// <summary>Lines kept in memory; the oldest are dropped past this count.</summary>
    public int Capacity { get; set; } = 20000;

    /// <summary>The frame number stamped on new lines; the engine keeps it current.</summary>
    internal Func<int> FrameSource { get; set; } = () => 0;

    public void Debug(string text) => Write(LogLevel.Debug, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, FrameSource());
        Action<LogLine>[] sinks;
        lock (_gate)
        {
            if (_lines.Count >= Capacity) _lines.RemoveRange(0, Capacity / 4);
            _lines.Add(line);
            sinks = _sinks.Count == 0 ? Array.Empty<Action<LogLine>>() : _sinks.ToArray();
        }
        foreach (var sink in sinks) sink(line);
    }

    /// <summary>
    /// Adds a sink. By default it first gets every line still kept, so what was logged before the
    /// host could add it (the settings and configuration loading) is not lost to it.
    /// </summary>
    public void AddSink(Action<LogLine> sink, bool replay = true)
    {
        LogLine[] earlier;
        lock (_gate)
        {
            earlier = replay ? _lines.ToArray() : Array.Empty<LogLine>();
            _sinks.Add(sink);
        }
        foreach (var line in earlier) sink(line);
    }

    /// <summary>A copy of the kept lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines { get { lock (_gate) return _lines.ToArray(); } }

    public IReadOnlyList<string> Texts(LogLevel? level = null)
    {
        lock (_gate)
        {
            var list = new List<string>();
            foreach (var l in _lines)
                if (level is null || l.Level == level) list.Add(l.Text);
            return list;
        }
    }

    public bool Contains(string text)
    {
        lock (_gate)
            foreach (var l in _lines)
                if (l.Text.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public int ErrorCount { get { lock (_gate) { int n = 0; foreach (var l in _lines) if (l.Level == LogLevel.Error) n++; return n; } } }

    public void Clear() { lock (_gate) _lines.Clear(); }
}
