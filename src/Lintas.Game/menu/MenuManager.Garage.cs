using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Menu;

// Browsing, buying and choosing the vehicle; the full reset; free money from a rewarded ad.
public sealed partial class MenuManager
{
    public void NextCar()
    {
        if (ID < VehicleCount - 1) ID++;
        ShowCar();
    }

    public void PrevCar()
    {
        if (ID > 0) ID--;
        ShowCar();
    }

    void ShowCar()
    {
        if (Engine.FindWithTag(Tags.Player) is { } old)
        {
            // Untagged at once so nothing finds the leaving copy before the end of the frame.
            old.Tag = "Untagged";
            Destroy(old);
        }
        if (VehicleCount > 0) SpawnShowroomVehicle();
        ShowOwnership();
        ShowVehicleLabels();
        ShowLiveryText();
        RestoreLook();
        SndPlayer.playClick();
    }

    public void SelectCar()
    {
        Settings.SetInt(StoreKeys.CarID, ID);
        Engine.Log.Trace(ID.ToString(System.Globalization.CultureInfo.InvariantCulture));
        TombolMap();
        SndPlayer.playClick();
    }

    public void BuyCar()
    {
        int money = Settings.GetInt(StoreKeys.Currency);
        if (money < Values[ID]) Shop?.SetActive(true);
        else
        {
            Settings.SetInt(StoreKeys.Car(ID), StoreKeys.Owned);
            TotalBayar(Values[ID]);
            Play?.SetActive(true);
            Buy?.SetActive(false);
            ShowVehicleLabels();
        }
        SndPlayer.playClick();
    }

    public void TotalBayar(int amount) => Keuangan.DeductCurrency(amount);

    /// <summary>The dialog that asks before the progress is reset (the garage's button and the H key open it).</summary>
    public GameObject? PanelReset;

    /// <summary>
    /// What a reset keeps: how the game looks and sounds (window, resolution, frame rate, volumes,
    /// graphics quality) and the answer to the privacy policy. Everything else is progress.
    /// </summary>
    public static readonly IReadOnlySet<string> KeptByReset = new HashSet<string>(StringComparer.Ordinal)
    {
        PlayerSettings.WindowMode, PlayerSettings.Resolution, PlayerSettings.VSync, PlayerSettings.FpsCap,
        PlayerSettings.VolumeMaster, PlayerSettings.VolumeMusic, PlayerSettings.VolumeEffects, PlayerSettings.FrameTimeOverlay,
        StoreKeys.Graphic, StoreKeys.Policy,
    };

    /// <summary>Asks before resetting: the dialog says what goes and what stays.</summary>
    public void TombolReset()
    {
        if (PanelReset is null || PanelReset.ActiveSelf) return;
        PanelReset.SetActive(true);
        SndPlayer.playClick();
    }

    public void TombolCancelReset()
    {
        PanelReset?.SetActive(false);
        SndPlayer.playClick();
    }

    /// <summary>The reset, once confirmed: money, vehicles, parts, liveries, route and choices go; display and sound stay.</summary>
    public void Hapus()
    {
        Keuangan.ClearData(KeptByReset);
        Engine.Log.Debug("Progress reset; display and sound settings kept.");
        // The showroom vehicle loses its bought paint, parts and camber with the rest.
        ShowStoredLook();
        PanelReset?.SetActive(false);
        if (Uang is not null) Uang.Value = Keuangan.currency.ToString("N0", System.Globalization.CultureInfo.CurrentCulture);
        _moneyShown = false;
        SndPlayer.playClick();
    }

    public void FreeMoney()
    {
        // Without a loaded ad the show would do nothing at all: say so.
        if (rewardedAd is { } ad && ad.IsLoaded())
        {
            ad.Show();
            RewardedMoney = true;
        }
        else WarningConnection?.SetActive(true);
        SndPlayer.playClick();
    }
}
