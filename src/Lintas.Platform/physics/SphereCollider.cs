/*
 * Describes a sphere to the physics engine as a Jitter2 shape plus a contact probe, and to other
 * callers as a world-space box; both setters call ShapeChanged after storing.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lintas.Platform;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the radius scales with the largest axis of the object.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    public float Radius
    {
        get => _radius;
        set
        {
            // The negated test also rejects NaN, which a plain value < 0 would let through.
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), "Radius must be zero or more.");
            _radius = value;
            ShapeChanged();
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var c = Transform.TransformPoint(_center);
            var r = new Vector3(_radius * MaxAbs(Transform.LossyScale));
            return Bounds.FromMinMax(c - r, c + r);
        }
    }

    internal override void BuildShapes(Vector3 lossyScale, List<RigidBodyShape> into, out Vector3 scaledCentre)
    {
        // The floor keeps a zero radius or scale from yielding an empty shape: 0 becomes 0.001.
        float r = MathF.Max(_radius * MaxAbs(lossyScale), 1e-3f);
        into.Add(new SphereShape(r));
        // A zero half-segment makes TerrainCollider test one sphere, not a capsule's row.
        Probe = ContactProbe.Segment(Vector3.Zero, r);
        scaledCentre = _center * lossyScale;
    }
}
