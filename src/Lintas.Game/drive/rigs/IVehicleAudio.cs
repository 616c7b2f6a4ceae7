namespace Lintas.Drive;

/// <summary>
/// The sounds the driving scene asks of a vehicle: the brake loop and its release, the horn and the
/// special horn. Implemented by the vehicle's audio component on its root object.
/// </summary>
public interface IVehicleAudio
{
    /// <summary>Starts the looping brake sound.</summary>
    void BrakeDown();
    /// <summary>Stops the looping brake sound.</summary>
    void BrakeUp();
    /// <summary>Plays the brake-release clip once.</summary>
    void DoBrake();
    /// <summary>Plays the horn once.</summary>
    void DoHorn();
    /// <summary>Plays the special horn once.</summary>
    void DoSpecial();
}

/// <summary>A vehicle that reports the simulated speed of its engine, in revolutions per minute.</summary>
public interface IEngineSpeed
{
    float EngineRpm { get; }
}
