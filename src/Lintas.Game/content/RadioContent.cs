/*
 * Assembles the radio from a music source, a panel and a file browser, and connects their buttons.
 * Build does the common work, and AddToPlay and AddToMenu each call it on a new canvas and add the
 * button that opens the panel. The menu version also hands Esc over to the MenuManager and reuses
 * the radio's browser for choosing videos. The returned RadioPanel holds the references that the
 * callers need for this.
 */
using System.Numerics;
using Lintas.Media;
using Lintas.Menu;
using Lintas.Platform;
using Lintas.Platform.Files;

namespace Lintas;

/// <summary>
/// The radio as a scene holds it: the radio with its music source, the panel with the song, the
/// folder and the buttons, the browser settings for music, and the file browser itself. The same
/// pieces serve the driving scene and the menu.
/// </summary>
internal static class RadioContent
{
    static readonly ColorRgba PanelBack = new(20, 26, 38, 245);
    static readonly ColorRgba ButtonBack = new(44, 62, 96);
    static readonly ColorRgba Accent = new(232, 140, 32);
    static readonly ColorRgba Paper = new(244, 241, 232);
    static readonly ColorRgba Muted = new(170, 180, 200);

    /// <summary>
    /// Above the driving scene's loading screen (15000) and fade (14000).
    /// </summary>
    public const int BrowserSortOrder = 20000;

    /// <summary>
    /// The "!" only quiets the compiler: a component whose object has no RectTransform gives null
    /// here and fails at the caller's Place or Stretch.
    /// </summary>
    static RectTransform Rt(Component c) => c.GetComponent<RectTransform>()!;

