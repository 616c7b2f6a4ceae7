using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lintas.Platform;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space (scaled by it).</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center, _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0 && value.Y >= 0 && value.Z >= 0)) throw new ArgumentOutOfRangeException(nameof(value), "Box size must be zero or more on every axis.");
            _size = value;
            ShapeChanged();
        }
    }

    public override Bounds Bounds => TransformBox(_center, _size * 0.5f);

    internal override void BuildShapes(Vector3 lossyScale, List<RigidBodyShape> into, out Vector3 scaledCentre)
    {
        // A flat box still needs some thickness for the solver.
        var s = Vector3.Max(Abs(_size * lossyScale), new Vector3(1e-3f));
        into.Add(new BoxShape(s.X, s.Y, s.Z));
        Probe = ContactProbe.Box(s * 0.5f);
        scaledCentre = _center * lossyScale;
    }
}
