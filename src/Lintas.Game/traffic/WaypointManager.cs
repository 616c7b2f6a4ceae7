using Lintas.Platform;

namespace Lintas.Traffic;

/// <summary>
/// Ten waypoint sets that passenger figures walk along; a figure's mover picks the set of its
/// seat number. The sets are objects whose children are the waypoints, in walking order.
/// </summary>
public sealed class WaypointManager : Component, IWaypointSets
{
    public GameObject? waypoint1;
    public GameObject? waypoint2;
    public GameObject? waypoint3;
    public GameObject? waypoint4;
    public GameObject? waypoint5;
    public GameObject? waypoint6;
    public GameObject? waypoint7;
    public GameObject? waypoint8;
    public GameObject? waypoint9;
    public GameObject? waypoint10;

    /// <summary>The set of seat 1..10, or null for any other seat.</summary>
    public GameObject? SetForSeat(int seat) => seat switch
    {
        1 => waypoint1, 2 => waypoint2, 3 => waypoint3, 4 => waypoint4, 5 => waypoint5,
        6 => waypoint6, 7 => waypoint7, 8 => waypoint8, 9 => waypoint9, 10 => waypoint10,
        _ => null,
    };
}
