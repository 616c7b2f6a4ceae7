/*
 * Builds the scene that the on-board tests share and steps it by hand, one fixed frame at a time.
 * The constructor creates vehicle and controller inactive and fills in their rigs, Build wakes
 * them and runs the first frame, and Step or StepSeconds moves time on. Anything that must be
 * present when the scene wakes has to be added between constructor and Build. Static game state is
 * cleared on both construction and disposal, because it outlives the engine that each fixture
 * owns.
 */
using System.Numerics;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.OnBoard;

/// <summary>Records the sounds the driving scene asks of the vehicle, in order.</summary>
internal sealed class AudioProbe : Behaviour, IVehicleAudio, IEngineSpeed
{
    /// <summary>
    /// Kept in call order and never cleared, so tests can compare the whole list and notice a
    /// repeated or missing call.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Set by the test and handed out unchanged as EngineRpm, which is how a test simulates an
    /// engine speed.
    /// </summary>
    public float Rpm { get; set; }
    public float EngineRpm => Rpm;
    public void BrakeDown() => Calls.Add("BrakeDown");
    public void BrakeUp() => Calls.Add("BrakeUp");
    public void DoBrake() => Calls.Add("DoBrake");
    public void DoHorn() => Calls.Add("DoHorn");
    public void DoSpecial() => Calls.Add("DoSpecial");
}

/// <summary>
/// A bare engine with a small driving scene: the controller tagged "GameController" with the HUD
/// icons, and a player vehicle tagged "Player" with lamp, door and wiper rigs (the scene's "Dummy"
/// where a part is absent) and an audio probe. <see cref="Build"/> wakes it and runs the first frame.
/// </summary>
internal sealed class OnBoardFixture : IDisposable
{
    /// <summary>
    /// One frame lasts a sixtieth of a second, so 60 steps are one second of game time.
    /// </summary>
    public const float Dt = 1f / 60f;

    public readonly Engine Engine = new();
    public readonly Material Mati = new("mati"), Kuning = new("kuning"), Putih = new("putih"), Merah = new("merah");
    public readonly Material StroboOff = new("strobo-off"), StroboOn = new("strobo-on") { Shader = "StroboShader" };
    /// <summary>
    /// The colour the icons start with, so a test can tell an icon that went back to rest from a
    /// lit one.
    /// </summary>
    public static readonly ColorRgba Idle = new(40, 40, 40);

    public GameObject Controller { get; }
    public GameManager Manager { get; }
    public GameObject Player { get; }
    public AudioProbe Audio { get; }
    public VehicleLamp Lamp { get; }
    public VehicleDoors Doors { get; }
    public VehicleWiper Wiper { get; }
    public GameObject Dummy { get; }
    public Image IndLampu { get; }
    public Image IndLampuJauh { get; }
    public Image IndKiri { get; }
    public Image IndKanan { get; }

    public OnBoardFixture(bool lamp = true, bool doors = true, bool wiper = true, bool audio = true)
    {
        // These statics may still hold values from an earlier test, so they are cleared before
        // anything in the new scene can read them.
        GameManager.LampuOn = false;
        SndPlayer.current = null;
        GameInput.Zero();
        var scene = Engine.Scenes.ActiveScene;

        // Carries the name that the rig lookup uses for absent parts, and a renderer, so it can
        // stand in for a missing body.
        Dummy = scene.Create(RigLookup.DummyName);
        Dummy.AddComponent<MeshRenderer>();

        Player = scene.Create("Bus");
        Player.Tag = Tags.Player;
        // Stays inactive until Build, so the components wake with their rigs already filled in.
        Player.SetActive(false);
        // With audio false the probe still exists, so the property is never null, but it is not on
        // the vehicle and cannot be found there. Lamp, Doors and Wiper follow the same pattern.
        Audio = audio ? Player.AddComponent<AudioProbe>() : new AudioProbe();
        // Kinematic, so gravity and collisions do not move the vehicle while a test steps frames.
        Player.AddComponent<Rigidbody>().IsKinematic = true;
        Player.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 6);
        Lamp = lamp ? Player.AddComponent<VehicleLamp>() : new VehicleLamp();
        Lamp.LampuDepan = Body("Lampu_Depan");
        Lamp.LampuBelakang = Body("Lampu_Belakang");
        Lamp.LampuBelakangG = Body("LampuBelakangG");
        Lamp.LampuRetingKiri = Body("Lampu_Reting_Kiri");
        Lamp.LampuRetingKanan = Body("Lampu_Reting_Kanan");
        Lamp.LampuRetingKiriG = Body("LampuRetingKiriG");
        Lamp.LampuRetingKananG = Body("LampuRetingKananG");
        Lamp.StroboLamp = Body("StroboLamp");
        Lamp.StroboList = Body("StroboList");
        Lamp.LampuNyalaDepan = Player.CreateChild("LampuDepan");
        Lamp.LampuNyalaBelakang = Player.CreateChild("LampuBelakang");
        Lamp.LampuJauh = Player.CreateChild("LampuJauh");
        Lamp.Reting = Player.CreateChild("Reting");
        (Lamp.LampuMati, Lamp.LampuKuning, Lamp.LampuPutih, Lamp.LampuMerah) = (Mati, Kuning, Putih, Merah);
        (Lamp.LampuStroboOff, Lamp.LampuStroboOn) = (StroboOff, StroboOn);
        // Each lamp body starts with the dark material, so a test can see both a change and the
        // return from it. The two strobe bodies are left out.
        foreach (var r in new[] { Lamp.LampuDepan, Lamp.LampuBelakang, Lamp.LampuBelakangG, Lamp.LampuRetingKiri,
                     Lamp.LampuRetingKanan, Lamp.LampuRetingKiriG, Lamp.LampuRetingKananG })
            r!.SharedMaterial = Mati;

