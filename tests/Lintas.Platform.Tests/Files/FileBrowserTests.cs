/*
 * Tests the file browser and its helpers against real files on disk. Most tests build a
 * BrowserFixture, create files in its temporary folder, open the browser with the Music or Video
 * options, and then compare the rows, folder, message and callbacks after clicks, keys or pad
 * buttons. The last few call the folder listing, the user-folder reader, the name order and the
 * shortening methods directly, with no browser open. Files have to exist before the browser opens
 * for its first listing to show them.
 */
using Lintas.Platform;
using Lintas.Platform.Files;

namespace Lintas.Platform.Tests.Files;

public class FileBrowserTests
{
    /// <summary>
    /// Shared by both option sets. The endings are in lower case, yet old.ZIP is also kept out, so
    /// the match ignores case.
    /// </summary>
    static readonly string[] Excluded = [".lnk", ".tmp", ".zip", ".rar", ".exe"];

    /// <summary>
    /// The default filter is given here by an extension, while Video below gives it by the filter's
    /// name; both forms pick the right filter on opening. Index 1 is the one filter listed here and
    /// index 0 is the entry for all files.
    /// </summary>
    static FileBrowserOptions Music(string start) => new()
    {
        Title = "Music folder",
        Filters = [new FileFilter("Music", ".mp3")],
        DefaultFilter = ".mp3",
        ExcludedExtensions = Excluded,
        QuickLinks = [new QuickLink("Music", start)],
        StartFolder = start,
    };

    static FileBrowserOptions Video(string start) => new()
    {
        Title = "Videos",
        Filters = [new FileFilter("Video", ".avi", ".mp4", ".mpg", ".mpeg", ".wmv")],
        DefaultFilter = "Video",
        ExcludedExtensions = Excluded,
        StartFolder = start,
    };

    [Theory]
    [InlineData(1, "sub/|a.mp3|B.MP3")]
    [InlineData(0, "sub/|a.mp3|B.MP3|c.wav|Notes.TXT")]
    public void The_list_shows_folders_first_then_the_files_the_filter_and_exclusions_let_through(int filter, string expected)
    {
        using var f = new BrowserFixture();
        // The names are created out of order and in mixed case. Under filter 0, setup.exe and
        // old.ZIP fall to the exclusions and .hidden.mp3 is left out for its leading dot, which
        // leaves the folder and four files. Filter 1 also drops c.wav and Notes.TXT but keeps
        // B.MP3, so filters ignore case too.
        foreach (var n in new[] { "c.wav", "B.MP3", "a.mp3", "setup.exe", "old.ZIP", ".hidden.mp3", "Notes.TXT" }) f.File(n);
        f.Folder("sub");
        f.Open(Music(f.Root));
        if (filter != f.Browser.FilterIndex) f.Browser.SetFilter(filter);
        f.Ui.Frame();
        Assert.Equal(expected.Split('|'), f.VisibleNames());
    }

    [Fact]
    public void Each_opening_brings_its_own_filters_and_default()
    {
        using var f = new BrowserFixture();
        f.File("clip.mp4");
        f.File("song.mp3");
        f.File("setup.exe");
        f.Open(Video(f.Root));
        Assert.Equal("Video", f.Browser.Filter.Name);
        Assert.Equal(["clip.mp4"], f.VisibleNames());
        // Escape closes the browser through the cancel callback, so the count goes to 1 before the
        // next opening.
        f.Tap(Key.Escape);
        Assert.Equal(1, f.Cancels);

        f.Open(Music(f.Root));
        Assert.Equal("Music", f.Browser.Filter.Name);
        Assert.Equal(["song.mp3"], f.VisibleNames());
        f.Browser.Cancel();
        // Opening with Video again after Music shows that the filters of the previous opening do
        // not linger.
        f.Open(Video(f.Root));
        Assert.Equal(["clip.mp4"], f.VisibleNames());
        // "All files" still never lists an excluded extension.
        f.Click("FilterButton");
        Assert.Equal(FileFilter.AllFilesName, f.Browser.Filter.Name);
        Assert.Equal(["clip.mp4", "song.mp3"], f.VisibleNames());
    }

