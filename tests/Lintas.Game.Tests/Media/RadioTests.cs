/*
 * Starts a trip with a folder of test songs, opens the radio panel and works it through its
 * buttons, then checks the song list, the labels, the stored keys and what the silent audio
 * backend recorded. StartWithFolder is the common entry: it stores the folder, starts the trip and
 * opens the panel, so songs meant for the first listing have to be written before it. Time passes
 * only through steps of a sixtieth of a second, so frame counts set against song lengths decide
 * when a song has ended. The exit menu is held in static state, which is reset before and after
 * each test.
 */
using Lintas.Ads;
using Lintas.Drive;
using Lintas.Game.Tests.Content;
using Lintas.Game.Tests.Drive;
using Lintas.Media;
using Lintas.Platform;
using Lintas.Platform.Files;

namespace Lintas.Game.Tests.Media;

/// <summary>The radio of the driving scene, played as a player would: the RADIO button, the panel's buttons, Esc.</summary>
public sealed class RadioTests : TripGame, IDisposable
{
    /// <summary>
    /// Field initialisers run before the base constructor, so the folder exists before the game is
    /// created.
    /// </summary>
    readonly Mp3Files _music = new();

    public RadioTests() : base("radio")
    {
        // The exit menu the menu scene leaves behind for the whole run, as after a start through the menu.
        NativeAds.ResetForTests();
        // Added after the reset, so that the exit menu belongs to this game and not to one from an
        // earlier test.
        StartupOverlays.AddExitMenu(_game.Engine.Scenes.ActiveScene);
        NativeAds.instance!.ReturnMenu(); // built outside a scene load, it woke before its panel was set
    }

    MP3Manager Radio => _game.Engine.FindObjectOfType<MP3Manager>()!;
    SilentAudioBackend Audio => (SilentAudioBackend)_game.Engine.Audio;

    /// <summary>Songs started on the radio's own voice, oldest first.</summary>
    List<string> Started() => Audio.Played.Where(p => !p.OneShot && p.SourceName == "Radio").Select(p => p.ClipName).ToList();

    /// <summary>
    /// A null folder leaves the store as it is. The folder is stored before the trip starts,
    /// because the radio reads it while the scene comes up.
    /// </summary>
    void StartWithFolder(string? folder)
    {
        if (folder is not null) _game.Store.SetString(StoreKeys.FolderMP3, folder);
        // A bare null reference would say little about a scene that failed to start, so the game's
        // own error log becomes the failure message.
        try { StartTrip("Satu", "Dua"); }
        catch (NullReferenceException) { throw new Exception(string.Join("\n", _game.Log.Texts(LogLevel.Error))); }
        _game.Click("TombolRadio");
        Assert.True(_game.Find("PanelRadio") is { ActiveInHierarchy: true });
    }

    string Label(string name) => _game.Find(name)!.GetComponent<Text>()!.Value;

    [Fact]
    public void The_list_holds_the_folders_mp3_files_of_any_case_in_one_order_and_shows_the_first()
    {
        // Written out of order, so the sorted result cannot come from creation order. A.MP3 and
        // a.mp3 are two files only where the file system tells case apart.
        _music.Song("b.mp3", 1f);
        _music.Song("A.MP3", 1f);
        _music.Other("c.wav");
        _music.Song("a.mp3", 1f);
        StartWithFolder(_music.Folder);
        Assert.Equal(["A.MP3", "a.mp3", "b.mp3"], Radio.songs.Select(Path.GetFileName));
        Assert.Equal("A", Label("FileName"));
        Assert.Equal(_music.Folder, Label("FileDir"));
    }

    [Fact]
    public void Play_streams_the_song_on_the_music_bus_and_the_next_starts_when_it_ends_even_with_the_game_paused()
    {
        _music.Song("one.mp3", 3f);
        _music.Song("two.mp3", 3f);
        StartWithFolder(_music.Folder);
        _game.Engine.MusicVolume = 0.4f;
        _game.Click("ButtonPlaySong");
        Assert.Equal(["one"], Started());
        Assert.Equal(AudioBus.Music, Audio.Played.Last(p => p.SourceName == "Radio").Bus);
        Assert.Equal(0.4f, Audio.MusicVolume);
        // Playing a song stores both its path and its folder, which a later start reads.
        Assert.Equal(Path.Combine(_music.Folder, "one.mp3"), _game.Store.GetString(StoreKeys.LastMP3));
        Assert.Equal(_music.Folder, _game.Store.GetString(StoreKeys.FolderMP3));

        _game.Click("ButtonCloseRadio");
        _game.TapKey(Key.Escape); // the exit menu stops game time; the music goes on
        Assert.Equal(0f, _game.Engine.Time.TimeScale);
        // 150 frames are 2.5 seconds, so the 3-second song is still running and nothing new may
        // start.
        _game.Step(150);
        Assert.Equal(["one"], Started());
        _game.Step(60); // past 3 s and the encoder's padding
        Assert.Equal(["one", "two"], Started());
        Assert.Equal("two", Radio.FileName!.Value);
        Assert.Equal(Path.Combine(_music.Folder, "two.mp3"), _game.Store.GetString(StoreKeys.LastMP3));
        // 200 frames are about 3.3 seconds: long enough for "two" to end, too short for the
        // restarted "one" to end as well, so exactly one more start is expected.
        _game.Step(200); // and round again to the first
        Assert.Equal(["one", "two", "one"], Started());
    }

