using Lintas.Control;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Rail;

/// <summary>
/// The locomotive's diesel as the rest of the driving scene sees a vehicle's engine: an engine
/// speed that idles at <see cref="IdleRpm"/> and climbs with throttle and road speed toward
/// <see cref="FullRpm"/>, and the horn and brake sounds of the locomotive's own sources. On the
/// locomotive's object next to its <see cref="TrainMover"/>.
/// </summary>
public sealed class TrainEngine : Behaviour, IEngineSpeed, IVehicleAudio
{
    public const float IdleRpm = 700f;
    public const float FullRpm = 1900f;
    /// <summary>How fast the engine speed follows its target, rpm per second: a heavy engine spools slowly.</summary>
    public const float SpoolRate = 400f;
    /// <summary>Share of the climb that comes from the throttle; the rest from the speed of the train.</summary>
    public const float ThrottleShare = 0.6f;

    public TrainMover? trainMover;
    /// <summary>Scene: the train controls whose throttle slider is read; without them the shared driving input is.</summary>
    public TrainCanvas? trainCanvas;
    /// <summary>Scene: the second horn; without it the special horn is the normal one.</summary>
    public AudioSource? specialHorn;

    float _rpm = IdleRpm;

    public float EngineRpm => _rpm;

    protected override void Awake() => trainMover ??= GetComponent<TrainMover>();

    // The locomotive is placed before the first frame, after the driving screen was built: its
    // throttle is found here rather than handed over by the screen.
    protected override void Start() => trainCanvas ??= Engine.FindObjectOfType<TrainCanvas>();

    protected override void Update()
    {
        float throttle = trainCanvas?.accelerationSlider?.Value ?? GameInput.accelAmount;
        float speed = trainMover is null || trainMover.maxSpeed <= 0f ? 0f : MathF.Abs(trainMover.currentSpeed) / trainMover.maxSpeed;
        _rpm = GameMath.MoveTowards(_rpm, TargetRpm(throttle, speed), SpoolRate * Engine.Time.DeltaTime);
    }

    /// <summary>The engine speed a throttle (0..1) and a share of top speed (0..1) settle at.</summary>
    public static float TargetRpm(float throttle, float speedShare)
    {
        float load = GameMath.Clamp01(ThrottleShare * GameMath.Clamp01(throttle) + (1f - ThrottleShare) * GameMath.Clamp01(speedShare));
        return IdleRpm + (FullRpm - IdleRpm) * load;
    }

    public void DoHorn() => trainMover?.Honk();

    public void DoSpecial()
    {
        if (specialHorn is { Clip: { } clip }) specialHorn.PlayOneShot(clip, TrainMover.HornVolume);
        else trainMover?.Honk();
    }

    public void BrakeDown() => trainMover?.efexbrake();
    public void BrakeUp() => trainMover?.stopbrake();

    /// <summary>A locomotive has no brake-release clip: its brake sound simply stops.</summary>
    public void DoBrake() { }
}
