using Lintas.Platform;
using Lintas.Platform.Ads;

namespace Lintas.Ads;

/// <summary>
/// The exit menu with its native ad. Esc opens the menu and pauses the game; the ad panel fills
/// once a native ad arrives. One object survives the whole run. During a trip the same card is the
/// pause menu: it adds the settings, a restart of the trip and the way back to the menu.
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

    /// <summary>The card's title and the resume button's label, worded for a trip or for the menu.</summary>
    public Text? title;
    public Text? returnLabel;
    /// <summary>The card, taller during a trip to hold <see cref="tripActions"/>.</summary>
    public RectTransform? card;
    public float cardHeight = 760f, tripCardHeight = 900f;
    /// <summary>Settings, restart and back-to-menu: shown only while a trip runs.</summary>
    public GameObject? tripActions;
    /// <summary>The display and sound settings, opened over the card.</summary>
    public GameObject? settingsPanel;
    public Selectable? firstSelected, firstSettingSelected;

    /// <summary>The scene a restart loads again.</summary>
    public const string TripScene = "Play";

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
        if (Exists(Engine))
        {
            Destroy(GameObject);
            return;
        }
        RequestNativeAd();
        Engine.DontDestroyOnLoad(GameObject);
        instance = this;
    }

    /// <summary>True when this engine already keeps the menu (a scene that builds it again is then spared the copy).</summary>
    public static bool Exists(Engine engine) => instance is { IsDestroyed: false } i && i.Engine == engine;

    /// <summary>
    /// The pause (or exit) menu is up in <paramref name="engine"/>: the keys are the menu's, so the
    /// driving keys (R, H, Tab, E, C…) must not act on the train under it.
    /// </summary>
    public static bool MenuUp(Engine engine) => Exists(engine) && instance!.IsOpen;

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
        Engine.Log.Trace("Native ad loaded.");
        nativeAd = ad;
        nativeAdLoaded = true;
    }

    public void HandleAdFailedToLoad(object? sender, AdError error) => Engine.Log.Trace("Native ad failed to load: ");

    protected override void Update()
    {
        // Esc belongs to a full-screen ad while one is up, and to a scene that takes it itself (of
        // this engine: an owner left behind by an engine that was shut down holds nothing).
        bool owned = escapeOwner is { IsActiveAndEnabled: true } owner && owner.Engine == Engine;
        if (Engine.Input.GetKeyDown(Key.Escape) && !AdNetworks.Current.IsShowingAd && !owned) Back();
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

    public bool IsOpen => panelMenu is { ActiveSelf: true };

    /// <summary>Esc: opens the menu, or closes the settings over it, or resumes.</summary>
    public void Back()
    {
        if (!IsOpen) OpenMenu();
        else if (settingsPanel is { ActiveSelf: true }) CloseSettings();
        else ReturnMenu();
    }

    public void OpenMenu()
    {
        bool trip = Trip is not null;
        if (title is not null) title.Value = trip ? "Paused" : "Leave the game?";
        if (returnLabel is not null) returnLabel.Value = trip ? "Resume" : "Back to the game";
        tripActions?.SetActive(trip);
        settingsPanel?.SetActive(false);
        if (card is not null) card.SizeDelta = new System.Numerics.Vector2(card.SizeDelta.X, trip ? tripCardHeight : cardHeight);
        panelMenu?.SetActive(true);
        Focus(firstSelected);
        Engine.Time.TimeScale = 0f;
    }

    public void ReturnMenu()
    {
        settingsPanel?.SetActive(false);
        panelMenu?.SetActive(false);
        Engine.Time.TimeScale = 1f;
    }

    /// <summary>The running trip's controller, if a trip is loaded.</summary>
    Drive.GameManager? Trip => Engine.FindObjectOfType<Drive.GameManager>();

    public void OpenSettings()
    {
        settingsPanel?.SetActive(true);
        Focus(firstSettingSelected);
        Drive.SndPlayer.playClick();
    }

    public void CloseSettings()
    {
        settingsPanel?.SetActive(false);
        Focus(firstSelected);
        Drive.SndPlayer.playClick();
    }

    /// <summary>The same trip from its start: the driving scene loads again with the stored route.</summary>
    public void RestartTrip()
    {
        if (Trip is null) return;
        ReturnMenu();
        Engine.Scenes.LoadScene(TripScene);
    }

    /// <summary>Back to the menu without pay, as the trip's own menu button does.</summary>
    public void BackToMenu()
    {
        var trip = Trip;
        ReturnMenu();
        trip?.KembaliKemenu();
    }

    void Focus(Selectable? first)
    {
        var events = Engine.EventSystem;
        events.FirstSelected = first;
        if (events.FocusVisible || events.Selected is not null) events.SetSelected(first);
    }

    public void ExitMenu() => Engine.RequestQuit();
}
