using System.Globalization;
using Lintas.Ads;
using Lintas.Platform;
using Lintas.Platform.Ads;

namespace Lintas.Drive;

public sealed partial class GameManager
{
    void InitAds()
    {
        if (!AdNetworks.IsInstalled)
        {
            Engine.Log.Warning("GameManager: no advertising network installed; the trip runs without ads.");
            return;
        }
        // Not waited for: the requests below queue until the network is ready.
        AdNetworks.Current.Initialize();
        RequestInterstitial();
        RequestRewarded();
        RequestAndLoadRewardedInterstitialAd();
    }

    /// <summary>A fresh interstitial replaces the previous one and starts loading.</summary>
    public void RequestInterstitial()
    {
        if (!AdNetworks.IsInstalled) return;
        interstitial?.Destroy();
        interstitial = AdNetworks.Current.CreateInterstitial(Config.Interstitial);
        interstitial.LoadAd(AdRequest.Empty);
    }

    /// <summary>A fresh rewarded ad whose reward and close come back to this controller on the main thread.</summary>
    public void RequestRewarded()
    {
        if (!AdNetworks.IsInstalled) return;
        var dispatcher = Engine.Dispatcher;
        var ad = AdNetworks.Current.CreateRewarded(Config.Rewarded);
        rewardedAd?.Destroy();
        rewardedAd = ad;
        // The flags a showing closed without its reward left set: put aside, so they serve neither a
        // later, different reward nor are lost should this ad's own reward arrive after its close.
        bool earned = false;
        RewardFlags? unpaid = null;
        ad.OnUserEarnedReward += (sender, reward) => dispatcher.Post(() =>
        {
            if (IsDestroyed) return;
            earned = true;
            if (unpaid is { } owed)
            {
                owed.Restore(this);
                unpaid = null;
            }
            HandleUserEarnedReward(sender, reward);
        });
        ad.OnAdClosed += (sender, args) => dispatcher.Post(() =>
        {
            if (IsDestroyed) return;
            if (!earned)
            {
                unpaid = RewardFlags.Take(this);
                ClearRewardFlags();
            }
            if (rewardedAd == ad) HandleRewardedAdClosed(sender, args);
        });
        ad.LoadAd(AdRequest.Empty);
    }

    /// <summary>The reward flags as one value, to put aside and give back.</summary>
    readonly record struct RewardFlags(bool Finish, bool Teleport, bool Fuel, bool Money)
    {
        public static RewardFlags Take(GameManager gm) => new(gm.rewardedFinish, gm.rewardedTeleport, gm.rewardedfuelunlimited, gm.rewardedMoney);

        public void Restore(GameManager gm)
        {
            gm.rewardedFinish |= Finish;
            gm.rewardedTeleport |= Teleport;
            gm.rewardedfuelunlimited |= Fuel;
            gm.rewardedMoney |= Money;
        }
    }

    void ClearRewardFlags() => rewardedFinish = rewardedTeleport = rewardedfuelunlimited = rewardedMoney = false;

    /// <summary>
    /// A rewarded button's press: shows the rewarded ad when one has loaded and returns true, so the
    /// caller sets its flag; otherwise the connection warning shows, since nothing else would.
    /// </summary>
    bool ShowRewarded()
    {
        if (rewardedAd is { } ad && ad.IsLoaded())
        {
            ad.Show();
            return true;
        }
        WarningConnection?.SetActive(true);
        return false;
    }

    /// <summary>The request rewarded interstitials carry: the one fixed keyword.</summary>
    public AdRequest CreateAdRequest() => new AdRequest.Builder().AddKeyword(Config.Current.RewardedInterstitialKeyword).Build();

