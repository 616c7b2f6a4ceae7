using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop.Tests;

/// <summary>
/// The still casters' shadow map in the driving scene, in a real (hidden) window: while the train
/// drives, the picture with the still map and its movers is the picture with every caster drawn
/// each frame, the still map is drawn only now and then, and a caster switched off or moved takes
/// its shadow with it at once.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class StillShadowSceneTests : WindowedGameTest
{
    const int W = 1280, H = 720;

    public StillShadowSceneTests() : base(W, H, "still shadows") { }

    sealed class Drive(LintasGame game, SceneRenderer renderer, string dir)
    {
        public readonly Engine Engine = game.Engine;
        public readonly SceneRenderer Renderer = renderer;
        public TrainMover Train => game.Engine.FindObjectOfType<TrainMover>()!;

        public void Frame() => Engine.Frame(1f / 60, Draw);

        void Draw()
        {
            BeginDrawing();
            Renderer.Render(W, H);
            EndDrawing();
        }

        /// <summary>One frame drawn and its picture.</summary>
        public Picture Shot(string name)
        {
            string path = Path.Combine(dir, name + ".png");
            Engine.Frame(1f / 60, () =>
            {
                BeginDrawing();
                ClearBackground(Raylib_cs.Color.Black);
                Renderer.Render(W, H);
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                var image = LoadImageFromScreen();
                ExportImage(image, path);
                UnloadImage(image);
                EndDrawing();
            });
            return Picture.Load(path);
        }

        /// <summary>The frame as it is, once from the still map and once with every caster drawn (time held between them).</summary>
        public (Picture Still, Picture Whole) Both(string name)
        {
            Assert.True(Renderer.StillShadowMap);
            int draws = Renderer.StillShadowDraws;
            var still = Shot(name + "-still");
            Assert.Equal(draws, Renderer.StillShadowDraws);
            float scale = Engine.Time.TimeScale;
            Engine.Time.TimeScale = 0f;
            Renderer.StillShadowMap = false;
            var whole = Shot(name + "-whole");
            Renderer.StillShadowMap = true;
            // Drawn again from scratch before it is used again.
            Frame();
            Engine.Time.TimeScale = scale;
            return (still, whole);
        }
    }

    Drive Start()
    {
        var game = LoadTrip(options: new GameOptions { Ads = "offline", LowResolutionTerrain = true, TimeOfDay = 0.42f }, settings: ("Graphic", "Simple"));
        var gm = Controller(game);
        var renderer = new SceneRenderer(game.Engine) { DeferUploads = false };
        var drive = new Drive(game, renderer, _dir);
        for (int i = 0; i < 1200 && gm.CanvasLoading!.ActiveSelf; i++) drive.Frame();
        Assert.False(gm.CanvasLoading!.ActiveSelf, "the first tile never loaded");
        Assert.Equal(2, game.Engine.Quality.Level);
        return drive;
    }

    /// <summary>Pixels of rows <paramref name="fromRow"/> down that differ by more than a shade in some channel.</summary>
    static int Changed(Picture a, Picture b, int fromRow)
    {
        int n = 0;
        for (int y = fromRow; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                if (Math.Abs(p.R - q.R) > 24 || Math.Abs(p.G - q.G) > 24 || Math.Abs(p.B - q.B) > 24) n++;
            }
        return n;
    }

    [DisplayFact]
    public void While_the_train_drives_the_still_map_and_its_movers_shadow_as_drawing_every_caster_each_frame()
    {
        var drive = Start();
        using var renderer = drive.Renderer;
        var keys = drive.Engine.Input.Virtual;
        // Out of the station with the throttle, as a player would.
        keys.SetKey(Key.W, true);
        int drawsBefore = renderer.StillShadowDraws;
        int frames = 0;
        for (; frames < 900 && drive.Train.Speed < 5f; frames++) drive.Frame();
        keys.SetKey(Key.W, false);
        Assert.True(drive.Train.Speed >= 5f, $"the train only reached {drive.Train.Speed} m/s");
        for (int i = 0; i < 60; i++, frames++) drive.Frame();
        int draws = renderer.StillShadowDraws - drawsBefore;
        // The box moved on with the train, and the map was drawn again for it, but far from every frame.
        Assert.True(draws >= 1, "the still map was never drawn again while the train drove on");
        Assert.True(draws * 4 < frames, $"the still map was drawn {draws} times in {frames} frames");
        Assert.True(renderer.ShadowMovers > 0, "nothing was taken for a mover");

        foreach (string view in new[] { "follow", "driver's" })
        {
            if (view == "driver's")
            {
                keys.SetKey(Key.C, true);
                drive.Frame();
                keys.SetKey(Key.C, false);
                for (int i = 0; i < 30; i++) drive.Frame();
            }
            // A moment the train has moved on since the still map was drawn: its shadow comes from the movers' pass.
            int at = renderer.StillShadowDraws, quiet = 0;
            var since = drive.Train.Transform.Position;
            for (int i = 0; i < 300 && (quiet < 10 || Vector3.Distance(since, drive.Train.Transform.Position) < 0.5f); i++)
            {
                drive.Frame();
                if (renderer.StillShadowDraws == at) { quiet++; continue; }
                at = renderer.StillShadowDraws;
                since = drive.Train.Transform.Position;
                quiet = 0;
            }
            Assert.True(quiet >= 10 && Vector3.Distance(since, drive.Train.Transform.Position) >= 0.5f, "the train never drove on past a drawing of the still map");
            var (still, whole) = drive.Both(view);
            int all = Changed(still, whole, 0), low = Changed(still, whole, H / 2);
            Assert.True(all < 400, $"{view}: {all} pixels differ");
            Assert.True(low < 100, $"{view}: {low} pixels differ in the lower half");
        }
    }

    [DisplayFact]
    public void A_still_caster_switched_off_or_moved_takes_its_shadow_with_it_at_once()
    {
        var drive = Start();
        using var renderer = drive.Renderer;
        drive.Engine.Time.TimeScale = 0f;
        for (int i = 0; i < 5; i++) drive.Frame();
        var world = drive.Engine.RenderWorld;
        var eye = Enumerable.Range(0, world.Cameras.Count).Select(i => world.Cameras[i]).First(c => c.TargetTexture is null && c.GameObject.Tag == Camera.MainCameraTag).Transform.Position;
        // The largest caster the still map holds near the eye: a station building or roof.
        var caster = Enumerable.Range(0, world.Renderers.Count).Select(i => world.Renderers[i])
            .Where(r => renderer.StillHolds(r) && Vector3.Distance(r.WorldBounds.Center, eye) < 60f)
            .OrderByDescending(r => r.WorldBounds.Extents.X * r.WorldBounds.Extents.Z * r.WorldBounds.Extents.Y)
            .First();
        var (on, _) = drive.Both("with");

        caster.GameObject.SetActive(false);
        int draws = renderer.StillShadowDraws;
        drive.Frame();
        Assert.Equal(draws + 1, renderer.StillShadowDraws);
        var (still, whole) = drive.Both("switched-off");
        Assert.True(Changed(still, whole, 0) < 200, $"{Changed(still, whole, 0)} pixels differ with the caster switched off");
        // The caster and its shadow did go from the picture.
        Assert.True(Changed(on, still, 0) > 2000, $"only {Changed(on, still, 0)} pixels changed as {caster.GameObject.Name} went");

        caster.GameObject.SetActive(true);
        caster.Transform.Position += new Vector3(0f, 0f, 15f);
        drive.Frame();
        var (movedStill, movedWhole) = drive.Both("moved");
        Assert.True(Changed(movedStill, movedWhole, 0) < 200, $"{Changed(movedStill, movedWhole, 0)} pixels differ with the caster moved");
        Assert.False(renderer.StillHolds(caster));
    }
}
