using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Rail;

/// <summary>
/// A level crossing's own sensor volume: the player's vehicle entering it lowers both barriers with
/// the warning sound; a body tagged "KAopen" leaving it raises them again. Main thread only.
/// </summary>
public sealed class PalangSensor : Behaviour, ITriggerHandler
{

    /// <summary>Scene: the two barrier objects.</summary>
    public GameObject? Palang1, Palang2;
    /// <summary>The warning sound, taken from the first barrier.</summary>
    public AudioSource? audioSource;
    public Animator? animPintu1, animPintu2;
    /// <summary>Scene: active while the barriers are closed.</summary>
    public GameObject? Blocker;

    protected override void Start()
    {
        animPintu1 = Palang1?.GetComponent<Animator>();
        animPintu2 = Palang2?.GetComponent<Animator>();
        audioSource = Palang1?.GetComponent<AudioSource>();
        Crossing.Play(animPintu1, animPintu2, Crossing.OpenState);
    }

    public void OnTriggerEnter(Collider other)
    {
        // Only the player's train closes the road: a player on the road would shut itself out.
        if (!Crossing.BodyHasTag(other, Tags.Player) || OnRoad(other)) return;
        Crossing.Play(animPintu1, animPintu2, Crossing.CloseState);
        audioSource?.Play();
        Blocker?.SetActive(true);
    }

    static bool OnRoad(Collider other)
    {
        var root = other.AttachedRigidbody?.GameObject ?? other.GameObject;
        return root.GetComponent<RoadTrip>() is not null;
    }

    public void OnTriggerExit(Collider other)
    {
        if (!Crossing.BodyHasTag(other, Tags.KAopen)) return;
        Crossing.Play(animPintu1, animPintu2, Crossing.OpenState);
        audioSource?.Stop();
        Blocker?.SetActive(false);
    }
}
