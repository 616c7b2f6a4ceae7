/*
 * Tests how the fuel tank drains, warns, runs dry and is filled again with money or a rewarded ad.
 * The constructor puts a FuelSystem on a hand-built HUD and gives it the same panels as the
 * fixture's GameManager; Build then sets the engine speed and runs the first frame, and stepping
 * further frames burns fuel. Tests often write the tank level directly, just above a threshold,
 * instead of burning down to it. Money, settings and inputs are static, so they are reset or
 * swapped around each test.
 */
using System.Numerics;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Game.Tests.Drive;
using Lintas.Platform;
using Lintas.Platform.Ads;
using Lintas.Rail;

namespace Lintas.Game.Tests.OnBoard;

public sealed class FuelTests : IDisposable
{
    readonly OnBoardFixture _f;
    readonly ISettingsStore _store;
    readonly FuelSystem _fuel;
    readonly GameObject _limit, _empty, _kontrol, _unlimitedIcon, _litres, _label, _icon;

    public FuelTests() : this(audio: true) { }

    /// <summary>
    /// Passing false keeps the audio probe off the vehicle, so a TrainEngine added by the test is
    /// the engine that gets found. Such a test makes a second instance inside the first and must
    /// dispose it before the outer one ends: the inner instance saved the outer one's memory store
    /// and puts that back.
    /// </summary>
    FuelTests(bool audio)
    {
        _f = new OnBoardFixture(audio: audio);
        Keuangan.ResetForTests();
        // Kept for Dispose; until then settings go to memory and do not reach the store that was
        // current before.
        _store = Settings.Current;
        Settings.Current = new MemorySettingsStore();
        var scene = _f.Engine.Scenes.ActiveScene;
        var canvas = UiBuilder.CreateCanvas(scene, "Hud");
        var hud = canvas.GameObject;
        var go = scene.Create("FuelSystem");
        go.AddComponent<AudioSource>();
        _fuel = go.AddComponent<FuelSystem>();
        _fuel.fuelTxt = UiBuilder.CreateText(hud, "FuelTxt", "", 30, ColorRgba.White);
        _fuel.fuelSisa = UiBuilder.CreateText(hud, "FuelSisa", "", 30, ColorRgba.White);
        _label = UiBuilder.CreateText(_fuel.fuelTxt.GameObject, "Flash", "!", 30, ColorRgba.White).GameObject;
        // The blinking label is a child of the litre text, so hiding the text object for unlimited
        // fuel hides the label with it.
        _fuel.fuelTxt.GameObject.AddComponent<Blinker>().flashing_Label = _label;
        _litres = _fuel.fuelText = _fuel.fuelTxt.GameObject;
        _unlimitedIcon = _fuel.fuelUnlimitedIcon = UiBuilder.CreateRect(hud, "Unlimited").GameObject;
        _icon = _fuel.fuelIcon = UiBuilder.CreateImage(hud, "FuelIcon", ColorRgba.White).GameObject;
        _fuel.ButtonFuelUnlimited = UiBuilder.CreateRect(hud, "ButtonFuelUnlimited").GameObject;
        // Manager and fuel system must hold the same panel objects, because a refill through the
        // manager is checked on the panels that the fuel system switched.
        _limit = _fuel.PanelFuelLimit = _f.Manager.PanelFuelLimit = UiBuilder.CreateRect(hud, "PanelFuelLimit").GameObject;
        _empty = _fuel.PanelFuelEmpty = UiBuilder.CreateRect(hud, "PanelFuelEmpty").GameObject;
        _kontrol = _fuel.PanelKontrol = _f.Manager.PanelKontrol = UiBuilder.CreateRect(hud, "PanelKontrol").GameObject;
        // These start hidden so that a later active state proves that the code under test opened
        // them.
        _unlimitedIcon.SetActive(false);
        _limit.SetActive(false);
        _empty.SetActive(false);
    }

