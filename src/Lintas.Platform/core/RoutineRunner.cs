/*
 * Runs coroutine-style iterators and timed calls for the engine. Begin steps a routine at once
 * until it yields something to wait for, which files it in the frame list or the end-of-frame
 * list. RunFrameWaits and RunEndOfFrame later resume those that are ready, and Advance files them
 * again or ends them. Each list has a twin it is swapped with before a pass, so routines parked
 * during the pass are not visited again in it.
 */
using System.Collections;

namespace Lintas.Platform;

/// <summary>Advances routines and scheduled calls at their moments of the frame.</summary>
internal sealed class RoutineRunner(Engine engine)
{
    List<Routine> _frameWaits = new();
    List<Routine> _frameSwap = new();
    List<Routine> _endOfFrame = new();
    List<Routine> _endSwap = new();
    readonly List<ScheduledCall> _calls = new();

    public int Count => _frameWaits.Count + _endOfFrame.Count;

    public void Begin(Routine r) => Advance(r);

    public void Schedule(ScheduledCall call) => _calls.Add(call);

    /// <summary>Routines waiting for a frame, a time, a condition or another routine; then scheduled calls.</summary>
    public void RunFrameWaits()
    {
        (_frameWaits, _frameSwap) = (_frameSwap, _frameWaits);
        var time = engine.Time;
        // Stopped routines are dropped here, and those not ready move to the new list in their old
        // order.
        for (int i = 0; i < _frameSwap.Count; i++)
        {
            var r = _frameSwap[i];
            if (r.IsDone) continue;
            if (IsReady(r, time)) Advance(r);
            else _frameWaits.Add(r);
        }
        _frameSwap.Clear();

        // Count is read afresh each time, so a call scheduled by an action is examined in this
        // same pass. Removal waits until after the loop to keep the indexes valid.
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled) continue;
            if (time.FrameTimeExact + GameTime.Epsilon < c.DueTime) continue;
            // The next due time builds on the last one, not on now, so lateness does not add up. A
            // call fires once per pass: due at 1.0, repeating every 0.5, at time 2.1 it runs and
            // becomes due at 1.5, catching up in later passes.
            if (c.Repeat > 0f) c.DueTime += c.Repeat;
            else
            {
                // A one-shot call is retired before its action runs, so it does not run again even
                // if the action throws.
                c.Cancelled = true;
                c.Owner.Scheduled?.Remove(c);
            }
            try { c.Action(); }
            catch (Exception ex) { engine.Log.Error($"Exception in scheduled call {c.Owner.GetType().Name}.{c.Name}: {ex}"); }
        }
        _calls.RemoveAll(static c => c.Cancelled);
    }

    public void RunEndOfFrame()
    {
        (_endOfFrame, _endSwap) = (_endSwap, _endOfFrame);
        // A routine that yields end of frame again lands in the other list and waits for the next
        // call.
        for (int i = 0; i < _endSwap.Count; i++)
            if (!_endSwap[i].IsDone) Advance(_endSwap[i]);
        _endSwap.Clear();
    }

    /// <summary>
    /// Time waits allow the clock's small tolerance. For conditions, WaitNegate turns the test
    /// round: WaitUntil is ready on true, WaitWhile on false.
    /// </summary>
    static bool IsReady(Routine r, GameTime time) => r.Wait switch
    {
        WaitKind.NextFrame => time.FrameCount >= r.WaitFrame,
        WaitKind.GameTime => time.FrameTimeExact + GameTime.Epsilon >= r.WaitUntilTime,
        WaitKind.RealTime => time.UnscaledTimeExact + GameTime.Epsilon >= r.WaitUntilTime,
        WaitKind.Condition => r.WaitCondition!() != r.WaitNegate,
        WaitKind.Routine => r.WaitFor!.IsDone,
        _ => true,
    };

    void Advance(Routine r)
    {
        var time = engine.Time;
        // Loops through steps that need no wait, such as entering or leaving a nested iterator, so
        // these cost no extra frame.
        while (!r.IsDone)
        {
            var top = r.Frames.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                engine.Log.Error($"Exception in routine of {r.Owner.GetType().Name} on '{r.Owner.GameObject.Name}': {ex}");
                // An exception ends the whole routine, outer iterators included, and they get no
                // chance to catch it.
                End(r);
                return;
            }
            // Finish has cleared the iterator stack by then, so going on to Pop would throw.
            if (r.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                // The finished nested iterator gives way to its caller, which resumes in the same
                // frame; the last one ends the routine.
                r.Frames.Pop();
                if (r.Frames.Count == 0) { End(r); return; }
                continue;
            }

            switch (top.Current)
            {
                case null:
                    Park(r, WaitKind.NextFrame);
                    // The frame number keeps a routine started before this frame's RunFrameWaits
                    // from resuming in the same frame.
                    r.WaitFrame = time.FrameCount + 1;
                    return;
                case WaitForSeconds s:
                    Park(r, WaitKind.GameTime);
                    // Based on scaled time, so it stands still at a time scale of 0: yielding 0.5
                    // seconds at 10.0 waits for 10.5.
                    r.WaitUntilTime = time.FrameTimeExact + s.Seconds;
                    return;
                case WaitForSecondsRealtime s:
                    Park(r, WaitKind.RealTime);
                    r.WaitUntilTime = time.UnscaledTimeExact + s.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = WaitKind.EndOfFrame;
                    _endOfFrame.Add(r);
                    return;
                case WaitUntil u:
                    Park(r, WaitKind.Condition);
                    r.WaitCondition = u.Condition;
                    r.WaitNegate = false;
                    return;
                case WaitWhile w:
                    Park(r, WaitKind.Condition);
                    r.WaitCondition = w.Condition;
                    r.WaitNegate = true;
                    return;
                case Routine other:
                    // Waiting on a routine that is already done costs nothing; the iterator steps
                    // on at once.
                    if (other.IsDone) continue;
                    Park(r, WaitKind.Routine);
                    r.WaitFor = other;
                    return;
                case IEnumerator nested:
                    r.Frames.Push(nested);
                    continue;
                default:
                    // Anything else yielded waits one frame.
                    Park(r, WaitKind.NextFrame);
                    r.WaitFrame = time.FrameCount + 1;
                    return;
            }
        }
    }

    void Park(Routine r, WaitKind kind)
    {
        r.Wait = kind;
        _frameWaits.Add(r);
    }

    static void End(Routine r)
    {
        // Sets IsDone, which releases routines waiting on this one when they are next checked.
        r.Finish();
        r.Owner.Forget(r);
    }
}
