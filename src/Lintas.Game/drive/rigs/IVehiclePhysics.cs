namespace Lintas.Drive;

/// <summary>
/// The readings of a road vehicle's wheeled physics that the rigs and cameras use. Implemented by
/// the vehicle physics component on the vehicle's root object.
/// </summary>
public interface IVehiclePhysics
{
    /// <summary>Current steer angle of the front wheels, degrees (positive to the right).</summary>
    float CurrentSteerAngle { get; }

    /// <summary>The largest steer angle, degrees; 0 or less for a vehicle that does not steer.</summary>
    float MaxSteerAngle { get; }
}
