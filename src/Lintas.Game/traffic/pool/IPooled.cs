namespace Lintas.Traffic.VORK;

/// <summary>A component that wants to know when its object leaves or enters a pool. Only an object's first one is told.</summary>
public interface IPooled
{
    /// <summary>After a spawn has placed and activated the object.</summary>
    void OnSpawn();

    /// <summary>Before the object is deactivated and parked.</summary>
    void OnRecycle();
}
