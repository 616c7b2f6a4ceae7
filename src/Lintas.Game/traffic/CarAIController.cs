using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Traffic.VORK;

namespace Lintas.Traffic;

/// <summary>
/// Drives a traffic car along its <see cref="MovePath"/>: steers the front wheels toward the target
/// point, holds the cruise speed, stops for what its three forward rays see, and returns the car to
/// its pool when it is far from the player, stuck, lost or overturned.
/// </summary>
public sealed class CarAIController : Behaviour, IRetiring
{
    public const float RayLength = 15f;
    public const float RecycleDistance = 400f;

    public Rigidbody? rigbody;
    public BoxCollider? bc;
    public MovePath? movePath;
    public VehicleController? carMove;
    public Vector3 fwdVector;
    public Vector3 LRVector;
    public float startSpeed;
    public float curMoveSpeed;
    public float angleBetweenPoint;
    public float upTurnTimer;
    /// <summary>A sharp bend was seen; stays set for this use of the car.</summary>
    public bool moveBrake;
    public bool tempStop;
    public GameObject? player;
    public float waktuStop;
    public float waktu;
    public float moveSpeed;
    public float maxAngleToMoveBreak = 8f;
    public float walkPointThreshold = 10f;

    public float MOVE_SPEED { get => moveSpeed; set => moveSpeed = value; }
    public float MaxAngle { get => maxAngleToMoveBreak; set => maxAngleToMoveBreak = value; }
    public float START_SPEED => startSpeed;
    public bool TEMP_STOP => tempStop;

    /// <summary>Why the car last went back to its pool; for the log and the tests.</summary>
    public string? RecycledFor { get; private set; }

    public bool Retired { get; private set; }

    public void Retire()
    {
        Retired = true;
        Enabled = false;
        ResetState();
    }

    public void Revive()
    {
        ResetState();
        RecycledFor = null;
        movePath = MovePath.Of(GameObject);
        Retired = false;
        // Its first moment in the new use does what Start did in the first.
        _begun = false;
        Enabled = true;
    }

    void ResetState()
    {
        (fwdVector, LRVector, startSpeed, curMoveSpeed, angleBetweenPoint, upTurnTimer) = (Vector3.Zero, Vector3.Zero, 0f, 0f, 0f, 0f);
        (moveBrake, tempStop, waktuStop, waktu, moveSpeed) = (false, false, 0f, 0f, 0f);
        (maxAngleToMoveBreak, walkPointThreshold) = (8f, 10f);
    }

    bool _begun;

    static readonly RaycastHit[] s_hits = new RaycastHit[16];
    DrivenVehicle? _driven;

    protected override void Awake()
    {
        rigbody = GetComponent<Rigidbody>();
        movePath = MovePath.Of(GameObject);
        carMove = GetComponent<VehicleController>();
    }

    protected override void Start() => BeginUse();

    void BeginUse()
    {
        _begun = true;
        _driven = DrivenVehicle.Of(Engine);
        player = CurrentPlayer();
        startSpeed = moveSpeed;
        bc = GetComponent<BoxCollider>();
    }

    // The player may change vehicles during a trip: ask the seam, never keep the first answer.
    GameObject? CurrentPlayer() => _driven?.Vehicle is { IsDestroyed: false } v ? v : Engine.FindWithTag(Tags.Player);

