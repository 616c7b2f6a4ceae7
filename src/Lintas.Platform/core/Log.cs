namespace Lintas.Platform;

/// <summary>
/// How much a line matters. Debug is the ordinary information line; Trace is developer chatter
/// (what an ad or a sound did), kept in memory but left off the console and the log file unless asked for.
/// </summary>
public enum LogLevel { Debug, Warning, Error, Trace }

public readonly record struct LogLine(LogLevel Level, string Text, int Frame)
{
    public override string ToString() => Level switch
    {
        LogLevel.Warning => "[warn] " + Text,
        LogLevel.Error => "[error] " + Text,
        LogLevel.Trace => "[trace] " + Text,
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
    readonly List<(Action<LogLine> Sink, bool Trace)> _sinks = new();

    /// <summary>Lines kept in memory; the oldest are dropped past this count.</summary>
    public int Capacity { get; set; } = 20000;

    /// <summary>The frame number stamped on new lines; the engine keeps it current.</summary>
    internal Func<int> FrameSource { get; set; } = () => 0;

    public void Debug(string text) => Write(LogLevel.Debug, text);
    public void Trace(string text) => Write(LogLevel.Trace, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, FrameSource());
        (Action<LogLine> Sink, bool Trace)[] sinks;
        lock (_gate)
        {
            if (_lines.Count >= Capacity) _lines.RemoveRange(0, Capacity / 4);
            _lines.Add(line);
            sinks = _sinks.Count == 0 ? [] : _sinks.ToArray();
        }
        foreach (var (sink, trace) in sinks)
            if (trace || level != LogLevel.Trace) sink(line);
    }

    /// <summary>
    /// Adds a sink. By default it first gets every line still kept, so what was logged before the
    /// host could add it (the settings and configuration loading) is not lost to it. Trace lines
    /// reach it only with <paramref name="withTrace"/>.
    /// </summary>
    public void AddSink(Action<LogLine> sink, bool replay = true, bool withTrace = false)
    {
        LogLine[] earlier;
        lock (_gate)
        {
            earlier = replay ? _lines.ToArray() : Array.Empty<LogLine>();
            _sinks.Add((sink, withTrace));
        }
        foreach (var line in earlier)
            if (withTrace || line.Level != LogLevel.Trace) sink(line);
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
