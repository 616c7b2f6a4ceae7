using System.Numerics;

namespace Lintas.Platform;

/// <summary>Where a wheel touches the ground in the last physics step, and how its tyre was working there.</summary>
public struct WheelHit
{
    public Collider Collider;
    /// <summary>The contact point in world space.</summary>
    public Vector3 Point;
    /// <summary>The ground's normal at the contact, pointing up out of the ground.</summary>
    public Vector3 Normal;
    /// <summary>The tyre's rolling direction along the ground.</summary>
    public Vector3 ForwardDir;
    /// <summary>The tyre's right, along the ground.</summary>
    public Vector3 SidewaysDir;
    /// <summary>The load on the tyre in newtons (what the suspension pushes with).</summary>
    public float Force;
    /// <summary>Slip ratio along the rolling direction: positive when the tread runs faster than the ground (spinning), negative when slower (braking).</summary>
    public float ForwardSlip;
    /// <summary>Slip angle in degrees: positive when the tyre slides to its right.</summary>
    public float SidewaysSlip;
    /// <summary>The friction force the ground gave the tyre along <see cref="ForwardDir"/>, in newtons.</summary>
    public float ForwardForce;
    /// <summary>The friction force the ground gave the tyre along <see cref="SidewaysDir"/>, in newtons.</summary>
    public float SidewaysForce;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
