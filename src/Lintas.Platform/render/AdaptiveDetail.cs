namespace Lintas.Platform;

/// <summary>
/// Holds the frame rate within the chosen quality level: fed the time each frame took to make, it
/// trims view distance, vegetation and the pictures' refresh rate a step at a time while frames run
/// over the target, and gives a step back after a longer run of frames with room to spare. On while
/// <see cref="DisplaySettings.AdaptiveDetail"/> is; switched off it trims nothing. Main thread only.
/// </summary>
public sealed class AdaptiveDetail(DisplaySettings display)
{
    /// <summary>View distance, vegetation distance and picture rate by trim step, 0 trimming nothing.</summary>
    static readonly (float View, float Vegetation, float Pictures)[] Steps =
    [
        (1f, 1f, 1f),
        (0.85f, 0.7f, 1f),
        (0.75f, 0.5f, 0.67f),
        (0.65f, 0.35f, 0.5f),
        (0.55f, 0.2f, 0.34f),
    ];

    /// <summary>Frames averaged before a step is taken back or given.</summary>
    public const int TrimAfter = 30, GiveBackAfter = 180;

    /// <summary>Over this share of the frame budget trims; under the lower one gives back.</summary>
    public const float OverBudget = 1.06f, UnderBudget = 0.78f;

    double _sum;
    int _count;

    /// <summary>Frames a second to hold (60 unless set).</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool Enabled => display.AdaptiveDetail;

    int _step;

    /// <summary>
    /// 0 (nothing trimmed) to <see cref="MaxStep"/>. Switched off it is 0 at once: the host stops
    /// reporting frames then, so nothing else would give the trims back.
    /// </summary>
    public int Step
    {
        get
        {
            if (!Enabled && _step != 0) Reset();
            return _step;
        }
    }

    public static int MaxStep => Steps.Length - 1;

    public float ViewDistanceScale => Steps[Step].View;
    public float VegetationScale => Steps[Step].Vegetation;
    public float PictureRateScale => Steps[Step].Pictures;

    /// <summary>Takes one frame's work time in milliseconds (waiting for the display left out).</summary>
    public void Report(double frameMs)
    {
        if (!Enabled)
        {
            Reset();
            return;
        }
        if (!double.IsFinite(frameMs) || frameMs < 0) return;
        _sum += frameMs;
        _count++;
        double budget = 1000.0 / Math.Max(1, TargetFrameRate);
        double mean = _sum / _count;
        if (_count >= TrimAfter && mean > budget * OverBudget && _step < MaxStep)
        {
            _step++;
            Restart();
        }
        else if (_count >= GiveBackAfter)
        {
            if (mean < budget * UnderBudget && _step > 0) _step--;
            Restart();
        }
    }

    /// <summary>Nothing trimmed, the averages started afresh.</summary>
    public void Reset()
    {
        _step = 0;
        Restart();
    }

    void Restart()
    {
        _sum = 0;
        _count = 0;
    }
}

public sealed partial class Engine
{
    AdaptiveDetail? _adaptive;

    /// <summary>The frame-rate holder the renderer reads its trims from.</summary>
    public AdaptiveDetail AdaptiveDetail => _adaptive ??= new AdaptiveDetail(Display);
}
