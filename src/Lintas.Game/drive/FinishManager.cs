using System.Globalization;
using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>On the finish panel: shows the trip's salary and its summary when the panel first appears.</summary>
public sealed class FinishManager : Behaviour
{
    public GameManager? gameManager;
    public Text? gaji;
    /// <summary>The summary's values: route, distance, time, passengers, fuel (any may be absent).</summary>
    public Text? route, distance, time, passengers, fuel;

    // On the panel's first activation, so the frame that shows the panel already shows the amount.
    protected override void Awake()
    {
        if (gameManager is not { } gm) return;
        var inv = CultureInfo.InvariantCulture;
        if (gaji is not null) gaji.Value = gm.TotalGaji.ToString(inv);
        if (route is not null) route.Value = gm.RouteName;
        if (distance is not null) distance.Value = gm.TripDistance.ToString("0.0", inv) + " km";
        if (time is not null) time.Value = GameManager.FormatTripTime(gm.TripSeconds, Engine.FindObjectOfType<Lintas.Ambient.DayAndNightControl>()?.SecondsInAFullDay ?? 0f);
        if (passengers is not null) passengers.Value = gm.PassengersCarried.ToString(inv);
        if (fuel is not null) fuel.Value = gm.fuelSystem is FuelSystem { unlimited: true } && gm.FuelUsed == 0f
            ? "unlimited"
            : gm.FuelUsed.ToString("0.0", inv) + " litres";
    }
}