    protected override void Update()
    {
        if (Retired) return;
        if (!_begun) BeginUse();
        player = CurrentPlayer();
        var p = Transform.Position;
        var f = Transform.Forward;
        float h = bc is null ? 0f : bc.Size.Z * 0.5f;
        fwdVector = new Vector3(p.X + f.X * h, p.Y + 1.5f, p.Z + f.Z * h);
        LRVector = new Vector3(p.X + f.X * h, p.Y + 1.0f, p.Z + f.Z * h);
        ObstacleCheck(f);

        // Throttle is the speed target clamped to 0..1: full throttle whenever the target is 1 or more.
        if (carMove is not null) carMove.throttleInput = Math.Clamp(curMoveSpeed, 0f, 1f);

        if (player is not null && Vector3.Distance(p, player.Transform.Position) > RecycleDistance)
        {
            Recycle("far from the player");
            return;
        }

        var toTarget = movePath is null ? Vector3.Zero : movePath.finishPos - p;
        toTarget.Y = 0f;
        angleBetweenPoint = MathF.Abs(SignedAngle(toTarget, f, Vector3.UnitY));
        float dt = Engine.Time.DeltaTime;
        if (angleBetweenPoint > 60f)
        {
            waktu += dt;
            if (waktu > 5f) { Recycle("lost its way"); return; }
        }
        else waktu = 0f;

        float speed = rigbody?.Velocity.Length() ?? 0f;
        if (speed < 1f && !tempStop)
        {
            waktuStop += dt;
            if (waktuStop > 3f) { Recycle("stuck"); return; }
        }
        else waktuStop = 0f;
    }

    void ObstacleCheck(Vector3 f)
    {
        var r = Transform.Right;
        if (!Cast(fwdVector, f, out var hit) && !Cast(LRVector - r, f, out hit) && !Cast(LRVector + r, f, out hit))
        {
            tempStop = false;
            return;
        }
        float d = Vector3.Distance(fwdVector, hit.Point);
        var other = hit.Collider.AttachedRigidbody?.GameObject ?? hit.Collider.GameObject;
        string tag = TagOf(hit.Collider);
        switch (tag)
        {
            case Tags.Player:
            case Tags.Trailer:
                FollowRule(d, hit.Collider);
                break;
            case Tags.LampuMerah:
                tempStop = true;
                break;
            // Walkers and cyclists on the road ahead: wait until they are out of the way, however slow.
            case Tags.People:
                tempStop = true;
                break;
            case Tags.Car:
                if (MovePath.Of(other) is { } theirs && movePath is not null && theirs.w == movePath.w) FollowRule(d, hit.Collider);
                break;
            default:
                tempStop = false;
                break;
        }
    }

    void FollowRule(float d, Collider other)
    {
        if (d < 5f) tempStop = true;
        else if (d > 5f)
        {
            float theirs = other.AttachedRigidbody?.Velocity.Length() ?? 0f;
            tempStop = theirs < (rigbody?.Velocity.Length() ?? 0f);
        }
    }

    /// <summary>The tag that counts for a hit: the collider's own object, else the body it belongs to.</summary>
    static string TagOf(Collider c)
    {
        string tag = c.GameObject.Tag;
        if (tag is Tags.Player or Tags.Trailer or Tags.Car or Tags.LampuMerah or Tags.People) return tag;
        return c.AttachedRigidbody?.GameObject.Tag ?? tag;
    }

    /// <summary>The nearest hit that is neither this car nor a trigger volume; stop volumes and people are the triggers rays see.</summary>
    bool Cast(Vector3 origin, Vector3 dir, out RaycastHit hit)
    {
        int n = Engine.Physics.RaycastNonAlloc(origin, dir, s_hits, RayLength, PhysicsWorld.DefaultRaycastLayers, QueryTriggers.Collide);
        for (int i = 0; i < n; i++)
        {
            var c = s_hits[i].Collider;
            if (c.GameObject == GameObject || c.AttachedRigidbody == rigbody) continue;
            if (c.IsTrigger && !c.GameObject.CompareTag(Tags.LampuMerah) && !c.GameObject.CompareTag(Tags.People)) continue;
            hit = s_hits[i];
            return true;
        }
        hit = default;
        return false;
    }

    protected override void FixedUpdate()
    {
        if (Retired) return;
        if (!_begun) BeginUse();
        if (movePath?.trafficManager is null || rigbody is null) return;
        if (!FollowPath()) return;
        Drive();
        if (moveBrake) moveSpeed = startSpeed * 0.6f;
    }

