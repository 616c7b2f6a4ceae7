using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>On the player's vehicle: whether it stands at a fuel station, and which station's marker.</summary>
public sealed class FuelManager : Behaviour, ITriggerHandler
{
    public const string StationTag = "POM";

    public bool FuelPump;
    public GameObject? Tanda;

    public void OnTriggerEnter(Collider other) => Touch(other);
    public void OnTriggerStay(Collider other) => Touch(other);

    public void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(StationTag)) FuelPump = false;
    }

    void Touch(Collider other)
    {
        if (!other.CompareTag(StationTag)) return;
        FuelPump = true;
        Tanda = other.GameObject;
    }
}
