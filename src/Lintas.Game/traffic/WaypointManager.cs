using Lintas.Platform;

namespace Lintas.Traffic;

/// <summary>
/// Ten waypoint sets that passenger figures walk along; a figure's mover picks the set of its
/// seat number. The sets are objects whose children are the waypoints, in walking order.
/// </summary>
public sealed class WaypointManager : Component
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
}
