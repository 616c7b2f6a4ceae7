using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// The bar of the fuel gauge: the share of the tank left, full while fuel is unlimited. Read after
/// every update, so the bar shows this frame's burn.
/// </summary>
public sealed class FuelGauge : Behaviour
{
    public FuelSystem? tank;
    public Image? fill;

    protected override void LateUpdate()
    {
        if (tank is null || fill is null) return;
        fill.FillAmount = tank.unlimited || tank.kapasitas <= 0f ? 1f : tank.current / tank.kapasitas;
    }
}
