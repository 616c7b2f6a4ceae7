/*
 * Works the house ad panel through its button and keys in a headless game, checking when it can be
 * closed, when a reward is paid and where the close button stands. LoadedRewarded supplies a
 * loaded ad whose events are posted to the engine's dispatcher, so the event list fills while the
 * game is pumped. The ad classes keep static state, which is reset before each game is created and
 * again before it is disposed.
 */
using Lintas.Ads;
using Lintas.Platform;
using Lintas.Platform.Ads;

namespace Lintas.Game.Tests.Ads;

/// <summary>The house ad as the player meets it: a panel over the game, closed with its button.</summary>
public sealed class HouseAdPanelTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lintas-adpanel-" + Guid.NewGuid().ToString("N"));
    readonly LintasGame _game;

    public HouseAdPanelTests()
    {
        NativeAds.ResetForTests();
        AppOpenShow.ResetForTests();
        AppOpenAdManager.ResetForTests();
        _game = LintasGame.CreateHeadless(_dir);
        _game.Ads.Options.LoadDelaySeconds = 0.1f;
    }

    public void Dispose()
    {
        NativeAds.ResetForTests();
        AppOpenShow.ResetForTests();
        AppOpenAdManager.ResetForTests();
        _game.Dispose();
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }

    void PumpUntil(Func<bool> done) => Assert.True(_game.RunUntil(done, 10f));

    IRewardedAd LoadedRewarded(List<string> events)
    {
        var ad = _game.Ads.CreateRewarded("r");
        // Handlers are attached before loading and showing, so no event can be missed. Both go
        // through the same dispatcher, and the list shows the order in which they were run.
        ad.OnUserEarnedReward += (_, _) => _game.Engine.Dispatcher.Post(() => events.Add("reward"));
        ad.OnAdClosed += (_, _) => _game.Engine.Dispatcher.Post(() => events.Add("closed"));
        ad.LoadAd(AdRequest.Empty);
        PumpUntil(ad.IsLoaded);
        return ad;
    }

    [Fact]
    public void Closing_a_rewarded_ad_with_its_button_before_the_count_down_pays_nothing()
    {
        var events = new List<string>();
        LoadedRewarded(events).Show();
        _game.Step(2);
        Assert.NotNull(_game.Find(HouseAdPresenter.CloseButtonName));
        _game.Click(HouseAdPresenter.CloseButtonName);
        // Waiting for "closed" first gives the next check its meaning: a reward raised before the
        // close would be in the list by now.
        PumpUntil(() => events.Contains("closed"));
        Assert.DoesNotContain("reward", events);
        _game.Step(2);
        Assert.Null(_game.Find(HouseAdPresenter.CloseButtonName));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_close_button_stands_clear_of_the_ad_picture_and_its_words(int width, int height)
    {
        _game.SetScreenSize(width, height);
        LoadedRewarded(new List<string>()).Show();
        _game.Step(2);
        // Lays the interface out for this size before the bounds are read, since the boxes
        // compared below depend on it.
        _game.Engine.EventSystem.Layout(width, height);
        ScreenRect Box(string name) => _game.Find(name)!.GetComponent<RectTransform>()!.ScreenBounds;
        var close = Box(HouseAdPresenter.CloseButtonName);
        foreach (var name in new[] { "Picture", "Headline", "Advertiser" })
        {
            // A part this ad does not have cannot be overlapped, so it is skipped.
            if (_game.Find(name) is null) continue;
            var other = Box(name);
            // Two boxes are apart if one ends where or before the other begins on either axis. A
            // picture ending at x 1200 beside a button starting at 1200 passes; starting at 1199
            // it would need to be clear vertically.
            bool apart = close.XMax <= other.X || other.XMax <= close.X || close.YMax <= other.Y || other.YMax <= close.Y;
            Assert.True(apart, $"the close button {close} overlaps {name} {other}");
        }
        Assert.InRange(close.XMax, 0f, width);
        Assert.InRange(close.YMax, 0f, height);
    }

    [Fact]
    public void The_reward_arrives_after_the_count_down_and_Enter_closes_the_ad()
    {
        var events = new List<string>();
        LoadedRewarded(events).Show();
        PumpUntil(() => events.Contains("reward"));
        _game.Step(1);
        _game.TapKey(Key.Return);
        PumpUntil(() => events.Contains("closed"));
        // Compares the whole list, so a second reward or a close that came first would fail.
        Assert.Equal(new[] { "reward", "closed" }, events);
    }

    [Fact]
    public void An_interstitial_cannot_be_closed_early_and_Esc_does_not_open_the_exit_menu_under_it()
    {
        // The menu's own ads (splash, exit menu, garage) stay away, so only this one can be on screen.
        _game.Ads.Options.LoadDelaySeconds = 1000f;
        _game.LoadScene("Menu");
        _game.Step(1);
        // Lowered only after the menu has started with the long delay, so the short one serves the
        // ad created below.
        _game.Ads.Options.LoadDelaySeconds = 0.1f;
        var ad = _game.Ads.CreateInterstitial("i");
        ad.LoadAd(AdRequest.Empty);
        PumpUntil(ad.IsLoaded);
        ad.Show();
        _game.Step(2);
        var screen = _game.Ads.Showing!;
        _game.Click(HouseAdPresenter.CloseButtonName); // not interactable yet: nothing happens
        Assert.True(screen.IsOpen);

        _game.TapKey(Key.Escape);
        // An open exit menu would show this panel and set the time scale to 0, so both signs are
        // checked.
        Assert.False(_game.Engine.Scenes.Persistent.FindAny("PanelMenu")!.ActiveSelf);
        Assert.Equal(1f, _game.Engine.Time.TimeScale);

        PumpUntil(() => screen.CanClose);
        // Gives the panel a frame to react to CanClose before its button is pressed.
        _game.Step(1);
        _game.Click(HouseAdPresenter.CloseButtonName);
        Assert.False(screen.IsOpen);
    }
}
