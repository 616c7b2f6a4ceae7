using Lintas.Platform;

namespace Lintas.Traffic.VORK;

/// <summary>Returning an object to the pool that made it, and asking whether a pool made it.</summary>
public static class ObjectPoolingExtentions
{
    public static void Recycle(this GameObject go) => RecyclerManager.InstanceOf(go.Engine)?.RecycleObject(go);

    public static bool IsOnPool(this GameObject go) => RecyclerManager.InstanceOf(go.Engine)?.IsOnPool(go.InstanceId) ?? false;
}
