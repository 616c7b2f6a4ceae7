using System.Numerics;

namespace Lintas.Platform;

/// <summary>
/// Drives the <see cref="WheelCollider"/>s of the <see cref="Rigidbody"/> on its object: an engine with a torque
/// curve and a rev limit, an automatic or manual gearbox with park, reverse and neutral, service brakes on
/// every wheel, a handbrake on the driven axle, steering of the front wheels (those ahead of the body's
/// origin) with Ackermann geometry, air drag and downforce. Code sets the four inputs whenever it likes
/// (typically each physics step); they are read inside the physics step, before the wheels push the body,
/// and the readings are updated after it. Main thread only; the step allocates nothing.
/// </summary>
public sealed class VehicleController : Behaviour
{
    // ---- inputs --------------------------------------------------------------------------------

    /// <summary>Steering, −1 (full left) .. 1 (full right); more is held at full lock.</summary>
    public float steerInput;
    /// <summary>Drive, −1 .. 1; in drive a negative throttle brakes and, from a crawl, drives backwards.</summary>
    public float throttleInput;
    /// <summary>Service brake, 0 .. 1.</summary>
    public float brakeInput;
    /// <summary>Handbrake on the driven axle, 0 .. 1.</summary>
    public float handbrakeInput;

    // ---- settings --------------------------------------------------------------------------------

    float[] _gearRatios = [3.4f, 2.1f, 1.45f, 1.1f, 0.87f];
    float _maxSteerAngle = 35f;

    /// <summary>Steer angle of the inner front wheel at full lock, in degrees.</summary>
    public float MaxSteerAngle
    {
        get => _maxSteerAngle;
        set => _maxSteerAngle = value >= 0 && value < 89f ? value : throw new ArgumentOutOfRangeException(nameof(MaxSteerAngle), "The steer angle must be 0 to 89 degrees.");
    }

    /// <summary>Off: the front wheels' steer angles are left to other code (a driver that steers them itself).</summary>
    public bool SteersWheels { get; set; } = true;

    /// <summary>
    /// On: at speed, full lock is eased to the tightest turn the front tyres' grip can hold, so a full
    /// steer at speed turns hard instead of sliding. Off: full lock is <see cref="MaxSteerAngle"/> at any speed.
    /// </summary>
    public bool SteerAssist { get; set; } = true;

    /// <summary>On: the outer front wheel turns less than the inner, so both roll round one centre.</summary>
    public bool Ackermann { get; set; } = true;

    public DriveWheels Drive { get; set; } = DriveWheels.Rear;

    public EngineTorqueCurve TorqueCurve { get; set; } = EngineTorqueCurve.Default;

    public float IdleRpm
    {
        get => _idleRpm;
        set => _idleRpm = Positive(value, nameof(IdleRpm));
    }
    float _idleRpm = 800f;

    /// <summary>Engine speed the clutch lets the engine rev to at full throttle while the car is still too slow to turn it (a launch).</summary>
    public float LaunchRpm
    {
        get => _launchRpm;
        set => _launchRpm = Positive(value, nameof(LaunchRpm));
    }
    float _launchRpm = 2000f;

    /// <summary>The rev limit: no drive torque at or above it.</summary>
    public float MaxRpm
    {
        get => _maxRpm;
        set => _maxRpm = Positive(value, nameof(MaxRpm));
    }
    float _maxRpm = 6500f;

