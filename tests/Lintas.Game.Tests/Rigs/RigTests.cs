/*
 * Checks the components that connect a vehicle to its lamps, doors, wiper, mirrors and steering
 * wheel. PreparedVehicle supplies named children and a scene-wide stand-by object, and Generate
 * then fills the component fields from them and places lights and wiper by the vehicle's box. Two
 * further tests skip Generate and set the fields directly: one checks what is hidden on creation,
 * the other how the wheel follows the steering readings.
 */
using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Rigs;

public sealed class RigTests
{
    const float Dt = 1f / 60f;
    readonly Engine _engine = new();

    /// <summary>The steering readings a wheeled vehicle would give.</summary>
    sealed class Steering : Behaviour, IVehiclePhysics
    {
        public float Steer, Max;
        public float CurrentSteerAngle => Steer;
        public float MaxSteerAngle => Max;
    }

    /// <summary>
    /// A vehicle prepared at the world origin facing +Z, with a box of centre Z 0.5 and size Z 10, some
    /// named parts (no "Lampu_Depan", no "Pintu_Mesin", no strobes) and the scene's "Dummy".
    /// </summary>
    (GameObject Vehicle, GameObject Dummy) PreparedVehicle()
    {
        var dummy = _engine.CreateObject(RigLookup.DummyName);
        dummy.AddComponent<MeshRenderer>();
        var vehicle = _engine.CreateObject("Bus");
        // The box runs from Z -4.5 to 5.5. Its centre is off the origin, so code that used half
        // the size alone would put the lights in the wrong place.
        var box = vehicle.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 1f, 0.5f);
        box.Size = new Vector3(2.5f, 3f, 10f);
        foreach (var name in new[] { "Lampu_Belakang", "Lampu_Reting_Kiri", "Lampu_Reting_Kanan", "LampuBelakangG" })
            vehicle.CreateChild(name).AddComponent<MeshRenderer>();
        // The parts start away from their expected places, so the position checks pass only if
        // Generate moves them.
        foreach (var name in new[] { "LampuDepan", "LampuBelakang", "LampuJauh", "Reting", "Pintu_Kiri", "Pintu_Kanan", "Pintu_Bagasi",
                     "Wiper", "wiper-kiri", "wiper-kanan", "wiper_Suara", "CameraSopir", "SpionSet" })
            vehicle.CreateChild(name).Transform.LocalPosition = new Vector3(3f, 3f, 3f);
        return (vehicle, dummy);
    }

    /// <summary>
    /// A missing name fails at once with a null reference.
    /// </summary>
    static GameObject Child(GameObject root, string name) => root.Transform.Find(name)!.GameObject;

    [Fact]
    public void Generate_finds_parts_by_name_falls_back_to_Dummy_where_allowed_and_leaves_the_rest_empty()
    {
        var (vehicle, dummy) = PreparedVehicle();
        var lamp = vehicle.AddComponent<VehicleLamp>();
        var doors = vehicle.AddComponent<VehicleDoors>();
        var wiper = vehicle.AddComponent<VehicleWiper>();
        var view = vehicle.AddComponent<VehicleView>();

        lamp.Generate();
        doors.Generate();
        wiper.Generate();
        view.Generate();

        // The fallback differs by field: LampuDepan and steeringWheel stay null although Dummy
        // exists, while LampuRetingKiriG, StroboLamp and PintuAtas take Dummy when their part is
        // missing.
        Assert.Null(lamp.LampuDepan);
        Assert.Same(Child(vehicle, "Lampu_Belakang").GetComponent<MeshRenderer>(), lamp.LampuBelakang);
        Assert.Same(Child(vehicle, "LampuBelakangG").GetComponent<MeshRenderer>(), lamp.LampuBelakangG);
        Assert.Same(dummy.GetComponent<MeshRenderer>(), lamp.LampuRetingKiriG);
        Assert.Same(dummy.GetComponent<MeshRenderer>(), lamp.StroboLamp);
        Assert.Same(Child(vehicle, "Reting"), lamp.Reting);
        Assert.Same(dummy.Transform, doors.PintuAtas);
        Assert.Same(Child(vehicle, "Pintu_Kiri").Transform, doors.PintuKiri);
        Assert.Same(Child(vehicle, "Pintu_Bagasi").Transform, doors.PintuBawah);
        Assert.Same(Child(vehicle, "wiper_Suara"), wiper.SuaraWiper);
        Assert.Null(view.steeringWheel);
        Assert.Same(Child(vehicle, "CameraSopir").Transform, view.driverView);
        Assert.Same(Child(vehicle, "SpionSet"), view.Spion);
    }

    [Fact]
    public void Generate_puts_the_lights_and_the_wiper_just_beyond_the_ends_of_the_box()
    {
        var (vehicle, _) = PreparedVehicle();
        var lamp = vehicle.AddComponent<VehicleLamp>();
        var wiper = vehicle.AddComponent<VehicleWiper>();

        lamp.Generate();
        wiper.Generate();

        // Measured from the box ends, the front lights sit 0.1 and 0.2 ahead of 5.5, the rear
        // light 0.1 behind -4.5 and 0.2 below the centre height, and the wiper level with the
        // front end.
        Assert.Equal(new Vector3(0f, 1f, 5.6f), lamp.LampuNyalaDepan!.Transform.Position);
        Assert.Equal(new Vector3(0f, 1f, 5.7f), lamp.LampuJauh!.Transform.Position);
        Assert.Equal(new Vector3(0f, 0.8f, -4.6f), lamp.LampuNyalaBelakang!.Transform.Position);
        Assert.Equal(new Vector3(0f, 1f, 5.5f), wiper.Wiper!.Transform.Position);
    }

    [Fact]
    public void A_stored_rig_hides_its_light_sources_sound_and_mirrors_when_the_vehicle_is_created()
    {
        var template = new Template("Bus", root =>
        {
            var lamp = root.AddComponent<VehicleLamp>();
            lamp.LampuNyalaDepan = root.CreateChild("LampuDepan");
            lamp.LampuNyalaBelakang = root.CreateChild("LampuBelakang");
            lamp.LampuJauh = root.CreateChild("LampuJauh");
            lamp.Reting = root.CreateChild("Reting");
            root.AddComponent<VehicleWiper>().SuaraWiper = root.CreateChild("wiper_Suara");
            root.AddComponent<VehicleView>().Spion = root.CreateChild("SpionSet");
        });

        // No Generate call and no frame follow, so creating the vehicle from its template must
        // itself switch these objects off.
        var bus = _engine.Instantiate(template);

        foreach (var name in new[] { "LampuDepan", "LampuBelakang", "LampuJauh", "Reting", "wiper_Suara", "SpionSet" })
            Assert.False(Child(bus, name).ActiveSelf, name);
    }

    /// <summary>
    /// The wheel turns by -210 times steer / max: 10 of 40 gives -52.5. A maximum of 0 must leave
    /// it at 0 and not divide.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f, -210f)]
    [InlineData(30f, -30f, 210f)]
    [InlineData(40f, 10f, -52.5f)]
    [InlineData(0f, 10f, 0f)]
    public void The_steering_wheel_turns_with_the_steer_angle_and_keeps_its_tilt(float max, float steer, float expectedZ)
    {
        var vehicle = _engine.CreateObject("Car");
        // Kept inactive until the steering, the wheel and its tilt are set, so that the view
        // starts with all of them in place.
        vehicle.SetActive(false);
        var steering = vehicle.AddComponent<Steering>();
        steering.Max = max;
        steering.Steer = steer;
        var wheel = vehicle.CreateChild("Setir").Transform;
        // The X tilt of 20 has to survive, while the Z of 77 has to be replaced by the steering
        // result.
        wheel.LocalEulerAngles = new Vector3(20f, 0f, 77f);
        vehicle.AddComponent<VehicleView>().steeringWheel = wheel;
        vehicle.SetActive(true);

        _engine.Frame(Dt);

        var e = wheel.LocalEulerAngles;
        // Compared as an angle difference because -210 and 150 are the same rotation and may read
        // back as either.
        Assert.Equal(0f, GameMath.DeltaAngle(expectedZ, e.Z), 0.01f);
        Assert.Equal(20f, e.X, 0.01f);
        Assert.Equal(0f, GameMath.DeltaAngle(0f, e.Y), 0.01f);
    }
}
