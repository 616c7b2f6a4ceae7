using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Lintas.Platform;

/// <summary>A shape in the rigid-body world that knows which collider it stands for.</summary>
internal interface IColliderProxy
{
    Collider Owner { get; }
}

/// <summary>A collider's convex shape, placed on its holder body at the collider's centre and turn.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderProxy
{
    public ColliderShape(Collider owner, RigidBodyShape shape, in JVector translation, in JMatrix rotation)
        : base(shape, translation, rotation) => Owner = owner;

    public Collider Owner { get; }
}

/// <summary>
/// A collider's solid as the height-field contacts read it: a box of half extents, or the points within
/// <see cref="Radius"/> of a segment from -<see cref="HalfSegment"/> to +<see cref="HalfSegment"/> (a sphere
/// when that is zero), centred on the shape's origin.
/// </summary>
internal readonly record struct ContactProbe(bool IsBox, Vector3 HalfExtents, Vector3 HalfSegment, float Radius)
{
    public static ContactProbe Box(Vector3 halfExtents) => new(true, halfExtents, Vector3.Zero, 0f);
    public static ContactProbe Segment(Vector3 halfSegment, float radius) => new(false, Vector3.Zero, halfSegment, radius);
}

/// <summary>
/// A solid or trigger volume on an object. Without a <see cref="Rigidbody"/> on the object or a parent it is
/// static and follows its Transform when code moves it; with one its shape is part of that body. The object's
/// layer decides what it meets (<see cref="PhysicsWorld.IgnoreLayerCollision"/>). Main thread only.
/// </summary>
public abstract class Collider : Behaviour
{
    bool _isTrigger;

    /// <summary>A trigger reports overlaps (<see cref="ITriggerHandler"/>) and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>The body this collider is part of, or null when it is static on its own.</summary>
    public Rigidbody? AttachedRigidbody => Registered ? Body : null;

    /// <summary>Axis-aligned box around the collider in world space, also while its object is inactive.</summary>
    public abstract Bounds Bounds { get; }

    public int Layer => GameObject.Layer;

    // ---- world bookkeeping (PhysicsWorld only) -------------------------------------------------

    internal PhysicsWorld? World;
    internal bool Registered;
    internal int Id;
    internal int ListIndex = -1;
    internal int QueryStamp;
    internal int QueryIndex;
    internal Rigidbody? Body;
    internal JBody? OwnBody;
    internal JBody? Holder;
    internal readonly List<RigidBodyShape> Shapes = new();
    /// <summary>
    /// A static collider switched off keeps its empty body and placed shapes here, so switching it on
    /// again (a signal lamp's volume, every few seconds) builds nothing; dropped when its shape changes.
    /// </summary>
    internal JBody? SpareBody;
    internal readonly List<RigidBodyShape> SpareShapes = new();
    internal Vector3 SpareScale;
    /// <summary>
    /// The body whose object went off with this collider: <see cref="SpareShapes"/> were placed on it
    /// (at <see cref="HolderOffset"/>) and go back on it when both come on again unchanged.
    /// </summary>
    internal Rigidbody? SpareOn;
    /// <summary>The scaled centre the shapes on a body were placed from.</summary>
    internal Vector3 KeptCentre;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal Vector3 SyncedScale;
    /// <summary>Where the shape sits on its holder body, in the body's frame (set when placed).</summary>
    internal Vector3 HolderOffset;
    internal Quaternion HolderTurn = Quaternion.Identity;
    /// <summary>The shape as the terrain contacts see it, in the collider's frame (set by BuildShapes).</summary>
    internal ContactProbe Probe;

    /// <summary>Builds the shapes in the collider's own frame, scaled, not yet offset by the centre.</summary>
    internal abstract void BuildShapes(Vector3 lossyScale, List<RigidBodyShape> into, out Vector3 scaledCentre);

    /// <summary>True when the data the shapes were built from changed outside the collider's own setters.</summary>
    internal virtual bool ShapeOutdated => false;

    /// <summary>Whether this kind takes part in trigger overlap tests as the trigger side.</summary>
    internal virtual bool CanBeTrigger => true;

    protected internal override void OnEnable() => Engine.Physics.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    protected internal override void OnDestroy() => World?.DropSpare(this);

    /// <summary>Call from setters that change the shape: the world rebuilds it at once.</summary>
    protected void ShapeChanged()
    {
        if (Registered) World!.Rebuild(this);
        else World?.DropSpare(this);
    }

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>World box of a local box through the transform (all eight corners).</summary>
    protected Bounds TransformBox(Vector3 localCentre, Vector3 localExtents)
    {
        var m = Transform.LocalToWorldMatrix;
        var c = Vector3.Transform(localCentre, m);
        // Each world axis extent is the sum of the absolute rotated-and-scaled local extents.
        var ex = new Vector3(
            MathF.Abs(m.M11) * localExtents.X + MathF.Abs(m.M21) * localExtents.Y + MathF.Abs(m.M31) * localExtents.Z,
            MathF.Abs(m.M12) * localExtents.X + MathF.Abs(m.M22) * localExtents.Y + MathF.Abs(m.M32) * localExtents.Z,
            MathF.Abs(m.M13) * localExtents.X + MathF.Abs(m.M23) * localExtents.Y + MathF.Abs(m.M33) * localExtents.Z);
        return Bounds.FromMinMax(c - ex, c + ex);
    }
}
