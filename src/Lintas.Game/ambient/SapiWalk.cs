using Lintas.Platform;

namespace Lintas.Ambient;

/// <summary>A walking cow: walks while its waypoint mover moves it and eats when it stands. Main thread only.</summary>
public sealed class SapiWalk : Behaviour
{
    public WaypointMover? waypointMover;
    public Animator? anim;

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

    public void Move() => anim?.Play(AnimStates.Walk);
    public void Idle() => anim?.Play(AnimStates.Eat);
    public void Run() => anim?.Play(AnimStates.Run);
    public void Hilang() => GameObject.SetActive(false);
}
