using Lintas.Platform;
using Lintas.Platform.Ads;

namespace Lintas.Ads;

/// <summary>
/// Loads, keeps and shows the app-open ad. One shared instance; not a component. Its load callback
/// and ad events are handed to the main thread before they touch its state.
/// </summary>
public sealed class AppOpenAdManager
{
    static AppOpenAdManager? instance;

    public static AppOpenAdManager Instance => instance ??= new AppOpenAdManager();

    internal static void ResetForTests() => instance = null;

    /// <summary>The clock freshness is measured on; tests move it.</summary>
    internal Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public static string AD_UNIT_ID => Config.AppOpen;

    IAppOpenAd? ad;
    bool isShowingAd;
    DateTime loadTime;

    public bool IsShowingAd => isShowingAd;

    /// <summary>An ad has loaded and is less than four hours old.</summary>
    public bool IsAdAvailable => ad is not null && (UtcNow() - loadTime).TotalHours < 4.0;

    static Engine Engine => GameServices.Engine;

    public void LoadAd()
    {
        var request = new AdRequest.Builder().Build();
        AdNetworks.Current.LoadAppOpen(AD_UNIT_ID, ScreenOrientation.LandscapeLeft, request, (loaded, error) =>
            Engine.Dispatcher.Post(() =>
            {
                if (error is not null || loaded is null)
                {
                    Engine.Log.Trace($"Failed to load the ad. (reason: {error?.GetMessage()})");
                    return;
                }
                ad = loaded;
                Engine.Log.Trace("App open ad loaded");
                loadTime = UtcNow();
            }));
    }

    public void ShowAdIfAvailable()
    {
        if (!IsAdAvailable || isShowingAd) return;
        var shown = ad!;
        var dispatcher = Engine.Dispatcher;
        shown.OnAdDidDismissFullScreenContent += () => dispatcher.Post(HandleAdDidDismissFullScreenContent);
        shown.OnAdFailedToPresentFullScreenContent += e => dispatcher.Post(() => HandleAdFailedToPresentFullScreenContent(e));
        shown.OnAdDidPresentFullScreenContent += () => dispatcher.Post(HandleAdDidPresentFullScreenContent);
        shown.OnAdDidRecordImpression += () => dispatcher.Post(HandleAdDidRecordImpression);
        shown.OnPaidEvent += v => dispatcher.Post(() => HandlePaidEvent(v));
        shown.Show();
    }

    public void HandleAdDidDismissFullScreenContent()
    {
        Engine.Log.Trace("Closed app open ad");
        ad = null;
        isShowingAd = false;
        LoadAd();
    }

    public void HandleAdFailedToPresentFullScreenContent(AdError error)
    {
        Engine.Log.Trace($"Failed to present the ad (reason: {error.GetMessage()})");
        ad = null;
        LoadAd();
    }

    public void HandleAdDidPresentFullScreenContent()
    {
        Engine.Log.Trace("Displayed app open ad");
        isShowingAd = true;
    }

    public void HandleAdDidRecordImpression() => Engine.Log.Trace("Recorded ad impression");

    // Kept exactly as it has always read, without a closing parenthesis.
    public void HandlePaidEvent(AdValue value) =>
        Engine.Log.Trace($"Received paid event. (currency: {value.CurrencyCode}, value: {value.Value}");
}
