using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// The one vehicle the player drives in this driving scene, on the object tagged "GameController":
/// the vehicle's object and what it can do, each capability absent when the vehicle lacks it.
/// Whatever follows the player listens to <see cref="Changed"/> rather than looking the player up
/// once; a locomotive and a road vehicle plug in alike. Main thread only.
/// </summary>
public sealed class DrivenVehicle : Behaviour
{
    /// <summary>The vehicle's root object, or null before one is placed.</summary>
    public GameObject? Vehicle { get; private set; }

    public IDrivenTrip? Trip { get; private set; }
    public VehicleLamp? Lamps { get; private set; }
    public VehicleDoors? Doors { get; private set; }
    public VehicleWiper? Wipers { get; private set; }
    public IEngineSpeed? EngineSpeed { get; private set; }
    public IVehicleAudio? Audio { get; private set; }
    public IDrivingInput? Input { get; private set; }
    public IWagonRespawn? Wagons { get; private set; }
    public IFerryPassenger? FerryPassenger { get; private set; }
    public Rigidbody? Body { get; private set; }
    /// <summary>A stand-alone wiper switch, on a vehicle whose wipers have no wiper rig.</summary>
    public Lintas.Control.wiper? WiperSwitch { get; private set; }
    public Lintas.Control.winchScript? Winch { get; private set; }

    // The stop sensors: which stops' buttons this vehicle can use.
    public FuelManager? FuelStop { get; private set; }
    public PickupManager? CargoStop { get; private set; }
    public PenumpangManager? PassengerStop { get; private set; }
    public KapalManager? FerryStop { get; private set; }

    /// <summary>Raised after the driven vehicle has changed (also when it is first placed), with this seam.</summary>
    public event Action<DrivenVehicle>? Changed;

    /// <summary>True while <see cref="Vehicle"/> is set and not destroyed.</summary>
    public bool HasVehicle => Vehicle is { IsDestroyed: false };

    /// <summary>The seam of the driving scene, or null outside one.</summary>
    public static DrivenVehicle? Of(Engine engine) => engine.FindWithTag(Tags.GameController)?.GetComponent<DrivenVehicle>();

    /// <summary>
    /// Makes <paramref name="vehicle"/> the driven one: it is tagged "Player" and its capabilities are
    /// taken from its root; the one driven before loses the tag. Null leaves the player with nothing to drive.
    /// </summary>
    public void Drive(GameObject? vehicle)
    {
        if (vehicle == Vehicle && vehicle is not null) return;
        var old = Vehicle;
        if (old is { IsDestroyed: false } && old != vehicle && old.CompareTag(Tags.Player)) old.Tag = "Untagged";
        Vehicle = vehicle;
        if (vehicle is not null) vehicle.Tag = Tags.Player;
        Trip = vehicle?.GetComponent<IDrivenTrip>();
        Lamps = vehicle?.GetComponent<VehicleLamp>();
        Doors = vehicle?.GetComponent<VehicleDoors>();
        Wipers = vehicle?.GetComponent<VehicleWiper>();
        EngineSpeed = vehicle?.GetComponent<IEngineSpeed>();
        Audio = vehicle?.GetComponent<IVehicleAudio>();
        Input = vehicle?.GetComponent<IDrivingInput>();
        Wagons = vehicle?.GetComponent<IWagonRespawn>();
        FerryPassenger = vehicle?.GetComponent<IFerryPassenger>();
        Body = vehicle?.GetComponent<Rigidbody>();
        WiperSwitch = vehicle?.GetComponent<Lintas.Control.wiper>();
        Winch = vehicle?.GetComponentInChildren<Lintas.Control.winchScript>();
        FuelStop = vehicle?.GetComponent<FuelManager>();
        CargoStop = vehicle?.GetComponent<PickupManager>();
        PassengerStop = vehicle?.GetComponent<PenumpangManager>();
        FerryStop = vehicle?.GetComponent<KapalManager>();
        Engine.Log.Trace($"DrivenVehicle: now driving '{vehicle?.Name ?? "nothing"}'.");
        Changed?.Invoke(this);
    }

    /// <summary>Takes the object tagged "Player" when nothing is driven yet (a vehicle the scene placed itself).</summary>
    public void DriveTaggedIfNone()
    {
        if (!HasVehicle && Engine.FindWithTag(Tags.Player) is { } tagged) Drive(tagged);
    }
}
