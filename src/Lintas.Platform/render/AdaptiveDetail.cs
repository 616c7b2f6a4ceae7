namespace Lintas.Platform;

/// <summary>
/// Holds the frame rate within the chosen quality level. Fed the time each frame took to make, it
/// looks at the median of each half second of frames: over the budget it trims a step (two when far
/// over), so a slow machine is trimmed within a second or two; under it with room to spare for a
/// few seconds running it gives steps back (up to three at once while the lighter steps are
/// expected to leave room), and only when the lighter step is expected to fit, so it does not hunt
/// between two steps. Steps trim view distance, vegetation, the pictures' refresh
/// rate, the sun shadows' reach and, deepest, the resolution the world is drawn at (the interface stays at full
/// resolution). On while <see cref="DisplaySettings.AdaptiveDetail"/> is; switched off it trims
/// nothing. Frames while <paramref name="loading"/> says so are not judged: a scene loading says
/// nothing about the steady frame, and trimmed for it the world would stay blurred for seconds
/// after. Main thread only; allocates nothing after it is made.
/// </summary>
public sealed class AdaptiveDetail(DisplaySettings display, Func<bool>? loading = null)
{
    /// <summary>What each step keeps of view distance, vegetation distance, picture rate, render scale and the sun shadows' reach (0: nothing trimmed).</summary>
    static readonly (float View, float Vegetation, float Pictures, float Scale, float Shadows)[] Steps =
    [
        (1f, 1f, 1f, 1f, 1f),
        (0.85f, 0.7f, 1f, 1f, 1f),
        (0.85f, 0.7f, 0.67f, 0.85f, 1f),
        (0.75f, 0.5f, 0.67f, 0.85f, 0.8f),
        (0.75f, 0.5f, 0.5f, 0.7f, 0.8f),
        (0.65f, 0.35f, 0.5f, 0.7f, 0.65f),
        (0.65f, 0.35f, 0.34f, 0.6f, 0.65f),
        (0.55f, 0.2f, 0.34f, 0.5f, 0.5f),
        // Last: what is left of the frame is most of all the sun's depth pass and its look-ups.
        (0.55f, 0.2f, 0.34f, 0.5f, 0f),
    ];

    /// <summary>Milliseconds of frames (and at least <see cref="MinWindowFrames"/> frames) judged together.</summary>
    public const double WindowMs = 500;

    public const int MinWindowFrames = 4;

    /// <summary>Milliseconds of frames with room to spare, running, before a step is given back (doubled after each give-back that did not last).</summary>
    public const double GiveBackMs = 3000, MaxGiveBackMs = 24000;

    /// <summary>Over this share of the frame budget trims (a window over <see cref="FarOver"/> trims two steps); under <see cref="UnderBudget"/> may give back.</summary>
    public const float OverBudget = 1.06f, FarOver = 1.5f, UnderBudget = 0.8f;

    /// <summary>Steps given back at most at once.</summary>
    public const int MaxGiveBack = 3;

    /// <summary>A give-back followed by a trim within this long did not last: the next one waits longer.</summary>
    const double HuntMs = 4000;

    readonly double[] _window = new double[64];
    readonly double[] _sorted = new double[64];
    int _count;
    double _windowMs;
    /// <summary>
    /// By step, what the step before it costs against it, learned from the windows either side of
    /// a change (so both under the same load); 0 where not seen. What a give-back is judged by.
    /// </summary>
    readonly double[] _gain = new double[Steps.Length];
    double _lastMedian;
    int _lastStep;
    double _roomMs, _giveBackWait = GiveBackMs, _clock, _lastGiveBack = double.NegativeInfinity, _lastChange;
    bool _skipNext;

    /// <summary>Frames a second to hold (60 unless set).</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool Enabled => display.AdaptiveDetail;

    int _step;

    /// <summary>Holds this step whatever the frames do (for measuring each step); null lets the frames decide.</summary>
    public int? Pinned { get; set; }

    /// <summary>
    /// 0 (nothing trimmed) to <see cref="MaxStep"/>. Switched off it is 0 at once: the host stops
    /// reporting frames then, so nothing else would give the trims back.
    /// </summary>
    public int Step
    {
        get
        {
            if (Pinned is int p) return Math.Clamp(p, 0, MaxStep);
            if (!Enabled && _step != 0) Reset();
            return _step;
        }
    }

    public static int MaxStep => Steps.Length - 1;

    public float ViewDistanceScale => Steps[Step].View;
    public float VegetationScale => Steps[Step].Vegetation;
    public float PictureRateScale => Steps[Step].Pictures;

    /// <summary>The share of the window's width and height the world is drawn at, then scaled up to fill it.</summary>
    public float RenderScale => Steps[Step].Scale;