    /// <summary>Forward gear ratios, first gear first (each above zero).</summary>
    public float[] GearRatios
    {
        get => (float[])_gearRatios.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length == 0 || value.Any(r => !(r > 0) || !float.IsFinite(r)))
                throw new ArgumentException("Gear ratios must be one or more positive numbers.", nameof(value));
            _gearRatios = (float[])value.Clone();
            _gear = Math.Min(_gear, _gearRatios.Length);
            _manualGear = Math.Min(_manualGear, _gearRatios.Length);
        }
    }

    public int ForwardGearCount => _gearRatios.Length;

    public float ReverseRatio
    {
        get => _reverseRatio;
        set => _reverseRatio = Positive(value, nameof(ReverseRatio));
    }
    float _reverseRatio = 3.3f;
    public float FinalDrive
    {
        get => _finalDrive;
        set => _finalDrive = Positive(value, nameof(FinalDrive));
    }
    float _finalDrive = 3.9f;
    /// <summary>Share of the engine's torque that reaches the wheels.</summary>
    public float Efficiency
    {
        get => _efficiency;
        set => _efficiency = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : throw new ArgumentOutOfRangeException(nameof(Efficiency), "The efficiency must be a number from 0 to 1.");
    }
    float _efficiency = 0.9f;

    /// <summary>The automatic gearbox shifts up above this engine speed and down below <see cref="ShiftDownRpm"/>.</summary>
    public float ShiftUpRpm
    {
        get => _shiftUpRpm;
        set => _shiftUpRpm = Positive(value, nameof(ShiftUpRpm));
    }
    float _shiftUpRpm = 5800f;
    public float ShiftDownRpm
    {
        get => _shiftDownRpm;
        set => _shiftDownRpm = Positive(value, nameof(ShiftDownRpm));
    }
    float _shiftDownRpm = 2600f;
    /// <summary>Seconds without drive while a gear changes.</summary>
    public float ShiftTime
    {
        get => _shiftTime;
        set => _shiftTime = NonNegative(value, nameof(ShiftTime));
    }
    float _shiftTime = 0.15f;

    /// <summary>Spin inertia of the engine's moving parts in kg·m²: through the gears it makes the driven wheels slower to spin up.</summary>
    public float EngineInertia
    {
        get => _engineInertia;
        set => _engineInertia = NonNegative(value, nameof(EngineInertia));
    }
    float _engineInertia = 0.15f;

    /// <summary>Engine torque against the wheels at the rev limit with the throttle shut, in newton-metres.</summary>
    public float EngineBraking
    {
        get => _engineBraking;
        set => _engineBraking = NonNegative(value, nameof(EngineBraking));
    }
    float _engineBraking = 40f;

    /// <summary>Brake torque on each wheel at full brake, on average over the wheels, in newton-metres.</summary>
    public float BrakeTorque
    {
        get => _brakeTorque;
        set => _brakeTorque = NonNegative(value, nameof(BrakeTorque));
    }
    float _brakeTorque = 3000f;
    /// <summary>Share of the braking done by the front wheels: more than half, as the load moves forward under braking.</summary>
    public float BrakeBias
    {
        get => _brakeBias;
        set => _brakeBias = Math.Clamp(value, 0f, 1f);
    }
    float _brakeBias = 0.6f;
    /// <summary>On: the service brakes never lock a wheel (the handbrake and park still do).</summary>
    public bool AntiLockBrakes { get; set; } = true;
    /// <summary>On: the engine's torque is eased while a driven wheel spins.</summary>
    public bool TractionControl { get; set; } = true;
    /// <summary>Brake torque on each wheel of the driven axle at full handbrake.</summary>
    public float HandbrakeTorque
    {
        get => _handbrakeTorque;
        set => _handbrakeTorque = NonNegative(value, nameof(HandbrakeTorque));
    }
    float _handbrakeTorque = 6000f;
    /// <summary>What holds the driven wheels in park.</summary>
    public float ParkTorque
    {
        get => _parkTorque;
        set => _parkTorque = NonNegative(value, nameof(ParkTorque));
    }
    float _parkTorque = 50000f;

    /// <summary>Speed in metres per second at which the engine stops pulling; zero for none.</summary>
    public float TopSpeed
    {
        get => _topSpeed;
        set => _topSpeed = NonNegative(value, nameof(TopSpeed));
    }
    float _topSpeed;

    /// <summary>Air drag in newtons per (metre per second) squared.</summary>
    public float AirDrag
    {
        get => _airDrag;
        set => _airDrag = NonNegative(value, nameof(AirDrag));
    }
    float _airDrag = 0.4f;
    /// <summary>Downforce in newtons per (metre per second) squared.</summary>
    public float Downforce
    {
        get => _downforce;
        set => _downforce = NonNegative(value, nameof(Downforce));
    }
    float _downforce;

    public GearboxMode Gearbox { get; set; } = GearboxMode.Automatic;
    public GearSelector Selector { get; set; } = GearSelector.Drive;

    /// <summary>The manual gearbox's gear: −1 reverse, 0 neutral, 1 .. <see cref="ForwardGearCount"/>.</summary>
    public int ManualGear
    {
        get => _manualGear;
        set => _manualGear = Math.Clamp(value, -1, _gearRatios.Length);
    }

    public void ShiftUp() => ManualGear = _manualGear + 1;
    public void ShiftDown() => ManualGear = _manualGear - 1;

    // ---- readings ----------------------------------------------------------------------------------

    /// <summary>Engine speed in revolutions per minute.</summary>
    public float EngineRpm { get; private set; }

    /// <summary>The gear engaged: −1 reverse, 0 neutral or park, 1 and up forward.</summary>
    public int Gear { get; private set; }

    /// <summary>Speed along the body's forward in metres per second; negative when rolling backwards.</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Speed in metres per second, any direction.</summary>
    public float Speed { get; private set; }

    /// <summary>Steer angles of the left and right front wheels in degrees (positive to the right).</summary>
    public float SteerAngleLeft { get; private set; }
    public float SteerAngleRight { get; private set; }

    /// <summary>Torque the engine gives the driven wheels in all, in newton-metres (negative when it holds back).</summary>
    public float DriveTorque { get; private set; }

    public int GroundedWheels { get; private set; }

    public IReadOnlyList<WheelCollider> Wheels => (IReadOnlyList<WheelCollider>?)Group?.Wheels ?? Array.Empty<WheelCollider>();

    public Rigidbody? Body => Group?.Body;

    /// <summary>Zeroes the inputs, the wheels' spin and the body's motion (a teleport, a rescue).</summary>
    public void ResetMotion()
    {
        steerInput = throttleInput = brakeInput = handbrakeInput = 0f;
        if (Group is not { } g) return;
        foreach (var w in g.Wheels) w.ResetSpin();
        if (g.Body.Registered)
        {
            g.Body.Velocity = Vector3.Zero;
            g.Body.AngularVelocity = Vector3.Zero;
        }
        EngineRpm = IdleRpm;
        _gear = Math.Min(1, _gearRatios.Length);
    }

    // ---- state ---------------------------------------------------------------------------------------

    internal WheelGroup? Group;
    int _gear = 1;
    int _manualGear = 1;
    float _shiftTimer;

    protected internal override void OnEnable() => Engine.Physics.AddVehicle(this);

    protected internal override void OnDisable() => Engine.Physics.RemoveVehicle(this);

    static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    static float Positive(float v, string name) =>
        v > 0 && float.IsFinite(v) ? v : throw new ArgumentOutOfRangeException(name, "The value must be a positive number.");

    static float NonNegative(float v, string name) =>
        v >= 0 && float.IsFinite(v) ? v : throw new ArgumentOutOfRangeException(name, "The value must be zero or a positive number.");

    /// <summary>Inside the physics step, before the wheels: inputs into wheel torques and steer angles.</summary>
    internal void PrepareStep(float dt)
    {
        var g = Group!;
        var rb = g.Body;
        var wheels = g.Wheels;
        float steer = Math.Clamp(Finite(steerInput), -1f, 1f);
        float throttle = Math.Clamp(Finite(throttleInput), -1f, 1f);
        float brake = Math.Clamp(Finite(brakeInput), 0f, 1f);
        float handbrake = Math.Clamp(Finite(handbrakeInput), 0f, 1f);

        var jb = rb.JBody!;
        var q = jb.Orientation.ToQ();
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        float speed = Vector3.Dot(jb.Velocity.ToV(), forward);

        // Axles from where the wheels sit on the body.
        float frontZ = 0, rearZ = 0, frontHalfTrack = 0, drivenSpin = 0;
        int front = 0, rear = 0, driven = 0;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var m = w.Mount;
            if (m.Z > 0) { front++; frontZ += m.Z; frontHalfTrack += MathF.Abs(m.X); }
            else { rear++; rearZ += m.Z; }
            if (IsDriven(m)) { driven++; drivenSpin += w.AngularVelocity; }
        }
        if (driven > 0) drivenSpin /= driven;

        // The gear lever and the direction of drive.
        bool park = Selector == GearSelector.Park;
        int gear;
        float drive = 0f;
        if (park) gear = 0;
        else if (Gearbox == GearboxMode.Manual)
        {
            gear = _manualGear;
            drive = MathF.Max(throttle, 0f);
            brake = MathF.Max(brake, -throttle);
        }
        else
        {
            switch (Selector)
            {
                case GearSelector.Reverse:
                    gear = -1;
                    drive = MathF.Abs(throttle);
                    break;
                case GearSelector.Neutral:
                    gear = 0;
                    brake = MathF.Max(brake, -throttle);
                    break;
                default:
                    gear = _gear;
                    if (throttle < 0f)
                    {
                        // Backwards only from a crawl; until then the pedal brakes.
                        if (speed > 1f) brake = MathF.Max(brake, -throttle);
                        else { gear = -1; drive = -throttle; }
                    }
                    else if (throttle > 0f)
                    {
                        if (gear == -1 && speed < -1f) brake = MathF.Max(brake, throttle);
                        else { if (gear < 1) gear = 1; drive = throttle; }
                    }
                    break;
            }
        }

        // Engine speed: tied to the driven wheels in gear (the clutch slips below idle), free in neutral.
        float ratio = gear > 0 ? _gearRatios[Math.Min(gear, _gearRatios.Length) - 1] : gear < 0 ? -ReverseRatio : 0f;
        float total = ratio * FinalDrive;
        float rpm;
        if (gear != 0 && driven > 0)
        {
            float wheelRpm = drivenSpin * total * (60f / (2f * MathF.PI));
            // Below the speed the engine turns at by itself, the clutch slips: idle, rising with the throttle to the launch speed.
            rpm = MathF.Max(wheelRpm, IdleRpm + drive * MathF.Max(0f, _launchRpm - IdleRpm));
            if (Gearbox == GearboxMode.Automatic && Selector == GearSelector.Drive && gear >= 1)
            {
                _shiftTimer -= dt;
                if (_shiftTimer <= 0f)
                {
                    if (wheelRpm > ShiftUpRpm && gear < _gearRatios.Length) { gear++; _shiftTimer = ShiftTime; }
                    // Down only where the lower gear would not at once call for the next shift up.
                    else if (wheelRpm < ShiftDownRpm && gear > 1 && wheelRpm * _gearRatios[gear - 2] / _gearRatios[gear - 1] < ShiftUpRpm)
                    { gear--; _shiftTimer = ShiftTime; }
                }
            }
        }
        else
        {
            float target = IdleRpm + MathF.Max(throttle, 0f) * (MaxRpm - IdleRpm);
            rpm = GameMath.MoveTowards(EngineRpm > 0 ? EngineRpm : IdleRpm, target, 5000f * dt);
        }
        if (Gearbox == GearboxMode.Automatic && Selector == GearSelector.Drive && gear != 0) _gear = gear;
        Gear = gear;
        EngineRpm = rpm;

        float engineTorque = 0f;
        bool shifting = _shiftTimer > 0f && gear >= 1 && Gearbox == GearboxMode.Automatic;
        if (gear != 0 && !shifting)
        {
            if (drive > 0f)
            {
                engineTorque = rpm >= MaxRpm ? 0f : TorqueCurve.Evaluate(rpm) * drive;
                if (TopSpeed > 0f) engineTorque *= GameMath.Clamp01((TopSpeed - MathF.Abs(speed)) / 0.5f);
            }
            else if (rpm > IdleRpm && MaxRpm > IdleRpm)
                engineTorque = -EngineBraking * MathF.Min(1f, (rpm - IdleRpm) / (MaxRpm - IdleRpm));
        }
        float wheelTorque = driven > 0 ? engineTorque * total * Efficiency / driven : 0f;
        DriveTorque = wheelTorque * driven;

        // Steering: the inner wheel takes the angle asked for, the outer one the angle of the same centre.
        float lockAngle = _maxSteerAngle;
        if (SteerAssist && front > 0 && rear > 0 && MathF.Abs(speed) > 1f)
        {
            // The turn radius at which the tyres' peak side grip carries the car: tan(angle) = wheelbase·μ·g / v².
            float wheelbase = frontZ / front - rearZ / rear;
            float grip = FrontSideGrip(wheels) * g.World.Gravity.Length();
            float held = MathF.Atan(wheelbase * grip * 0.9f / (speed * speed)) * GameMath.Rad2Deg;
            lockAngle = MathF.Min(lockAngle, held);
        }
        float inner = steer * lockAngle;
        float left = inner, right = inner;
        if (Ackermann && front > 0 && rear > 0 && MathF.Abs(inner) > 0.01f)
        {
            float wheelbase = frontZ / front - rearZ / rear;
            float track = 2f * frontHalfTrack / front;
            float radius = wheelbase / MathF.Tan(MathF.Abs(inner) * GameMath.Deg2Rad);
            float outer = MathF.Atan(wheelbase / (radius + track)) * GameMath.Rad2Deg * MathF.Sign(inner);
            if (inner > 0) left = outer; else right = outer;
        }

        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var m = w.Mount;
            bool isDriven = IsDriven(m);
            bool isHandbraked = Drive == DriveWheels.Front ? m.Z > 0 : m.Z <= 0;
            w.MotorTorque = isDriven ? wheelTorque : 0f;
            // The engine's own inertia is felt through the gears only while it pulls (the clutch or converter lets go otherwise).
            w.DriveInertia = isDriven && drive > 0f && !shifting ? EngineInertia * total * total / driven : 0f;
            float share = front > 0 && rear > 0 ? (m.Z > 0 ? _brakeBias * wheels.Count / front : (1f - _brakeBias) * wheels.Count / rear) : 1f;
            w.BrakeTorque = brake * BrakeTorque * share;
            w.AntiLock = AntiLockBrakes;
            w.TractionControl = TractionControl;
            float hold = 0f;
            if (isHandbraked) hold += handbrake * HandbrakeTorque;
            if (park && isDriven) hold += ParkTorque;
            w.ParkingBrakeTorque = hold;
            if (SteersWheels && m.Z > 0) w.SteerAngle = m.X < 0 ? left : right;
        }

        // Air: drag against the motion, downforce along the body's down.
        if (rb.BodyType == RigidbodyType.Dynamic && jb.IsActive && (AirDrag > 0f || Downforce > 0f))
        {
            ref var d = ref jb.Data;
            var v = d.Velocity.ToV();
            float v2 = v.LengthSquared();
            float invMass = 1f / rb.Mass;
            var impulse = -v * (MathF.Sqrt(v2) * AirDrag * dt) - Vector3.Transform(Vector3.UnitY, q) * (Downforce * v2 * dt);
            d.Velocity = (v + impulse * invMass).ToJ();
        }
    }

    static float FrontSideGrip(List<WheelCollider> wheels)
    {
        for (int i = 0; i < wheels.Count; i++)
        {
            if (wheels[i].Mount.Z <= 0) continue;
            var c = wheels[i].SidewaysFriction;
            return c.ExtremumValue * c.Stiffness;
        }
        return 1f;
    }

    bool IsDriven(Vector3 mount) => Drive switch
    {
        DriveWheels.Front => mount.Z > 0,
        DriveWheels.Rear => mount.Z <= 0,
        _ => true,
    };

    /// <summary>Inside the physics step, after the simulation: the readings.</summary>
    internal void FinishStep(float dt)
    {
        var g = Group!;
        var rb = g.Body;
        var jb = rb.JBody!;
        var v = jb.Velocity.ToV();
        var forward = Vector3.Transform(Vector3.UnitZ, jb.Orientation.ToQ());
        ForwardSpeed = Vector3.Dot(v, forward);
        Speed = v.Length();
        int grounded = 0;
        float left = 0, right = 0;
        var wheels = g.Wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w.IsGrounded) grounded++;
            if (w.Mount.Z > 0)
            {
                if (w.Mount.X < 0) left = w.SteerAngle; else right = w.SteerAngle;
            }
        }
        GroundedWheels = grounded;
        SteerAngleLeft = left;
        SteerAngleRight = right;
    }
}
