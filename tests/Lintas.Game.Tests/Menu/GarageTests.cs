/*
 * Works the garage through its buttons, with ads online, and checks vehicle, money and ownership
 * in both the menu and the store. Money and owned vehicles are stored as integers under keys such
 * as Currency and Car1, so tests set up a case by writing keys and read the outcome from the same
 * place. Browsing changes the menu's ID and rebuilds the showroom vehicle, buying changes money
 * and ownership, and only Drive stores the chosen vehicle as CarID.
 */
using Lintas.Platform;

namespace Lintas.Game.Tests.Menu;

/// <summary>Browsing, buying, choosing, resetting and free money, through the garage's buttons.</summary>
public sealed class GarageTests : IDisposable
{
    readonly MenuFixture _f = new(adsOnline: true);

    public void Dispose() => _f.Dispose();

    LintasGame Game => _f.Game;


    [Fact]
    public void Browsing_stops_at_both_ends_and_still_rebuilds_the_vehicle()
    {
        _f.Open();
        Game.Click("ButtonGarage");
        // Held so that the test can tell a rebuilt vehicle from the same one left standing, though
        // the index stays at 0.
        var first = _f.Player!;
        Game.Click("PrevCar");
        Assert.Equal(0, _f.Menu.ID);
        Assert.NotSame(first, _f.Player);
        Assert.True(first.IsDestroyed);
        int last = _f.Menu.VehicleCount - 1;
        // From index 0, last clicks reach the end; the two extra ones push against it.
        for (int i = 0; i < last + 2; i++) Game.Click("NextCar");
        Assert.Equal(last, _f.Menu.ID);
        var atEnd = _f.Player!;
        Game.Click("NextCar");
        Assert.Equal(last, _f.Menu.ID);
        Assert.NotSame(atEnd, _f.Player);
        // After all those rebuilds one tagged vehicle is left, so each old one was removed.
        Assert.Single(Game.Engine.FindGameObjectsWithTag("Player"));
        Assert.Equal(_f.Menu.vehicleNames[last], _f.Menu.vehiclePriceText is null ? "" : _f.Menu.vehicleNameText!.Value);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.CurrentCulture, "{0:#,0}", _f.Menu.Values[last]), _f.Menu.vehiclePriceText!.Value);
    }

    [Fact]
    public void An_owned_vehicle_shows_Owned_for_its_price_and_buying_one_turns_its_price_into_Owned()
    {
        _f.Open();
        int price = _f.Menu.Values[1];
        // Exactly the price, so the purchase goes through without opening the shop.
        _f.Store.SetInt("Currency", price);
        Game.Click("ButtonGarage");
        Assert.Equal("Owned", _f.Menu.vehiclePriceText!.Value); // the first locomotive is the player's from the start
        Game.Click("NextCar");
        Assert.Equal(price.ToString("#,0", System.Globalization.CultureInfo.CurrentCulture), _f.Menu.vehiclePriceText.Value);
        Game.Click("ButtonBuy");
        Assert.Equal("Owned", _f.Menu.vehiclePriceText.Value);
        // Leaving and coming back rebuilds the label, which shows that ownership was kept and not
        // just written on the label by the click.
        Game.Click("PrevCar");
        Game.Click("NextCar");
        Assert.Equal("Owned", _f.Menu.vehiclePriceText.Value);
    }

    [Fact]
    public void The_second_locomotive_is_in_reach_after_two_short_trips_on_the_starting_money_without_an_ad()
    {
        // A trip one city along pays 500; the player starts with the starting money.
        _f.Open();
        int start = Lintas.Drive.Keuangan.startingCurrency;
        // The price must be above the starting money but covered by two payments of 500: from a
        // start of 4000, anywhere from 4001 to 5000.
        Assert.InRange(_f.Menu.Values[1], start + 1, start + 2 * 500);
        // Locomotives first, then the road vehicles: prices rise within each.
        int locomotives = Lintas.Vehicles.For(Game.Engine).Locomotives.Count;
        // The index equal to the locomotive count is the first road vehicle, where the price may
        // drop, so it is not compared with the one before.
        for (int i = 2; i < _f.Menu.VehicleCount; i++)
            if (i != locomotives) Assert.True(_f.Menu.Values[i] > _f.Menu.Values[i - 1], $"prices rise along the garage at {i}");
    }

    [Theory]
    [InlineData(0)]   // exactly the price: bought, money 0
    [InlineData(-1)]  // one short: the shop opens, nothing changes
    [InlineData(500)]
    public void Buying_needs_the_price_exactly_or_more(int spare)
    {
        _f.Open();
        int price = _f.Menu.Values[1];
        _f.Store.SetInt("Currency", price + spare);
        Game.Click("ButtonGarage");
        Game.Click("NextCar");
        Game.Click("ButtonBuy");
        bool bought = spare >= 0;
        // 3 marks a bought vehicle, and a key that was never written reads as 0.
        Assert.Equal(bought ? 3 : 0, _f.Store.GetInt("Car1"));
        // A purchase leaves just the spare money: 500 over the price leaves 500. One short, the
        // player keeps price - 1.
        Assert.Equal(bought ? spare : price + spare, _f.Store.GetInt("Currency"));
        Assert.Equal(bought, _f.Menu.Play!.ActiveSelf);
        Assert.Equal(!bought, _f.Menu.Buy!.ActiveSelf);
        Assert.Equal(!bought, _f.Active("Shop"));
        Assert.Equal(0, _f.Store.GetInt("CarID")); // buying does not choose
    }

    [Fact]
    public void Drive_stores_the_vehicle_and_opens_the_route_map()
    {
        // Marked as owned before the menu opens, so that Drive can be used without buying first.
        _f.Store.SetInt("Car2", 3);
        _f.Open();
        Game.Click("ButtonGarage");
        Game.Click("NextCar");
        Game.Click("NextCar");
        Game.Click("ButtonPlay");
        Assert.Equal(2, _f.Store.GetInt("CarID"));
        Assert.True(_f.Active("CanvasMap"));
        Assert.False(_f.Active("CanvasGarage"));
    }

    [Fact]
    public void Reset_progress_empties_the_store_and_vehicle_0_then_offers_Buy()
    {
        _f.Open();
        _f.Store.SetInt("Currency", 12345);
        _f.Store.SetString("Traffic", "High");
        Game.Click("ButtonGarage");
        Game.Click("ButtonReset");
        Game.Click("ResetConfirm");
        // The money does not stay empty but returns to the starting 4000, whereas the other keys
        // are gone, Car0 among them.
        Assert.Equal(4000, _f.Store.GetInt("Currency"));
        Assert.False(_f.Store.HasKey("Traffic"));
        Assert.False(_f.Store.HasKey("Car0"));
        Assert.Equal(4000.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), _f.Menu.Uang!.Value);
        // At index 0 this stays on the same vehicle but rebuilds it, and with Car0 gone even the
        // first locomotive has to be bought.
        Game.Click("PrevCar");
        Assert.True(_f.Menu.Buy!.ActiveSelf);
    }

    [Fact]
    public void Free_money_pays_1000_after_the_ad_and_closes_the_shop()
    {
        _f.Open();
        _f.StepSeconds(0.5f); // the rewarded ad loads
        _f.Store.SetInt("Currency", 10);
        Game.Click("ButtonGarage");
        Game.Click("NextCar");
        Game.Click("ButtonBuy");
        Assert.True(_f.Active("Shop"));
        Game.Click("ShopFreeMoney");
        // The flag records what the running ad is to pay for; the reward handler reads it later.
        Assert.True(_f.Menu.RewardedMoney);
        var screen = Game.Ads.Showing ?? throw new Xunit.Sdk.XunitException("no ad is showing");
        // The ad has to run for a while before Close accepts and returns true.
        _f.StepSeconds(1.5f);
        Assert.True(screen.Close());
        _f.StepSeconds(0.3f);
        // The 10 left in the store plus the reward of 1000.
        Assert.Equal(1010, _f.Store.GetInt("Currency"));
        Assert.False(_f.Menu.RewardedMoney);
        Assert.False(_f.Active("Shop"));
        Assert.Contains(Game.Log.Texts(), t => t.StartsWith("HandleUserEarnedReward ", StringComparison.Ordinal));
        // Every close replaces the ad object.
        Assert.NotNull(_f.Menu.rewardedAd);
    }

    [Fact]
    public void Without_a_rewarded_ad_object_the_connection_warning_shows()
    {
        _f.Open();
        // Removed after opening, since the menu sets up its ad object on the way in.
        _f.Menu.rewardedAd = null;
        Game.Click("ButtonGarage");
        Game.Click("ButtonFreeMoney");
        Assert.True(_f.Active("WarningConnection"));
        Assert.False(_f.Menu.RewardedMoney);
        Game.Click("WarningClose");
        Assert.False(_f.Active("WarningConnection"));
    }

    [Fact]
    public void A_money_reward_is_paid_before_a_pending_livery_reward()
    {
        _f.Open();
        var m = _f.Menu;
        m.RewardedMoney = true;
        m.RewardedLivery = true;
        m.LiveryNumber = 7;
        _f.Store.SetString("Gambar0", "/some/picture.png");
        // The handler settles one pending reward per call, money first: 4000 + 1000 = 5000, with
        // the livery flag left standing. The amount of 1 in the reward does not change the
        // payment.
        m.HandleUserEarnedReward(null, new Lintas.Platform.Ads.Reward("coins", 1));
        Assert.Equal(5000, _f.Store.GetInt("Currency"));
        Assert.True(m.RewardedLivery);
        Assert.False(_f.Store.HasKey("Livery0"));
        // The second call finds only the livery pending. It stores number 7 for vehicle 0, removes
        // the gallery picture and leaves the money at 5000.
        m.HandleUserEarnedReward(null, new Lintas.Platform.Ads.Reward("coins", 1));
        Assert.Equal(7, _f.Store.GetInt("Livery0"));
        Assert.False(_f.Store.HasKey("Gambar0"));
        Assert.Equal(5000, _f.Store.GetInt("Currency"));
    }
}
