using System.Collections.Concurrent;
using Lintas.Platform;
using Lintas.Platform.Ads;
using Lintas.Platform.Tests.Core;

namespace Lintas.Platform.Tests.Ads;

public class HouseAdNetworkTests
{
    static (Engine, HouseAdNetwork) Make(Action<HouseAdOptions>? tweak = null)
    {
        var engine = new Engine();
        var options = new HouseAdOptions { LoadDelaySeconds = 1f, RewardedCountdownSeconds = 2f, InterstitialCountdownSeconds = 1f };
        tweak?.Invoke(options);
        return (engine, new HouseAdNetwork(engine, options));
    }

    /// <summary>Game-side pattern: raw events hop to the main thread through the dispatcher.</summary>
    sealed class Handlers(Engine engine)
    {
        public readonly ConcurrentQueue<string> Raw = new();
        public readonly List<string> OnMain = new();
        public readonly List<int> RawThreads = new();
        public readonly List<int> MainThreads = new();

        public void On(string what)
        {
            lock (RawThreads) RawThreads.Add(Environment.CurrentManagedThreadId);
            Raw.Enqueue(what);
            engine.Dispatcher.Post(() =>
            {
                OnMain.Add(what);
                MainThreads.Add(Environment.CurrentManagedThreadId);
            });
        }
    }

    [Fact]
    public void A_load_answers_after_its_delay_and_handlers_run_on_the_main_thread()
    {
        var (engine, network) = Make();
        var h = new Handlers(engine);
        var ad = network.CreateInterstitial("i");
        ad.OnAdLoaded += (_, _) => h.On("loaded");
        ad.OnAdFailedToLoad += (_, e) => h.On("failed " + e.Message);
        ad.LoadAd(AdRequest.Empty);

        for (int i = 0; i < 50; i++) engine.Frame(1f / 60); // 0.83 s
        Assert.False(ad.IsLoaded());
        Assert.Empty(h.Raw);

        Pump.Until(engine, () => h.OnMain.Count > 0);
        Assert.Equal(new[] { "loaded" }, h.OnMain);
        Assert.True(ad.IsLoaded());
        Assert.True(engine.Time.UnscaledTime >= 1f);
        Assert.All(h.MainThreads, t => Assert.Equal(engine.MainThreadId, t));
        Assert.All(h.RawThreads, t => Assert.NotEqual(engine.MainThreadId, t));
    }

    [Theory]
    [InlineData(true, 1f, HouseAdOptions.OfflineMessage)]
    [InlineData(false, 0f, HouseAdOptions.NoFillMessage)]
    public void Offline_and_no_fill_fail_with_a_clear_text(bool offline, float fill, string message)
    {
        var (engine, network) = Make(o => { o.Offline = offline; o.FillRate = fill; });
        var h = new Handlers(engine);
        var ad = network.CreateRewarded("r");
        ad.OnAdFailedToLoad += (_, e) => h.On(e.Message);
        ad.LoadAd(AdRequest.Empty);
        AdError? riError = null;
        IRewardedInterstitialAd? ri = null;
        network.LoadRewardedInterstitial("ri", AdRequest.Empty, (a, e) => { ri = a; riError = e; h.On("ri"); });

        Pump.Until(engine, () => h.OnMain.Count == 2);
        Assert.Contains(message, h.OnMain);
        Assert.False(ad.IsLoaded());
        Assert.Null(ri);
        Assert.Equal(message, riError!.Message);
        ad.Show();
        Assert.Null(network.Showing); // showing an unloaded ad does nothing
    }

    [Fact]
    public void Fill_rate_decides_the_share_of_loads_that_get_an_ad()
    {
        var (engine, network) = Make(o => { o.FillRate = 0.5f; o.LoadDelaySeconds = 0f; o.Seed = 3; });
        int answered = 0, filled = 0;
        for (int i = 0; i < 200; i++)
            network.LoadAppOpen("a", ScreenOrientation.LandscapeLeft, AdRequest.Empty, (ad, _) =>
            {
                if (ad is not null) Interlocked.Increment(ref filled);
                Interlocked.Increment(ref answered);
            });
        Pump.Until(engine, () => Volatile.Read(ref answered) == 200);
        Assert.Equal(200, answered);
        Assert.InRange(filled, 70, 130);
    }