    [Fact]
    public void Clicking_a_folder_opens_it_a_second_click_on_a_file_chooses_it_and_up_returns()
    {
        using var f = new BrowserFixture();
        f.Folder("Albums");
        string song = f.File(Path.Combine("Albums", "one.mp3"));
        f.Open(Music(f.Root));
        // Row0 is the Albums folder, and a single click is enough to enter a folder.
        f.Click("Row0");
        Assert.Equal(Path.Combine(f.Root, "Albums"), f.Browser.Folder);
        Assert.Equal(["one.mp3"], f.VisibleNames());
        f.Click("UpButton");
        Assert.Equal(Path.GetFullPath(f.Root), f.Browser.Folder);
        Assert.Equal(0, f.Browser.Selected); // back on the folder just left
        // Three clicks in a row on the same row: the first enters Albums, the second only selects
        // one.mp3, and the third chooses it. The click that entered the folder does not count
        // towards choosing the file, which is why Chosen is still empty after two.
        f.Click("Row0");
        f.Click("Row0");
        Assert.Empty(f.Chosen);
        Assert.True(f.Browser.IsOpen);
        f.Click("Row0");
        Assert.Equal([song], f.Chosen);
        Assert.False(f.Browser.IsOpen);
        Assert.Equal(0, f.Cancels);
    }

    [Fact]
    public void Keys_move_through_a_long_list_scrolling_it_and_enter_chooses()
    {
        using var f = new BrowserFixture();
        // Two-digit numbers make the name order equal the index order, so row n is song n.
        for (int i = 0; i < 25; i++) f.File($"song{i:00}.mp3");
        f.Open(Music(f.Root));
        Assert.Equal(10, f.VisibleNames().Count);
        // Selection starts at 0 and ends at 12. Ten rows fit, so the list scrolls just far enough
        // to keep 12 on the last row: 12 - 9 = 3, with song03 on top.
        for (int i = 0; i < 12; i++) f.Tap(Key.DownArrow);
        Assert.Equal(12, f.Browser.Selected);
        Assert.Equal(3, f.Browser.Scroll);
        Assert.Equal("song03.mp3", f.VisibleNames()[0]);
        // A page is ten rows, so 12 becomes 22.
        f.Tap(Key.PageDown);
        Assert.Equal(22, f.Browser.Selected);
        f.Tap(Key.End);
        Assert.Equal(24, f.Browser.Selected);
        // The last full page of 25 files starts at 25 - 10 = 15.
        Assert.Equal(15, f.Browser.Scroll);
        f.Tap(Key.DownArrow); // at the end: nowhere further
        Assert.Equal(24, f.Browser.Selected);
        // A positive wheel turn goes towards the top of the list, here from 15 to 12.
        f.Ui.Device.Scroll(2);
        f.Ui.Frame();
        Assert.Equal(12, f.Browser.Scroll);
        f.Tap(Key.Return);
        Assert.Single(f.Chosen);
        // The view now holds rows 12 to 21, which leaves out 24, so the expected name is built
        // from Selected instead of a fixed number.
        Assert.EndsWith("song" + f.Browser.Selected.ToString("00") + ".mp3", f.Chosen[0]);
    }

