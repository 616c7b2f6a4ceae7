/*
 * Checks how the house ad network loads, fails, shows and closes ads by stepping a real Engine
 * frame by frame. Make gives a test its own engine and network, with short delays and events
 * raised on the main thread unless the test changes the options. Handlers records the raw event
 * first and then posts it to the engine's dispatcher, so a test can tell the raising thread from
 * the handling one. Answers arrive only as frames are run, so delays are checked as counts of
 * frames.
 */
using System.Collections.Concurrent;
using Lintas.Platform;
using Lintas.Platform.Ads;

namespace Lintas.Platform.Tests.Ads;

public class HouseAdNetworkTests
{
    /// <summary>A network whose events keep to the engine's clock unless <paramref name="tweak"/> says otherwise.</summary>
    static (Engine, HouseAdNetwork) Make(Action<HouseAdOptions>? tweak = null)
    {
        var engine = new Engine();
        var options = new HouseAdOptions
        {
            LoadDelaySeconds = 1f, RewardedCountdownSeconds = 2f, InterstitialCountdownSeconds = 1f, EventsOnWorker = false,
        };
        // Runs after the defaults are set, so a test overrides only what it names, and before the
        // network is built from the options.
        tweak?.Invoke(options);
        return (engine, new HouseAdNetwork(engine, options));
    }

    /// <summary>
    /// Sixty frames make one second of engine time, so 59 frames fall just short of the one-second
    /// load delay.
    /// </summary>
    static void Frames(Engine engine, int n)
    {
        for (int i = 0; i < n; i++) engine.Frame(1f / 60);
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
            // Ads may raise events on a worker thread, so this list is locked and Raw is a
            // concurrent queue. OnMain and MainThreads need neither, as the dispatcher fills them
            // on the main thread.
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
    public void A_load_answers_on_the_frame_its_delay_ends_and_handlers_run_on_the_main_thread()
    {
        var (engine, network) = Make();
        var h = new Handlers(engine);
        var ad = network.CreateInterstitial("i");
        ad.OnAdLoaded += (_, _) => h.On("loaded");
        ad.OnAdFailedToLoad += (_, e) => h.On("failed " + e.Message);
        ad.LoadAd(AdRequest.Empty);

        Frames(engine, 59);
        Assert.False(ad.IsLoaded());
        Assert.Empty(h.Raw);
        Frames(engine, 1); // the frame at one second
        Assert.Equal(new[] { "loaded" }, h.OnMain);
        Assert.True(ad.IsLoaded());
        Assert.All(h.MainThreads, t => Assert.Equal(engine.MainThreadId, t));
        Assert.All(h.RawThreads, t => Assert.Equal(engine.MainThreadId, t));
    }

    [Fact]
    public void Events_on_worker_threads_reach_the_main_thread_through_the_dispatcher()
    {
        var (engine, network) = Make(o => { o.EventsOnWorker = true; o.LoadDelaySeconds = 0f; });
        var h = new Handlers(engine);
        using var raised = new ManualResetEventSlim();
        var ad = network.CreateInterstitial("i");
        // The signal is set after On has posted to the dispatcher, so once Wait returns the answer
        // is already queued and the next frame must deliver it if the last one did not.
        ad.OnAdLoaded += (_, _) => { h.On("loaded"); raised.Set(); };
        ad.LoadAd(AdRequest.Empty);
        Frames(engine, 1);
        // The answer is on a pool thread now; wait for that thread, not for a time.
        Assert.True(raised.Wait(TimeSpan.FromMinutes(1)), "the worker never raised the event");
        // Handed to the main thread at a frame: the frame drains its dispatcher just after the network
        // queues the answer, so a quick worker makes that same frame, a slow one the next. Once, and on
        // the main thread.
        Frames(engine, 1);
        Assert.Equal(new[] { "loaded" }, h.OnMain);
        Assert.All(h.MainThreads, t => Assert.Equal(engine.MainThreadId, t));
        Assert.All(h.RawThreads, t => Assert.NotEqual(engine.MainThreadId, t));
    }

    /// <summary>
    /// The two cases separate the causes: offline with a full fill rate, then online with a fill
    /// rate of zero. Each must give its own message through both the event and the callback.
    /// </summary>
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

        Frames(engine, 60);
        Assert.Equal(2, h.OnMain.Count);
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
        // The seed makes the draws repeatable. At a rate of 0.5, 200 loads should fill about 100
        // with a standard deviation near 7, so 70 to 130 is a wide band that still catches a rate
        // that is ignored.
        var (engine, network) = Make(o => { o.FillRate = 0.5f; o.LoadDelaySeconds = 0f; o.Seed = 3; });
        int answered = 0, filled = 0;
        for (int i = 0; i < 200; i++)
            network.LoadAppOpen("a", ScreenOrientation.LandscapeLeft, AdRequest.Empty, (ad, _) =>
            {
                if (ad is not null) Interlocked.Increment(ref filled);
                Interlocked.Increment(ref answered);
            });
        Frames(engine, 1);
        Assert.Equal(200, answered);
        Assert.InRange(filled, 70, 130);
    }

