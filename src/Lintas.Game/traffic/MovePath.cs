using System.Numerics;
using Lintas.Platform;
using Lintas.Traffic.VORK;

namespace Lintas.Traffic;

/// <summary>Which lane of which road a traffic car follows, and the lane point it is heading for.</summary>
public sealed class MovePath : Component, IRetiring
{
    public int w;
    /// <summary>True: toward increasing point index.</summary>
    public bool forward;
    public TrafficManager? trafficManager;
    public Vector3 finishPos;
    /// <summary>The point after the target; zero until the first advance.</summary>
    public Vector3 nextFinishPos;
    public int targetPoint;
    /// <summary>Highest usable index: the grid's column count − 2.</summary>
    public int targetPointsTotal;
    public bool loop;

    public bool Retired { get; private set; }

    public void Retire()
    {
        Retired = true;
        Reset();
    }

    public void Revive()
    {
        Reset();
        Retired = false;
    }

    void Reset()
    {
        (w, forward, trafficManager, loop) = (0, false, null, false);
        (finishPos, nextFinishPos, targetPoint, targetPointsTotal) = (Vector3.Zero, Vector3.Zero, 0, 0);
    }

    /// <summary>Called once by the spawner, after <see cref="trafficManager"/>; <paramref name="i"/> is the lane point the car stands on.</summary>
    public void InitStartPosition(int w, int i, bool loop, bool forward)
    {
        this.w = w;
        this.forward = forward;
        targetPointsTotal = trafficManager!.getPointsTotal(0) - 2;
        this.loop = loop;
        if (loop && (i < 1 || i >= targetPointsTotal)) targetPoint = forward ? 1 : targetPointsTotal;
        else targetPoint = forward ? i + 1 : i;
        finishPos = trafficManager.getNextPoint(w, targetPoint);
    }

    /// <summary>The live path cursor of a car: the newest one not yet stripped by its pool.</summary>
    public static MovePath? Of(GameObject car)
    {
        var components = car.Components;
        for (int i = components.Count - 1; i >= 0; i--)
            if (components[i] is MovePath { Retired: false, IsDestroyed: false } m) return m;
        return null;
    }
}
