namespace Lintas.Drive;

/// <summary>The driving side: keep left (0) or keep right (1).</summary>
public enum LajurTraffic { LajurKiri = 0, LajurKanan = 1 }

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

/// <summary>A fuel system that a rewarded ad can switch to unlimited fuel.</summary>
public interface IUnlimitedFuel
{
    void freeUnlimitedFuel();
}