    [Fact]
    public void Next_and_previous_wrap_round_both_ways()
    {
        foreach (var n in new[] { "s1.mp3", "s2.mp3", "s3.mp3" }) _music.Song(n, 1f);
        StartWithFolder(_music.Folder);
        // From index 0 of three songs, back leads to 2 and forward from there to 0. Both buttons
        // also start the song they land on, though nothing was playing before.
        _game.Click("ButtonPrevSong");
        Assert.Equal(2, Radio.currentSong_index);
        Assert.Equal("s3", Label("FileName"));
        _game.Click("ButtonNextSong");
        Assert.Equal(0, Radio.currentSong_index);
        Assert.Equal(["s3", "s1"], Started());
    }

    [Fact]
    public void Stop_cancels_the_advance_and_pause_holds_it_without_a_double_skip()
    {
        _music.Song("one.mp3", 3f);
        _music.Song("two.mp3", 3f);
        StartWithFolder(_music.Folder);
        _game.Click("ButtonPlaySong");
        _game.Click("ButtonStopSong");
        // Five seconds, well past the end of the 3-second song, so an advance that was still
        // pending would show up as a second start.
        _game.Step(300);
        Assert.Equal(["one"], Started());
        Assert.False(Radio.IsPlaying);

        _game.Click("ButtonPlaySong");
        _game.Step(60);
        _game.Click("ButtonPauseSong");
        // The song is held after one second. Five more seconds pass without an advance, so the
        // pause also holds the wait for the song's end.
        _game.Step(300);
        Assert.Equal(["one", "one"], Started());
        Assert.True(Radio.IsPaused);
        _game.Click("ButtonPlaySong"); // from the beginning, and only this song's end advances
        // 2.5 seconds after the restart. Had the song gone on from its first second, or had the
        // old end still counted, "two" would have started by now.
        _game.Step(150);
        Assert.Equal(["one", "one", "one"], Started());
        _game.Step(60);
        Assert.Equal(["one", "one", "one", "two"], Started());
    }

    [Fact]
    public void A_file_that_cannot_be_decoded_is_skipped_with_one_log_line_and_a_folder_of_them_never_loops()
    {
        // The name sorts before b-good.mp3, so Play meets the broken file first and has to move on
        // by itself.
        _music.Broken("a-broken.mp3");
        _music.Song("b-good.mp3", 2f);
        StartWithFolder(_music.Folder);
        _game.Click("ButtonPlaySong");
        _game.Step(2);
        Assert.Single(_game.Log.Texts(LogLevel.Warning), t => t.Contains("a-broken.mp3"));
        Assert.True(Radio.IsPlaying);
        Assert.Equal("b-good", Label("FileName"));

        // With the good song gone and a second broken one added, the reloaded list holds nothing
        // that can play.
        File.Delete(Path.Combine(_music.Folder, "b-good.mp3"));
        _music.Broken("c-broken.mp3");
        _game.Click("ButtonReloadSongs");
        _game.Click("ButtonStopSong");
        // The first half of the test has already logged such a warning, so only the difference is
        // counted.
        int before = _game.Log.Texts(LogLevel.Warning).Count(t => t.Contains("not a readable MP3"));
        _game.Click("ButtonNextSong");
        _game.Step(120);
        int after = _game.Log.Texts(LogLevel.Warning).Count(t => t.Contains("not a readable MP3"));
        // Two broken files allow one warning each. A radio that kept going round the list would
        // log far more in 120 frames.
        Assert.InRange(after - before, 1, 2);
        Assert.False(Radio.IsPlaying);
    }

