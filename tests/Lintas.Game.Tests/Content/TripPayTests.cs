/*
 * Checks the money side of a trip: the salary computed at the start, its payment at the finish,
 * the rewarded buttons when ads are offline, and the paid refill. Each test starts its own trip
 * through StartTrip and works the real sliders and buttons, then reads the controller's state or
 * the stored Currency. City numbers have to be stored before StartTrip, because the scene it loads
 * works out the salary from them.
 */
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;
using Lintas.Game.Tests.Drive;

namespace Lintas.Game.Tests.Content;

/// <summary>What a trip pays and what its paid buttons do with no ad network, on the real driving screen.</summary>
public sealed class TripPayTests : TripGame
{
    public TripPayTests() : base("pay") { }

    /// <summary>
    /// The first two rows share the same words yet pay |1 - 8| * 500 = 3500 and |6 - 4| * 500 =
    /// 1000, which shows that stored numbers win over words. The last row stores no numbers, and
    /// Satu to Tiga pays for two cities, 1000.
    /// </summary>
    [Theory]
    // stored words, stored city numbers (0: none), salary
    [InlineData("Satu", "Dua", 1, 8, 3500)]
    [InlineData("Satu", "Dua", 6, 4, 1000)]
    [InlineData("Satu", "Tiga", 0, 0, 1000)]
    public void The_salary_is_500_a_city_apart_by_the_stored_city_numbers(string origin, string destination, int originId, int destinationId, int salary)
    {
        if (originId > 0)
        {
            _game.Store.SetInt(StoreKeys.OriginID, originId);
            _game.Store.SetInt(StoreKeys.DestinationID, destinationId);
        }
        var gm = StartTrip(origin, destination);
        Assert.Equal(salary, gm.TotalGaji);
        Assert.Equal(salary.ToString(), _game.Find("Gaji")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Take_pay_pays_the_salary_once_however_often_it_is_pressed()
    {
        var gm = StartTrip("Satu", "Dua", money: 100);
        _game.SetSlider("Throttle", 1f);
        Assert.True(_game.RunUntil(() => gm.PanelFinish!.ActiveSelf, 300f), "never reached the finish");
        _game.Step(5);

        _game.Click("TombolFinishNo");
        _game.Click("TombolFinishNo");
        _game.Click("TombolFinishNo");
        // Nor does the ad's triple pay on top.
        _game.Click("TombolFinishYes");
        Assert.False(gm.rewardedFinish);
        Assert.Equal(100 + 500, _game.Store.GetInt("Currency"));
        Assert.True(_game.RunUntil(() => _game.LoadedSceneNames.Contains("Menu"), 10f), "never back in the menu");
        // Read again once the menu is loaded, so that a payment made late, during the scene
        // change, would show as well.
        Assert.Equal(100 + 500, _game.Store.GetInt("Currency"));
    }

    [Theory]
    // how the player reaches the rewarded button, then the button
    [InlineData("", "TombolTeleport")]
    [InlineData("ButtonFuelUnlimited", "TombolUnlimitedBBM")]
    [InlineData("TombolTeleportPay", "TombolFreeMoney")]
    public void With_no_ad_to_show_a_rewarded_button_shows_the_connection_warning_and_sets_no_reward(string first, string button)
    {
        var gm = StartTrip("Satu", "Dua", money: 100);
        // An empty first name means the rewarded button can be clicked straight from the driving
        // screen.
        if (first.Length > 0) _game.Click(first);
        _game.Click(button);
        Assert.True(gm.WarningConnection!.ActiveSelf, "no warning");
        Assert.False(gm.rewardedTeleport || gm.rewardedfuelunlimited || gm.rewardedMoney || gm.rewardedFinish);
        _game.Click("CloseWarning");
        Assert.False(gm.WarningConnection.ActiveSelf);
    }

    [Fact]
    public void A_paid_fill_up_on_an_empty_tank_gives_the_controls_back()
    {
        var gm = StartTrip("Satu", "Tiga", money: 1000);
        // Leaves the train standing with throttle and brake both at zero, so raising the throttle
        // at the end is enough to test that it drives.
        DriveAndStopAt(gm, FuelStation.X(1));
        var tank = _game.Engine.FindObjectOfType<FuelSystem>()!;
        // Run dry standing at the pump: the engine idles the last litre away.
        tank.current = 0.2f;
        Assert.True(_game.RunUntil(() => tank.PanelFuelEmpty!.ActiveSelf, 30f), "the tank never ran dry");
        Assert.False(gm.PanelKontrol!.ActiveSelf);

        _game.Click("ButtonFuel");
        // The fill-up costs 150, leaving 850.
        Assert.Equal(1000 - 150, _game.Store.GetInt("Currency"));
        Assert.False(tank.PanelFuelEmpty!.ActiveSelf);
        Assert.True(gm.PanelKontrol.ActiveSelf);
        // And the train drives again.
        var canvas = _game.Engine.FindObjectOfType<TrainCanvas>()!;
        _game.SetSlider("Throttle", 1f);
        Assert.True(_game.RunUntil(() => canvas.currentSpeed > 2f, 10f), "the train does not move after the fill-up");
    }
}
