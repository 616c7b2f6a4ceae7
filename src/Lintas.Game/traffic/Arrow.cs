using Lintas.Platform;

namespace Lintas.Traffic;

/// <summary>Turns its object half round about its own vertical axis before its first frame: a marker modelled facing back.</summary>
public sealed class Arrow : Behaviour
{
    protected override void Start() =>
        Transform.Rotation = Transform.Rotation * System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI);
}
