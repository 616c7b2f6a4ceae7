using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// On a passenger figure: runs the events of the path it walks. Each waypoint reached that carries a
/// <see cref="WaypointEvent"/> calls the matching operation of the figure's <see cref="PenumpangMover"/>.
/// </summary>
public sealed class PenumpangEvents : Behaviour
{
    WaypointMover? _mover;
    PenumpangMover? _figure;

    // Start, not Awake: the figure's parts are all in place by then, whatever order they were added in.
    protected override void Start()
    {
        _figure = GetComponent<PenumpangMover>();
        _mover = GetComponent<WaypointMover>();
        if (_mover is not null) _mover.ArrivedAt += OnArrived;
    }

    protected override void OnDestroy()
    {
        if (_mover is not null) _mover.ArrivedAt -= OnArrived;
    }

    void OnArrived(WaypointMover mover, int index)
    {
        var path = mover.waypointsHolder?.Transform;
        if (_figure is null || path is null || (uint)index >= (uint)path.ChildCount) return;
        var ev = path.GetChild(index).GetComponent<WaypointEvent>();
        if (ev is null) return;
        switch (ev.action)
        {
            case PathAction.Sit: _figure.Sit(); break;
            case PathAction.Run: _figure.Run(); break;
            case PathAction.Hilang: _figure.Hilang(); break;
            case PathAction.PlaySound: _figure.PlaySound(); break;
            case PathAction.Idle: _figure.Idle(); break;
            case PathAction.Move: _figure.Move(); break;
        }
    }
}
