namespace Lintas.Platform.Files;

/// <summary>
/// The user's own folders: home, pictures, music and videos. On Linux they come from the XDG
/// user-dirs file (<c>$XDG_CONFIG_HOME/user-dirs.dirs</c>), falling back to the usual names under
/// home; elsewhere from the system's known folders. A folder that does not exist is still answered,
/// so a quick link can say it is missing.
/// </summary>
public static class UserFolders
{
    public static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    public static string Pictures => Resolve("XDG_PICTURES_DIR", Environment.SpecialFolder.MyPictures, "Pictures");
    public static string Music => Resolve("XDG_MUSIC_DIR", Environment.SpecialFolder.MyMusic, "Music");
    public static string Videos => Resolve("XDG_VIDEOS_DIR", Environment.SpecialFolder.MyVideos, "Videos");

    /// <summary>Home, pictures, music and videos as quick links.</summary>
    public static IReadOnlyList<QuickLink> StandardLinks() =>
        [new("Home", Home), new("Pictures", Pictures), new("Music", Music), new("Videos", Videos)];

    static string Resolve(string xdgKey, Environment.SpecialFolder known, string fallbackName)
    {
        string home = Home;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config)) config = Path.Combine(home, ".config");
            string? found = ReadUserDirs(Path.Combine(config, "user-dirs.dirs"), xdgKey, home);
            return found ?? Path.Combine(home, fallbackName);
        }
        string path = Environment.GetFolderPath(known);
        return string.IsNullOrEmpty(path) ? Path.Combine(home, fallbackName) : path;
    }

    /// <summary>
    /// One key of a user-dirs file: lines of the form <c>XDG_MUSIC_DIR="$HOME/Music"</c>; only
    /// <c>$HOME/…</c> and absolute paths are valid. Null when the file or the key is missing or bad.
    /// </summary>
    public static string? ReadUserDirs(string file, string key, string home)
    {
        string[] lines;
        try
        {
            if (!File.Exists(file)) return null;
            lines = File.ReadAllLines(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        foreach (var raw in lines)
        {
            string line = raw.Trim();
            if (line.StartsWith('#') || !line.StartsWith(key + "=", StringComparison.Ordinal)) continue;
            string value = line[(key.Length + 1)..].Trim();
            if (value.Length < 2 || value[0] != '"' || value[^1] != '"') return null;
            value = value[1..^1].Replace("\\\"", "\"");
            if (value == "$HOME" || value == "$HOME/") return null; // a disabled folder points at home itself
            if (value.StartsWith("$HOME/", StringComparison.Ordinal)) return Path.Combine(home, value[6..]);
            return Path.IsPathRooted(value) ? value : null;
        }
        return null;
    }
}