    /// <summary>
    /// Sixty frames cover the one-second load. The "loaded" entry stays in OnMain, so callers look
    /// for their own texts and do not compare the whole list.
    /// </summary>
    static (Engine, HouseAdNetwork, IRewardedAd, Handlers) LoadedRewarded()
    {
        var (engine, network) = Make();
        var h = new Handlers(engine);
        var ad = network.CreateRewarded("r");
        ad.OnUserEarnedReward += (_, r) => h.On("reward " + r.Type);
        ad.OnAdClosed += (_, _) => h.On("closed");
        ad.OnAdLoaded += (_, _) => h.On("loaded");
        ad.LoadAd(AdRequest.Empty);
        Frames(engine, 60);
        Assert.Contains("loaded", h.OnMain);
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
        // These 60 frames are half of the two-second count-down. The 62 that follow bring the
        // total to 122, two more than the 120 it needs.
        Frames(engine, 60);
        Assert.DoesNotContain(h.OnMain, s => s.StartsWith("reward"));
        Frames(engine, 62); // the count-down ends, then its event arrives with the next frame
        Assert.Contains("reward coins", h.OnMain);
        Assert.True(screen.RewardEarned);
        // Close answers at once, but the closed event is posted to the dispatcher and shows up
        // with the next frame.
        Assert.True(screen.Close());
        Assert.DoesNotContain("closed", h.OnMain);
        Frames(engine, 1);
        Assert.Contains("closed", h.OnMain);
        Assert.Equal(1, h.OnMain.Count(s => s.StartsWith("reward")));
        Assert.Null(network.Showing);
    }

    [Fact]
    public void Closing_a_rewarded_ad_early_forfeits_the_reward()
    {
        var (engine, network, ad, h) = LoadedRewarded();
        ad.Show();
        // Half a second of the two, in one long frame: a rewarded ad may be closed early at the
        // price of its reward. The 240 frames afterwards, four seconds, show that no count-down
        // runs on to pay it.
        engine.Frame(0.5f);
        Assert.True(network.Showing!.Close());
        Frames(engine, 240);
        Assert.Contains("closed", h.OnMain);
        Assert.DoesNotContain(h.OnMain, s => s.StartsWith("reward"));
    }

    [Fact]
    public void Interstitial_cannot_be_closed_before_its_count_down()
    {
        var (engine, network) = Make(o => o.LoadDelaySeconds = 0);
        var ad = network.CreateInterstitial("i");
        ad.LoadAd(AdRequest.Empty);
        Frames(engine, 1);
        Assert.True(ad.IsLoaded());
        ad.Show();
        var screen = network.Showing!;
        Assert.False(screen.CanClose);
        // Unlike a rewarded ad, an interstitial refuses Close and returns false until its
        // one-second count-down is over; the 62 frames below are 1.03 s.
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
        // The loader's event comes during the frame and the dispatcher is drained later in that
        // same frame, so one frame is enough.
        loader.OnNativeAdLoaded += (_, ad) => engine.Dispatcher.Post(() => native = ad);
        loader.LoadAd(AdRequest.Empty);
        Frames(engine, 1);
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
