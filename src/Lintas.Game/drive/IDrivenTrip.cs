namespace Lintas.Drive;

/// <summary>
/// What the trip asks of the vehicle the player drives, whether it runs on rails or on wheels.
/// Implemented by a component on the vehicle's root object. Main thread.
/// </summary>
public interface IDrivenTrip
{
    /// <summary>True once the vehicle has entered the destination's finish marker; never cleared.</summary>
    bool FinishReached { get; }

    /// <summary>Forward speed, units per second (negative when reversing).</summary>
    float Speed { get; }

    /// <summary>The rescue: the vehicle stands still at once and keeps no speed its controls held.</summary>
    void StopForRescue();
}
