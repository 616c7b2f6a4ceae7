using Lintas.Platform;

namespace Lintas.Platform.Tests.Render;

public sealed class AdaptiveDetailTests
{
    static AdaptiveDetail Make(bool on = true, int fps = 60) =>
        new(new DisplaySettings { AdaptiveDetail = on }) { TargetFrameRate = fps };

    /// <summary>Frames of <paramref name="ms"/> each until <paramref name="seconds"/> of them have passed (capped frames last the budget at least).</summary>
    static void Feed(AdaptiveDetail a, double ms, double seconds) => Run(a, _ => ms, seconds);

    /// <summary>
    /// A machine whose frame time depends on the step reached, fed for <paramref name="seconds"/>
    /// of frames; returns the seconds of frames until the step last changed.
    /// </summary>
    static double Run(AdaptiveDetail a, Func<int, double> frameMs, double seconds)
    {
        double budget = 1000.0 / a.TargetFrameRate, t = 0, changed = 0;
        int step = a.Step;
        while (t < seconds * 1000)
        {
            double ms = frameMs(a.Step);
            a.Report(ms);
            t += Math.Max(ms, budget);
            if (a.Step != step) { step = a.Step; changed = t; }
        }
        return changed / 1000;
    }

    [Theory]
    [InlineData(25.0, 1)]   // a little slow: trims within a second
    [InlineData(100.0, 2)]  // far too slow: down to the deepest step within two seconds
    public void Slow_frames_are_trimmed_within_a_second_or_two(double ms, double withinSeconds)
    {
        var a = Make();
        Feed(a, ms, withinSeconds);
        Assert.True(a.Step > 0, "nothing trimmed");
        if (ms >= 100) Assert.Equal(AdaptiveDetail.MaxStep, a.Step);
        Assert.True(a.ViewDistanceScale < 1f && a.VegetationScale < 1f);
        // No further than the last step however long it stays slow.
        Feed(a, ms, 30);
        Assert.Equal(AdaptiveDetail.MaxStep, a.Step);
        Assert.True(a.PictureRateScale < 1f);
        Assert.True(a.RenderScale <= 0.5f);
    }

    [Theory]
    [InlineData(60, 16.0)]
    [InlineData(60, 5.0)]
    [InlineData(30, 32.0)]   // a 30 fps target has twice the budget
    [InlineData(144, 6.5)]
    public void Frames_already_within_the_budget_are_never_trimmed(int fps, double ms)
    {
        var a = Make(fps: fps);
        Feed(a, ms, 60);
        Assert.Equal(0, a.Step);
        Assert.Equal(0, a.Trims);
        Assert.Equal(1f, a.RenderScale);
    }

    [Fact]
    public void Single_long_frames_among_fast_ones_trim_nothing()
    {
        // A tile switched on or a collection now and then: half a second once a second.
        var a = Make();
        for (int second = 0; second < 30; second++)
        {
            a.Report(500);
            for (int i = 0; i < 30; i++) a.Report(10);
        }
        Assert.Equal(0, a.Step);
    }

    [Fact]
    public void Frames_while_a_scene_loads_are_not_judged()
    {
        bool loading = true;
        var a = new AdaptiveDetail(new DisplaySettings(), () => loading) { TargetFrameRate = 60 };
        Feed(a, 200, 10);
        Assert.Equal(0, a.Step);
        loading = false;
        Feed(a, 200, 2);
        Assert.True(a.Step > 0, "slow frames after the load trimmed nothing");
    }

    [Fact]
    public void Room_to_spare_gives_the_steps_back_after_a_few_seconds_quickly_after_a_passing_slow_spell()
    {
        var a = Make();
        Feed(a, 100, 3);
        Assert.Equal(AdaptiveDetail.MaxStep, a.Step);
        Feed(a, 8, AdaptiveDetail.GiveBackMs / 1000 * 0.8);
        Assert.Equal(AdaptiveDetail.MaxStep, a.Step);
        Feed(a, 8, AdaptiveDetail.GiveBackMs / 1000 * 0.5);
        // Every step cost the same while slow, so several come back at once, but never all.
        Assert.InRange(a.Step, AdaptiveDetail.MaxStep - AdaptiveDetail.MaxGiveBack, AdaptiveDetail.MaxStep - 1);
        Feed(a, 8, AdaptiveDetail.GiveBackMs / 1000 * (AdaptiveDetail.MaxStep / AdaptiveDetail.MaxGiveBack + 1));
        Assert.Equal(0, a.Step);
        Assert.Equal((1f, 1f, 1f, 1f, 1f), (a.ViewDistanceScale, a.VegetationScale, a.PictureRateScale, a.RenderScale, a.ShadowDistanceScale));
    }

    [Fact]
    public void After_a_load_lightens_it_gives_back_to_the_lightest_step_that_fits_and_no_further()
    {
        // Each lighter step costs 1.4 times the next; then the machine becomes twice as fast.
        var a = Make();
        double Cost(int s) => 40 * Math.Pow(1.4, -s);
        Run(a, Cost, 3);
        Assert.True(a.Step >= 3, $"trimmed to {a.Step}");
        int trims = a.Trims;
        Run(a, s => Cost(s) / 2, 60);
        // Step 1 takes 14.3 ms at the new speed, step 0 would take 20: over the 16.7 ms budget.
        Assert.Equal(1, a.Step);
        Assert.Equal(trims, a.Trims);
    }

