using Lintas.Drive;
using Lintas.Platform;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop.Tests;

/// <summary>
/// A test that runs the game in this process and draws it in a hidden window: the window and a data
/// folder of its own while it runs; afterwards the window closed, the shared inputs at rest and the
/// folder gone. Without a display there is no window (the tests are skipped).
/// </summary>
public abstract class WindowedGameTest : IDisposable
{
    protected readonly string _dir;
    readonly bool _window;
    readonly int _width, _height;

    protected WindowedGameTest(int width, int height, string name)
    {
        _width = width;
        _height = height;
        _dir = Path.Combine(Path.GetTempPath(), "lintas-" + name.Replace(' ', '-') + "-" + Guid.NewGuid().ToString("N"));
        if (!DisplayFactAttribute.HasDisplay) return;
        HiddenWindow.Open(width, height, name);
        _window = true;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        if (_window) CloseWindow();
        Lintas.Control.GameInput.Zero();
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>One frame run with <paramref name="draw"/> drawing it over black; its picture saved as <paramref name="name"/> and read back.</summary>
    private protected Picture Shot(Engine engine, string name, Action draw) => ShotTo(Path.Combine(_dir, name + ".png"), engine, draw);

    /// <summary>One frame of <paramref name="renderer"/> drawn in the window (after one more to settle when asked): its picture and that frame's counts.</summary>
    private protected (Picture Picture, RenderStats Stats) RendererShot(Engine engine, SceneRenderer renderer, string name, bool settle = false)
    {
        if (settle)
            engine.Frame(1f / 60, () =>
            {
                BeginDrawing();
                renderer.Render(_width, _height);
                EndDrawing();
            });
        RenderStats stats = default;
        var picture = Shot(engine, name, () =>
        {
            renderer.Render(_width, _height);
            stats = renderer.Stats;
        });
        return (picture, stats);
    }

    /// <summary>One frame run with <paramref name="draw"/> drawing it over black; its picture saved to <paramref name="path"/> and read back.</summary>
    private protected static Picture ShotTo(string path, Engine engine, Action draw)
    {
        engine.Frame(1f / 60, () =>
        {
            BeginDrawing();
            ClearBackground(Raylib_cs.Color.Black);
            draw();
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            ExportImage(image, path);
            UnloadImage(image);
            EndDrawing();
        });
        return Picture.Load(path);
    }

    /// <summary>Pixels of rows <paramref name="fromRow"/> down that differ by more than <paramref name="shade"/> in some channel.</summary>
    private protected static int PixelsChanged(Picture a, Picture b, int shade, int fromRow = 0)
    {
        int n = 0;
        for (int y = fromRow; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                if (Math.Abs(p.R - q.R) > shade || Math.Abs(p.G - q.G) > shade || Math.Abs(p.B - q.B) > shade) n++;
            }
        return n;
    }

    /// <summary>
    /// The driving scene loaded on a data folder of this test's own, from Satu (or the stored "Origin") to <paramref name="destination"/>
    /// with the guide already seen and the stored <paramref name="settings"/>; not yet waited for.
    /// </summary>
    protected LintasGame LoadTrip(string destination = "Dua", GameOptions? options = null, params (string Key, string Value)[] settings)
    {
        var game = LintasGame.CreateHeadless(Path.Combine(_dir, "data"), options ?? new GameOptions { Ads = "offline", LowResolutionTerrain = true });
        game.Store.SetInt("GuideSeen", 1);
        game.Store.SetString("Origin", "Satu");
        game.Store.SetString("Destination", destination);
        foreach (var (key, value) in settings) game.Store.SetString(key, value);
        game.LoadScene("Play");
        return game;
    }

    protected static GameManager Controller(LintasGame game) => game.FindWithTag("GameController")!.GetComponent<GameManager>()!;

    /// <summary>Runs undrawn until the first tile is in and its loading screen gone.</summary>
    protected static void AwaitFirstTile(LintasGame game)
    {
        var gm = Controller(game);
        Assert.True(game.RunUntil(() => !gm.CanvasLoading!.ActiveSelf, 20f), "the first tile never loaded");
    }

    /// <summary>Out of the station a little with the throttle key, as a player would, then the world held still.</summary>
    protected static void DriveOutAndHold(Engine engine, Action draw)
    {
        var keys = engine.Input.Virtual;
        keys.SetKey(Key.W, true);
        for (int i = 0; i < 90; i++) engine.Frame(1f / 60, draw);
        keys.SetKey(Key.W, false);
        for (int i = 0; i < 30; i++) engine.Frame(1f / 60, draw);
        engine.Time.TimeScale = 0f;
    }

    /// <summary>C tapped for the next camera, then half a second drawn for it to settle.</summary>
    protected static void NextView(Engine engine, Action draw)
    {
        var keys = engine.Input.Virtual;
        keys.SetKey(Key.C, true);
        engine.Frame(1f / 60, draw);
        keys.SetKey(Key.C, false);
        for (int i = 0; i < 30; i++) engine.Frame(1f / 60, draw);
    }
}
