using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Control;

/// <summary>
/// On a road vehicle: every physics step, while it is the vehicle the player drives, takes the
/// shared driving inputs into its own record and hands them to the vehicle's wheeled physics;
/// a vehicle nobody drives stands with its handbrake on. After the frame's moves it puts the
/// wheel meshes where the wheels are. Main thread only; nothing here allocates.
/// </summary>
public sealed class RoadCarControl : Behaviour, IDrivingInput, IVehiclePhysics, IEngineSpeed
{
    /// <summary>Scene: the wheeled physics this drives.</summary>
    public VehicleController? vehicle;
    /// <summary>Scene: the wheels, and the meshes that show them (same order).</summary>
    public WheelCollider[] wheels = Array.Empty<WheelCollider>();
    public Transform[] tyres = Array.Empty<Transform>();

    DrivenVehicle? _driven;

    public float Accel { get; private set; }
    public float Steer { get; private set; }
    public float Brake { get; private set; }
    public float Handbrake { get; private set; }

    public float CurrentSteerAngle => vehicle is null ? 0f : 0.5f * (vehicle.SteerAngleLeft + vehicle.SteerAngleRight);
    public float MaxSteerAngle => vehicle?.MaxSteerAngle ?? 0f;
    public float EngineRpm => vehicle?.EngineRpm ?? 0f;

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
        if (vehicle is null) return;
        vehicle.steerInput = Steer;
        // In drive a negative throttle brakes and, from a crawl, backs up: one pedal each way.
        vehicle.throttleInput = Accel - Brake;
        vehicle.brakeInput = 0f;
        vehicle.handbrakeInput = Handbrake;
    }

    protected override void LateUpdate()
    {
        int n = Math.Min(wheels.Length, tyres.Length);
        for (int i = 0; i < n; i++)
        {
            if (wheels[i] is null || tyres[i] is null) continue;
            wheels[i].GetWorldPose(out var position, out var rotation);
            tyres[i].SetPositionAndRotation(position, rotation);
        }
    }
}
