/*
 * Keeps the sliders as the working copy of the wheel angles and body height. Opening the tab loads
 * the stored values into the sliders and poses the vehicle, then every frame Update poses it again
 * from the sliders, so a pose set elsewhere on these transforms is overwritten. Nothing reaches
 * the store until SaveCamber runs, which writes under the carID read when the tab opened.
 */
using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Menu;

/// <summary>
/// The camber tab: three sliders tilt the showroom vehicle's wheels (left and right mirror-wise)
/// and raise or lower its body while the tab is open; <see cref="SaveCamber"/> stores them.
/// </summary>
public sealed class CamberManager : Behaviour
{
    public MenuManager? menuManager;
    public GameObject? player;
    public int carID;
    public Slider? airSusSlider;
    public Slider? frontChamberSlider;
    public Slider? rearChamberSlider;

    public Transform? AirSus, WheelFL, WheelFR, WheelRL, WheelRR;
    public VehicleCamber? vehicleCamber;

    protected override void OnEnable()
    {
        if (menuManager is null) return;
        carID = menuManager.ID;
        Take(Engine.FindWithTag(Tags.Player));
        float fl = Settings.GetFloat(StoreKeys.Camber(Wheel.FL, carID));
        float fr = Settings.GetFloat(StoreKeys.Camber(Wheel.FR, carID));
        float rl = Settings.GetFloat(StoreKeys.Camber(Wheel.RL, carID));
        float rr = Settings.GetFloat(StoreKeys.Camber(Wheel.RR, carID));
        float air = Settings.GetFloat(StoreKeys.AirSus(carID));
        // Only the left wheels' angles go to the sliders; the right ones are derived from them by
        // negation.
        airSusSlider?.SetValueWithoutNotify(air);
        frontChamberSlider?.SetValueWithoutNotify(fl);
        rearChamberSlider?.SetValueWithoutNotify(rl);
        Tilt(WheelFL, fl);
        Tilt(WheelFR, fr);
        Tilt(WheelRL, rl);
        Tilt(WheelRR, rr);
        if (AirSus is not null) AirSus.LocalPosition = new Vector3(0f, air, 0f);
    }

    /// <summary>
    /// With no vehicle, or one without VehicleCamber, all five transforms become null, so posing
    /// skips them instead of moving the previous vehicle's parts.
    /// </summary>
    void Take(GameObject? vehicle)
    {
        player = vehicle;
        vehicleCamber = vehicle?.GetComponent<VehicleCamber>();
        (AirSus, WheelFL, WheelFR, WheelRL, WheelRR) = vehicleCamber is null
            ? (null, null, null, null, null)
            : (vehicleCamber.AirSus, vehicleCamber.WheelFL, vehicleCamber.WheelFR, vehicleCamber.WheelRL, vehicleCamber.WheelRR);
    }

    protected override void Update()
    {
        // The showroom vehicle may be rebuilt while the tab is open; follow the new copy.
        if (player is null || player.IsDestroyed || player.Tag != Tags.Player) Take(Engine.FindWithTag(Tags.Player));
        float front = Front, rear = Rear;
        // A front slider at 5 gives the left wheel 5 and the right wheel -5 degrees.
        Tilt(WheelFL, front);
        Tilt(WheelFR, -front);
        Tilt(WheelRL, rear);
        Tilt(WheelRR, -rear);
        if (AirSus is not null) AirSus.LocalPosition = new Vector3(0f, Air, 0f);
    }

    /// <summary>
    /// A missing slider reads as 0: upright wheels, body at its zero height.
    /// </summary>
    float Front => frontChamberSlider?.Value ?? 0f;
    float Rear => rearChamberSlider?.Value ?? 0f;
    float Air => airSusSlider?.Value ?? 0f;

    public void SaveCamber()
    {
        // Right-hand angles are stored already negated, so OnEnable applies each as it is.
        Settings.SetFloat(StoreKeys.Camber(Wheel.FL, carID), Front);
        Settings.SetFloat(StoreKeys.Camber(Wheel.FR, carID), -Front);
        Settings.SetFloat(StoreKeys.Camber(Wheel.RL, carID), Rear);
        Settings.SetFloat(StoreKeys.Camber(Wheel.RR, carID), -Rear);
        Settings.SetFloat(StoreKeys.AirSus(carID), Air);
    }

    static void Tilt(Transform? wheel, float degrees)
    {
        // Replaces the whole local rotation, so x and y turns are reset to 0.
        if (wheel is not null) wheel.LocalEulerAngles = new Vector3(0f, 0f, degrees);
    }
}
