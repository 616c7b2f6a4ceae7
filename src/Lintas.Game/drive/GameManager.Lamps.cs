using System.Collections;
using Lintas.Platform;

namespace Lintas.Drive;

public sealed partial class GameManager
{
    // ---- lamps: scene --------------------------------------------------------------------------

    /// <summary>HUD icons: headlight, high beam, left and right turn signal.</summary>
    public Image? IndLampu, IndLampuJauh, IndRetingKiri, IndRetingKanan;

    // ---- lamps: code ---------------------------------------------------------------------------

    /// <summary>Headlights on, process-wide: kept when the driving scene is left and entered again.</summary>
    public static bool LampuOn;

    /// <summary>Headlights on in this driving scene.</summary>
    public bool isShowing;
    public bool isKiri, isKanan, isHazard, isStrobo;
    /// <summary>Idle colour of the HUD indicators, taken from the left signal icon before the first frame.</summary>
    public ColorRgba originalColor = ColorRgba.White;
    public ColorRgba activeColor = ColorRgba.White;
    public ColorRgba yellowColor = new(255, 235, 4);

    public IVehicleAudio? vehicleAudio;
    public VehicleLamp? vehicleLamp;

    // Copied from the player's lamp rig before the first frame.
    public MeshRenderer? LampuDepan, LampuBelakang, LampuBelakangG, LampuRetingKiri, LampuRetingKanan,
        LampuRetingKiriG, LampuRetingKananG, StroboLamp, StroboList;
    public GameObject? LampuNyalaDepan, LampuNyalaBelakang, LampuJauh, Reting;
    public Material? LampuMati, LampuKuning, LampuPutih, LampuMerah, LampuStroboOff, LampuStroboOn;

    /// <summary>Half a blink cycle: icon lit, then idle, 0.2 seconds each.</summary>
    public const float BlinkHalf = 0.2f;
    static readonly WaitForSeconds s_blinkHalf = new(BlinkHalf);

    bool _idleColourTaken;

    void TakeLampRig()
    {
        // Once: a later vehicle may arrive while a signal has the icon lit.
        if (!_idleColourTaken && IndRetingKiri is not null) originalColor = IndRetingKiri.Color;
        _idleColourTaken = true;
        var rig = vehicleLamp;
        if (rig is null)
        {
            (LampuDepan, LampuBelakang, LampuBelakangG, LampuRetingKiri, LampuRetingKanan, LampuRetingKiriG, LampuRetingKananG) =
                (null, null, null, null, null, null, null);
            (StroboLamp, StroboList, LampuNyalaDepan, LampuNyalaBelakang, LampuJauh, Reting) = (null, null, null, null, null, null);
            return;
        }
        (LampuDepan, LampuBelakang, LampuBelakangG) = (rig.LampuDepan, rig.LampuBelakang, rig.LampuBelakangG);
        (LampuRetingKiri, LampuRetingKanan, LampuRetingKiriG, LampuRetingKananG) =
            (rig.LampuRetingKiri, rig.LampuRetingKanan, rig.LampuRetingKiriG, rig.LampuRetingKananG);
        (StroboLamp, StroboList) = (rig.StroboLamp, rig.StroboList);
        (LampuNyalaDepan, LampuNyalaBelakang, LampuJauh, Reting) = (rig.LampuNyalaDepan, rig.LampuNyalaBelakang, rig.LampuJauh, rig.Reting);
        (LampuMati, LampuKuning, LampuPutih, LampuMerah) = (rig.LampuMati, rig.LampuKuning, rig.LampuPutih, rig.LampuMerah);
        (LampuStroboOff, LampuStroboOn) = (rig.LampuStroboOff, rig.LampuStroboOn);
    }

    /// <summary>A vehicle taken over mid-trip shows the lamps the player has switched on.</summary>
    void ApplyLampState()
    {
        LampuNyalaDepan?.SetActive(isShowing);
        LampuNyalaBelakang?.SetActive(isShowing);
        Lamp(LampuDepan, isShowing ? LampuPutih : LampuMati);
        Lamp(LampuBelakang, isShowing ? LampuMerah : LampuMati);
        Lamp(LampuBelakangG, isShowing ? LampuMerah : LampuMati);
        var left = isKiri || isHazard ? LampuKuning : LampuMati;
        var right = isKanan || isHazard ? LampuKuning : LampuMati;
        Lamp(LampuRetingKiri, left);
        Lamp(LampuRetingKiriG, left);
        Lamp(LampuRetingKanan, right);
        Lamp(LampuRetingKananG, right);
        Reting?.SetActive(isKiri || isKanan || isHazard);
        var strobe = isStrobo ? LampuStroboOn : LampuStroboOff;
        Lamp(StroboLamp, strobe);
        Lamp(StroboList, strobe);
    }

    // ---- lamps: handlers -----------------------------------------------------------------------

    /// <summary>Headlights on or off: beams, lamp bodies, icon and every two-colour image of the scene.</summary>
    public void TombolLampuUtama()
    {
        isShowing = !isShowing;
        LampuNyalaDepan?.SetActive(isShowing);
        LampuNyalaBelakang?.SetActive(isShowing);
        if (isShowing)
        {
            Lamp(LampuDepan, LampuPutih);
            Lamp(LampuBelakang, LampuMerah);
            Lamp(LampuBelakangG, LampuMerah);
            LampuOn = true;
            Tint(IndLampu, activeColor);
        }
        else
        {
            Lamp(LampuDepan, LampuMati);
            Lamp(LampuBelakang, LampuMati);
            Lamp(LampuBelakangG, LampuMati);
            LampuOn = false;
            Tint(IndLampu, originalColor);
        }
        // The locomotive's own headlight flag follows: its lamp object is this beam.
        if (train is { IsDestroyed: false } t) t.isLampu = isShowing;
        foreach (var img in Engine.FindObjectsOfType<ColorImg>()) img.setColor(isShowing ? 1 : 0);
        SndPlayer.playBeep();
    }