    [Fact]
    public void Frames_with_some_room_but_not_enough_keep_the_step()
    {
        var a = Make();
        Feed(a, 25, 1);
        Feed(a, 14.5, 1);
        int step = a.Step;
        Assert.True(step > 0);
        Feed(a, 14.5, 60);
        Assert.Equal(step, a.Step);
    }

    [Fact]
    public void A_step_whose_lighter_neighbour_is_over_the_budget_is_held_without_hunting()
    {
        // Step 5 has room (12 ms against a 13.3 ms give-back line), step 4 would not fit (18.5 ms).
        double[] cost = [40, 36, 30, 26, 18.5, 12, 10, 9, 8];
        var a = Make();
        double settled = Run(a, s => cost[s], 2);
        Assert.Equal(5, a.Step);
        Assert.True(settled <= 2);
        int changes = a.Trims + a.GiveBacks;
        Run(a, s => cost[s], 120);
        Assert.Equal(5, a.Step);
        Assert.Equal(changes, a.Trims + a.GiveBacks);
    }

    [Fact]
    public void Give_backs_that_do_not_last_are_tried_less_and_less_often()
    {
        // The lighter step fits when measured, then turns slow each time it is given back (the load comes back).
        var a = Make();
        Feed(a, 25, 1);
        int step = a.Step;
        int tries = 0;
        double t = 0;
        while (t < 120_000)
        {
            double ms = a.Step < step ? 25 : 10;
            int before = a.Step;
            a.Report(ms);
            if (a.Step < before) tries++;
            t += Math.Max(ms, 1000.0 / 60);
        }
        // Every 3 s would be ~35 tries in two minutes; waits doubling to 24 s make well under half of that.
        Assert.InRange(tries, 1, 10);
    }

    [Fact]
    public void A_load_that_comes_and_goes_is_trimmed_for_and_given_back_after()
    {
        // Relative frame time by step, and a machine three times slower while loaded.
        double[] cost = [1, 0.9, 0.8, 0.7, 0.55, 0.5, 0.4, 0.3, 0.2];
        var a = Make();
        Run(a, s => 12 * cost[s], 10);
        Assert.Equal(0, a.Step);
        double settled = Run(a, s => 36 * cost[s], 10);
        Assert.True(a.Step >= 5, $"loaded, it held step {a.Step}");
        Assert.True(settled < 3, $"settled after {settled:0.0} s");
        Run(a, s => 12 * cost[s], 60);
        Assert.Equal(0, a.Step);
    }

    [Fact]
    public void Switched_off_it_trims_nothing_and_gives_back_what_it_had_trimmed()
    {
        var display = new DisplaySettings();
        var a = new AdaptiveDetail(display);
        Feed(a, 40, 2);
        Assert.True(a.Step > 0);
        display.AdaptiveDetail = false;
        Feed(a, 40, 5);
        Assert.Equal(0, a.Step);
        Assert.Equal(1f, a.ViewDistanceScale);
        Assert.Equal(1f, a.RenderScale);
    }

    [Fact]
    public void Switched_off_it_gives_back_what_it_had_trimmed_with_no_frame_reported_after()
    {
        // The host stops reporting frames while it is off.
        var display = new DisplaySettings();
        var a = new AdaptiveDetail(display);
        Feed(a, 40, 2);
        Assert.True(a.Step > 0);
        display.AdaptiveDetail = false;
        Assert.Equal(0, a.Step);
        Assert.Equal((1f, 1f, 1f, 1f, 1f), (a.ViewDistanceScale, a.VegetationScale, a.PictureRateScale, a.RenderScale, a.ShadowDistanceScale));
        // On again, it starts from nothing trimmed and judges afresh.
        display.AdaptiveDetail = true;
        Assert.Equal(0, a.Step);
        Feed(a, 40, 1);
        Assert.True(a.Step > 0);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(-5.0)]
    public void Nonsense_frame_times_are_ignored(double ms)
    {
        var a = Make();
        for (int i = 0; i < 1000; i++) a.Report(ms);
        Assert.Equal(0, a.Step);
        Feed(a, 10, 5);
        Assert.Equal(0, a.Step);
    }

    [Fact]
    public void A_pinned_step_holds_whatever_the_frames_and_unpinned_the_frames_decide_again()
    {
        var a = Make();
        a.Pinned = 3;
        Feed(a, 100, 5);
        Assert.Equal(3, a.Step);
        Feed(a, 5, 30);
        Assert.Equal(3, a.Step);
        a.Pinned = null;
        Feed(a, 100, 2);
        Assert.Equal(AdaptiveDetail.MaxStep, a.Step);
    }

    [Fact]
    public void Deeper_steps_never_give_anything_back()
    {
        var a = Make();
        a.Pinned = 0;
        float[] Keeps() => [a.ViewDistanceScale, a.VegetationScale, a.PictureRateScale, a.RenderScale, a.ShadowDistanceScale];
        var prev = Keeps();
        Assert.All(prev, k => Assert.Equal(1f, k));
        for (int s = 1; s <= AdaptiveDetail.MaxStep; s++)
        {
            a.Pinned = s;
            var now = Keeps();
            Assert.True(now.Zip(prev).All(p => p.First <= p.Second), $"step {s} gives back");
            Assert.True(now.Zip(prev).Any(p => p.First < p.Second), $"step {s} trims nothing more");
            prev = now;
        }
    }
}
