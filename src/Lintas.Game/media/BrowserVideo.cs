using Lintas.Platform;
using Lintas.Platform.Files;

namespace Lintas.Media;

/// <summary>
/// The video folder: the file browser with video filters, opening on the "Video" filter with a
/// "Movies" link to the user's videos; a chosen file goes to the desktop's own player through the
/// device service. Its options are its own, whatever the radio's browser last showed.
/// </summary>
public sealed class BrowserVideo : Behaviour
{
    public static readonly FileFilter VideoFilter = new("Video", ".avi", ".mp4", ".mpg", ".mpeg", ".wmv");

    public FileBrowser? browser;

    /// <summary>The last file handed to the player; empty until one is.</summary>
    public string LastOpened { get; private set; } = "";

    /// <summary>The options of one opening: the user's videos first, then wherever the last video was picked.</summary>
    public FileBrowserOptions BuildOptions() => new()
    {
        Title = "Videos",
        Filters = [VideoFilter],
        DefaultFilter = VideoFilter.Name,
        ExcludedExtensions = BrowserMP3.ExcludedExtensions,
        QuickLinks = [new QuickLink("Movies", UserFolders.Videos), new QuickLink("Home", UserFolders.Home)],
        StartFolder = LastOpened.Length > 0 ? Path.GetDirectoryName(LastOpened) : UserFolders.Videos,
    };

    /// <summary>Opens the browser on the videos (button handler).</summary>
    public void BukaVideo()
    {
        if (browser is null) return;
        Drive.SndPlayer.playClick();
        browser.Open(BuildOptions(), PlayVideo);
    }

    void PlayVideo(string path)
    {
        if (Engine.Device.OpenFile(path)) LastOpened = path;
    }
}
