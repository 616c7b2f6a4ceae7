using System.Numerics;
using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// The trip of a road vehicle, on its root beside its rigid body: finishes on entering a trigger
/// tagged "Finish", as a locomotive does, reads its forward speed from the body and stops it for a
/// rescue. Main thread only.
/// </summary>
public sealed class RoadTrip : Behaviour, IDrivenTrip, ITriggerHandler
{
    Rigidbody? _body;

    /// <summary>Set on entering the finish marker; never cleared.</summary>
    public bool Finish;

    public bool FinishReached => Finish;

    public float Speed => Body is { } b ? Vector3.Dot(b.Velocity, Transform.Forward) : 0f;

    Rigidbody? Body => _body ??= GetComponent<Rigidbody>();

    public void StopForRescue()
    {
        if (Body is not { } b) return;
        b.Velocity = Vector3.Zero;
        b.AngularVelocity = Vector3.Zero;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Finish)) Finish = true;
    }
}
