/*
 * Checks the vehicle templates in a bare engine, without loading a driving scene. Each test takes
 * a template from Vehicles, instantiates it unrotated at the origin and inspects the copy, so
 * world positions and bounds can be read as the vehicle's own measurements, with the rear toward
 * negative Z. For locomotives, the references that the template stored are also compared with
 * those found when Generate looks the parts up again.
 */
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;

namespace Lintas.Game.Tests.Content;

/// <summary>The locomotive and wagon templates carry what driving needs, named as the rigs look it up.</summary>
public sealed class VehicleRigTests
{
    readonly Engine _engine = new();

    /// <summary>
    /// Indexes into the Locomotives list, counted from 0; carID must equal the index.
    /// </summary>
    public static TheoryData<int> Locomotives => new() { 0, 1, 2, 3, 4, 5 };
    /// <summary>
    /// Wagon numbers count from 1, as in the template names, so number 1 is found at index 0 of the
    /// list.
    /// </summary>
    public static TheoryData<int> WagonNumbers => new() { 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(Locomotives))]
    public void A_locomotive_has_its_collider_coupling_lamps_view_sounds_and_rigs_that_match_a_fresh_lookup(int index)
    {
        var entry = Vehicles.For(_engine).Locomotives[index];
        var loco = _engine.Instantiate(entry.Template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        _engine.Frame(1f / 60);

        Assert.Equal("Player", loco.Tag);
        var box = loco.GetComponent<BoxCollider>()!;
        Assert.True(loco.GetComponent<Rigidbody>()!.IsKinematic);
        var bounds = box.Bounds;
        var mover = loco.GetComponent<TrainMover>()!;
        Assert.True(mover.BackJoint!.Transform.Position.Z < bounds.Min.Z, "the rear coupling lies behind the body");
        Assert.False(mover.Lampu!.ActiveSelf);
        Assert.NotNull(mover.Lampu.GetComponent<Light>());
        Assert.All(new[] { mover.hornSFX, mover.engineSFX, mover.wheelsSFX, mover.brakesSFX }, s => Assert.NotNull(s!.Clip));
        // Outside a trip it stands as a display model: no wagons, no engine running.
        Assert.Empty(mover.Wagons);

        var view = loco.GetComponent<VehicleView>()!;
        Assert.Equal(index, view.carID);
        // The eye sits in the cab, inside the body.
        var eye = view.driverView!.Position;
        Assert.InRange(eye.Z, bounds.Min.Z, bounds.Max.Z);
        Assert.InRange(eye.Y, 2.5f, bounds.Max.Y);
        Assert.False(view.Spion!.ActiveSelf);
        // The mirror set was just found inactive, so its cameras turn up only when inactive
        // objects are included.
        Assert.Equal(2, view.Spion.GetComponentsInChildren<Platform.Camera>(includeInactive: true).Count(c => c.TargetTexture is not null));

        // The references set by the template are those the lookup by name finds.
        var lamp = loco.GetComponent<VehicleLamp>()!;
        var doors = loco.GetComponent<VehicleDoors>()!;
        var wiper = loco.GetComponent<VehicleWiper>()!;
        // Captured before the Generate calls below assign these fields anew; otherwise the
        // comparison would set the new values against themselves.
        var stored = (lamp.LampuDepan, lamp.LampuBelakang, lamp.LampuNyalaDepan, doors.PintuKiri, doors.PintuAtas, wiper.WiperKiri, view.steeringWheel);
        foreach (var name in new[] { "LampuDepan", "LampuBelakang", "LampuJauh", "Reting" }) loco.Transform.FindDeep(name)!.GameObject.SetActive(true);
        loco.Transform.FindDeep("SpionSet")!.GameObject.SetActive(true);
        lamp.Generate();
        doors.Generate();
        wiper.Generate();
        view.Generate();
        Assert.Equal(stored, (lamp.LampuDepan, lamp.LampuBelakang, lamp.LampuNyalaDepan, doors.PintuKiri, doors.PintuAtas, wiper.WiperKiri, view.steeringWheel));
        // This door field holds an object with the dummy name instead of null, and the equality
        // above shows that template and lookup agree on it.
        Assert.Equal(RigLookup.DummyName, doors.PintuAtas!.Name);
        Assert.Same(view.Spion, loco.Transform.FindDeep("SpionSet")!.GameObject);
    }

    [Theory]
    [MemberData(nameof(WagonNumbers))]
    public void A_wagon_is_as_long_as_its_box_and_couples_at_its_rear(int number)
    {
        var template = Vehicles.For(_engine).Wagons[number - 1];
        Assert.StartsWith(number + " ", template.Name);
        var wagon = _engine.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        float length = WagonChain.Length(wagon);
        Assert.InRange(length, 12f, 21f);
        var w = wagon.GetComponent<Wagon>()!;
        // The wagon's origin is the middle of its length, and the coupling sits 0.1 beyond the
        // rear end: a 14 unit wagon couples at Z -7.1, compared to three decimals.
        Assert.Equal(-length * 0.5f - 0.1f, w.BackJoint!.Transform.Position.Z, 3);
        // The model fits its box: no part sticks out beyond the buffers.
        foreach (var r in wagon.GetComponentsInChildren<MeshRenderer>())
        {
            Assert.True(r.Mesh!.Bounds.Max.Z <= length * 0.5f + 0.01f, $"{r.Name} ends at {r.Mesh.Bounds.Max.Z}");
            Assert.True(r.Mesh.Bounds.Min.Z >= -length * 0.5f - 0.01f, $"{r.Name} starts at {r.Mesh.Bounds.Min.Z}");
        }
    }
}
