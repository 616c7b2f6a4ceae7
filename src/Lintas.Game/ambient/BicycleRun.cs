using Lintas.Platform;

namespace Lintas.Ambient;

/// <summary>A cyclist: pedals while its waypoint mover moves it, stands otherwise. Main thread only.</summary>
public sealed class BicycleRun : Behaviour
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

    public void Move() => anim?.Play(AnimStates.Pedal);
    public void Idle() => anim?.Play(AnimStates.Idle);
    public void Run() => anim?.Play(AnimStates.Run);
}
