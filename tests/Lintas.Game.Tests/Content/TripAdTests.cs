using Lintas.Drive;
using Lintas.Platform;
using Lintas.Platform.Ads;
using Lintas.Rail;
using Lintas.Game.Tests.Drive;

namespace Lintas.Game.Tests.Content;

/// <summary>A trip with the built-in ad network online, its ads quick to load and to pay.</summary>
public abstract class OnlineTripGame : TripGame
{
    protected OnlineTripGame(string name, float? startFuel = null)
        : base(name, new GameOptions { Ads = "house", LowResolutionTerrain = true, StartFuel = startFuel })
    {
        _game.Ads.Options.LoadDelaySeconds = 0.1f;
        _game.Ads.Options.RewardedCountdownSeconds = 1f;
    }

    /// <summary>Steps frames until <paramref name="done"/>; the network's events keep to the frames headless.</summary>
    protected bool Pump(Func<bool> done, float maxGameSeconds = 10f) => _game.RunUntil(done, maxGameSeconds);

    protected void CloseAd(bool withReward)
    {
        var screen = _game.Ads.Showing ?? throw new Xunit.Sdk.XunitException("no ad is showing");
        if (withReward) Assert.True(Pump(() => screen.RewardEarned), "the ad never paid");
        _game.Click(HouseAdPresenter.CloseButtonName);
        Assert.True(Pump(() => _game.Ads.Showing is null), "the ad never closed");
        _game.Step(3);
    }
}

/// <summary>The fuel offer's rewarded interstitial, on a tank that starts just above the first offer.</summary>
public sealed class TripFuelOfferTests : OnlineTripGame
{
    public TripFuelOfferTests() : base("fueloffer", startFuel: 140.5f) { }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_fuel_offer_closes_with_its_ad_paid_or_not(bool reward)
    {
        var gm = StartTrip("Satu", "Dua");
        var tank = _game.Engine.FindObjectOfType<FuelSystem>()!;
        var offer = tank.PanelFuelLimit!;
        Assert.True(Pump(() => gm.rewardedInterstitialAd is not null), "the offer's ad never loaded");

        // A little driving takes the tank under 140 litres; the offer counts down and shows its ad.
        _game.SetSlider("Throttle", 1f);
        Assert.True(Pump(() => offer.ActiveSelf, 60f), "no offer below 140 litres");
        Assert.True(Pump(() => _game.Ads.Showing is not null, 10f), "the offer never showed its ad");
        CloseAd(reward);

        Assert.True(Pump(() => !offer.ActiveSelf, 2f), "the offer stayed up after its ad");
        Assert.Equal(reward, tank.unlimited);
    }
}

/// <summary>A tank below the first offer from the start: unlimited fuel answers every offer for good.</summary>
public sealed class TripUnlimitedFuelTests : OnlineTripGame
{
    public TripUnlimitedFuelTests() : base("unlimitedoffer", startFuel: 60f) { }

    [Fact]
    public void Once_fuel_is_unlimited_the_fuel_offer_closes_and_never_comes_back()
    {
        var gm = StartTrip("Satu", "Dua");
        var tank = _game.Engine.FindObjectOfType<FuelSystem>()!;
        var offer = tank.PanelFuelLimit!;
        Assert.True(offer.ActiveSelf, "no offer on a tank under 140 litres");
        Assert.True(Pump(() => gm.rewardedAd is { } ad && ad.IsLoaded()), "no rewarded ad loaded");

        // The offer's own button asks for the ad.
        _game.Click("TombolUnlimitedBBM");
        CloseAd(withReward: true);
        Assert.True(tank.unlimited);
        Assert.False(offer.ActiveSelf, "the offer stayed up with fuel unlimited");
        Assert.False(tank.PanelFuelUnlimited!.ActiveSelf);

        // Driving on, far past both offer levels' worth of burning: no offer, no ad.
        _game.SetSlider("Throttle", 1f);
        Assert.False(Pump(() => offer.ActiveSelf || _game.Ads.Showing is not null, 20f), "an offer or its ad came back");
        Assert.False(_game.Find("ButtonFuelUnlimited") is { ActiveInHierarchy: true });
    }
}

/// <summary>The rewarded buttons: each showing serves the reward it was shown for.</summary>
public sealed class TripRewardFlagTests : OnlineTripGame
{
    public TripRewardFlagTests() : base("rewardflags") { }

    [Fact]
    public void A_rescue_ad_closed_without_its_reward_does_not_stop_the_train_at_a_later_reward()
    {
        var gm = StartTrip("Satu", "Dua");
        var canvas = _game.Engine.FindObjectOfType<TrainCanvas>()!;
        var tank = _game.Engine.FindObjectOfType<FuelSystem>()!;
        Assert.True(Pump(() => gm.rewardedAd is { } ad && ad.IsLoaded()), "no rewarded ad loaded");
        _game.SetSlider("Throttle", 1f);

        var shown = gm.rewardedAd;
        _game.Click("TombolTeleport");
        Assert.True(gm.rewardedTeleport);
        CloseAd(withReward: false);
        // The close has been handled once a fresh ad replaces the one shown.
        Assert.True(Pump(() => gm.rewardedAd != shown), "the close never arrived");
        Assert.False(gm.rewardedTeleport);

        Assert.True(Pump(() => gm.rewardedAd is { } ad && ad.IsLoaded()), "no fresh rewarded ad loaded");
        _game.Click("ButtonFuelUnlimited");
        _game.Click("TombolUnlimitedBBM");
        CloseAd(withReward: true);

        Assert.True(tank.unlimited);
        // The rescue was not served: the throttle is still open and the train still runs.
        Assert.Equal(1f, canvas.accelerationSlider!.Value);
        Assert.True(canvas.currentSpeed > 0f);
    }
}
