/*
 * Covers the life of a livery on the customisation screen: preview, purchase, reward, reset and
 * return at start-up. A preview changes only the materials, while a purchase, reward or reset also
 * changes the store, so the tests compare Body() with the keys "Livery" and "Gambar" plus the
 * vehicle number. Values that start-up must pick up are stored before Open; money is set after the
 * screen is open, just before buying. LiveryRewardTests uses a fixture with ads online, because
 * the reward is given only after an ad has run and been closed.
 */
using Lintas.Game.Tests.Menu;
using Lintas.Platform;

namespace Lintas.Game.Tests.Garage;

/// <summary>Previewing, buying, rewarding and resetting liveries through the customisation screen's buttons.</summary>
public sealed class LiveryTests : IDisposable
{
    readonly MenuFixture _f;

    public LiveryTests() => _f = new MenuFixture();

    public void Dispose() => _f.Dispose();

    LintasGame Game => _f.Game;

    /// <summary>
    /// The result is null when the material has no texture, so a missing texture fails a comparison
    /// instead of throwing.
    /// </summary>
    Texture? Body(int car = 0) => _f.Menu.vehicleMaterial[car].MainTexture as Texture;
    Texture Livery(int n) => Game.Engine.Resources.Load<Texture>("Livery/Livery-" + n)!;

    void OpenCustom()
    {
        _f.Open();
        Game.Click("ButtonGarage");
        Game.Click("ButtonCustom");
    }

    [Fact]
    public void There_are_94_different_liveries_each_with_a_thumbnail_button()
    {
        OpenCustom();
        var seen = new HashSet<string>();
        for (int n = 0; n < 94; n++)
        {
            var t = Livery(n);
            Assert.NotNull(t);
            // Hashing the pixels catches two numbers that share one picture: a duplicate adds
            // nothing to the set, and the count falls below 94.
            seen.Add(Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(t.Pixels)));
        }
        Assert.Equal(94, seen.Count);
        Assert.Null(Game.Engine.Resources.Load<Texture>("Livery/Livery-94"));
        // Four pages of thumbnails; the last one is reached with the page button.
        Assert.True(_f.Active("Livery0"));
        Assert.False(_f.Active("Livery93"));
        // Three clicks lead from the first page to the fourth, where number 93 sits.
        for (int i = 0; i < 3; i++) Game.Click("LiveryPageNext");
        Assert.True(_f.Active("Livery93"));
        Assert.NotNull(Game.Find("Livery93")!.GetComponent<Image>()!.Sprite);
        Game.Click("Livery93");
        Assert.Same(Livery(93), Body());
    }

    [Fact]
    public void Previewing_puts_the_livery_on_body_and_glass_and_offers_it_unless_it_is_the_bought_one()
    {
        OpenCustom();
        Game.Click("Livery5");
        Assert.Same(Livery(5), Body());
        Assert.Same(Livery(5), _f.Menu.kacaMaterial[0].MainTexture);
        Assert.Equal(5, _f.Menu.LiveryNumber);
        Assert.True(_f.Active("LiveryShop"));
        // A fresh vehicle counts livery 0 as bought.
        Game.Click("Livery0");
        Assert.False(_f.Active("LiveryShop"));
    }

    [Theory]
    [InlineData(2001, true)]
    [InlineData(2000, false)]
    [InlineData(500, false)]
    public void Buying_needs_more_than_2000(int money, bool bought)
    {
        // The limit is strict: 2001 buys and leaves 1, while exactly 2000 is refused and opens the
        // Shop window with the money untouched. Parts differ, as they can be bought with the exact
        // price.
        OpenCustom();
        _f.Store.SetInt("Currency", money);
        Game.Click("Livery5");
        Game.Click("ButtonBuyLivery");
        Assert.Equal(bought ? 5 : 0, _f.Store.GetInt("Livery0"));
        Assert.Equal(bought ? money - 2000 : money, _f.Store.GetInt("Currency"));
        Assert.Equal(!bought, _f.Active("Shop"));
        // Bought, the offer goes, so the same livery cannot be paid for twice.
        Assert.Equal(!bought, _f.Active("LiveryShop"));
    }

    [Fact]
    public void After_buying_previewing_the_bought_livery_says_Benar_and_hides_the_offer()
    {
        OpenCustom();
        _f.Store.SetInt("Currency", 9000);
        Game.Click("Livery5");
        Game.Click("ButtonBuyLivery");
        Game.Click("Livery7");
        Assert.True(_f.Active("LiveryShop"));
        // The log is emptied so that "Benar" can only come from the click that follows, not from
        // opening the screen or from earlier previews.
        Game.Log.Clear();
        Game.Click("Livery5");
        Assert.False(_f.Active("LiveryShop"));
        Assert.Contains("Benar", Game.Log.Texts());
        Assert.Equal("5", _f.Menu.LiveryText!.Value);
    }

    [Fact]
    public void Leaving_the_screen_takes_an_unbought_preview_off_and_puts_the_bought_livery_back()
    {
        OpenCustom();
        // With nothing bought, leaving must bring back this texture, the same one that a reset
        // puts on.
        var factory = _f.Menu.vehicleLivery[0];
        Game.Click("Livery9");
        Game.Click("BackCustom");
        Assert.Same(factory, Body());

        _f.Store.SetInt("Currency", 9000);
        Game.Click("ButtonCustom");
        Game.Click("Livery5");
        Game.Click("ButtonBuyLivery");
        // Livery 5 is bought and 11 only previewed, so going back must restore 5 and not the last
        // one shown.
        Game.Click("Livery11");
        // Esc leaves the screen the same way.
        Game.TapKey(Key.Escape);
        Assert.False(_f.Active("CanvasCustom"));
        Assert.Same(Livery(5), Body());
    }

    [Fact]
    public void A_bought_livery_is_back_on_the_vehicle_at_start_up()
    {
        _f.Store.SetInt("Livery0", 12);
        _f.Open();
        Assert.Same(Livery(12), Body());
        Assert.Equal("12", _f.Menu.LiveryText!.Value);
    }

    [Fact]
    public void Reset_puts_the_factory_texture_back_and_forgets_bought_livery_and_picture()
    {
        _f.Store.SetInt("Livery0", 12);
        // The path points to no real file. The reset must remove the key whether or not the
        // picture could be loaded.
        _f.Store.SetString("Gambar0", "/nowhere/gone.png");
        OpenCustom();
        Game.Click("ButtonResetLivery");
        Assert.Same(_f.Menu.vehicleLivery[0], Body());
        Assert.Same(_f.Menu.vehicleLivery[0], _f.Menu.kacaMaterial[0].MainTexture);
        Assert.Equal(0, _f.Store.GetInt("Livery0"));
        Assert.False(_f.Store.HasKey("Gambar0"));
    }

    [Fact]
    public void Buying_a_livery_forgets_the_gallery_picture()
    {
        // A livery and a gallery picture exclude each other: buying one removes the stored path,
        // so the picture cannot take the livery's place at the next start.
        _f.Store.SetString("Gambar0", "/nowhere/gone.png");
        OpenCustom();
        _f.Store.SetInt("Currency", 5000);
        Game.Click("Livery3");
        Game.Click("ButtonBuyLivery");
        Assert.False(_f.Store.HasKey("Gambar0"));
        Assert.Equal(3, _f.Store.GetInt("Livery0"));
    }

    [Fact]
    public void Liveries_are_per_vehicle()
    {
        // Vehicle 1 is marked with 3, the value that buying a part stores, so the test can
        // customise it without going through ButtonBuy.
        _f.Store.SetInt("Car1", 3);
        OpenCustom();
        _f.Store.SetInt("Currency", 9000);
        Game.Click("Livery4");
        Game.Click("ButtonBuyLivery");
        Game.Click("BackCustom");
        Game.Click("NextCar");
        Game.Click("ButtonCustom");
        Game.Click("Livery4");
        // Livery 4 is already bought for vehicle 0, yet it is offered again here, because
        // ownership is looked up under the current vehicle's own key.
        Assert.True(_f.Active("LiveryShop"));
        Assert.Same(Livery(4), Body(1));
        // Previewing on vehicle 1 and then leaving must not disturb vehicle 0, which keeps the
        // livery it bought.
        Assert.Same(Livery(4), Body(0));
        Game.Click("BackCustom");
        Assert.Same(_f.Menu.vehicleLivery[1], Body(1));
        Assert.Equal(4, _f.Store.GetInt("Livery0"));
        Assert.Equal(0, _f.Store.GetInt("Livery1"));
    }

    [Fact]
    public void Without_a_loaded_ad_the_livery_reward_shows_the_connection_warning()
    {
        OpenCustom();
        Game.Click("Livery8");
        Game.Click("ButtonAdsLivery");
        Assert.True(_f.Active("WarningConnection"));
        // The flag must stay false when no ad can be shown, or a later ad of another kind could be
        // taken for a livery reward.
        Assert.False(_f.Menu.RewardedLivery);
        Assert.Equal(0, _f.Store.GetInt("Livery0"));
    }
}

