using Lintas.Platform;

namespace Lintas.Drive;

public sealed partial class GameManager
{
    // ---- stops: scene --------------------------------------------------------------------------

    /// <summary>The passenger, cargo and ferry buttons, shown while the vehicle stands at such a stop.</summary>
    public GameObject? ButtonBukaPintu, ButtonPickup, ButtonKapal;
    /// <summary>The ferry-gate button, shown while the vehicle stands at the ferry terminal's gate.</summary>
    public GameObject? ButtonPintuKapal;
    /// <summary>The ferry door the ferry-door button opens.</summary>
    public Animator? animPintu;

    // ---- stops: code ---------------------------------------------------------------------------

    public PenumpangManager? penumpangManager;
    public PickupManager? pickupManager;
    public KapalManager? kapalManager;
    public bool Penumpang, Pickup, KapalMaju, PintuKapal;
    /// <summary>The payload of the stop in use: passenger group, load, or the ferry.</summary>
    public GameObject? Barang;
    public List<GameObject> daftarPenumpang = new();
    /// <summary>The load being replaced.</summary>
    public GameObject? Muatan;
    /// <summary>The ferry's waypoint mover.</summary>
    public WaypointMover? waypointMover;

    /// <summary>The stop buttons for where the vehicle stands; none once the trip is over and its summary is up.</summary>
    void UpdateStops()
    {
        if (pickupManager is { } cargo)
        {
            Pickup = cargo.Pickup;
            ButtonPickup?.SetActive(Pickup && !Finish);
            if (Pickup) (Barang, Tanda) = (cargo.Barang, cargo.Tanda);
        }
        if (penumpangManager is { } people)
        {
            Penumpang = people.Penumpang;
            ButtonBukaPintu?.SetActive(Penumpang && !Finish);
            if (Penumpang) (Tanda, Barang, daftarPenumpang) = (people.Tanda, people.Barang, people.daftarPenumpang);
        }
        if (kapalManager is { } ferry)
        {
            KapalMaju = ferry.KapalMaju;
            ButtonKapal?.SetActive(KapalMaju && !Finish);
            if (KapalMaju)
            {
                (Tanda, Barang) = (ferry.Tanda, ferry.Barang);
                waypointMover = Barang?.GetComponent<WaypointMover>();
            }
            PintuKapal = ferry.PintuKapal;
            ButtonPintuKapal?.SetActive(PintuKapal && !Finish);
            if (PintuKapal) (Tanda, animPintu) = (ferry.TandaPintu, ferry.Pintu);
        }
    }

    /// <summary>
    /// The key and controller stand-in for the stop buttons: uses the stop the train stands in, the
    /// one that owns the stop's marker where they overlap (ferry, ferry gate, passengers, cargo), else
    /// fills up at a fuel stop. Nothing where the screen shows no stop button, nor once the trip is over.
    /// </summary>
    public void UseStop()
    {
        if (Finish) return;
        if (KapalMaju) TombolKapalMaju();
        else if (PintuKapal) TombolPintuKapal();
        else if (Penumpang) AngkutPenumpang();
        else if (Pickup) PickupBarang();
        else if (FuelPump) TombolIsiBBM();
    }

    /// <summary>Boards the stop's passengers: they walk their paths while a door on the kerb side opens, then ride along.</summary>
    public void AngkutPenumpang()
    {
        ConsumeMarker();
        CountBoarded(daftarPenumpang.Count);
        foreach (var figure in daftarPenumpang)
        {
            var mover = figure.GetComponent<WaypointMover>();
            if (mover is not null) mover.Enabled = true;
        }
        if (lajurTraffic == LajurTraffic.LajurKanan) rotateKanan = true;
        else rotateKiri = true;
        var seats = penumpangManager?.pickupPoint;
        if (Barang is not null && seats is not null) Barang.Transform.SetParent(seats.Transform, worldPositionStays: true);
        SndPlayer.playClick();
    }

    /// <summary>Swaps the stop's load onto the vehicle; the vehicle carries one load at a time.</summary>
    public void PickupBarang()
    {
        var point = pickupManager?.pickupPoint?.Transform;
        if (point is not null && point.ChildCount > 0)
        {
            Muatan = point.GetChild(0).GameObject;
            // Off the point at once: destruction waits for the end of the frame, and a second
            // pickup in the same frame must find the new load, not this one.
            Muatan.Transform.SetParent(null);
            Destroy(Muatan);
        }
        if (Barang is not null && point is not null)
        {
            Barang.Transform.SetParent(point, worldPositionStays: false);
            Barang.Transform.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        }
        ConsumeMarker();
    }

    /// <summary>The ferry sails along its path with the vehicle on board.</summary>
    public void TombolKapalMaju()
    {
        ConsumeMarker();
        if (waypointMover is not null) waypointMover.Enabled = true;
        if (player is not null && Barang is not null)
        {
            player.Transform.SetParent(Barang.Transform, worldPositionStays: true);
            (drivenVehicle?.FerryPassenger ?? player.GetComponent<IFerryPassenger>())?.Board(Barang.Transform);
        }
    }

    /// <summary>Opens the ferry terminal's gate the train stands at; the gate holds the train until it is up.</summary>
    public void TombolPintuKapal()
    {
        ConsumeMarker();
        animPintu?.Play(KapalWalk.OpenState);
    }
}
