namespace Lintas.Platform;

/// <summary>
/// Real milliseconds the last <see cref="Engine.Frame"/> spent in each of its phases, for the
/// performance overlay and benchmarks. Overwritten every frame; reading it allocates nothing.
/// </summary>
public sealed class FramePhases(WorkClock clock)
{
    long _mark;

    /// <summary>Input, posted actions and asynchronous scene loads (building and waking).</summary>
    public double LoadsMs { get; private set; }
    /// <summary>Fixed steps: FixedUpdate and physics.</summary>
    public double FixedStepsMs { get; private set; }
    /// <summary>Start of behaviours that became live.</summary>
    public double StartsMs { get; private set; }
    /// <summary>Update, routines and LateUpdate.</summary>
    public double UpdatesMs { get; private set; }
    /// <summary>The host's drawing.</summary>
    public double RenderMs { get; private set; }
    /// <summary>The destroy queue, scene unloads and a pending replace-load.</summary>
    public double DestroysMs { get; private set; }

    internal void Begin() => _mark = clock.Now();

    double Lap()
    {
        long now = clock.Now();
        double ms = clock.Ms(_mark, now);
        _mark = now;
        return ms;
    }

    internal void EndLoads() => LoadsMs = Lap();
    internal void EndFixedSteps() => FixedStepsMs = Lap();
    internal void EndStarts() => StartsMs = Lap();
    internal void EndUpdates() => UpdatesMs = Lap();
    internal void EndRender() => RenderMs = Lap();
    internal void EndDestroys() => DestroysMs = Lap();
}
