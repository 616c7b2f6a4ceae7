using System.Numerics;

namespace Lintas.Platform;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next step (mass matters).</summary>
    Force,
    /// <summary>Metres per second squared, applied over the next step (mass ignored).</summary>
    Acceleration,
    /// <summary>Newton-seconds, applied at once (mass matters).</summary>
    Impulse,
    /// <summary>Metres per second, applied at once (mass ignored).</summary>
    VelocityChange,
}

/// <summary>Static bodies never move by physics; kinematic ones move only by code or their own velocity.</summary>
public enum RigidbodyType { Dynamic, Kinematic, Static }

/// <summary>Axes a body may not move or turn along.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1, FreezePositionY = 2, FreezePositionZ = 4,
    FreezeRotationX = 8, FreezeRotationY = 16, FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggers { UseWorldDefault, Collide, Ignore }

/// <summary>One ray or sphere-cast hit.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    /// <summary>Surface normal at the hit, pointing back towards the caster.</summary>
    public Vector3 Normal;
    public float Distance;

    /// <summary>The body the hit collider belongs to, or null for a static collider.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public Bounds Encapsulate(Bounds o) => new(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));
}

/// <summary>
/// Trigger callbacks, implemented by components. The world calls them after each physics step on the
/// components of both objects of a pair (and of each side's rigid body object), disabled ones included,
/// with the other side's collider.
/// </summary>
public interface ITriggerHandler
{
    /// <summary>The first step the two overlap.</summary>
    void OnTriggerEnter(Collider other) { }
    /// <summary>Every later step they still overlap.</summary>
    void OnTriggerStay(Collider other) { }
    /// <summary>The first step they no longer overlap, or after either side was disabled or destroyed.</summary>
    void OnTriggerExit(Collider other) { }
}

/// <summary>
/// Code that works on bodies around each physics step (raycast wheels, buoyancy, motors). Registered with
/// <see cref="PhysicsWorld.AddStepHandler"/>; called on the main thread inside the fixed step.
/// </summary>
public interface IPhysicsStepHandler
{
    /// <summary>After code-moved transforms are synced, before the simulation step: queries see this step's poses.</summary>
    void BeforePhysicsStep(float dt);
    /// <summary>After the simulation step and the write-back, before trigger callbacks.</summary>
    void AfterPhysicsStep(float dt) { }
}
