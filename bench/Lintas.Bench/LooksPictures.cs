using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;
using static Raylib_cs.Raylib;

namespace Lintas.Bench;

/// <summary>
/// Pictures of what a player sees, for looking at: a level crossing from the cab with its lamps
/// flashing as the train nears it, the lake's water, the finish summary after a trip, and a town's
/// lit windows at night from the follow view. Under xvfb-run -a -s "-screen 0 1280x720x24".
/// Arguments: the folder for the pictures, then any of crossing, water, finish, night (default all).
/// </summary>
internal static class LooksPictures
{
    public static int Run(string[] args)
    {
        if (!BenchWindow.HasDisplay("looks")) return 2;
        string folder = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "lintas-looks");
        var wanted = args.Length > 1 ? args[1..] : ["crossing", "water", "finish", "night"];
        Directory.CreateDirectory(folder);
        BenchWindow.Open("Lintas pictures", multisample: false);
        try
        {
            foreach (var w in wanted)
            {
                switch (w)
                {
                    case "crossing": CrossingFromCab(folder); break;
                    case "water": Water(folder); break;
                    case "finish": Finish(folder); break;
                    case "night": NightTown(folder); break;
                    case "line": LineLooks.Run(folder); break;
                    default: Console.Error.WriteLine($"looks: no picture called '{w}' (crossing, water, finish, night, line)"); return 2;
                }
            }
        }
        finally { CloseWindow(); }
        return 0;
    }

    /// <summary>The train run at full throttle toward tile 2's crossing, seen from the driver's seat as the crossing closes.</summary>
    static void CrossingFromCab(string folder)
    {
        using var s = new TrafficShots.Shot(testCar: false, 0.45f, "Delapan");
        s.Engine.FindObjectOfType<TrainCanvas>()!.accelerationSlider!.Value = 1f;
        GameObject? closed = null;
        bool near = s.StepUntil(() =>
        {
            closed ??= s.Engine.Scenes.GetScene(TileNames.SceneName(2))?.FindAny("Crossing")?.Transform.GetChild(3).GameObject;
            return closed is { ActiveSelf: true } && Vector3.Distance(s.Player, closed.Transform.Parent!.Position) < 160f;
        }, 60 * 400);
        Console.WriteLine($"looks: crossing closed with the train within 160 m: {near}");
        if (closed is null) return;
        var at = closed.Transform.Parent!.Position;
        s.Camera.CameraSopir();
        var eye = s.Engine.FindWithTag(Tags.MainCamera)!.Transform;
        foreach (float d in new[] { 150f, 90f, 50f })
        {
            s.StepUntil(() => Vector3.Distance(eye.Position, at) < d, 60 * 60);
            Console.WriteLine($"looks: crossing {Vector3.Distance(eye.Position, at):0} m from the driver's eye");
            s.Save(Path.Combine(folder, $"crossing-cab-{d:0}.png"), 6);
            // Half a flash later, for the other lamp of each pair.
            s.Save(Path.Combine(folder, $"crossing-cab-{d:0}-b.png"), 24);
        }
    }

    /// <summary>The lake on tile 3 from its banks, the sun low ahead for its glitter and high for its swells.</summary>
    static void Water(string folder)
    {
        foreach (var (time, name) in new[] { (0.30f, "morning"), (0.5f, "noon") })
        {
            using var s = new TrafficShots.Shot(testCar: false, time, "Empat", origin: "Tiga");
            s.Step(60 * 4);
            var world = WorldLayout.Get(lowResolution: true);
            float water = FerryCrossing.WaterLevel(world);
            var centre = new Vector3(FerryCrossing.CentreX, water, FerryCrossing.CentreZ);
            var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, FerryCrossing.Direction));
            // From the west shore looking east along the lake, and from a side bank across it.
            s.LookFrom(centre - FerryCrossing.Direction * (FerryCrossing.HalfLength + 20f) + new Vector3(0f, 9f, 0f), centre + new Vector3(0f, -2f, 0f));
            s.Save(Path.Combine(folder, $"water-{name}-along.png"), 8);
            s.LookFrom(centre + across * (FerryCrossing.HalfWidth + 30f) + new Vector3(0f, 14f, 0f), centre - across * 60f);
            s.Save(Path.Combine(folder, $"water-{name}-across.png"), 8);
            s.LookFrom(null);
        }
    }

    /// <summary>A short train trip driven to its end; the finish panel with its summary over the world.</summary>
    static void Finish(string folder)
    {
        using var s = new TrafficShots.Shot(testCar: false, 0.5f, "Dua");
        s.WithUi = true;
        s.Engine.FindObjectOfType<TrainCanvas>()!.accelerationSlider!.Value = 1f;
        var gm = s.Engine.FindWithTag(Tags.GameController)!.GetComponent<GameManager>()!;
        bool done = s.StepUntil(() => gm.PanelFinish!.ActiveSelf, 60 * 600);
        Console.WriteLine($"looks: finish panel shown: {done}");
        s.Step(60);
        s.Save(Path.Combine(folder, "finish-summary.png"), 10);
    }

    /// <summary>The test car parked in its town at night, from the follow view, and from the orbit view turned onto the houses.</summary>
    static void NightTown(string folder)
    {
        using var s = new TrafficShots.Shot(testCar: true, 0.92f, "Dua");
        s.Step(60 * 5);
        s.Camera.CameraFollow();
        s.Step(60 * 2);
        s.Save(Path.Combine(folder, "night-town-follow.png"), 40);
        var player = s.Player;
        s.OrbitToward(player + new Vector3(0f, 0f, 40f), 22f, 12f);
        s.Save(Path.Combine(folder, "night-town-orbit-north.png"), 30);
        s.OrbitToward(player - new Vector3(0f, 0f, 40f), 22f, 12f);
        s.Save(Path.Combine(folder, "night-town-orbit-south.png"), 30);
        // A house close up, its windows facing the camera.
        var lights = s.Engine.FindObjectsOfType<Lintas.Ambient.WindowLights>();
        Console.WriteLine($"looks: night: {lights.Count(l => l.Lit)} of {lights.Count()} towns' windows lit");
        var windows = s.Engine.FindObjectsOfType<MeshRenderer>()
            .Where(r => r.Name == "Windows" && r.GameObject.ActiveInHierarchy)
            .OrderBy(r => Vector3.Distance(r.Transform.Position, player)).FirstOrDefault();
        if (windows is null) return;
        var house = windows.Transform.Parent ?? windows.Transform;
        s.LookFrom(house.Position + house.Forward * 16f + house.Right * 6f + new Vector3(0f, 4f, 0f), house.Position + new Vector3(0f, 2.5f, 0f));
        s.Save(Path.Combine(folder, "night-house-front.png"), 4);
        s.LookFrom(house.Position - house.Forward * 16f - house.Right * 6f + new Vector3(0f, 4f, 0f), house.Position + new Vector3(0f, 2.5f, 0f));
        s.Save(Path.Combine(folder, "night-house-back.png"), 4);
        s.LookFrom(null);
    }
}
