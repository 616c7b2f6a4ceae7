using Lintas.Platform;

namespace Lintas.Drive;

public sealed partial class GameManager
{
    /// <summary>
    /// Whenever the driven vehicle is known or changes: its optional rigs and sensors, each possibly
    /// absent, from the seam, and the references copied out of them.
    /// </summary>
    void TakeOnBoardRigs(DrivenVehicle driven)
    {
        vehicleAudio = driven.Audio;
        vehicleLamp = driven.Lamps;
        vehicleDoors = driven.Doors;
        vehicleWiper = driven.Wipers;
        fuelManager = driven.FuelStop;
        pickupManager = driven.CargoStop;
        penumpangManager = driven.PassengerStop;
        kapalManager = driven.FerryStop;
        fuelSystem ??= Engine.FindObjectOfType<FuelSystem>();
        TakeLampRig();
        TakeDoorAndWiperRigs();
        // Keys and the help overlay come with the controller unless the scene brings its own.
        if (GetComponent<OnBoardKeys>() is null) GameObject.AddComponent<OnBoardKeys>();
    }

    /// <summary>
    /// The on-board part of the per-frame update, run after the HUD and before the finish check:
    /// doors, then the fuel pump and the stops in that order, so where stops overlap the last one
    /// owns the marker in use.
    /// </summary>
    public void UpdateOnBoard()
    {
        if (vehicleDoors is not null) MoveDoors();
        if (fuelManager is not null) UpdateFuelPump();
        UpdateStops();
    }
}
