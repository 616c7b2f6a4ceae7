using Lintas.Platform;

namespace Lintas.Platform.Tests.Core;

public class FixedStepTests
{
    sealed class Counter : Behaviour
    {
        public int Steps;
        public float LastDelta;
        protected internal override void FixedUpdate()
        {
            Steps++;
            LastDelta = Engine.Time.DeltaTime;
        }
    }

    [Theory]
    [InlineData(0.02f, 1f, 1)]     // one step per 0.02 s frame
    [InlineData(0.01f, 1f, 0)]     // a short frame carries its time over
    [InlineData(0.05f, 1f, 2)]     // 0.05 s: two steps, 0.01 s carried
    [InlineData(0.10f, 1f, 5)]     // exactly the cap
    [InlineData(0.30f, 1f, 5)]     // beyond the cap the backlog is dropped
    [InlineData(0.10f, 0f, 0)]     // paused game time runs no step
    [InlineData(0.10f, 0.5f, 2)]   // half speed: 0.05 game seconds
    public void Steps_in_one_frame(float frameSeconds, float timeScale, int expected)
    {
        var engine = new Engine();
        var c = engine.Scenes.ActiveScene.Create("c").AddComponent<Counter>();
        engine.Frame(0f); // start it
        engine.Time.TimeScale = timeScale;
        engine.Frame(frameSeconds);
        Assert.Equal(expected, c.Steps);
        Assert.Equal(expected, engine.FixedStepsLastFrame);
        if (expected > 0) Assert.Equal(0.02f, c.LastDelta);
    }

    [Fact]
    public void Dropped_backlog_does_not_come_back_later()
    {
        var engine = new Engine();
        var c = engine.Scenes.ActiveScene.Create("c").AddComponent<Counter>();
        engine.Frame(0f);
        engine.Frame(0.30f);
        engine.Frame(0.02f);
        Assert.Equal(6, c.Steps);
    }

    [Fact]
    public void Scaled_and_unscaled_time_advance_separately()
    {
        var engine = new Engine();
        engine.Time.TimeScale = 0f;
        engine.Frame(0.1f);
        engine.Frame(0.1f);
        Assert.Equal(0f, engine.Time.Time);
        Assert.Equal(0f, engine.Time.DeltaTime);
        Assert.Equal(0.2f, engine.Time.UnscaledTime, 5);
        Assert.Equal(2, engine.Time.FrameCount);
    }
}
