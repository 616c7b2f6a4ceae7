namespace Lintas.Platform.Ads;

/// <summary>Settings of the built-in network.</summary>
public sealed class HouseAdOptions
{
    /// <summary>Every load fails with a clear message, as with no connection.</summary>
    public bool Offline { get; set; }

    /// <summary>Real seconds from a load request to its answer.</summary>
    public float LoadDelaySeconds { get; set; } = 1.5f;

    /// <summary>Share of loads that get an ad (0..1); the rest fail with "no fill".</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>Seconds before an interstitial may be closed.</summary>
    public float InterstitialCountdownSeconds { get; set; } = 3f;

    /// <summary>Seconds a rewarded ad must run before it pays.</summary>
    public float RewardedCountdownSeconds { get; set; } = 5f;

    public int Seed { get; set; } = 7;

    /// <summary>
    /// True: answers and events arrive on worker threads, as a remote network's do. False: they are
    /// raised at the start of an engine frame, on the main thread, so a fixed clock decides when.
    /// </summary>
    public bool EventsOnWorker { get; set; } = true;

    public const string OfflineMessage = "Network error: the ad network cannot be reached (offline).";
    public const string NoFillMessage = "No fill: the house network has no ad for this request right now.";
}

/// <summary>What one house ad shows.</summary>
public sealed record HouseCreative(string Headline, string Advertiser, string CallToAction, Texture Picture, Texture Icon);

/// <summary>
/// The built-in advertising network: ads promote the game itself. Loads answer after a delay on the
/// engine's unscaled clock, on a worker thread as a remote network would (or, with
/// <see cref="HouseAdOptions.EventsOnWorker"/> off, at the start of a frame); a shown ad is a
/// <see cref="HouseAdScreen"/> that the UI draws over the game and the player closes.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork, IEngineSystem
{
    readonly Engine _engine;
    readonly object _gate = new();
    readonly List<(double Due, Action Action)> _timers = new();
    List<Action> _raised = new(), _raising = new();
    readonly Random _random;
    readonly Func<AdFormat, int, HouseCreative> _creatives;
    double _now;
    int _served;

    public HouseAdNetwork(Engine engine, HouseAdOptions options, Func<AdFormat, int, HouseCreative>? creatives = null)
    {
        _engine = engine;
        Options = options;
        _random = new Random(options.Seed);
        _creatives = creatives ?? HouseCreatives.Generic;
        engine.AddSystem(this);
    }

    public HouseAdOptions Options { get; }
    public int Order => -50;

    /// <summary>The ad on screen, or null. Main thread.</summary>
    public HouseAdScreen? Showing { get; private set; }

    public bool IsShowingAd => Showing is not null;

    /// <summary>Raised on the main thread when an ad comes on screen, so the UI can build its panel.</summary>
    public event Action<HouseAdScreen>? ScreenOpened;

    public bool IsInitialized { get; private set; }

    public void Initialize(Action? onInitialized = null)
    {
        After(0.1f, () =>
        {
            IsInitialized = true;
            onInitialized?.Invoke();
        });
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitial(this, adUnitId);
    public IRewardedAd CreateRewarded(string adUnitId) => new HouseRewarded(this, adUnitId);
    public INativeAdLoader CreateNativeLoader(string adUnitId) => new HouseNativeLoader(this, adUnitId);

    public void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> completion) =>
        RequestFill(AdFormat.RewardedInterstitial, (creative, error) =>
            completion(creative is null ? null : new HouseFullScreenAd(this, AdFormat.RewardedInterstitial, creative), error));

    public void LoadAppOpen(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> completion) =>
        RequestFill(AdFormat.AppOpen, (creative, error) =>
            completion(creative is null ? null : new HouseFullScreenAd(this, AdFormat.AppOpen, creative), error));

    /// <summary>Answers a load after the delay, on a worker thread: a creative, or an error.</summary>
    internal void RequestFill(AdFormat format, Action<HouseCreative?, AdError?> answer)
    {
        After(Options.LoadDelaySeconds, () =>
        {
            if (Options.Offline)
            {
                answer(null, new AdError(AdError.NetworkError, HouseAdOptions.OfflineMessage));
                return;
            }
            bool fill;
            int index;
            lock (_gate)
            {
                fill = _random.NextDouble() < Options.FillRate;
                index = _served++;
            }
            if (fill) answer(_creatives(format, index), null);
            else answer(null, new AdError(AdError.NoFill, HouseAdOptions.NoFillMessage));
        });
    }

    /// <summary>Runs <paramref name="action"/> on a worker thread once the real clock has moved on by the delay.</summary>
    internal void After(float seconds, Action action)
    {
        lock (_gate) _timers.Add((_now + Math.Max(0f, seconds), action));
    }

    /// <summary>
    /// Raises an event as a remote network's callbacks arrive: on a worker thread, or at the start of
    /// the next frame when events keep to the engine's clock.
    /// </summary>
    internal void Raise(Action action)
    {
        if (Options.EventsOnWorker) ThreadPool.QueueUserWorkItem(static a => ((Action)a!)(), action);
        else lock (_gate) _raised.Add(action);
    }

    internal bool TryOpen(HouseAdScreen screen)
    {
        if (Showing is not null) return false;
        Showing = screen;
        ScreenOpened?.Invoke(screen);
        return true;
    }

    internal void Closed(HouseAdScreen screen)
    {
        if (Showing == screen) Showing = null;
    }

    void IEngineSystem.BeginFrame()
    {
        _now = _engine.Time.UnscaledTimeExact;
        if (!Options.EventsOnWorker)
        {
            lock (_gate) (_raised, _raising) = (_raising, _raised);
            // Events raised by these handlers wait for the next frame, as they would over a network.
            for (int i = 0; i < _raising.Count; i++) _raising[i]();
            _raising.Clear();
        }
        List<Action>? due = null;
        lock (_gate)
        {
            for (int i = _timers.Count - 1; i >= 0; i--)
            {
                if (_timers[i].Due > _now + GameTime.Epsilon) continue;
                (due ??= new()).Add(_timers[i].Action);
                _timers.RemoveAt(i);
            }
        }
        if (due is not null)
            for (int i = due.Count - 1; i >= 0; i--)
            {
                if (Options.EventsOnWorker) Raise(due[i]);
                else due[i]();
            }
        Showing?.Advance(_engine.Time.UnscaledDeltaTime);
    }
}
