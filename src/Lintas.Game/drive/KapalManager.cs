using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>On the player's vehicle: the ferry landing it stands on; the ferry is the trigger's parent.</summary>
public sealed class KapalManager : Behaviour, ITriggerHandler
{

    public GameObject? Parent, Tanda, Barang;
    public bool KapalMaju;

    public void OnTriggerEnter(Collider other) => Touch(other);
    public void OnTriggerStay(Collider other) => Touch(other);

    public void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Tags.Kapal)) KapalMaju = false;
    }

    void Touch(Collider other)
    {
        if (!other.CompareTag(Tags.Kapal)) return;
        KapalMaju = true;
        Parent = StopSensor.ParentOf(other);
        Tanda = other.GameObject;
        Barang = Parent;
    }
}
