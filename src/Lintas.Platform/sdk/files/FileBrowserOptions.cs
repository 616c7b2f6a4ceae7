namespace Lintas.Platform.Files;

/// <summary>
/// What one opening of the browser shows: its title, the filters offered after the browser's own
/// "All files", which one is chosen first, extensions never listed, quick links, where it starts
/// and whether a folder itself can be chosen. Each opening carries its own options; nothing is
/// shared between callers.
/// </summary>
public sealed class FileBrowserOptions
{
    public string Title { get; init; } = "Choose a file";

    /// <summary>Offered after <see cref="FileFilter.AllFiles"/>, in this order.</summary>
    public IReadOnlyList<FileFilter> Filters { get; init; } = [];

    /// <summary>A filter's name or one of its extensions (".mp3"); none or unknown selects "All files".</summary>
    public string? DefaultFilter { get; init; }

    /// <summary>Files with these extensions are never listed, whatever the filter.</summary>
    public IReadOnlyList<string> ExcludedExtensions { get; init; } = [];

    /// <summary>Buttons that jump to a folder; the user's home, pictures, music and videos when not given.</summary>
    public IReadOnlyList<QuickLink>? QuickLinks { get; init; }

    /// <summary>Where the list opens; the user's home when missing or unreadable.</summary>
    public string? StartFolder { get; init; }

    /// <summary>Adds "Use this folder", which chooses the folder being shown.</summary>
    public bool AllowFolderChoice { get; init; }

    /// <summary>The filters as the browser offers them: "All files" first.</summary>
    public IReadOnlyList<FileFilter> AllFilters() => [FileFilter.AllFiles, .. Filters];

    /// <summary>Index into <see cref="AllFilters"/> of the default filter.</summary>
    public int DefaultFilterIndex()
    {
        if (string.IsNullOrWhiteSpace(DefaultFilter)) return 0;
        var all = AllFilters();
        for (int i = 0; i < all.Count; i++)
            if (string.Equals(all[i].Name, DefaultFilter, StringComparison.OrdinalIgnoreCase)) return i;
        string ext = DefaultFilter.Trim().StartsWith('.') ? FileFilter.Normalise(DefaultFilter) : "";
        if (ext.Length > 0)
            for (int i = 1; i < all.Count; i++)
                if (all[i].Extensions.Contains(ext)) return i;
        return 0;
    }
}
