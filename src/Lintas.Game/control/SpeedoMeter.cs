using System.Globalization;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Control;

/// <summary>
/// The road vehicle's gauges: the rpm needle (smoothed, keeping 80 % of its last angle each frame)
/// and the speed needle, with the rpm and gear read-outs. A text is rebuilt only when the number it
/// shows has changed, so a steady gauge allocates nothing. Main thread only.
/// </summary>
public sealed class SpeedoMeter : Behaviour
{
    public Transform? needleRPM, needleSpeed;
    public Text? RPMText, GearText;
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

    /// <summary>Sets both needles and texts for one frame's readings.</summary>
    public void Show(int gear, float engineRpm, float forwardSpeed)
    {
        if (gear != _shownGear && GearText is not null)
        {
            _shownGear = gear;
            GearText.Value = gear.ToString(CultureInfo.InvariantCulture);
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
