using System.Collections;
using System.Globalization;
using System.Numerics;
using Lintas.Ads;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Platform.Ads;

namespace Lintas.Menu;

/// <summary>
/// The controller of the menu scene: panels, the player's settings, the showroom vehicle, the
/// menu's two ads and the load of the driving scene. Every reference is set by the scene builder.
/// Main thread only; ad events are posted to the main thread before they touch anything.
/// </summary>
public sealed partial class MenuManager : Behaviour
{
    public const string PlayScene = "Play";
    public const int MenuQualityLevel = 3;
    public const float FadeSpeed = 0.3f;

    // ---- ads (runtime) ----
    public IInterstitialAd? interstitial;
    public IRewardedAd? rewardedAd;

    // ---- scene references ----
    public GDPR? gDPR;
    public GameObject? PanelControl;
    public GameObject? PanelGraphic;
    public GameObject? PanelTraffic;
    public GameObject? CanvasGarage;
    public GameObject? CanvasCustom;
    public GameObject? CanvasMap;
    public GameObject? CanvasLoading;
    public GameObject? CanvasWagon;
    public Text? Uang;
    public Text? Judul;
    public GameObject? Play;
    public GameObject? Buy;
    public GameObject? Shop;
    public GameObject? WarningConnection;
    public Text? vehicleNameText;
    public Text? vehiclePriceText;
    public Image? screenFade;
    public Image? loadingBar;
    public SceneLoadOperation? async;
    public Transform? RespawnPoint;

    /// <summary>Index of the vehicle shown in the garage.</summary>
    public int ID;

    // ---- per-vehicle lists, parallel: index i describes vehicle i ----
    public List<string> vehicleNames = new();
    public List<int> Values = new();
    public List<Template> vehicles = new();
    public List<Material> vehicleMaterial = new();
    public List<Material> kacaMaterial = new();
    public List<Material> vehicleRims = new();
    public List<Texture> vehicleLivery = new();
    /// <summary>True for a road vehicle: it hauls no wagons, so the garage offers no wagon choice for it.</summary>
    public List<bool> vehicleOnRoad = new();
    /// <summary>Scene: the garage's button to the wagon screen, shown for locomotives only.</summary>
    public GameObject? WagonButton;

    public GameObject? LiveryShop;
    public int LiveryNumber;
    public Text? LiveryText;
    public bool RewardedMoney;
    public bool RewardedLivery;
    public GameObject? giftPanel;

    public int VehicleCount => vehicles.Count;

    // ---- creation ----

    protected override void Awake()
    {
        AdNetworks.Current.Initialize(null);
        RequestInterstitial();
        RequestRewarded();
    }

    protected override void Start()
    {
        gDPR?.PrivacyPolicy();
        StartRoutine(ScreenFadeOut(FadeSpeed));
        Engine.Time.TargetFrameRate = 60;
        Engine.Quality.Level = MenuQualityLevel;
        if (Judul is not null) Judul.Value = Engine.Device.ProductName.ToUpperInvariant();

        if (Settings.GetInt(StoreKeys.FirstRun) != StoreKeys.Owned) WriteFirstRunDefaults();

        ID = Settings.GetInt(StoreKeys.CarID);
        if (ID < 0 || ID >= VehicleCount)
        {
            // The list may have shrunk since the choice was stored; the free vehicle is always there.
            Engine.Log.Warning($"Stored CarID {ID} is not a vehicle (there are {VehicleCount}); showing vehicle 0.");
            ID = 0;
            Settings.SetInt(StoreKeys.CarID, 0);
        }
        if (LiveryText is not null) LiveryText.Value = Settings.GetInt(StoreKeys.Livery(ID)).ToString(CultureInfo.InvariantCulture);
        RestoreLook();
        if (Engine.FindWithTag(Tags.Player) is null && VehicleCount > 0) SpawnShowroomVehicle();
        ShowVehicleLabels();
        ShowOwnership();
        RefreshHome();
        _started = true;
    }

    void WriteFirstRunDefaults()
    {
        Settings.SetInt(StoreKeys.FirstRun, StoreKeys.Owned);
        Settings.SetInt(StoreKeys.Car(0), StoreKeys.Owned);
        for (int car = 0; car <= 9; car++)
            foreach (var kind in s_partKinds)
                Settings.SetInt(StoreKeys.Part(car, kind, 0), StoreKeys.Owned);
    }

    static readonly PartKind[] s_partKinds = Enum.GetValues<PartKind>();

    // ---- every frame ----

    protected override void Update()
    {
        var input = Engine.Input;
        // The reset shortcut asks first, like the garage's button.
        if (input.GetKeyDown(Key.H) && !IsLoading && !Platform.Ads.AdNetworks.Current.IsShowingAd) TombolReset();
        Keuangan.LoadCurrency();
        ShowMoney();
        UpdateNavigation(input);
    }

    void ShowMoney()
    {
        if (Uang is null) return;
        int money = Keuangan.currency;
        if (money == _shownMoney && _moneyShown) return; // the label keeps its string: no garbage per frame
        _shownMoney = money;
        _moneyShown = true;
        Uang.Value = money.ToString("N0", CultureInfo.CurrentCulture);
    }

