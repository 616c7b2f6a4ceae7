using System.Numerics;

namespace Lintas.Platform;

/// <summary>
/// A wheel of the <see cref="Rigidbody"/> on this object or a parent: it finds the ground by a ray (or a sphere)
/// cast down the suspension from the object's position, pushes the body up with a spring and a damper, and
/// grips the ground through its tyre's friction curves while turning by the motor and brake torques given.
/// The object's position is the wheel's centre with the suspension fully compressed; the wheel hangs up to
/// <see cref="SuspensionDistance"/> below it along the body's up. Forward is the body's +Z turned by
/// <see cref="SteerAngle"/>. The wheels of one body are stepped together inside the physics step; casts
/// ignore trigger volumes and the body's own colliders. Settings and inputs are main thread only.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    float _radius = 0.35f, _mass = 20f, _suspensionDistance = 0.3f, _spring = 35000f, _damper = 4500f;

    public float Radius
    {
        get => _radius;
        set => _radius = Positive(value, nameof(Radius));
    }

    /// <summary>Mass of the wheel in kilograms: with the radius it sets how readily the wheel spins up.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = Positive(value, nameof(Mass));
    }

    /// <summary>Spin inertia: a solid disc of <see cref="Mass"/> and <see cref="Radius"/>.</summary>
    public float Inertia => 0.5f * _mass * _radius * _radius;

    /// <summary>How far the wheel can travel down from its position, in metres.</summary>
    public float SuspensionDistance
    {
        get => _suspensionDistance;
        set => _suspensionDistance = Positive(value, nameof(SuspensionDistance));
    }

    /// <summary>Spring rate of the suspension in newtons per metre of compression.</summary>
    public float Spring
    {
        get => _spring;
        set => _spring = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Spring), "The spring rate must be zero or more.");
    }

    /// <summary>Damper rate of the suspension in newtons per metre per second.</summary>
    public float Damper
    {
        get => _damper;
        set => _damper = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Damper), "The damper rate must be zero or more.");
    }

    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;

    /// <summary>Rolling resistance as a share of the load, felt as a small brake (0.015 for a road tyre).</summary>
    public float RollingResistance { get; set; } = 0.015f;

    public WheelCast Cast { get; set; } = WheelCast.Ray;

    /// <summary>The layers the wheel stands on.</summary>
    public int LayerMask { get; set; } = PhysicsWorld.DefaultRaycastLayers;

    // ---- inputs, set by the vehicle or by code before the physics step ---------------------------

    /// <summary>Drive torque on the wheel in newton-metres; positive drives forwards. Not a number counts as none.</summary>
    public float MotorTorque
    {
        get => _motorTorque;
        set => _motorTorque = float.IsFinite(value) ? value : 0f;
    }
    float _motorTorque;

    /// <summary>Brake torque in newton-metres (zero or more): it stops the wheel's spin, whichever way it turns.</summary>
    public float BrakeTorque
    {
        get => _brakeTorque;
        set => _brakeTorque = value > 0 ? value : 0f;
    }
    float _brakeTorque;

    /// <summary>Brake torque that <see cref="AntiLock"/> never eases (handbrake, park), in newton-metres.</summary>
    public float ParkingBrakeTorque
    {
        get => _parkingBrakeTorque;
        set => _parkingBrakeTorque = value > 0 ? value : 0f;
    }
    float _parkingBrakeTorque;

    /// <summary>On: <see cref="BrakeTorque"/> is eased to what the tyre's grip can take, so braking does not lock the wheel.</summary>
    public bool AntiLock { get; set; }

    /// <summary>On: <see cref="MotorTorque"/> is eased while the tyre spins past its peak grip, so the throttle does not spin the wheel.</summary>
    public bool TractionControl { get; set; }

    /// <summary>Steer angle in degrees about the body's up, −89 .. 89; positive turns to the right. Not a number counts as straight.</summary>
    public float SteerAngle
    {
        get => _steerAngle;
        set => _steerAngle = float.IsFinite(value) ? Math.Clamp(value, -89f, 89f) : 0f;
    }
    float _steerAngle;

    // ---- readings, as of the last physics step -------------------------------------------------

    public bool IsGrounded { get; internal set; }

    /// <summary>The wheel's spin in radians per second; positive rolls forwards.</summary>
    public float AngularVelocity { get; internal set; }

    /// <summary>The wheel's spin in revolutions per minute.</summary>
    public float Rpm => AngularVelocity * (60f / (2f * MathF.PI));

    /// <summary>How far the wheel has turned about its axle, in degrees (0..360), for the wheel mesh.</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>How far the suspension is compressed, 0 (hanging) to <see cref="SuspensionDistance"/>.</summary>
    public float Compression { get; internal set; }

    /// <summary>The wheel's position in its body's frame (the top of its travel); its local position while it has no body.</summary>
    public Vector3 LocalPosition => Group is null ? Transform.LocalPosition : Mount;

    /// <summary>False when airborne; otherwise the contact of the last step.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = Hit;
        return IsGrounded;
    }

    /// <summary>The wheel's centre and turn in world space (steer and spin), for placing its mesh.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        Vector3 mount;
        Quaternion q;
        if (Body is { Registered: true } body)
        {
            q = body.Transform.Rotation;
            mount = body.Transform.Position + Vector3.Transform(Mount, q);
        }
        else
        {
            q = Transform.Rotation;
            mount = Transform.Position;
        }
        var up = Vector3.Transform(Vector3.UnitY, q);
        position = mount - up * (_suspensionDistance - Compression);
        rotation = q * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * GameMath.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle * GameMath.Deg2Rad);
    }

    /// <summary>Stops the wheel's spin (after a teleport or a reset).</summary>
    public void ResetSpin()
    {
        AngularVelocity = 0f;
        SlipRatio = SlipAngle = 0f;
    }

    // ---- state of the wheel step (the wheel group only) -------------------------------------------

    internal WheelHit Hit;
    internal Rigidbody? Body;
    internal WheelGroup? Group;
    internal Vector3 Mount;
    internal Vector3 MountSource;
    internal float LastDistance = float.NaN;
    internal float SlipRatio, SlipAngle;
    /// <summary>Spin inertia the engine and gearbox add to a driven wheel while in gear (set by the vehicle).</summary>
    internal float DriveInertia;

    static float Positive(float v, string name) =>
        v > 0 && float.IsFinite(v) ? v : throw new ArgumentOutOfRangeException(name, "The value must be a positive number.");

    protected internal override void OnEnable() => Engine.Physics.AddWheel(this);

    protected internal override void OnDisable() => Engine.Physics.RemoveWheel(this);
}
