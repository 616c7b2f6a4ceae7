using Lintas.Platform;

namespace Lintas.Ambient;

/// <summary>
/// A figure whose animation follows its waypoint mover: one state while the mover moves it, another
/// while it stands. Main thread only.
/// </summary>
public abstract class MoverAnimation : Behaviour
{
    public WaypointMover? waypointMover;
    public Animator? anim;

    // The state last asked for: asking again each frame would only find it already playing.
    string? _asked;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        waypointMover ??= GetComponent<WaypointMover>();
    }

    protected override void Update()
    {
        if (waypointMover is { inMove: true }) Move();
        else Idle();
    }

    public abstract void Move();
    public abstract void Idle();
    public void Run() => Play(AnimStates.Run);

    protected void Play(string state)
    {
        if (anim is null || ReferenceEquals(_asked, state)) return;
        _asked = state;
        anim.Play(state);
    }
}