    /// <summary>High beam pressed: it replaces the low beam while held.</summary>
    public void TombolLampuJauh()
    {
        Lamp(LampuDepan, LampuPutih);
        LampuJauh?.SetActive(true);
        if (isShowing) LampuNyalaDepan?.SetActive(false);
        Tint(IndLampuJauh, activeColor);
        SndPlayer.playClick();
    }

    public void TombolLampuJauhMati()
    {
        LampuJauh?.SetActive(false);
        Tint(IndLampuJauh, originalColor);
        Lamp(LampuDepan, LampuOn ? LampuPutih : LampuMati);
        if (isShowing) LampuNyalaDepan?.SetActive(true);
    }

    public void TombolLampuRem()
    {
        LampuNyalaBelakang?.SetActive(true);
        Lamp(LampuBelakang, LampuMerah);
        Lamp(LampuBelakangG, LampuMerah);
        vehicleAudio?.BrakeDown();
    }

    /// <summary>Brake released: the rear lamps stay lit red while the headlights are on.</summary>
    public void TombolLampuRemMati()
    {
        LampuNyalaBelakang?.SetActive(LampuOn);
        Lamp(LampuBelakang, LampuOn ? LampuMerah : LampuMati);
        Lamp(LampuBelakangG, LampuOn ? LampuMerah : LampuMati);
        vehicleAudio?.DoBrake();
        vehicleAudio?.BrakeUp();
    }

    /// <summary>Reverse engaged: only the first rear body turns white.</summary>
    public void TombolLampuMundur() => Lamp(LampuBelakang, LampuPutih);

    public void TombolLampuMundurMati() => Lamp(LampuBelakang, LampuOn ? LampuMerah : LampuMati);

    public void TombolLampuKiri()
    {
        Lamp(LampuRetingKanan, LampuMati);
        Lamp(LampuRetingKananG, LampuMati);
        isKiri = !isKiri;
        if (!isKiri)
        {
            Lamp(LampuRetingKiri, LampuMati);
            Lamp(LampuRetingKiriG, LampuMati);
            Reting?.SetActive(false);
        }
        else
        {
            Lamp(LampuRetingKiri, LampuKuning);
            Lamp(LampuRetingKiriG, LampuKuning);
            Reting?.SetActive(true);
            StartRoutine(BlinkKiri());
            isKanan = false;
            isHazard = false;
        }
        SndPlayer.playClick();
    }

    public void TombolLampuKanan()
    {
        Lamp(LampuRetingKiri, LampuMati);
        Lamp(LampuRetingKiriG, LampuMati);
        isKanan = !isKanan;
        if (!isKanan)
        {
            Lamp(LampuRetingKanan, LampuMati);
            Lamp(LampuRetingKananG, LampuMati);
            Reting?.SetActive(false);
        }
        else
        {
            Lamp(LampuRetingKanan, LampuKuning);
            Lamp(LampuRetingKananG, LampuKuning);
            Reting?.SetActive(true);
            StartRoutine(BlinkKanan());
            isKiri = false;
            isHazard = false;
        }
        SndPlayer.playClick();
    }

    public void TombolLampuHazard()
    {
        isHazard = !isHazard;
        var material = isHazard ? LampuKuning : LampuMati;
        Reting?.SetActive(isHazard);
        Lamp(LampuRetingKiri, material);
        Lamp(LampuRetingKiriG, material);
        Lamp(LampuRetingKanan, material);
        Lamp(LampuRetingKananG, material);
        if (isHazard)
        {
            StartRoutine(BlinkHazard());
            isKiri = false;
            isKanan = false;
        }
        SndPlayer.playClick();
    }

    /// <summary>Strobe on or off by material: the strobe's own controller starts and stops its animation.</summary>
    public void TombolLampuStrobo()
    {
        isStrobo = !isStrobo;
        var material = isStrobo ? LampuStroboOn : LampuStroboOff;
        Lamp(StroboLamp, material);
        Lamp(StroboList, material);
    }

    // ---- lamps: blink routines -----------------------------------------------------------------
    // The flag is tested once a cycle, so a signal switched off finishes its cycle and leaves its
    // icon idle.

    IEnumerator BlinkKiri()
    {
        while (isKiri)
        {
            Tint(IndRetingKiri, yellowColor);
            yield return s_blinkHalf;
            Tint(IndRetingKiri, originalColor);
            yield return s_blinkHalf;
        }
    }

    IEnumerator BlinkKanan()
    {
        while (isKanan)
        {
            Tint(IndRetingKanan, yellowColor);
            yield return s_blinkHalf;
            Tint(IndRetingKanan, originalColor);
            yield return s_blinkHalf;
        }
    }

    IEnumerator BlinkHazard()
    {
        while (isHazard)
        {
            Tint(IndRetingKiri, yellowColor);
            Tint(IndRetingKanan, yellowColor);
            yield return s_blinkHalf;
            Tint(IndRetingKiri, originalColor);
            Tint(IndRetingKanan, originalColor);
            yield return s_blinkHalf;
        }
    }

    // A lamp or a material the vehicle lacks is skipped.
    static void Lamp(MeshRenderer? body, Material? material)
    {
        if (body is not null && material is not null) body.SharedMaterial = material;
    }

    static void Tint(Image? icon, ColorRgba color)
    {
        if (icon is not null) icon.Color = color;
    }
}
