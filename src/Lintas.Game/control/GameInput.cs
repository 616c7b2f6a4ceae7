namespace Lintas.Control;

/// <summary>
/// The shared driving inputs: written by on-screen pedals, keyboard and controllers, read by the
/// vehicle every physics step, zeroed by the driving scene when it starts and after a tile change.
/// Process-wide by design; main thread only.
/// </summary>
public static class GameInput
{
    public static float accelAmount;
    public static float steerAmount;
    public static float brakeAmount;
    public static float handbrakeAmount;

    /// <summary>On-screen pedal target: the amount its button passes on press, 0 on release.</summary>
    public static void VehicleAccel(float amount) => accelAmount = amount;
    /// <summary>Steering buttons' target, negative left, positive right.</summary>
    public static void VehicleSteer(float amount) => steerAmount = amount;
    public static void VehicleBrake(float amount) => brakeAmount = amount;
    public static void VehicleHandbrake(float amount) => handbrakeAmount = amount;

    /// <summary>All four back to rest.</summary>
    public static void Zero()
    {
        accelAmount = 0f;
        steerAmount = 0f;
        brakeAmount = 0f;
        handbrakeAmount = 0f;
    }
}
