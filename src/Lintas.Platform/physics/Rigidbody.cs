using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Lintas.Platform;

/// <summary>
/// Makes its object a body of the physics world: the colliders on it and on its children (down to the
/// next body) are its shape. Dynamic bodies are moved by the simulation and write their pose to the
/// Transform after each step; kinematic bodies follow their Transform when code moves it (and push dynamic
/// bodies on the way) or move by their own velocity. Values set while the body is not in the world are
/// kept and applied when it enters. Main thread only.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    RigidbodyType _type = RigidbodyType.Dynamic;
    RigidbodyConstraints _constraints;
    float _mass = 1f, _drag, _angularDrag = 0.05f;
    bool _useGravity = true;
    Vector3 _velocity, _angularVelocity;

    // ---- world bookkeeping (PhysicsWorld only) -------------------------------------------------
    internal PhysicsWorld? World;
    internal JBody? JBody;
    internal bool Registered;
    internal int ListIndex = -1;
    internal readonly List<Collider> Colliders = new();
    /// <summary>The library body kept, empty and static, while the object is off; used again when it comes on.</summary>
    internal JBody? ParkedBody;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    /// <summary>True for the step in which a kinematic body was carried to a pose code gave its Transform.</summary>
    internal bool DrivenByTransform;
    /// <summary>
    /// Set when our code wakes the body: the library wakes it only inside the next step, and the wheels must
    /// know before then to hold it up through that step.
    /// </summary>
    internal bool WakePending;

    internal void Activate()
    {
        JBody!.SetActivationState(true);
        WakePending = true;
    }

    /// <summary>Its wheels, anti-roll bars and vehicle controller, once one of them joined.</summary>
    internal WheelGroup? WheelGroup;

    public RigidbodyType BodyType
    {
        get => _type;
        set
        {
            if (_type == value) return;
            _type = value;
            if (Registered) World!.ApplySettings(this);
        }
    }

    public bool IsKinematic
    {
        get => _type == RigidbodyType.Kinematic;
        set => BodyType = value ? RigidbodyType.Kinematic : RigidbodyType.Dynamic;
    }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be a positive number.");
            _mass = value;
            if (Registered) World!.UpdateMass(this);
        }
    }

    /// <summary>Linear drag: each step the velocity loses drag × dt of itself.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Drag must be zero or more.");
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Drag must be zero or more.");
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Registered) JBody!.AffectedByGravity = value;
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Registered) World!.ApplySettings(this);
        }
    }

    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>World velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => Registered ? JBody!.Velocity.ToV() : _velocity;
        set
        {
            _velocity = value;
            if (!Registered) return;
            DrivenByTransform = false;
            JBody!.Velocity = value.ToJ();
            if (value != Vector3.Zero) Activate();
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Registered ? JBody!.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (!Registered) return;
            JBody!.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) Activate();
        }
    }

    /// <summary>The body's pose in the simulation (its Transform's after each step).</summary>
    public Vector3 Position => Registered ? JBody!.Position.ToV() : Transform.Position;
    public Quaternion Rotation => Registered ? JBody!.Orientation.ToQ() : Transform.Rotation;

    /// <summary>Asleep in the simulation; a body woken since the last step (switched on, pushed) is not.</summary>
    public bool IsSleeping => Registered && !JBody!.IsActive && !WakePending;

    public void WakeUp()
    {
        if (Registered) Activate();
    }

    public void Sleep()
    {
        if (Registered) JBody!.SetActivationState(false);
    }

    /// <summary>Velocity of the body's material at a world point (linear plus the turn about the body's origin).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush) return;
        var b = JBody!;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * _mass; break;
            case ForceMode.Impulse: { var j = force.ToJ(); b.ApplyImpulse(j); WakePending = true; break; }
            case ForceMode.VelocityChange: { var j = (force * _mass).ToJ(); b.ApplyImpulse(j); WakePending = true; break; }
        }
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Rotation), mode);

    /// <summary>A force at a world point: it also turns the body (wheels, thrusters).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPosition, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush) return;
        var b = JBody!;
        var p = worldPosition.ToJ();
        switch (mode)
        {
            case ForceMode.Force: AccumulateAt(force, worldPosition); break;
            case ForceMode.Acceleration: AccumulateAt(force * _mass, worldPosition); break;
            case ForceMode.Impulse: { var j = force.ToJ(); b.ApplyImpulse(j, p); WakePending = true; break; }
            case ForceMode.VelocityChange: { var j = (force * _mass).ToJ(); b.ApplyImpulse(j, p); WakePending = true; break; }
        }
    }

    /// <summary>Torque in world axes. Force and Impulse modes go through the body's inertia; the other two do not.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush) return;
        var b = JBody!;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: b.AngularVelocity += (torque * World!.StepLength).ToJ(); break;
            case ForceMode.Impulse: { var t = torque.ToJ(); b.AngularVelocity += JVector.Transform(t, b.Data.InverseInertiaWorld); break; }
            case ForceMode.VelocityChange: b.AngularVelocity += torque.ToJ(); break;
        }
        Activate();
    }

    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(localTorque, Rotation), mode);

    /// <summary>Moves a kinematic body: its Transform takes the pose and the next step carries the body there.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    bool CanPush => Registered && _type == RigidbodyType.Dynamic;

    // Forces gather here and turn into velocity just before the next step.
    internal Vector3 PendingForce, PendingTorque;

    void AccumulateAt(Vector3 force, Vector3 worldPosition)
    {
        PendingForce += force;
        PendingTorque += Vector3.Cross(worldPosition - JBody!.Position.ToV(), force);
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    protected internal override void OnEnable() => Engine.Physics.Register(this);

    protected internal override void OnDisable()
    {
        if (Registered)
        {
            // Keep the motion so that a body switched off and on again carries on.
            _velocity = JBody!.Velocity.ToV();
            _angularVelocity = JBody.AngularVelocity.ToV();
        }
        World?.Unregister(this);
    }

    protected internal override void OnDestroy() => World?.DropParked(this);
}
