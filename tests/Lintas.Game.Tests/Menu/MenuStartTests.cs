/*
 * Runs the headless menu from its first frame and checks what start-up leaves in the store, on the
 * labels and on the screen. Each test gets a fresh fixture with its own folder, so a value stored
 * before Open plays the part of an earlier session, while one stored afterwards tests a running
 * menu. Open loads the scene and steps past the splash, so the assertions after it see the settled
 * state. Tests that need another consent answer replace the fixture, because it takes that answer
 * in its constructor.
 */
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Menu;

/// <summary>Start-up of the menu: first-run defaults, the stored vehicle, the fade, the H key, the consent panel.</summary>
public sealed class MenuStartTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the consent tests swap in a second fixture; Dispose then releases
    /// whichever one is current.
    /// </summary>
    MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    static readonly string[] s_kinds = ["FrontBumper", "RearBumper", "SideSkirt", "Rims", "Spoiler"];

    [Fact]
    public void First_launch_writes_the_defaults_money_and_city_names()
    {
        _f.Open();
        var s = _f.Store;
        Assert.Equal(3, s.GetInt("FirstRun"));
        Assert.Equal(3, s.GetInt("Car0"));
        Assert.Equal(4000, s.GetInt("Currency"));
        // Counting the keys shows that the loops covered ten vehicles with five kinds each, 50 in
        // all.
        int partKeys = 0;
        for (int car = 0; car <= 9; car++)
            foreach (var kind in s_kinds)
            {
                Assert.Equal(3, s.GetInt(car + kind + "0"));
                partKeys++;
            }
        Assert.Equal(50, partKeys);
        // The keys just past both ends stay unwritten: vehicle 10, and part 1 of vehicle 0.
        Assert.False(s.HasKey("10Rims0"));
        Assert.False(s.HasKey("0Rims1"));
        // The stored keys count from 1 and the array from 0, so Kota1 holds CityNames[0].
        for (int city = 1; city <= 8; city++) Assert.Equal(MenuScene.CityNames[city - 1], s.GetString("Kota" + city));
        // Vehicle 0 is owned and offers Drive; the next one offers Buy.
        Assert.True(_f.Menu.Play!.ActiveSelf);
        Assert.False(_f.Menu.Buy!.ActiveSelf);
        _f.Game.Click("ButtonGarage");
        _f.Game.Click("NextCar");
        Assert.False(_f.Menu.Play.ActiveSelf);
        Assert.True(_f.Menu.Buy.ActiveSelf);
        Assert.Equal("LINTAS", _f.Menu.Judul!.Value);
        Assert.Equal(3, _f.Game.Engine.Quality.Level);
    }

    [Fact]
    public void FirstRun_already_3_rewrites_nothing()
    {
        _f.Store.SetInt("FirstRun", 3);
        _f.Open();
        Assert.False(_f.Store.HasKey("Car0"));
        Assert.False(_f.Store.HasKey("0FrontBumper0"));
        // Without the defaults Car0 is missing, so even vehicle 0 counts as not owned and offers
        // Buy.
        Assert.False(_f.Menu.Play!.ActiveSelf);
        Assert.True(_f.Menu.Buy!.ActiveSelf);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    [InlineData(99, 0)]  // the list shrank: the free vehicle is shown and the stored choice repaired
    [InlineData(-1, 0)]
    public void The_stored_vehicle_is_shown_at_start(int stored, int shown)
    {
        _f.Store.SetInt("CarID", stored);
        _f.Open();
        Assert.Equal(shown, _f.Menu.ID);
        Assert.Equal(_f.Menu.vehicleNames[shown], _f.Menu.vehicleNameText!.Value);
        Assert.Equal(_f.Menu.vehicles[shown].Name, _f.Player!.Name);
        // The vehicle shown is the scene's one player object; a second one left behind would fail
        // here.
        Assert.Single(_f.Game.Engine.FindGameObjectsWithTag("Player"));
        // A valid choice stays as stored, while 99 and -1 are overwritten with 0.
        Assert.Equal(shown, _f.Store.GetInt("CarID"));
    }

    [Fact]
    public void The_money_display_follows_any_writer()
    {
        _f.Open();
        // Written straight to the store, past the menu's own handlers; one frame is enough for the
        // label to pick it up.
        _f.Store.SetInt("Currency", 1234567);
        _f.Game.Step(1);
        Assert.Equal(1234567.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), _f.Menu.Uang!.Value);
    }

    [Theory]
    [InlineData(0, true)]    // the scene's overlay starts clear: it turns opaque and fades
    [InlineData(255, false)] // already opaque: left as it is
    public void The_screen_fade_plays_only_from_a_clear_overlay(byte startAlpha, bool fades)
    {
        // Loaded by hand, because Open would step far beyond the fade, and the overlay's alpha has
        // to be set before the first frame runs.
        _f.Game.LoadScene("Menu");
        var fade = _f.Game.Engine.Scenes.ActiveScene.FindAny("ScreenFade")!.GetComponent<Image>()!;
        fade.Color = fade.Color.WithAlpha(startAlpha);
        _f.Game.Step(1);
        Assert.Equal(255, fade.Color.A);
        // 180 frames later the fade is still partly visible, and 30 more finish it. An overlay
        // that began opaque stays at 255 at both checks.
        _f.StepSeconds(3.0f);
        Assert.Equal(fades, fade.Color.A < 255 && fade.Color.A > 0);
        _f.StepSeconds(0.5f);
        Assert.Equal(fades ? 0 : 255, fade.Color.A);
    }

    [Fact]
    public void In_the_EEA_the_privacy_panel_blocks_until_accepted_and_stays_away_after()
    {
        // The old fixture goes first: its Dispose restores Config.Current and resets the statics,
        // which would undo the set-up of a fixture already built.
        _f.Dispose();
        _f = new MenuFixture(eea: true);
        _f.Open();
        Assert.True(_f.Active("PanelPrivacy"));
        Assert.Throws<InvalidOperationException>(() => _f.Game.Click("ButtonGarage"));
        _f.Game.Click("ButtonPolicy");
        Assert.Contains(Lintas.Ads.Config.Current.PrivacyPolicyPage, _f.Opened);
        _f.Game.Click("ButtonAccept");
        Assert.False(_f.Active("PanelPrivacy"));
        Assert.Equal(1, _f.Store.GetInt("Policy"));
        // A second visit with Policy stored as 1 must not ask again.
        _f.Game.LoadScene("Menu");
        _f.Game.Step(2);
        Assert.False(_f.Active("PanelPrivacy"));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("data:text/plain,{\"is_request_in_eea_or_unknown\":false}")]
    [InlineData("javascript:alert(1)")]
    public void A_consent_answer_redirecting_off_the_web_counts_as_a_failed_check_and_the_start_completes(string target)
    {
        _f.Dispose();
        _f = new MenuFixture(consentRedirect: target);
        _f.Open();
        // Failed check: treated as EEA, so the panel asks; the rest of the start ran.
        Assert.True(_f.Active("PanelPrivacy"));
        // The message ties the failure to the refused scheme, not to a server that could not be
        // reached.
        Assert.Contains(_f.Game.Log.Texts(LogLevel.Error), t => t.StartsWith("Consent check failed") && t.Contains("only http and https"));
        Assert.Equal(3, _f.Store.GetInt("FirstRun"));
        Assert.Equal(4000, _f.Store.GetInt("Currency"));
        Assert.Equal("LINTAS", _f.Menu.Judul!.Value);
        Assert.NotNull(_f.Player);
    }
}
