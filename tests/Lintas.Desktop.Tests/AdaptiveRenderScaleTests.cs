using Lintas.Platform;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Lintas.Desktop.Tests;

/// <summary>
/// Adaptive detail's deepest trims in a real (hidden) window: slow frames, reported as the desktop
/// host reports them, make the world draw at a smaller size, stretched over the window, while the
/// interface stays at full resolution, and the last step leaves the sun shadows out; fast frames
/// leave the world at the window's size, and room again gives it all back.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class AdaptiveRenderScaleTests : WindowedGameTest
{
    const int W = 800, H = 450;

    public AdaptiveRenderScaleTests() : base(W, H, "render scale") { }

    /// <summary>The window's pixels as packed RGBA, top row first.</summary>
    static uint[] Grab()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            Assert.Equal((W, H), (image.Width, image.Height));
            var pixels = new uint[W * H];
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    var c = GetImageColor(image, x, y);
                    pixels[y * W + x] = (uint)(c.R | c.G << 8 | c.B << 16);
                }
            return pixels;
        }
        finally { UnloadImage(image); }
    }

    /// <summary>How much neighbouring pixels differ across a band of rows: a picture stretched up from fewer pixels has less of it.</summary>
    static long Detail(uint[] p, int fromRow, int toRow)
    {
        long sum = 0;
        for (int y = fromRow; y < toRow; y++)
            for (int x = 1; x < W; x++)
            {
                uint a = p[y * W + x], b = p[y * W + x - 1];
                for (int c = 0; c < 24; c += 8) sum += Math.Abs((int)(a >> c & 255) - (int)(b >> c & 255));
            }
        return sum;
    }

    [DisplayFact]
    public void Slow_frames_draw_the_world_smaller_and_the_interface_stays_sharp()
    {
        using var game = LoadTrip(settings: ("Traffic", "None"));
        var engine = game.Engine;
        AwaitFirstTile(game);
        engine.Quality.Level = 2;
        var adaptive = engine.AdaptiveDetail;
        Assert.True(adaptive.Enabled);

        using var renderer = new SceneRenderer(engine);
        using var ui = new UiRenderer(engine);
        double reportMs = 5;
        uint[]? grabbed = null;
        bool grab = false;
        Action draw = () =>
        {
            BeginDrawing();
            ClearBackground(Color.Black);
            renderer.DeferUploads = false;
            renderer.Render(W, H);
            ui.Render(W, H);
            if (grab) grabbed = Grab();
            EndDrawing();
            adaptive.Report(reportMs);
        };
        // The train waits at the first station with its boarding button up; the world held still.
        var board = game.Find("ButtonBukaPintu")!;
        Assert.True(game.RunUntil(() => board.ActiveInHierarchy, 10f), "the boarding button never showed");
        // Past the scene's fade-in, then still.
        game.RunUntil(() => false, 3f);
        engine.Time.TimeScale = 0f;

        // Fast frames: nothing trimmed, the world at the window's size.
        for (int i = 0; i < 240; i++) engine.Frame(1f / 60, draw);
        Assert.Equal(0, adaptive.Step);
        Assert.Equal((W, H), (renderer.Stats.WorldWidth, renderer.Stats.WorldHeight));
        Assert.True(renderer.Stats.ShadowDrawCalls > 0, "no sun shadows in the morning");
        grab = true;
        engine.Frame(1f / 60, draw);
        var full = grabbed!;

        // Slow frames: within two seconds of them the deepest step, the world drawn at its scale.
        reportMs = 60;
        grab = false;
        for (int i = 0; i < 34; i++) engine.Frame(1f / 60, draw);
        Assert.Equal(AdaptiveDetail.MaxStep, adaptive.Step);
        float scale = adaptive.RenderScale;
        Assert.True(scale < 1f);
        grab = true;
        engine.Frame(1f / 60, draw);
        var scaled = grabbed!;
        Assert.Equal(((int)MathF.Round(W * scale), (int)MathF.Round(H * scale)), (renderer.Stats.WorldWidth, renderer.Stats.WorldHeight));
        // The last step leaves the sun's depth pass out.
        Assert.Equal(0, renderer.Stats.ShadowDrawCalls);

        // The world lost detail: the upper middle of the picture (sky, hills, houses) under the top bar.
        long before = Detail(full, H / 5, H / 2), after = Detail(scaled, H / 5, H / 2);
        Assert.True(after < before * 0.85, $"detail {before} at full size, {after} scaled");

        // The button is opaque: every pixel of it, to one pixel in from its edge, is as it was at full size.
        var r = board.GetComponent<RectTransform>()!.ScreenBounds;
        int x0 = (int)MathF.Ceiling(r.X) + 1, x1 = (int)MathF.Floor(r.X + r.Width) - 1;
        // Screen bounds count up from the bottom; the picture's rows down from the top.
        int y0 = (int)MathF.Ceiling(H - r.YMax) + 1, y1 = (int)MathF.Floor(H - r.Y) - 1;
        Assert.True(x1 - x0 > 40 && y1 - y0 > 10, $"button at {r}");
        int differ = 0, white = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                if (full[y * W + x] != scaled[y * W + x]) differ++;
                if (scaled[y * W + x] == 0xFFFFFF) white++;
            }
        Assert.Equal(0, differ);
        Assert.True(white > 20, "the button's label is not in the picture");

        // Room again: the trims are given back (a step every few seconds of frames, so undrawn ones
        // reported as the host would) and the world is drawn at full size.
        for (int i = 0; i < 3600 && adaptive.Step > 0; i++) adaptive.Report(5);
        Assert.Equal(0, adaptive.Step);
        grab = false;
        engine.Frame(1f / 60, draw);
        Assert.Equal((W, H), (renderer.Stats.WorldWidth, renderer.Stats.WorldHeight));
        Assert.True(renderer.Stats.ShadowDrawCalls > 0, "the sun shadows were not given back");
    }
}