    static (Engine, HouseAdNetwork, IRewardedAd, Handlers) LoadedRewarded()
    {
        var (engine, network) = Make();
        var h = new Handlers(engine);
        var ad = network.CreateRewarded("r");
        ad.OnUserEarnedReward += (_, r) => h.On("reward " + r.Type);
        ad.OnAdClosed += (_, _) => h.On("closed");
        ad.OnAdLoaded += (_, _) => h.On("loaded");
        ad.LoadAd(AdRequest.Empty);
        Pump.Until(engine, () => h.OnMain.Contains("loaded"));
        return (engine, network, ad, h);
    }

    [Fact]
    public void Rewarded_ad_pays_only_once_its_count_down_has_run()
    {
        var (engine, network, ad, h) = LoadedRewarded();
        ad.Show();
        var screen = network.Showing!;
        Assert.True(screen.PaysReward);
        Assert.False(ad.IsLoaded()); // an ad is shown once
        engine.Time.TimeScale = 0; // the count-down runs on real time, game paused or not
        for (int i = 0; i < 60; i++) engine.Frame(1f / 60);
        Assert.DoesNotContain(h.OnMain, s => s.StartsWith("reward"));
        Pump.Until(engine, () => h.OnMain.Contains("reward coins"));
        Assert.True(screen.RewardEarned);
        Assert.True(screen.Close());
        Pump.Until(engine, () => h.OnMain.Contains("closed"));
        Assert.Equal(1, h.OnMain.Count(s => s.StartsWith("reward")));
        Assert.Null(network.Showing);
    }

    [Fact]
    public void Closing_a_rewarded_ad_early_forfeits_the_reward()
    {
        var (engine, network, ad, h) = LoadedRewarded();
        ad.Show();
        engine.Frame(0.5f);
        Assert.True(network.Showing!.Close());
        for (int i = 0; i < 240; i++) engine.Frame(1f / 60);
        Pump.Until(engine, () => h.OnMain.Contains("closed"));
        Assert.DoesNotContain(h.OnMain, s => s.StartsWith("reward"));
    }

    [Fact]
    public void Interstitial_cannot_be_closed_before_its_count_down()
    {
        var (engine, network) = Make(o => o.LoadDelaySeconds = 0);
        var ad = network.CreateInterstitial("i");
        ad.LoadAd(AdRequest.Empty);
        Pump.Until(engine, ad.IsLoaded);
        ad.Show();
        var screen = network.Showing!;
        Assert.False(screen.CanClose);
        Assert.False(screen.Close());
        for (int i = 0; i < 62; i++) engine.Frame(1f / 60);
        Assert.True(screen.CanClose);
        Assert.True(screen.Close());
    }

    [Fact]
    public void Native_ad_carries_its_five_parts()
    {
        var (engine, network) = Make(o => o.LoadDelaySeconds = 0);
        INativeAd? native = null;
        var loader = network.CreateNativeLoader("n");
        loader.OnNativeAdLoaded += (_, ad) => engine.Dispatcher.Post(() => native = ad);
        loader.LoadAd(AdRequest.Empty);
        Pump.Until(engine, () => native is not null);
        Assert.False(string.IsNullOrEmpty(native!.GetHeadlineText()));
        Assert.False(string.IsNullOrEmpty(native.GetAdvertiserText()));
        Assert.False(string.IsNullOrEmpty(native.GetCallToActionText()));
        Assert.True(native.GetIconTexture().Width > 0);
        Assert.True(native.GetAdChoicesLogoTexture().Width > 0);
        var view = engine.CreateObject("headline");
        Assert.True(native.RegisterHeadlineTextGameObject(view));
        Assert.Contains(view, native.RegisteredViews);
    }
}
