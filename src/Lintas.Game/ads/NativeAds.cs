using Lintas.Platform;
using Lintas.Platform.Ads;

namespace Lintas.Ads;

/// <summary>
/// The exit menu with its native ad. Esc opens the menu and pauses the game; the ad panel fills
/// once a native ad arrives. One object survives the whole run.
/// </summary>
public sealed class NativeAds : Behaviour
{
    volatile INativeAd? nativeAd;
    volatile bool nativeAdLoaded;

    public static NativeAds? instance;

    /// <summary>A scene controller that takes Esc itself (going back through its screens) and opens this menu through <see cref="OpenMenu"/>.</summary>
    public static Behaviour? escapeOwner;

    public GameObject? panelMenu;
    public GameObject? adNativePanel;
    public RawImage? adIcon;
    public RawImage? adChoices;
    public Text? adHeadline;
    public Text? adCallToAction;
    public Text? adAdvertiser;

    internal static void ResetForTests()
    {
        instance = null;
        escapeOwner = null;
    }

    public bool NativeAdLoaded => nativeAdLoaded;

    protected override void Awake()
    {
        panelMenu?.SetActive(false);
        adNativePanel?.SetActive(false);
        RequestNativeAd();
        Engine.DontDestroyOnLoad(GameObject);
        if (instance is not null && !instance.IsDestroyed) Destroy(GameObject);
        else instance = this;
    }

    public void RequestNativeAd()
    {
        var loader = AdNetworks.Current.CreateNativeLoader(Config.NativeAd);
        loader.OnNativeAdLoaded += HandleNativeAdLoaded;
        loader.OnAdFailedToLoad += HandleAdFailedToLoad;
        loader.LoadAd(new AdRequest.Builder().Build());
    }

    // The loader's thread: store and flag only; the panel is filled by the next Update.
    public void HandleNativeAdLoaded(object? sender, INativeAd ad)
    {
        Engine.Log.Debug("Native ad loaded.");
        nativeAd = ad;
        nativeAdLoaded = true;
    }

    public void HandleAdFailedToLoad(object? sender, AdError error) => Engine.Log.Debug("Native ad failed to load: ");

    protected override void Update()
    {
        // Esc belongs to a full-screen ad while one is up, and to a scene that takes it itself.
        if (Engine.Input.GetKey(Key.Escape) && !AdNetworks.Current.IsShowingAd && escapeOwner is not { IsActiveAndEnabled: true }) OpenMenu();
        if (!nativeAdLoaded) return;
        nativeAdLoaded = false;
        var ad = nativeAd!;
        if (adIcon is not null) adIcon.Texture = ad.GetIconTexture();
        if (adChoices is not null) adChoices.Texture = ad.GetAdChoicesLogoTexture();
        if (adHeadline is not null) adHeadline.Value = ad.GetHeadlineText();
        if (adCallToAction is not null) adCallToAction.Value = ad.GetCallToActionText();
        if (adAdvertiser is not null) adAdvertiser.Value = ad.GetAdvertiserText();
        if (adIcon is not null) ad.RegisterIconImageGameObject(adIcon.GameObject);
        if (adChoices is not null) ad.RegisterAdChoicesLogoGameObject(adChoices.GameObject);
        if (adHeadline is not null) ad.RegisterHeadlineTextGameObject(adHeadline.GameObject);
        if (adCallToAction is not null) ad.RegisterCallToActionGameObject(adCallToAction.GameObject);
        if (adAdvertiser is not null) ad.RegisterAdvertiserTextGameObject(adAdvertiser.GameObject);
        adNativePanel?.SetActive(true);
    }

    public void OpenMenu()
    {
        panelMenu?.SetActive(true);
        Engine.Time.TimeScale = 0f;
    }

    public void ReturnMenu()
    {
        panelMenu?.SetActive(false);
        Engine.Time.TimeScale = 1f;
    }

    public void ExitMenu() => Engine.RequestQuit();
}
