using Lintas.Drive;
using Lintas.Platform;
using Lintas.Platform.Files;

namespace Lintas.Media;

/// <summary>
/// The radio: lists the ".mp3" files of the music folder (any case of the extension, in
/// <see cref="FileNameOrder"/>) and plays them one after another on the music bus. The labels are
/// its working state: <see cref="FilePath"/> is what Play plays and <see cref="FileDir"/> is the
/// folder. The next song starts when the audio backend says the current one has ended, so a paused
/// game (the exit menu) does not hold the music, a paused song holds its advance, and Stop, Play and
/// the skip buttons leave no stale advance behind. A file that cannot be decoded is skipped with one
/// log line; a folder of nothing but such files stops instead of cycling. Main thread only.
/// </summary>
public sealed class MP3Manager : Behaviour
{
    public const string NoSongsLog = "no songs found in dir: ";

    public AudioSource? audioSource;
    public Text? FileName;
    public Text? FilePath;
    public Text? FileDir;
    public string targetFile = "";
    public readonly List<string> songs = new();
    public int currentSong_index;

    // True from a voice starting until it ends or is stopped: an end seen while set is the song running out.
    bool _advancePending;
    // A file that gave no sound: the next one is tried on the next frame, at most once round the list.
    bool _skipPending;
    int _failedInARow;

    /// <summary>The song whose voice is playing or paused; empty when nothing is.</summary>
    public string NowPlaying { get; private set; } = "";

    public bool IsPlaying => audioSource is { IsPlaying: true };
    public bool IsPaused => audioSource is { IsPaused: true };

    protected override void Start()
    {
        if (FilePath is not null) targetFile = FilePath.Value;
        if (Settings.HasKey(StoreKeys.FolderMP3) && FileDir is not null) FileDir.Value = Settings.GetString(StoreKeys.FolderMP3);
        if (Settings.HasKey(StoreKeys.LastMP3))
        {
            string last = Settings.GetString(StoreKeys.LastMP3);
            if (FilePath is not null) FilePath.Value = last;
            if (FileName is not null) FileName.Value = SongName(last);
        }
        if (audioSource is not null) audioSource.Bus = AudioBus.Music;
        LoadSongs();
    }

    protected override void Update()
    {
        if (_skipPending)
        {
            _skipPending = false;
            AdvanceAfterFailure();
            return;
        }
        if (!_advancePending || audioSource is null || audioSource.IsPlaying || audioSource.IsPaused) return;
        // The song has played to its end on the sound device's clock.
        _advancePending = false;
        NextSong();
    }

    // ---- buttons ----------------------------------------------------------------------------

    public void Play()
    {
        string path = FilePath?.Value ?? "";
        if (FilePath is not null && path != targetFile)
        {
            targetFile = path;
            if (FileName is not null) FileName.Value = SongName(path);
        }
        _failedInARow = 0;
        PlayMP3(targetFile);
        Settings.SetString(StoreKeys.FolderMP3, FileDir?.Value ?? "");
        SndPlayer.playClick();
    }

    /// <summary>Holds the song and its advance; Play starts it again from the beginning.</summary>
    public void Pause()
    {
        audioSource?.Pause();
        SndPlayer.playClick();
    }

    public void Stop()
    {
        audioSource?.Stop();
        CancelInvoke();
        _advancePending = false;
        _skipPending = false;
        NowPlaying = "";
    }

    public void NextSong() => Skip(getNextSong);

    public void PreSong() => Skip(getPreSong);

    void Skip(Func<string?> pick)
    {
        Stop();
        string? song = pick();
        if (song is not null)
        {
            setSongPath_Change(song);
            PlayMP3(song);
        }
        SndPlayer.playClick();
    }

    /// <summary>Lists the folder again and shows the current song; quietly does nothing when there is none.</summary>
    public void LoadSongs()
    {
        var dir = getTargetDir();
        if (dir is null) return;
        LoadSongList(dir);
        if (songs.Count == 0) return;
        // A rebuilt list may be shorter than the index that survived it.
        if ((uint)currentSong_index >= (uint)songs.Count) currentSong_index = 0;
        setSongPath_Change(getCurrentSong()!);
    }

    // ---- internals ---------------------------------------------------------------------------

