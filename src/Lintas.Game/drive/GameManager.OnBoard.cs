using Lintas.Platform;

namespace Lintas.Drive;

public sealed partial class GameManager
{
    /// <summary>
    /// Before the first frame, once the player is known: the optional rigs and sensors of the
    /// vehicle, each possibly absent, and the references copied out of them.
    /// </summary>
    void TakeOnBoardRigs()
    {
        vehicleAudio = player?.GetComponent<IVehicleAudio>();
        vehicleLamp = player?.GetComponent<VehicleLamp>();
        vehicleDoors = player?.GetComponent<VehicleDoors>();
        vehicleWiper = player?.GetComponent<VehicleWiper>();
        fuelManager = player?.GetComponent<FuelManager>();
        pickupManager = player?.GetComponent<PickupManager>();
        penumpangManager = player?.GetComponent<PenumpangManager>();
        kapalManager = player?.GetComponent<KapalManager>();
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
