using System.Collections;
using System.Globalization;
using System.Numerics;
using Lintas.Ads;
using Lintas.Control;
using Lintas.Platform;
using Lintas.Rail;

namespace Lintas.Drive;

public sealed partial class GameManager
{
    /// <summary>HUD units per world unit of the distance readout.</summary>
    public const float DistanceUnit = 50f;

    /// <summary>The farthest distance the readout can show: corner to corner of the world.</summary>
    static readonly int MaxShownDistance = (int)MathF.Ceiling(WorldLayout.TileWidth * WorldLayout.Tiles * 1.5f / DistanceUnit);
    /// <summary>Price of the paid rescue.</summary>
    public const int RescuePrice = 200;
    public const string MenuScene = "Menu";

    // ---- scene ----------------------------------------------------------------------------

    /// <summary>Shows <see cref="TotalGaji"/>.</summary>
    public Text? gaji;
    /// <summary>Shows <see cref="Jarak"/>, rounded.</summary>
    public Text? JarakTempuh;
    /// <summary>Shows the money.</summary>
    public Text? Uang;
    public GameObject? PanelTopMenu;
    public GameObject? PanelFinish;
    /// <summary>The controls the hide button fades (only their alpha: hidden controls still take touches).</summary>
    public CanvasGroup? PanelSembunyi;
    /// <summary>The panel that offers money when the player cannot pay.</summary>
    public GameObject? Shop;

    // ---- code -----------------------------------------------------------------------------

    /// <summary>Distance to the finish point in HUD units.</summary>
    public float Jarak;
    /// <summary>Hide-button state.</summary>
    public bool isKontrol;
    /// <summary>Mirror of the train's finish flag.</summary>
    public bool Finish;
    /// <summary>The player's locomotive, when the player drives one.</summary>
    public TrainMover? train;
    /// <summary>The seam on this object that holds the vehicle the player drives.</summary>
    public DrivenVehicle? drivenVehicle;

    // The labels are rebuilt only when the shown number changes, so a steady HUD costs no text.
    int _shownDistance = int.MinValue;
    int _shownMoney = int.MinValue;

    /// <summary>Every frame: distance and money readouts, the on-board rigs and stops, then the finish state.</summary>
    protected override void Update()
    {
        if (player is { IsDestroyed: false } p && finishPoint is { IsDestroyed: false } f)
        {
            Jarak = Vector3.Distance(p.Transform.Position, f.Transform.Position) / DistanceUnit;
            int shown = (int)MathF.Round(Jarak, MidpointRounding.AwayFromZero);
            if (shown != _shownDistance && JarakTempuh is not null)
            {
                _shownDistance = shown;
                JarakTempuh.Value = NumberText.Of(shown);
            }
        }

        Keuangan.LoadCurrency();
        if (Keuangan.currency != _shownMoney && Uang is not null)
        {
            _shownMoney = Keuangan.currency;
            Uang.Value = _shownMoney.ToString("N0", CultureInfo.InvariantCulture);
        }

        UpdateOnBoard();
        CountTrip();

        // Rails or wheels alike: the driven vehicle's trip says when the finish marker is reached.
        if (player is { IsDestroyed: false } && drivenVehicle?.Trip is { } trip) Finish = trip.FinishReached;
        if (Finish)
        {
            PanelKontrol?.SetActive(false);
            PanelFinish?.SetActive(true);
            PanelTopMenu?.SetActive(false);
            // A fuel offer left open is moot once the trip is over, and showed through the summary.
            if (fuelSystem is FuelSystem { IsDestroyed: false } tank) tank.PanelFuelLimit?.SetActive(false);
            // Held at rest every frame, so a touch on the controls while finished does nothing.
            GameInput.Zero();
        }
    }

    // ---- finish panel ------------------------------------------------------------------------

    /// <summary>Triple salary for a rewarded ad; the reward pays and goes to the menu.</summary>
    public void TombolFinishYes()
    {
        if (!_salaryPaid && ShowRewarded()) rewardedFinish = true;
        SndPlayer.playClick();
    }

    /// <summary>Set once the trip's salary has been paid, either way.</summary>
    bool _salaryPaid;

    /// <summary>The plain salary, and back to the menu; further presses while leaving pay nothing.</summary>
    public void TombolFinishNo()
    {
        if (_salaryPaid) return;
        _salaryPaid = true;
        ShowInterstitialIfLoaded();
        StartRoutine(KeSceneAwal());
        Keuangan.AddCurrency(TotalGaji);
        SndPlayer.playClick();
    }

    /// <summary>Back to the menu without pay.</summary>
    public void KembaliKemenu()
    {
        ShowInterstitialIfLoaded();
        StartRoutine(KeSceneAwal());
    }

    /// <summary>Back to the menu without pay (the top bar's button).</summary>
    public void TombolHome() => KembaliKemenu();

    /// <summary>Routine: fade to the fade colour over a second, then the menu replaces the driving scene.</summary>
    public IEnumerator KeSceneAwal()
    {
        StartRoutine(ScreenFadeIn(1f));
        yield return new WaitForSeconds(1f);
        Engine.Scenes.LoadScene(MenuScene);
    }

    void ShowInterstitialIfLoaded()
    {
        if (interstitial is not null && interstitial.IsLoaded()) interstitial.Show();
    }

    // ---- rescue --------------------------------------------------------------------------------

    /// <summary>Stops the player for a rewarded ad.</summary>
    public void TombolTeleport()
    {
        if (ShowRewarded()) rewardedTeleport = true;
        SndPlayer.playClick();
    }

    /// <summary>Stops the player for money; without enough money the shop opens and nothing is taken.</summary>
    public void teleportPlayerPay()
    {
        if (Settings.GetInt(Keuangan.CurrencyKey) < RescuePrice) Shop?.SetActive(true);
        else
        {
            // The cache may predate the last frame's write by another money holder.
            Keuangan.LoadCurrency();
            Keuangan.DeductCurrency(RescuePrice);
            StopPlayer();
        }
        SndPlayer.playClick();
    }

    /// <summary>
    /// The player's body stops; the vehicle's trip also drops the speed its controls hold (a
    /// train's), or the next frame would give it back.
    /// </summary>
    public void StopPlayer()
    {
        var body = player?.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        if (player is { IsDestroyed: false }) drivenVehicle?.Trip?.StopForRescue();
    }

    // ---- top bar ---------------------------------------------------------------------------------

    /// <summary>Fades the controls out or back in; only their alpha changes.</summary>
    public void SembunyiKontrol()
    {
        bool was = isKontrol;
        isKontrol = !isKontrol;
        if (PanelSembunyi is not null) PanelSembunyi.Alpha += was ? 1f : -1f;
        SndPlayer.playClick();
    }

    public void TombolInstagram() => Engine.Device.OpenUrl(Config.Current.PhotoPage);

    public void TombolYoutube() => Engine.Device.OpenUrl(Config.Current.VideoChannel);
}
