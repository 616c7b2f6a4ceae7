using System.Numerics;
using Lintas.Platform;

namespace Lintas.Drive;

public sealed partial class GameManager
{
    // ---- doors -------------------------------------------------------------------------------

    public VehicleDoors? vehicleDoors;
    /// <summary>Copied from the door rig: the left door and its double-door leaves move as one group.</summary>
    public Transform? PintuKiri, PintuDouble1, PintuDouble2, PintuKanan, PintuAtas, PintuBawah;
    /// <summary>Target local rotation of each door; the closed pose until a button turns it.</summary>
    public Quaternion Rotasi_Pintu_Kiri = Quaternion.Identity, Rotasi_Pintu_Double1 = Quaternion.Identity,
        Rotasi_Pintu_Double2 = Quaternion.Identity, Rotasi_Pintu_Kanan = Quaternion.Identity,
        Rotasi_Pintu_Atas = Quaternion.Identity, Rotasi_Pintu_Bawah = Quaternion.Identity;
    /// <summary>The group's target is the closed pose.</summary>
    public bool kiri = true, kanan = true, atas = true, bawah = true;
    /// <summary>The group is asked to be open.</summary>
    public bool rotateKiri, rotateKanan, rotateAtas, rotateBawah;

    /// <summary>Fraction of the remaining swing a door covers per second of frame time.</summary>
    public const float DoorSmoothing = 2f;

    static readonly Vector3 s_hingeSide = Vector3.UnitY;
    static readonly Vector3 s_hingeTop = -Vector3.UnitX;

    // ---- wipers ------------------------------------------------------------------------------

    public VehicleWiper? vehicleWiper;
    public GameObject? WiperKiri, WiperKanan, SuaraWiper;
    public Animator? animWiperKiri, animWiperKanan;
    public bool isWiper;

    void TakeDoorAndWiperRigs()
    {
        if (vehicleDoors is { } d)
        {
            (PintuKiri, PintuKanan, PintuAtas, PintuBawah) = (d.PintuKiri, d.PintuKanan, d.PintuAtas, d.PintuBawah);
            (PintuDouble1, PintuDouble2) = (d.PintuDouble1, d.PintuDouble2);
            Rotasi_Pintu_Kiri = ClosedPose(PintuKiri);
            Rotasi_Pintu_Double1 = ClosedPose(PintuDouble1);
            Rotasi_Pintu_Double2 = ClosedPose(PintuDouble2);
            Rotasi_Pintu_Kanan = ClosedPose(PintuKanan);
            Rotasi_Pintu_Atas = ClosedPose(PintuAtas);
            Rotasi_Pintu_Bawah = ClosedPose(PintuBawah);
        }
        if (vehicleWiper is { } w)
        {
            (WiperKiri, WiperKanan, SuaraWiper) = (w.WiperKiri, w.WiperKanan, w.SuaraWiper);
            animWiperKiri = WiperKiri?.GetComponent<Animator>();
            animWiperKanan = WiperKanan?.GetComponent<Animator>();
        }
    }

    static Quaternion ClosedPose(Transform? door) => door?.LocalRotation ?? Quaternion.Identity;

    // ---- handlers ----------------------------------------------------------------------------

    public void BukaPintuKiri() { rotateKiri = !rotateKiri; SndPlayer.playClick(); }
    public void BukaPintuKanan() { rotateKanan = !rotateKanan; SndPlayer.playClick(); }
    public void BukaPintuAtas() { rotateAtas = !rotateAtas; SndPlayer.playClick(); }
    public void BukaPintuBawah() { rotateBawah = !rotateBawah; SndPlayer.playClick(); }

    /// <summary>Wipers on or off; disabled arms stop where they are.</summary>
    public void TombolWiper()
    {
        isWiper = !isWiper;
        if (vehicleWiper is not null)
        {
            if (animWiperKiri is not null) animWiperKiri.Enabled = isWiper;
            if (animWiperKanan is not null) animWiperKanan.Enabled = isWiper;
            SuaraWiper?.SetActive(isWiper);
        }
        // A vehicle with a wiper switch of its own instead of the rig: the button works it, in step.
        else if (drivenVehicle?.WiperSwitch is { } own && own.isWiper != isWiper) own.TombolWiper();
        SndPlayer.playClick();
    }

    public void TombolHorn() => vehicleAudio?.DoHorn();

    public void TombolSpecialHorn() => vehicleAudio?.DoSpecial();

    // ---- every frame -------------------------------------------------------------------------

    /// <summary>
    /// The targets follow the requests at once; the doors swing toward their targets, covering the
    /// fraction <see cref="DoorSmoothing"/> × frame time of what is left each frame.
    /// </summary>
    void MoveDoors()
    {
        if (kiri == rotateKiri)
        {
            float sign = rotateKiri ? 1f : -1f;
            Turn(ref Rotasi_Pintu_Kiri, sign * 75f, s_hingeSide);
            Turn(ref Rotasi_Pintu_Double1, sign * -75f, s_hingeSide);
            Turn(ref Rotasi_Pintu_Double2, sign * 165f, s_hingeSide);
            kiri = !rotateKiri;
        }
        if (kanan == rotateKanan)
        {
            Turn(ref Rotasi_Pintu_Kanan, (rotateKanan ? 1f : -1f) * -75f, s_hingeSide);
            kanan = !rotateKanan;
        }
        if (atas == rotateAtas)
        {
            Turn(ref Rotasi_Pintu_Atas, (rotateAtas ? 1f : -1f) * -75f, s_hingeTop);
            atas = !rotateAtas;
        }
        if (bawah == rotateBawah)
        {
            Turn(ref Rotasi_Pintu_Bawah, (rotateBawah ? 1f : -1f) * 60f, s_hingeTop);
            bawah = !rotateBawah;
        }

        float k = GameMath.Clamp01(DoorSmoothing * Engine.Time.DeltaTime);
        Swing(PintuKiri, Rotasi_Pintu_Kiri, k);
        Swing(PintuDouble1, Rotasi_Pintu_Double1, k);
        Swing(PintuDouble2, Rotasi_Pintu_Double2, k);
        Swing(PintuKanan, Rotasi_Pintu_Kanan, k);
        Swing(PintuAtas, Rotasi_Pintu_Atas, k);
        Swing(PintuBawah, Rotasi_Pintu_Bawah, k);
    }

    // Multiplying on the right applies the turn in the door's own frame.
    static void Turn(ref Quaternion target, float degrees, Vector3 axis) =>
        target = Quaternion.Normalize(target * GameMath.AngleAxis(degrees, axis));

    static void Swing(Transform? door, Quaternion target, float k)
    {
        if (door is null) return;
        door.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(door.LocalRotation, target, k));
    }
}
