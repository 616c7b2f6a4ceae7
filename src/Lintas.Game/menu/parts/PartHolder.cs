using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Menu;

/// <summary>
/// What every part holder on a vehicle shares: the vehicle's car id from its <see cref="VehicleView"/>
/// and, before the first frame, fitting the part stored for that car (menu showroom and driving scene alike).
/// </summary>
public abstract class PartHolder : Behaviour
{
    public VehicleView? vehicleView;
    public int carID;

    public abstract ItemType Kind { get; }

    /// <summary>How many parts of the kind the vehicle carries.</summary>
    public abstract int PartCount { get; }

    /// <summary>Shows part <paramref name="id"/> of the kind (with <paramref name="state"/> true), hiding the others.</summary>
    public abstract void Fit(int id);

    protected override void Awake()
    {
        vehicleView ??= GetComponent<VehicleView>();
        if (vehicleView is not null) carID = vehicleView.carID;
    }

    protected override void Start() => ShowStored();

    /// <summary>Fits the part stored for this car again (after a preview, when the garage is left).</summary>
    public void ShowStored() => Fit(Settings.GetInt(StoreKeys.FittedPart(carID, (PartKind)Kind)));

    /// <summary>Deactivates every object of the list, then sets entry <paramref name="id"/>, if there is one, to <paramref name="state"/>.</summary>
    protected static void SetOne(List<GameObject> parts, int id, bool state)
    {
        foreach (var p in parts) p.SetActive(false);
        if (id >= 0 && id < parts.Count) parts[id].SetActive(state);
    }
}
