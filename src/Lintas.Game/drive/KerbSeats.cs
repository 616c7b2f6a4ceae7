using Lintas.Platform;
using Lintas.Traffic;

namespace Lintas.Drive;

/// <summary>
/// On the vehicle's "Waypoint" object: points the seat paths of its <see cref="WaypointManager"/> at
/// the set that boards through the kerb-side door of the driving side (left for keep-left, right
/// for keep-right), so figures walk in through the door that boarding opens.
/// </summary>
public sealed class KerbSeats : Behaviour
{
    /// <summary>Template: the seat paths, and the two sets of ten, children in seat order.</summary>
    public WaypointManager? seats;
    public GameObject? kiri, kanan;

    GameManager? _gameManager;
    LajurTraffic? _shown;

    protected override void Start()
    {
        _gameManager = Engine.FindWithTag(Tags.GameController)?.GetComponent<GameManager>();
        Apply(Side);
    }

    // The driving side is the scene's; reading it every frame costs one compare and keeps the paths
    // right however late the scene sets it.
    protected override void Update()
    {
        if (Side != _shown) Apply(Side);
    }

    /// <summary>Keep-left when no driving scene is present (a showroom model).</summary>
    LajurTraffic Side => _gameManager?.lajurTraffic ?? LajurTraffic.LajurKiri;

    void Apply(LajurTraffic side)
    {
        _shown = side;
        var set = (side == LajurTraffic.LajurKanan ? kanan : kiri)?.Transform;
        if (seats is null || set is null) return;
        seats.waypoint1 = Seat(set, 1);
        seats.waypoint2 = Seat(set, 2);
        seats.waypoint3 = Seat(set, 3);
        seats.waypoint4 = Seat(set, 4);
        seats.waypoint5 = Seat(set, 5);
        seats.waypoint6 = Seat(set, 6);
        seats.waypoint7 = Seat(set, 7);
        seats.waypoint8 = Seat(set, 8);
        seats.waypoint9 = Seat(set, 9);
        seats.waypoint10 = Seat(set, 10);
    }

    static GameObject? Seat(Transform set, int seat) => seat <= set.ChildCount ? set.GetChild(seat - 1).GameObject : null;
}
