using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Rail;

/// <summary>
/// On a train's trigger volume: closes the crossings it drives through and opens them behind it,
/// by the tagged volumes laid along the track. A crossing is the parent of its "KAclose" volume,
/// with the barriers as children 1 and 2 and the object active while closed as child 3; its
/// "KAopen" volume lies on the other side. <see cref="Maju"/> remembers which volume was left last,
/// so a train coming the other way closes at "KAopen" and opens at "KAclose". Main thread only.
/// </summary>
public sealed class KAManager : Behaviour, ITriggerHandler
{
    /// <summary>The crossing found at the last "KAclose" approach.</summary>
    public GameObject? Parent;
    /// <summary>The volume that found it.</summary>
    public GameObject? Tanda;
    /// <summary>The crossing's object that is active while closed.</summary>
    public GameObject? Sensor;
    public GameObject? Palang1, Palang2;
    /// <summary>True: "KAclose" closes and "KAopen" opens; false: the other way round.</summary>
    public bool Maju = true;
    public Animator? animPintu1, animPintu2;
    public AudioSource? audioSource;

    public void OnTriggerEnter(Collider other)
    {
        bool closeTag = other.CompareTag(Tags.KAclose), openTag = other.CompareTag(Tags.KAopen);
        if (!closeTag && !openTag) return;
        if (Maju)
        {
            if (closeTag)
            {
                Discover(other);
                Close();
            }
            else Open();
        }
        else
        {
            if (openTag) Close();
            else Open();
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Tags.KAclose)) Maju = true;
        else if (other.CompareTag(Tags.KAopen)) Maju = false;
    }

    void Discover(Collider trigger)
    {
        Tanda = trigger.GameObject;
        var parent = trigger.Transform.Parent;
        if (parent is null || parent.ChildCount < 4)
        {
            Engine.Log.Warning($"KAManager: '{trigger.Name}' is not inside a crossing with two barriers and a closed sign; keeping the last crossing.");
            return;
        }
        Parent = parent.GameObject;
        Palang1 = parent.GetChild(1).GameObject;
        Palang2 = parent.GetChild(2).GameObject;
        Sensor = parent.GetChild(3).GameObject;
        animPintu1 = Palang1.GetComponent<Animator>();
        animPintu2 = Palang2.GetComponent<Animator>();
    }

    void Close()
    {
        Crossing.Play(animPintu1, animPintu2, Crossing.CloseState);
        audioSource = Palang1?.GetComponent<AudioSource>();
        audioSource?.Play();
        Sensor?.SetActive(true);
    }

    void Open()
    {
        Crossing.Play(animPintu1, animPintu2, Crossing.OpenState);
        audioSource?.Stop();
        Sensor?.SetActive(false);
    }
}