    /// <summary>Builds the radio on <paramref name="canvas"/> (the panel starts closed) and a browser on its own canvas.</summary>
    public static RadioPanel Build(Scene scene, GameObject canvas, FileBrowser? sharedBrowser = null)
    {
        // The radio's root is created in the scene, not under the canvas. Closing the panel
        // therefore does not deactivate the AudioSource, and music can go on playing.
        var root = scene.Create("Radio");
        var source = root.AddComponent<AudioSource>();
        source.Bus = AudioBus.Music;
        var radio = root.AddComponent<MP3Manager>();
        radio.audioSource = source;
        var browserMp3 = root.AddComponent<BrowserMP3>();
        var browser = sharedBrowser ?? FileBrowser.Create(scene, "FileBrowser", BrowserSortOrder);

        // The dimming image is itself the panel and the card is its child, so one SetActive on it
        // shows or hides everything.
        var dim = UiBuilder.CreateImage(canvas, "PanelRadio", new ColorRgba(0, 0, 0, 120));
        Rt(dim).Stretch();
        var panel = dim.GameObject;
        var card = UiBuilder.CreateImage(panel, "RadioCard", PanelBack);
        Rt(card).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1160, 600));
        var c = card.GameObject;
        Label(c, "RadioTitle", "Radio", 52, new Vector2(0, -56), new Vector2(1080, 70), Paper, bold: true);
        radio.FileName = Label(c, "FileName", "No song", 46, new Vector2(0, -150), new Vector2(1080, 70), Accent, bold: true);
        radio.FilePath = Label(c, "FilePath", "", 24, new Vector2(0, -205), new Vector2(1080, 36), Muted);
        radio.FileDir = Label(c, "FileDir", "", 28, new Vector2(0, -250), new Vector2(1080, 40), Muted);
        // Path and folder each have a single row, 36 and 40 high. Wrapped text would run into the
        // rows beneath.
        radio.FilePath.Wrap = false;
        radio.FileDir.Wrap = false;

        (string Name, string Text, Action Click)[] transport =
        [
            ("ButtonPrevSong", "Prev", radio.PreSong),
            ("ButtonPlaySong", "Play", radio.Play),
            ("ButtonPauseSong", "Pause", radio.Pause),
            ("ButtonStopSong", "Stop", radio.Stop),
            ("ButtonNextSong", "Next", radio.NextSong),
        ];
        Button? first = null;
        for (int i = 0; i < transport.Length; i++)
        {
            // Centres run -440, -220, 0, 220, 440, so buttons 200 wide keep gaps of 20 and the row
            // spans 1080, the width of the labels. Index 1, Play, gets the accent colour, so
            // moving rows in the table moves the highlight too.
            var b = Btn(c, transport[i].Name, transport[i].Text, new Vector2(-440 + i * 220, -370), new Vector2(200, 90), transport[i].Click, i == 1 ? Accent : null);
            // Assigned on the first pass only, so it keeps the Prev button, which later becomes
            // firstButton.
            first ??= b;
        }
        // Added before the remaining buttons because the folder and close handlers are bound to
        // this instance.
        var rp = root.AddComponent<RadioPanel>();
        rp.panel = panel;
        rp.radio = radio;
        rp.browserMP3 = browserMp3;
        rp.browser = browser;
        Btn(c, "ButtonMusicFolder", "Music folder...", new Vector2(-300, -490), new Vector2(380, 80), rp.BukaFolder);
        Btn(c, "ButtonReloadSongs", "Reload", new Vector2(60, -490), new Vector2(260, 80), radio.LoadSongs);
        var close = Btn(c, "ButtonCloseRadio", "Close", new Vector2(380, -490), new Vector2(260, 80), rp.TutupRadio, new ColorRgba(70, 74, 90));
        rp.status = Label(c, "RadioStatus", "", 28, new Vector2(0, -300), new Vector2(1080, 40), Paper);
        rp.firstButton = first;
        rp.closeButton = close;
        panel.SetActive(false);
        return rp;
    }

    /// <summary>The driving scene's radio: a RADIO button under the minimap, among the controls the hide button fades, opens the panel.</summary>
    public static RadioPanel AddToPlay(Scene scene, GameObject controls)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "RadioCanvas", PlayScene.PanelSortOrder + 100).GameObject;
        var rp = Build(scene, canvas);
        var b = UiBuilder.CreateButton(controls, "TombolRadio", "RADIO", new ColorRgba(38, 46, 60, 230), Paper, 24);
        Rt(b).Place(new Vector2(1f, 0.5f), new Vector2(-30, -150), new Vector2(180, 64));
        // Opening goes through the RadioPanel, which lies on its own canvas; only this button
        // belongs to the controls object.
        b.OnClick.AddListener(rp.BukaRadio);
        return rp;
    }

    /// <summary>
    /// The menu's radio and video folder: "Radio" and "My videos" buttons on the title screen; the
    /// panel and the browser are overlays, so the menu's Esc backs out of them one at a time.
    /// </summary>
    public static RadioPanel AddToMenu(Scene scene, MenuManager menu, GameObject home)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "RadioCanvas", MenuScene.OverlaySortOrder + 50).GameObject;
        var rp = Build(scene, canvas);
        // Esc is left to the menu here. If the panel or the browser also reacted to it, one press
        // could be handled twice.
        rp.ownsEscape = false;
        // Gives the menu what it needs to treat the panel as one of its screens: the button to
        // select first and the button that goes back.
        var screen = rp.panel!.AddComponent<MenuScreen>();
        screen.firstSelected = rp.firstButton;
        screen.backButton = rp.closeButton;
        var browser = rp.browser!;
        browser.HandlesEscape = false;
        var browserScreen = browser.GameObject.AddComponent<MenuScreen>();
        browserScreen.backButton = browser.CancelButton;
        menu.overlays.Add(rp.panel);
        menu.overlays.Add(browser.GameObject);

        var video = scene.Create("VideoFolder").AddComponent<BrowserVideo>();
        // Songs and videos share this one browser, so a change to its state or settings affects
        // both.
        video.browser = browser;
        var at = new Vector2(1, 0);
        var radioButton = UiBuilder.CreateButton(home, "ButtonRadio", "Radio", new ColorRgba(52, 56, 72), ColorRgba.White, 30);
        // Both buttons hang from the same corner anchor: offsets -272 and -40 lie 232 apart, which
        // is the width of 216 plus a gap of 16.
        Rt(radioButton).Place(at, new Vector2(-272, 140), new Vector2(216, 72));
        radioButton.OnClick.AddListener(rp.BukaRadio);
        var videoButton = UiBuilder.CreateButton(home, "ButtonMyVideos", "My videos", new ColorRgba(52, 56, 72), ColorRgba.White, 30);
        Rt(videoButton).Place(at, new Vector2(-40, 140), new Vector2(216, 72));
        videoButton.OnClick.AddListener(video.BukaVideo);
        return rp;
    }

    static Text Label(GameObject parent, string name, string value, int size, Vector2 pos, Vector2 box, ColorRgba color, bool bold = false)
    {
        var t = UiBuilder.CreateText(parent, name, value, size, color);
        // Positions count from the top centre of the parent, so a more negative y is lower: the
        // title is at -56 and the status line at -300.
        Rt(t).Place(new Vector2(0.5f, 1f), pos, box);
        t.Bold = bold;
        return t;
    }

    static Button Btn(GameObject parent, string name, string label, Vector2 pos, Vector2 size, Action click, ColorRgba? color = null)
    {
        // A null colour means the standard button background, which is why most calls leave it
        // out.
        var b = UiBuilder.CreateButton(parent, name, label, color ?? ButtonBack, ColorRgba.White, 32);
        Rt(b).Place(new Vector2(0.5f, 1f), pos, size);
        b.OnClick.AddListener(click);
        return b;
    }
}
