using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Lintas.Platform;

/// <summary>
/// The physics of one engine: colliders and rigid bodies on a rigid-body world, layers, queries and
/// trigger callbacks. Each fixed step (after every FixedUpdate) it syncs code-moved Transforms into the
/// simulation, runs the step handlers' BeforePhysicsStep, then the vehicles and their wheels, steps
/// single-threaded and deterministically, writes dynamic bodies back to their Transforms, turns the wheels,
/// runs AfterPhysicsStep, then delivers trigger callbacks.
/// Main thread only.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = -1;
    /// <summary>What queries see unless told otherwise: every layer but "ignore ray cast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    // A code-moved kinematic body is carried by velocity unless the jump is longer than this in one
    // step (a teleport, a wrap-around): then it is placed, so it does not fling what it touches.
    const float MaxCarryPerStep = 10f;

    readonly Engine _engine;
    readonly World _world;
    readonly List<Collider> _colliders = new();
    readonly List<Rigidbody> _bodies = new();
    readonly List<TerrainCollider> _terrains = new();
    readonly List<IPhysicsStepHandler?> _stepHandlers = new();
    readonly uint[] _layerCollides = new uint[32];
    readonly LayerFilter _filter;
    int _nextColliderId;
    bool _stepHandlersHoles;

    public PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0, -9.81f, 0),
        };
        _filter = new LayerFilter(this);
        _world.BroadPhaseFilter = _filter;
        Array.Fill(_layerCollides, uint.MaxValue);
        InitQueries();
    }

    /// <summary>After input and FixedUpdate, before UI systems.</summary>
    public int Order => 100;

    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Whether ray casts and overlaps see trigger colliders when a query does not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Off (the default): a trigger pair needs a rigid body on at least one side, so static triggers
    /// do not report the static world around them (terrain, buildings). On: every pair reports.
    /// </summary>
    public bool StaticTriggerPairs { get; set; }

    /// <summary>Length of the step being run, or of the last one.</summary>
    public float StepLength { get; private set; } = 0.02f;

    public int ColliderCount => _colliders.Count;

    /// <summary>Bodies in the rigid-body world, the kept bodies of switched-off colliders included (tests).</summary>
    internal int EngineBodyCount => _world.RigidBodies.Count;
    public int BodyCount => _bodies.Count;

    internal World Jitter => _world;

    // ---- layers ----------------------------------------------------------------------------

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _layerCollides[layerA] &= ~(1u << layerB);
            _layerCollides[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerCollides[layerA] |= 1u << layerB;
            _layerCollides[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_layerCollides[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>Mask of the layers that <paramref name="layer"/> meets.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return (int)_layerCollides[layer];
    }

    static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0..31.");
    }

    internal bool LayersMeet(int a, int b) => (_layerCollides[a] & (1u << b)) != 0;

    /// <summary>
    /// Keeps triggers and pairs of layers that do not meet away from the library's contact search before any
    /// collision test runs on them (triggers are found by our own overlap pass).
    /// </summary>
    sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is IColliderProxy pa && proxyB is IColliderProxy pb)
            {
                var a = pa.Owner;
                var b = pb.Owner;
                if (a.IsTrigger || b.IsTrigger) return false;
                if (!owner.LayersMeet(a.GameObject.Layer, b.GameObject.Layer)) return false;
            }
            return true;
        }
    }

    // ---- step handlers -----------------------------------------------------------------------

    public void AddStepHandler(IPhysicsStepHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!_stepHandlers.Contains(handler)) _stepHandlers.Add(handler);
    }

    public void RemoveStepHandler(IPhysicsStepHandler handler)
    {
        int i = _stepHandlers.IndexOf(handler);
        if (i < 0) return;
        // A hole, compacted after the pass: handlers may remove themselves while being called.
        _stepHandlers[i] = null;
        _stepHandlersHoles = true;
    }

    void CompactStepHandlers()
    {
        if (!_stepHandlersHoles) return;
        _stepHandlers.RemoveAll(static h => h is null);
        _stepHandlersHoles = false;
    }

    // ---- registration --------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        if (c.World is not null && c.World != this) throw new InvalidOperationException("A collider belongs to one physics world.");
        c.World = this;
        if (c.Id == 0) c.Id = ++_nextColliderId;
        c.Registered = true;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        if (c is TerrainCollider terrain) _terrains.Add(terrain);
        Place(c, mayReuse: true);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        Unplace(c, park: true);
        c.Registered = false;
        if (c is TerrainCollider terrain) _terrains.Remove(terrain);
        int i = c.ListIndex, last = _colliders.Count - 1;
        _colliders[i] = _colliders[last];
        _colliders[i].ListIndex = i;
        _colliders.RemoveAt(last);
        c.ListIndex = -1;
    }

    internal void Rebuild(Collider c)
    {
        Unplace(c, park: false);
        Place(c, mayReuse: false);
    }

    /// <summary>Removes a switched-off collider's kept body from the world (the collider is going).</summary>
    internal void DropSpare(Collider c)
    {
        if (c.SpareBody is { } spare) _world.Remove(spare);
        c.SpareBody = null;
        c.SpareOn = null;
        c.SpareShapes.Clear();
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.Registered) return;
        if (rb.World is not null && rb.World != this) throw new InvalidOperationException("A body belongs to one physics world.");
        rb.World = this;
        var jb = rb.ParkedBody;
        rb.ParkedBody = null;
        if (jb is null)
        {
            jb = _world.CreateRigidBody();
            jb.Tag = rb;
            jb.Damping = (0f, 0f); // drag is ours, applied per step
            ContactRoom.Reserve(jb);
        }
        var t = rb.Transform;
        rb.SyncedPosition = t.Position;
        rb.SyncedRotation = t.Rotation;
        jb.Position = rb.SyncedPosition.ToJ();
        jb.Orientation = rb.SyncedRotation.ToJ();
        rb.JBody = jb;
        rb.Registered = true;
        rb.ListIndex = _bodies.Count;
        _bodies.Add(rb);
        ApplySettings(rb);
        jb.Velocity = rb.StoredVelocity.ToJ();
        jb.AngularVelocity = rb.StoredAngularVelocity.ToJ();

        // Colliders already in the world below this body become part of it.
        var below = _below;
        rb.GameObject.GetComponentsInChildren(below);
        for (int i = 0; i < below.Count; i++)
        {
            var c = below[i];
            if (!c.Registered || FindBody(c) != rb) continue;
            if (c.Holder is null && c.SpareOn == rb) Place(c, mayReuse: true);
            else Rebuild(c);
        }
        below.Clear();
        UpdateMass(rb);
    }

    readonly List<Collider> _below = new();

    internal void Unregister(Rigidbody rb)
    {
        if (!rb.Registered) return;
        rb.Registered = false;
        int at = rb.ListIndex, last = _bodies.Count - 1;
        _bodies[at] = _bodies[last];
        _bodies[at].ListIndex = at;
        _bodies.RemoveAt(last);
        rb.ListIndex = -1;
        var jb = rb.JBody!;
        rb.JBody = null;

        if (!rb.GameObject.ActiveInHierarchy)
        {
            // Its object is going off, and every collider of the body with it: the body keeps its shapes
            // for the next switch-on (a pooled car, many times a minute) and waits empty and static, out
            // of the solver, the contacts and the queries.
            for (int i = 0; i < rb.Colliders.Count; i++)
            {
                var c = rb.Colliders[i];
                for (int k = c.Shapes.Count - 1; k >= 0; k--) jb.RemoveShape(c.Shapes[k], MassInertiaUpdateMode.Preserve);
                c.SpareShapes.Clear();
                c.SpareShapes.AddRange(c.Shapes);
                c.SpareScale = c.SyncedScale;
                c.SpareOn = rb;
                c.Shapes.Clear();
                c.Holder = null;
                c.Body = null;
            }
            rb.Colliders.Clear();
            long lib = GC.GetAllocatedBytesForCurrentThread();
            jb.MotionType = MotionType.Static;
            LibraryBytes += GC.GetAllocatedBytesForCurrentThread() - lib;
            rb.ParkedBody = jb;
            return;
        }

        // Its colliders fall back to a body further up, or stand alone as static ones.
        var moved = _below;
        moved.Clear();
        moved.AddRange(rb.Colliders);
        for (int i = 0; i < moved.Count; i++) Rebuild(moved[i]);
        moved.Clear();
        rb.Colliders.Clear();
        _world.Remove(jb);
    }

    /// <summary>Removes a switched-off body's kept library body from the world (the body is going).</summary>
    internal void DropParked(Rigidbody rb)
    {
        if (rb.ParkedBody is { } parked) _world.Remove(parked);
        rb.ParkedBody = null;
    }

    internal void ApplySettings(Rigidbody rb)
    {
        var jb = rb.JBody!;
        // The library keeps its islands in a pool of its own, shared by every world in the process.
        long lib = GC.GetAllocatedBytesForCurrentThread();
        jb.MotionType = rb.BodyType switch
        {
            RigidbodyType.Kinematic => MotionType.Kinematic,
            RigidbodyType.Static => MotionType.Static,
            _ => MotionType.Dynamic,
        };
        LibraryBytes += GC.GetAllocatedBytesForCurrentThread() - lib;
        jb.AffectedByGravity = rb.UseGravity;
        jb.AllowedMotion = (MotionAxes)((int)MotionAxes.All & ~(int)rb.Constraints);
        if (rb.BodyType == RigidbodyType.Dynamic) UpdateMass(rb);
        rb.Activate();
    }

    internal void UpdateMass(Rigidbody rb)
    {
        var jb = rb.JBody!;
        if (rb.BodyType != RigidbodyType.Dynamic) return;
        bool solid = false;
        for (int i = 0; i < jb.Shapes.Count; i++)
            if (jb.Shapes[i] is not TriangleShape) { solid = true; break; }
        if (solid) jb.SetMassInertia(rb.Mass);
        else
        {
            // A body without volume still needs an inertia: that of a unit sphere of its mass.
            var sym = JSymmetricMatrix.Identity * (0.4f * rb.Mass * 0.25f);
            jb.SetMassInertia(sym, rb.Mass, false);
        }
    }

    static Rigidbody? FindBody(Collider c)
    {
        if (c is TerrainCollider) return null;
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { Registered: true } rb) return rb;
        }
        return null;
    }

    readonly List<RigidBodyShape> _built = new();

    /// <summary>
    /// Whether the body a collider was kept with is the nearest body above it and is about to come on
    /// (its object is on, the component enabled, not yet registered): switched on with its object, the
    /// collider came first.
    /// </summary>
    static bool ComesOnNext(Collider c, Rigidbody kept)
    {
        if (kept.Registered || kept.IsDestroyed || !kept.Enabled || !kept.GameObject.ActiveInHierarchy) return false;
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { IsDestroyed: false } found && (found.Registered || found == kept)) return found == kept;
        }
        return false;
    }

    /// <summary>Whether a collider still sits on its body where its kept shapes were placed.</summary>
    static bool SitsAsKept(Collider c, Rigidbody rb)
    {
        var (offset, turn) = PoseOnBody(c, rb, c.KeptCentre);
        return Vector3.DistanceSquared(offset, c.HolderOffset) < 1e-8f && MathF.Abs(Quaternion.Dot(turn, c.HolderTurn)) > 1f - 1e-6f;
    }

    /// <summary>The collider's centre and turn in its body's frame.</summary>
    static (Vector3 Offset, Quaternion Turn) PoseOnBody(Collider c, Rigidbody rb, Vector3 centre)
    {
        var t = c.Transform;
        var bt = rb.Transform;
        var inv = Quaternion.Inverse(bt.Rotation);
        var worldCentre = t.Position + Vector3.Transform(centre, t.Rotation);
        return (Vector3.Transform(worldCentre - bt.Position, inv), inv * t.Rotation);
    }

    void Place(Collider c, bool mayReuse)
    {
        var t = c.Transform;
        var rb = FindBody(c);
        var scale = t.LossyScale;
        if (c.SpareBody is { } spare)
        {
            if (mayReuse && rb is null && scale == c.SpareScale && !c.ShapeOutdated)
            {
                // Switched on again as it was: the same body and shapes go back in place.
                c.SyncedScale = scale;
                c.SyncedPosition = t.Position;
                c.SyncedRotation = t.Rotation;
                spare.Position = c.SyncedPosition.ToJ();
                spare.Orientation = c.SyncedRotation.ToJ();
                c.SpareBody = null;
                c.OwnBody = spare;
                c.Body = null;
                c.Holder = spare;
                c.Shapes.Clear();
                c.Shapes.AddRange(c.SpareShapes);
                c.SpareShapes.Clear();
                // One by one: the list overloads take an enumerable, which allocates.
                for (int i = 0; i < c.Shapes.Count; i++) spare.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
                return;
            }
            DropSpare(c);
        }
        if (c.SpareOn is { } keptOn)
        {
            if (mayReuse && rb is null && ComesOnNext(c, keptOn))
            {
                // Its body is switching on after it in the same pass: it places these shapes then.
                c.Holder = null;
                return;
            }
            if (mayReuse && rb == keptOn && scale == c.SpareScale && !c.ShapeOutdated && SitsAsKept(c, rb))
            {
                // Back on the body it was kept with, in the same place on it: the same shapes go back.
                c.SyncedScale = scale;
                c.Body = rb;
                c.Holder = rb.JBody;
                rb.Colliders.Add(c);
                c.Shapes.Clear();
                c.Shapes.AddRange(c.SpareShapes);
                c.SpareShapes.Clear();
                c.SpareOn = null;
                for (int i = 0; i < c.Shapes.Count; i++) rb.JBody!.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
                UpdateMass(rb);
                return;
            }
            DropSpare(c);
        }
        c.SyncedScale = scale;
        var built = _built;
        built.Clear();
        c.BuildShapes(scale, built, out var centre);
        c.Shapes.Clear();

        JBody holder;
        Vector3 offset;
        Quaternion turn;
        if (rb is not null)
        {
            holder = rb.JBody!;
            (offset, turn) = PoseOnBody(c, rb, centre);
            c.KeptCentre = centre;
            c.Body = rb;
            rb.Colliders.Add(c);
        }
        else
        {
            var own = _world.CreateRigidBody();
            own.Tag = c;
            own.MotionType = MotionType.Static;
            if (c is TerrainCollider) ContactRoom.Reserve(own, ContactRoom.TouchingGround);
            c.SyncedPosition = t.Position;
            c.SyncedRotation = t.Rotation;
            own.Position = c.SyncedPosition.ToJ();
            own.Orientation = c.SyncedRotation.ToJ();
            c.OwnBody = own;
            c.Body = null;
            holder = own;
            offset = centre;
            turn = Quaternion.Identity;
        }
        c.Holder = holder;
        c.HolderOffset = offset;
        c.HolderTurn = turn;

        var translation = offset.ToJ();
        var rotation = turn.ToMatrix();
        foreach (var s in built)
        {
            RigidBodyShape placed = s is IColliderProxy ? s : new ColliderShape(c, s, translation, rotation);
            c.Shapes.Add(placed);
        }
        if (c.Shapes.Count > 0) holder.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        built.Clear();
        if (rb is not null) UpdateMass(rb);
    }

    void Unplace(Collider c, bool park)
    {
        var holder = c.Holder;
        if (holder is null) return;
        for (int i = c.Shapes.Count - 1; i >= 0; i--) holder.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        c.Holder = null;
        if (c.OwnBody is not null)
        {
            // A plain static volume keeps its empty body and shapes for the next switch-on; the
            // terrain's field and its contact ids are rebuilt every time.
            if (park && c is not TerrainCollider && !c.IsDestroyed)
            {
                c.SpareBody = c.OwnBody;
                c.SpareScale = c.SyncedScale;
                c.SpareShapes.Clear();
                c.SpareShapes.AddRange(c.Shapes);
            }
            else _world.Remove(c.OwnBody);
            c.OwnBody = null;
        }
        else if (park && c.Body is not null && !c.IsDestroyed)
        {
            // Its shapes wait to go back on the same body, as a static volume's do.
            c.SpareShapes.Clear();
            c.SpareShapes.AddRange(c.Shapes);
            c.SpareScale = c.SyncedScale;
            c.SpareOn = c.Body;
        }
        c.Shapes.Clear();
        if (c.Body is not null)
        {
            c.Body.Colliders.Remove(c);
            if (c.Body.Registered) UpdateMass(c.Body);
            c.Body = null;
        }
    }

    // ---- the step ----------------------------------------------------------------------------

    void IEngineSystem.FixedStep(float dt) => Step(dt);

    /// <summary>One physics step of <paramref name="dt"/> seconds; the engine calls it every fixed step.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0)) return;
        StepLength = dt;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        SyncFromTransforms(dt);

        int n = _stepHandlers.Count;
        for (int i = 0; i < n; i++)
        {
            var h = _stepHandlers[i];
            if (h is null) continue;
            try { h.BeforePhysicsStep(dt); }
            catch (Exception ex) { _engine.Log.Error($"Exception in {h.GetType().Name}.BeforePhysicsStep: {ex}"); }
        }

        long tw = System.Diagnostics.Stopwatch.GetTimestamp();
        StepWheels(dt);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        AddTerrainContacts();
        long tc = System.Diagnostics.Stopwatch.GetTimestamp();
        long lib = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(dt, false);
        LibraryBytes += GC.GetAllocatedBytesForCurrentThread() - lib;
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        WriteBack();
        long tf = System.Diagnostics.Stopwatch.GetTimestamp();
        FinishWheels(dt);
        long tf2 = System.Diagnostics.Stopwatch.GetTimestamp();

        n = _stepHandlers.Count;
        for (int i = 0; i < n; i++)
        {
            var h = _stepHandlers[i];
            if (h is null) continue;
            try { h.AfterPhysicsStep(dt); }
            catch (Exception ex) { _engine.Log.Error($"Exception in {h.GetType().Name}.AfterPhysicsStep: {ex}"); }
        }
        CompactStepHandlers();

        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        UpdateTriggers();
        long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        double wheels = Ms(t1 - tw) + Ms(tf2 - tf);
        LastStepTimings = new StepTimings(Ms(tw - t0), Ms(tc - t1), Ms(t2 - tc), Ms(t3 - t2) - Ms(tf2 - tf), Ms(t4 - t3), wheels);
    }

    static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Milliseconds spent in the parts of the last step.</summary>
    public readonly record struct StepTimings(double Sync, double TerrainContacts, double Simulate, double WriteBackAndHandlers, double Triggers, double Wheels = 0);

    public StepTimings LastStepTimings { get; private set; }

    /// <summary>
    /// Managed bytes the rigid-body library allocated inside its own step and contact calls since the
    /// world was made (its pools and contact tables growing to a new peak). For measuring: what the rest
    /// of a frame allocates is ours; what is counted here is the library's.
    /// </summary>
    public long LibraryBytes { get; internal set; }

    /// <summary>
    /// Brings static colliders moved, rescaled or rebuilt by code into the simulation now, so a query made
    /// before the next step sees them. Each step does this by itself.
    /// </summary>
    public void SyncTransforms()
    {
        PatchTerrainEdits();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Holder is null || c.ShapeOutdated || (c.OwnBody is not null && c.Transform.LossyScale != c.SyncedScale)) { Rebuild(c); continue; }
            var own = c.OwnBody;
            if (own is null) continue;
            var t = c.Transform;
            c.SyncedPosition = t.Position;
            c.SyncedRotation = t.Rotation;
            own.Position = c.SyncedPosition.ToJ();
            own.Orientation = c.SyncedRotation.ToJ();
        }
    }

    void SyncFromTransforms(float dt)
    {
        PatchTerrainEdits();
        for (int i = 0; i < _colliders.Count; i++)
        {
            // Waiting for a body that did not come on after all: it stands alone.
            var c = _colliders[i];
            if (c.Holder is null || c.ShapeOutdated) { Rebuild(c); continue; }
            var own = c.OwnBody;
            if (own is null) continue;
            var t = c.Transform;
            if (t.LossyScale != c.SyncedScale) { Rebuild(c); continue; }
            var p = t.Position;
            var q = t.Rotation;
            if (p == c.SyncedPosition && q == c.SyncedRotation) continue;
            c.SyncedPosition = p;
            c.SyncedRotation = q;
            own.Position = p.ToJ();
            own.Orientation = q.ToJ();
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb.JBody!;
            var t = rb.Transform;
            var p = t.Position;
            var q = t.Rotation;
            bool moved = p != rb.SyncedPosition || q != rb.SyncedRotation;

            if (rb.BodyType == RigidbodyType.Kinematic)
            {
                if (moved && Vector3.Distance(p, rb.SyncedPosition) <= MaxCarryPerStep)
                {
                    // Carried by velocity so that dynamic bodies in the way are pushed, then placed exactly after the step.
                    jb.Velocity = ((p - rb.SyncedPosition) / dt).ToJ();
                    jb.AngularVelocity = AngularVelocityBetween(rb.SyncedRotation, q, dt).ToJ();
                    rb.DrivenByTransform = true;
                    rb.Activate();
                }
                else
                {
                    if (moved)
                    {
                        jb.Position = p.ToJ();
                        jb.Orientation = q.ToJ();
                    }
                    if (rb.DrivenByTransform)
                    {
                        jb.Velocity = JVector.Zero;
                        jb.AngularVelocity = JVector.Zero;
                        rb.DrivenByTransform = moved;
                    }
                }
                rb.SyncedPosition = p;
                rb.SyncedRotation = q;
                continue;
            }

            if (moved)
            {
                // Code moved the object: the body is placed there and keeps its velocity.
                jb.Position = p.ToJ();
                jb.Orientation = q.ToJ();
                rb.SyncedPosition = p;
                rb.SyncedRotation = q;
                if (rb.BodyType == RigidbodyType.Dynamic) rb.Activate();
            }

            if (rb.PendingForce != Vector3.Zero || rb.PendingTorque != Vector3.Zero)
            {
                if (rb.BodyType == RigidbodyType.Dynamic)
                {
                    rb.Activate();
                    jb.Velocity += (rb.PendingForce * (dt / rb.Mass)).ToJ();
                    var torque = (rb.PendingTorque * dt).ToJ();
                    jb.AngularVelocity += JVector.Transform(torque, jb.Data.InverseInertiaWorld);
                }
                rb.PendingForce = rb.PendingTorque = Vector3.Zero;
            }

            if (rb.BodyType == RigidbodyType.Dynamic && jb.IsActive)
            {
                // Straight into the body's data: the velocity setters wake the body whenever the value is not
                // almost exactly zero, so drag through them would keep every resting body awake forever.
                ref var d = ref jb.Data;
                if (rb.Drag > 0) d.Velocity *= MathF.Max(0f, 1f - rb.Drag * dt);
                if (rb.AngularDrag > 0) d.AngularVelocity *= MathF.Max(0f, 1f - rb.AngularDrag * dt);
            }
        }
    }

    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = to * Quaternion.Inverse(from);
        if (d.W < 0) d = -d;
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis / s * (angle / dt);
    }

    void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb.JBody!;
            rb.WakePending = false;
            if (rb.BodyType == RigidbodyType.Static) continue;
            if (rb.DrivenByTransform)
            {
                jb.Position = rb.SyncedPosition.ToJ();
                jb.Orientation = rb.SyncedRotation.ToJ();
                continue;
            }
            if (!jb.IsActive) continue;
            var t = rb.Transform;
            t.SetPositionAndRotation(jb.Position.ToV(), jb.Orientation.ToQ());
            rb.SyncedPosition = t.Position;
            rb.SyncedRotation = t.Rotation;
        }
    }

    public void Dispose() => _world.Dispose();
}
