using Lintas.Platform;

namespace Lintas.Platform.Tests.Core;

/// <summary>
/// A real-time wake slice holds its budget with the Starts of the objects it woke counted in: they
/// run later in the same frame, outside the slice's own clock. Measured on a clock of the test's own
/// that only the objects' callbacks move, read back through the engine's phase counters.
/// </summary>
public class SceneWakeBudgetTests
{
    const double BudgetMs = 4;
    const int Objects = 60;

    /// <summary>Costs the fake clock a set time in Awake and in Start.</summary>
    sealed class Costly : Behaviour
    {
        public Action<double> Spend = null!;
        public double AwakeMs, StartMs;
        public int StartedFrame = -1;
        protected internal override void Awake() => Spend(AwakeMs);
        protected internal override void Start()
        {
            StartedFrame = Engine.Time.FrameCount;
            Spend(StartMs);
        }
    }

    [Theory]
    // ms of one object's Awake, ms of its Start
    [InlineData(0.1, 0.05)]
    [InlineData(0.1, 1.0)]
    [InlineData(0.02, 2.5)]
    [InlineData(0.1, 6.0)] // one Start over the whole budget: one object a frame, never stuck
    public async Task Each_frame_of_a_sliced_wake_spends_at_most_its_budget_with_the_starts_counted(double awakeMs, double startMs)
    {
        long ticks = 0; // microseconds
        var engine = new Engine();
        engine.WorkClock.Use(() => ticks, 1_000_000);
        var all = new List<Costly>();
        engine.Scenes.Catalogue.Register("Tile", scene =>
        {
            var root = scene.Create("root");
            for (int i = 0; i < Objects; i++)
            {
                var c = root.CreateChild("o" + i).AddComponent<Costly>();
                c.Spend = ms => ticks += (long)(ms * 1000);
                c.AwakeMs = awakeMs;
                c.StartMs = startMs;
                all.Add(c);
            }
        });
        engine.Scenes.Pacing = SceneLoadPacing.RealTime;
        engine.Scenes.SliceBudgetMilliseconds = BudgetMs;
        engine.Frame(1f / 60);
        var op = engine.Scenes.LoadSceneAsync("Tile");
        // The worker's preparation done first (as counted pacing does), so the frames below are the build's and the wake's.
        await op.PrepareTask!;

        var spent = new List<double>();
        for (int frame = 0; frame < 1000 && !op.IsDone; frame++)
        {
            engine.Frame(1f / 60);
            spent.Add(engine.Phases.LoadsMs + engine.Phases.StartsMs);
        }

        Assert.True(op.IsDone, $"the wake did not end in {spent.Count} frames");
        Assert.All(all, c => Assert.NotEqual(-1, c.StartedFrame));
        double one = awakeMs + startMs;
        // One object past the budget at most: its Awake is not known before it runs.
        Assert.All(spent, ms => Assert.True(ms <= BudgetMs + one + 1e-6, $"a frame spent {ms:0.00} ms on the wake (budget {BudgetMs}, one object {one:0.00}): {string.Join(", ", spent.Select(x => x.ToString("0.0")))}"));
        // Slices are filled, not starved: no more frames than a full budget each would need, plus the first that learns.
        int full = (int)Math.Ceiling(Objects / Math.Max(1, Math.Floor(BudgetMs / one)));
        Assert.True(spent.Count <= full + 3, $"{spent.Count} frames, {full} would do");
    }
}
