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
        if (Engine.FindWithTag(PlayerTag) is { } old)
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
        Engine.Log.Debug(ID.ToString(System.Globalization.CultureInfo.InvariantCulture));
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
        }
        SndPlayer.playClick();
    }

    public void TotalBayar(int amount) => Keuangan.DeductCurrency(amount);

    public void Hapus()
    {
        Keuangan.ClearData();
        if (Uang is not null) Uang.Value = Keuangan.currency.ToString("N0", System.Globalization.CultureInfo.CurrentCulture);
        _moneyShown = false;
    }

    public void FreeMoney()
    {
        if (rewardedAd is not null)
        {
            rewardedAd.Show();
            RewardedMoney = true;
        }
        else WarningConnection?.SetActive(true);
        SndPlayer.playClick();
    }
}
