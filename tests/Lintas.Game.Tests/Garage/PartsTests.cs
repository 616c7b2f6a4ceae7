/*
 * Tests buying and fitting vehicle parts, from the tab buttons through the shop window to the
 * objects shown on the vehicle. The Kinds table runs the same checks over five kinds of part, and
 * Shows reads the outcome from the showroom vehicle's children. Ownership is stored as 3 under
 * vehicle number, word and part number, such as "0Spoiler3"; the fitted part is a number under
 * "0SpoilerID". A preview changes the vehicle but not the store, so leaving the screen goes back
 * to the stored part. Further tests cover the tabs, the showroom camera and the money text.
 */
using System.Globalization;
using System.Numerics;
using Lintas.Game.Tests.Menu;
using Lintas.Menu;
using Lintas.Platform;

namespace Lintas.Game.Tests.Garage;

/// <summary>The five part tabs, their padlocks and the shop window, driven through the buttons.</summary>
public sealed class PartsTests : IDisposable
{
    readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    LintasGame Game => _f.Game;

    // (tab button, part button prefix, stored key word, part object prefix on the vehicle)
    public static TheoryData<string, string, string, string> Kinds => new()
    {
        { "TabFrontBumper", "FrontBumper", "FrontBumper", "FrontBumper_" },
        { "TabRearBumper", "RearBumper", "RearBumper", "RearBumper_" },
        { "TabSideSkirt", "SideSkirt", "SideSkirt", "SideSkirt_" },
        { "TabSpoiler", "Spoiler", "Spoiler", "Spoiler_" },
        { "TabRims", "Ring", "Rims", "Ring_" },
    };

    /// <summary>
    /// The menu has to be open before the clicks, and the tab's content gets one frame before it is
    /// read.
    /// </summary>
    void OpenTab(string tab)
    {
        _f.Open();
        Game.Click("ButtonGarage");
        Game.Click("ButtonCustom");
        Game.Click(tab);
        Game.Step(1);
    }

    T_Shop Shop => Game.Engine.FindObjectOfType<T_Shop>()!;

