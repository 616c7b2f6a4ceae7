using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>On the player's vehicle: the ferry landing it stands on; the ferry is the trigger's parent.</summary>
public sealed class KapalManager : Behaviour, ITriggerHandler
{
    public const string StopTag = "Kapal";

    public GameObject? Parent, Tanda, Barang;
    public bool KapalMaju;

    public void OnTriggerEnter(Collider other) => Touch(other);
    public void OnTriggerStay(Collider other) => Touch(other);

    public void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(StopTag)) KapalMaju = false;
    }

    void Touch(Collider other)
    {
        if (!other.CompareTag(StopTag)) return;
        KapalMaju = true;
        Parent = StopSensor.ParentOf(other);
        Tanda = other.GameObject;
        Barang = Parent;
    }
}
