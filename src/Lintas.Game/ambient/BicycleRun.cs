using Lintas.Platform;

namespace Lintas.Ambient;

/// <summary>A cyclist: pedals while its waypoint mover moves it, stands otherwise. Main thread only.</summary>
public sealed class BicycleRun : Behaviour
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

    public void Move() => Play(AnimStates.Pedal);
    public void Idle() => Play(AnimStates.Idle);
    public void Run() => Play(AnimStates.Run);

    void Play(string state)
    {
        if (anim is null || ReferenceEquals(_asked, state)) return;
        _asked = state;
        anim.Play(state);
    }
}
