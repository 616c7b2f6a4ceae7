using System.Numerics;
using Lintas.Ambient;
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
        public Picture Shot(string name) => ShotTo(Path.Combine(dir, name + ".png"), Engine, () => Renderer.Render(W, H));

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
    static int Changed(Picture a, Picture b, int fromRow) => PixelsChanged(a, b, 24, fromRow);

    [DisplayFact]
    public void While_the_train_drives_the_still_map_and_its_movers_shadow_as_drawing_every_caster_each_frame()
    {
        var drive = Start();
        using var renderer = drive.Renderer;
        var keys = drive.Engine.Input.Virtual;
        // The sun held: a map drawn in slices for its step keeps the last step's light until done, which
        // shifts the stair-step edges by a texel against a picture drawn whole (see the sun's own test).
        drive.Engine.FindObjectOfType<DayAndNightControl>()!.SecondsInAFullDay = 1e9f;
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

        // A map under way, cleared and a slice drawn and more to come: the frame is still shadowed from the one in use.
        int underway = 0;
        for (int i = 0; i < 600 && renderer.StillSliceUnderway != 2; i++) { drive.Frame(); underway = i; }
        Assert.True(renderer.StillSliceUnderway == 2, $"no still map was drawn in slices in {underway} frames of driving");
        var (mid, midWhole) = drive.Both("slice");
        int midAll = Changed(mid, midWhole, 0), midLow = Changed(mid, midWhole, H / 2);
        Assert.True(midAll < 400 && midLow < 100, $"while a still map was drawn in slices: {midAll} pixels differ, {midLow} in the lower half");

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
        var caster = NearStill(drive, 60f);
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

    /// <summary>The still renderer nearest the eye that the map in use holds, largest first: a station building or roof.</summary>
    static MeshRenderer NearStill(Drive drive, float within)
    {
        var world = drive.Engine.RenderWorld;
        var eye = Enumerable.Range(0, world.Cameras.Count).Select(i => world.Cameras[i]).First(c => c.TargetTexture is null && c.GameObject.Tag == Camera.MainCameraTag).Transform.Position;
        return Enumerable.Range(0, world.Renderers.Count).Select(i => world.Renderers[i])
            .Where(r => drive.Renderer.StillHolds(r) && Vector3.Distance(r.WorldBounds.Center, eye) < within)
            .OrderByDescending(r => r.WorldBounds.Extents.X * r.WorldBounds.Extents.Z * r.WorldBounds.Extents.Y)
            .First();
    }

    [DisplayFact]
    public void A_still_caster_changed_out_of_sight_is_taken_out_over_a_few_frames_while_the_old_map_serves()
    {
        var drive = Start();
        using var renderer = drive.Renderer;
        drive.Engine.Time.TimeScale = 0f;
        // Long enough for whatever still moves (cars settling on their wheels) to be taken for a mover.
        for (int i = 0; i < 60; i++) drive.Frame();
        var world = drive.Engine.RenderWorld;
        var eye = Enumerable.Range(0, world.Cameras.Count).Select(i => world.Cameras[i]).First(c => c.TargetTexture is null && c.GameObject.Tag == Camera.MainCameraTag).Transform.Position;
        // Held by the map but in its margin, well clear of where the live map is cut from it.
        var (stillBox, liveBox) = renderer.ShadowBoxes;
        var (wx, wy) = liveBox.OffsetIn(stillBox);
        bool Clear(Bounds b)
        {
            var t = stillBox.TexelRect(b);
            const int room = 40;
            return t.X1 < wx - room || t.X0 > wx + liveBox.MapSize + room || t.Y1 < wy - room || t.Y0 > wy + liveBox.MapSize + room;
        }
        var far = Enumerable.Range(0, world.Renderers.Count).Select(i => world.Renderers[i])
            .Where(r => renderer.StillHolds(r) && Clear(r.WorldBounds))
            .OrderByDescending(r => r.WorldBounds.Extents.Length())
            .First();
        int draws = renderer.StillShadowDraws;
        far.GameObject.SetActive(false);
        drive.Frame();
        Assert.True(draws == renderer.StillShadowDraws, $"{far.GameObject.Name} {Vector3.Distance(far.WorldBounds.Center, eye):0} m off switched off: the map was drawn at once");
        Assert.True(renderer.StillSliceUnderway > 0, "no new map was begun");
        // Still the old map's frame: the picture is right all the same.
        var (still, whole) = drive.Both("far-off");
        Assert.True(Changed(still, whole, 0) < 200, $"{Changed(still, whole, 0)} pixels differ while the new map was drawn");

        // Then the sun turns a step as the day goes on: a new map in slices again, in use after them.
        var day = drive.Engine.FindObjectOfType<DayAndNightControl>()!;
        var (before, _) = drive.Both("sun-before");
        draws = renderer.StillShadowDraws;
        day.currentTime += 0.004f;
        drive.Frame();
        Assert.True(renderer.StillShadowDraws == draws && renderer.StillSliceUnderway > 0, "the sun's step drew the map at once");
        int frames = 1;
        for (; frames < 10 && renderer.StillShadowDraws == draws; frames++) drive.Frame();
        Assert.Equal(draws + 1, renderer.StillShadowDraws);
        // A frame to clear it, then one a slice.
        Assert.Equal(SceneRenderer.StillSlices + 1, frames);
        var (after, afterWhole) = drive.Both("sun-after");
        Assert.True(Changed(after, afterWhole, 0) < 200, $"{Changed(after, afterWhole, 0)} pixels differ after the sun's step");
        Assert.True(Changed(before, after, 0) > 0, "the sun's step changed nothing");
        Assert.False(renderer.StillHolds(far));
        Assert.True(renderer.IsShadowMover(far));
    }

    [DisplayFact]
    public void A_mover_that_stood_still_goes_back_into_the_still_map_and_keeps_its_shadow_when_it_moves_again()
    {
        var drive = Start();
        using var renderer = drive.Renderer;
        drive.Engine.Time.TimeScale = 0f;
        for (int i = 0; i < 60; i++) drive.Frame();
        var caster = NearStill(drive, 60f);
        var (before, _) = drive.Both("before");
        caster.Transform.Position += new Vector3(0f, 0f, 4f);
        drive.Frame();
        Assert.True(renderer.IsShadowMover(caster));
        Assert.False(renderer.StillHolds(caster));
        var (moved, _) = drive.Both("moved-once");
        Assert.True(Changed(before, moved, 0) > 500, $"only {Changed(before, moved, 0)} pixels changed as {caster.GameObject.Name} moved: not in sight");

        // It stands; then the sun turns a step as the day goes on, and the new map takes it back in.
        for (int i = 0; i < StillCasters.SettleFrames; i++) drive.Frame();
        Assert.True(renderer.IsShadowMover(caster), "a map drawn meanwhile should not have been needed");
        int draws = renderer.StillShadowDraws;
        drive.Engine.FindObjectOfType<DayAndNightControl>()!.currentTime += 0.004f;
        for (int i = 0; i < 10 && renderer.StillShadowDraws == draws; i++) drive.Frame();
        Assert.False(renderer.IsShadowMover(caster), "it stood still but stayed a mover");
        Assert.True(renderer.StillHolds(caster));
        var (settled, settledWhole) = drive.Both("settled");
        Assert.True(Changed(settled, settledWhole, 0) < 200, $"{Changed(settled, settledWhole, 0)} pixels differ with the mover back in the still map");

        // Off again: its shadow goes with it at once.
        draws = renderer.StillShadowDraws;
        caster.Transform.Position += new Vector3(0f, 0f, 8f);
        drive.Frame();
        Assert.Equal(draws + 1, renderer.StillShadowDraws);
        Assert.True(renderer.IsShadowMover(caster));
        var (again, againWhole) = drive.Both("moved-again");
        Assert.True(Changed(again, againWhole, 0) < 200, $"{Changed(again, againWhole, 0)} pixels differ after it moved again");
        Assert.True(Changed(settled, again, 0) > 500, $"only {Changed(settled, again, 0)} pixels changed as it moved again");
    }
}
