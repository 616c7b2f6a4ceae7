namespace Lintas.Platform.Ads;

/// <summary>
/// The advertising network the game talks to. Every event may be raised on a thread of the
/// network's own: handlers that touch the game must post to the engine's dispatcher first.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network; <paramref name="onInitialized"/> (may be null) is told when it is ready.</summary>
    void Initialize(Action? onInitialized = null);

    /// <summary>True while a full-screen ad covers the game (main thread).</summary>
    bool IsShowingAd { get; }

    IInterstitialAd CreateInterstitial(string adUnitId);
    IRewardedAd CreateRewarded(string adUnitId);
    void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> completion);
    void LoadAppOpen(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> completion);
    INativeAdLoader CreateNativeLoader(string adUnitId);
}

/// <summary>A full-screen ad shown at a natural break.</summary>
public interface IInterstitialAd
{
    string AdUnitId { get; }
    void LoadAd(AdRequest request);
    bool IsLoaded();
    /// <summary>Shows the ad when loaded; does nothing otherwise.</summary>
    void Show();
    void Destroy();
    event EventHandler? OnAdLoaded;
    event EventHandler<AdError>? OnAdFailedToLoad;
    event EventHandler? OnAdOpening;
    event EventHandler? OnAdClosed;
}

/// <summary>An ad the player chooses to watch for a reward.</summary>
public interface IRewardedAd
{
    string AdUnitId { get; }
    void LoadAd(AdRequest request);
    bool IsLoaded();
    /// <summary>Shows the ad when loaded; does nothing otherwise.</summary>
    void Show();
    void Destroy();
    event EventHandler? OnAdLoaded;
    event EventHandler<AdError>? OnAdFailedToLoad;
    event EventHandler? OnAdOpening;
    event EventHandler<Reward>? OnUserEarnedReward;
    event EventHandler? OnAdClosed;
}

/// <summary>The five events of an ad shown over the whole screen.</summary>
public interface IFullScreenAdEvents
{
    event Action? OnAdDidPresentFullScreenContent;
    event Action? OnAdDidDismissFullScreenContent;
    event Action<AdError>? OnAdFailedToPresentFullScreenContent;
    event Action<AdValue>? OnPaidEvent;
    event Action? OnAdDidRecordImpression;
}

public interface IRewardedInterstitialAd : IFullScreenAdEvents
{
    void Show(Action<Reward> userEarnedRewardCallback);
    void Destroy();
}

public interface IAppOpenAd : IFullScreenAdEvents
{
    void Show();
    void Destroy();
}

/// <summary>Loads native ads: the parts of an ad the game lays out itself.</summary>
public interface INativeAdLoader
{
    void LoadAd(AdRequest request);
    event EventHandler<INativeAd>? OnNativeAdLoaded;
    event EventHandler<AdError>? OnAdFailedToLoad;
}

public interface INativeAd
{
    Texture GetIconTexture();
    Texture GetAdChoicesLogoTexture();
    string GetHeadlineText();
    string GetCallToActionText();
    string GetAdvertiserText();
    /// <summary>Tells the network which object shows which part, so it can count impressions and take clicks.</summary>
    bool RegisterIconImageGameObject(GameObject go);
    bool RegisterAdChoicesLogoGameObject(GameObject go);
    bool RegisterHeadlineTextGameObject(GameObject go);
    bool RegisterCallToActionGameObject(GameObject go);
    bool RegisterAdvertiserTextGameObject(GameObject go);
    IReadOnlyCollection<GameObject> RegisteredViews { get; }
}
