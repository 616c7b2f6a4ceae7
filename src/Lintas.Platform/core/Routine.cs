using System.Collections;

namespace Lintas.Platform;

/// <summary>Waits the given number of game (scaled) seconds.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given number of real (unscaled) seconds; runs on while game time is paused.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after every late update of the frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes on the first frame where the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine: an iterator advanced by the engine on behalf of its owner.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal int WaitFrame;
    internal Func<bool>? WaitCondition;
    internal bool WaitNegate;
    internal Routine? WaitFor;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal void Finish()
    {
        IsDone = true;
        Frames.Clear();
        WaitCondition = null;
        WaitFor = null;
    }
}

internal enum WaitKind { NextFrame, GameTime, RealTime, EndOfFrame, Condition, Routine }

/// <summary>A pending <see cref="Behaviour.Invoke(string, float)"/> call.</summary>
internal sealed class ScheduledCall(Behaviour owner, string name, Action action, double dueTime, float repeat)
{
    public readonly Behaviour Owner = owner;
    public readonly string Name = name;
    public readonly Action Action = action;
    public double DueTime = dueTime;
    public readonly float Repeat = repeat;
    public bool Cancelled;
}