    [Fact]
    public void In_an_empty_folder_the_focus_moves_to_the_parent_button_so_keys_still_work()
    {
        using var f = new BrowserFixture();
        f.Folder("Empty");
        f.Open(Music(f.Root));
        // The only row is the Empty folder, so Return enters it.
        f.Tap(Key.Return);
        Assert.EndsWith("Empty", f.Browser.Folder);
        Assert.Empty(f.VisibleNames());
        Assert.Equal("Nothing here matches the filter.", f.Browser.Message);
        Assert.Equal("UpButton", f.Ui.Engine.EventSystem.Selected?.Name);
        // With the focus on UpButton, the same key now goes to the parent. Without that move of
        // focus there would be no row for it to act on.
        f.Tap(Key.Return);
        Assert.Equal(Path.GetFullPath(f.Root), f.Browser.Folder);
        Assert.Equal(["Empty/"], f.VisibleNames());
    }

    [Fact]
    public void A_controller_opens_folders_goes_up_and_backs_out()
    {
        using var f = new BrowserFixture();
        f.Folder("Inner");
        f.File(Path.Combine("Inner", "x.mp3"));
        f.Open(Music(f.Root));
        // Four buttons are walked through in turn: A enters the selected folder, X goes to its
        // parent, Y steps to the next filter, and B cancels and closes.
        f.Pad(PadButton.A);
        Assert.EndsWith("Inner", f.Browser.Folder);
        f.Pad(PadButton.X);
        Assert.Equal(Path.GetFullPath(f.Root), f.Browser.Folder);
        f.Pad(PadButton.Y);
        Assert.Equal(FileFilter.AllFilesName, f.Browser.Filter.Name);
        f.Pad(PadButton.B);
        Assert.False(f.Browser.IsOpen);
        Assert.Equal(1, f.Cancels);
    }

    [Fact]
    public void An_unreadable_or_missing_folder_keeps_the_list_and_says_why()
    {
        using var f = new BrowserFixture();
        f.File("keep.mp3");
        string notAFolder = f.File("plain.txt");
        f.Open(Music(f.Root));
        // A failed Navigate returns false and sets Message, while the folder and rows stay as they
        // were.
        Assert.False(f.Browser.Navigate(Path.Combine(f.Root, "gone")));
        Assert.Contains("does not exist", f.Browser.Message);
        Assert.Equal(["keep.mp3"], f.VisibleNames());
        // A path that leads to a file is reported in the same words as one that leads nowhere.
        Assert.False(f.Browser.Navigate(notAFolder));
        Assert.Contains("does not exist", f.Browser.Message);
        Assert.Equal(Path.GetFullPath(f.Root), f.Browser.Folder);
        Assert.True(f.Browser.IsOpen);
    }

