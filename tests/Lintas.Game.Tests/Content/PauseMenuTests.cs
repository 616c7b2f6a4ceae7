using Lintas.Ads;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Game.Tests.Drive;

namespace Lintas.Game.Tests.Content;

/// <summary>Esc during a trip: the pause menu's five actions, pressed as a player presses them.</summary>
public sealed class PauseMenuTests : TripGame
{
    public PauseMenuTests() : base("pause") => NativeAds.ResetForTests();

    GameObject Menu => NativeAds.instance!.panelMenu!;

    void Escape() => _game.TapKey(Key.Escape);

    [Fact]
    public void A_menu_left_open_by_a_game_that_was_shut_down_does_not_keep_esc_from_the_pause_menu()
    {
        string dir = Path.Combine(Path.GetTempPath(), "lintas-pause-other-" + Guid.NewGuid().ToString("N"));
        using (var other = LintasGame.CreateHeadless(dir, new GameOptions { Ads = "offline", LowResolutionTerrain = true }))
        {
            other.LoadScene("Menu");
            other.Step(5);
            Assert.NotNull(NativeAds.escapeOwner); // the menu takes Esc for its own screens
        }
        Directory.Delete(dir, recursive: true);

        StartTrip("Satu", "Dua");
        Escape();
        Assert.True(Menu.ActiveSelf);
        Assert.True(_game.Find("ButtonRestart")!.ActiveInHierarchy);
    }

    [Fact]
    public void Esc_pauses_the_trip_with_the_ad_panel_and_esc_or_resume_goes_on()
    {
        StartTrip("Satu", "Dua");
        Escape();
        Assert.True(Menu.ActiveSelf);
        Assert.Equal("Paused", NativeAds.instance!.title!.Value);
        Assert.True(_game.Find("TripActions")!.ActiveSelf);
        // The native ad's panel is part of the card (shown once an ad arrives; offline it stays hidden).
        Assert.True(NativeAds.instance.adNativePanel!.Transform.IsChildOf(Menu.Transform));
        Assert.Equal(0f, _game.Engine.Time.TimeScale);

        // Paused means paused: the throttle moves nothing while the menu is up.
        var canvas = _game.Engine.FindObjectOfType<Lintas.Rail.TrainCanvas>()!;
        canvas.accelerationSlider!.Value = 1f;
        _game.Step(60);
        Assert.Equal(0f, canvas.currentSpeed);

        _game.Click("ButtonReturn");
        Assert.False(Menu.ActiveSelf);
        Assert.Equal(1f, _game.Engine.Time.TimeScale);
        _game.Step(30);
        Assert.True(canvas.currentSpeed > 0f);

        Escape();
        Assert.True(Menu.ActiveSelf);
        Escape();
        Assert.False(Menu.ActiveSelf);
        Assert.Equal(1f, _game.Engine.Time.TimeScale);
    }

    [Fact]
    public void Settings_opens_the_display_and_sound_rows_over_the_menu_and_esc_goes_back_to_it()
    {
        StartTrip("Satu", "Dua");
        Escape();
        _game.Click("ButtonSettings");
        var settings = _game.Find("PauseSettings")!;
        Assert.True(settings.ActiveSelf);
        bool overlay = _game.Engine.Display.ShowFrameTime;
        _game.Click("PauseDisplayOverlay");
        Assert.NotEqual(overlay, _game.Engine.Display.ShowFrameTime);
        Assert.Equal(_game.Engine.Display.ShowFrameTime ? "Shown" : "Hidden",
            _game.Find("PauseDisplayOverlay")!.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);

        Escape();
        Assert.False(settings.ActiveSelf);
        Assert.True(Menu.ActiveSelf);
        _game.Click("ButtonSettings");
        _game.Click("ButtonSettingsBack");
        Assert.False(settings.ActiveSelf);
        Assert.True(Menu.ActiveSelf);
    }

    [Fact]
    public void Restart_trip_loads_the_same_trip_again_from_its_start()
    {
        var gm = StartTrip("Satu", "Dua");
        _game.SetSlider("Throttle", 1f);
        _game.Step(300);
        float ran = gm.TripDistance;
        Assert.True(ran > 0.2f, $"the train ran only {ran}");

        Escape();
        _game.Click("ButtonRestart");
        Assert.False(Menu.ActiveSelf);
        Assert.Equal(1f, _game.Engine.Time.TimeScale);
        var again = _game.FindWithTag("GameController")!.GetComponent<GameManager>()!;
        Assert.NotSame(gm, again);
        Assert.True(_game.RunUntil(() => !again.CanvasLoading!.ActiveSelf, 20f), "the restarted trip never loaded");
        Assert.True(again.TripDistance < ran / 4f);
        Assert.Equal(gm.TotalGaji, again.TotalGaji);
        Assert.Equal(gm.posisiX, again.posisiX);
    }

