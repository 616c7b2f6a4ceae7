/*
 * Tests routines and scheduled calls by stepping an engine by hand in 0.1 s frames. Setup returns
 * an engine and a started Host whose list collects both its own updates and the notes routines
 * write, so their relative order can be compared. Routine bodies are local iterators, and each
 * yielded value decides when the body resumes. Time and frame counts in the tests start from the
 * one frame Setup has already run.
 */
using System.Collections;
using Lintas.Platform;

namespace Lintas.Platform.Tests.Core;

public class RoutineTests
{
    sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        protected internal override void Update() => Log.Add("Update");
        protected internal override void LateUpdate() => Log.Add("LateUpdate");
        public void Note(string s) => Log.Add(s);
        /// <summary>
        /// Called by name through Invoke and InvokeRepeating. The frame number in the entry shows
        /// when it fired.
        /// </summary>
        public void Tick() => Log.Add("tick@" + Engine.Time.FrameCount);
    }

    static (Engine, Host) Setup()
    {
        var engine = new Engine();
        var host = engine.Scenes.ActiveScene.Create("host").AddComponent<Host>();
        // Gets the host's first frame over with, leaving game time at 0.1 and the frame count at
        // 1. The list is then cleared so tests see only their own entries.
        engine.Frame(0.1f);
        host.Log.Clear();
        return (engine, host);
    }

    [Fact]
    public void Null_yield_resumes_next_frame_after_update_and_end_of_frame_after_late_update()
    {
        var (engine, host) = Setup();
        IEnumerator Body()
        {
            host.Note("first");
            yield return null;
            host.Note("after-null");
            yield return WaitForEndOfFrame.Instance;
            host.Note("end-of-frame");
        }
        // StartRoutine runs the body up to its first yield before returning, so "first" is there
        // without a frame.
        host.StartRoutine(Body());
        Assert.Equal(new[] { "first" }, host.Log);
        host.Log.Clear();
        engine.Frame(0.1f);
        Assert.Equal(new[] { "Update", "after-null", "LateUpdate", "end-of-frame" }, host.Log);
    }

    [Fact]
    public void Waits_in_game_seconds_follow_time_scale_and_real_seconds_do_not()
    {
        var (engine, host) = Setup();
        var game = host.StartRoutine(Wait(new WaitForSeconds(0.5f)));
        var real = host.StartRoutine(Wait(new WaitForSecondsRealtime(0.5f)));
        engine.Time.TimeScale = 0f;
        // Five frames add 0.5 s of real time but no game time, so only the real-time wait ends.
        for (int i = 0; i < 5; i++) engine.Frame(0.1f);
        Assert.True(real.IsDone);
        Assert.False(game.IsDone);
        engine.Time.TimeScale = 1f;
        // Four frames at normal speed give 0.4 s of game time, short of the 0.5 s wait. The fifth
        // completes it.
        for (int i = 0; i < 4; i++) engine.Frame(0.1f);
        Assert.False(game.IsDone);
        engine.Frame(0.1f);
        Assert.True(game.IsDone);
    }

    static IEnumerator Wait(object instruction)
    {
        yield return instruction;
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable")]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void Routines_stop_with_their_owner(string how)
    {
        var (engine, host) = Setup();
        int steps = 0;
        IEnumerator Forever()
        {
            while (true) { steps++; yield return null; }
        }
        // The first step runs here and the second in the next frame, hence 2 below.
        var r = host.StartRoutine(Forever());
        engine.Frame(0.1f);
        Assert.Equal(2, steps);
        switch (how)
        {
            case "deactivate": host.GameObject.SetActive(false); break;
            case "disable": host.Enabled = false; break;
            case "destroy": engine.Destroy(host.GameObject); break;
            case "stop": host.StopRoutine(r); break;
        }
        engine.Frame(0.1f);
        engine.Frame(0.1f);
        Assert.True(r.IsDone);
        // A destroyed object lives to the end of the frame, so its routine takes one more step.
        Assert.Equal(how == "destroy" ? 3 : 2, steps);
        // The stop and destroy cases are left out because the host was not switched off in one and
        // is gone in the other.
        if (how is "deactivate" or "disable")
        {
            // Coming back does not revive a stopped routine.
            host.GameObject.SetActive(true);
            host.Enabled = true;
            engine.Frame(0.1f);
            Assert.Equal(2, steps);
        }
    }

    [Fact]
    public void Nested_routines_and_conditions()
    {
        var (engine, host) = Setup();
        bool gate = false;
        IEnumerator Inner()
        {
            host.Note("inner-start");
            yield return new WaitUntil(() => gate);
            host.Note("inner-end");
        }
        IEnumerator Outer()
        {
            // Yielding a bare iterator runs it as a nested routine, and Outer goes on only once it
            // has ended. Further down, Outer waits on a routine started separately, which must
            // behave the same way.
            yield return Inner();
            host.Note("outer-after-inner");
            var other = host.StartRoutine(Inner());
            yield return other;
            host.Note("outer-end");
        }
        var outer = host.StartRoutine(Outer());
        engine.Frame(0.1f);
        engine.Frame(0.1f);
        Assert.DoesNotContain("inner-end", host.Log);
        gate = true;
        // With the gate open, this one frame ends the first Inner and also resumes Outer.
        engine.Frame(0.1f);
        Assert.Contains("outer-after-inner", host.Log);
        engine.Frame(0.1f);
        engine.Frame(0.1f);
        Assert.True(outer.IsDone);
        Assert.Equal(2, host.Log.FindAll(s => s == "inner-end").Count);
        // The filter on "Update" also drops "LateUpdate", leaving only the notes written by
        // routines.
        Assert.Equal("outer-end", host.Log.FindLast(s => !s.Contains("Update")));
    }

    [Fact]
    public void Scheduled_calls_fire_on_time_repeat_and_cancel()
    {
        var (engine, host) = Setup();
        // Time is 0.1 after setup; the call is due at 0.35 → the frame at t = 0.4 (frame 4).
        host.Invoke(nameof(Host.Tick), 0.25f);
        Assert.True(host.IsInvoking(nameof(Host.Tick)));
        for (int i = 0; i < 3; i++) engine.Frame(0.1f);
        Assert.Equal(new[] { "tick@4" }, host.Log.FindAll(s => s.StartsWith("tick")));
        // A one-shot call leaves the schedule once it has fired.
        Assert.False(host.IsInvoking());

        host.Log.Clear();
        host.InvokeRepeating(nameof(Host.Tick), 0f, 0.2f);
        for (int i = 0; i < 5; i++) engine.Frame(0.1f);
        // With no delay and a 0.2 s interval, the 0.5 s covered by five frames has room for three
        // calls.
        Assert.Equal(3, host.Log.FindAll(s => s.StartsWith("tick")).Count);
        host.CancelInvoke(nameof(Host.Tick));
        for (int i = 0; i < 5; i++) engine.Frame(0.1f);
        Assert.Equal(3, host.Log.FindAll(s => s.StartsWith("tick")).Count);
    }

    [Fact]
    public void Unknown_method_name_is_a_clear_error()
    {
        var (_, host) = Setup();
        // The name is checked when the call is scheduled, not a second later when it would be due.
        var ex = Assert.Throws<ArgumentException>(() => host.Invoke("NoSuchMethod", 1f));
        Assert.Contains("NoSuchMethod", ex.Message);
    }
}
