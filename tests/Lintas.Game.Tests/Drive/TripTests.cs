/*
 * Runs the trip side of GameManager in a play scene built by DriveSceneFixture. The constructor
 * registers a callback that wires labels, panels, the finish manager and a train into that scene.
 * Start then stores the route, starts play and places the train at the origin. Tests call the
 * button handlers or change the train, step the game where a frame is needed, and read the result
 * from the store, the labels and the physics body. The fields filled by the callback are null
 * until Start has run.
 */
using System.Numerics;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Platform.Ads;
using Lintas.Rail;

namespace Lintas.Game.Tests.Drive;

/// <summary>The trip half of the driving-scene controller: HUD, salary, finish panel, rescue, hide button.</summary>
public sealed class TripTests : IDisposable
{
    readonly DriveSceneFixture _f = new();
    Text _gaji = null!, _jarak = null!, _uang = null!, _finishGaji = null!;
    GameObject _kontrol = null!, _top = null!, _finish = null!, _shop = null!, _warning = null!;
    CanvasGroup _hide = null!;
    TrainMover _train = null!;
    Rigidbody _body = null!;

    public TripTests()
    {
        Keuangan.ResetForTests();
        // Assigned before any StartPlay, since the callback has to fill the controller's
        // references while the scene is being set up. Work added here must not rely on a running
        // game.
        _f.Extra = scene =>
        {
            var gm = scene.FindAny("GameManager")!.GetComponent<GameManager>()!;
            var canvas = UiBuilder.CreateCanvas(scene, "Trip");
            Text Label(string name) => UiBuilder.CreateText(canvas.GameObject, name, "", 30, ColorRgba.White);
            GameObject Panel(string name, bool active)
            {
                var go = UiBuilder.CreateRect(canvas.GameObject, name).GameObject;
                go.SetActive(active);
                return go;
            }
            gm.gaji = _gaji = Label("Gaji");
            gm.JarakTempuh = _jarak = Label("Jarak");
            gm.Uang = _uang = Label("Uang");
            gm.PanelKontrol = _kontrol = Panel("PanelKontrol", true);
            gm.PanelTopMenu = _top = Panel("PanelTopMenu", true);
            // Finish, Shop and the connection warning begin inactive, so finding one active later
            // proves that the controller opened it.
            gm.PanelFinish = _finish = Panel("PanelFinish", false);
            gm.Shop = _shop = Panel("Shop", false);
            gm.WarningConnection = _warning = Panel("WarningConnection", false);
            // The group sits on the control panel itself, which lets the hide test tell a faded
            // panel from a deactivated one.
            _hide = _kontrol.AddComponent<CanvasGroup>();
            gm.PanelSembunyi = _hide;
            var fm = _finish.AddComponent<FinishManager>();
            fm.gameManager = gm;
            fm.gaji = _finishGaji = UiBuilder.CreateText(_finish, "FinishGaji", "", 30, ColorRgba.White);

            var train = scene.Create("Train");
            train.Tag = Tags.Player;
            _body = train.AddComponent<Rigidbody>();
            _train = train.AddComponent<TrainMover>();
        };
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Origin and destination go into the store before StartPlay, because the controller takes its
    /// route from there. The numbers must be 1 to 8, as CityWords.Word gives null for others. The
    /// closing step lets the labels and distance reflect the moved train.
    /// </summary>
    GameManager Start(int origin, int destination)
    {
        _f.Game.Store.SetString("Origin", CityWords.Word(origin)!);
        _f.Game.Store.SetString("Destination", CityWords.Word(destination)!);
        _f.StartPlay();
        // The train stands in the scene before the controller wakes, so it is used where it stands: put it at the origin.
        _f.Manager.player!.Transform.Position = _f.Manager.Spawnpoint!.Transform.Position;
        _f.Game.Step(1);
        return _f.Manager;
    }

    /// <summary>
    /// Reads the store afresh on every use, so a test that needs the earlier balance has to copy it
    /// before the payment.
    /// </summary>
    int Money => _f.Game.Store.GetInt("Currency");

    /// <summary>
    /// From 1 to 8 is 7 cities, so 7 * 500 = 3500, or 10500 when tripled. From 6 to 5 still pays
    /// 500, since the direction does not matter, and equal cities pay 0 either way.
    /// </summary>
    [Theory]
    // origin, destination, salary, whether the ad is watched, money added
    [InlineData(1, 8, 3500, false, 3500)]
    [InlineData(1, 8, 3500, true, 10500)]
    [InlineData(3, 3, 0, false, 0)]
    [InlineData(3, 3, 0, true, 0)]
    [InlineData(6, 5, 500, false, 500)]
    [InlineData(6, 5, 500, true, 1500)]
    public void The_salary_is_500_per_city_apart_paid_plain_or_tripled_by_the_reward(int origin, int destination, int salary, bool watchAd, int added)
    {
        var gm = Start(origin, destination);
        Assert.Equal(salary, gm.TotalGaji);
        Assert.Equal(salary.ToString(), _gaji.Value);
        int before = Money;

        if (watchAd)
        {
            gm.rewardedAd = new LoadedRewardedAd();
            gm.TombolFinishYes();
            Assert.True(gm.rewardedFinish);
            gm.HandleUserEarnedReward(null, new Reward("coins", 1));
            Assert.False(gm.rewardedFinish);
            // The reward pays at once and clears its flag, but the menu has replaced the play
            // scene only after a further step.
            _f.Game.Step(1);
            Assert.Equal(["Menu"], _f.Game.LoadedSceneNames);
        }
        else gm.TombolFinishNo();
        Assert.Equal(before + added, Money);
    }

    /// <summary>
    /// 12345 / 50 = 246.9 shows 247 and 1224 / 50 = 24.48 shows 24. The case 1225 / 50 = 24.5 must
    /// show 25, which rules out rounding halves to the even number.
    /// </summary>
    [Theory]
    [InlineData(12345f, "247")]
    [InlineData(1225f, "25")]
    [InlineData(1224f, "24")]
    [InlineData(0f, "0")]
    public void The_distance_readout_is_the_straight_line_to_the_finish_over_50_rounded(float apart, string shown)
    {
        // Spawn 2 is placed relative to spawn 1 before Start, so the trip from 1 to 2 begins
        // exactly this far from its finish.
        _f.SpawnX[2] = _f.SpawnX[1] + apart;
        var gm = Start(1, 2);
        Assert.Equal(shown, _jarak.Value);
        Assert.Equal(apart / 50f, gm.Jarak, 3);

        // It follows the player: 500 units nearer is 10 fewer (the label never goes below 0).
        _train.Enabled = false;
        // The mover was switched off so that it cannot shift the train during the step. The
        // minimum keeps a short trip from passing the finish, where the straight-line distance
        // would grow again.
        gm.player!.Transform.Position += new Vector3(MathF.Min(500f, apart), 0, 0);
        _f.Game.Step(1);
        Assert.Equal(MathF.Max(0f, apart - 500f) / 50f, gm.Jarak, 3);
    }

    [Fact]
    public void Money_shows_with_group_separators_and_follows_the_store()
    {
        Start(1, 2);
        _f.Game.Store.SetInt("Currency", 1234567);
        _f.Game.Step(1);
        Assert.Equal("1,234,567", _uang.Value);
        _f.Game.Store.SetInt("Currency", 0);
        _f.Game.Step(1);
        Assert.Equal("0", _uang.Value);
    }

    /// <summary>
    /// The price is compared inclusively: 199 is refused and left untouched, while exactly 200 is
    /// accepted and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(199, 199, true)]
    [InlineData(200, 0, false)]
    [InlineData(5000, 4800, false)]
    public void The_paid_rescue_costs_200_and_opens_the_shop_when_short(int money, int left, bool shop)
    {
        var gm = Start(1, 3);
        _f.Game.Store.SetInt("Currency", money);
        // Velocity, spin and speed start non-zero, so a paid rescue must visibly clear all three
        // and a refused one must leave all three alone.
        _body.Velocity = new Vector3(0, 0, 9);
        _body.AngularVelocity = new Vector3(1, 0, 0);
        _train.currentSpeed = 12f;

        gm.teleportPlayerPay();

        Assert.Equal(left, Money);
        Assert.Equal(shop, _shop.ActiveSelf);
        Assert.Equal(shop ? new Vector3(0, 0, 9) : Vector3.Zero, _body.Velocity);
        Assert.Equal(shop ? new Vector3(1, 0, 0) : Vector3.Zero, _body.AngularVelocity);
        Assert.Equal(shop ? 12f : 0f, _train.currentSpeed);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 1f)]
    [InlineData(3, 0f)]
    public void The_hide_button_only_fades_the_controls(int presses, float alpha)
    {
        var gm = Start(1, 2);
        for (int i = 0; i < presses; i++) gm.SembunyiKontrol();
        Assert.Equal(alpha, _hide.Alpha);
        // Here isKontrol is true while the controls are hidden, after an odd number of presses.
        Assert.Equal(presses % 2 == 1, gm.isKontrol);
        Assert.True(_kontrol.ActiveSelf);
        // Even at alpha 0 the group still takes input, so the invisible pedals and the hide button
        // itself keep responding.
        Assert.True(_hide.Interactable && _hide.BlocksRaycasts);
    }

