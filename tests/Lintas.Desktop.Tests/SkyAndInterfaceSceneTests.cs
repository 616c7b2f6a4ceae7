using Lintas.Platform;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop.Tests;

/// <summary>
/// The driving scene in a real (hidden) window, driven out of the station with the throttle key:
/// the sky drawn after the world, only where it shows, gives the picture a sky painted first gave,
/// at any hour and in both views with their mirrors and minimap; the interface drawn in few runs
/// gives the picture its build order gave. And after dusk clouds pass over the moon's glow, which
/// a sky that left depth behind cut out of them.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class SkyAndInterfaceSceneTests : WindowedGameTest
{
    const int W = 1280, H = 720;

    public SkyAndInterfaceSceneTests() : base(W, H, "sky and interface") { }

    Picture Shot(Engine engine, SceneRenderer renderer, UiRenderer ui, string name) =>
        Shot(engine, name, () =>
        {
            renderer.Render(W, H);
            ui.Render(W, H);
        });

    (LintasGame Game, SceneRenderer Renderer, UiRenderer Ui, Action Draw) Drive(float timeOfDay)
    {
        var game = LoadTrip(options: new GameOptions { Ads = "offline", LowResolutionTerrain = true, TimeOfDay = timeOfDay });
        var renderer = new SceneRenderer(game.Engine) { DeferUploads = false };
        var ui = new UiRenderer(game.Engine);
        void Draw()
        {
            BeginDrawing();
            renderer.Render(W, H);
            ui.Render(W, H);
            EndDrawing();
        }
        AwaitFirstTile(game);
        DriveOutAndHold(game.Engine, Draw);
        return (game, renderer, ui, Draw);
    }

    [DisplayTheory]
    [InlineData(0.26f)]
    [InlineData(0.5f)]
    [InlineData(0.77f)]
    [InlineData(0.92f)]
    public void The_sky_drawn_behind_the_world_looks_as_one_painted_first(float timeOfDay)
    {
        var (game, renderer, ui, draw) = Drive(timeOfDay);
        using var _ = game;
        using var __ = renderer;
        using var ___ = ui;
        var engine = game.Engine;
        foreach (string view in new[] { "follow", "driver's" })
        {
            if (view == "driver's") NextView(engine, draw);
            renderer.SkyAfterWorld = true;
            Shot(engine, renderer, ui, "warm");
            var behind = Shot(engine, renderer, ui, view + "-behind");
            renderer.SkyAfterWorld = false;
            Shot(engine, renderer, ui, "warm");
            var first = Shot(engine, renderer, ui, view + "-first");
            renderer.SkyAfterWorld = true;
            renderer.Skip = RenderParts.SkyGradient;
            Shot(engine, renderer, ui, "warm");
            var flat = Shot(engine, renderer, ui, view + "-flat");
            renderer.Skip = RenderParts.None;

            // The same picture, up to the odd pixel of an animated figure...
            int changed = PixelsChanged(behind, first, 8);
            Assert.True(changed < 40, $"{view} at {timeOfDay}: {changed} pixels differ from the sky painted first");
            // ...and one with a sky in it: without the gradient a good part of the picture is another colour.
            int sky = PixelsChanged(behind, flat, 8);
            Assert.True(sky > W * H / 20, $"{view} at {timeOfDay}: only {sky} pixels show the gradient");
        }
    }

    [DisplayFact]
    public void The_interface_in_few_runs_looks_as_drawn_in_build_order_and_after_the_player_hides_it()
    {
        var (game, renderer, ui, draw) = Drive(0.5f);
        using var _ = game;
        using var __ = renderer;
        using var ___ = ui;
        var engine = game.Engine;
        var keys = engine.Input.Virtual;
        foreach (string state in new[] { "shown", "hidden" })
        {
            if (state == "hidden")
            {
                keys.SetKey(Key.Tab, true);
                engine.Frame(1f / 60, draw);
                keys.SetKey(Key.Tab, false);
                for (int i = 0; i < 10; i++) engine.Frame(1f / 60, draw);
            }
            ui.RegroupRuns = true;
            Shot(engine, renderer, ui, "warm");
            long runs = ui.Runs;
            var few = Shot(engine, renderer, ui, state + "-few");
            runs = ui.Runs - runs;
            ui.RegroupRuns = false;
            ui.Forget();
            Shot(engine, renderer, ui, "warm");
            long built = ui.Runs;
            var asBuilt = Shot(engine, renderer, ui, state + "-built");
            built = ui.Runs - built;
            ui.RegroupRuns = true;
            ui.Forget();

            int changed = PixelsChanged(few, asBuilt, 2);
            Assert.True(changed < 40, $"{state}: {changed} pixels differ from the interface drawn in build order");
            Assert.True(runs * 2 <= built, $"{state}: {runs} runs a frame against {built} in build order");
        }
    }

    [DisplayFact]
    public void Clouds_pass_over_the_moons_glow_after_dusk()
    {
        using var game = LintasGame.CreateHeadless(Path.Combine(_dir, "dusk"), new GameOptions { Ads = "offline" });
        game.LoadScene("Sky Dusk");
        var engine = game.Engine;
        using var renderer = new SceneRenderer(engine) { DeferUploads = false };
        using var ui = new UiRenderer(engine);
        for (int i = 0; i < 30; i++) engine.Frame(1f / 60, () => { BeginDrawing(); renderer.Render(W, H); EndDrawing(); });
        engine.Time.TimeScale = 0f;
        foreach (bool behind in new[] { true, false })
        {
            renderer.SkyAfterWorld = behind;
            Shot(engine, renderer, ui, "warm");
            var clouds = Shot(engine, renderer, ui, "clouds");
            renderer.Skip = RenderParts.SkyLayers;
            Shot(engine, renderer, ui, "warm");
            var clear = Shot(engine, renderer, ui, "clear");
            renderer.Skip = RenderParts.None;

            // The moon: the bright disc low in the sky, found in the picture without clouds.
            double sx = 0, sy = 0;
            int bright = 0;
            for (int y = 0; y < H / 2 + 150; y++)
                for (int x = 0; x < W; x++)
                    if (clear.At(x, y) is { R: > 190, G: > 190, B: > 195 }) { sx += x; sy += y; bright++; }
            Assert.True(bright > 200, $"no moon in the dusk sky ({bright} bright pixels)");
            double mx = sx / bright, my = sy / bright, r = Math.Sqrt(bright / Math.PI);

            // Over its glow, outside the disc, the clouds must still show wherever they lie.
            int ring = 0, covered = 0, elsewhere = 0, around = 0;
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    double d = Math.Sqrt((x - mx) * (x - mx) + (y - my) * (y - my));
                    var a = clouds.At(x, y);
                    var b = clear.At(x, y);
                    bool differs = Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 6;
                    if (d > r * 1.5 && d < r * 3.5) { ring++; if (differs) covered++; }
                    else if (d > r * 5 && d < r * 8) { around++; if (differs) elsewhere++; }
                }
            // As much of the glow is under cloud as of the sky around it, give or take.
            double inGlow = (double)covered / ring, outside = (double)elsewhere / around;
            Assert.True(outside > 0.2, $"no clouds near the moon to test with ({outside:P0})");
            Assert.True(inGlow > outside * 0.5, $"sky {(behind ? "behind the world" : "painted first")}: clouds over {inGlow:P0} of the moon's glow, {outside:P0} of the sky around it");
        }
    }
}
