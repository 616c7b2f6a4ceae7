using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Menu;

/// <summary>
/// A vehicle's stored camber and air suspension, put on its wheel pivots and its body object when
/// the vehicle is created, in the showroom and in the driving scene. The body object is a child
/// of the vehicle: the vehicle's root (body, mover, colliders) never moves.
/// </summary>
public sealed class VehicleCamber : Behaviour
{
    public VehicleView? vehicleView;
    public int carID;
    public Transform? AirSus;
    public Transform? WheelFL;
    public Transform? WheelFR;
    public Transform? WheelRL;
    public Transform? WheelRR;

    public float CamberFL, CamberFR, CamberRL, CamberRR, AirSusValue;

    protected override void Awake()
    {
        vehicleView ??= GetComponent<VehicleView>();
        if (vehicleView is not null) carID = vehicleView.carID;
        ShowStored();
    }

    /// <summary>Reads the stored values again and puts them on (after unsaved slider changes, or a reset).</summary>
    public void ShowStored()
    {
        CamberFL = Settings.GetFloat(StoreKeys.Camber(Wheel.FL, carID));
        CamberFR = Settings.GetFloat(StoreKeys.Camber(Wheel.FR, carID));
        CamberRL = Settings.GetFloat(StoreKeys.Camber(Wheel.RL, carID));
        CamberRR = Settings.GetFloat(StoreKeys.Camber(Wheel.RR, carID));
        AirSusValue = Settings.GetFloat(StoreKeys.AirSus(carID));
        Apply(CamberFL, CamberFR, CamberRL, CamberRR, AirSusValue);
    }

    /// <summary>Tilts each wheel pivot about its local Z by its angle (degrees) and puts the body at the given height.</summary>
    public void Apply(float fl, float fr, float rl, float rr, float airSus)
    {
        Tilt(WheelFL, fl);
        Tilt(WheelFR, fr);
        Tilt(WheelRL, rl);
        Tilt(WheelRR, rr);
        if (AirSus is not null) AirSus.LocalPosition = new Vector3(0f, airSus, 0f);
    }

    static void Tilt(Transform? wheel, float degrees)
    {
        if (wheel is not null) wheel.LocalEulerAngles = new Vector3(0f, 0f, degrees);
    }
}
