using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// Where a vehicle's lamps are: the lamp bodies whose materials the lights switch, the light
/// sources, and the lamp materials. Filled by <see cref="Generate"/> while the template is prepared.
/// </summary>
public sealed class VehicleLamp : Behaviour
{
    public MeshRenderer? LampuDepan, LampuBelakang, LampuRetingKiri, LampuRetingKanan;
    public MeshRenderer? LampuBelakangG, LampuRetingKiriG, LampuRetingKananG, StroboLamp, StroboList;
    /// <summary>Light sources: headlight beam, rear glow, high beam; and the turn-signal object.</summary>
    public GameObject? LampuNyalaDepan, LampuNyalaBelakang, LampuJauh, Reting;
    /// <summary>Set by hand: unlit, amber, white and red lamp materials; strobe off and on.</summary>
    public Material? LampuMati, LampuKuning, LampuPutih, LampuMerah, LampuStroboOff, LampuStroboOn;

    protected override void Awake()
    {
        LampuNyalaDepan?.SetActive(false);
        LampuNyalaBelakang?.SetActive(false);
        LampuJauh?.SetActive(false);
        Reting?.SetActive(false);
    }

    /// <summary>
    /// Authoring: looks the parts up by name and puts the light sources just beyond the ends of the
    /// vehicle's box (the template at the world origin, facing +Z).
    /// </summary>
    public void Generate()
    {
        LampuDepan = RigLookup.FindComponent<MeshRenderer>(this, "Lampu_Depan");
        LampuBelakang = RigLookup.FindComponent<MeshRenderer>(this, "Lampu_Belakang");
        LampuRetingKiri = RigLookup.FindComponent<MeshRenderer>(this, "Lampu_Reting_Kiri");
        LampuRetingKanan = RigLookup.FindComponent<MeshRenderer>(this, "Lampu_Reting_Kanan");
        LampuBelakangG = RigLookup.FindComponentOrDummy<MeshRenderer>(this, "LampuBelakangG");
        LampuRetingKiriG = RigLookup.FindComponentOrDummy<MeshRenderer>(this, "LampuRetingKiriG");
        LampuRetingKananG = RigLookup.FindComponentOrDummy<MeshRenderer>(this, "LampuRetingKananG");
        StroboLamp = RigLookup.FindComponentOrDummy<MeshRenderer>(this, "StroboLamp");
        StroboList = RigLookup.FindComponentOrDummy<MeshRenderer>(this, "StroboList");
        LampuNyalaDepan = RigLookup.Find(this, "LampuDepan");
        LampuNyalaBelakang = RigLookup.Find(this, "LampuBelakang");
        LampuJauh = RigLookup.Find(this, "LampuJauh");
        Reting = RigLookup.Find(this, "Reting");

        if (!RigLookup.BoxEnds(this, out float c, out float s)) return;
        RigLookup.Place(LampuNyalaDepan, 1f, c + s * 0.5f + 0.1f);
        RigLookup.Place(LampuNyalaBelakang, 0.8f, c - s * 0.5f - 0.1f);
        RigLookup.Place(LampuJauh, 1f, c + s * 0.5f + 0.2f);
    }
}
