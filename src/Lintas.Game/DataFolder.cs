namespace Lintas;

/// <summary>Where the game keeps its settings file and screenshots.</summary>
public static class DataFolder
{
    /// <summary>
    /// The user's data folder for the game: $XDG_DATA_HOME/Lintas (else ~/.local/share/Lintas) on
    /// Linux, the application-data folder elsewhere; <paramref name="overrideDir"/> wins when given.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        if (OperatingSystem.IsLinux())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, "Lintas");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Lintas");
    }
}
