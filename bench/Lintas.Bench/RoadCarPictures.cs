/*
 * Plays the game scenes inside one shared window and saves what is drawn as PNG files. Run opens
 * the window, then each chosen set creates its own Shooter, which holds a game, its two renderers
 * and a temporary data folder, and disposes it before the next starts. A set writes its settings
 * to the store before loading a scene, since the scene starts from them, then advances the game by
 * whole frames with simulated keys and clicks. Pictures pass from Shoot to Draw through the _shot
 * field.
 */
using System.Numerics;
using Lintas.Cameras;
using Lintas.Control;
using Lintas.Desktop;
using Lintas.Drive;
using Lintas.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Bench;

/// <summary>
/// "roadcar pictures DIR [showroom|road|boarding|winch]" (needs a display): the road vehicles as a player sees them, played through
/// the real scenes with the game's own input: each in the showroom and on the road, the three
/// control panels, every camera mode, the minibus boarding at a bus stop, the pickup's winch pulling
/// it toward a post.
/// </summary>
internal static class RoadCarPictures
{
    public static int Run(string[] args)
    {
        if (args.Length < 2 || args[0] != "pictures")
        {
            Console.WriteLine("roadcar: pictures DIR");
            return 2;
        }
        if (!BenchWindow.HasDisplay("roadcar pictures")) return 2;
        string folder = args[1];
        Directory.CreateDirectory(folder);
        BenchWindow.Open("Lintas road vehicles", multisample: true);
        // An optional third word picks one set: showroom, road, boarding or winch.
        bool All(string set) => args.Length < 3 || args[2] == set;
        if (All("showroom")) for (int i = 0; i < 4; i++) Showroom(folder, i);
        // With four vehicles and three modes the index wraps, so vehicles 0 to 3 get Setir,
        // Tombol, Tilt and Setir again.
        string[] modes = ["Setir", "Tombol", "Tilt"];
        if (All("road")) for (int i = 0; i < 4; i++) OnTheRoad(folder, i, modes[i % 3]);
        if (All("boarding")) Boarding(folder);
        if (All("winch")) Winch(folder);
        CloseWindow();
        return 0;
    }

    sealed class Shooter : IDisposable
    {
        public readonly LintasGame Game;
        readonly SceneRenderer _renderer;
        readonly UiRenderer _ui;
        readonly string _dir;
        /// <summary>
        /// A path here asks Draw to capture the frame it is drawing. Draw clears it afterwards, so
        /// one request gives one file.
        /// </summary>
        string? _shot;

        public Shooter(string name, Action<ISettingsStore> settings)
        {
            // The process id and set name keep the folders of separate sets and simultaneous runs
            // apart.
            _dir = Path.Combine(Path.GetTempPath(), "lintas-roadcar-pictures-" + Environment.ProcessId + "-" + name);
            Game = LintasGame.CreateHeadless(_dir, new GameOptions { Ads = "offline", TimeOfDay = 0.42f, LowResolutionTerrain = false });
            Game.SetScreenSize(BenchWindow.Width, BenchWindow.Height);
            Game.Store.SetInt("Policy", 1);
            Game.Store.SetInt("GuideSeen", 1);
            Game.Store.SetString("Traffic", "Off");
            Game.Store.SetInt("Currency", 40000);
            // The caller's settings go in last, so they can override the defaults above, and no
            // scene has been loaded yet.
            settings(Game.Store);
            _renderer = new SceneRenderer(Game.Engine) { DeferUploads = false };
            _ui = new UiRenderer(Game.Engine);
        }

        void Draw()
        {
            BeginDrawing();
            ClearBackground(Color.Black);
            _renderer.Render(BenchWindow.Width, BenchWindow.Height);
            _ui.Render(BenchWindow.Width, BenchWindow.Height);
            if (_shot is not null)
            {
                // Raylib batches its draw calls. Flushing them here puts everything into the
                // framebuffer before it is read back, and the read comes before EndDrawing swaps
                // the buffers.
                Rlgl.DrawRenderBatchActive();
                var image = LoadImageFromScreen();
                ExportImage(image, _shot);
                UnloadImage(image);
                Console.WriteLine("roadcar pictures: " + _shot);
                _shot = null;
            }
            EndDrawing();
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Waits are counted in frames, so the pause gives a running load real time before
                // a caller's frame limit is used up. Each frame advances the game by 1/60 s: 90
                // frames are 1.5 s of play, however long they take to draw.
                if (Game.Engine.Scenes.IsLoading) Thread.Sleep(1);
                Game.Engine.Frame(1f / 60, Draw);
            }
        }

        public void Shoot(string path)
        {
            // One frame runs first so that input sent just before the call can act. The second is
            // the one captured, so a picture moves the game on by two frames.
            Frames(1);
            _shot = path;
            Frames(1);
        }

        public GameManager Play()
        {
            Game.LoadScene("Play");
            var gm = Game.FindWithTag(Tags.GameController)!.GetComponent<GameManager>()!;
            // Waits for the loading canvas to hide, for at most 6000 frames, and then carries on
            // either way. The 60 frames after it give the scene one second to settle.
            for (int i = 0; i < 6000 && gm.CanvasLoading!.ActiveSelf; i++) Frames(1);
            Frames(60);
            return gm;
        }

        /// <summary>
        /// The release is sent after the last held frame, so the game meets it in whichever frame
        /// runs next.
        /// </summary>
        public void Hold(Key key, int frames)
        {
            Game.PressKey(key);
            Frames(frames);
            Game.ReleaseKey(key);
        }

