/*
 * Turns a centre, radius, height and axis into a capsule for the physics world. Each setter stores
 * its value and then calls ShapeChanged, so a registered collider is rebuilt at once. Bounds and
 * BuildShapes both take their scaled dimensions from Scaled, so a change to the scaling rule
 * belongs there.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lintas.Platform;

/// <summary>
/// A capsule around <see cref="Center"/>: <see cref="Height"/> end to end including the caps, along the local
/// axis <see cref="Direction"/> (0 X, 1 Y, 2 Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f, _height = 2f;
    int _direction = 1;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    public float Radius
    {
        get => _radius;
        set
        {
            // Written as a negated comparison so that NaN is rejected along with negative values.
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), "Radius must be zero or more.");
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), "Height must be zero or more.");
            _height = value;
            ShapeChanged();
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            // The unsigned cast turns negatives into large numbers, so one comparison rejects both
            // ends.
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), "Direction is 0 (X), 1 (Y) or 2 (Z).");
            _direction = value;
            ShapeChanged();
        }
    }

    static Vector3 Axis(int d) => d == 0 ? Vector3.UnitX : d == 1 ? Vector3.UnitY : Vector3.UnitZ;

    /// <summary>
    /// The radius follows the larger cross-axis scale, because a capsule must stay round. With the
    /// defaults, scale (1, 1, 1) gives radius 0.5 and half segment 0.5; scale (3, 1, 1) gives
    /// radius 1.5 and 1 - 1.5, clamped to 0, which leaves a sphere taller than Height.
    /// </summary>
    void Scaled(Vector3 scale, out float radius, out float halfSegment)
    {
        var a = Vector3.Abs(scale);
        float along = _direction == 0 ? a.X : _direction == 1 ? a.Y : a.Z;
        float across = _direction == 0 ? MathF.Max(a.Y, a.Z) : _direction == 1 ? MathF.Max(a.X, a.Z) : MathF.Max(a.X, a.Y);
        radius = _radius * across;
        halfSegment = MathF.Max(0f, _height * along * 0.5f - radius);
    }

    public override Bounds Bounds
    {
        get
        {
            Scaled(Transform.LossyScale, out float r, out float half);
            var c = Transform.TransformPoint(_center);
            var axis = Transform.TransformDirection(Axis(_direction)) * half;
            var rr = new Vector3(r);
            // The axis may point either way in world space, so both segment ends are compared
            // before the radius is added.
            return Bounds.FromMinMax(Vector3.Min(c - axis, c + axis) - rr, Vector3.Max(c - axis, c + axis) + rr);
        }
    }

    internal override void BuildShapes(Vector3 lossyScale, List<RigidBodyShape> into, out Vector3 scaledCentre)
    {
        Scaled(lossyScale, out float r, out float half);
        // The length passed is the straight part only, without caps; the floor keeps a zero radius
        // from reaching the solver.
        RigidBodyShape capsule = new CapsuleShape(MathF.Max(r, 1e-3f), half * 2f);
        // The library's capsule lies along Y; turn it onto the chosen axis.
        if (_direction == 0) capsule = new TransformedShape(capsule, JVector.Zero, JMatrix.CreateRotationZ(MathF.PI / 2));
        else if (_direction == 2) capsule = new TransformedShape(capsule, JVector.Zero, JMatrix.CreateRotationX(MathF.PI / 2));
        into.Add(capsule);
        // Must match the axis and radius of the shape above, or terrain contacts would disagree
        // with it.
        Probe = ContactProbe.Segment(Axis(_direction) * half, MathF.Max(r, 1e-3f));
        scaledCentre = _center * lossyScale;
    }
}
