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

    /// <summary>Creates the folder if needed; null when it can hold the game's files, else why not (one line).</summary>
    public static string? Prepare(string dir)
    {
        try
        {
            if (File.Exists(dir)) return "it is a file, not a folder";
            Directory.CreateDirectory(dir);
            // Writing is what the game needs; a read-only folder fails here and not at the first save.
            string probe = Path.Combine(dir, ".lintas-write-test-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
    }
}