        /// <summary>
        /// The renderers were built on the game's engine, so they go before it, and the folder goes
        /// once the game has closed. An IOException while deleting leaves the folder behind without
        /// failing the run.
        /// </summary>
        public void Dispose()
        {
            _ui.Dispose();
            _renderer.Dispose();
            Game.Dispose();
            try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Car ids count the locomotives first and the road vehicles after them: with 6 locomotives,
    /// index 1 is id 7.
    /// </summary>
    static int CarId(LintasGame game, int index) => Vehicles.For(game.Engine).Locomotives.Count + index;

    static void Showroom(string folder, int index)
    {
        using var s = new Shooter("showroom" + index, _ => { });
        s.Game.LoadScene("Menu");
        s.Frames(420);
        s.Game.Click("ButtonGarage");
        // The vehicle is reached by counting clicks from the garage's first car, so this relies on
        // the new store having no other car selected.
        for (int i = 0; i < CarId(s.Game, index); i++) s.Game.Click("NextCar");
        s.Frames(90);
        s.Shoot(Path.Combine(folder, $"showroom-{index + 6}.png"));
    }

    static void OnTheRoad(string folder, int index, string mode)
    {
        using var s = new Shooter("road" + index, store =>
        {
            // A placeholder: the real id needs the game's engine, and s is not assigned until the
            // constructor returns. It is written below, before Play loads the scene.
            store.SetInt("CarID", 0);
            store.SetString("Setir", mode);
            store.SetInt("OriginID", 2 + index);
            store.SetInt("DestinationID", 3 + index);
            store.SetString("Origin", CityWords.Word(2 + index)!);
            store.SetString("Destination", CityWords.Word(3 + index)!);
        });
        s.Game.Store.SetInt("CarID", CarId(s.Game, index));
        var gm = s.Play();
        // Off up the station street, as far as the junction.
        s.Hold(Key.W, 150);
        s.Frames(20);
        s.Shoot(Path.Combine(folder, $"road-{index + 6}-{mode.ToLowerInvariant()}.png"));
        var cameras = s.Game.Engine.FindObjectOfType<CameraController>()!;
        // Indexed by the camera's mode number, so the order must match those numbers, and a fifth
        // mode would need a name here.
        string[] names = ["driver", "follow", "orbit", "cinematic"];
        for (int k = 0; k < 3; k++)
        {
            s.Game.TapKey(Key.C);
            s.Frames(40);
            s.Shoot(Path.Combine(folder, $"camera-{index + 6}-{names[cameras.mode]}.png"));
        }
    }

    static void Boarding(string folder)
    {
        using var s = new Shooter("boarding", store =>
        {
            store.SetInt("OriginID", 1);
            store.SetInt("DestinationID", 2);
        });
        s.Game.Store.SetInt("CarID", CarId(s.Game, 0));
        var gm = s.Play();
        s.Hold(Key.W, 60);
        // Rolls on until the game reports the passenger stop through Penumpang, for at most 600
        // frames (10 s), and only then brakes.
        for (int i = 0; i < 600 && !gm.Penumpang; i++) s.Frames(1);
        s.Hold(Key.S, 30);
        s.Game.Click("PersenelengP");
        s.Frames(30);
        s.Shoot(Path.Combine(folder, "bus-stop-button.png"));
        s.Game.Click("ButtonBukaPintu");
        s.Frames(90);
        s.Shoot(Path.Combine(folder, "bus-stop-boarding.png"));
    }

    static void Winch(string folder)
    {
        using var s = new Shooter("winch", store =>
        {
            store.SetInt("OriginID", 1);
            store.SetInt("DestinationID", 2);
        });
        s.Game.Store.SetInt("CarID", CarId(s.Game, 1));
        var gm = s.Play();
        var car = gm.player!;
        var winch = car.GetComponentInChildren<winchScript>()!;
        var camera = s.Game.FindWithTag(Tags.MainCamera)!.GetComponentInChildren<Camera>()!;
        s.Hold(Key.W, 200);
        s.Hold(Key.S, 60);
        s.Frames(60);
        // The nearest post the picture shows: clicked where it stands on the screen.
        foreach (var post in s.Game.Engine.FindGameObjectsWithTag(Tags.Spion).OrderBy(a => Vector3.Distance(a.Transform.Position, car.Transform.Position)))
        {
            var p = camera.WorldToScreenPoint(post.Transform.Position + new Vector3(0f, WinchAnchors.Height - 0.1f, 0f));
            // A point behind the camera can still project to coordinates inside the screen, so
            // depth is tested as well as the four edges.
            if (p.Z <= 0f || p.X < 0 || p.Y < 0 || p.X > camera.PixelWidth || p.Y > camera.PixelHeight) continue;
            s.Game.PointerMove(new Vector2(p.X, p.Y));
            // Move, press and release each get a frame of their own, so the game sees them as
            // separate pointer states.
            s.Frames(1);
            s.Game.PointerDown();
            s.Frames(1);
            s.Game.PointerUp();
            s.Frames(1);
            if (winch.Attached) break;
        }
        Console.WriteLine(winch.Attached ? $"roadcar pictures: winch fast to {winch.anchor!.Name}, {winch.lastDistance:0.0} m" : "roadcar pictures: no post in view");
        s.Game.Click("PersenelengN");
        s.Shoot(Path.Combine(folder, "winch-attached.png"));
        s.Hold(winchScript.ReelKey, 90);
        // Hold has already released the key, so it is pressed again and kept down through the
        // picture, which then shows the winch while reeling.
        s.Game.PressKey(winchScript.ReelKey);
        s.Frames(30);
        s.Shoot(Path.Combine(folder, "winch-pulling.png"));
        s.Game.ReleaseKey(winchScript.ReelKey);
        s.Game.TapKey(Key.F1);
        s.Shoot(Path.Combine(folder, "winch-help.png"));
    }
}
