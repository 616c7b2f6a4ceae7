using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Control;

/// <summary>
/// The on-screen gear selector of a road vehicle: P, R, N and D show the control group of the
/// position (forward pedals in D, reverse pedals in R, none in P and N) and tint the chosen
/// button; the parking-brake button toggles its hold. Park holds the handbrake at 0.8 and the
/// parking brake at 1; the hold is handed to the vehicle's input record each frame, which merges
/// it into the handbrake inside the physics step. Main thread only.
/// </summary>
public sealed class Transmisi : Behaviour
{
    public static readonly ColorRgba Selected = new(0, 148, 255, 255);
    public static readonly ColorRgba Normal = new(255, 255, 255, 255);
    public static readonly ColorRgba BrakeOn = new(255, 0, 0, 255);
    public static readonly ColorRgba BrakeOff = new(255, 255, 255, 255);
    public const float ParkHold = 0.8f, ParkingBrakeHold = 1f;

    public GameObject? persenelengP, persenelengR, persenelengN, persenelengD;
    public GameObject? Maju, Mundur, Netral;
    public Image? IndParkir;
    public GameObject? handBrake;
    public GameObject? warningGear, warningBrake;

    public bool RemStatus;
    public bool isHandbrake;

    /// <summary>The position selected: 'P', 'R', 'N' or 'D'.</summary>
    public char Position { get; private set; } = 'D';

    DrivenVehicle? _driven;

    /// <summary>The handbrake the gearbox holds now: 1 with the parking brake set, 0.8 in park, else 0.</summary>
    public float Hold => isHandbrake ? ParkingBrakeHold : RemStatus ? ParkHold : 0f;

    public void buttonP() => Select(persenelengP, 'P', netral: true, park: true);
    public void buttonN() => Select(persenelengN, 'N', netral: true, park: false);

    public void buttonR()
    {
        Select(persenelengR, 'R', mundur: true);
        warningGear?.SetActive(false);
    }

    public void buttonD()
    {
        Select(persenelengD, 'D', maju: true);
        warningGear?.SetActive(false);
    }

    public void tombolHandbrake()
    {
        isHandbrake = !isHandbrake;
        var tint = isHandbrake ? BrakeOn : BrakeOff;
        if (IndParkir is not null) IndParkir.Color = tint;
        if (handBrake?.GetComponent<Image>() is { } img) img.Color = tint;
        if (!isHandbrake) warningBrake?.SetActive(false);
        SndPlayer.playClick();
    }

    public void tombolWarningHandbrake()
    {
        if (isHandbrake)
        {
            warningBrake?.SetActive(true);
            SndPlayer.playBeep();
        }
        else warningBrake?.SetActive(false);
    }

    public void showWarningGear()
    {
        warningGear?.SetActive(true);
        SndPlayer.playBeep();
    }

    /// <summary>The position shown when the scene starts, chosen without a click: D, or P.</summary>
    public void StartIn(bool drive)
    {
        Select(drive ? persenelengD : persenelengP, drive ? 'D' : 'P', maju: drive, netral: !drive, park: !drive, quiet: true);
    }

    void Select(GameObject? chosen, char position, bool maju = false, bool mundur = false, bool netral = false, bool park = false, bool quiet = false)
    {
        foreach (var b in (ReadOnlySpan<GameObject?>)[persenelengP, persenelengR, persenelengN, persenelengD])
            if (b?.GetComponent<Image>() is { } img) img.Color = b == chosen ? Selected : Normal;
        Maju?.SetActive(maju);
        Mundur?.SetActive(mundur);
        Netral?.SetActive(netral);
        if (!quiet) SndPlayer.playClick();
        RemStatus = park;
        Position = position;
    }

    protected override void Update()
    {
        _driven ??= DrivenVehicle.Of(Engine);
        if (_driven?.Vehicle?.GetComponent<CarInput>() is { } input) input.gearboxHold = Hold;
    }
}
