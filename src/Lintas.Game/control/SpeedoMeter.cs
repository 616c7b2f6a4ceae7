using System.Globalization;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Control;

/// <summary>
/// The road vehicle's gauges: the rpm needle (smoothed, keeping 80 % of its last angle each frame)
/// and the speed needle, with the rpm and gear read-outs. A text is rebuilt only when the number it
/// shows has changed, so a steady gauge allocates nothing. The gear read-out names the selector's
/// position (P, R, N) and shows the gear engaged only in D: the vehicle's own gear number keeps the
/// last direction it drove in while parked (-1 after backing up), which is no reading for a driver.
/// Main thread only.
/// </summary>
public sealed class SpeedoMeter : Behaviour
{
    public Transform? needleRPM, needleSpeed;
    public Text? RPMText, GearText;
    /// <summary>The gear selector whose position the gear read-out names; without it the read-out shows the gear number.</summary>
    public Transmisi? gearbox;
    public float maxRPM = 10000f, startAngle = 520f, endAngle = 100f;
    public float maxSpeed = 250f, startAngleSpeed = 505f, endAngleSpeed = 100f;

    public float currentRPM, percent, angle, prevAngle;
    public float currentSpeed, percentSpeed, anglespeed;

    DrivenVehicle? _driven;
    int _shownGear = int.MinValue, _shownRpm = int.MinValue;

    protected override void Start() => angle = startAngle;

    protected override void Update()
    {
        _driven ??= DrivenVehicle.Of(Engine);
        var v = _driven?.Vehicle?.GetComponent<VehicleController>();
        if (v is null) return;
        Show(v.Gear, v.EngineRpm, v.ForwardSpeed);
    }

    /// <summary>The gear read-out for a selector position and the gear engaged: "P", "R", "N", or in D the forward gear ("D" until one is engaged).</summary>
    public static string GearLabel(char position, int gear) => position switch
    {
        'P' => "P",
        'R' => "R",
        'N' => "N",
        'D' => gear >= 1 ? gear.ToString(CultureInfo.InvariantCulture) : "D",
        _ => gear.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>Sets both needles and texts for one frame's readings.</summary>
    public void Show(int gear, float engineRpm, float forwardSpeed)
    {
        char position = gearbox?.Position ?? '#';
        // One number for what the read-out shows, so it is rebuilt only when that changes.
        int shown = position == 'D' || position == '#' ? gear : -1000 - position;
        if (shown != _shownGear && GearText is not null)
        {
            _shownGear = shown;
            GearText.Value = GearLabel(position, gear);
        }
        currentRPM = MathF.Abs(engineRpm);
        percent = Math.Clamp(currentRPM / maxRPM, 0f, 1f);
        prevAngle = angle;
        float target = startAngle + percent * (endAngle - startAngle);
        angle = target + 0.8f * (angle - target);
        if (needleRPM is not null) needleRPM.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, angle);
        // Whole rpm: the read-out shows the signed engine speed without a rebuild for each fraction.
        int rpm = (int)MathF.Round(engineRpm);
        if (rpm != _shownRpm && RPMText is not null)
        {
            _shownRpm = rpm;
            RPMText.Value = rpm.ToString(CultureInfo.InvariantCulture);
        }
        currentSpeed = forwardSpeed * 3.6f;
        percentSpeed = Math.Clamp(currentSpeed / maxSpeed, 0f, 1f);
        anglespeed = startAngleSpeed + percentSpeed * (endAngleSpeed - startAngleSpeed);
        if (needleSpeed is not null) needleSpeed.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, anglespeed);
    }
}
