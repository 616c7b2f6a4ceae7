/*
 * Turns creatives from the ad network into the ad objects the game holds: interstitial and
 * rewarded ads that can be loaded again after each showing, full-screen ads built around one
 * creative, and native ads the game lays out itself. Loads go through RequestFill. A show builds a
 * HouseAdScreen and offers it to TryOpen, and the creative counts as spent only when that
 * succeeds. The screen then counts down and calls back for the reward and the close. Events may
 * arrive on a thread of the network's own, so handlers must not assume the main thread.
 */
namespace Lintas.Platform.Ads;

/// <summary>Shared load state of the house interstitial and rewarded ads.</summary>
internal abstract class HouseLoadableAd(HouseAdNetwork network, string adUnitId, AdFormat format)
{
    protected readonly HouseAdNetwork Network = network;
    /// <summary>
    /// Volatile because the fill callback may run on another thread than LoadAd and Show.
    /// </summary>
    volatile HouseCreative? _creative;
    volatile bool _loading, _destroyed;

    public string AdUnitId { get; } = adUnitId;

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdError>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        // Dropped without any event while a request runs or a creative is held; once Show has
        // spent the creative, LoadAd must be called again.
        if (_destroyed || _loading || _creative is not null) return;
        _loading = true;
        Network.RequestFill(format, (creative, error) =>
        {
            // Cleared before the events, so a handler of OnAdFailedToLoad can call LoadAd again at
            // once.
            _loading = false;
            // Destroyed while the request was under way: the fill is discarded and neither event
            // is raised.
            if (_destroyed) return;
            if (creative is null)
            {
                OnAdFailedToLoad?.Invoke(this, error!);
                return;
            }
            // Stored before the event, so IsLoaded is already true inside the handler.
            _creative = creative;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        });
    }

    public bool IsLoaded() => !_destroyed && _creative is not null;

    /// <summary>Main thread. Does nothing when not loaded or another ad is on screen.</summary>
    public void Show()
    {
        var creative = _creative;
        if (_destroyed || creative is null) return;
        var screen = new HouseAdScreen(Network, format, creative, Countdown, RewardAction(), () => OnAdClosed?.Invoke(this, EventArgs.Empty));
        // When refused, the creative stays, so a later Show can still use it.
        if (!Network.TryOpen(screen)) return;
        _creative = null; // an ad is shown once
        Network.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>
    /// Blocks later loads and shows only; a screen already open runs on and still raises
    /// OnAdClosed.
    /// </summary>
    public void Destroy() => _destroyed = true;

    protected abstract float Countdown { get; }
    protected virtual Action? RewardAction() => null;
}

internal sealed class HouseInterstitial(HouseAdNetwork network, string adUnitId)
    : HouseLoadableAd(network, adUnitId, AdFormat.Interstitial), IInterstitialAd
{
    protected override float Countdown => Network.Options.InterstitialCountdownSeconds;
}

internal sealed class HouseRewarded(HouseAdNetwork network, string adUnitId)
    : HouseLoadableAd(network, adUnitId, AdFormat.Rewarded), IRewardedAd
{
    public static readonly Reward CoinReward = new("coins", 10);

    public event EventHandler<Reward>? OnUserEarnedReward;

    protected override float Countdown => Network.Options.RewardedCountdownSeconds;
    /// <summary>
    /// Never null, even without subscribers, so the screen counts as paying a reward and can be
    /// closed early. The event is read when the reward falls due, so a handler added after Show is
    /// still called.
    /// </summary>
    protected override Action? RewardAction() => () => OnUserEarnedReward?.Invoke(this, CoinReward);
}

/// <summary>A loaded rewarded interstitial or app-open ad: shown once, with the five full-screen events.</summary>
internal sealed class HouseFullScreenAd(HouseAdNetwork network, AdFormat format, HouseCreative creative) : IRewardedInterstitialAd, IAppOpenAd
{
    bool _used, _destroyed;

