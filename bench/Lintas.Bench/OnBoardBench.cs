/*
 * Compares the cost of a frame for one vehicle at rest and with its systems at work. Build
 * assembles the scene and returns the engine with its GameManager; Run measures that engine idle,
 * switches the systems on through the GameManager and measures again. The idle figure has to come
 * first, because nothing here switches the systems off afterwards. Average allocation alone
 * decides the exit code, while the times are only printed.
 */
using System.Diagnostics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Bench;

/// <summary>
/// The on-board systems of a vehicle all running at once: hazard lights blinking, the strobe
/// animating, the doors swinging, fuel burning with its gauge and the bindings read. Bytes and ms
/// per frame, against the same scene with every system idle.
/// </summary>
internal static class OnBoardBench
{
    sealed class SteadyEngine : Behaviour, IEngineSpeed
    {
        public float EngineRpm => 1500f;
    }

    public static int Run(string[] args)
    {
        Settings.Current = new MemorySettingsStore();
        var (engine, gm) = Build();
        // Two seconds of game time pass outside the measurement, so start-up work and first-time
        // compilation don't count as idle cost.
        for (int i = 0; i < 120; i++) engine.Frame(1f / 60f);
        var (idleMs, idleBytes) = FrameMeter.Measure(engine, 3000);

        gm.TombolLampuUtama();
        gm.TombolLampuHazard();
        gm.TombolLampuStrobo();
        gm.BukaPintuKiri();
        gm.BukaPintuKanan();
        for (int i = 0; i < 60; i++) engine.Frame(1f / 60f);
        var (busyMs, busyBytes) = FrameMeter.Measure(engine, 3000);

        Console.WriteLine($"onboard: hazard, strobe, doors and fuel running {busyMs:0.000} ms per frame, {busyBytes:0.0} bytes per frame");
        // The fraction of a byte is the gauge text, rebuilt when its whole number of litres changes.
        Console.WriteLine($"onboard: all idle {idleMs:0.000} ms per frame, {idleBytes:0.0} bytes per frame; running/idle {busyMs / idleMs:0.00}x");
        // Gives 1 when either state averages a byte or more per frame. Rare allocations still
        // pass: ten strings of 60 bytes over 3000 frames come to 0.2.
        return busyBytes < 1 && idleBytes < 1 ? 0 : 1;
    }

    static (Engine, GameManager) Build()
    {
        var engine = new Engine();
        var scene = engine.Scenes.ActiveScene;
        var player = scene.Create("Bus");
        player.Tag = Tags.Player;
        // Stays inactive until the lamps, doors and materials below are assigned, so code that
        // runs on activation meets a complete vehicle.
        player.SetActive(false);
        player.AddComponent<SteadyEngine>();
        var lamp = player.AddComponent<VehicleLamp>();
        MeshRenderer Body(string name) => player.CreateChild(name).AddComponent<MeshRenderer>();
        (lamp.LampuDepan, lamp.LampuBelakang, lamp.LampuBelakangG) = (Body("a"), Body("b"), Body("c"));
        (lamp.LampuRetingKiri, lamp.LampuRetingKanan, lamp.LampuRetingKiriG, lamp.LampuRetingKananG) = (Body("d"), Body("e"), Body("f"), Body("g"));
        lamp.StroboLamp = Body("strobe");
        lamp.StroboList = Body("list");
        (lamp.LampuMati, lamp.LampuKuning, lamp.LampuPutih, lamp.LampuMerah) = (new("m"), new("k"), new("p"), new("r"));
        lamp.LampuStroboOff = new Material("off");
        lamp.LampuStroboOn = new Material("on") { Shader = "Strobe" };
        lamp.StroboLamp.SharedMaterial = lamp.LampuStroboOff;
        var strobe = lamp.StroboLamp.GameObject.AddComponent<StroboLamp>();
        // The sheet has 4 × 2 = 8 tiles, so a pass at 30 a second takes about 0.27 s and 1000
        // passes about 267 s, longer than the 50 s that 3000 frames last at 60 a second.
        strobe.Animations.Add(new StroboLamp.TAnimation { AnimTexture = new Texture(4, 2), XTiles = 4, YTiles = 2, FPS = 30, PlayCount = 1000 });
        lamp.StroboLamp.GameObject.AddComponent<ControlStrobo>().shader1 = "Strobe";
        lamp.Reting = player.CreateChild("reting");
        var doors = player.AddComponent<VehicleDoors>();
        doors.PintuKiri = player.CreateChild("l").Transform;
        doors.PintuKanan = player.CreateChild("r").Transform;
        // These four slots share one placeholder transform, as Run opens just the left and right
        // doors.
        doors.PintuAtas = doors.PintuBawah = doors.PintuDouble1 = doors.PintuDouble2 = player.CreateChild("Dummy").Transform;
        player.AddComponent<FuelManager>();
        player.SetActive(true);

        var controller = scene.Create("GameManager");
        controller.Tag = Tags.GameController;
        controller.SetActive(false);
        var gm = controller.AddComponent<GameManager>();
        var hud = UiBuilder.CreateCanvas(scene, "Hud").GameObject;
        gm.IndRetingKiri = UiBuilder.CreateImage(hud, "kiri", ColorRgba.Gray);
        gm.IndRetingKanan = UiBuilder.CreateImage(hud, "kanan", ColorRgba.Gray);
        var fuel = scene.Create("Fuel").AddComponent<FuelSystem>();
        fuel.fuelTxt = UiBuilder.CreateText(hud, "fuel", "", 30, ColorRgba.White);
        fuel.fuelSisa = UiBuilder.CreateText(hud, "sisa", "", 30, ColorRgba.White);
        controller.SetActive(true);
        return (engine, gm);
    }
}
