using Lintas.Platform;

namespace Lintas.Drive;

// The members of the driving scene's controller and world triggers that the rail, rig and camera
// components read, declared here so they build on their own. The full declarations live with the
// controller; when both are present this file goes.

public sealed partial class GameManager : Behaviour
{
    /// <summary>True when the destination tile is beyond the origin tile toward +X.</summary>
    public bool Forward;
    /// <summary>Origin tile number.</summary>
    public double posisiX;
    /// <summary>Destination tile number.</summary>
    public double posisiY;
    /// <summary>Current tile number.</summary>
    public double posisiZ;

    public GameObject? Rails1, Rails2, Rails3, Rails4, Rails5, Rails6, Rails7, Rails8,
        Rails9, Rails10, Rails11, Rails12, Rails13, Rails14, Rails15, Rails16;

    /// <summary>Parent of the current tile's cinematic camera points.</summary>
    public Transform? CinematicParent;
}

/// <summary>A driving camera the scene controller can send back to its follow mode after a tile change.</summary>
public interface ICameraFollow
{
    void CameraFollow();
}

/// <summary>A player train that rebuilds its wagon chain behind the locomotive after a teleport.</summary>
public interface IWagonRespawn
{
    void SpawnWagon();
}

/// <summary>A tile-edge sensor; the train reads the tile number it leads to.</summary>
public sealed class SceneLoader : Behaviour
{
    public int nextSceneID;
}
