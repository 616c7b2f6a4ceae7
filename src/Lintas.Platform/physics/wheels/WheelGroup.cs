using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Lintas.Platform;

/// <summary>
/// The wheels, anti-roll bars and vehicle controller of one body, stepped together inside the physics step.
/// Before the simulation step each wheel casts for the ground and its suspension pushes with a spring and
/// damper solved implicitly (stable at any spring rate); then the brakes, the tyres and any bottomed-out
/// wheel are solved together as velocity constraints in a few passes, each tyre's friction limited to an
/// ellipse set by its load and friction curves. Velocities are predicted with this step's gravity so that a
/// held car stays held. Nothing here allocates once the scratch has grown to the wheel count.
/// </summary>
internal sealed class WheelGroup
{
    const int Passes = 8;
    // Below this speed slips are measured against it, so that a crawl does not read as a skid.
    const float MinSlipSpeed = 1f;
    // Share of a bottomed-out overlap pushed out per step.
    const float BottomBias = 0.2f;
    // A free wheel in the air cannot spin up without bound.
    const float MaxWheelSpin = 400f;
    // Faces steeper than about 80 degrees are walls to a wheel.
    const float MinGroundFacing = 0.17f;
    // A sleeping car wakes when a wheel's ground moved by more than this.
    const float WakeDistance = 0.005f;

    public readonly Rigidbody Body;
    public PhysicsWorld World => Body.World!;
    public readonly List<WheelCollider> Wheels = new();
    public readonly List<AntiRollBar> Bars = new();
    public VehicleController? Controller;
    public int ListIndex = -1;

    struct Scratch
    {
        public bool Grounded;
        public Vector3 R, Forward, Side, Normal, GroundVelocity;
        public float Load, Bottom, Kx, Ky, Kn, KBottom, MuX, MuY;
        public float AccX, AccY, AccN, AccBrake;
        public JBody? Ground;
        public float LastSteer, LastBrake;
        public bool HasPlane;
        public Vector3 PlanePoint, PlaneNormal;
    }

    Scratch[] _s = new Scratch[4];
    JBody? _tuned;

    public WheelGroup(Rigidbody body) => Body = body;

    public bool IsEmpty => Wheels.Count == 0 && Bars.Count == 0 && Controller is null;

    public void BeforeStep(PhysicsWorld world, float dt)
    {
        var rb = Body;
        if (!rb.Registered) return;
        var jb = rb.JBody!;
        Controller?.PrepareStep(dt);
        int n = Wheels.Count;
        if (n == 0) return;
        if (_s.Length < n) Array.Resize(ref _s, Math.Max(n, _s.Length * 2));

        if (_tuned != jb)
        {
            // A car settling on its springs moves slower than the library's default rest speed long before it is at rest.
            jb.DeactivationThreshold = (0.05f, 0.05f);
            _tuned = jb;
        }
        ref var d = ref jb.Data;
        var x = d.Position.ToV();
        var q = d.Orientation.ToQ();
        var up = Vector3.Transform(Vector3.UnitY, q);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        bool dynamic = rb.BodyType == RigidbodyType.Dynamic;
        bool asleep = dynamic && !jb.IsActive && !rb.WakePending;

        bool changed = false;
        var reachVelocity = asleep ? Vector3.Zero : d.Velocity.ToV() + (jb.AffectedByGravity ? world.Gravity * dt : Vector3.Zero);
        var reachSpin = asleep ? Vector3.Zero : d.AngularVelocity.ToV();
        for (int i = 0; i < n; i++)
            changed |= Cast(world, i, x, q, up, forward, right, reachVelocity, reachSpin, dt);

        if (!dynamic)
        {
            // Moved by code: the wheels roll along with the ground speed, no forces.
            for (int i = 0; i < n; i++)
            {
                var w = Wheels[i];
                ref var s = ref _s[i];
                if (!s.Grounded) continue;
                var pv = d.Velocity.ToV() + Vector3.Cross(d.AngularVelocity.ToV(), s.R) - s.GroundVelocity;
                w.AngularVelocity = Vector3.Dot(pv, s.Forward) / w.Radius;
            }
            return;
        }

        if (asleep)
        {
            if (!changed && !WantsToMove())
            {
                // At rest: whatever the last step left to cancel this step's gravity is not motion.
                for (int i = 0; i < n; i++) Wheels[i].AngularVelocity = 0f;
                d.Velocity = Jitter2.LinearMath.JVector.Zero;
                d.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
                return;
            }
            rb.Activate();
        }

        Solve(world, jb, dt, up);
    }

