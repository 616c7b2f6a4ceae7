using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>The tags the scenes and the game code meet on; every tag string of the game lives here.</summary>
public static class Tags
{
    /// <summary>The vehicle the player drives (its root and the colliders that reach the world's triggers).</summary>
    public const string Player = "Player";
    /// <summary>The driving scene's controller object, which carries <see cref="GameManager"/> and <see cref="DrivenVehicle"/>.</summary>
    public const string GameController = "GameController";
    public const string MainCamera = Camera.MainCameraTag;
    /// <summary>The destination's finish marker.</summary>
    public const string Finish = "Finish";
    /// <summary>A tile-edge sensor.</summary>
    public const string Sensor = "Sensor";
    /// <summary>A passenger stop.</summary>
    public const string Penumpang = "Penumpang";
    /// <summary>A cargo loading point.</summary>
    public const string Pickup = "Pickup";
    /// <summary>A ferry landing.</summary>
    public const string Kapal = "Kapal";
    /// <summary>A ferry terminal's gate, which holds a train until the driver opens it.</summary>
    public const string PintuKapal = "PintuKapal";
    /// <summary>A fuel point.</summary>
    public const string POM = "POM";
    public const string People = "People";
    public const string Car = "Car";
    public const string Trailer = "Trailer";
    public const string LampuMerah = "LampuMerah";
    /// <summary>The level-crossing volume that closes the barriers ahead of a train.</summary>
    public const string KAclose = "KAclose";
    /// <summary>The level-crossing volume that opens them behind it.</summary>
    public const string KAopen = "KAopen";
    public const string Waypoint = WaypointMover.WaypointTag;
    /// <summary>A ferry's bow buffer, which holds a train aboard.</summary>
    public const string BowBuffer = "BowBuffer";
    /// <summary>The approach to a bow buffer, where a train slows to a crawl.</summary>
    public const string BufferApproach = "BufferApproach";
    /// <summary>Something by the road a winch's cable can be made fast to.</summary>
    public const string Spion = "Spion";
}
