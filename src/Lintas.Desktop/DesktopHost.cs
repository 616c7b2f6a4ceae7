using System.Diagnostics;
using Lintas.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop;

/// <summary>
/// The native window: runs the engine loop on the real clock, draws the scene and the UI, feeds
/// input and audio, and saves the settings when the window closes.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    readonly LintasGame _game;
    readonly GameOptions _options;
    readonly Engine _engine;
    SceneRenderer? _scene;
    UiRenderer? _ui;
    IDisposable? _audio;
    IDisposable? _input;
    bool _overlay;
    readonly Stopwatch _frameClock = new();
    readonly float[] _frameTimes = new float[120];
    int _frameIndex;

    public DesktopHost(LintasGame game, GameOptions options)
    {
        _game = game;
        _options = options;
        _engine = game.Engine;
    }

    public int Run()
    {
        bool screenshotRun = _options.ScreenshotPath is not null;
        // Multisampling costs every pixel a third more under software GL: only a level with anti-aliasing gets it.
        bool multisample = QualitySettings.Levels[_game.StoredQualityLevel].AntiAliasing > 0;
        _engine.Display.Multisampled = multisample;
        var flags = ConfigFlags.ResizableWindow | (multisample ? ConfigFlags.Msaa4xHint : 0);
        if (!screenshotRun) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        SetTraceLogLevel(TraceLogLevel.Warning);
        int wantW = _options.Width ?? 1280, wantH = _options.Height ?? 720;
        // A size beyond what any screen shows can kill the X server's side of the window; the
        // screen's own size is only known once the library is up, so start modest and grow.
        InitWindow(Math.Min(wantW, 1920), Math.Min(wantH, 1080), LintasGame.ProductName);
        if (!IsWindowReady())
        {
            _engine.Log.Error("The window could not be opened.");
            return Program.ExitBadStart;
        }
        var (fitW, fitH) = FitToScreen(wantW, wantH);
        if (fitW != wantW || fitH != wantH)
            _engine.Log.Warning($"The window size {wantW}×{wantH} is larger than the screen; using {fitW}×{fitH}.");
        if (fitW != GetScreenWidth() || fitH != GetScreenHeight()) SetWindowSize(fitW, fitH);
        // Esc belongs to the game (back / exit menu); the window closes through its close button.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(640, 360);
        if (_options.Fullscreen) ToggleBorderlessWindowed();

        _audio = DesktopAudio.Install(_engine);
        _input = DesktopInput.Install(_engine, _options);
        _scene = new SceneRenderer(_engine) { RenderScaleOverride = _options.RenderScale ?? 0f };
        _engine.AdaptiveDetail.Pinned = _options.AdaptiveStep;
        _ui = new UiRenderer(_engine);

        _game.LoadScene(_options.StartScene);

        // A polite kill (session logout, Ctrl+C in a terminal) ends the loop so the settings are saved.
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, RequestQuit);
        using var intr = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, RequestQuit);
        _engine.Log.Debug("Window ready.");

        int frame = 0;
        Action render = Render; // one delegate for the whole run: the loop allocates nothing per frame
        _engine.Time.LocalClock = DateTime.Now.TimeOfDay;
        while (!WindowShouldClose() && !_quitRequested && !_engine.QuitRequested)
        {
            ApplyDisplay();
            ApplyTargetFrameRate();
            HandleWindowKeys();
            float dt = screenshotRun ? 1f / 60f : GetFrameTime();
            frame++;
            _lastFrame = screenshotRun && frame >= _options.ScreenshotFrames;
            _frameClock.Restart();
            _engine.Time.LocalClock = DateTime.Now.TimeOfDay;
            _engine.Frame(dt, render);
            _frameTimes[_frameIndex++ % _frameTimes.Length] = (float)_frameClock.Elapsed.TotalMilliseconds;
            if (_lastFrame) break;
        }
        return _exitCode;
    }

    bool _lastFrame;
    int _exitCode;

    void Render()
    {
        BeginDrawing();
        ClearBackground(Color.Black);
        int w = GetScreenWidth(), h = GetScreenHeight();
        // A picture shows the whole view: nothing may still be waiting for its upload.
        _scene!.DeferUploads = !_lastFrame && _pendingShot is null;
        _scene.Render(w, h);
        _ui!.Render(w, h);
        if (_overlay) DrawOverlay();
        if (_pendingShot is { } shot)
        {
            _pendingShot = null;
            SaveScreenshot(shot);
        }
        if (_lastFrame) _exitCode = SaveScreenshot(_options.ScreenshotPath!) ? 0 : 1;
        ReportWork();
        EndDrawing();
    }

    /// <summary>
    /// The frame's work up to a finished picture, for adaptive detail: waiting for the display and
    /// the frame cap comes after. A scripted run keeps its pictures the same from run to run.
    /// </summary>
    void ReportWork()
    {
        var adaptive = _engine.AdaptiveDetail;
        if (!adaptive.Enabled || _options.ScreenshotPath is not null) return;
        Gl.Finish();
        adaptive.Report(_frameClock.Elapsed.TotalMilliseconds);
    }

    volatile bool _quitRequested;

    void RequestQuit(System.Runtime.InteropServices.PosixSignalContext context)
    {
        context.Cancel = true;
        _quitRequested = true;
    }

    int _appliedFps = int.MinValue;

    void ApplyTargetFrameRate()
    {
        int fps = _options.ScreenshotPath is not null ? 0 : _engine.Display.EffectiveFrameRate(_engine.Time.TargetFrameRate);
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        SetTargetFPS(Math.Max(0, fps));
        _engine.AdaptiveDetail.TargetFrameRate = fps > 0 ? fps : 60;
    }

    // Read from the engine's input (the last frame's presses), so scripted runs can press them too.
    void HandleWindowKeys()
    {
        var input = _engine.Input;
        if (input.GetKeyDown(Key.F11)) _engine.Display.Fullscreen = !_engine.Display.Fullscreen;
        if (input.GetKeyDown(Key.F3)) _engine.Display.ShowFrameTime = !_engine.Display.ShowFrameTime;
        if (input.GetKeyDown(Key.F12))
        {
            string name = "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png";
            _pendingShot = Path.Combine(_game.DataDir, "screenshots", name);
        }
    }

    string? _pendingShot;
    int _displayVersion = -1;

    /// <summary>Puts the player's display settings on the window when they change; the command line wins at start.</summary>
    void ApplyDisplay()
    {
        var d = _engine.Display;
        if (d.Version == _displayVersion) return;
        bool first = _displayVersion < 0;
        _displayVersion = d.Version;
        _overlay = d.ShowFrameTime;
        if (_options.ScreenshotPath is not null) return;
        if (!(first && _options.Fullscreen) && d.Fullscreen != IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
        if (!(first && (_options.Width is not null || _options.Height is not null)) && !d.Fullscreen && (GetScreenWidth() != d.Width || GetScreenHeight() != d.Height))
        {
            var (w, h) = FitToScreen(d.Width, d.Height);
            SetWindowSize(w, h);
        }
        if (d.VSync) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>The size cut to the current screen (no smaller than the window's minimum).</summary>
    static (int Width, int Height) FitToScreen(int w, int h)
    {
        int monitor = GetCurrentMonitor();
        int sw = GetMonitorWidth(monitor), sh = GetMonitorHeight(monitor);
        if (sw <= 0 || sh <= 0) return (Math.Min(w, 1920), Math.Min(h, 1080));
        return (Math.Clamp(w, 320, Math.Max(320, sw)), Math.Clamp(h, 240, Math.Max(240, sh)));
    }

    bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            bool ok = ExportImage(image, full);
            if (ok) _engine.Log.Debug($"Screenshot saved to {full}");
            else _engine.Log.Error($"Screenshot could not be written to {full}");
            return ok;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    // Zero-terminated UTF-8 lines formatted in place, so the overlay allocates nothing while it is shown.
    readonly byte[] _overlayFrame = new byte[96], _overlayFps = new byte[32], _overlayDetail = new byte[128], _overlayScale = new byte[64];
    int _overlayRefreshFrame = -1;
    const int OverlayHeight = 81;
    /// <summary>The box's width, set to its longest line each time the lines are formatted (at least the old fixed width).</summary>
    int _overlayWidth = 420;

    // The figures change twice a second, so the lines are formatted again only then.
    unsafe void DrawOverlay()
    {
        if (_overlayRefreshFrame < 0 || _frameIndex - _overlayRefreshFrame >= 30)
        {
            _overlayRefreshFrame = _frameIndex;
            float sum = 0, max = 0;
            int n = Math.Min(_frameIndex, _frameTimes.Length);
            for (int i = 0; i < n; i++) { sum += _frameTimes[i]; max = Math.Max(max, _frameTimes[i]); }
            float avg = n > 0 ? sum / n : 0;
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            Line(_overlayFrame, System.Text.Unicode.Utf8.TryWrite(_overlayFrame.AsSpan(0, _overlayFrame.Length - 1), inv, $"frame {avg:0.0} ms  max {max:0.0}", out int w1), w1);
            Line(_overlayFps, System.Text.Unicode.Utf8.TryWrite(_overlayFps.AsSpan(0, _overlayFps.Length - 1), inv, $"fps {GetFPS()}", out int w2), w2);
            var a = _engine.AdaptiveDetail;
            var span = _overlayDetail.AsSpan(0, _overlayDetail.Length - 1);
            int w3;
            bool ok = !a.Enabled ? System.Text.Unicode.Utf8.TryWrite(span, inv, $"adaptive detail off", out w3)
                : a.Step == 0 ? System.Text.Unicode.Utf8.TryWrite(span, inv, $"adaptive: nothing trimmed", out w3)
                : System.Text.Unicode.Utf8.TryWrite(span, inv, $"trimmed {a.Step}/{AdaptiveDetail.MaxStep}: view {a.ViewDistanceScale:P0}, plants {a.VegetationScale:P0}, pictures {a.PictureRateScale:P0}", out w3);
            float scale = _scene!.RenderScale;
            var scaleSpan = _overlayScale.AsSpan(0, _overlayScale.Length - 1);
            int ww = _scene.Stats.WorldWidth, wh = _scene.Stats.WorldHeight, w4;
            bool ok4 = a.ShadowDistanceScale > 0f
                ? System.Text.Unicode.Utf8.TryWrite(scaleSpan, inv, $"world drawn at {scale:P0} ({ww}x{wh}), shadows {a.ShadowDistanceScale:P0}", out w4)
                : System.Text.Unicode.Utf8.TryWrite(scaleSpan, inv, $"world drawn at {scale:P0} ({ww}x{wh}), sun shadows off", out w4);
            Line(_overlayScale, ok4, w4);
            Line(_overlayDetail, ok, w3);
            fixed (byte* f = _overlayFrame, d = _overlayDetail, s = _overlayScale)
                _overlayWidth = Math.Max(420, 16 + Math.Max(MeasureText((sbyte*)f, 18), Math.Max(MeasureText((sbyte*)d, 18), MeasureText((sbyte*)s, 18))));
        }
        // Bottom middle, just under the picture's centre and over the speed readout: clear of the
        // corner buttons (MENU top left) and of the line ahead.
        int x = Math.Max(0, (GetScreenWidth() - _overlayWidth) / 2), y = (int)(GetScreenHeight() * 0.75f) - 15;
        // Over the scene's depth: the picture's lower half is near ground, which would hide it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        DrawRectangle(x, y, _overlayWidth, OverlayHeight, new Color(0, 0, 0, 160));
        fixed (byte* f = _overlayFrame, p = _overlayFps, d = _overlayDetail, s = _overlayScale)
        {
            DrawText((sbyte*)f, x + 8, y + 4, 18, Color.White);
            DrawText((sbyte*)p, x + 8, y + 23, 18, Color.White);
            DrawText((sbyte*)d, x + 8, y + 42, 18, Color.White);
            DrawText((sbyte*)s, x + 8, y + 61, 18, Color.White);
        }
    }

    /// <summary>Ends the formatted line; one that did not fit shows as much as did.</summary>
    static void Line(byte[] buffer, bool fitted, int written) => buffer[fitted ? written : buffer.Length - 1] = 0;

    public void Dispose()
    {
        // Settings first: nothing a native unload does may cost the player their progress.
        _game.Store.Save();
        try
        {
            _ui?.Dispose();
            _scene?.Dispose();
            _input?.Dispose();
            _audio?.Dispose();
        }
        finally
        {
            if (IsWindowReady()) CloseWindow();
        }
    }
}
