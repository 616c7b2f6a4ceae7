using Lintas.Platform;
using Lintas.Traffic.VORK;

namespace Lintas;

/// <summary>The driving scene's pools of traffic cars, "Car1" … "Car15", parked under one object.</summary>
internal static class TrafficPools
{
    /// <summary>Most cars of one light template on the road at once; heavy ones are fewer.</summary>
    public const int LightMax = 6, HeavyMax = 5, PreAllocate = 2;

    public static RecyclerManager Build(Scene scene)
    {
        var go = scene.Create("RecyclerManager");
        go.SetActive(false);
        var parked = scene.Create("Traffic cars", go.Transform);
        var manager = go.AddComponent<RecyclerManager>();
        manager.Pools = new RecycleBin[TrafficCars.Count];
        for (int k = 0; k < TrafficCars.Count; k++)
        {
            manager.Pools[k] = new RecycleBin
            {
                label = "Car" + (k + 1),
                Prefab = TrafficCars.Template(k),
                PoolParent = parked.Transform,
                MaxItems = TrafficCars.IsHeavy(k) ? HeavyMax : LightMax,
                PreAllocateCount = PreAllocate,
            };
        }
        go.SetActive(true);
        return manager;
    }
}