    public event Action? OnAdDidPresentFullScreenContent;
    public event Action? OnAdDidDismissFullScreenContent;
    public event Action<AdError>? OnAdFailedToPresentFullScreenContent;
    public event Action<AdValue>? OnPaidEvent;
    public event Action? OnAdDidRecordImpression;

    public void Show() => Present(null);

    public void Show(Action<Reward> userEarnedRewardCallback) => Present(userEarnedRewardCallback);

    void Present(Action<Reward>? rewardCallback)
    {
        if (_used || _destroyed)
        {
            // Unlike HouseLoadableAd.Show, a refused show is reported through an event.
            network.Raise(() => OnAdFailedToPresentFullScreenContent?.Invoke(new AdError(AdError.NotReady, "The ad was already shown or destroyed.")));
            return;
        }
        bool rewarded = format == AdFormat.RewardedInterstitial;
        // A rewarded interstitial given a null callback keeps the rewarded count-down but pays
        // nothing, so it cannot be closed before the count-down ends.
        var screen = new HouseAdScreen(network, format, creative,
            rewarded ? network.Options.RewardedCountdownSeconds : network.Options.InterstitialCountdownSeconds,
            rewarded && rewardCallback is not null ? () => rewardCallback(HouseRewarded.CoinReward) : null,
            () => OnAdDidDismissFullScreenContent?.Invoke());
        if (!network.TryOpen(screen))
        {
            network.Raise(() => OnAdFailedToPresentFullScreenContent?.Invoke(new AdError(AdError.NotReady, "Another ad is on screen.")));
            return;
        }
        // Set only once the screen has opened, so a show refused because of another ad can be
        // tried again.
        _used = true;
        // One raised action for the three events keeps their order: presented, impression, paid.
        network.Raise(() =>
        {
            OnAdDidPresentFullScreenContent?.Invoke();
            OnAdDidRecordImpression?.Invoke();
            OnPaidEvent?.Invoke(new AdValue("USD", 0));
        });
    }

    public void Destroy() => _destroyed = true;
}

internal sealed class HouseNativeLoader(HouseAdNetwork network, string adUnitId) : INativeAdLoader
{
    public string AdUnitId { get; } = adUnitId;
    public event EventHandler<INativeAd>? OnNativeAdLoaded;
    public event EventHandler<AdError>? OnAdFailedToLoad;

    /// <summary>
    /// Has no loading guard: each call makes its own request and each fill yields a separate ad.
    /// </summary>
    public void LoadAd(AdRequest request) =>
        network.RequestFill(AdFormat.Native, (creative, error) =>
        {
            if (creative is null) OnAdFailedToLoad?.Invoke(this, error!);
            else OnNativeAdLoaded?.Invoke(this, new HouseNativeAd(creative));
        });
}

internal sealed class HouseNativeAd(HouseCreative creative) : INativeAd
{
    /// <summary>
    /// Drawn on first use, then shared by all native ads.
    /// </summary>
    static readonly Lazy<Texture> s_adChoices = new(HouseCreatives.AdChoicesLogo);
    /// <summary>
    /// One set for all parts: registering an object a second time, even as another part, returns
    /// false.
    /// </summary>
    readonly HashSet<GameObject> _views = new();

    public Texture GetIconTexture() => creative.Icon;
    public Texture GetAdChoicesLogoTexture() => s_adChoices.Value;
    public string GetHeadlineText() => creative.Headline;
    public string GetCallToActionText() => creative.CallToAction;
    public string GetAdvertiserText() => creative.Advertiser;
    public bool RegisterIconImageGameObject(GameObject go) => _views.Add(go);
    public bool RegisterAdChoicesLogoGameObject(GameObject go) => _views.Add(go);
    public bool RegisterHeadlineTextGameObject(GameObject go) => _views.Add(go);
    public bool RegisterCallToActionGameObject(GameObject go) => _views.Add(go);
    public bool RegisterAdvertiserTextGameObject(GameObject go) => _views.Add(go);
    public IReadOnlyCollection<GameObject> RegisteredViews => _views;
}