    /// <summary>False when the car went back to its pool.</summary>
    bool FollowPath()
    {
        var m = movePath!;
        var tm = m.trafficManager!;
        var p = rigbody!.Position;
        var f = Transform.Forward;
        float d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(m.finishPos.X, m.finishPos.Z));
        if (d < 10f && m.nextFinishPos != Vector3.Zero)
        {
            angleBetweenPoint = MathF.Abs(SignedAngle(m.nextFinishPos - p, f, Vector3.UnitY));
            if (angleBetweenPoint > maxAngleToMoveBreak) moveBrake = true;
        }
        if (d > walkPointThreshold) return true;
        if (m.forward)
        {
            if (m.targetPoint == m.targetPointsTotal)
            {
                if (!m.loop) { Recycle("end of its lane"); return false; }
                m.finishPos = tm.getStartPoint(m.w);
                m.targetPoint = 0;
            }
            else
            {
                m.targetPoint++;
                m.finishPos = tm.getNextPoint(m.w, m.targetPoint);
                if (m.targetPoint != m.targetPointsTotal) m.nextFinishPos = tm.getNextPoint(m.w, m.targetPoint + 1);
            }
        }
        else if (m.targetPoint >= 1)
        {
            m.targetPoint--;
            m.finishPos = tm.getNextPoint(m.w, m.targetPoint);
            if (m.targetPoint >= 1) m.nextFinishPos = tm.getNextPoint(m.w, m.targetPoint - 1);
        }
        else
        {
            if (!m.loop) { Recycle("end of its lane"); return false; }
            m.finishPos = tm.getNextPoint(m.w, m.targetPointsTotal);
            m.targetPoint = m.targetPointsTotal;
        }
        return true;
    }

    void Drive()
    {
        float step = Engine.Time.FixedDeltaTime;
        if (tempStop)
        {
            curMoveSpeed = GameMath.Lerp(curMoveSpeed, 0f, 2f * step);
            if (curMoveSpeed < 0.2f) curMoveSpeed = 0f;
        }
        else curMoveSpeed = GameMath.Lerp(curMoveSpeed, moveSpeed, step);

        int grounded = 0;
        var wheels = carMove?.Wheels;
        if (wheels is not null)
            for (int i = 0; i < wheels.Count; i++) if (wheels[i].IsGrounded) grounded++;
        if (grounded < 3)
        {
            upTurnTimer += step;
            if (upTurnTimer > 1f) { Recycle("overturned"); return; }
        }
        else upTurnTimer = 0f;

        var p = rigbody!.Position;
        var f = Transform.Forward;
        var up = Transform.Up;
        float steer = Math.Clamp(SignedAngle(f, movePath!.finishPos - p, up), -20f, 20f);
        if (wheels is not null)
            for (int i = 0; i < wheels.Count; i++) if (wheels[i].LocalPosition.Z > 0f) wheels[i].SteerAngle = steer;

        // The cap holds the car's speed over the ground; falling is left to gravity.
        var v = rigbody.Velocity;
        var flat = new Vector2(v.X, v.Z);
        float speed = flat.Length();
        if (speed > curMoveSpeed && speed > 0f)
        {
            flat *= curMoveSpeed / speed;
            rigbody.Velocity = new Vector3(flat.X, v.Y, flat.Y);
        }
    }

    /// <summary>Degrees from <paramref name="a"/> to <paramref name="b"/> about <paramref name="n"/>.</summary>
    public static float SignedAngle(Vector3 a, Vector3 b, Vector3 n) =>
        MathF.Atan2(Vector3.Dot(n, Vector3.Cross(a, b)), Vector3.Dot(a, b)) * 57.29578f;

    void Recycle(string why)
    {
        RecycledFor = why;
        GameObject.Recycle();
    }
}
