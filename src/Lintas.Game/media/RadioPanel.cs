using Lintas.Ads;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Platform.Files;

namespace Lintas.Media;

/// <summary>
/// The radio's panel: opened from the driving screen or the menu, it shows the song and the
/// folder, carries the radio's buttons and opens the file browser on the music folder. Where the
/// scene has no back key of its own (the driving scene) the panel takes Esc while it is open, so
/// Esc closes the browser, then the panel, before it reaches the exit menu. Main thread only.
/// </summary>
public sealed class RadioPanel : Behaviour
{
    public GameObject? panel;
    public MP3Manager? radio;
    public BrowserMP3? browserMP3;
    public FileBrowser? browser;
    /// <summary>The control that takes the keyboard focus when the panel opens, and the close button.</summary>
    public Selectable? firstButton;
    public Button? closeButton;
    /// <summary>Says whether the radio plays, is paused or stands.</summary>
    public Text? status;

    /// <summary>Take Esc while open (the driving scene); off where the scene routes Esc itself (the menu).</summary>
    public bool ownsEscape = true;

    Behaviour? _previousOwner;
    Selectable? _previousFirst;
    bool _escapeSeen;
    bool _browserOpenLastFrame;

    public bool IsOpen => panel is { ActiveSelf: true };

    /// <summary>Opens the panel (button handler).</summary>
    public void BukaRadio()
    {
        if (panel is null || IsOpen) return;
        panel.SetActive(true);
        _escapeSeen = false;
        if (firstButton is not null)
        {
            _previousFirst = Engine.EventSystem.FirstSelected;
            Engine.EventSystem.FirstSelected = firstButton;
            Engine.EventSystem.SetSelected(firstButton);
        }
        if (ownsEscape)
        {
            _previousOwner = NativeAds.escapeOwner;
            NativeAds.escapeOwner = this;
        }
        SndPlayer.playClick();
    }

    /// <summary>Closes the panel; the music plays on.</summary>
    public void TutupRadio()
    {
        if (panel is null || !IsOpen) return;
        if (browser is { IsOpen: true }) browser.Cancel();
        panel.SetActive(false);
        var events = Engine.EventSystem;
        if (events.FirstSelected == firstButton) events.FirstSelected = _previousFirst;
        if (events.Selected is { } s && s.Transform.IsChildOf(panel.Transform)) events.SetSelected(null);
        _previousFirst = null;
        if (NativeAds.escapeOwner == this) NativeAds.escapeOwner = _previousOwner;
        _previousOwner = null;
        SndPlayer.playClick();
    }

    /// <summary>Opens the file browser on the radio's folder (button handler).</summary>
    public void BukaFolder()
    {
        if (browser is null || radio is null) return;
        SndPlayer.playClick();
        var options = browserMP3?.For(radio.FileDir?.Value) ?? new FileBrowserOptions();
        browser.Open(options, Chosen);
    }

    void Chosen(string path)
    {
        if (radio is null) return;
        if (Directory.Exists(path)) radio.ChooseFolder(path);
        else radio.ChooseSong(path);
    }

    protected override void Update()
    {
        if (!ownsEscape || !IsOpen) return;
        var input = Engine.Input;
        // The browser on top takes its own Esc; the panel closes on the release of a press it saw itself,
        // so the exit menu, which watches the key held, never sees the same press.
        if (browser is { IsOpen: true } || _browserOpenLastFrame)
        {
            _escapeSeen = false;
            return;
        }
        if (input.GetKeyDown(Key.Escape)) _escapeSeen = true;
        else if (_escapeSeen && input.GetKeyUp(Key.Escape)) TutupRadio();
    }

    protected override void LateUpdate()
    {
        _browserOpenLastFrame = browser is { IsOpen: true };
        if (status is null || !IsOpen || radio is null) return;
        string now = radio.IsPlaying ? "Playing" : radio.IsPaused ? "Paused" : radio.songs.Count == 0 ? "No songs in this folder" : "Stopped";
        if (!ReferenceEquals(now, status.Value) && now != status.Value) status.Value = now;
    }

    protected override void OnDestroy()
    {
        if (NativeAds.escapeOwner == this) NativeAds.escapeOwner = _previousOwner;
    }
}
