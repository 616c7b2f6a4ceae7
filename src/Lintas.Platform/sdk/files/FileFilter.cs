namespace Lintas.Platform.Files;

/// <summary>
/// A named set of file extensions the browser can show ("Music": ".mp3"). Extensions are matched
/// without regard to case on every system; an empty set matches every file.
/// </summary>
public sealed class FileFilter
{
    public const string AllFilesName = "All files";

    /// <summary>The browser's own filter that shows every file.</summary>
    public static readonly FileFilter AllFiles = new(AllFilesName);

    readonly string[] _extensions;

    public FileFilter(string name, params string[] extensions)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _extensions = extensions.Select(Normalise).ToArray();
    }

    public string Name { get; }

    /// <summary>Lower-case, each with its leading dot.</summary>
    public IReadOnlyList<string> Extensions => _extensions;

    public bool MatchesEverything => _extensions.Length == 0;

    public bool Matches(string fileName)
    {
        if (_extensions.Length == 0) return true;
        foreach (var e in _extensions)
            if (fileName.EndsWith(e, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The label the browser shows: the name and its patterns.</summary>
    public string Label => _extensions.Length == 0 ? Name : $"{Name} ({string.Join(", ", _extensions.Select(e => "*" + e))})";

    /// <summary>".MP3", "mp3" and ".mp3" are the same extension.</summary>
    public static string Normalise(string extension)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(extension);
        string e = extension.Trim().ToLowerInvariant();
        return e.StartsWith('.') ? e : "." + e;
    }

    public override string ToString() => Label;
}
