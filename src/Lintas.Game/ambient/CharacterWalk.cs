using Lintas.Platform;

namespace Lintas.Ambient;

/// <summary>
/// A pedestrian: walks while its waypoint mover moves it and idles while it stands. A special
/// action (sitting) runs on, whatever the mover does, until the controller itself is back at
/// "idle1". Main thread only.
/// </summary>
public sealed class CharacterWalk : Behaviour
{
    public WaypointMover? waypointMover;
    public Animator? anim;
    public AudioClip? sound;
    public AudioSource? source;
    public bool inSpecialAction;

    // The state last asked for: asking again each frame would only find it already playing.
    string? _asked;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        source ??= GetComponent<AudioSource>();
        waypointMover ??= GetComponent<WaypointMover>();
    }

    protected override void Update()
    {
        if (anim is null) return;
        if (inSpecialAction)
        {
            if (anim.GetCurrentStateName(0) != AnimStates.Idle) return;
            inSpecialAction = false;
            _asked = AnimStates.Idle;
            return;
        }
        if (waypointMover is { inMove: true }) Move();
        else Idle();
    }

    public void Move() => Play(AnimStates.Walk);
    public void Idle() => Play(AnimStates.Idle);
    public void Run() => Play(AnimStates.Run);

    public void Sit()
    {
        inSpecialAction = true;
        Play(AnimStates.Sit);
    }

    void Play(string state)
    {
        if (anim is null || ReferenceEquals(_asked, state)) return;
        _asked = state;
        anim.Play(state);
    }

    /// <summary>Plays <see cref="sound"/> once over whatever the source plays.</summary>
    public void PlaySound()
    {
        if (sound is not null && source is { IsActiveAndEnabled: true }) source.PlayOneShot(sound);
    }

    public void Hilang() => GameObject.SetActive(false);
}