        Doors = doors ? Player.AddComponent<VehicleDoors>() : new VehicleDoors();
        Doors.PintuKiri = Player.CreateChild("Pintu_Kiri").Transform;
        Doors.PintuKanan = Player.CreateChild("Pintu_Kanan").Transform;
        // The upper door is the part this vehicle lacks, so it points to the dummy as the scene
        // does for absent parts.
        Doors.PintuAtas = Dummy.Transform;
        Doors.PintuBawah = Player.CreateChild("Pintu_Bagasi").Transform;
        Doors.PintuDouble1 = Player.CreateChild("Double1").Transform;
        Doors.PintuDouble2 = Player.CreateChild("Double2").Transform;

        Wiper = wiper ? Player.AddComponent<VehicleWiper>() : new VehicleWiper();
        Wiper.WiperKiri = Player.CreateChild("wiper-kiri");
        Wiper.WiperKanan = Player.CreateChild("wiper-kanan");
        // The animators start disabled, so one found running was switched on by the code under
        // test.
        Wiper.WiperKiri.AddComponent<Animator>().Enabled = false;
        Wiper.WiperKanan.AddComponent<Animator>().Enabled = false;
        Wiper.SuaraWiper = Player.CreateChild("wiper_Suara");

        Controller = scene.Create("GameManager");
        Controller.Tag = Tags.GameController;
        // Inactive like the vehicle, so the icons assigned at the end are in place before the
        // manager wakes.
        Controller.SetActive(false);
        Manager = Controller.AddComponent<GameManager>();
        var canvas = UiBuilder.CreateCanvas(scene, "Canvas");
        IndLampu = UiBuilder.CreateImage(canvas.GameObject, "IndLampu", Idle);
        IndLampuJauh = UiBuilder.CreateImage(canvas.GameObject, "IndLampuJauh", Idle);
        IndKiri = UiBuilder.CreateImage(canvas.GameObject, "IndRetingKiri", Idle);
        IndKanan = UiBuilder.CreateImage(canvas.GameObject, "IndRetingKanan", Idle);
        (Manager.IndLampu, Manager.IndLampuJauh, Manager.IndRetingKiri, Manager.IndRetingKanan) = (IndLampu, IndLampuJauh, IndKiri, IndKanan);
    }

    /// <summary>A trigger volume with a tag, its own object under a stop root (created inactive far away).</summary>
    public GameObject Trigger(string tag, string name, Transform? parent = null)
    {
        // With a parent the trigger becomes a child of that stop; without one it stands alone in
        // the scene.
        var go = parent is null ? Engine.Scenes.ActiveScene.Create(name) : parent.GameObject.CreateChild(name);
        go.Tag = tag;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(10, 10, 10);
        box.IsTrigger = true;
        // Its box reaches only 5 units to each side, so at 500 it cannot touch the vehicle near
        // the origin until a test moves it there.
        go.Transform.Position = new Vector3(500, 0, 0);
        return go;
    }

    MeshRenderer Body(string name) => Player.CreateChild(name).AddComponent<MeshRenderer>();

    /// <summary>Wakes the vehicle, then the controller, and runs the first frame (its Start).</summary>
    public OnBoardFixture Build()
    {
        // The vehicle comes first so that it is already active when the controller wakes.
        Player.SetActive(true);
        Controller.SetActive(true);
        Step();
        return this;
    }

    /// <summary>
    /// Runs whole frames only. StepSeconds rounds to the nearest frame, so 1.2 s becomes 72 frames,
    /// and a time under half a frame runs none.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(Dt);
    }

    /// <summary>Steps whole frames for about <paramref name="seconds"/> of game time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>
    /// Leaves headlight flag and inputs at rest, so a test that ended with the throttle or lamps on
    /// does not affect the next one.
    /// </summary>
    public void Dispose()
    {
        GameManager.LampuOn = false;
        GameInput.Zero();
    }
}
