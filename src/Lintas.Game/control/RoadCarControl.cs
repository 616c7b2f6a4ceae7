using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Control;

/// <summary>
/// On a road vehicle: every physics step, while it is the vehicle the player drives, takes the
/// shared driving inputs into its own record and drives by them; a vehicle nobody drives stands
/// with its handbrake on. Main thread only.
/// </summary>
public sealed class RoadCarControl : Behaviour, IDrivingInput, IVehiclePhysics, IEngineSpeed
{
    /// <summary>The largest front-wheel steer angle, degrees.</summary>
    public float maxSteerAngle = 34f;

    DrivenVehicle? _driven;

    public float Accel { get; private set; }
    public float Steer { get; private set; }
    public float Brake { get; private set; }
    public float Handbrake { get; private set; }

    public float CurrentSteerAngle => Steer * maxSteerAngle;
    public float MaxSteerAngle => maxSteerAngle;
    public float EngineRpm => 0f;

    /// <summary>True while the scene's seam names this vehicle as the driven one.</summary>
    public bool IsDriven => (_driven ??= DrivenVehicle.Of(Engine)) is { } d && d.Vehicle == GameObject;

    protected override void FixedUpdate()
    {
        if (IsDriven)
        {
            Accel = Math.Clamp(GameInput.accelAmount, 0f, 1f);
            Steer = Math.Clamp(GameInput.steerAmount, -1f, 1f);
            Brake = Math.Clamp(GameInput.brakeAmount, 0f, 1f);
            Handbrake = Math.Clamp(GameInput.handbrakeAmount, 0f, 1f);
        }
        else
        {
            (Accel, Steer, Brake) = (0f, 0f, 0f);
            Handbrake = 1f;
        }
    }
}
