using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Control;

/// <summary>
/// On a road vehicle: every physics step, while it is the vehicle the player drives, ramps its own
/// record toward the shared driving inputs and hands the record to the vehicle's wheeled physics.
/// Steering comes by the stored control mode: "Tombol" ramps toward the steering buttons, "Tilt"
/// toward the tilt source (the mouse's place across the window, or a controller's left stick while
/// it is pushed), anything else takes the on-screen wheel as it stands; keys and the stick steer in
/// every mode. The gearbox's park and parking-brake hold is merged into the handbrake here, inside
/// the physics step, so no per-step write can undo it. A vehicle nobody drives stands with its
/// handbrake on. Main thread only; nothing here allocates.
/// </summary>
public sealed class CarInput : Behaviour, IDrivingInput
{
    public const float SteerRamp = 0.1f, AccelRamp = 0.02f, BrakeRamp = 0.3f, HandbrakeRamp = 0.3f;

    /// <summary>Scene: the wheeled physics this drives.</summary>
    public VehicleController? vehicleController;

    /// <summary>Written every frame by the gearbox: 0.8 in park, 1 with the parking brake set, else 0.</summary>
    public float gearboxHold;

    /// <summary>Keyboard or stick steering this frame, −1..1; 0 when neither steers (then the mode's source does).</summary>
    public static float directSteer;

    DrivenVehicle? _driven;

    public float Steer { get; set; }
    public float Accell { get; set; }
    public float Brake { get; set; }
    public float Handbrake { get; set; }
    public float Accel => Accell;

    /// <summary>True while the scene's seam names this vehicle as the driven one.</summary>
    public bool IsDriven => (_driven ??= DrivenVehicle.Of(Engine)) is { } d && d.Vehicle == GameObject;

    protected override void Awake() => vehicleController ??= GetComponent<VehicleController>();

    protected override void FixedUpdate()
    {
        if (IsDriven) GetInput();
        else
        {
            (Accell, Steer, Brake) = (0f, 0f, 0f);
            Handbrake = 1f;
        }
        ApplyInput();
    }

    public void GetInput()
    {
        switch (Settings.GetString(StoreKeys.Setir))
        {
            case "Tombol":
                Steer = Toward(Steer, directSteer != 0f ? directSteer : GameInput.steerAmount, SteerRamp);
                break;
            case "Tilt":
                Steer = Toward(Steer, directSteer != 0f ? directSteer : TiltX(), SteerRamp);
                break;
            default:
                float wheel = Setir.GetInput();
                Steer = wheel == 0f && directSteer != 0f ? directSteer : wheel;
                break;
        }
        Accell = Toward(Accell, GameInput.accelAmount, AccelRamp);
        Brake = Toward(Brake, GameInput.brakeAmount, BrakeRamp);
        Handbrake = Toward(Handbrake, GameInput.handbrakeAmount, HandbrakeRamp);
    }

    /// <summary>Moves toward <paramref name="target"/> by at most <paramref name="step"/>; a float's rounding left after whole steps counts as arrived.</summary>
    static float Toward(float current, float target, float step)
    {
        float gap = target - current;
        if (MathF.Abs(gap) <= step + 1e-5f) return target;
        return current + MathF.Sign(gap) * step;
    }

    public void ApplyInput()
    {
        if (vehicleController is not { } v) return;
        v.steerInput = Steer;
        // In drive a negative throttle brakes and, from a crawl, backs up: the brake pedal does both.
        v.throttleInput = Accell - Brake;
        v.brakeInput = 0f;
        v.handbrakeInput = MathF.Max(Handbrake, IsDriven ? gearboxHold : 0f);
    }

    /// <summary>The desktop's tilt: a controller's left stick while pushed, else the mouse's place across the window (−1 at the left edge, 1 at the right).</summary>
    float TiltX()
    {
        var input = Engine.Input;
        var pad = input.GetPad(0);
        if (pad.Connected && MathF.Abs(pad.LeftStick.X) > RoadCarKeys.StickDeadZone) return pad.LeftStick.X;
        float w = MathF.Max(1f, input.ScreenWidth);
        return Math.Clamp(input.MousePosition.X / w * 2f - 1f, -1f, 1f);
    }
}
