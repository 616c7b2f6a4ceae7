/*
 * Drives the menu's buttons and handlers and checks the words and numbers they store, the screens
 * they show and the addresses they open. Most tests go through Game.Click, as a player would, and
 * then read the store; a few call the handlers directly to pass unusual numbers or to walk through
 * all the screens. What the store holds is separate from what the labels show, so the tests check
 * the two apart. Each test has its own fixture, so choices do not carry over from one to the next.
 */
using Lintas.Menu;
using Lintas.Platform;

namespace Lintas.Game.Tests.Menu;

/// <summary>The route map, the settings buttons, the wagon choice, the gift counter and the outside links.</summary>
public sealed class RouteAndSettingsTests : IDisposable
{
    readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    LintasGame Game => _f.Game;

    /// <summary>
    /// Cities count from 1 and the array from 0, so city 3 is Destination[2].
    /// </summary>
    bool Interactable(int city) => _f.Map.Destination[city - 1]!.Interactable;

    [Fact]
    public void The_origin_locks_its_own_destination_and_a_second_origin_unlocks_it()
    {
        _f.Open();
        Game.Click("ButtonMap");
        Game.Click("Origin3");
        Assert.Equal("Tiga", _f.Store.GetString("Origin"));
        Assert.Equal(3, _f.Store.GetInt("OriginID"));
        Assert.True(_f.Active("PanelDestination"));
        Assert.False(_f.Active("PanelOrigin"));
        // With origin 3, the other seven destinations are open and only number 3 is locked.
        for (int c = 1; c <= 8; c++) Assert.Equal(c != 3, Interactable(c));
        Game.Click("Destination3"); // not interactable: nothing happens
        Assert.False(_f.Store.HasKey("Destination"));

        // Going back and choosing again must recompute the locks: 3 opens and 5 closes, instead of
        // both staying locked.
        Game.Click("BackMap");
        Assert.True(_f.Active("PanelOrigin"));
        Game.Click("Origin5");
        Assert.True(Interactable(3));
        Assert.False(Interactable(5));
        Assert.Equal(5, _f.Store.GetInt("OriginID"));
    }

    [Fact]
    public void The_destination_stores_the_route_and_asks_for_the_driving_scene()
    {
        _f.Open();
        Game.Click("ButtonMap");
        Game.Click("Origin8");
        Game.Click("Destination1");
        Assert.Equal("Satu", _f.Store.GetString("Destination"));
        Assert.Equal(1, _f.Store.GetInt("DestinationID"));
        Assert.Equal("Delapan", _f.Store.GetString("Origin"));
        // The request itself is checked here, whether or not the load can finish.
        Assert.Equal("Play", _f.Menu.async!.SceneName);
        // Without the driving scene in this build the load fails and the player is put back on the map.
        if (_f.Menu.async.Error is not null)
        {
            Assert.True(_f.Active("CanvasMap"));
            Assert.False(_f.Active("CanvasLoading"));
        }
    }

    [Fact]
    public void An_origin_outside_1_to_8_switches_panels_and_stores_nothing()
    {
        _f.Open();
        Game.Click("ButtonMap");
        // The handlers are called directly, past the buttons, with a number just outside each end
        // of the range: 0 here and 9 for the destination.
        _f.Map.TombolOrigin(0);
        Assert.True(_f.Map.PanelDestination!.ActiveSelf);
        Assert.False(_f.Store.HasKey("Origin"));
        Assert.False(_f.Store.HasKey("OriginID"));
        _f.Map.TombolDestination(9);
        Assert.False(_f.Store.HasKey("Destination"));
        // No load was asked for, so a bad destination cannot start a trip.
        Assert.Null(_f.Menu.async);
    }

    [Fact]
    public void The_labels_show_the_names_while_the_stored_words_stay_fixed()
    {
        _f.Open();
        Game.Click("ButtonMap");
        // Index 3 is city 4: its labels come from CityNames, while choosing it stores the fixed
        // word Empat.
        Assert.Equal(MenuScene.CityNames[3], _f.Map.Kota[3]!.Value);
        Assert.Equal(MenuScene.CityNames[3], _f.Map.KotaDestination[3]!.Value);
        Game.Click("Origin4");
        Assert.Equal("Empat", _f.Store.GetString("Origin"));
    }

    [Theory]
    [InlineData("ButtonSettings", "ControlTombol", "Setir", "Tombol")]
    [InlineData("ButtonSettings", "ControlTilt", "Setir", "Tilt")]
    [InlineData("ButtonSettings", "ControlSetir", "Setir", "Setir")]
    [InlineData("TabGraphics", "GraphicBeautiful", "Graphic", "Beautiful")]
    [InlineData("TabGraphics", "GraphicFastest", "Graphic", "Fastest")]
    [InlineData("TabTraffic", "TrafficLow", "Traffic", "Low")]
    [InlineData("TabTraffic", "TrafficHigh", "Traffic", "High")]
    public void Settings_buttons_store_their_value_twice_alike_and_change_no_panel(string tab, string button, string key, string value)
    {
        _f.Open();
        Game.Click("ButtonSettings");
        // The control choices sit on the panel that ButtonSettings opens by itself, so those rows
        // need no second click.
        if (tab != "ButtonSettings") Game.Click(tab);
        // Taken after the tab is open, so the comparison below sees only what the choice buttons
        // do.
        var shown = _f.Menu.CurrentScreen;
        Game.Click(button);
        // The second press must leave the value as it is, not switch it off.
        Game.Click(button);
        Assert.Equal(value, _f.Store.GetString(key));
        Assert.Same(shown, _f.Menu.CurrentScreen);
        var mark = Game.Find(button)!.GetComponent<Lintas.Menu.StoredChoiceMark>()!;
        Assert.True(mark.IsChosen);
    }