    /// <summary>The share of the level's sun-shadow reach kept: fewer casters in the depth map, fewer pixels looking it up; 0 no sun shadows.</summary>
    public float ShadowDistanceScale => Steps[Step].Shadows;

    /// <summary>Trims and give-backs made so far (for measurements).</summary>
    public int Trims { get; private set; }
    public int GiveBacks { get; private set; }

    double Budget => 1000.0 / Math.Max(1, TargetFrameRate);

    /// <summary>Takes one frame's work time in milliseconds (waiting for the display left out).</summary>
    public void Report(double frameMs)
    {
        if (!Enabled)
        {
            Reset();
            return;
        }
        if (Pinned is not null || !double.IsFinite(frameMs) || frameMs < 0) return;
        if (loading is not null && loading())
        {
            // The window so far is kept; the first frame after the load pays for its uploads.
            _skipNext = true;
            return;
        }
        // The frame right after a change pays for it (a new render target, ground rebuilt): not a fair sample.
        if (_skipNext)
        {
            _skipNext = false;
            return;
        }
        double budget = Budget;
        // A capped frame lasts at least the budget: the clock counts what the player waits.
        double lasted = Math.Max(frameMs, budget);
        _clock += lasted;
        _window[_count++] = frameMs;
        _windowMs += lasted;
        if ((_windowMs < WindowMs || _count < MinWindowFrames) && _count < _window.Length) return;
        double median = Median(), span = _windowMs;
        _count = 0;
        _windowMs = 0;
        Learn(median);
        // Long settled since the last change: waits return to normal.
        if (_clock - _lastChange > MaxGiveBackMs) _giveBackWait = GiveBackMs;
        Judge(median, span, budget);
    }

    void Judge(double median, double span, double budget)
    {
        if (median > budget * OverBudget)
        {
            _roomMs = 0;
            if (_step == MaxStep) return;
            // Trimmed again soon after a give-back: that give-back did not fit, so the next waits longer.
            if (_clock - _lastGiveBack < HuntMs) _giveBackWait = Math.Min(MaxGiveBackMs, _giveBackWait * 2);
            _step = Math.Min(MaxStep, _step + (median > budget * FarOver * 2 ? 3 : median > budget * FarOver ? 2 : 1));
            Trims++;
            _lastChange = _clock;
            _skipNext = true;
            return;
        }
        if (_step == 0 || median >= budget * UnderBudget)
        {
            _roomMs = 0;
            return;
        }
        _roomMs += span;
        if (_roomMs < _giveBackWait) return;
        _roomMs = 0;
        // Given back only where the lighter step is expected to fit, or it would be trimmed again
        // at once; more than one while the lighter ones are expected to leave room still (after a
        // passing slow spell that trimmed deep, the way back is then quick).
        int to = _step;
        double expected = median;
        while (to > 0 && _step - to < MaxGiveBack)
        {
            double gain = _gain[to];
            double next = expected * (gain > 0 ? Math.Clamp(gain, 1.0, 1.6) : 1.0 / UnderBudget);
            if (next > budget) break;
            expected = next;
            to--;
            if (expected >= budget * UnderBudget) break;
        }
        if (to == _step) return;
        _step = to;
        GiveBacks++;
        _lastGiveBack = _lastChange = _clock;
        _skipNext = true;
    }

    void Learn(double median)
    {
        if (_lastMedian > 0 && median > 0 && _lastStep != _step)
        {
            if (_step > _lastStep)
            {
                // Trimmed over one or more steps: the gain shared evenly between them.
                double each = Math.Pow(_lastMedian / median, 1.0 / (_step - _lastStep));
                for (int k = _lastStep + 1; k <= _step; k++) _gain[k] = each;
            }
            else
            {
                double each = Math.Pow(median / _lastMedian, 1.0 / (_lastStep - _step));
                for (int k = _step + 1; k <= _lastStep; k++) _gain[k] = each;
            }
        }
        _lastMedian = median;
        _lastStep = _step;
    }

    double Median()
    {
        Array.Copy(_window, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        return _count % 2 == 1 ? _sorted[_count / 2] : 0.5 * (_sorted[_count / 2 - 1] + _sorted[_count / 2]);
    }

    /// <summary>Nothing trimmed, the frames judged afresh.</summary>
    public void Reset()
    {
        _step = 0;
        _count = 0;
        _windowMs = 0;
        _roomMs = 0;
        _skipNext = false;
        _giveBackWait = GiveBackMs;
        Array.Clear(_gain);
        _lastMedian = 0;
        _lastStep = 0;
    }
}

public sealed partial class Engine
{
    AdaptiveDetail? _adaptive;

    /// <summary>The frame-rate holder the renderer reads its trims from.</summary>
    public AdaptiveDetail AdaptiveDetail => _adaptive ??= new AdaptiveDetail(Display, () => Scenes.IsLoading);
}