/// <summary>The livery reward through a rewarded ad watched to the end.</summary>
public sealed class LiveryRewardTests : IDisposable
{
    readonly MenuFixture _f = new(adsOnline: true);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Watching_the_ad_makes_the_previewed_livery_the_bought_one_and_forgets_the_picture()
    {
        _f.Store.SetString("Gambar0", "/nowhere/gone.png");
        _f.Open();
        _f.StepSeconds(0.5f); // the rewarded ad loads
        _f.Game.Click("ButtonGarage");
        _f.Game.Click("ButtonCustom");
        _f.Game.Click("Livery21");
        _f.Game.Click("ButtonAdsLivery");
        // The flag is up while the ad runs and marks the reward as a livery. It is down again once
        // the reward has been given.
        Assert.True(_f.Menu.RewardedLivery);
        var screen = _f.Game.Ads.Showing ?? throw new Xunit.Sdk.XunitException("no ad is showing");
        // The ad has to play for a while before Close is accepted, which its return value
        // confirms. The steps after closing let the reward reach the menu.
        _f.StepSeconds(1.5f);
        Assert.True(screen.Close());
        _f.StepSeconds(0.3f);
        Assert.Equal(21, _f.Store.GetInt("Livery0"));
        Assert.False(_f.Store.HasKey("Gambar0"));
        Assert.False(_f.Menu.RewardedLivery);
        Assert.Equal(4000, _f.Store.GetInt("Currency"));
    }
}
