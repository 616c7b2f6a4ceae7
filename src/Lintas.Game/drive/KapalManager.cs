using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// On the player's vehicle: the ferry landing it stands on (the ferry is the trigger's parent), and
/// the ferry terminal's gate it stands at (a "PintuKapal" trigger whose parent holds the gate's animator).
/// </summary>
public sealed class KapalManager : Behaviour, ITriggerHandler
{

    public GameObject? Parent, Tanda, Barang;
    public bool KapalMaju;

    /// <summary>True while the vehicle stands at a ferry gate.</summary>
    public bool PintuKapal;
    /// <summary>The gate's marker and the animator that opens it.</summary>
    public GameObject? TandaPintu;
    public Animator? Pintu;

    public void OnTriggerEnter(Collider other) => Touch(other);
    public void OnTriggerStay(Collider other) => Touch(other);

    public void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Tags.Kapal)) KapalMaju = false;
        else if (other.CompareTag(Tags.PintuKapal)) PintuKapal = false;
    }

    void Touch(Collider other)
    {
        if (other.CompareTag(Tags.PintuKapal))
        {
            PintuKapal = true;
            TandaPintu = other.GameObject;
            Pintu = StopSensor.ParentOf(other)?.GetComponentInChildren<Animator>();
            return;
        }
        if (!other.CompareTag(Tags.Kapal)) return;
        KapalMaju = true;
        Parent = StopSensor.ParentOf(other);
        Tanda = other.GameObject;
        Barang = Parent;
    }
}