    int _shownMoney;
    bool _moneyShown;

    // ---- navigation ----

    readonly GameObject?[] _set = new GameObject?[7];

    /// <summary>The seven screens of which at most one is shown (read afresh: the fields are the scene's).</summary>
    GameObject?[] NavigationSet()
    {
        _set[0] = PanelControl;
        _set[1] = PanelGraphic;
        _set[2] = PanelTraffic;
        _set[3] = CanvasGarage;
        _set[4] = CanvasCustom;
        _set[5] = CanvasMap;
        _set[6] = CanvasWagon;
        return _set;
    }

    void ShowOnly(GameObject? screen)
    {
        foreach (var s in NavigationSet()) s?.SetActive(s == screen);
        foreach (var s in extraScreens) s.SetActive(s == screen);
        RefreshHome();
    }

    public void TombolGarage() { ShowOnly(CanvasGarage); SndPlayer.playClick(); }
    public void TombolControl() { ShowOnly(PanelControl); SndPlayer.playClick(); }
    public void TombolGraphic() { ShowOnly(PanelGraphic); SndPlayer.playClick(); }
    public void TombolTraffic() { ShowOnly(PanelTraffic); SndPlayer.playClick(); }
    public void TombolCustom() { ShowOnly(CanvasCustom); SndPlayer.playClick(); }
    public void TombolMap() { ShowOnly(CanvasMap); SndPlayer.playClick(); }
    public void TombolWagon() { ShowOnly(CanvasWagon); SndPlayer.playClick(); }

    public void TombolLoading()
    {
        if (interstitial is not null && interstitial.IsLoaded()) interstitial.Show();
        PanelControl?.SetActive(false);
        PanelGraphic?.SetActive(false);
        PanelTraffic?.SetActive(false);
        CanvasMap?.SetActive(false);
        CanvasLoading?.SetActive(true);
        RefreshHome();
        SndPlayer.playClick();
    }

    // ---- settings ----

    public void KontrolTombol() { Settings.SetString(StoreKeys.Setir, "Tombol"); SndPlayer.playClick(); }
    public void KontrolTilt() { Settings.SetString(StoreKeys.Setir, "Tilt"); SndPlayer.playClick(); }
    public void KontrolSetir() { Settings.SetString(StoreKeys.Setir, "Setir"); SndPlayer.playClick(); }
    public void PilihGraphic(string Kualitas)
    {
        Settings.SetString(StoreKeys.Graphic, Kualitas);
        SndPlayer.playClick();
        // The window's multisampling is chosen when it opens: a level that wants it waits for the next start.
        int level = Drive.GraphicLevels.Of(Kualitas);
        bool waits = level >= 0 && QualitySettings.Levels[level].AntiAliasing > 0 && !Engine.Display.Multisampled;
        if (GraphicHint is not null) GraphicHint.Value = waits ? GraphicRestartHint : GraphicDefaultHint;
    }

    public const string GraphicDefaultHint = "Detail while driving; the menu always uses the same level.";
    public const string GraphicRestartHint = "Smooth edges at this level start the next time the game opens.";

    /// <summary>The line under the graphics choices.</summary>
    public Text? GraphicHint;
    public void TrafficLow() { Settings.SetString(StoreKeys.Traffic, "Low"); SndPlayer.playClick(); }
    public void TrafficMedium() { Settings.SetString(StoreKeys.Traffic, "Medium"); SndPlayer.playClick(); }
    public void TrafficHigh() { Settings.SetString(StoreKeys.Traffic, "High"); SndPlayer.playClick(); }

    // ---- outside links ----

    public void TombolInstagram() { Engine.Device.OpenUrl(Config.Current.PhotoPage); SndPlayer.playClick(); }
    public void TombolYoutube() { Engine.Device.OpenUrl(Config.Current.VideoChannel); SndPlayer.playClick(); }
    public void TombolWebsite() { Engine.Device.OpenUrl(Config.Current.WebSite); SndPlayer.playClick(); }
    public void TombolMore() { Engine.Device.OpenUrl(Config.Current.StoreDeveloperPage); SndPlayer.playClick(); }

    /// <summary>The desktop has no app-store scheme: the store page's "details" address carries the game's identifier.</summary>
    public void TombolRate()
    {
        Engine.Device.OpenUrl(RateAddress(Config.Current.StoreDeveloperPage, Engine.Device.Identifier));
        SndPlayer.playClick();
    }

    internal static string RateAddress(string storePage, string identifier)
    {
        if (!Uri.TryCreate(storePage, UriKind.Absolute, out var store)) return storePage;
        var b = new UriBuilder(store) { Query = "id=" + Uri.EscapeDataString(identifier) };
        b.Path = b.Path.TrimEnd('/') + "/details";
        return b.Uri.AbsoluteUri;
    }

    // ---- scene changes ----

    public void TombolPlay()
    {
        TombolLoading();
        StartRoutine(LoadScene(PlayScene));
        RestoreLook();
    }