    [Fact]
    public void At_the_finish_the_panel_replaces_the_controls_and_the_inputs_are_held_at_rest()
    {
        var gm = Start(2, 5);
        _f.Game.Step(3);
        Assert.False(gm.Finish);
        Assert.False(_finish.ActiveSelf);

        // Raising the train's flag stands in for arriving. The controller picks it up on the next
        // step and copies it to its own Finish.
        _train.Finish = true;
        _f.Game.Step(1);
        Assert.True(gm.Finish);
        Assert.False(_kontrol.ActiveSelf);
        Assert.False(_top.ActiveSelf);
        Assert.True(_finish.ActiveSelf);

        // A touch on the pedals while finished is undone before the next frame ends.
        GameInput.accelAmount = 1f;
        GameInput.steerAmount = -0.5f;
        _f.Game.Step(1);
        Assert.Equal(0f, GameInput.accelAmount);
        Assert.Equal(0f, GameInput.steerAmount);
        // From 2 to 5 is 3 cities, so the finish panel shows 3 * 500 = 1500.
        Assert.Equal("1500", _finishGaji.Value);
    }

    [Fact]
    public void Without_a_rewarded_ad_the_warning_shows_and_no_reward_is_waited_for()
    {
        var gm = Start(1, 4);
        gm.rewardedAd = null;
        gm.TombolFinishYes();
        // Both ad buttons are pressed with no ad present. Neither flag may stay set, or a later
        // reward would be paid for a request that never started.
        gm.TombolTeleport();
        Assert.True(_warning.ActiveSelf);
        Assert.False(gm.rewardedFinish || gm.rewardedTeleport);
    }

