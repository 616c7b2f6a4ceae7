using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>A vehicle's wipers: the assembly, the two animated arms and the wiper sound object.</summary>
public sealed class VehicleWiper : Behaviour
{
    public GameObject? Wiper, WiperKiri, WiperKanan, SuaraWiper;

    protected override void Awake() => SuaraWiper?.SetActive(false);

    /// <summary>Authoring: looks the parts up by name and puts the assembly at the front end of the vehicle's box.</summary>
    public void Generate()
    {
        Wiper = RigLookup.Find(this, "Wiper");
        WiperKiri = RigLookup.Find(this, "wiper-kiri");
        WiperKanan = RigLookup.Find(this, "wiper-kanan");
        SuaraWiper = RigLookup.Find(this, "wiper_Suara");
        if (Wiper is null || !RigLookup.BoxEnds(this, out float c, out float s)) return;
        RigLookup.Place(Wiper, 1f, c + s * 0.5f);
    }
}
