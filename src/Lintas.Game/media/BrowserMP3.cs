using Lintas.Platform;
using Lintas.Platform.Files;

namespace Lintas.Media;

/// <summary>
/// How the file browser opens for the radio: music files, ".mp3" first, the usual clutter never
/// listed, a "Music" link to the user's music folder, and a folder that can be chosen as a whole.
/// The options belong to this component alone; another browser user brings its own.
/// </summary>
public sealed class BrowserMP3 : Behaviour
{
    public static readonly string[] ExcludedExtensions = [".lnk", ".tmp", ".zip", ".rar", ".exe"];

    public FileBrowserOptions Options { get; private set; } = Build(null);

    protected override void Start() => Options = Build(null);

    /// <summary>The options for an opening that starts in <paramref name="folder"/> (the radio's folder).</summary>
    public FileBrowserOptions For(string? folder) => Build(folder);

    static FileBrowserOptions Build(string? folder) => new()
    {
        Title = "Music folder for the radio",
        Filters = [new FileFilter("Music", ".mp3")],
        DefaultFilter = ".mp3",
        ExcludedExtensions = ExcludedExtensions,
        QuickLinks = [new QuickLink("Music", UserFolders.Music), new QuickLink("Home", UserFolders.Home)],
        StartFolder = string.IsNullOrWhiteSpace(folder) || !Directory.Exists(folder) ? UserFolders.Music : folder,
        AllowFolderChoice = true,
    };
}
