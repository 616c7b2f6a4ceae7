/*
 * Saves pictures of traffic by running a game undrawn until a wanted situation occurs, then
 * drawing a few frames and exporting the last. Run opens the window first, because a Shot creates
 * renderers, and then takes its scenes one after another. Town and Crossing each own a Shot, which
 * holds the game, its renderers and its folder: they advance it with Step or StepUntil, place the
 * camera with LookFrom or OrbitToward, and call Save. Save and Draw share _path, which is null on
 * ordinary frames and set for the one to be exported.
 */
using System.Numerics;
using Lintas.Cameras;
using Lintas.Desktop;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;
using Lintas.Traffic;
using Lintas.Traffic.VORK;
using Color = Raylib_cs.Color;
using Rlgl = Raylib_cs.Rlgl;
using static Raylib_cs.Raylib;

namespace Lintas.Bench;

/// <summary>
/// Pictures of the road traffic, for looking at: the scene runs headless at full speed until the moment
/// wanted (a junction's amber lit, the train at a closed crossing with cars waiting), then the camera is
/// turned on it and a few frames are drawn. High traffic, keep left. Under xvfb-run -a -s "-screen 0
/// 1280x720x24". Argument: the folder for the pictures (default: a temporary one).
/// </summary>
internal static class TrafficShots
{
    public static int Run(string[] args)
    {
        if (!BenchWindow.HasDisplay("trafficshots")) return 2;
        string folder = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "lintas-traffic-shots");
        Directory.CreateDirectory(folder);
        BenchWindow.Open("Lintas traffic pictures", multisample: false);
        try
        {
            Town(folder, 0.5f, "day");
            Town(folder, 0.93f, "night");
            Crossing(folder);
        }
        finally { CloseWindow(); }
        return 0;
    }

    internal sealed class Shot : IDisposable
    {
        readonly string _dir = Path.Combine(Path.GetTempPath(), "lintas-trafficshots-" + Guid.NewGuid().ToString("N"));
        readonly SceneRenderer _renderer;
        readonly UiRenderer _ui;
        readonly Action _draw;
        string? _path;
        public readonly LintasGame Game;
        public Engine Engine => Game.Engine;

        /// <summary>Draws the screen's controls and panels over the world as well.</summary>
        public bool WithUi;

        /// <summary>
        /// Needs an open window. The callback beforeLoad runs after the settings are stored and
        /// before the scene loads, so it can replace them. Loading frames are drawn, unlike those
        /// of Step, and after 3000 of them the constructor goes on without an error.
        /// </summary>
        public Shot(bool testCar, float time, string destination, string origin = "Satu", Action<LintasGame>? beforeLoad = null, bool lowResolution = true)
        {
            Game = LintasGame.CreateHeadless(_dir, new GameOptions { Ads = "offline", LowResolutionTerrain = lowResolution, TestCarCity = testCar ? 1 : null, TimeOfDay = time });
            Game.Store.SetString(StoreKeys.Traffic, "High");
            Game.Store.SetString("Origin", origin);
            Game.Store.SetString("Destination", destination);
            Game.Store.SetInt("WagonID", 1);
            Game.Store.SetInt("GuideSeen", 1);
            _renderer = new SceneRenderer(Engine);
            _ui = new UiRenderer(Engine);
            _draw = Draw;
            beforeLoad?.Invoke(Game);
            Game.LoadScene("Play");
            var gm = Game.FindWithTag("GameController")!.GetComponent<GameManager>()!;
            for (int i = 0; i < 3000 && gm.CanvasLoading!.ActiveSelf; i++) { if (Engine.Scenes.IsLoading) Thread.Sleep(1); Engine.Frame(1f / 60, _draw); }
            Engine.Display.AdaptiveDetail = false;
        }

        void Draw()
        {
            BeginDrawing();
            ClearBackground(Color.Black);
            // Uploads may be put off on ordinary frames but not on the exported one, where
            // anything still waiting could be missing from the picture.
            _renderer.DeferUploads = _path is null;
            _renderer.Render(BenchWindow.Width, BenchWindow.Height);
            if (WithUi) _ui.Render(BenchWindow.Width, BenchWindow.Height);
            // The pictures are of the world unless asked: the controls would only cover it.
            if (_path is not null)
            {
                // Flushes what raylib still holds in its batch, since LoadImageFromScreen reads
                // only pixels already drawn. The read has to come before EndDrawing, which swaps
                // the buffers.
                Rlgl.DrawRenderBatchActive();
                var image = LoadImageFromScreen();
                ExportImage(image, _path);
                UnloadImage(image);
                Console.WriteLine("trafficshots: " + _path);
                _path = null;
            }
            EndDrawing();
        }

        public void Step(int frames)
        {
            for (int i = 0; i < frames; i++) Engine.Frame(1f / 60);
        }

        /// <summary>
        /// Tests before each frame and once more after the last, so a condition met by the final
        /// frame still counts: a limit of 2 allows three tests and two frames. False means the
        /// limit ran out.
        /// </summary>
        public bool StepUntil(Func<bool> done, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (done()) return true;
                Engine.Frame(1f / 60);
            }
            return done();
        }

        /// <summary>Draws a few frames so the camera settles, then saves the last one.</summary>
        public void Save(string path, int frames = 20)
        {
            // The game keeps moving meanwhile: the default 20 frames, 19 plain and one exported,
            // are a third of a second. Passing moments are therefore saved with a count of 3 or 4.
            for (int i = 0; i < frames - 1; i++) Engine.Frame(1f / 60, _draw);
            _path = path;
            Engine.Frame(1f / 60, _draw);
        }

        public CameraController Camera => Engine.FindObjectOfType<CameraController>()!;
        public Vector3 Player => DrivenVehicle.Of(Engine)!.Vehicle!.Transform.Position;

        /// <summary>The camera taken off the player and put at <paramref name="from"/>, looking at <paramref name="to"/>; null gives it back.</summary>
        public void LookFrom(Vector3? from, Vector3 to = default)
        {
            var c = Camera;
            // With the controller off, nothing of it moves the camera from the chosen place. It
            // stays off until a call with null, which must come before OrbitToward or the follow
            // view is used again.
            c.Enabled = from is null;
            if (from is not { } p) return;
            var cam = Engine.FindWithTag(Tags.MainCamera)!.Transform;
            cam.SetPositionAndRotation(p, GameMath.LookRotation(to - p));
        }

        /// <summary>The orbit view from behind the player, looking toward <paramref name="at"/>.</summary>
        public void OrbitToward(Vector3 at, float distance, float pitch)
        {
            var c = Camera;
            c.CameraOrbit();
            var d = at - Player;
            c.Orbit.distance = distance;
            // Yaw in degrees from +Z toward +X, ignoring height: a target along +X gives Atan2(1,
            // 0), or 90, and one along +Z gives 0. It is computed once, so the view does not track
            // a moving target.
            c.Orbit.rotationYAxis = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            c.Orbit.rotationXAxis = pitch;
        }

        public List<GameObject> Cars()
        {
            var list = new List<GameObject>();
            foreach (var car in Engine.FindObjectsOfType<TrafficCar>()) if (car.GameObject.ActiveInHierarchy) list.Add(car.GameObject);
            return list;
        }

        public void Dispose()
        {
            _renderer.Dispose();
            _ui.Dispose();
            Game.Dispose();
            try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
        }
    }

    static void Town(string folder, float time, string name)
    {
        using var s = new Shot(testCar: true, time, "Dua");
        s.Step(60 * 15);
        // The junction nearest the player, and an amber on it.
        var junctions = new List<(Transform At, GameObject?[] Amber)>();
        foreach (var j in s.Engine.FindObjectsOfType<Perempatan>()) if (j.GameObject.ActiveInHierarchy) junctions.Add((j.Transform, [j.Kuning1, j.Kuning2, j.Kuning3, j.Kuning4]));
        foreach (var j in s.Engine.FindObjectsOfType<Pertigaan>()) if (j.GameObject.ActiveInHierarchy) junctions.Add((j.Transform, [j.Kuning1, j.Kuning2, j.Kuning3]));
        var near = junctions.OrderBy(j => Vector3.Distance(j.At.Position, s.Player)).First();
        // Waits at most 3600 frames, one simulated minute; on a timeout the pictures are still
        // taken. A null lamp fails the pattern and counts as not lit.
        bool amber = s.StepUntil(() => near.Amber.Any(a => a is { ActiveSelf: true }), 60 * 60);
        Console.WriteLine($"trafficshots: {name}: junction {Vector3.Distance(near.At.Position, s.Player):0} from the player, amber lit {amber}, {s.Cars().Count} cars on the road");
        // In front of the head that shows amber, or of the first head when none does.
        var lit = near.Amber.FirstOrDefault(a => a is { ActiveSelf: true }) ?? near.Amber[0]!;
        var head = lit.Transform.Parent!;
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, head.Forward));
        // With the head at the origin facing +Z, side is +X: the camera stands at (5, 6, 16) and
        // looks past the head to (0, 3.5, -8).
        s.LookFrom(head.Position + head.Forward * 16f + side * 5f + new Vector3(0f, 6f, 0f), head.Position + new Vector3(0f, 3.5f, 0f) - head.Forward * 8f);
        s.Save(Path.Combine(folder, $"junction-{name}.png"), 4);
        s.LookFrom(null);
        s.OrbitToward(near.At.Position, 26f, 22f);
        s.Save(Path.Combine(folder, $"junction-{name}-orbit.png"));

        s.Camera.CameraFollow();
        s.Step(60 * 6);
        s.Save(Path.Combine(folder, $"follow-{name}.png"), 40);

        // The daytime run, at 0.5, goes on to the car pictures; the night run, at 0.93, ends here.
        if (time > 0.7f) return;
        // What follows the first three characters of the name must be a number counted from 1, or
        // int.Parse throws: 12 there gives index 11. With no heavy car on the road the result is
        // null and its picture is skipped.
        var heavy = s.Cars().Where(c => TrafficCars.IsHeavy(int.Parse(c.Name.AsSpan(3)) - 1)).OrderBy(c => Vector3.Distance(c.Transform.Position, s.Player)).FirstOrDefault();
        var nearest = s.Cars().OrderBy(c => Vector3.Distance(c.Transform.Position, s.Player)).First();
        s.OrbitToward(nearest.Transform.Position, 16f, 18f);
        s.Save(Path.Combine(folder, $"orbit-{name}.png"));
        if (heavy is not null)
        {
            Console.WriteLine($"trafficshots: heavy {heavy.Name} {Vector3.Distance(heavy.Transform.Position, s.Player):0} from the player");
            var t = heavy.Transform;
            // Seen from the right and behind: 7 to the side, 4 back and 2.2 up. The position is
            // read only now because the game ran on during the orbit picture.
            s.LookFrom(t.Position + t.Right * 7f - t.Forward * 4f + new Vector3(0f, 2.2f, 0f), t.Position + new Vector3(0f, 0.8f, 0f) - t.Forward * 2f);
            s.Save(Path.Combine(folder, $"heavy-{name}.png"), 3);
            s.LookFrom(null);
        }
    }

    static void Crossing(string folder)
    {
        using var s = new Shot(testCar: false, 0.45f, "Delapan");
        var controls = s.Engine.FindObjectOfType<TrainCanvas>()!;
        controls.accelerationSlider!.Value = 1f;
        GameObject? closed = null;
        bool ready = s.StepUntil(() =>
        {
            // Looked up on each test until the tile's scene is loaded and holds the crossing, then
            // kept. The crossing counts as closed while its child 3 is active.
            closed ??= s.Engine.Scenes.GetScene(TileNames.SceneName(2))?.FindAny("Crossing")?.Transform.GetChild(3).GameObject;
            if (closed is not { ActiveSelf: true }) return false;
            var at = closed.Transform.Parent!.Position;
            // A car is waiting when it is within 45 units and slower than 0.3, so one driving
            // through does not count. One such car is enough once the train is within 90.
            int waiting = s.Cars().Count(c => Vector3.Distance(c.Transform.Position, at) < 45f && c.GetComponent<Rigidbody>()!.Velocity.Length() < 0.3f);
            return waiting > 0 && Vector3.Distance(s.Player, at) < 90f;
        }, 60 * 400);
        Console.WriteLine($"trafficshots: crossing closed with cars waiting and the train near: {ready}");
        // Without the crossing there is nothing to aim at. If it was found but the 24000 frames
        // (400 simulated seconds) ran out, the pictures are taken anyway.
        if (closed is null) return;
        var road = closed.Transform.Parent!.Position;
        // The train on the crossing itself.
        s.StepUntil(() => Vector3.Distance(s.Player, road) < 25f, 60 * 30);
        var block = closed.GetComponentsInChildren<BoxCollider>().First(b => b.CompareTag(Tags.LampuMerah)).Transform;
        var along = block.Forward;
        var rail = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
        // With along as +Z, rail is +X: this camera stands at (22, 10, -38) from the crossing and
        // aims at (0, 0, -10). The second picture mirrors that to (-22, 10, 38), three seconds
        // later, to show the other side.
        s.LookFrom(road - along * 38f + rail * 22f + new Vector3(0f, 10f, 0f), road - along * 10f);
        s.Save(Path.Combine(folder, "crossing-train.png"), 3);
        s.Step(60 * 3);
        s.LookFrom(road + along * 38f - rail * 22f + new Vector3(0f, 10f, 0f), road + along * 10f);
        s.Save(Path.Combine(folder, "crossing-train-2.png"), 3);
    }
}
