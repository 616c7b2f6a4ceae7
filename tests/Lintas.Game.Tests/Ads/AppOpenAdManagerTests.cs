/*
 * Runs the app open ad manager in a headless game and checks how long a loaded ad stays usable,
 * what a showing logs and what a failed load logs. The manager is a static instance that outlives
 * a single test, so it is reset before and after each one, and its clock is replaced by a field
 * the test can move. Tests call the manager and then pump the game until a state or log line
 * appears.
 */
using Lintas.Ads;
using Lintas.Platform;

namespace Lintas.Game.Tests.Ads;

public sealed class AppOpenAdManagerTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lintas-appopen-" + Guid.NewGuid().ToString("N"));
    readonly LintasGame _game;
    DateTime _now = new(2026, 12, 23, 8, 0, 0, DateTimeKind.Utc);

    public AppOpenAdManagerTests()
    {
        _game = LintasGame.CreateHeadless(_dir);
        _game.Ads.Options.LoadDelaySeconds = 0.2f;
        AppOpenAdManager.ResetForTests();
        // The lambda reads the field on each call, so moving _now later moves the manager's clock
        // at once.
        AppOpenAdManager.Instance.UtcNow = () => _now;
    }

    public void Dispose()
    {
        AppOpenAdManager.ResetForTests();
        _game.Dispose();
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// The result is asserted, so a condition that is not met in time fails here and not at some
    /// later line.
    /// </summary>
    void PumpUntil(Func<bool> done) => Assert.True(_game.RunUntil(done, 10f));

    [Theory]
    [InlineData(0.0, true)]
    [InlineData(3.99, true)]
    [InlineData(4.0, false)]
    [InlineData(30.0, false)]
    public void A_loaded_ad_is_available_for_four_hours(double hoursLater, bool available)
    {
        var manager = AppOpenAdManager.Instance;
        manager.LoadAd();
        PumpUntil(() => _game.Log.Contains("App open ad loaded"));
        // The limit is exclusive: 3.99 hours after loading the ad still counts, at exactly 4.0 it
        // does not.
        _now = _now.AddHours(hoursLater);
        Assert.Equal(available, manager.IsAdAvailable);
        manager.ShowAdIfAvailable();
        Assert.Equal(available, _game.Ads.Showing is not null);
    }

    [Fact]
    public void Showing_logs_its_events_and_dismissal_loads_the_next_ad()
    {
        var manager = AppOpenAdManager.Instance;
        manager.LoadAd();
        PumpUntil(() => manager.IsAdAvailable);
        manager.ShowAdIfAvailable();
        PumpUntil(() => manager.IsShowingAd);
        Assert.Contains("Displayed app open ad", _game.Log.Texts());

        var screen = _game.Ads.Showing!;
        manager.ShowAdIfAvailable(); // already on screen: nothing happens
        Assert.Same(screen, _game.Ads.Showing);

        PumpUntil(() => screen.CanClose);
        screen.Close();
        PumpUntil(() => _game.Log.Contains("Closed app open ad"));
        Assert.False(manager.IsShowingAd);
        Assert.Contains("Recorded ad impression", _game.Log.Texts());
        Assert.Contains(_game.Log.Texts(), t => t.StartsWith("Received paid event. (currency: USD, value: 0") && !t.EndsWith(")"));
        PumpUntil(() => manager.IsAdAvailable); // the next one loaded at once
    }

    [Fact]
    public void A_failed_load_is_logged_with_its_reason()
    {
        _game.Ads.Options.Offline = true;
        AppOpenAdManager.Instance.LoadAd();
        PumpUntil(() => _game.Log.Texts().Any(t => t.StartsWith("Failed to load the ad. (reason:")));
        Assert.Contains(_game.Log.Texts(), t => t.Contains("offline"));
        Assert.False(AppOpenAdManager.Instance.IsAdAvailable);
    }
}
