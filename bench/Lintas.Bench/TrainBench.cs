/*
 * Builds a rail scene in code, lets it settle, then measures engine frames in three phases:
 * standing, accelerating and at full speed. Build wires up the rail, the game manager, the
 * locomotive and the train screen, and returns the engine with the screen whose acceleration
 * slider Run moves. The phases share that one engine and each starts from the state the one before
 * it left, so their order must stay as it is. The exit code judges allocation, not time.
 */
using System.Diagnostics;
using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;

namespace Lintas.Bench;

/// <summary>
/// The player's train on a long rail with 10 wagons, driven by the train screen's sliders: cost and
/// allocation of its per-frame work, against the same engine frame with the train standing still.
/// </summary>
internal static class TrainBench
{
    public static int Run(string[] args)
    {
        Settings.Current = new MemorySettingsStore();
        var (engine, screen) = Build();
        // Ten simulated seconds (600 / 60) pass unmeasured, which keeps start-up work out of the
        // standing figures.
        for (int i = 0; i < 600; i++) engine.Frame(1f / 60f);

        screen.accelerationSlider!.Value = 0f;
        var (idleMs, idleBytes) = FrameMeter.Measure(engine, 2000);
        // From rest to full speed takes 22.5 s: the readout text changes on most frames meanwhile.
        screen.accelerationSlider.Value = 1f;
        // These frames also bring the train up to speed, so the full-speed figures below depend on
        // them having run first.
        var (rampMs, rampBytes) = FrameMeter.Measure(engine, 1500);
        var (runMs, runBytes) = FrameMeter.Measure(engine, 2000);

        Console.WriteLine($"train: 10 wagons at full speed {runMs:0.000} ms per frame, {runBytes:0.0} bytes allocated per frame");
        Console.WriteLine($"train: accelerating {rampMs:0.000} ms per frame, {rampBytes:0.0} bytes per frame (readout text rebuilt when its number changes)");
        Console.WriteLine($"train: standing {idleMs:0.000} ms per frame, {idleBytes:0.0} bytes per frame; moving/standing {runMs / idleMs:0.00}x");
        // Success needs exactly zero bytes a frame both standing and at full speed; the ramp is
        // left out because its readout text is rebuilt.
        return runBytes == 0 && idleBytes == 0 ? 0 : 1;
    }

    static (Engine, TrainCanvas) Build()
    {
        var engine = new Engine();
        _ = engine.Physics;

        var railObject = engine.CreateObject("Rails1");
        railObject.SetActive(false);
        var rail = railObject.AddComponent<TrainManager>();
        for (int i = 0; i < 4000; i++)
        {
            var p = railObject.CreateChild("p" + i);
            // Points lie 15 apart along X, from 0 to 59985, and swing up to 40 either way in Z;
            // one full wave takes about 314 points (2π / 0.02).
            p.Transform.Position = new Vector3(i * 15f, 0f, 40f * MathF.Sin(i * 0.02f));
            rail.pathPoint.Add(p);
        }
        // Activated only once the list is complete, so nothing that runs on activation meets a
        // half-filled path.
        railObject.SetActive(true);

        var gmObject = engine.CreateObject("GameManager");
        gmObject.Tag = "GameController";
        var gm = gmObject.AddComponent<GameManager>();
        gm.Forward = true;
        gm.posisiX = 1;
        gm.Rails1 = railObject;

        var wagon = new Template("Kereta", root =>
        {
            root.AddComponent<BoxCollider>().Size = new Vector3(3f, 4f, 18f);
            var joint = root.CreateChild("BackJoint");
            // Half the 18-long box, which puts the joint at the wagon's rear end; the locomotive's
            // -8 does the same for its length of 16.
            joint.Transform.LocalPosition = new Vector3(0f, 0f, -9f);
            root.AddComponent<Wagon>().BackJoint = joint;
        });

        var loco = engine.CreateObject("Loco");
        loco.SetActive(false);
        loco.Tag = "Player";
        // X = 200 falls between path points 13 (195) and 14 (210), and the rotation below faces
        // +X, the way the point numbers rise.
        loco.Transform.Position = new Vector3(200f, 0f, 0f);
        loco.Transform.Rotation = GameMath.LookRotation(Vector3.UnitX);
        loco.AddComponent<Rigidbody>().IsKinematic = true;
        var volume = loco.AddComponent<BoxCollider>();
        volume.Size = new Vector3(3f, 4f, 16f);
        volume.IsTrigger = true;
        var back = loco.CreateChild("BackJoint");
        back.Transform.LocalPosition = new Vector3(0f, 0f, -8f);
        var mover = loco.AddComponent<TrainMover>();
        mover.BackJoint = back;
        mover.ParentFolder = engine.CreateObject("Wagons");
        mover.wagonku = wagon;
        mover.JumlahGerbong = 10;
        loco.SetActive(true);

        var canvas = UiBuilder.CreateCanvas(engine.Scenes.ActiveScene, "TrainCanvas");
        var screen = canvas.GameObject.AddComponent<TrainCanvas>();
        screen.accelerationSlider = UiBuilder.CreateSlider(canvas.GameObject, "Gas", 0f, 1f, 0f, ColorRgba.Gray, ColorRgba.Green, ColorRgba.White);
        screen.brakeSlider = UiBuilder.CreateSlider(canvas.GameObject, "Rem", 0f, 1f, 0f, ColorRgba.Gray, ColorRgba.Red, ColorRgba.White);
        screen.Kecepatan = UiBuilder.CreateText(canvas.GameObject, "Kecepatan", "", 40, ColorRgba.White);
        return (engine, screen);
    }
}