    /// <summary>Loads the scene's one rewarded interstitial; a failure is logged and not retried.</summary>
    public void RequestAndLoadRewardedInterstitialAd()
    {
        if (!AdNetworks.IsInstalled) return;
        Engine.Log.Trace("Requesting Rewarded Interstitial ad.");
        var dispatcher = Engine.Dispatcher;
        AdNetworks.Current.LoadRewardedInterstitial(Config.RewardedInterstitial, CreateAdRequest(), (ad, error) => dispatcher.Post(() =>
        {
            if (IsDestroyed) { ad?.Destroy(); return; }
            if (error is not null || ad is null)
            {
                Engine.Log.Trace("Rewarded Interstitial ad load failed with error: " + (error?.GetMessage() ?? "no ad"));
                return;
            }
            rewardedInterstitialAd = ad;
            Engine.Log.Trace("Rewarded Interstitial ad loaded.");
            ad.OnAdDidPresentFullScreenContent += () => dispatcher.Post(() => Engine.Log.Trace("Rewarded Interstitial ad presented."));
            ad.OnAdDidDismissFullScreenContent += () => dispatcher.Post(() =>
            {
                Engine.Log.Trace("Rewarded Interstitial ad dismissed.");
                if (IsDestroyed) return;
                PanelFuelLimit?.SetActive(false);
                rewardedInterstitialAd = null;
            });
            ad.OnAdFailedToPresentFullScreenContent += _ => dispatcher.Post(() =>
            {
                Engine.Log.Trace("Rewarded Interstitial ad failed to present with error: ");
                if (!IsDestroyed) rewardedInterstitialAd = null;
            });
            ad.OnPaidEvent += _ => dispatcher.Post(() => Engine.Log.Trace("Rewarded interstitial ad has received a paid event."));
            ad.OnAdDidRecordImpression += () => dispatcher.Post(() => Engine.Log.Trace("Rewarded Interstitial ad recorded an impression."));
        }));
    }

    /// <summary>Shows the loaded rewarded interstitial, if there is one.</summary>
    public void ShowRewardedInterstitialAd() => rewardedInterstitialAd?.Show(userEarnedRewardCallback);

    /// <summary>Money the shop panel's rewarded ad gives, as the garage's does.</summary>
    public const int FreeMoneyAmount = 1000;
    /// <summary>Set while the rewarded ad shown from the shop panel is up.</summary>
    public bool rewardedMoney;

    /// <summary>The shop panel's offer: a rewarded ad for free money; without an ad, the connection warning.</summary>
    public void TombolFreeMoney()
    {
        if (ShowRewarded()) rewardedMoney = true;
        SndPlayer.playClick();
    }

    /// <summary>Main thread: one earned reward serves every flag that is set, in this order.</summary>
    public void HandleUserEarnedReward(object? sender, Reward reward)
    {
        Engine.Log.Trace("HandleUserEarnedReward " + reward.Amount.ToString("R", CultureInfo.InvariantCulture) + " " + reward.Type);
        if (rewardedTeleport)
        {
            StopPlayer();
            rewardedTeleport = false;
        }
        if (rewardedfuelunlimited)
        {
            fuelSystem?.freeUnlimitedFuel();
            rewardedfuelunlimited = false;
        }
        if (rewardedMoney)
        {
            Keuangan.AddCurrency(FreeMoneyAmount);
            Shop?.SetActive(false);
            rewardedMoney = false;
        }
        if (rewardedFinish)
        {
            rewardedFinish = false;
            // The salary is paid once: not again after "take pay" has paid it.
            if (!_salaryPaid)
            {
                _salaryPaid = true;
                TotalGaji *= 3;
                Keuangan.AddCurrency(TotalGaji);
                Engine.Scenes.LoadScene("Menu");
            }
        }
    }

    /// <summary>Main thread: a fresh rewarded ad is loading after every showing.</summary>
    public void HandleRewardedAdClosed(object? sender, EventArgs args) => RequestRewarded();

    /// <summary>Reward of the rewarded interstitial: unlimited fuel and the controls back.</summary>
    public void userEarnedRewardCallback(Reward reward)
    {
        Engine.Dispatcher.Post(() =>
        {
            if (IsDestroyed) return;
            fuelSystem?.freeUnlimitedFuel();
            PanelKontrol?.SetActive(true);
            PanelFuelLimit?.SetActive(false);
        });
    }

    protected override void OnDestroy()
    {
        // Ad objects belong to the driving scene and go with it.
        interstitial?.Destroy();
        rewardedAd?.Destroy();
        rewardedInterstitialAd?.Destroy();
        interstitial = null;
        rewardedAd = null;
        rewardedInterstitialAd = null;
    }
}