    /// <summary>Starts <paramref name="url"/> streaming; a file that gives no sound is skipped once, with a log line.</summary>
    public void PlayMP3(string url)
    {
        if (audioSource is null) return;
        audioSource.Stop();
        _advancePending = false;
        _skipPending = false;
        NowPlaying = "";
        if (string.IsNullOrWhiteSpace(url)) return;
        bool started = false;
        // Only a file with content is opened: a pipe named like a song would block the decoder for ever.
        if (DeviceServices.IsRegularFile(url))
        {
            var clip = AudioClip.FromFile(url);
            // The managed decoder reads the file's length first, so a broken file never reaches the device.
            if (clip.Length > 0f)
            {
                audioSource.Loop = false;
                audioSource.Clip = clip;
                audioSource.Play();
                started = audioSource.IsPlaying;
            }
        }
        if (!started)
        {
            Engine.Log.Warning($"Cannot play '{url}': not a readable MP3 file; skipping it.");
            _failedInARow++;
            // Every song of the list failed in turn: stop rather than cycle through them for ever.
            if (songs.Count > 1 && _failedInARow < songs.Count) _skipPending = true;
            else _failedInARow = 0;
            return;
        }
        _failedInARow = 0;
        _advancePending = true;
        NowPlaying = url;
        Settings.SetString(StoreKeys.FolderMP3, FileDir?.Value ?? "");
        Settings.SetString(StoreKeys.LastMP3, FilePath?.Value ?? url);
    }

    void AdvanceAfterFailure()
    {
        string? song = getNextSong();
        if (song is null) return;
        setSongPath_Change(song);
        PlayMP3(song);
    }

    public void LoadSongList(string dirIN)
    {
        songs.Clear();
        try
        {
            var found = new List<string>();
            foreach (var file in Directory.EnumerateFiles(dirIN, "*", SearchOption.TopDirectoryOnly))
                if (Path.GetExtension(file).Equals(".mp3", StringComparison.OrdinalIgnoreCase)) found.Add(file);
            found.Sort(static (a, b) => FileNameOrder.Instance.Compare(Path.GetFileName(a), Path.GetFileName(b)));
            songs.AddRange(found);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or System.Security.SecurityException)
        {
            // An unreadable folder lists nothing; the player sees an empty radio, not an error.
        }
        if (songs.Count == 0) Engine.Log.Debug(NoSongsLog + dirIN);
    }

    /// <summary>The folder <see cref="FileDir"/> names, or null when there is no such folder.</summary>
    public string? getTargetDir()
    {
        string dir = FileDir?.Value ?? "";
        return dir.Length > 0 && Directory.Exists(dir) ? dir : null;
    }

    public string? getCurrentSong() => (uint)currentSong_index < (uint)songs.Count ? songs[currentSong_index] : null;

    public string? getNextSong()
    {
        if (songs.Count == 0)
        {
            LoadSongs();
            currentSong_index = 0;
        }
        else currentSong_index++;
        if (currentSong_index >= songs.Count) currentSong_index = 0;
        return getCurrentSong();
    }

    public string? getPreSong()
    {
        if (songs.Count == 0)
        {
            LoadSongs();
            currentSong_index = 0;
        }
        else currentSong_index--;
        if (currentSong_index < 0 || currentSong_index >= songs.Count) currentSong_index = songs.Count - 1;
        return getCurrentSong();
    }

    public void setSongPath_Change(string PathIN)
    {
        if (FilePath is not null) FilePath.Value = PathIN;
        if (FileName is not null) FileName.Value = SongName(PathIN);
    }

    /// <summary>Points the radio at a song the player picked: its folder becomes the radio's folder and it plays.</summary>
    public void ChooseSong(string path)
    {
        if (FileDir is not null) FileDir.Value = Path.GetDirectoryName(path) ?? "";
        LoadSongs();
        int index = songs.FindIndex(s => string.Equals(s, path, StringComparison.Ordinal));
        if (index >= 0) currentSong_index = index;
        setSongPath_Change(path);
        Stop();
        Play();
    }

    /// <summary>Points the radio at a folder the player picked and shows its first song.</summary>
    public void ChooseFolder(string folder)
    {
        Stop();
        if (FileDir is not null) FileDir.Value = folder;
        currentSong_index = 0;
        LoadSongs();
        Settings.SetString(StoreKeys.FolderMP3, folder);
    }

    static string SongName(string path) => Path.GetFileNameWithoutExtension(path);
}
