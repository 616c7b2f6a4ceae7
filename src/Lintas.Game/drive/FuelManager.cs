using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>On the player's vehicle: whether it stands at a fuel station, and which station's marker.</summary>
public sealed class FuelManager : Behaviour, ITriggerHandler
{

    public bool FuelPump;
    public GameObject? Tanda;

    public void OnTriggerEnter(Collider other) => Touch(other);
    public void OnTriggerStay(Collider other) => Touch(other);

    public void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Tags.POM)) FuelPump = false;
    }

    void Touch(Collider other)
    {
        if (!other.CompareTag(Tags.POM)) return;
        FuelPump = true;
        Tanda = other.GameObject;
    }
}
