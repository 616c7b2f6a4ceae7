/*
 * Draws canvases through UiRenderer and looks at the geometry it keeps for each one, using two
 * probes: BuildsOf counts a canvas's rebuilds, and GeometryOf gives its runs, primitives and
 * vertices. Dump turns that geometry into text, and AssertFresh compares the kept text with a
 * build made from nothing. The first tests work the real driving screen with virtual keys; the
 * later ones use Small, a canvas of two images and a label whose expected runs are easy to state.
 * Since AssertFresh causes a build itself, counts have to be read before it or taken again after
 * it.
 */
using System.Numerics;
using System.Text;
using Lintas.Platform;
using Raylib_cs;
using Image = Lintas.Platform.Image;
using Color = Raylib_cs.Color;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop.Tests;

/// <summary>
/// The interface's kept geometry in a real (hidden) window: a canvas is rebuilt in the frame after
/// anything under it changed, and the kept build is always what a fresh build would be.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class UiGeometryCacheTests : WindowedGameTest
{
    const int W = 1280, H = 720;

    public UiGeometryCacheTests() : base(W, H, "ui geometry") { }

    /// <summary>
    /// Gives the callback that Engine.Frame runs to draw. The size is fixed when the callback is
    /// made, so a changed window needs a new one.
    /// </summary>
    static Action Draw(UiRenderer ui, int width = W, int height = H) => () =>
    {
        BeginDrawing();
        ClearBackground(Color.Black);
        ui.Render(width, height);
        EndDrawing();
    };

    /// <summary>The geometry as text: each run's texture, each primitive's mode and colour, every vertex.</summary>
    static string Dump(UiGeometry g)
    {
        // Positions are rounded to two decimals and texture coordinates to three, so smaller
        // differences do not show in a comparison.
        var sb = new StringBuilder();
        for (int r = 0; r < g.RunCount; r++)
        {
            var run = g.RunAt(r);
            sb.Append("run ").Append(run.Texture).Append('\n');
            // Runs point into the primitives and primitives into the vertices, both as a first
            // index and a count.
            for (int p = run.First; p < run.First + run.Count; p++)
            {
                var prim = g.PrimitiveAt(p);
                sb.Append(' ').Append(prim.Mode).Append(' ').Append(prim.Color).Append(':');
                for (int i = prim.First; i < prim.First + prim.Count; i++)
                {
                    var v = g.VertexAt(i);
                    sb.Append($" {v.X:0.##},{v.Y:0.##}/{v.U:0.###},{v.V:0.###}");
                }
                sb.Append('\n');
            }
        }
        return sb.ToString();
    }

    /// <summary>The kept geometry of the last frame against a build from nothing of the same state.</summary>
    static void AssertFresh(UiRenderer ui, Canvas canvas, int width = W, int height = H)
    {
        // The text has to be taken before Forget drops the kept build. Drawing is then called
        // directly, not through Engine.Frame, so the game does not move on between the two builds.
        string kept = Dump(ui.GeometryOf(canvas)!);
        ui.Forget();
        Draw(ui, width, height)();
        Assert.Equal(Dump(ui.GeometryOf(canvas)!), kept);
    }

    // ---- the driving screen, as a player works it ---------------------------------------------------

    LintasGame StartTrip()
    {
        var game = LoadTrip();
        AwaitFirstTile(game);
        return game;
    }

    [DisplayFact]
    public void Drawing_the_driving_screen_allocates_nothing_still_or_changing()
    {
        using var game = StartTrip();
        var engine = game.Engine;
        using var ui = new UiRenderer(engine);
        long bytes = 0;
        int builds = 0;
        void Draw()
        {
            BeginDrawing();
            // Only Render lies between the two readings, so what the game's own update or the
            // window calls allocate is not counted. The counter covers this thread alone.
            long at = GC.GetAllocatedBytesForCurrentThread();
            int b = ui.Builds;
            ui.Render(W, H);
            bytes += GC.GetAllocatedBytesForCurrentThread() - at;
            builds += ui.Builds - b;
            EndDrawing();
        }
        var keys = engine.Input.Virtual;
        // Warm: the throttle's readouts and the speed's numbers, both directions.
        keys.SetKey(Key.W, true);
        for (int i = 0; i < 60; i++) engine.Frame(1f / 60, Draw);
        keys.SetKey(Key.W, false);
        keys.SetKey(Key.S, true);
        for (int i = 0; i < 60; i++) engine.Frame(1f / 60, Draw);
        keys.SetKey(Key.S, false);
        // Zeroed after the warm-up, whose frames may allocate on first use; from here a single
        // byte fails the test.
        bytes = 0;
        builds = 0;
        keys.SetKey(Key.W, true);
        for (int i = 0; i < 30; i++) engine.Frame(1f / 60, Draw);
        keys.SetKey(Key.W, false);
        for (int i = 0; i < 30; i++) engine.Frame(1f / 60, Draw);
        // Zero bytes would prove little if no canvas had been rebuilt, so at least one build must
        // have been measured.
        Assert.True(builds > 0, "nothing changed on the screen while the throttle moved");
        Assert.Equal(0, bytes);
    }

    public static TheoryData<string> Actions => new() { "throttle", "brake", "hide", "window" };

    [DisplayTheory]
    [MemberData(nameof(Actions))]
    public void What_the_player_changes_on_the_driving_screen_shows_in_the_next_frame_and_a_still_screen_is_not_rebuilt(string action)
    {
        using var game = StartTrip();
        var engine = game.Engine;
        using var ui = new UiRenderer(engine);
        var draw = Draw(ui);
        // The train stands: nothing on its screen moves once the loading screen has gone.
        engine.Time.TimeScale = 0f;
        for (int i = 0; i < 30; i++) engine.Frame(1f / 60, draw);
        // Single throws unless exactly one canvas has this name, so the test cannot quietly watch
        // the wrong one.
        var canvas = engine.FindObjectsOfType<Canvas>().Single(c => c.GameObject.Name == "TrainCanvas");
        Assert.NotNull(ui.GeometryOf(canvas));

        int before = ui.BuildsOf(canvas);
        for (int i = 0; i < 10; i++) engine.Frame(1f / 60, draw);
        // Ten frames with time stopped must leave the count where it was: the kept build is
        // reused.
        Assert.Equal(before, ui.BuildsOf(canvas));
        string still = Dump(ui.GeometryOf(canvas)!);
        AssertFresh(ui, canvas);
        // Read again because AssertFresh has just forced a build; with the older count, the check
        // after the action would pass even if the action rebuilt nothing.
        before = ui.BuildsOf(canvas);

        engine.Time.TimeScale = 1f;
        var keys = engine.Input.Virtual;
        int width = W, height = H;
        switch (action)
        {
            case "throttle":
                keys.SetKey(Key.W, true);
                for (int i = 0; i < 20; i++) engine.Frame(1f / 60, draw);
                keys.SetKey(Key.W, false);
                break;
            case "brake":
                // Down for one frame and up for the next, so the game sees both the press and the
                // release.
                keys.SetKey(Key.E, true);
                engine.Frame(1f / 60, draw);
                keys.SetKey(Key.E, false);
                engine.Frame(1f / 60, draw);
                break;
            case "hide":
                keys.SetKey(Key.Tab, true);
                engine.Frame(1f / 60, draw);
                keys.SetKey(Key.Tab, false);
                for (int i = 0; i < 5; i++) engine.Frame(1f / 60, draw);
                break;
            case "window":
                width = 960; height = 540;
                keys.SetScreenSize(width, height);
                // The new size goes to the engine and to a new callback, since the earlier one
                // still draws at 1280 by 720.
                engine.Frame(1f / 60, Draw(ui, width, height));
                break;
        }
        // Three checks in turn: the canvas was rebuilt, its geometry differs from the still
        // screen, and the result is what a fresh build gives. The count alone would accept a
        // rebuild that showed the old state.
        Assert.True(ui.BuildsOf(canvas) > before, $"{action}: the canvas was not rebuilt");
        Assert.NotEqual(still, Dump(ui.GeometryOf(canvas)!));
        AssertFresh(ui, canvas, width, height);
    }

    // ---- a small canvas: order, colour, active state, text --------------------------------------------

    sealed class Small
    {
        public readonly Engine Engine = new();
        public readonly Canvas Canvas;
        public readonly Image Back, Front;
        public readonly Text Label;
        public readonly UiRenderer Ui;

        public Small()
        {
            // The screen size is set before the canvas exists, and matches the size Frame draws
            // at.
            Engine.Input.Virtual.SetScreenSize(W, H);
            Canvas = UiBuilder.CreateCanvas(Engine.Scenes.ActiveScene, "Canvas");
            // The order of creation is the order of drawing, back to front: this image, the label,
            // then Front. The run test relies on it.
            Back = UiBuilder.CreateImage(Canvas.GameObject, "Back", new ColorRgba(10, 20, 30));
            Back.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 200));
            Label = UiBuilder.CreateText(Canvas.GameObject, "Label", "AB", 40, new ColorRgba(250, 250, 250));
            Label.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 200));
            // Over the text, in the untextured white: the text's glyphs lie between two runs of the same texture.
            Front = UiBuilder.CreateImage(Canvas.GameObject, "Front", new ColorRgba(200, 0, 0, 128));
            Front.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
            // Small does not dispose its renderer; each test takes it in a using of its own.
            Ui = new UiRenderer(Engine);
        }

        public void Frame() => Engine.Frame(1f / 60, Draw(Ui));
    }

    [DisplayFact]
    public void Runs_keep_back_to_front_order_across_a_texture_switch()
    {
        var s = new Small();
        using var ui = s.Ui;
        s.Frame();
        var g = ui.GeometryOf(s.Canvas)!;
        // Shapes without a picture are drawn with the library's default texture, so its id marks
        // the runs of the two images.
        uint white = Rlgl.GetTextureIdDefault();
        // Gathering by texture would give two runs and draw Front beneath the text; three runs
        // keep the text between the images.
        Assert.Equal(3, g.RunCount);
        Assert.Equal(white, g.RunAt(0).Texture);
        Assert.NotEqual(white, g.RunAt(1).Texture);
        Assert.Equal(white, g.RunAt(2).Texture);
        Assert.Equal(new ColorRgba(10, 20, 30), g.PrimitiveAt(g.RunAt(0).First).Color);
        Assert.Equal(new ColorRgba(200, 0, 0, 128), g.PrimitiveAt(g.RunAt(2).First).Color);
        // Two glyphs, one quad each, in one primitive of the text's colour.
        var glyphs = g.PrimitiveAt(g.RunAt(1).First);
        Assert.Equal(8, glyphs.Count);
        Assert.Equal(new ColorRgba(250, 250, 250), glyphs.Color);
    }

    public static TheoryData<string> Changes => new() { "none", "colour", "text", "hidden", "fill", "moved" };

    [DisplayTheory]
    [MemberData(nameof(Changes))]
    public void A_change_under_a_canvas_rebuilds_it_in_the_next_frame_and_nothing_else_does(string change)
    {
        var s = new Small();
        using var ui = s.Ui;
        s.Frame();
        // The second frame changes nothing, so the count of 1 below shows that the first build was
        // kept.
        s.Frame();
        Assert.Equal(1, ui.BuildsOf(s.Canvas));
        string before = Dump(ui.GeometryOf(s.Canvas)!);
        switch (change)
        {
            // Blue goes from 30 to 31, the smallest step a colour can take, and it must still be
            // noticed.
            case "colour": s.Back.Color = new ColorRgba(10, 20, 31); break;
            case "text": s.Label.Value = "AC"; break;
            case "hidden": s.Front.GameObject.SetActive(false); break;
            case "fill": s.Back.Type = ImageType.Filled; s.Back.FillAmount = 0.5f; break;
            // A shift of one unit to the right at the same size, so only positions can give the
            // change away.
            case "moved": s.Front.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(1, 0), new Vector2(100, 100)); break;
        }
        s.Frame();
        // The frame before this one must rebuild and this one must not, so a change takes the
        // count from 1 to 2, not 3.
        s.Frame();
        Assert.Equal(change == "none" ? 1 : 2, ui.BuildsOf(s.Canvas));
        // Both sides are true for "none" and false for the other cases, so one line asks for equal
        // text without a change and different text with one.
        Assert.Equal(change == "none", before == Dump(ui.GeometryOf(s.Canvas)!));
        // Comes last because its own forced build would upset the count checked above.
        AssertFresh(ui, s.Canvas);
    }
}
