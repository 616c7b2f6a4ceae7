namespace Lintas.Platform.Files;

/// <summary>One line of the browser's list: a folder or a file directly inside the folder shown.</summary>
public readonly record struct FileEntry(string Name, string FullPath, bool IsFolder);

/// <summary>
/// What a folder holds for the browser: its folders, then the files the filter lets through and the
/// exclusions do not stop, each group in <see cref="FileNameOrder"/>. Hidden entries (names starting
/// with a dot) are left out. A folder that cannot be read gives no entries and a message saying why.
/// </summary>
public sealed class FolderListing
{
    FolderListing(string folder, IReadOnlyList<FileEntry> entries, string? error)
    {
        Folder = folder;
        Entries = entries;
        Error = error;
    }

    public string Folder { get; }
    public IReadOnlyList<FileEntry> Entries { get; }

    /// <summary>Why the folder could not be read, in words for the player; null when it was.</summary>
    public string? Error { get; }

    public bool Ok => Error is null;

    public static FolderListing Read(string folder, FileFilter filter, IReadOnlyList<string> excludedExtensions)
    {
        ArgumentNullException.ThrowIfNull(filter);
        string full;
        try { full = Path.GetFullPath(folder); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return new FolderListing(folder, [], $"\"{folder}\" is not a valid folder name.");
        }
        var excluded = excludedExtensions.Select(FileFilter.Normalise).ToArray();
        var folders = new List<FileEntry>();
        var files = new List<FileEntry>();
        try
        {
            var dir = new DirectoryInfo(full);
            if (!dir.Exists) return new FolderListing(full, [], $"The folder \"{full}\" does not exist.");
            // Enumeration options that skip entries we may not read instead of failing the whole folder.
            var options = new EnumerationOptions { IgnoreInaccessible = true, RecurseSubdirectories = false, AttributesToSkip = 0 };
            // Reading the first entry proves the folder itself can be opened.
            foreach (var info in dir.EnumerateFileSystemInfos("*", new EnumerationOptions { IgnoreInaccessible = false, RecurseSubdirectories = false, AttributesToSkip = 0 }))
                break;
            foreach (var info in dir.EnumerateFileSystemInfos("*", options))
            {
                string name = info.Name;
                if (name.StartsWith('.')) continue;
                if (info is DirectoryInfo) folders.Add(new FileEntry(name, info.FullName, true));
                else if (filter.Matches(name) && !IsExcluded(name, excluded)) files.Add(new FileEntry(name, info.FullName, false));
            }
        }
        catch (UnauthorizedAccessException)
        {
            return new FolderListing(full, [], $"The folder \"{full}\" cannot be opened: permission denied.");
        }
        catch (Exception ex) when (ex is IOException or System.Security.SecurityException)
        {
            return new FolderListing(full, [], $"The folder \"{full}\" cannot be read: {ex.Message}");
        }
        folders.Sort(static (a, b) => FileNameOrder.Instance.Compare(a.Name, b.Name));
        files.Sort(static (a, b) => FileNameOrder.Instance.Compare(a.Name, b.Name));
        folders.AddRange(files);
        return new FolderListing(full, folders, null);
    }

    static bool IsExcluded(string name, string[] excluded)
    {
        foreach (var e in excluded)
            if (name.EndsWith(e, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