    public void Dispose()
    {
        // The old store comes back last, so the money reset still runs while the memory store is
        // current.
        _f.Dispose();
        Keuangan.ResetForTests();
        Settings.Current = _store;
    }

    /// <summary>
    /// Sets the speed before the first frame, so that frame already runs at the speed under test.
    /// </summary>
    void Build(float simulatedRpm)
    {
        _f.Audio.Rpm = simulatedRpm;
        _f.Build();
    }

    /// <summary>
    /// Matches the whole text of a line, so a count of 1 proves that a sound was started or stopped
    /// once and not again on later frames.
    /// </summary>
    int LogCount(string text) => _f.Engine.Log.Lines.Count(l => l.Text == text);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(700f, 0.07f)]
    [InlineData(-700f, 0.07f)]
    [InlineData(1000f, 0f)]
    [InlineData(1500f, 0.15f)]
    [InlineData(2000f, 0f)]
    [InlineData(2500f, 0.4f)]
    public void Burn_rate_follows_twice_the_simulated_engine_speed_by_band(float simulatedRpm, float litresPerSecond)
    {
        // The fuel system doubles the speed it is given: 700 becomes 1400 and burns 0.07, 1500
        // becomes 3000 and burns 0.15. A negative speed burns like its positive twin, and the rows
        // at 1000 and 2000 expect no burn although speeds on both sides of them do burn.
        Build(simulatedRpm);
        float before = _fuel.current;
        // Sixty frames of 1/60 s make one second, so the drop in litres is the rate itself.
        _f.Step(60);
        Assert.Equal(litresPerSecond, before - _fuel.current, 3);
        // The display rounds to the nearest litre and pads to three digits: 149.6 reads "150".
        Assert.Equal(((int)MathF.Round(_fuel.current)).ToString("000"), _fuel.fuelSisa!.Value);
    }

    [Fact]
    public void An_idling_locomotive_burns_the_idle_rate_and_reaches_the_first_offer_after_about_143_seconds()
    {
        var t = new FuelTests(audio: false);
        try
        {
            var loco = t._f.Player.AddComponent<TrainEngine>();
            t._f.Build();
            Assert.Same(loco, t._fuel.vehicleAudio);
            Assert.Same(loco, t._f.Manager.vehicleAudio);

            // From 150 litres the first offer is 10 litres away, and 10 / 0.07 is about 142.9 s.
            // After 142 s some 9.94 litres are gone and the panel is still closed; after 144 s it
            // is 10.08 and the panel is open.
            t._f.StepSeconds(142f);
            Assert.False(t._limit.ActiveSelf);
            t._f.StepSeconds(2f);
            Assert.True(t._limit.ActiveSelf);
            Assert.Equal(1400f, t._fuel.currentRPM);
        }
        finally { t.Dispose(); }
    }

    [Theory]
    [InlineData(0f, 700f, 0.07f)]
    [InlineData(1f, 1420f, 0.15f)]
    public void A_standing_locomotive_idles_at_700_rpm_and_climbs_with_the_throttle(float throttle, float rpm, float litresPerSecond)
    {
        var t = new FuelTests(audio: false);
        try
        {
            var loco = t._f.Player.AddComponent<TrainEngine>();
            t._f.Build();
            GameInput.accelAmount = throttle;
            // Gives the engine speed time to settle, so the next second is measured at a steady
            // rate. Full throttle settles at 1420, doubled to 2840, which burns the same 0.15 as
            // the 1500 row of the band test.
            t._f.StepSeconds(3f);
            Assert.Equal(rpm, loco.EngineRpm, 1);
            float before = t._fuel.current;
            t._f.StepSeconds(1f);
            Assert.Equal(litresPerSecond, before - t._fuel.current, 3);
        }
        finally { t.Dispose(); }
    }

    [Fact]
    public void Offers_show_once_at_140_and_once_at_20_litres_also_after_a_refill()
    {
        Build(2500f);
        // At 0.4 litres a second the level goes from 140.3 to 139.9 within the second and crosses
        // the threshold.
        _fuel.current = 140.3f;
        _f.StepSeconds(1f);
        Assert.True(_limit.ActiveSelf);
        _limit.SetActive(false);

        _fuel.resetFuel();
        // 30 s at 0.4 burn 12 litres, so the refilled tank falls from 150 to 138 and passes 140 a
        // second time, now without an offer.
        _f.StepSeconds(30f);
        Assert.True(_fuel.current < 140f);
        Assert.False(_limit.ActiveSelf);

        _fuel.current = 20.3f;
        _f.StepSeconds(1f);
        Assert.True(_limit.ActiveSelf);
    }

    [Fact]
    public void The_warning_starts_once_below_25_litres_and_a_refill_stops_it()
    {
        Build(2500f);
        // The tank passes 25 after 2.5 s, which leaves another 2.5 s of frames below it in which
        // the sound must not start again.
        _fuel.current = 26f;
        _f.StepSeconds(5f);
        Assert.True(_fuel.notification);
        Assert.Equal(1, LogCount("audio play"));
        Assert.Equal(ColorRgba.Red, _icon.GetComponent<Image>()!.Color);
        // Collects the label's states over one second; two distinct values mean it was seen both
        // on and off.
        var shown = new HashSet<bool>();
        for (int i = 0; i < 60; i++) { _f.Step(); shown.Add(_label.ActiveSelf); }
        Assert.Equal(2, shown.Count);

        _fuel.resetFuel();
        // The refill only changes the level here; the warning is checked after a frame has run.
        _f.Step();
        Assert.False(_fuel.notification);
        Assert.Equal(1, LogCount("audio stop"));
        Assert.Equal(ColorRgba.White, _icon.GetComponent<Image>()!.Color);
        _f.StepSeconds(2f);
        Assert.True(_label.ActiveSelf);
        Assert.Equal(1, LogCount("audio play"));
    }

    /// <summary>
    /// Checks two ways out of an empty tank: a paid refill, and the unlimited reward, which also
    /// swaps the litre display for the icon and hides its own button.
    /// </summary>
    [Fact]
    public void An_empty_tank_holds_the_inputs_at_zero_and_only_the_unlimited_reward_gives_the_controls_back()
    {
        Build(2500f);
        // 0.1 litre lasts a quarter of a second at 0.4, so 30 frames run well past empty and show
        // that the level stops at exactly zero.
        _fuel.current = 0.1f;
        _f.Step(30);
        Assert.Equal(0f, _fuel.current);
        Assert.True(_empty.ActiveSelf);
        Assert.False(_kontrol.ActiveSelf);
        // The throttle is written from outside and must be back at zero after one frame, so the
        // empty tank has to clear it again while frames run.
        GameInput.accelAmount = 1f;
        _f.Step();
        Assert.Equal(0f, GameInput.accelAmount);

        // A station refill fills the tank and gives the controls back.
        Keuangan.currency = 1000;
        _f.Manager.TombolIsiBBM();
        Assert.Equal(150f, _fuel.current);
        Assert.True(_kontrol.ActiveSelf);
        Assert.False(_empty.ActiveSelf);

        // This flag decides what the earned reward pays for; the fuel button sets it when an ad
        // exists. The 60 frames after the reward would burn 0.4 litre if the tank were still
        // limited.
        _f.Manager.rewardedfuelunlimited = true;
        _f.Manager.HandleUserEarnedReward(null, new Reward("fuel", 1));
        _f.Step(60);
        Assert.False(_f.Manager.rewardedfuelunlimited);
        Assert.True(_fuel.unlimited);
        Assert.Equal(150f, _fuel.current);
        Assert.False(_empty.ActiveSelf);
        Assert.True(_kontrol.ActiveSelf);
        Assert.False(_litres.ActiveSelf);
        Assert.True(_unlimitedIcon.ActiveSelf);
        Assert.False(_fuel.ButtonFuelUnlimited!.ActiveSelf);
    }

    [Theory]
    [InlineData(149.3f, 1, true, 0)]
    [InlineData(0.5f, 149, false, 149)]
    [InlineData(100.2f, 50, true, 0)]
    [InlineData(150f, 0, true, 0)]
    public void Refill_costs_the_missing_litres_rounded_up_or_opens_the_shop(float litres, int money, bool filled, int moneyAfter)
    {
        // The price is one coin per missing litre, rounded up: 149.3 lacks 0.7 and costs 1, 100.2
        // lacks 49.8 and costs 50. At 0.5 the price is 150, so 149 coins open the shop and leave
        // tank and money untouched. A full tank costs nothing and still counts as filled.
        var shop = _f.Engine.Scenes.ActiveScene.Create("Shop");
        shop.SetActive(false);
        _f.Manager.Shop = shop;
        var station = _f.Trigger(Tags.POM, "POM");
        Build(0f);
        _fuel.current = litres;
        Keuangan.currency = money;
        _f.Manager.Tanda = station;

        _f.Manager.TombolIsiBBM();

        Assert.Equal(filled ? 150f : litres, _fuel.current);
        Assert.Equal(moneyAfter, Keuangan.currency);
        Assert.Equal(!filled, shop.ActiveSelf);
        // A paid fill moves the station 10 units down, out of the vehicle's reach; a refused one
        // leaves it in place.
        Assert.Equal(filled ? -10f : 0f, station.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_shop_offers_free_money_for_a_rewarded_ad_and_then_the_fill_up_can_be_paid(bool adExists)
    {
        var shop = _f.Engine.Scenes.ActiveScene.Create("Shop");
        var warning = _f.Engine.Scenes.ActiveScene.Create("WarningConnection");
        warning.SetActive(false);
        (_f.Manager.Shop, _f.Manager.WarningConnection) = (shop, warning);
        var station = _f.Trigger(Tags.POM, "POM");
        Build(0f);
        // 140 litres are missing and only 100 coins are there, so the first attempt has to open
        // the shop.
        _fuel.current = 10f;
        Keuangan.currency = 100;
        Keuangan.SaveCurrency();
        _f.Manager.Tanda = station;
        var ad = new LoadedRewardedAd();
        _f.Manager.rewardedAd = adExists ? ad : null;

        _f.Manager.TombolIsiBBM();
        Assert.True(shop.ActiveSelf);
        _f.Manager.TombolFreeMoney();
        Assert.Equal((adExists ? 1 : 0, !adExists), (ad.Shows, warning.ActiveSelf));
        // Called in both cases. Without an ad the free money button set no flag, so the reward
        // pays nothing and the shop stays open.
        _f.Manager.HandleUserEarnedReward(null, new Reward("coins", 1));

        int money = adExists ? 100 + GameManager.FreeMoneyAmount : 100;
        Assert.Equal((money, !adExists), (Keuangan.currency, shop.ActiveSelf));
        Assert.False(_f.Manager.rewardedMoney);
        // A second reward (another flag's) pays nothing more.
        _f.Manager.HandleUserEarnedReward(null, new Reward("coins", 1));
        Assert.Equal(money, Keuangan.currency);

        _f.Manager.TombolIsiBBM();
        Assert.Equal(adExists ? 150f : 10f, _fuel.current);
        // The last fill costs 140, so FreeMoneyAmount has to be at least 40 for this to hold.
        Assert.Equal(adExists ? money - 140 : 100, Keuangan.currency);
    }

    [Fact]
    public void Standing_at_a_station_shows_the_fill_button_and_leaving_it_hides_it()
    {
        var button = _f.Engine.Scenes.ActiveScene.Create("ButtonFuel");
        button.SetActive(false);
        _f.Manager.ButtonFuel = button;
        var station = _f.Trigger(Tags.POM, "POM");
        // Added before Build, while the vehicle is still inactive, so it wakes together with the
        // rest of the vehicle.
        var sensor = _f.Player.AddComponent<FuelManager>();
        Build(0f);

        station.Transform.Position = _f.Player.Transform.Position;
        _f.Step(2);
        Assert.True(sensor.FuelPump);
        Assert.True(button.ActiveSelf);
        Assert.Same(station, _f.Manager.Tanda);

        Keuangan.currency = 500;
        _fuel.current = 100f;
        // Filling sinks the station by 10. Its box reaches 5 up and the vehicle's reaches 1 down,
        // so they no longer touch, and the next frames report the exit that hides the button.
        _f.Manager.TombolIsiBBM();
        _f.Step(2);
        Assert.False(_f.Manager.FuelPump);
        Assert.False(button.ActiveSelf);
        Assert.Equal(450, Keuangan.currency);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_unlimited_fuel_button_shows_the_rewarded_ad_or_the_connection_warning(bool adExists)
    {
        var warning = _f.Engine.Scenes.ActiveScene.Create("WarningConnection");
        warning.SetActive(false);
        _f.Manager.WarningConnection = warning;
        Build(2500f);
        var ad = new LoadedRewardedAd();
        _f.Manager.rewardedAd = adExists ? ad : null;

        _f.Manager.TombolUnlimitedBBM();

        Assert.Equal(adExists ? 1 : 0, ad.Shows);
        Assert.Equal(adExists, _f.Manager.rewardedfuelunlimited);
        Assert.Equal(!adExists, warning.ActiveSelf);
        // The reward arrives in both cases, but without an ad the flag was never set and fuel
        // stays limited.
        _f.Manager.HandleUserEarnedReward(null, new Reward("fuel", 1));
        Assert.Equal(adExists, _fuel.unlimited);
    }

    /// <summary>
    /// Counts how often it is shown. Its events drop their subscribers and Show never calls the
    /// reward callback, so nothing that depends on an ad's answer can happen here.
    /// </summary>
    sealed class InterstitialProbe : IRewardedInterstitialAd
    {
        public int Shows;
        public event Action? OnAdDidPresentFullScreenContent { add { } remove { } }
        public event Action? OnAdDidDismissFullScreenContent { add { } remove { } }
        public event Action<AdError>? OnAdFailedToPresentFullScreenContent { add { } remove { } }
        public event Action<AdValue>? OnPaidEvent { add { } remove { } }
        public event Action? OnAdDidRecordImpression { add { } remove { } }
        public void Show(Action<Reward> userEarnedRewardCallback) => Shows++;
        public void Destroy() { }
    }

    [Fact]
    public void The_offer_counts_down_five_seconds_and_shows_the_rewarded_interstitial_only_the_first_time()
    {
        var limit = _limit.AddComponent<FuelLimit>();
        limit.countdownTxt = UiBuilder.CreateText(_limit, "Countdown", "", 30, ColorRgba.White);
        var ad = new InterstitialProbe();
        _f.Manager.rewardedInterstitialAd = ad;
        Build(0f);

        // Opening the panel starts the countdown: after 1.2 s it reads 4, and after 5.2 s it reads
        // 0 and the ad has been shown.
        _limit.SetActive(true);
        _f.StepSeconds(1.2f);
        Assert.Equal("4", limit.countdownTxt.Value);
        Assert.Equal(0, ad.Shows);
        _f.StepSeconds(4f);
        Assert.Equal(1, ad.Shows);
        Assert.Equal("0", limit.countdownTxt.Value);

        _limit.SetActive(false);
        _limit.SetActive(true);
        // Six seconds would be enough for a second full countdown, so an unchanged count proves
        // that reopening shows no further ad.
        _f.StepSeconds(6f);
        Assert.Equal(1, ad.Shows);
    }
}
