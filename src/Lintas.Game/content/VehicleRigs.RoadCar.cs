/*
 * Gives a road car its lamps: named lamp bodies at the corners, light sources just beyond them,
 * and a VehicleLamp on the root that refers to them all. The bodies have to be created first,
 * because the component's renderers are then fetched by those same names. RoadVehicle calls this
 * before its other rigs and afterwards finds the dummy object made here by name.
 */
using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas;

internal static partial class VehicleRigs
{
    /// <summary>Lamps of a road car whose body box spans <paramref name="length"/> around the origin, facing +Z.</summary>
    public static VehicleLamp RoadCarLamps(GameObject root, float length, float width, float lampY)
    {
        // Side lamps sit 0.25 in from the body's edge: a width of 2 gives side = 0.75.
        float front = length * 0.5f, back = -length * 0.5f, side = width * 0.5f - 0.25f;
        LampBody(root, "Lampu_Depan", new Vector3(0f, lampY, front), LampOff);
        LampBody(root, "Lampu_Belakang", new Vector3(-side, lampY, back), LampOff);
        LampBody(root, "LampuBelakangG", new Vector3(side, lampY, back), LampOff);
        LampBody(root, "Lampu_Reting_Kiri", new Vector3(-side, lampY, front), LampOff);
        LampBody(root, "Lampu_Reting_Kanan", new Vector3(side, lampY, front), LampOff);
        // Raised by 0.2 because the tail lamps already occupy the same corners at lampY.
        LampBody(root, "LampuRetingKiriG", new Vector3(-side, lampY + 0.2f, back), LampOff);
        LampBody(root, "LampuRetingKananG", new Vector3(side, lampY + 0.2f, back), LampOff);
        var headlight = LightSource(root, "LampuDepan", new Vector3(0f, lampY, front + 0.1f), 0f, 60f, 40f);
        var rearGlow = LightSource(root, "LampuBelakang", new Vector3(0f, lampY, back - 0.1f), 180f, 6f, 60f, new ColorRgba(255, 40, 30));
        var highBeam = LightSource(root, "LampuJauh", new Vector3(0f, lampY, front + 0.2f), 0f, 140f, 22f);
        var reting = root.CreateChild("Reting");
        // Fills both strobe slots below with a disabled renderer, so they are not null yet draw
        // nothing; RoadVehicle reuses the object for its unused door slots.
        var dummy = root.CreateChild(RigLookup.DummyName);
        var dummyRenderer = dummy.AddComponent<MeshRenderer>();
        dummyRenderer.Enabled = false;

        var lamp = root.AddComponent<VehicleLamp>();
        // These names must match the LampBody calls above letter for letter.
        lamp.LampuDepan = Renderer(root, "Lampu_Depan");
        lamp.LampuBelakang = Renderer(root, "Lampu_Belakang");
        lamp.LampuBelakangG = Renderer(root, "LampuBelakangG");
        lamp.LampuRetingKiri = Renderer(root, "Lampu_Reting_Kiri");
        lamp.LampuRetingKanan = Renderer(root, "Lampu_Reting_Kanan");
        lamp.LampuRetingKiriG = Renderer(root, "LampuRetingKiriG");
        lamp.LampuRetingKananG = Renderer(root, "LampuRetingKananG");
        (lamp.StroboLamp, lamp.StroboList) = (dummyRenderer, dummyRenderer);
        (lamp.LampuNyalaDepan, lamp.LampuNyalaBelakang, lamp.LampuJauh, lamp.Reting) = (headlight, rearGlow, highBeam, reting);
        (lamp.LampuMati, lamp.LampuPutih, lamp.LampuMerah, lamp.LampuKuning) = (LampOff, LampWhite, LampRed, LampAmber);
        // Already attached to the root, so a caller may ignore the result, as RoadVehicle does.
        return lamp;
    }
}
