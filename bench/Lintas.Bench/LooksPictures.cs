using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;
using static Raylib_cs.Raylib;

namespace Lintas.Bench;

/// <summary>
/// Pictures of what a player sees, for looking at: a level crossing from the cab with its lamps
/// flashing as the train nears it, the lake's water, the finish summary after a trip, and a town's
/// lit windows at night from the follow view, and the line's streams, bridges, cuttings and embankments (line).
/// Under xvfb-run -a -s "-screen 0 1280x720x24".
/// Arguments: the folder for the pictures, then one of crossing, water, finish, night, line (default the first four);
/// crossing takes the locomotives and the times of day as two comma-separated lists, e.g. "crossing 0,4 0.45,0.9".
/// </summary>
internal static class LooksPictures
{
    public static int Run(string[] args)
    {
        if (!BenchWindow.HasDisplay("looks")) return 2;
        string folder = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "lintas-looks");
        var wanted = args.Length > 1 ? args[1..2] : ["crossing", "water", "finish", "night"];
        // crossing CARS TIMES: the locomotives (0..5, comma-separated) and times of day to take it with.
        var extra = args.Length > 2 ? args[2..] : [];
        Directory.CreateDirectory(folder);
        BenchWindow.Open("Lintas pictures", multisample: false);
        try
        {
            foreach (var w in wanted)
            {
                switch (w)
                {
                    case "crossing": CrossingFromCab(folder, extra); break;
                    case "water": Water(folder); break;
                    case "finish": Finish(folder); break;
                    case "night": foreach (float t in extra.Length > 0 ? extra[0].Split(',').Select(float.Parse) : [0.92f]) NightTown(folder, t); break;
                    case "line": LineLooks.Run(folder); break;
                    default: Console.Error.WriteLine($"looks: no picture called '{w}' (crossing, water, finish, night, line)"); return 2;
                }
            }
        }
        finally { CloseWindow(); }
        return 0;
    }

    /// <summary>
    /// Each locomotive run at full throttle toward tile 2's crossing, by day and at night: the driver's
    /// seat at 150, 90 and 60 m as the crossing closes, each with a second picture half a flash
    /// later (the other lamp of each pair), and the follow view at 80 m.
    /// </summary>
    static void CrossingFromCab(string folder, string[] options)
    {
        var cars = options.Length > 0 ? options[0].Split(',').Select(int.Parse).ToArray() : [0];
        var times = options.Length > 1 ? options[1].Split(',').Select(float.Parse).ToArray() : [0.45f];
        foreach (int car in cars)
            foreach (float time in times)
                CrossingFromCab(folder, car, time);
    }

    static void CrossingFromCab(string folder, int car, float time)
    {
        using var s = new TrafficShots.Shot(testCar: false, time, "Delapan", beforeLoad: g => g.Store.SetInt(StoreKeys.CarID, car));
        s.Engine.FindObjectOfType<TrainCanvas>()!.accelerationSlider!.Value = 1f;
        GameObject? closed = null;
        bool near = s.StepUntil(() =>
        {
            closed ??= s.Engine.Scenes.GetScene(TileNames.SceneName(2))?.FindAny("Crossing")?.Transform.GetChild(3).GameObject;
            return closed is { ActiveSelf: true } && Vector3.Distance(s.Player, closed.Transform.Parent!.Position) < 160f;
        }, 60 * 400);
        Console.WriteLine($"looks: car {car} at {time}: crossing closed with the train within 160 m: {near}");
        if (closed is null) return;
        var at = closed.Transform.Parent!.Position;
        s.Camera.CameraSopir();
        var eye = s.Engine.FindWithTag(Tags.MainCamera)!.Transform;
        string tag = $"car{car}-{(time > 0.77f || time < 0.27f ? "night" : "day")}";
        foreach (float d in new[] { 150f, 90f, 60f })
        {
            s.StepUntil(() => Vector3.Distance(eye.Position, at) < d, 60 * 60);
            Console.WriteLine($"looks: crossing {Vector3.Distance(eye.Position, at):0} m from the driver's eye");
            s.Save(Path.Combine(folder, $"crossing-{tag}-cab-{d:0}.png"), 6);
            // Half a flash later, for the other lamp of each pair.
            s.Save(Path.Combine(folder, $"crossing-{tag}-cab-{d:0}-b.png"), 24);
            if (d == 90f)
            {
                s.Camera.CameraFollow();
                s.Save(Path.Combine(folder, $"crossing-{tag}-follow.png"), 6);
                s.Camera.CameraSopir();
            }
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

    /// <summary>
    /// The test car parked in its town at night (or at the times given, e.g. "night 0.35,0.8,0.02" to
    /// compare), from the follow view, from the orbit view turned onto the houses, and a house close up.
    /// </summary>
    static void NightTown(string folder, float time)
    {
        using var s = new TrafficShots.Shot(testCar: true, time, "Dua");
        string at = time == 0.92f ? "" : "-" + time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        s.Step(60 * 5);
        s.Camera.CameraFollow();
        s.Step(60 * 2);
        s.Save(Path.Combine(folder, $"night-town-follow{at}.png"), 40);
        var player = s.Player;
        s.OrbitToward(player + new Vector3(0f, 0f, 40f), 22f, 12f);
        s.Save(Path.Combine(folder, $"night-town-orbit-north{at}.png"), 30);
        s.OrbitToward(player - new Vector3(0f, 0f, 40f), 22f, 12f);
        s.Save(Path.Combine(folder, $"night-town-orbit-south{at}.png"), 30);
        // A house close up, its windows facing the camera.
        var lights = s.Engine.FindObjectsOfType<Lintas.Ambient.WindowLights>();
        Console.WriteLine($"looks: night: {lights.Count(l => l.Lit)} of {lights.Count()} towns' windows lit");
        var windows = s.Engine.FindObjectsOfType<MeshRenderer>()
            .Where(r => r.Name == "Windows" && r.GameObject.ActiveInHierarchy)
            .OrderBy(r => Vector3.Distance(r.Transform.Position, player)).FirstOrDefault();
        if (windows is null) return;
        var house = windows.Transform.Parent ?? windows.Transform;
        s.LookFrom(house.Position + house.Forward * 16f + house.Right * 6f + new Vector3(0f, 4f, 0f), house.Position + new Vector3(0f, 2.5f, 0f));
        s.Save(Path.Combine(folder, $"night-house-front{at}.png"), 4);
        s.LookFrom(house.Position - house.Forward * 16f - house.Right * 6f + new Vector3(0f, 4f, 0f), house.Position + new Vector3(0f, 2.5f, 0f));
        s.Save(Path.Combine(folder, $"night-house-back{at}.png"), 4);
        s.LookFrom(null);
    }
}
