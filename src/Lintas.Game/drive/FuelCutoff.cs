using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// With the tank empty the train's throttle is held shut. The train screen drives by its own
/// slider, which the empty tank's clearing of the shared driving input does not reach; without
/// this the train would run on with its controls hidden.
/// </summary>
public sealed class FuelCutoff : Behaviour
{
    public FuelSystem? tank;
    public Slider? throttle;

    protected override void Update()
    {
        if (tank is null || throttle is null || tank.unlimited || tank.current > 0f) return;
        if (throttle.Value != 0f) throttle.Value = 0f;
    }
}
