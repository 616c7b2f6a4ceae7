/*
 * Opens the menu with a made-up home folder and checks which folders, filters and files the video
 * and radio buttons lead to. The constructor writes a user-dirs file, points XDG_CONFIG_HOME at it
 * and only then builds the menu, so that the folder lookups find the temporary paths. The variable
 * belongs to the whole process, so Dispose puts the old value back after closing the fixture and
 * before deleting the home folder.
 */
using Lintas.Game.Tests.Menu;
using Lintas.Media;
using Lintas.Platform;
using Lintas.Platform.Files;

namespace Lintas.Game.Tests.Media;

/// <summary>The radio and the video folder as the menu's title screen offers them.</summary>
public sealed class MenuMediaTests : IDisposable
{
    readonly string _home = Path.Combine(Path.GetTempPath(), "lintas-home-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null when the variable was not set; handing null back in Dispose removes it again.
    /// </summary>
    readonly string? _savedConfig = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
    readonly string _videos;
    readonly MenuFixture _f;

    public MenuMediaTests()
    {
        // The desktop's own user-dirs file says where the videos are, as on a player's machine.
        _videos = Directory.CreateDirectory(Path.Combine(_home, "Filme")).FullName;
        string config = Directory.CreateDirectory(Path.Combine(_home, "config")).FullName;
        // Only the video folder exists at this point. Musik is just a path here, and a test that
        // needs files in it creates it.
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), $"XDG_VIDEOS_DIR=\"{_videos}\"\nXDG_MUSIC_DIR=\"{_home}/Musik\"\n");
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
        _f = new MenuFixture().Open();
    }

    FileBrowser? _browser;
    // Found while open, then held: a closed browser is inactive and no longer found.
    FileBrowser Browser => _browser ??= _f.Game.Engine.FindObjectOfType<FileBrowser>()!;

    [Fact]
    public void My_videos_lists_the_video_files_of_the_users_video_folder_and_hands_the_chosen_one_to_the_player()
    {
        // Elsewhere the test returns at once and counts as passed, since the user-dirs file is a
        // Linux desktop convention.
        if (!OperatingSystem.IsLinux()) return;
        string clip = Path.Combine(_videos, "clip.mp4");
        File.WriteAllBytes(clip, new byte[2048]);
        File.WriteAllBytes(Path.Combine(_videos, "song.mp3"), new byte[16]);
        File.WriteAllBytes(Path.Combine(_videos, "setup.exe"), new byte[16]);
        _f.Game.Click("ButtonMyVideos");
        Assert.True(Browser.IsOpen);
        Assert.Equal("Video", Browser.Filter.Name);
        Assert.Equal(_videos, Browser.Folder);
        Assert.Equal(["Movies", "Home"], Browser.QuickLinks.Select(l => l.Label));
        Assert.Equal(["clip.mp4"], Browser.Entries.Select(e => e.Name));
        // The filter button widens the list to other media: the song joins the clip, while
        // setup.exe stays hidden. The next click narrows it again.
        _f.Game.Click("FilterButton");
        Assert.Equal(["clip.mp4", "song.mp3"], Browser.Entries.Select(e => e.Name));
        _f.Game.Click("FilterButton");
        // Two clicks on one row choose the file: the browser closes and the full path arrives in
        // the fixture's Opened list.
        _f.Game.Click("Row0");
        _f.Game.Click("Row0");
        Assert.False(Browser.IsOpen);
        Assert.Equal([clip], _f.Opened);
    }

    [Fact]
    public void The_radio_opens_from_the_title_screen_and_esc_backs_out_of_the_browser_then_the_panel()
    {
        _f.Game.Click("ButtonRadio");
        Assert.True(_f.Active("PanelRadio"));
        _f.Game.Click("ButtonMusicFolder");
        Assert.True(Browser.IsOpen);
        Assert.Equal("Music", Browser.Filter.Name);
        // The first quick link follows the user-dirs entry even though this test never creates the
        // folder.
        Assert.Equal(Path.Combine(_home, "Musik"), Browser.QuickLinks[0].Path);
        _f.Game.TapKey(Key.Escape);
        Assert.False(Browser.IsOpen);
        Assert.True(_f.Active("PanelRadio"));
        _f.Game.TapKey(Key.Escape);
        Assert.False(_f.Active("PanelRadio"));
        Assert.True(_f.Menu.IsAtTop);
        // Each opening brings its own settings: the video folder after the radio still shows videos.
        _f.Game.Click("ButtonMyVideos");
        Assert.Equal("Video", Browser.Filter.Name);
    }

    [Fact]
    public void The_radio_plays_on_the_music_volume_of_the_display_and_sound_screen()
    {
        using var music = new Mp3Files();
        string song = music.Song("tune.mp3", 2f);
        // The song sits in the user's music folder, where the radio's browser opens.
        string folder = Directory.CreateDirectory(Path.Combine(_home, "Musik")).FullName;
        // Moved out of the Mp3Files folder, the song is removed with the home folder in Dispose.
        File.Move(song, Path.Combine(folder, "tune.mp3"));
        _f.Game.Click("ButtonDisplay");
        // The volume is set before the radio is opened, so the radio has to play at a level chosen
        // on another screen.
        _f.Game.SetSlider("VolumeMusic", 0.25f);
        _f.Game.TapKey(Key.Escape);
        _f.Game.Click("ButtonRadio");
        _f.Game.Click("ButtonMusicFolder");
        Assert.Equal(folder, Browser.Folder);
        _f.Game.Click("UseFolderButton");
        Assert.Equal("tune", _f.Game.Find("FileName")!.GetComponent<Text>()!.Value);
        _f.Game.Click("ButtonPlaySong");
        var audio = (SilentAudioBackend)_f.Game.Engine.Audio;
        // The silent backend keeps a record of what was started; the source name picks out the
        // radio among other sounds.
        var played = audio.Played.Last(p => p.SourceName == "Radio");
        Assert.Equal("tune", played.ClipName);
        Assert.Equal(AudioBus.Music, played.Bus);
        Assert.Equal(0.25f, audio.MusicVolume, 3);
    }

    public void Dispose()
    {
        _f.Dispose();
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", _savedConfig);
        try { Directory.Delete(_home, true); } catch (DirectoryNotFoundException) { }
    }
}
