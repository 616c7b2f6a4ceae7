using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Rail;

/// <summary>
/// The buffer in front of a ferry's bow ramp: while the ramp is shut its volume holds a train that
/// runs up to it (<see cref="TrainMover"/> stops on touching it), so no train runs off the deck onto
/// the water. Once the ramp has swung fully open at the far bank the buffer gives way. Main thread.
/// </summary>
public sealed class BowBuffer : Behaviour
{

    /// <summary>The bow ramp whose "Buka" state, played to its end, opens the way.</summary>
    public Animator? ramp;
    /// <summary>The volume a locomotive stops at.</summary>
    public Collider? stop;
    /// <summary>The beam shown while the buffer holds.</summary>
    public GameObject? beam;

    public bool Holding => stop is { Enabled: true };

    protected override void Update()
    {
        if (ramp is null || stop is null) return;
        var state = ramp.GetCurrentStateInfo();
        bool open = state.Name == KapalWalk.OpenState && state.NormalizedTime >= 1f;
        if (stop.Enabled != !open) stop.Enabled = !open;
        if (beam is not null && beam.ActiveSelf == open) beam.SetActive(!open);
    }
}
