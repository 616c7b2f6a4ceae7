using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Control;

/// <summary>
/// On a road vehicle: its steering and engine readings for the cab and the gauges, and after the
/// frame's moves the wheel meshes put where the wheels are. Main thread only; nothing here allocates.
/// </summary>
public sealed class RoadCarControl : Behaviour, IVehiclePhysics, IEngineSpeed
{
    /// <summary>Scene: the wheeled physics this drives.</summary>
    public VehicleController? vehicle;
    /// <summary>Scene: the wheels, and the meshes that show them (same order).</summary>
    public WheelCollider[] wheels = Array.Empty<WheelCollider>();
    public Transform[] tyres = Array.Empty<Transform>();

    public float CurrentSteerAngle => vehicle is null ? 0f : 0.5f * (vehicle.SteerAngleLeft + vehicle.SteerAngleRight);
    public float MaxSteerAngle => vehicle?.MaxSteerAngle ?? 0f;
    public float EngineRpm => vehicle?.EngineRpm ?? 0f;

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