    [Theory]
    [InlineData("GraphicGood", false, true)]       // anti-aliased, and the window was opened without
    [InlineData("GraphicFantastic", false, true)]
    [InlineData("GraphicSimple", false, false)]    // no anti-aliasing asked for
    [InlineData("GraphicGood", true, false)]       // the window already has it
    public void A_level_that_wants_smooth_edges_says_when_they_come(string button, bool multisampled, bool restart)
    {
        _f.Open();
        // Stands for how the window was opened, so it is set before a level is picked. GraphicGood
        // gives the restart hint when this is false and the default hint when it is true.
        Game.Engine.Display.Multisampled = multisampled;
        Game.Click("ButtonSettings");
        Game.Click("TabGraphics");
        Game.Click(button);
        var hint = Game.Find("GraphicHint")!.GetComponent<Text>()!.Value;
        Assert.Equal(restart ? MenuManager.GraphicRestartHint : MenuManager.GraphicDefaultHint, hint);
    }

    [Fact]
    public void Each_screen_button_leaves_exactly_one_screen_of_seven_shown()
    {
        _f.Open();
        var m = _f.Menu;
        // The two arrays run in parallel: handler i must open screen i, so a new screen needs an
        // entry at the same place in both.
        Action[] handlers = [m.TombolGarage, m.TombolControl, m.TombolGraphic, m.TombolTraffic, m.TombolCustom, m.TombolMap, m.TombolWagon];
        GameObject?[] screens = [m.CanvasGarage, m.PanelControl, m.PanelGraphic, m.PanelTraffic, m.CanvasCustom, m.CanvasMap, m.CanvasWagon];
        for (int i = 0; i < handlers.Length; i++)
        {
            // The handlers run one after another without going home in between, so each has to
            // hide the screen the one before it opened.
            handlers[i]();
            for (int j = 0; j < screens.Length; j++) Assert.Equal(i == j, screens[j]!.ActiveSelf);
            Assert.False(m.PanelHome!.ActiveSelf);
        }
    }

    [Fact]
    public void Choosing_wagon_3_twice_stores_3_and_logs_both()
    {
        _f.Open();
        Game.Click("ButtonWagon");
        Game.Click("Wagon3");
        Game.Click("Wagon3");
        Assert.Equal(3, _f.Store.GetInt("WagonID"));
        // Two log lines show that the second press was handled again, not skipped because wagon 3
        // was already chosen.
        Assert.Equal(2, Game.Log.Texts().Count(t => t == "WagonID 3"));
        Assert.Equal(6, Game.Engine.Resources.LoadAll<Template>("Gerbong").Count);
    }

    [Fact]
    public void Two_gift_openings_hide_the_button_and_one_close_brings_it_back_until_the_next_visit()
    {
        _f.Open();
        Game.Click("ButtonGift");
        Game.Click("GiftClose");
        Game.Click("ButtonGift");
        Assert.Equal("1", Game.Find("GiftNumber")!.GetComponent<Text>()!.Value);
        // Hides the panel without GiftClose, so no close is counted. The next opening then uses up
        // the remaining 1 and the button disappears.
        _f.Menu.giftPanel!.SetActive(false);
        Game.Click("ButtonGift");
        Assert.False(_f.Active("ButtonGift"));
        // A close gives one opening back, so the button returns with the number 1.
        Game.Click("GiftClose");
        Assert.True(_f.Active("ButtonGift"));
        Assert.Equal("1", Game.Find("GiftNumber")!.GetComponent<Text>()!.Value);
        Game.LoadScene("Menu");
        Game.Step(2);
        // A new visit starts again at 2 and does not carry over the 1 left by the last one.
        Assert.Equal(2, Game.Engine.FindObjectOfType<Lintas.Menu.GiftManager>()!.counter);
    }

    [Theory]
    [InlineData("ButtonPhotos", "https://example.org/lintas/photos")]
    [InlineData("ButtonVideos", "https://example.org/lintas/videos")]
    [InlineData("ButtonWebsite", "https://example.org/lintas")]
    [InlineData("ButtonMore", "https://example.org/lintas/games")]
    [InlineData("ButtonRate", "https://example.org/lintas/games/details?id=id.lintas.game")]
    public void Link_buttons_open_the_configured_addresses(string button, string address)
    {
        _f.Open();
        Game.Click(button);
        // The fixture's launcher records the address instead of starting a process. Comparing the
        // whole list also proves that nothing else was opened.
        Assert.Equal([address], _f.Opened);
    }
}
