namespace Lintas.Platform;

/// <summary>
/// What the player chose for the window: mode, size, vsync, a frame-rate cap, the frame-time
/// overlay and adaptive detail. The game writes it; the desktop host polls <see cref="Version"/> each frame and applies
/// what changed. Main thread only.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>Window sizes offered for windowed mode.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> Resolutions = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>Frame-rate caps offered; 0 is no cap beyond the game's own target.</summary>
    public static readonly IReadOnlyList<int> FrameRateCaps = [0, 30, 60, 120, 144];

    bool _fullscreen;
    int _width = 1280, _height = 720;
    bool _vsync = true;
    int _cap;
    bool _overlay;
    bool _adaptive = true;

    /// <summary>Bumped by every change, so a host compares one number a frame.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after every change (the game stores the values).</summary>
    public event Action<DisplaySettings>? Changed;

    public bool Fullscreen { get => _fullscreen; set => Set(ref _fullscreen, value); }
    public bool VSync { get => _vsync; set => Set(ref _vsync, value); }
    public bool ShowFrameTime { get => _overlay; set => Set(ref _overlay, value); }

    /// <summary>Whether detail is trimmed within the quality level to hold the frame rate (see <see cref="AdaptiveDetail"/>).</summary>
    public bool AdaptiveDetail { get => _adaptive; set => Set(ref _adaptive, value); }

    /// <summary>Frames per second at most; 0 for none.</summary>
    public int FrameRateCap { get => _cap; set => Set(ref _cap, Math.Max(0, value)); }

    /// <summary>
    /// Whether the window has multisampling, which a level's anti-aliasing needs. The host sets it
    /// when it opens the window (from the level the player stored); changing it takes a new window.
    /// </summary>
    public bool Multisampled { get; set; }

    public int Width => _width;
    public int Height => _height;

    /// <summary>Sets the windowed size; sizes below 640 × 360 are refused.</summary>
    public void SetResolution(int width, int height)
    {
        if (width < 640 || height < 360) throw new ArgumentOutOfRangeException(nameof(width), $"{width}×{height} is smaller than 640×360.");
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        Bump();
    }

    /// <summary>The frame rate to run at: the game's target, held under the player's cap.</summary>
    public int EffectiveFrameRate(int gameTarget)
    {
        if (_cap <= 0) return gameTarget;
        return gameTarget <= 0 ? _cap : Math.Min(_cap, gameTarget);
    }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Bump();
    }

    void Bump()
    {
        Version++;
        Changed?.Invoke(this);
    }
}

public sealed partial class Engine
{
    DisplaySettings? _display;

    /// <summary>The player's window settings that the desktop host applies.</summary>
    public DisplaySettings Display => _display ??= new DisplaySettings();
}
