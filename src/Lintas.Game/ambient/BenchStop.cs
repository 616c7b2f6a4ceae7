using System.Numerics;
using Lintas.Platform;

namespace Lintas.Ambient;

/// <summary>
/// A bench on a pedestrian's round: reaching waypoint <see cref="benchWaypoint"/> the walker stops
/// its mover, steps onto the <see cref="seat"/>, sits down facing <see cref="seatRotation"/> and makes
/// its sound; once its controller is back at idle it walks on from there. Main thread only.
/// </summary>
public sealed class BenchStop : Behaviour
{
    public int benchWaypoint;
    public Vector3 seat;
    public Quaternion seatRotation = Quaternion.Identity;

    CharacterWalk? _walk;
    WaypointMover? _mover;
    bool _sitting;

    protected override void Awake()
    {
        _walk = GetComponent<CharacterWalk>();
        _mover = GetComponent<WaypointMover>();
        if (_mover is not null) _mover.ArrivedAt += Arrived;
    }

    protected override void OnDestroy()
    {
        if (_mover is not null) _mover.ArrivedAt -= Arrived;
    }

    void Arrived(WaypointMover mover, int index)
    {
        if (index != benchWaypoint || _walk is null) return;
        mover.Enabled = false;
        Transform.SetPositionAndRotation(seat, seatRotation);
        _walk.Sit();
        _walk.PlaySound();
        _sitting = true;
    }

    protected override void Update()
    {
        if (!_sitting || _walk is null || _walk.inSpecialAction) return;
        _sitting = false;
        if (_mover is not null) _mover.Enabled = true;
    }
}
