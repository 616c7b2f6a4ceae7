namespace Lintas.Control;

/// <summary>
/// The shared driving inputs: written by on-screen pedals, keyboard and controllers, read by the
/// vehicle every physics step, zeroed by the driving scene after a tile change. Process-wide by
/// design; main thread only.
/// </summary>
public static class GameInput
{
    public static float accelAmount;
    public static float steerAmount;
    public static float brakeAmount;
    public static float handbrakeAmount;

    /// <summary>All four back to rest.</summary>
    public static void Zero()
    {
        accelAmount = 0f;
        steerAmount = 0f;
        brakeAmount = 0f;
        handbrakeAmount = 0f;
    }
}
