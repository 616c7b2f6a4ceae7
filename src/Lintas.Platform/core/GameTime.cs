namespace Lintas.Platform;

/// <summary>
/// Game clock. The host advances it once per frame; game code only reads it. Inside a fixed step
/// <see cref="DeltaTime"/> is the fixed step length and <see cref="Time"/> the fixed-step time.
/// </summary>
public sealed class GameTime
{
    float _timeScale = 1f;

    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Fixed steps run in one frame at most; time beyond that is dropped so a slow frame cannot spiral.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>A frame longer than this (a hitch, a debugger pause) counts as this long.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>0 pauses game time; the UI and real-time waits keep running.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Frames per second the desktop host aims for; 0 or less means as fast as vsync allows.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The player's local time of day as the host last read it (noon until a host sets it); game code never reads the wall clock itself.</summary>
    public TimeSpan LocalClock { get; set; } = TimeSpan.FromHours(12);

    public int FrameCount { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FrameDeltaTime { get; private set; }
    // Sums are kept in double so that long sessions and many small steps do not drift.
    double _frameTime, _fixedTime, _unscaledTime;

    public float FrameTime => (float)_frameTime;
    public float FixedTime => (float)_fixedTime;
    public float UnscaledTime => (float)_unscaledTime;
    internal double FrameTimeExact => _frameTime;
    internal double UnscaledTimeExact => _unscaledTime;

    /// <summary>Tolerance for "has this moment come": one hundredth of a millisecond.</summary>
    internal const double Epsilon = 1e-5;
    public bool InFixedStep { get; internal set; }

    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float Time => InFixedStep ? FixedTime : FrameTime;

    internal void BeginFrame(float realSeconds)
    {
        if (!(realSeconds >= 0)) realSeconds = 0;
        if (realSeconds > MaximumDeltaTime) realSeconds = MaximumDeltaTime;
        FrameCount++;
        UnscaledDeltaTime = realSeconds;
        _unscaledTime += realSeconds;
        FrameDeltaTime = realSeconds * _timeScale;
        _frameTime += FrameDeltaTime;
    }

    internal void AdvanceFixed() => _fixedTime += FixedDeltaTime;
}
