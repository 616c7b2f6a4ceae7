using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// A vehicle's doors. Every reference must be set, to "Dummy" where the vehicle has no such door,
/// because the door animation moves all of them.
/// </summary>
public sealed class VehicleDoors : Behaviour
{
    /// <summary>Left and right doors, engine cover (hinged at the top), luggage door (at the bottom).</summary>
    public Transform? PintuKiri, PintuKanan, PintuAtas, PintuBawah;
    /// <summary>Set by hand: the two leaves of a double door that opens with the left door.</summary>
    public Transform? PintuDouble1, PintuDouble2;

    /// <summary>Authoring: looks the four doors up by name, "Dummy" for any the vehicle lacks.</summary>
    public void Generate()
    {
        PintuKiri = RigLookup.FindOrDummy(this, "Pintu_Kiri")?.Transform;
        PintuKanan = RigLookup.FindOrDummy(this, "Pintu_Kanan")?.Transform;
        PintuAtas = RigLookup.FindOrDummy(this, "Pintu_Mesin")?.Transform;
        PintuBawah = RigLookup.FindOrDummy(this, "Pintu_Bagasi")?.Transform;
    }
}
