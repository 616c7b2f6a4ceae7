using Lintas.Platform;

namespace Lintas.Ambient;

/// <summary>A walking cow: walks while its waypoint mover moves it and eats when it stands. Main thread only.</summary>
public sealed class SapiWalk : Behaviour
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

    public void Move() => Play(AnimStates.Walk);
    public void Idle() => Play(AnimStates.Eat);
    public void Run() => Play(AnimStates.Run);
    public void Hilang() => GameObject.SetActive(false);

    void Play(string state)
    {
        if (anim is null || ReferenceEquals(_asked, state)) return;
        _asked = state;
        anim.Play(state);
    }
}
