using System.Globalization;
using System.Numerics;

namespace Lintas.Drive;

// What the finish panel tells of the trip: how far and how long the train ran, whom it carried,
// the fuel it burnt. Counted from the first frame until the finish, in place, with no allocation.
public sealed partial class GameManager
{
    /// <summary>Distance the player's vehicle has run this trip, in the HUD's distance units.</summary>
    public float TripDistance { get; private set; }
    /// <summary>Game seconds from the trip's first frame to the finish.</summary>
    public float TripSeconds { get; private set; }
    /// <summary>Passengers boarded at the trip's stops.</summary>
    public int PassengersCarried { get; private set; }
    /// <summary>Litres burnt (a fill-up adds none; unlimited fuel burns none).</summary>
    public float FuelUsed { get; private set; }

    Vector3 _lastPosition;
    bool _hasLastPosition;
    float _lastLitres = -1f;

    void CountTrip()
    {
        if (Finish) return;
        TripSeconds += Engine.Time.DeltaTime;
        if (player is { IsDestroyed: false } p)
        {
            var at = p.Transform.Position;
            // A tile change moves the train in one step; only what it ran counts.
            if (_hasLastPosition)
            {
                float step = Vector3.Distance(at, _lastPosition);
                if (step < MaxRunPerFrame) TripDistance += step / DistanceUnit;
            }
            _lastPosition = at;
            _hasLastPosition = true;
        }
        if (fuelSystem is FuelSystem { IsDestroyed: false } tank)
        {
            if (_lastLitres >= 0f && tank.current < _lastLitres) FuelUsed += _lastLitres - tank.current;
            _lastLitres = tank.current;
        }
    }

    /// <summary>Further than any train runs in a frame: a jump, not a run.</summary>
    const float MaxRunPerFrame = 25f;

    void CountBoarded(int figures) => PassengersCarried += figures;

    /// <summary>"Origin to Destination" as the route labels show them, the city numbers where a name is missing.</summary>
    public string RouteName
    {
        get
        {
            string from = Origin?.Value is { Length: > 0 } o ? o : "City " + ((int)posisiX).ToString(CultureInfo.InvariantCulture);
            string to = Destination?.Value is { Length: > 0 } d ? d : "City " + ((int)posisiY).ToString(CultureInfo.InvariantCulture);
            return from + "  to  " + to;
        }
    }

    /// <summary>Minutes and seconds, "m:ss".</summary>
    public static string FormatTripTime(float seconds)
    {
        int s = (int)MathF.Round(MathF.Max(0f, seconds), MidpointRounding.AwayFromZero);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The trip's time as the world's clock ran it ("1 h 19 min"), with the time played after it
    /// ("(1:39 played)"), for a day of <paramref name="daySeconds"/> played seconds. The distance is
    /// in the same scaled kilometres as the readout, so the played time alone made a trip of 79 km
    /// look done at thousands of km/h; the world's clock, which the sun follows, keeps the two in
    /// step. Without a day cycle (<paramref name="daySeconds"/> not positive) only the played time.
    /// </summary>
    public static string FormatTripTime(float seconds, float daySeconds)
    {
        string played = FormatTripTime(seconds);
        if (!(daySeconds > 0f)) return played;
        var inv = CultureInfo.InvariantCulture;
        int minutes = (int)MathF.Round(MathF.Max(0f, seconds) / daySeconds * 24f * 60f, MidpointRounding.AwayFromZero);
        string world = minutes >= 60
            ? (minutes / 60).ToString(inv) + " h " + (minutes % 60).ToString("00", inv) + " min"
            : minutes.ToString(inv) + " min";
        return world + "  (" + played + " played)";
    }
}