    /// <summary>True when an input would move a resting car.</summary>
    bool WantsToMove()
    {
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            ref var s = ref _s[i];
            if (w.MotorTorque != 0f || w.SteerAngle != s.LastSteer || MathF.Abs(w.AngularVelocity * w.Radius) > 0.05f) return true;
            // Letting a brake off may let the car roll.
            if (w.BrakeTorque + w.ParkingBrakeTorque < s.LastBrake) return true;
        }
        return false;
    }

    /// <summary>Finds the ground under wheel <paramref name="i"/>; true when it differs from the last step's.</summary>
    bool Cast(PhysicsWorld world, int i, Vector3 x, Quaternion q, Vector3 up, Vector3 forward, Vector3 right, Vector3 velocity, Vector3 spin, float dt)
    {
        var w = Wheels[i];
        ref var s = ref _s[i];
        var rb = Body;
        var local = w.Transform.LocalPosition;
        if (local != w.MountSource || w.Transform.Parent?.GameObject != rb.GameObject)
        {
            w.MountSource = local;
            w.Mount = Vector3.Transform(w.Transform.Position - rb.Transform.Position, Quaternion.Inverse(rb.Transform.Rotation));
        }
        var mount = x + Vector3.Transform(w.Mount, q);
        float travel = w.SuspensionDistance, radius = w.Radius;
        // A wheel coming down fast looks as far ahead as it will move in this step, so the ground it lands on
        // is known when the step ends (for the wheel's pose) even before the spring can feel it.
        float ahead = MathF.Max(0f, -Vector3.Dot(velocity + Vector3.Cross(spin, mount - x), up)) * dt;
        // Cast from one radius above the top of travel, so a wheel pushed past its travel still sees the ground.
        var origin = mount + up * radius;
        RaycastHit hit;
        bool found;
        float drop;
        if (w.Cast == WheelCast.Sphere
            && world.SphereCast(origin, radius, -up, out hit, travel + radius + ahead, w.LayerMask, QueryTriggers.Ignore, rb.Colliders))
        {
            found = true;
            drop = hit.Distance - radius;
        }
        else
        {
            found = world.Raycast(origin, -up, out hit, travel + 2f * radius + ahead, w.LayerMask, QueryTriggers.Ignore, rb.Colliders);
            drop = hit.Distance - 2f * radius;
        }
        s.HasPlane = found;
        if (found)
        {
            s.PlanePoint = hit.Point;
            s.PlaneNormal = hit.Normal;
        }
        // Ground a wheel cannot stand on is no ground: a face as steep as a wall, or a collider the cast
        // started inside (another car's body pressed against this wheel).
        if (found && !(Vector3.Dot(hit.Normal, up) > MinGroundFacing && hit.Distance > 0f))
        {
            found = false;
            s.HasPlane = false;
        }
        // Found beyond the wheel's reach: still in the air.
        if (found && drop > travel) found = false;

        bool was = s.Grounded;
        float lastDistance = w.LastDistance;
        s.Grounded = found;
        w.IsGrounded = found;
        if (!found)
        {
            w.Compression = 0f;
            w.LastDistance = float.NaN;
            w.Hit = default;
            s.Ground = null;
            return was;
        }

        float compression = travel - drop;
        w.Compression = Math.Clamp(compression, 0f, travel);
        s.Bottom = MathF.Max(0f, compression - travel);
        w.LastDistance = drop;
        s.R = hit.Point - x;
        s.Normal = hit.Normal;

        float steer = w.SteerAngle * GameMath.Deg2Rad;
        var heading = forward * MathF.Cos(steer) + right * MathF.Sin(steer);
        var side = Vector3.Cross(s.Normal, heading);
        float len = side.Length();
        side = len > 1e-6f ? side / len : right;
        s.Side = side;
        s.Forward = Vector3.Cross(side, s.Normal);

        s.Ground = null;
        s.GroundVelocity = Vector3.Zero;
        bool groundMoving = false;
        if (hit.Collider.AttachedRigidbody is { Registered: true } other && other != rb)
        {
            var gb = other.JBody!;
            s.Ground = gb;
            s.GroundVelocity = gb.Velocity.ToV() + Vector3.Cross(gb.AngularVelocity.ToV(), hit.Point - gb.Position.ToV());
            groundMoving = gb.IsActive;
        }

        w.Hit = new WheelHit
        {
            Collider = hit.Collider,
            Point = hit.Point,
            Normal = hit.Normal,
            ForwardDir = s.Forward,
            SidewaysDir = s.Side,
            ForwardSlip = w.SlipRatio,
            SidewaysSlip = w.SlipAngle,
            // Until the solve below replaces them (it does not run while the car sleeps).
            Force = w.Hit.Force,
            ForwardForce = w.Hit.ForwardForce,
            SidewaysForce = w.Hit.SidewaysForce,
        };
        return !was || groundMoving || !(MathF.Abs(drop - lastDistance) <= WakeDistance);
    }

    void Solve(PhysicsWorld world, JBody jb, float dt, Vector3 up)
    {
        ref var d = ref jb.Data;
        int n = Wheels.Count;
        var gravityStep = jb.AffectedByGravity ? world.Gravity * dt : Vector3.Zero;
        var v = d.Velocity.ToV() + gravityStep;
        var av = d.AngularVelocity.ToV();
        var invM = d.InverseMassVector.ToV();
        var invI = d.InverseInertiaWorld;

        // Suspension: every spring from the same state, so that the left and right sides are treated alike.
        for (int i = 0; i < n; i++)
        {
            ref var s = ref _s[i];
            s.AccX = s.AccY = s.AccN = s.AccBrake = 0f;
            s.Load = 0f;
            if (!s.Grounded) continue;
            var w = Wheels[i];
            var pv = v + Vector3.Cross(av, s.R) - s.GroundVelocity;
            float closing = -Vector3.Dot(pv, up);
            s.Kn = InverseMassAlong(invM, invI, s.R, up);
            float k = w.Spring, c = w.Damper;
            float soft = dt * (k * dt + c);
            float j = dt * (k * w.Compression + (k * dt + c) * closing) / (1f + soft * s.Kn);
            s.Load = MathF.Max(0f, j);
            s.Kx = InverseMassAlong(invM, invI, s.R, s.Forward);
            s.Ky = InverseMassAlong(invM, invI, s.R, s.Side);
            s.KBottom = InverseMassAlong(invM, invI, s.R, s.Normal);
            s.MuX = w.ForwardFriction.Evaluate(w.SlipRatio);
            s.MuY = w.SidewaysFriction.Evaluate(w.SlipAngle);
        }
        for (int b = 0; b < Bars.Count; b++)
        {
            var bar = Bars[b];
            int li = bar.Left is { } l ? Wheels.IndexOf(l) : -1, ri = bar.Right is { } r ? Wheels.IndexOf(r) : -1;
            if (li < 0 || ri < 0 || li == ri) continue;
            float push = bar.Stiffness * (Wheels[li].Compression - Wheels[ri].Compression) * dt;
            if (_s[li].Grounded) _s[li].Load = MathF.Max(0f, _s[li].Load + push);
            if (_s[ri].Grounded) _s[ri].Load = MathF.Max(0f, _s[ri].Load - push);
        }
        for (int i = 0; i < n; i++)
        {
            ref var s = ref _s[i];
            if (s.Load > 0f) Push(ref v, ref av, invM, invI, s.R, up * s.Load);
        }

        // Drive torque spins the wheels; the passes below hand it to the ground through the tyres.
        for (int i = 0; i < n; i++)
        {
            var w = Wheels[i];
            float torque = w.MotorTorque;
            if (w.TractionControl && _s[i].Grounded)
            {
                // Eased as the tread slips past the curve's peak, cut at twice that slip.
                float peak = w.ForwardFriction.ExtremumSlip;
                float slip = torque > 0 ? w.SlipRatio : -w.SlipRatio;
                if (peak > 0 && slip > peak) torque *= GameMath.Clamp01((2f * peak - slip) / peak);
            }
            w.AngularVelocity += torque * dt / (w.Inertia + w.DriveInertia);
            _s[i].LastSteer = w.SteerAngle;
            _s[i].LastBrake = w.BrakeTorque + w.ParkingBrakeTorque;
        }

        for (int pass = 0; pass < Passes; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                var w = Wheels[i];
                ref var s = ref _s[i];
                float inertia = w.Inertia + w.DriveInertia, radius = w.Radius;
                float spin = w.AngularVelocity;

                float brake = w.BrakeTorque * dt;
                if (s.Grounded)
                {
                    float load = s.Load + s.AccN;
                    if (w.AntiLock)
                    {
                        // At most what the tyre can take, and let go as the wheel slips past the curve's peak.
                        brake = MathF.Min(brake, s.MuX * load * radius);
                        float peak = w.ForwardFriction.ExtremumSlip;
                        float slip = spin >= 0 ? -w.SlipRatio : w.SlipRatio;
                        if (peak > 0 && slip > peak) brake *= GameMath.Clamp01((2f * peak - slip) / peak);
                    }
                    brake += w.RollingResistance * load * radius;
                }
                brake += w.ParkingBrakeTorque * dt;

                if (!s.Grounded)
                {
                    if (brake > 0f)
                    {
                        float acc = Math.Clamp(s.AccBrake - spin * inertia, -brake, brake);
                        spin += (acc - s.AccBrake) / inertia;
                        s.AccBrake = acc;
                    }
                    w.AngularVelocity = Math.Clamp(spin, -MaxWheelSpin, MaxWheelSpin);
                    continue;
                }

                {
                    // The end of travel is a hard stop: met before it is passed (the wheel may close the travel it
                    // has left in this step, no more), and pushed out of when it was.
                    var pvn = v + Vector3.Cross(av, s.R) - s.GroundVelocity;
                    float target = s.Bottom > 0f ? BottomBias * s.Bottom / dt : -(w.SuspensionDistance - w.Compression) / dt;
                    float lambda = -(Vector3.Dot(pvn, s.Normal) - target) / s.KBottom;
                    float acc = MathF.Max(0f, s.AccN + lambda);
                    if (acc != s.AccN) Push(ref v, ref av, invM, invI, s.R, s.Normal * (acc - s.AccN));
                    s.AccN = acc;
                }

                var pv = v + Vector3.Cross(av, s.R) - s.GroundVelocity;
                float along = Vector3.Dot(pv, s.Forward);
                float py = s.AccY - Vector3.Dot(pv, s.Side) / s.Ky;
                float limitX = s.MuX * (s.Load + s.AccN), limitY = s.MuY * (s.Load + s.AccN);

                // First as if the brake held the wheel still: the tyre then stops the ground sliding under it.
                float px = s.AccX - along / s.Kx;
                float pyHeld = py;
                Ellipse(ref px, ref pyHeld, limitX, limitY, true);
                float dx = px - s.AccX;
                float held = s.AccBrake + dx * radius - spin * inertia;
                if (MathF.Abs(held) <= brake)
                {
                    spin = 0f;
                    s.AccBrake = held;
                    py = pyHeld;
                }
                else
                {
                    // The brake slips at its limit; the wheel turns against the tyre.
                    float acc = Math.Clamp(held, -brake, brake);
                    spin += (acc - s.AccBrake) / inertia;
                    s.AccBrake = acc;
                    px = s.AccX - (along - spin * radius) / (s.Kx + radius * radius / inertia);
                    Ellipse(ref px, ref py, limitX, limitY, false);
                    dx = px - s.AccX;
                    spin -= dx * radius / inertia;
                }
                float dy = py - s.AccY;
                Push(ref v, ref av, invM, invI, s.R, s.Forward * dx + s.Side * dy);
                s.AccX = px;
                s.AccY = py;
                w.AngularVelocity = Math.Clamp(spin, -MaxWheelSpin, MaxWheelSpin);
            }
        }

        // A degenerate contact must not poison the body: the step is then left to the library alone.
        if (!float.IsFinite(v.X + v.Y + v.Z + av.X + av.Y + av.Z))
        {
            for (int i = 0; i < n; i++)
                if (!float.IsFinite(Wheels[i].AngularVelocity)) Wheels[i].AngularVelocity = 0f;
            return;
        }
        d.Velocity = (v - gravityStep).ToJ();
        d.AngularVelocity = av.ToJ();

        float inv = 1f / dt;
        for (int i = 0; i < n; i++)
        {
            var w = Wheels[i];
            ref var s = ref _s[i];
            if (!s.Grounded)
            {
                w.SlipRatio = w.SlipAngle = 0f;
                continue;
            }
            var pv = v + Vector3.Cross(av, s.R) - s.GroundVelocity;
            float vx = Vector3.Dot(pv, s.Forward), vy = Vector3.Dot(pv, s.Side);
            float reference = MathF.Max(MathF.Abs(vx), MinSlipSpeed);
            w.SlipRatio = (w.AngularVelocity * w.Radius - vx) / reference;
            w.SlipAngle = MathF.Atan2(vy, reference) * GameMath.Rad2Deg;
            w.Hit.Force = (s.Load + s.AccN) * inv;
            w.Hit.ForwardForce = s.AccX * inv;
            w.Hit.SidewaysForce = s.AccY * inv;
            w.Hit.ForwardSlip = w.SlipRatio;
            w.Hit.SidewaysSlip = w.SlipAngle;

            // What the tyre pushed the car with, it pushed a movable ground back with.
            if (s.Ground is { } ground && ground.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
            {
                var impulse = up * s.Load + s.Normal * s.AccN + s.Forward * s.AccX + s.Side * s.AccY;
                var at = (s.R + d.Position.ToV()).ToJ();
                var back = (-impulse).ToJ();
                ground.ApplyImpulse(back, at);
            }
        }
    }

    public void AfterStep(float dt)
    {
        if (!Body.Registered) return;
        var jb = Body.JBody!;
        var x = jb.Position.ToV();
        var q = jb.Orientation.ToQ();
        var up = Vector3.Transform(Vector3.UnitY, q);
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            ref var s = ref _s[i];
            if (s.HasPlane)
            {
                // The wheel's pose follows the ground it was cast onto, at the body's pose after the step.
                float facing = Vector3.Dot(up, s.PlaneNormal);
                if (facing > 0.1f)
                {
                    var mount = x + Vector3.Transform(w.Mount, q);
                    float reach = Vector3.Dot(mount - s.PlanePoint, s.PlaneNormal) / facing - w.Radius;
                    w.Compression = Math.Clamp(w.SuspensionDistance - reach, 0f, w.SuspensionDistance);
                }
            }
            float a = w.SpinAngle + w.AngularVelocity * dt * GameMath.Rad2Deg;
            a %= 360f;
            if (a < 0f) a += 360f;
            w.SpinAngle = a;
        }
        Controller?.FinishStep(dt);
    }

    /// <summary>
    /// Brings the pair back onto the friction ellipse when it lies outside: a sliding wheel by scaling both (the
    /// friction opposes the slide), a rolling one by keeping the side force first, so that drive and brakes
    /// take only the grip cornering leaves and a spinning wheel does not throw the car sideways.
    /// </summary>
    static void Ellipse(ref float x, ref float y, float limitX, float limitY, bool sliding)
    {
        if (!(limitX > 0f) || !(limitY > 0f))
        {
            x = y = 0f;
            return;
        }
        float ex = x / limitX, ey = y / limitY;
        float e = ex * ex + ey * ey;
        if (e <= 1f) return;
        if (sliding)
        {
            float scale = 1f / MathF.Sqrt(e);
            x *= scale;
            y *= scale;
            return;
        }
        if (ey * ey >= 1f)
        {
            y = MathF.Sign(y) * limitY;
            x = 0f;
            return;
        }
        x = MathF.Sign(x) * limitX * MathF.Sqrt(1f - ey * ey);
    }

    static float InverseMassAlong(Vector3 invM, in JSymmetricMatrix invI, Vector3 r, Vector3 dir)
    {
        var rn = Vector3.Cross(r, dir);
        return Vector3.Dot(dir, invM * dir) + Vector3.Dot(rn, Mul(invI, rn));
    }

    static void Push(ref Vector3 v, ref Vector3 av, Vector3 invM, in JSymmetricMatrix invI, Vector3 r, Vector3 impulse)
    {
        v += invM * impulse;
        av += Mul(invI, Vector3.Cross(r, impulse));
    }

    static Vector3 Mul(in JSymmetricMatrix m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z);
}