    [Fact]
    public void One_reward_stops_the_train_before_it_pays_the_finish_and_leaves()
    {
        var gm = Start(1, 4);
        int before = Money;
        _train.currentSpeed = 20f;
        _body.Velocity = new Vector3(3, 0, 0);
        gm.rewardedAd = new LoadedRewardedAd();
        gm.TombolTeleport();
        gm.TombolFinishYes();
        // The two requests are separate flags that can be pending together, so the single reward
        // below has to serve both.
        Assert.True(gm.rewardedTeleport && gm.rewardedFinish);

        gm.HandleUserEarnedReward(null, new Reward("coins", 1));

        Assert.Equal(0f, _train.currentSpeed);
        Assert.Equal(Vector3.Zero, _body.Velocity);
        // From 1 to 4 the salary is 3 * 500 = 1500, and the reward adds three times that, 4500.
        Assert.Equal(before + 3 * 1500, Money);
        Assert.False(gm.rewardedTeleport || gm.rewardedFinish);
        // A second reward finds no flag set and pays nothing.
        gm.HandleUserEarnedReward(null, new Reward("coins", 1));
        Assert.Equal(before + 3 * 1500, Money);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Going_home_fades_out_over_a_second_and_loads_the_menu_without_pay(bool home)
    {
        var gm = Start(1, 3);
        int before = Money;
        if (home) gm.TombolHome(); else gm.KembaliKemenu();

        // At 50 steps the play scene is still loaded and the fade is past 180; by step 65 the menu
        // alone is loaded. Fewer steps would catch the fade too early, more would miss it.
        _f.Game.Step(50);
        Assert.Contains(DriveSceneFixture.PlayName, _f.Game.LoadedSceneNames);
        Assert.True(gm.screenFade!.Color.A > 180, $"fade alpha {gm.screenFade.Color.A}");
        _f.Game.Step(15);
        Assert.Equal(["Menu"], _f.Game.LoadedSceneNames);
        Assert.Equal(before, Money);
    }
}
