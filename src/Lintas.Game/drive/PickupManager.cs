using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>On the player's vehicle: the cargo point it stands in, with the load waiting there.</summary>
public sealed class PickupManager : Behaviour, ITriggerHandler
{

    /// <summary>Template: where the load sits; a load carried from the start is its child 0.</summary>
    public GameObject? pickupPoint;
    public GameObject? Parent, Tanda, Barang;
    public bool Pickup;

    public void OnTriggerEnter(Collider other) => Touch(other);
    public void OnTriggerStay(Collider other) => Touch(other);

    public void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Tags.Pickup)) Pickup = false;
    }

    void Touch(Collider other)
    {
        if (!other.CompareTag(Tags.Pickup)) return;
        Pickup = true;
        Parent = StopSensor.ParentOf(other);
        Tanda = other.GameObject;
        Barang = StopSensor.PayloadOf(Parent);
    }
}
