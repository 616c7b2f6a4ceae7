namespace Lintas.Platform;

/// <summary>
/// Puts its object where its wheel is each frame (after every Update): the wheel's centre with the suspension's
/// travel, turned by the steer angle and the wheel's spin about its axle. Put it on the object that carries
/// the wheel's mesh (a child of the wheel's object, say); the mesh itself may sit on a child turned to lie
/// along the axle. The wheel is <see cref="Wheel"/>, or the first one on this object or a parent.
/// </summary>
public sealed class WheelPose : Behaviour
{
    public WheelCollider? Wheel { get; set; }

    protected internal override void LateUpdate()
    {
        var wheel = Wheel ??= GetComponentInParent<WheelCollider>();
        if (wheel is null) return;
        wheel.GetWorldPose(out var position, out var rotation);
        Transform.SetPositionAndRotation(position, rotation);
    }
}