    /// <summary>Whether the showroom vehicle shows part <paramref name="n"/> (for rims: every wheel's set n).</summary>
    bool Shows(string prefix, int n)
    {
        // A rim set has one object per wheel with the same name, so every match must be active.
        // The NotEmpty check is needed because All is true for an empty list, which would let a
        // misspelt name pass.
        var car = _f.Player!;
        var all = car.GetComponentsInChildren<Transform>(includeInactive: true).Where(t => t.Name == prefix + n).ToList();
        Assert.NotEmpty(all);
        return all.All(t => t.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void On_the_first_run_part_0_is_owned_and_the_others_are_locked(string tab, string button, string word, string prefix)
    {
        OpenTab(tab);
        // The word serves both as the ItemType name and as part of the stored key. For rims it is
        // "Rims" although the buttons and objects say "Ring", so the two must not be swapped.
        var kind = Enum.Parse<ItemType>(word);
        var locks = Shop.Locks(kind);
        // Rims come in five, numbered 0 to 4, and other kinds have at least four, so the check
        // sets a lower bound.
        Assert.True(locks.Count >= 4);
        Assert.False(locks[0].ActiveSelf);
        Assert.All(locks.Skip(1), l => Assert.True(l.ActiveSelf));
        var prices = Shop.Prices(kind);
        Assert.Equal(prices[1].ToString(CultureInfo.InvariantCulture), Shop.PriceTexts(kind)[1].Value);
        Assert.True(Shows(prefix, 0));
        Assert.True(_f.Active(button + "0"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_locked_part_is_previewed_bought_at_exact_money_and_fitted(string tab, string button, string word, string prefix)
    {
        OpenTab(tab);
        var kind = Enum.Parse<ItemType>(word);
        int price = Shop.Prices(kind)[2];
        // The money equals the price exactly, so the purchase must go through and leave 0.
        _f.Store.SetInt("Currency", price);
        Game.Click(button + "2");
        Assert.True(Shows(prefix, 2));
        Assert.False(Shows(prefix, 0));
        Assert.True(_f.Active("ShopWindow"));
        Assert.Equal(price.ToString("###,###,###,###", CultureInfo.CurrentCulture) + " $", Game.Find("T_Money")!.GetComponent<Text>()!.Value);
        var audio = (SilentAudioBackend)Game.Engine.Audio;
        // The number of sounds so far is noted so that Skip leaves only those played by the
        // purchase click.
        int played = audio.Played.Count;
        Game.Click("ButtonBuyPart");
        Assert.Equal(0, _f.Store.GetInt("Currency"));
        // For spoilers these keys are "0Spoiler2", which holds 3 for owned, and "0SpoilerID",
        // which holds 2 for the part now fitted.
        Assert.Equal(3, _f.Store.GetInt("0" + word + "2"));
        Assert.Equal(2, _f.Store.GetInt("0" + word + "ID"));
        Assert.False(Shop.Locks(kind)[2].ActiveSelf);
        Assert.False(_f.Active("ShopWindow"));
        Assert.Contains(audio.Played.Skip(played), r => r.ClipName == "buy");
        // Bought, it stays on when the screen is left.
        Game.Click("BackCustom");
        Assert.True(Shows(prefix, 2));
    }

    [Fact]
    public void One_short_plays_the_error_shows_the_offer_and_keeps_everything()
    {
        OpenTab("TabSpoiler");
        int price = Shop.Prices(ItemType.Spoiler)[3];
        // One below the price is the closest amount that must be refused; with the exact-price
        // test above it pins the limit from both sides.
        _f.Store.SetInt("Currency", price - 1);
        Game.Click("Spoiler3");
        var audio = (SilentAudioBackend)Game.Engine.Audio;
        int played = audio.Played.Count;
        Game.Click("ButtonBuyPart");
        Assert.Equal(price - 1, _f.Store.GetInt("Currency"));
        Assert.False(_f.Store.HasKey("0Spoiler3"));
        Assert.Equal(0, _f.Store.GetInt("0SpoilerID"));
        Assert.True(_f.Active("Shop"));
        Assert.False(_f.Active("ShopWindow"));
        Assert.Contains(audio.Played.Skip(played), r => r.ClipName == "error");
        // The preview stays until the screen is left; then the stored part is back.
        Assert.True(Shows("Spoiler_", 3));
        Game.Click("ShopClose");
        Game.Click("BackCustom");
        Assert.True(Shows("Spoiler_", 0));
        Assert.False(Shows("Spoiler_", 3));
    }

    [Fact]
    public void Choosing_an_owned_part_fits_it_without_the_shop()
    {
        _f.Store.SetInt("FirstRun", 3);
        _f.Store.SetInt("Car0", 3);
        // Parts 0 and 4 are stored as owned before the menu opens, so the click on Ring4 only has
        // to change the fitted number.
        _f.Store.SetInt("0Rims0", 3);
        _f.Store.SetInt("0Rims4", 3);
        OpenTab("TabRims");
        Game.Click("Ring4");
        Assert.Equal(4, _f.Store.GetInt("0RimsID"));
        Assert.False(_f.Active("ShopWindow"));
        Assert.True(Shows("Ring_", 4));
        for (int i = 0; i < 4; i++) Assert.False(Shows("Ring_", i));
    }

    [Fact]
    public void The_padlocks_follow_the_vehicle_shown()
    {
        _f.Store.SetInt("Car1", 3);
        _f.Store.SetInt("1FrontBumper3", 3);
        OpenTab("TabFrontBumper");
        // Part 3 belongs to vehicle 1 only, so it is still locked while vehicle 0 is shown. After
        // NextCar the same padlock must be gone.
        Assert.True(Shop.Locks(ItemType.FrontBumper)[3].ActiveSelf);
        Game.Click("BackCustom");
        Game.Click("NextCar");
        Game.Click("ButtonCustom");
        Assert.False(Shop.Locks(ItemType.FrontBumper)[3].ActiveSelf);
    }

    [Fact]
    public void A_part_is_paid_from_the_money_left_after_buying_a_vehicle()
    {
        _f.Open();
        int price = Vehicles.For(Game.Engine).Locomotives[1].Price;
        int part = VehicleParts.SideSkirtPrices[1];
        // The sum covers both purchases exactly. The final 0 shows that the part was charged to
        // what the vehicle left over, and not to an older amount.
        _f.Store.SetInt("Currency", price + part);
        Game.Click("ButtonGarage");
        Game.Click("NextCar");
        Game.Click("ButtonBuy");
        Game.Click("ButtonCustom");
        Game.Click("TabSideSkirt");
        Game.Click("SideSkirt1");
        Game.Click("ButtonBuyPart");
        Assert.Equal(0, _f.Store.GetInt("Currency"));
        Assert.Equal(3, _f.Store.GetInt("1SideSkirt1"));
        Assert.Equal("0", _f.Menu.Uang!.Value);
    }

    [Fact]
    public void Fitted_parts_are_back_at_start_up_and_a_number_beyond_the_list_shows_none()
    {
        _f.Store.SetInt("0FrontBumperID", 3);
        // The spoiler number 9 has no matching object. All four spoilers are then hidden, and
        // start-up must neither throw nor fall back to part 0.
        _f.Store.SetInt("0SpoilerID", 9);
        _f.Open();
        Assert.True(Shows("FrontBumper_", 3));
        Assert.False(Shows("FrontBumper_", 0));
        for (int i = 0; i < 4; i++) Assert.False(Shows("Spoiler_", i));
    }

    [Fact]
    public void SetRing_outside_0_to_4_changes_nothing()
    {
        _f.Open();
        var rings = _f.Player!.GetComponent<T_Rings>()!;
        // The active flags of all five sets are copied to arrays before the calls, as the live
        // objects would show the later state in both readings.
        var before = Enumerable.Range(0, 5).Select(i => rings.Set(i)!.Select(r => r.ActiveSelf).ToArray()).ToArray();
        rings.SetRing(7, true);
        rings.SetRing(-1, true);
        var after = Enumerable.Range(0, 5).Select(i => rings.Set(i)!.Select(r => r.ActiveSelf).ToArray()).ToArray();
        Assert.Equal(before, after);
        Assert.Equal(4, rings.Ring_0.Count); // one per wheel pivot
    }

    [Fact]
    public void Each_of_the_seven_tabs_shows_its_own_content_and_hides_the_other_six()
    {
        _f.Open();
        Game.Click("ButtonGarage");
        Game.Click("ButtonCustom");
        string[] tabs = ["Livery", "FrontBumper", "RearBumper", "SideSkirt", "Spoiler", "Rims", "Camber"];
        Assert.True(_f.Active("TabContentLivery"));
        // Livery is already open at the start, so going backwards makes the first click, Camber, a
        // real change and leaves Livery for last.
        foreach (var tab in tabs.Reverse())
        {
            Game.Click("Tab" + tab);
            foreach (var other in tabs) Assert.Equal(other == tab, _f.Active("TabContent" + other));
        }
        // The showroom keeps circling the vehicle while the screen is open.
        var camera = Game.FindWithTag("MainCamera")!.Transform;
        var before = camera.Position;
        _f.StepSeconds(1f);
        Assert.True(Vector3.Distance(before, camera.Position) > 0.1f);
        // It slides the vehicle to the left half, beside the panel, and back when the screen is left.
        var orbit = camera.GameObject.GetComponent<CameraMenu>()!;
        // sideShift is moved over time and not set at once, so the checks use limits, and three
        // seconds are given for it to run back.
        Assert.True(orbit.sideShift > 0.1f);
        Game.Click("BackCustom");
        _f.StepSeconds(3f);
        Assert.True(orbit.sideShift < 0.05f);
    }

    [Theory]
    [InlineData(50, "50 $")]
    [InlineData(51, "51 $")]
    [InlineData(0, "0 $")]
    [InlineData(1234567, "1,234,567 $")]
    public void The_shop_money_text(int money, string text)
    {
        // Format follows the current culture, so en-US is set to get the commas and put back even
        // if the check fails. The 0 row matters because a pattern made only of # signs, like the
        // one used above, prints nothing for zero.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try { Assert.Equal(text, T_Money.Format(money)); }
        finally { CultureInfo.CurrentCulture = culture; }
    }
}
