using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// The events a ferry's path carries: on reaching its waypoints the ferry closes its rear ramp
/// (just after leaving), sounds its horn (midway) and opens its bow ramp (on arrival).
/// </summary>
public sealed class FerryRoute : Behaviour
{
    public WaypointMover? mover;
    public KapalWalk? walk;
    /// <summary>Waypoint indices of the three events; -1 for none.</summary>
    public int closeAt = -1, hornAt = -1, openAt = -1;

    Action<WaypointMover, int>? _handler;

    protected override void Start()
    {
        if (mover is null || walk is null)
        {
            Engine.Log.Warning($"FerryRoute on '{Name}': no waypoint mover or ferry; its path carries no events.");
            return;
        }
        _handler = Arrived;
        mover.ArrivedAt += _handler;
    }

    protected override void OnDestroy()
    {
        if (mover is not null && _handler is not null) mover.ArrivedAt -= _handler;
    }

    void Arrived(WaypointMover _, int index)
    {
        if (walk is null) return;
        if (index == closeAt) walk.TutupPintu();
        if (index == hornAt) walk.ferryHorn();
        if (index == openAt) walk.BukaPintu();
    }
}
