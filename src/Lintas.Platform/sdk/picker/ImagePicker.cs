using Lintas.Platform.Files;

namespace Lintas.Platform.Sdk;

/// <summary>
/// The gallery image picker: the in-game file browser opened on the user's pictures with a filter
/// made from a MIME type ("image/png" lists PNG files only; "image/*" every picture kind). It
/// answers the chosen path, or null when the player backs out. Decoding is the caller's business
/// (through <see cref="PictureLoader"/>). Main thread.
/// </summary>
public static class ImagePicker
{
    static readonly (string Mime, string Name, string[] Extensions)[] s_kinds =
    [
        ("image/png", "PNG images", [".png"]),
        ("image/jpeg", "JPEG images", [".jpg", ".jpeg"]),
        ("image/bmp", "BMP images", [".bmp"]),
        ("image/gif", "GIF images", [".gif"]),
    ];

    /// <summary>The browser options for one pick: the title, the filter of the MIME type chosen first, pictures as the start.</summary>
    public static FileBrowserOptions OptionsFor(string title, string mimeType)
    {
        var filter = FilterFor(mimeType);
        return new FileBrowserOptions
        {
            Title = title,
            Filters = [filter],
            DefaultFilter = filter.Name,
            StartFolder = Directory.Exists(UserFolders.Pictures) ? UserFolders.Pictures : UserFolders.Home,
            QuickLinks = [new("Pictures", UserFolders.Pictures), new("Home", UserFolders.Home), new("Music", UserFolders.Music), new("Videos", UserFolders.Videos)],
        };
    }

    public static FileFilter FilterFor(string mimeType)
    {
        foreach (var k in s_kinds)
            if (string.Equals(k.Mime, mimeType, StringComparison.OrdinalIgnoreCase)) return new FileFilter(k.Name, k.Extensions);
        return new FileFilter("Pictures", [.. s_kinds.SelectMany(k => k.Extensions)]);
    }

    /// <summary>Opens <paramref name="browser"/> for one image; <paramref name="answer"/> gets the path, or null when cancelled.</summary>
    public static void Pick(FileBrowser browser, string title, string mimeType, Action<string?> answer)
    {
        ArgumentNullException.ThrowIfNull(browser);
        ArgumentNullException.ThrowIfNull(answer);
        browser.Open(OptionsFor(title, mimeType), path => answer(path), () => answer(null));
    }

    /// <summary>Whether a chosen file is of the MIME type asked for, by its name ("All files" lets others be chosen).</summary>
    public static bool Accepts(string mimeType, string path) => FilterFor(mimeType).Matches(Path.GetFileName(path));
}
