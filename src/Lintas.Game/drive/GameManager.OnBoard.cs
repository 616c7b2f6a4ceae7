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
        TakeLampRig();
    }
}