    public void GantiScenePlay(string sapi)
    {
        TombolLoading();
        StartRoutine(LoadScene(sapi));
    }

    public void GantiScene(string sceneName) => Engine.Scenes.LoadScene(sceneName);

    public IEnumerator LoadScene(string sceneName)
    {
        Engine.Log.Debug($"Loading scene '{sceneName}'");
        async = Engine.Scenes.LoadSceneAsync(sceneName, additive: false);
        while (!async.IsDone)
        {
            if (loadingBar is not null) loadingBar.FillAmount = async.Progress;
            yield return null;
        }
        if (async.Error is { } error)
        {
            // A load that failed must not leave the player on a loading screen for good.
            Engine.Log.Error($"Could not load '{sceneName}': {error}");
            CanvasLoading?.SetActive(false);
            ShowOnly(CanvasMap);
        }
    }

    public IEnumerator ScreenFadeOut(float speed)
    {
        if (screenFade is null) yield break;
        var c = screenFade.Color;
        if (c.A > 0) yield break;
        float alpha = 1f;
        screenFade.Color = c.WithAlpha(255);
        yield return null;
        while (alpha > 0f)
        {
            alpha -= Engine.Time.DeltaTime * speed;
            screenFade.Color = c.WithAlpha((byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255));
            if (alpha <= 0f) break;
            yield return null;
        }
    }

    /// <summary>The fade's alpha as a fraction (the overlay keeps 8-bit colour).</summary>
    public float FadeAlpha => screenFade is null ? 0f : screenFade.Color.A / 255f;

    // ---- ads ----

    void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = AdNetworks.Current.CreateInterstitial(Config.Interstitial);
        interstitial.LoadAd(new AdRequest.Builder().Build());
    }

    void RequestRewarded()
    {
        rewardedAd?.Destroy();
        var ad = AdNetworks.Current.CreateRewarded(Config.Rewarded);
        // The network raises these on its own thread: hand them to the main thread first.
        bool earned = false;
        ad.OnUserEarnedReward += (sender, reward) => OnMainThread(() => { earned = true; HandleUserEarnedReward(sender, reward); });
        // Only the close of the ad in use asks for a fresh one. A showing closed without its reward
        // takes its flag along, or a later, different reward would pay for it.
        ad.OnAdClosed += (sender, e) => OnMainThread(() =>
        {
            if (!earned) RewardedMoney = RewardedLivery = false;
            if (rewardedAd == ad) HandleRewardedAdClosed(sender, e);
        });
        rewardedAd = ad;
        ad.LoadAd(new AdRequest.Builder().Build());
    }

    void OnMainThread(Action action)
    {
        var engine = GameObject.Engine;
        engine.Dispatcher.Post(() =>
        {
            if (!IsDestroyed) action();
        });
    }

    public void HandleRewardedAdClosed(object? sender, EventArgs args) => RequestRewarded();

    protected override void OnDestroy()
    {
        interstitial?.Destroy();
        rewardedAd?.Destroy();
    }

    public void HandleUserEarnedReward(object? sender, Reward reward)
    {
        Engine.Log.Trace("HandleUserEarnedReward " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
        Shop?.SetActive(false);
        if (RewardedMoney)
        {
            Keuangan.AddCurrency(1000);
            RewardedMoney = false;
        }
        else if (RewardedLivery)
        {
            Settings.SetInt(StoreKeys.Livery(ID), LiveryNumber);
            Settings.DeleteKey(StoreKeys.Gambar(ID));
            RewardedLivery = false;
        }
    }

    // ---- showroom ----

    void SpawnShowroomVehicle()
    {
        var at = RespawnPoint;
        var pos = at?.Position ?? Vector3.Zero;
        var rot = at?.Rotation ?? Quaternion.Identity;
        var car = Instantiate(vehicles[ID], pos, rot, at);
        car.Tag = Tags.Player;
        // The showroom turns the vehicle on its turntable: a road vehicle's body must not fall or roll off it.
        if (car.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
    }

    void ShowVehicleLabels()
    {
        if (ID < 0 || ID >= VehicleCount) return;
        if (vehicleNameText is not null) vehicleNameText.Value = vehicleNames[ID];
        if (vehiclePriceText is not null) vehiclePriceText.Value = PriceLabel(ID);
    }

    /// <summary>What the garage shows for a vehicle's price: "Owned" once it is the player's.</summary>
    public string PriceLabel(int id) =>
        Settings.GetInt(StoreKeys.Car(id)) == StoreKeys.Owned ? OwnedLabel
        : Values[id] == 0 ? "Free"
        : string.Format(CultureInfo.CurrentCulture, "{0:#,0}", Values[id]);

    public const string OwnedLabel = "Owned";

    void ShowOwnership()
    {
        bool owned = Settings.GetInt(StoreKeys.Car(ID)) == StoreKeys.Owned;
        Play?.SetActive(owned);
        Buy?.SetActive(!owned);
        WagonButton?.SetActive(!(ID >= 0 && ID < vehicleOnRoad.Count && vehicleOnRoad[ID]));
    }
}
