using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Rail;

/// <summary>
/// On a train's trigger volume: closes the crossings it drives through and opens them behind it,
/// by the tagged volumes laid along the track. A crossing is the parent of its "KAclose" volume,
/// with the barriers as children 1 and 2 and the object active while closed as child 3; its
/// "KAopen" volume lies on the other side. Whichever of the two volumes a train meets first closes
/// the crossing and the other opens it again, so every crossing of a trip closes, in either
/// direction. <see cref="Maju"/> records which volume was left last. Main thread only.
/// </summary>
public sealed class KAManager : Behaviour, ITriggerHandler
{
    /// <summary>The crossing last closed.</summary>
    public GameObject? Parent;
    /// <summary>The volume that closed it.</summary>
    public GameObject? Tanda;
    /// <summary>The crossing's object that is active while closed.</summary>
    public GameObject? Sensor;
    public GameObject? Palang1, Palang2;
    /// <summary>True once a "KAclose" volume was left last, false once a "KAopen" volume was.</summary>
    public bool Maju = true;
    public Animator? animPintu1, animPintu2;
    public AudioSource? audioSource;

    bool _closed;

    public void OnTriggerEnter(Collider other)
    {
        bool closeTag = other.CompareTag(Tags.KAclose), openTag = other.CompareTag(Tags.KAopen);
        if (!closeTag && !openTag) return;
        if (_closed)
        {
            // The far volume of the crossing the train holds closed: it is past.
            if (other.GameObject != Tanda) Open();
            return;
        }
        if (Discover(other)) Close(other.GameObject);
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Tags.KAclose)) Maju = true;
        else if (other.CompareTag(Tags.KAopen)) Maju = false;
    }

    /// <summary>
    /// Takes the parts of the crossing a volume belongs to: the parent of a "KAclose" volume, or for
    /// a "KAopen" volume the nearest crossing of its scene. False, keeping the last crossing, when
    /// there is none.
    /// </summary>
    bool Discover(Collider trigger)
    {
        var crossing = IsCrossing(trigger.Transform.Parent) ? trigger.Transform.Parent : NearestCrossing(trigger.Transform);
        if (crossing is null)
        {
            Engine.Log.Warning($"KAManager: '{trigger.Name}' belongs to no crossing with two barriers and a closed sign; nothing closes.");
            return false;
        }
        Parent = crossing.GameObject;
        Palang1 = crossing.GetChild(1).GameObject;
        Palang2 = crossing.GetChild(2).GameObject;
        Sensor = crossing.GetChild(3).GameObject;
        animPintu1 = Palang1.GetComponent<Animator>();
        animPintu2 = Palang2.GetComponent<Animator>();
        return true;
    }

    static bool IsCrossing(Transform? t)
    {
        if (t is null || t.ChildCount < 4) return false;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.CompareTag(Tags.KAclose)) return true;
        return false;
    }

    static Transform? NearestCrossing(Transform volume)
    {
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var root in volume.GameObject.Scene.Roots)
        {
            if (root.IsDestroyed || !IsCrossing(root.Transform)) continue;
            float d = System.Numerics.Vector3.DistanceSquared(root.Transform.Position, volume.Position);
            if (d < bestDistance) (best, bestDistance) = (root.Transform, d);
        }
        return best;
    }

    void Close(GameObject by)
    {
        Tanda = by;
        _closed = true;
        Crossing.Play(animPintu1, animPintu2, Crossing.CloseState);
        audioSource = Palang1?.GetComponent<AudioSource>();
        audioSource?.Play();
        Sensor?.SetActive(true);
    }

    void Open()
    {
        _closed = false;
        Crossing.Play(animPintu1, animPintu2, Crossing.OpenState);
        audioSource?.Stop();
        Sensor?.SetActive(false);
    }
}
