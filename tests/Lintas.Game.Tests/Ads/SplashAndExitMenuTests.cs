/*
 * Plays the start of the Menu scene and its exit menu frame by frame, checking the timing of the
 * splash, the app open ad, the privacy choice and the native ad. Tests steer the ads through the
 * load delay and the offline switch, which must be set before LoadScene because the ads start
 * loading with the scene. StepTo takes absolute engine time, so successive calls carry on from one
 * another. The splash and exit menu sit in the persistent scene and the ad classes hold static
 * instances, hence the resets around each test.
 */
using Lintas.Ads;
using Lintas.Platform;

namespace Lintas.Game.Tests.Ads;

public sealed class SplashAndExitMenuTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lintas-splash-" + Guid.NewGuid().ToString("N"));
    readonly LintasGame _game;

    public SplashAndExitMenuTests()
    {
        AppOpenAdManager.ResetForTests();
        AppOpenShow.ResetForTests();
        NativeAds.ResetForTests();
        _game = LintasGame.CreateHeadless(_dir);
    }

    public void Dispose()
    {
        AppOpenAdManager.ResetForTests();
        AppOpenShow.ResetForTests();
        NativeAds.ResetForTests();
        _game.Dispose();
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>Steps 1/60 s frames up to the given game time.</summary>
    void StepTo(float seconds, Func<bool>? stopWhen = null)
    {
        // Uses unscaled time, which runs on while the game is paused. The small margin absorbs
        // rounding: 300 frames of 1/60 s may add up to 4.99999, and without it a 301st frame would
        // run.
        while (_game.Engine.Time.UnscaledTime < seconds - 1e-4f)
        {
            // Checked before each step, so a condition that already holds costs no frame. Running
            // out of time is not reported, so callers assert the condition themselves.
            if (stopWhen?.Invoke() == true) return;
            _game.Step(1);
        }
    }

    Image Splash => _game.Engine.Scenes.Persistent.FindAny("SplashPicture")!.GetComponent<Image>()!;

    /// <summary>
    /// A load of 2 s is ready before second 5 and one of 6 s is not; the splash must fade in both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(2f, true)]
    [InlineData(6f, false)]
    public void The_app_open_ad_shows_at_five_seconds_only_if_it_loaded_by_then(float loadSeconds, bool shown)
    {
        _game.Store.SetInt("Policy", 1); // a returning player who has made the privacy choice
        _game.Ads.Options.LoadDelaySeconds = loadSeconds;
        _game.LoadScene("Menu");
        // Three frames short of second 5, where the splash must still be fully opaque; the next
        // stop is just past it.
        StepTo(4.95f);
        Assert.Null(_game.Ads.Showing);
        Assert.Equal(255, Splash.Color.A);

        StepTo(5.1f);
        Assert.Equal(shown, _game.Ads.Showing is not null);
        Assert.True(Splash.Color.A < 255, "the fade starts at second 5 either way");

        StepTo(6.0f);
        Assert.Equal(0, Splash.Color.A);
        Assert.False(AppOpenShow.instance!.firstOpen);
    }

    [Fact]
    public void Loading_the_first_scene_again_starts_one_more_ad_load_and_no_second_splash()
    {
        _game.Store.SetInt("Policy", 1);
        _game.Ads.Options.LoadDelaySeconds = 0.5f;
        _game.LoadScene("Menu");
        StepTo(8.5f); // splash done, the ad it showed may be closed now
        // Close returns whether the ad did close, so this also proves that its count down was
        // over.
        Assert.True(_game.Ads.Showing!.Close());
        StepTo(10f); // the dismissal loads the next ad; let that settle
        var first = AppOpenShow.instance!;
        // Already includes the first load and the one started by the dismissal, so only the reload
        // can add to it.
        int loadsBefore = _game.Log.Texts().Count(t => t == "App open ad loaded");

        _game.LoadScene("Menu");
        // Seven seconds after the reload, beyond the five at which a second splash would have
        // shown its ad.
        StepTo(17f);
        Assert.Same(first, AppOpenShow.instance);
        Assert.Single(_game.Engine.FindObjectsOfType<AppOpenShow>());
        Assert.Equal(loadsBefore + 1, _game.Log.Texts().Count(t => t == "App open ad loaded"));
        Assert.Null(_game.Ads.Showing);
        // Counted over the whole run: the ad loaded after the reload was never displayed.
        Assert.Single(_game.Log.Texts(), t => t == "Displayed app open ad");
    }

    [Fact]
    public void On_a_first_launch_no_ad_shows_before_the_privacy_choice_and_the_splash_still_fades()
    {
        // A fresh data folder, an ad ready long before second 5, and no consent service to answer.
        _game.Ads.Options.LoadDelaySeconds = 0.5f;
        _game.LoadScene("Menu");
        StepTo(7f);
        Assert.True(_game.Log.Contains("App open ad loaded"));
        Assert.Null(_game.Ads.Showing);
        Assert.DoesNotContain("Displayed app open ad", _game.Log.Texts());
        Assert.Equal(0, Splash.Color.A);
        var privacy = _game.Find("PanelPrivacy");
        Assert.True(privacy is { ActiveInHierarchy: true }, "the privacy choice is not on screen");

        _game.Click("ButtonAccept");
        Assert.Equal(1, _game.Store.GetInt("Policy"));
        // Accepting at second 7 does not bring back the ad passed over at second 5.
        StepTo(9f);
        Assert.Null(_game.Ads.Showing);
    }

    [Fact]
    public void Esc_opens_the_exit_menu_and_pauses_until_return()
    {
        _game.Ads.Options.LoadDelaySeconds = 100f;
        _game.LoadScene("Menu");
        _game.Step(2);
        var menu = _game.Engine.Scenes.Persistent.FindAny("PanelMenu")!;
        Assert.False(menu.ActiveSelf);

        // The key is down for one frame and up for the next, so the game sees a single press.
        _game.Engine.Input.Virtual.SetKey(Key.Escape, true);
        _game.Step(1);
        _game.Engine.Input.Virtual.SetKey(Key.Escape, false);
        _game.Step(1);
        Assert.True(menu.ActiveSelf);
        Assert.Equal(0f, _game.Engine.Time.TimeScale);
        float t = _game.Engine.Time.Time;
        _game.Step(30);
        // Exact equality is right here: with a time scale of 0, thirty frames add nothing to the
        // scaled time.
        Assert.Equal(t, _game.Engine.Time.Time);

        NativeAds.instance!.ReturnMenu();
        Assert.False(menu.ActiveSelf);
        Assert.Equal(1f, _game.Engine.Time.TimeScale);

        NativeAds.instance.ExitMenu();
        Assert.True(_game.Engine.QuitRequested);
    }

    [Fact]
    public void The_native_ad_fills_all_five_parts_at_once_and_survives_a_reload()
    {
        _game.Ads.Options.LoadDelaySeconds = 0.3f;
        _game.LoadScene("Menu");
        var ads = NativeAds.instance!;
        Assert.False(ads.adNativePanel!.ActiveSelf);
        // Stops at the first frame with the panel visible, so a part filled in later than the
        // others would be caught empty.
        StepTo(1f, () => ads.adNativePanel!.ActiveSelf);
        Assert.True(ads.adNativePanel.ActiveSelf);
        Assert.NotEqual("", ads.adHeadline!.Value);
        Assert.NotEqual("", ads.adAdvertiser!.Value);
        Assert.NotEqual("", ads.adCallToAction!.Value);
        Assert.NotNull(ads.adIcon!.Texture);
        Assert.NotNull(ads.adChoices!.Texture);

        _game.LoadScene("Menu");
        _game.Step(2);
        Assert.Same(ads, NativeAds.instance);
        Assert.Single(_game.Engine.FindObjectsOfType<NativeAds>());
        // The kept instance still shows the ad it loaded before the scene was opened again.
        Assert.True(ads.adNativePanel.ActiveSelf);
    }

    [Fact]
    public void Offline_the_exit_menu_works_without_its_ad()
    {
        _game.Ads.Options.Offline = true;
        _game.Ads.Options.LoadDelaySeconds = 0.1f;
        _game.LoadScene("Menu");
        StepTo(1f, () => _game.Log.Contains("Native ad failed to load: "));
        // Matches a whole log entry, so the line must end right after the colon and space, with no
        // reason following.
        Assert.Contains("Native ad failed to load: ", _game.Log.Texts());
        Assert.False(NativeAds.instance!.adNativePanel!.ActiveSelf);
    }
}
