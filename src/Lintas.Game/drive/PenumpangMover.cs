using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// Animates a passenger figure: "walk" while its waypoint mover moves, "idle" while it stands, and
/// the special actions "sit" and "run" (started by its path's events) until the animator is back
/// at "idle".
/// </summary>
public sealed class PenumpangMover : Behaviour
{
    public const string IdleState = "idle", WalkState = "walk", SitState = "sit", RunState = "run";

    public Animator? anim;
    public WaypointMover? waypointMover;
    public AudioSource? source;
    public AudioClip? sound;
    public bool inSpecialAction;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        waypointMover ??= GetComponent<WaypointMover>();
        source = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (anim is null) return;
        if (inSpecialAction)
        {
            if (anim.GetCurrentStateName(0) == IdleState) inSpecialAction = false;
            return;
        }
        Play(waypointMover is not null && waypointMover.inMove ? WalkState : IdleState);
    }

    public void Move() => Play(WalkState);
    public void Idle() => Play(IdleState);

    public void Sit()
    {
        inSpecialAction = true;
        Play(SitState);
    }

    public void Run()
    {
        inSpecialAction = true;
        Play(RunState);
    }

    /// <summary>The figure vanishes (reached its seat out of sight, or left the scene).</summary>
    public void Hilang() => GameObject.SetActive(false);

    public void PlaySound() => source?.PlayOneShot(sound);

    // A figure without the state stays in its pose rather than logging every frame.
    void Play(string state)
    {
        if (anim is not null && anim.HasState(0, state)) anim.Play(state);
    }
}
