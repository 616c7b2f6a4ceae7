using Lintas.Drive;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// Puts a chosen level in the tank once the tank has filled itself at the start of the trip (the
/// --fuel option), so the warning, offers and empty tank can be seen without burning down to them.
/// </summary>
internal sealed class StartingFuel : Behaviour
{
    public float litres;

    protected override void Update()
    {
        var tank = GetComponent<FuelSystem>();
        if (tank is not null) tank.current = Math.Clamp(litres, 0f, tank.kapasitas);
        Destroy(this);
    }
}
