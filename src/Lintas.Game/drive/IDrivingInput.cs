namespace Lintas.Drive;

/// <summary>
/// The input record a vehicle drives by, each value as it took it last: pedals 0..1, steer -1..1
/// (negative to the left). Implemented by the vehicle's control component. Main thread.
/// </summary>
public interface IDrivingInput
{
    float Accel { get; }
    float Steer { get; }
    float Brake { get; }
    float Handbrake { get; }
}
