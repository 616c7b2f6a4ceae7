using Lintas.Platform;

namespace Lintas.Platform.Tests.Render;

public sealed class AdaptiveDetailTests
{
    static AdaptiveDetail Make(bool on = true, int fps = 60) =>
        new(new DisplaySettings { AdaptiveDetail = on }) { TargetFrameRate = fps };

    static void Feed(AdaptiveDetail a, double ms, int frames)
    {
        for (int i = 0; i < frames; i++) a.Report(ms);
    }

    [Fact]
    public void Slow_frames_trim_a_step_per_run_of_frames_down_to_the_last_step_and_no_further()
    {
        var a = Make();
        Feed(a, 25, AdaptiveDetail.TrimAfter - 1);
        Assert.Equal(0, a.Step);
        Feed(a, 25, 1);
        Assert.Equal(1, a.Step);
        Assert.True(a.ViewDistanceScale < 1f && a.VegetationScale < 1f);
        Feed(a, 25, AdaptiveDetail.TrimAfter * 10);
        Assert.Equal(AdaptiveDetail.MaxStep, a.Step);
        Assert.True(a.PictureRateScale < 1f);
    }

    [Fact]
    public void Frames_with_room_to_spare_give_the_steps_back_slowly()
    {
        var a = Make();
        Feed(a, 30, AdaptiveDetail.TrimAfter * 2);
        Assert.Equal(2, a.Step);
        Feed(a, 8, AdaptiveDetail.GiveBackAfter - 1);
        Assert.Equal(2, a.Step);
        Feed(a, 8, 1);
        Assert.Equal(1, a.Step);
        Feed(a, 8, AdaptiveDetail.GiveBackAfter);
        Assert.Equal(0, a.Step);
        Assert.Equal((1f, 1f, 1f), (a.ViewDistanceScale, a.VegetationScale, a.PictureRateScale));
    }

    [Theory]
    [InlineData(60, 16.0)]  // just inside the budget
    [InlineData(60, 14.0)]  // some room, but not enough to give a step back
    [InlineData(30, 32.0)]  // a 30 fps target has twice the budget
    public void Frames_near_the_target_keep_the_step_as_it_is(int fps, double ms)
    {
        var a = Make(fps: fps);
        Feed(a, 1000.0 / fps * 1.5, AdaptiveDetail.TrimAfter);
        Assert.Equal(1, a.Step);
        Feed(a, ms, AdaptiveDetail.GiveBackAfter * 3);
        Assert.Equal(1, a.Step);
    }

    [Fact]
    public void Switched_off_it_trims_nothing_and_gives_back_what_it_had_trimmed()
    {
        var display = new DisplaySettings();
        var a = new AdaptiveDetail(display);
        Feed(a, 40, AdaptiveDetail.TrimAfter * 3);
        Assert.Equal(3, a.Step);
        display.AdaptiveDetail = false;
        Feed(a, 40, AdaptiveDetail.TrimAfter * 3);
        Assert.Equal(0, a.Step);
        Assert.Equal(1f, a.ViewDistanceScale);
    }

    [Fact]
    public void Switched_off_it_gives_back_what_it_had_trimmed_with_no_frame_reported_after()
    {
        // The host stops reporting frames while it is off.
        var display = new DisplaySettings();
        var a = new AdaptiveDetail(display);
        Feed(a, 40, AdaptiveDetail.TrimAfter * 3);
        Assert.Equal(3, a.Step);
        display.AdaptiveDetail = false;
        Assert.Equal(0, a.Step);
        Assert.Equal((1f, 1f, 1f), (a.ViewDistanceScale, a.VegetationScale, a.PictureRateScale));
        // On again, it starts from nothing trimmed.
        display.AdaptiveDetail = true;
        Assert.Equal(0, a.Step);
        Feed(a, 40, AdaptiveDetail.TrimAfter);
        Assert.Equal(1, a.Step);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(-5.0)]
    public void Nonsense_frame_times_are_ignored(double ms)
    {
        var a = Make();
        Feed(a, ms, AdaptiveDetail.TrimAfter * 3);
        Assert.Equal(0, a.Step);
        Feed(a, 10, AdaptiveDetail.TrimAfter);
        Assert.Equal(0, a.Step);
    }
}
