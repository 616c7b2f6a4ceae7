using System.Numerics;

namespace Lintas.Platform;

/// <summary>A set of authored paths, one per seat, that passenger movers pick theirs from.</summary>
public interface IWaypointSets
{
    /// <summary>The path object of a seat (its children are the waypoints), or null when there is none.</summary>
    GameObject? SetForSeat(int seat);
}

/// <summary>
/// Moves its object along authored waypoints (the children of <see cref="waypointsHolder"/>, in
/// order) while it is enabled, turning it to face the way it goes, and reports
/// <see cref="inMove"/>. <see cref="ArrivedAt"/> fires at each waypoint reached: the hook for
/// the events a path carries. A passenger's mover (<see cref="penumpang"/>) takes the path of its
/// seat from the object tagged <see cref="WaypointTag"/> before its first frame.
/// </summary>
public sealed class WaypointMover : Behaviour
{
    public const string WaypointTag = "Waypoint";
    public const int FirstSeat = 1, LastSeat = 10;

    public GameObject? waypointsHolder;
    /// <summary>Units a second along the path.</summary>
    public float speed = 1.5f;
    /// <summary>Turning toward the heading by spherical interpolation with this factor × frame time.</summary>
    public float turnSpeed = 8f;
    /// <summary>Start again at the first waypoint after the last.</summary>
    public bool loop;
    /// <summary>Turn only about the vertical axis: people and ferries stay upright.</summary>
    public bool keepUpright = true;

    /// <summary>A passenger's mover: its path is its seat's, from the scene's waypoint sets.</summary>
    public bool penumpang;
    public int tempatDuduk;

    /// <summary>The waypoint being walked to.</summary>
    public int currentIndex;
    public bool inMove { get; private set; }

    /// <summary>Called with the index of each waypoint reached, on the main thread.</summary>
    public event Action<WaypointMover, int>? ArrivedAt;

    protected internal override void Start()
    {
        if (!penumpang || tempatDuduk < FirstSeat || tempatDuduk > LastSeat) return;
        var sets = Engine.FindWithTag(WaypointTag)?.GetComponent<IWaypointSets>();
        var seat = sets?.SetForSeat(tempatDuduk);
        if (seat is not null) waypointsHolder = seat;
        else Engine.Log.Warning($"WaypointMover on '{Name}': no path for seat {tempatDuduk}; keeping its own.");
    }

    protected internal override void OnDisable() => inMove = false;

    protected internal override void Update()
    {
        var holder = waypointsHolder?.Transform;
        if (holder is null || holder.ChildCount == 0 || currentIndex >= holder.ChildCount)
        {
            inMove = false;
            return;
        }
        float dt = Engine.Time.DeltaTime;
        var t = Transform;
        var target = holder.GetChild(currentIndex).Position;
        var position = t.Position;
        var heading = target - position;
        if (keepUpright) heading.Y = 0f;
        float step = speed * dt;
        // Arrived when this step reaches the point: read back through a parent far from the world's
        // origin, a position written exactly on the point can miss it by a float's rounding.
        bool arrives = Vector3.DistanceSquared(position, target) <= step * step;
        var next = GameMath.MoveTowards(position, target, step);
        if (heading.LengthSquared() > 1e-8f)
        {
            // One write: each one marks the whole figure beneath as moved.
            var look = GameMath.LookRotation(Vector3.Normalize(heading));
            t.SetPositionAndRotation(next, Quaternion.Slerp(t.Rotation, look, GameMath.Clamp01(turnSpeed * dt)));
        }
        else t.Position = next;
        inMove = true;
        if (!arrives) return;

        int reached = currentIndex;
        currentIndex++;
        if (currentIndex >= holder.ChildCount)
        {
            if (loop) currentIndex = 0;
            else inMove = false;
        }
        ArrivedAt?.Invoke(this, reached);
    }
}
