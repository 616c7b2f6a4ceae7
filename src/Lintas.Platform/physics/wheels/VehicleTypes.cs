namespace Lintas.Platform;

/// <summary>How a <see cref="VehicleController"/> picks its gear.</summary>
public enum GearboxMode
{
    /// <summary>The gear follows the engine speed; <see cref="VehicleController.Selector"/> says park, reverse, neutral or drive.</summary>
    Automatic,
    /// <summary>The driver picks the gear with <see cref="VehicleController.ShiftUp"/> and <see cref="VehicleController.ShiftDown"/>.</summary>
    Manual,
}

/// <summary>The gear lever of an automatic gearbox. A manual gearbox honours <see cref="Park"/> only.</summary>
public enum GearSelector
{
    /// <summary>No drive, and the driven wheels are locked.</summary>
    Park,
    /// <summary>Reverse gear: the throttle drives backwards.</summary>
    Reverse,
    /// <summary>No drive: the car rolls freely.</summary>
    Neutral,
    /// <summary>Forward gears, shifted by engine speed; a negative throttle brakes, and from a crawl drives backwards.</summary>
    Drive,
}

/// <summary>Which wheels the engine turns.</summary>
public enum DriveWheels { Front, Rear, All }

/// <summary>How a wheel finds the ground: one ray down its suspension, or a sphere of its radius swept along it.</summary>
public enum WheelCast { Ray, Sphere }