    [Fact]
    public void A_folder_without_permission_is_reported_not_thrown()
    {
        // Only meaningful where permissions bind (not as the superuser).
        if (OperatingSystem.IsWindows() || Environment.UserName == "root") return;
        using var f = new BrowserFixture();
        string locked = f.Folder("locked");
        File.SetUnixFileMode(locked, UnixFileMode.None);
        // The finally block gives the permissions back before the fixture is disposed. The
        // recursive delete in Dispose has to read this folder, and Dispose swallows only
        // DirectoryNotFoundException.
        try
        {
            // The listing is read directly, and the failure comes back in Ok and Error instead of
            // as an exception.
            var listing = FolderListing.Read(locked, FileFilter.AllFiles, []);
            Assert.False(listing.Ok);
            Assert.Contains("permission denied", listing.Error);
        }
        finally { File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    [Fact]
    public void A_missing_start_folder_opens_home_with_the_reason_shown()
    {
        using var f = new BrowserFixture();
        // The folder is never created. Opening falls back to the home folder, and the message
        // about the missing one must survive that second listing.
        f.Open(Music(Path.Combine(f.Root, "nowhere")));
        Assert.True(f.Browser.IsOpen);
        Assert.Equal(Path.GetFullPath(UserFolders.Home), f.Browser.Folder);
        Assert.Contains("does not exist", f.Browser.Message);
    }

    [Fact]
    public void A_quick_link_jumps_to_its_folder_and_use_this_folder_chooses_it()
    {
        using var f = new BrowserFixture();
        string music = f.Folder("MyMusic");
        f.Folder("Elsewhere");
        var options = new FileBrowserOptions
        {
            Title = "Pick",
            QuickLinks = [new QuickLink("Music", music)],
            StartFolder = Path.Combine(f.Root, "Elsewhere"),
            AllowFolderChoice = true,
        };
        f.Open(options);
        Assert.Equal("Music", f.Ui.Engine.Find("QuickLink0")!.GetComponentInChildren<Text>()!.Value);
        // One link was given, so no active object exists for a second one.
        Assert.Null(f.Ui.Engine.Find("QuickLink1"));
        f.Click("QuickLink0");
        Assert.Equal(music, f.Browser.Folder);
        // The button chooses the folder being shown, without any row being selected. It is on
        // screen because AllowFolderChoice is set.
        f.Click("UseFolderButton");
        Assert.Equal([music], f.Chosen);
    }

    [Fact]
    public void Without_links_of_its_own_the_browser_offers_the_users_folders()
    {
        using var f = new BrowserFixture();
        f.Open(new FileBrowserOptions { StartFolder = f.Root });
        Assert.Equal(["Home", "Pictures", "Music", "Videos"], f.Browser.QuickLinks.Select(l => l.Label));
        // The pattern is false both when the button is not found and when it is found inactive, so
        // either way of hiding it passes.
        Assert.False(f.Ui.Engine.Find("UseFolderButton") is { ActiveInHierarchy: true });
    }

    /// <summary>
    /// The third argument of the call stands for $HOME, so "$HOME/Musik" becomes /home/u/Musik, and
    /// an absolute path is taken as it is. Null comes back for the bare home folder, for a relative
    /// path, and when the wanted key is not in the file. The comment line in the second case is
    /// passed over.
    /// </summary>
    [Theory]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Musik\"", "/home/u/Musik")]
    [InlineData("# comment\nXDG_MUSIC_DIR=\"/data/tunes\"", "/data/tunes")]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/\"", null)]
    [InlineData("XDG_MUSIC_DIR=relative", null)]
    [InlineData("XDG_VIDEOS_DIR=\"$HOME/Videos\"", null)]
    public void The_user_dirs_file_is_read_as_desktops_write_it(string content, string? expected)
    {
        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, content);
            Assert.Equal(expected, UserFolders.ReadUserDirs(file, "XDG_MUSIC_DIR", "/home/u"));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Names_sort_the_same_way_everywhere()
    {
        string[] names = ["b.mp3", "A.mp3", "a.mp3", "C.MP3"];
        // Letters compare without case first, which puts C.MP3 after b.mp3; a plain ordinal sort
        // would put it before a.mp3. Names that differ only in case still need a fixed order, and
        // there the capital goes first.
        Array.Sort(names, FileNameOrder.Instance);
        Assert.Equal(["A.mp3", "a.mp3", "b.mp3", "C.MP3"], names);
    }

    [Fact]
    public void Long_names_are_cut_in_the_middle_and_long_paths_at_the_front()
    {
        // 84 characters are cut to 64 with the dots counted in. The end is kept so that the
        // extension can still be read.
        string name = new string('a', 80) + ".mp3";
        string cut = FileBrowser.Shorten(name, 64);
        Assert.Equal(64, cut.Length);
        Assert.EndsWith("aaa.mp3", cut);
        Assert.Contains("...", cut);
        Assert.Equal("short.mp3", FileBrowser.Shorten("short.mp3", 64));
        // The path is 260 characters long. Its end is what tells folders apart, so the front gives
        // way: three dots and the last 69 characters make 72.
        string path = "/" + string.Join("/", Enumerable.Range(0, 30).Select(i => "folder" + i));
        string front = FileBrowser.ShortenFront(path, 72);
        Assert.Equal(72, front.Length);
        Assert.StartsWith("...", front);
        Assert.EndsWith("/folder29", front);
    }
}