    [Fact]
    public void Back_to_the_menu_leaves_without_pay_and_quit_asks_the_game_to_close()
    {
        StartTrip("Satu", "Dua", money: 300);
        Escape();
        _game.Click("ButtonToMenu");
        Assert.False(Menu.ActiveSelf);
        Assert.True(_game.RunUntil(() => _game.LoadedSceneNames.Contains("Menu"), 10f), "never back in the menu");
        Assert.Equal(300, _game.Store.GetInt("Currency"));

        // In the menu the card is the plain exit menu again.
        NativeAds.instance!.OpenMenu();
        Assert.Equal("Leave the game?", NativeAds.instance.title!.Value);
        Assert.False(_game.Find("TripActions")?.ActiveSelf ?? false);
        _game.Click("ButtonQuit");
        Assert.True(_game.Engine.QuitRequested);
    }

    [Fact]
    public void Quit_from_the_pause_menu_asks_the_game_to_close()
    {
        StartTrip("Satu", "Dua");
        Escape();
        _game.Click("ButtonQuit");
        Assert.True(_game.Engine.QuitRequested);
    }

    string? Focused => _game.Engine.EventSystem.Selected?.GameObject.Name;

    List<string?> Walk(int presses, bool backwards = false)
    {
        var seen = new List<string?>();
        if (backwards) _game.PressKey(Key.LeftShift);
        for (int i = 0; i < presses; i++)
        {
            _game.TapKey(Key.Tab);
            seen.Add(Focused);
        }
        if (backwards) _game.ReleaseKey(Key.LeftShift);
        return seen;
    }

    [Fact]
    public void Tab_walks_the_pause_card_in_reading_order_and_never_the_controls_under_it()
    {
        StartTrip("Satu", "Dua");
        // A control of the driving screen has the focus before the menu comes up.
        _game.TapKey(Key.Tab);
        Assert.Equal("Throttle", Focused);
        Escape();
        Assert.True(Menu.ActiveSelf);
        // The keyboard player lands on Resume, and goes round the card from there.
        Assert.Equal("ButtonReturn", Focused);
        string[] card = ["ButtonSettings", "ButtonRestart", "ButtonToMenu", "ButtonQuit", "ButtonReturn"];
        Assert.Equal([.. card, .. card], Walk(10));
        // Shift+Tab goes back the same way.
        Assert.Equal(["ButtonQuit", "ButtonToMenu", "ButtonRestart", "ButtonSettings", "ButtonReturn"], Walk(5, backwards: true));
        // The arrows stay on the card too: from Quit, up reaches the trip's row, never the screen's controls.
        _game.TapKey(Key.UpArrow);
        Assert.Contains(Focused, card);
        // Enter presses the focused button: back on Resume, the trip goes on.
        while (Focused != "ButtonReturn") _game.TapKey(Key.Tab);
        _game.TapKey(Key.Return);
        Assert.False(Menu.ActiveSelf);
        Assert.Equal(1f, _game.Engine.Time.TimeScale);
        // With the card gone, Tab reaches the driving screen again.
        Assert.Contains("Throttle", Walk(3));
    }

    [Theory]
    [InlineData(Key.R)]       // reverse
    [InlineData(Key.Tab)]     // hide the controls
    [InlineData(Key.E)]       // brake lever
    [InlineData(Key.C)]       // camera
    [InlineData(Key.L)]       // headlights
    [InlineData(Key.F1)]      // help list
    public void The_driving_keys_do_nothing_under_the_pause_menu(Key key)
    {
        var gm = StartTrip("Satu", "Dua");
        var canvas = _game.Engine.FindObjectOfType<Lintas.Rail.TrainCanvas>()!;
        var camera = _game.Engine.FindObjectOfType<Lintas.Cameras.CameraController>()!;
        var help = _game.Engine.FindObjectOfType<OnBoardHelp>()!;
        string State() => $"reverse {canvas.ReverseGear}, controls {gm.isKontrol}, brake {canvas.brakeSlider!.Value}, camera {camera.mode}, lamps {gm.isShowing}, help {help.IsShown}";
        string before = State();
        // The same key without the menu does change something: the check below could fail.
        _game.TapKey(key);
        Assert.NotEqual(before, State());
        _game.TapKey(key);
        before = State();
        Escape();
        _game.TapKey(key);
        Assert.Equal(before, State());
        Assert.True(Menu.ActiveSelf);
    }
}