    [Fact]
    public void A_pipe_named_like_a_song_is_skipped_without_opening_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        string pipe = Path.Combine(_music.Folder, "a-pipe.mp3");
        // Waiting for mkfifo to exit makes sure that the pipe is there before the folder is
        // listed.
        using (var p = System.Diagnostics.Process.Start("mkfifo", [pipe])) p.WaitForExit();
        _music.Song("b-song.mp3", 1f);
        StartWithFolder(_music.Folder);
        _game.Click("ButtonPlaySong"); // the pipe comes first; opening it would wait for a writer for ever
        _game.Step(2);
        Assert.Single(_game.Log.Texts(LogLevel.Warning), t => t.Contains("a-pipe.mp3"));
        // Only the real song was started; the pipe left its one warning and no start.
        Assert.Equal(["b-song"], Started());
    }

    [Fact]
    public void An_empty_or_missing_folder_and_a_stale_index_do_nothing_harmful()
    {
        // The folder is never created, so the list is empty and each button has to cope with
        // having no song. The label still shows the stored path.
        StartWithFolder(Path.Combine(_music.Folder, "gone"));
        _game.Click("ButtonNextSong");
        _game.Click("ButtonPrevSong");
        _game.Click("ButtonPlaySong");
        Assert.Empty(Started());
        Assert.Equal(Path.Combine(_music.Folder, "gone"), Label("FileDir"));

        _music.Other("not-a-song.wav");
        // The folder exists now but holds only a WAV file, which does not count as a song; the log
        // line names the folder.
        Radio.ChooseFolder(_music.Folder);
        Assert.Contains(MP3Manager.NoSongsLog + _music.Folder, _game.Log.Texts());
        _game.Click("ButtonNextSong");
        Assert.Empty(Started());
        foreach (var n in new[] { "x1.mp3", "x2.mp3", "x3.mp3" }) _music.Song(n, 1f);
        Radio.ChooseFolder(_music.Folder);
        _game.Click("ButtonNextSong");
        _game.Click("ButtonNextSong");
        Assert.Equal(2, Radio.currentSong_index);
        // The index stands at 2 while only x1.mp3 remains, so the reload has to bring it back to 0
        // before it is used on the shorter list.
        File.Delete(Path.Combine(_music.Folder, "x2.mp3"));
        File.Delete(Path.Combine(_music.Folder, "x3.mp3"));
        _game.Click("ButtonReloadSongs");
        Assert.Equal(0, Radio.currentSong_index);
        Assert.Equal("x1", Label("FileName"));
    }

    [Fact]
    public void The_folder_button_opens_the_music_browser_and_a_chosen_song_plays_from_its_folder()
    {
        _music.Song("first.mp3", 1f);
        _music.Song("second.mp3", 1f);
        _music.Other("cover.wav");
        File.WriteAllText(Path.Combine(_music.Folder, "setup.exe"), "x");
        StartWithFolder(_music.Folder);
        _game.Click("ButtonMusicFolder");
        var browser = _game.Engine.FindObjectOfType<FileBrowser>()!;
        Assert.True(browser.IsOpen);
        Assert.Equal("Music", browser.Filter.Name);
        Assert.Equal(["Music", "Home"], browser.QuickLinks.Select(l => l.Label));
        // The link leads to the user's own music folder, not to the folder the radio is playing
        // from.
        Assert.Equal(UserFolders.Music, browser.QuickLinks[0].Path);
        Assert.Equal(["first.mp3", "second.mp3"], browser.Entries.Select(e => e.Name));
        _game.Click("FilterButton");
        Assert.Equal(["cover.wav", "first.mp3", "second.mp3"], browser.Entries.Select(e => e.Name));
        // Back to the music filter, because Row1 counts in the visible list: second.mp3 here, but
        // first.mp3 while cover.wav is shown.
        _game.Click("FilterButton");
        _game.Click("Row1");
        _game.Click("Row1");
        Assert.False(browser.IsOpen);
        Assert.Equal(1, Radio.currentSong_index);
        Assert.Equal(["second"], Started());
    }

    [Fact]
    public void Esc_closes_the_browser_then_the_panel_and_only_then_opens_the_exit_menu()
    {
        StartWithFolder(_music.Folder);
        _game.Click("ButtonMusicFolder");
        // Taken while the browser is open, since a closed one is inactive and would not be found.
        var browser = _game.Engine.FindObjectOfType<FileBrowser>()!;
        _game.TapKey(Key.Escape);
        Assert.False(browser.IsOpen);
        Assert.True(_game.Find("PanelRadio") is { ActiveInHierarchy: true });
        // Game time still runs, which shows that this Esc did not reach the exit menu as well.
        Assert.Equal(1f, _game.Engine.Time.TimeScale);
        _game.TapKey(Key.Escape);
        // Find passes over inactive objects, so null means that the panel is closed.
        Assert.Null(_game.Find("PanelRadio"));
        Assert.Equal(1f, _game.Engine.Time.TimeScale);
        _game.TapKey(Key.Escape);
        Assert.Equal(0f, _game.Engine.Time.TimeScale);
    }

    [Fact]
    public void After_a_restart_the_radio_shows_the_stored_folder_and_lists_its_first_song()
    {
        _music.Song("alpha.mp3", 1f);
        _music.Song("beta.mp3", 1f);
        // The stored last song is the second one, yet the list is expected to open on the first,
        // alpha.
        _game.Store.SetString(StoreKeys.LastMP3, Path.Combine(_music.Folder, "beta.mp3"));
        StartWithFolder(_music.Folder);
        Assert.Equal(_music.Folder, Label("FileDir"));
        Assert.Equal("alpha", Label("FileName"));
    }

    /// <summary>
    /// The test runner disposes through the interface and so arrives here. The inherited Dispose
    /// closes the game first; then the static exit menu is reset and the song folder deleted.
    /// </summary>
    void IDisposable.Dispose()
    {
        Dispose();
        NativeAds.ResetForTests();
        _music.Dispose();
    }
}
