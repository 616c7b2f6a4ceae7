using Lintas.Control;
using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// The tank and the fuel gauge of the driving scene: burns by engine speed, warns below
/// <see cref="WarningLitres"/>, offers unlimited fuel at <see cref="FirstOfferLitres"/> and
/// <see cref="SecondOfferLitres"/> litres (once each per scene), and takes the controls away when
/// the tank is empty. One per driving scene; <see cref="GameManager.fuelSystem"/> refers to it.
/// </summary>
public sealed class FuelSystem : Behaviour, IUnlimitedFuel
{
    public const float WarningLitres = 25f;
    public const float FirstOfferLitres = 140f;
    public const float SecondOfferLitres = 20f;

    public float kapasitas = 150f;
    public float current;
    public float currentRPM;
    public bool unlimited;
    public bool notification;
    public bool adsSatu, adsDua;
    public GameObject? player;
    /// <summary>The vehicle's engine speed: its audio component on a road vehicle, the locomotive's engine on a train.</summary>
    public IEngineSpeed? vehicleAudio;
    public AudioSource? audioSource;

    // ---- scene ----
    public Text? fuelTxt, fuelSisa;
    public GameObject? fuelText, fuelUnlimitedIcon, fuelIcon;
    public GameObject? ButtonFuelUnlimited, PanelFuelUnlimited, PanelFuelLimit, PanelFuelEmpty, PanelKontrol;

    int _shownLitres = int.MinValue;

    protected override void Start()
    {
        current = kapasitas;
        NumberText.Warm((int)MathF.Ceiling(kapasitas), threeDigits: true);
        audioSource = GetComponent<AudioSource>();
        // Every litre the gauge can show, made now rather than one by one along the trip.
        NumberText.Warm((int)MathF.Ceiling(kapasitas), threeDigits: true);
        _driven = DrivenVehicle.Of(Engine);
        if (_driven is null) TakeVehicle(Engine.FindWithTag(Tags.Player), null);
        else
        {
            _driven.Changed += OnDrivenChanged;
            OnDrivenChanged(_driven);
        }
    }

    DrivenVehicle? _driven;

    protected override void OnDestroy()
    {
        if (_driven is not null) _driven.Changed -= OnDrivenChanged;
    }

    void OnDrivenChanged(DrivenVehicle driven) => TakeVehicle(driven.Vehicle, driven.EngineSpeed);

    /// <summary>The tank burns by the engine speed of the vehicle driven now; its level carries over.</summary>
    void TakeVehicle(GameObject? vehicle, IEngineSpeed? engineSpeed)
    {
        player = vehicle;
        vehicleAudio = engineSpeed ?? vehicle?.GetComponent<IEngineSpeed>();
        if (vehicleAudio is null) Engine.Log.Warning($"FuelSystem on '{Name}': the player reports no engine speed; nothing is burnt.");
    }

    /// <summary>Litres a second at an engine speed; the band edges themselves burn nothing.</summary>
    public static float BurnRate(float rpm) => rpm switch
    {
        <= 0f => 0f,
        < 2000f => 0.07f,
        2000f => 0f,
        < 4000f => 0.15f,
        4000f => 0f,
        _ => 0.4f,
    };

    protected override void Update()
    {
        if (unlimited)
        {
            fuelText?.SetActive(false);
            fuelUnlimitedIcon?.SetActive(true);
            ButtonFuelUnlimited?.SetActive(false);
        }
        else
        {
            currentRPM = MathF.Abs(2f * (vehicleAudio?.EngineRpm ?? 0f));
            current -= BurnRate(currentRPM) * Engine.Time.DeltaTime;
            ShowLitres();
            ButtonFuelUnlimited?.SetActive(true);
        }

        if (current <= WarningLitres && !notification)
        {
            audioSource?.Play();
            Engine.Log.Trace("audio play");
            Tint(ColorRgba.Red);
            Blinker()?.activeBlinker();
            notification = true;
        }
        else if (current > WarningLitres && notification)
        {
            audioSource?.Stop();
            Tint(ColorRgba.White);
            Blinker()?.disableBlinker();
            Engine.Log.Trace("audio stop");
            notification = false;
        }

        // With unlimited fuel there is nothing left to offer.
        if (unlimited) return;
        if (current <= FirstOfferLitres && !adsSatu)
        {
            PanelFuelLimit?.SetActive(true);
            SndPlayer.playBeep();
            adsSatu = true;
        }
        if (current <= SecondOfferLitres && !adsDua)
        {
            PanelFuelLimit?.SetActive(true);
            SndPlayer.playBeep();
            adsDua = true;
        }

        if (current <= 0f)
        {
            current = 0f;
            PanelFuelEmpty?.SetActive(true);
            PanelKontrol?.SetActive(false);
            GameInput.Zero();
        }
    }

    void ShowLitres()
    {
        int whole = (int)MathF.Round(current, MidpointRounding.AwayFromZero);
        if (whole == _shownLitres) return;
        // Formatted only when the whole number changes: no string a frame.
        _shownLitres = whole;
        string text = NumberText.ThreeDigits(whole);
        if (fuelTxt is not null) fuelTxt.Value = text;
        if (fuelSisa is not null) fuelSisa.Value = text;
    }

    Blinker? Blinker() => fuelTxt?.GetComponent<Blinker>();

    void Tint(ColorRgba color)
    {
        var image = fuelIcon?.GetComponent<Image>();
        if (image is not null) image.Color = color;
    }

    /// <summary>Fills the tank; filled from empty, the out-of-fuel panel goes and the controls come back.</summary>
    public void resetFuel()
    {
        bool wasEmpty = current <= 0f;
        current = kapasitas;
        Engine.Log.Trace("Fuel Reset");
        SndPlayer.playBeep();
        if (!wasEmpty) return;
        PanelFuelEmpty?.SetActive(false);
        PanelKontrol?.SetActive(true);
    }

    /// <summary>Unlimited fuel for the rest of the driving scene, and the controls back.</summary>
    public void freeUnlimitedFuel()
    {
        unlimited = true;
        current = kapasitas;
        // Whatever offer was open is answered now.
        PanelFuelLimit?.SetActive(false);
        PanelFuelUnlimited?.SetActive(false);
        SndPlayer.playBeep();
        PanelKontrol?.SetActive(true);
        PanelFuelEmpty?.SetActive(false);
    }

    public void TombolFuelUnlimited()
    {
        PanelFuelUnlimited?.SetActive(true);
        SndPlayer.playBeep();
    }

    public void TombolCancelFuelUnlimited()
    {
        PanelFuelUnlimited?.SetActive(false);
        SndPlayer.playBeep();
    }
}
