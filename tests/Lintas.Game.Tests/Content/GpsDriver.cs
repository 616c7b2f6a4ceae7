using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Traffic;

namespace Lintas.Game.Tests.Content;

/// <summary>
/// A test driver with a controller that follows the GPS: its keep-left lane (on the highway the outer,
/// slow one, clear of oncoming cars that cut the bends) beside the route the GPS
/// line is drawn from, the next few hundred metres of it taken afresh as the line moves on, and
/// that slows and stops for what is in the lane ahead (cars, the train, a red lamp), as the AI
/// drivers do, looking a distance ahead that grows with speed.
/// </summary>
internal sealed class GpsDriver : RoadDriving.PadDriver
{
    public GraphwayGPS Gps = null!;
    public RoadPlan Roads = null!;
    public Transform Finish = null!;
    /// <summary>How much of the route ahead each plan takes, and how often (frames) it is taken.</summary>
    public float Reach = 300f;
    public int Every = 10;

    public int Replans;
    public string? Held;
    public string HeldHow = "";
    public int HeldFrames;

    HighwayEdges? _highway;
    int _frame;
    static readonly RaycastHit[] s_hits = new RaycastHit[16];

    protected override bool StopsAtEnd => false;

    Vector3 _was = new(float.NaN);
    int _letGo;

    /// <summary>
    /// A tile change takes the pedals away (the shared inputs are zeroed once the vehicle has been
    /// carried into the next tile), and a pedal held down through it is not pressed anew: so when
    /// the car has been carried on, the driver lets go for a few frames.
    /// </summary>
    protected override bool LetGo()
    {
        var now = Transform.Position;
        if (!float.IsNaN(_was.X) && Vector3.Distance(now, _was) > 30f) _letGo = 5;
        _was = now;
        return _letGo-- > 0;
    }

    /// <summary>How far a point lies (horizontally) from the lane line ahead of the car.</summary>
    float OffLane(Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = Math.Max(0, Progress - 1); i < Math.Min(Line.Count - 1, Progress + 20); i++)
            best = MathF.Min(best, RoadLine.SegmentDistance(p with { Y = 0f }, Line[i] with { Y = 0f }, Line[i + 1] with { Y = 0f }, out _));
        return best;
    }

    protected override void Plan()
    {
        if (Gps.waypoints is not { Count: >= 2 } route || (_frame++ % Every != 0 && Line.Count >= 2)) return;
        _highway ??= new HighwayEdges(Roads);
        var centre = new List<Vector3>();
        float along = 0f;
        for (int i = 0; i < route.Count && along < Reach; i++)
        {
            var p = route.Position(i);
            if (centre.Count > 0)
            {
                var a = centre[^1];
                float d = Vector3.Distance(a, p);
                along += d;
                // Long hops (a junction's) taken in steps, so the pursuit has points to aim at.
                for (int s = 1; s < (int)(d / 4f); s++) centre.Add(Vector3.Lerp(a, p, s * 4f / d));
            }
            centre.Add(p);
        }
        Line = RoadDriving.LeftOf(centre, i =>
        {
            // The finish stands on the station street's middle: the last few metres go there.
            if (Vector3.Distance(centre[i], Finish.Position) < 12f) return 0f;
            bool highway = MathF.Abs(_highway.AcrossOf(centre[i], out float x)) < 0.5f && HighwayEdges.Runs(x);
            return highway ? RoadProfile.Highway.LaneOffset(2) : RoadProfile.Street.LaneOffset(0);
        });
        Progress = 0;
        Replans++;
    }


    protected override float Limit(float speed)
    {
        var t = Transform;
        var fwd = t.Forward with { Y = 0f };
        if (fwd.LengthSquared() < 1e-6f) return float.MaxValue;
        fwd = Vector3.Normalize(fwd);
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        float reach = 8f + 2.2f * MathF.Max(0f, speed);
        var body = GetComponent<Rigidbody>();
        var nose = t.Position + Vector3.UnitY * 1f + fwd * (2f + WheelBase * 0.6f);
        float nearest = float.MaxValue;
        string? what = null;
        foreach (float side in (ReadOnlySpan<float>)[0f, -1f, 1f])
        {
            int n = Engine.Physics.RaycastNonAlloc(nose + right * side, fwd, s_hits, reach, PhysicsWorld.DefaultRaycastLayers, QueryTriggers.Collide);
            for (int i = 0; i < n; i++)
            {
                var hit = s_hits[i];
                var c = hit.Collider;
                if (c.AttachedRigidbody == body || c.GameObject.Transform.IsChildOf(t)) continue;
                bool lamp = c.GameObject.CompareTag(Tags.LampuMerah);
                if (c.IsTrigger && !lamp) continue;
                // A red lamp's volume holds the lane it faces along; the other lanes' are driven past.
                if (lamp && Vector3.Dot(c.Transform.Forward with { Y = 0f }, fwd) < 0.7f) continue;
                // The road and the ground rising ahead are driven over, not stopped for.
                if (!lamp && hit.Normal.Y > 0.6f) continue;
                // Only what stands in this lane holds the car: on a bend the rays reach across into
                // the oncoming lanes, where a car passing (or one waiting for this one) is no matter.
                var thing = c.AttachedRigidbody?.GameObject.Transform.Position ?? hit.Point;
                if (OffLane(c.AttachedRigidbody is null ? hit.Point : thing) > (c.AttachedRigidbody is null ? 2f : 1.6f)) continue;
                if (hit.Distance < nearest)
                {
                    nearest = hit.Distance;
                    var o = c.AttachedRigidbody?.GameObject ?? c.GameObject;
                    what = o.Name;
                    HeldHow = $"{hit.Distance:0.0} m ahead, facing {Vector3.Dot(o.Transform.Forward, fwd):0.00}, side {Vector3.Dot(o.Transform.Position - t.Position, right):0.0}, at {o.Transform.Position}, stop {o.GetComponent<Lintas.Traffic.CarAIController>()?.tempStop}";
                }
            }
        }
        if (nearest == float.MaxValue) { Held = null; return float.MaxValue; }
        Held = what;
        float limit = MathF.Max(0f, (nearest - 6f) * 0.6f);
        if (limit < 1f) HeldFrames++;
        return limit < 1f ? 0f : limit;
    }
}
