using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>On the player's vehicle: the passenger stop it stands in, with the figures waiting there.</summary>
public sealed class PenumpangManager : Behaviour, ITriggerHandler
{

    /// <summary>Template: where boarded passengers ride.</summary>
    public GameObject? pickupPoint;
    public GameObject? Parent, Tanda, Barang;
    public bool Penumpang;
    /// <summary>The figures of the stop, in child order; refilled while inside (one list, no garbage a step).</summary>
    public List<GameObject> daftarPenumpang = new();

    public void OnTriggerEnter(Collider other) => Touch(other);
    public void OnTriggerStay(Collider other) => Touch(other);

    public void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Tags.Penumpang)) Penumpang = false;
    }

    void Touch(Collider other)
    {
        if (!other.CompareTag(Tags.Penumpang)) return;
        Penumpang = true;
        Parent = StopSensor.ParentOf(other);
        Tanda = other.GameObject;
        Barang = StopSensor.PayloadOf(Parent);
        daftarPenumpang.Clear();
        if (Barang is null) return;
        var group = Barang.Transform;
        for (int i = 0; i < group.ChildCount; i++) daftarPenumpang.Add(group.GetChild(i).GameObject);
    }
}
