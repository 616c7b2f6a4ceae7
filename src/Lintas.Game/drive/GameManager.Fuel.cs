using Lintas.Platform;

namespace Lintas.Drive;

public sealed partial class GameManager
{
    // ---- fuel: scene ---------------------------------------------------------------------------

    /// <summary>The fill-up button, shown while the vehicle stands at a fuel station.</summary>
    public GameObject? ButtonFuel;
    // ---- fuel: code ----------------------------------------------------------------------------

    public FuelManager? fuelManager;
    public bool FuelPump;
    /// <summary>The marker (trigger object) of the stop in use; moved away once the stop is used.</summary>
    public GameObject? Tanda;

    /// <summary>How far a used stop's marker moves down its own Y axis, out of the vehicle's reach.</summary>
    public const float UsedMarkerDrop = 10f;

    void UpdateFuelPump()
    {
        FuelPump = fuelManager!.FuelPump;
        ButtonFuel?.SetActive(FuelPump && !Finish);
        if (FuelPump) Tanda = fuelManager.Tanda;
    }

    /// <summary>Fills the tank at the station for one unit of money per missing litre, rounded up.</summary>
    public void TombolIsiBBM()
    {
        if (fuelSystem is not FuelSystem tank)
        {
            Engine.Log.Warning("GameManager: no fuel system in the scene; nothing to fill.");
            return;
        }
        float cost = tank.kapasitas - tank.current;
        if (cost <= Keuangan.currency)
        {
            ConsumeMarker();
            tank.resetFuel();
            SndPlayer.playClick();
            Keuangan.DeductCurrency((int)MathF.Ceiling(cost));
        }
        else Shop?.SetActive(true);
    }

    /// <summary>Unlimited fuel for a rewarded ad.</summary>
    public void TombolUnlimitedBBM()
    {
        if (ShowRewarded()) rewardedfuelunlimited = true;
        SndPlayer.playClick();
    }

    void ConsumeMarker()
    {
        Tanda?.Transform.Translate(new System.Numerics.Vector3(0f, -UsedMarkerDrop, 0f), Space.Self);
    }
}
