using Lintas.Platform;

namespace Lintas.Platform.Tests.Core;

/// <summary>
/// A real-time build holds its budget a frame: a slice expected to cross it waits for the next
/// frame instead of running past it (the last one's cost is known only once it has run). Measured
/// on a clock of the test's own that only the builder's slices move.
/// </summary>
public class SceneBuildBudgetTests
{
    const double BudgetMs = 4;

    /// <summary>Builds one object a slice, each slice costing the fake clock its entry of <paramref name="costs"/>.</summary>
    sealed class Sliced(double[] costs, Action<double> spend) : SceneBuilder
    {
        public override string Name => "Tile";
        public override IEnumerable<float> Build(Scene scene, object? prepared)
        {
            for (int i = 0; i < costs.Length; i++)
            {
                scene.Create("o" + i);
                spend(costs[i]);
                yield return (i + 1f) / costs.Length;
            }
        }
    }

    public static TheoryData<string, double[]> Cases => new()
    {
        { "light slices", Enumerable.Repeat(0.3, 60).ToArray() },
        // Three a frame ran 4.5 ms here before.
        { "slices of 1.5 ms", Enumerable.Repeat(1.5, 30).ToArray() },
        { "slices of most of the budget", Enumerable.Repeat(3.0, 12).ToArray() },
        { "a slice over the whole budget", [0.5, 0.5, 6.0, 0.5, 0.5, 0.5] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Each_frame_of_a_real_time_build_spends_at_most_its_budget(string name, double[] costs)
    {
        long ticks = 0; // microseconds
        var engine = new Engine();
        engine.WorkClock.Use(() => ticks, 1_000_000);
        engine.Scenes.Catalogue.Register(new Sliced(costs, ms => ticks += (long)Math.Round(ms * 1000)));
        engine.Scenes.Pacing = SceneLoadPacing.RealTime;
        engine.Scenes.SliceBudgetMilliseconds = BudgetMs;
        engine.Scenes.WakeInSlices = false; // the build's frames alone
        engine.Frame(1f / 60);
        var op = engine.Scenes.LoadSceneAsync("Tile");
        await op.PrepareTask!;

        var spent = new List<double>();
        for (int frame = 0; frame < 1000 && !op.IsDone; frame++)
        {
            long before = ticks;
            engine.Frame(1f / 60);
            spent.Add((ticks - before) / 1000.0);
        }

        Assert.True(op.IsDone, $"{name}: the build did not end in {spent.Count} frames");
        Assert.Null(op.Error);
        Assert.Equal(costs.Length, engine.Scenes.GetScene("Tile")!.Roots.Count);
        double heaviest = costs.Max();
        string seen = string.Join(", ", spent.Select(x => x.ToString("0.0")));
        bool uniform = costs.Distinct().Count() == 1;
        // Uniform slices: within the budget, or one slice alone where one is dearer than the budget.
        // Uneven ones: a slice dearer than those before it is known only once it has run, so it may cross it by itself.
        double bound = uniform ? Math.Max(BudgetMs, heaviest) : BudgetMs + heaviest;
        Assert.All(spent, ms => Assert.True(ms <= bound + 1e-6, $"{name}: a frame spent {ms:0.0} ms building (budget {BudgetMs}): {seen}"));
        // Filled, not starved: as many frames as whole slices fitting in each need, and one to learn.
        double perFrame = uniform ? Math.Max(1, Math.Floor(BudgetMs / costs[0])) : 1;
        int needed = uniform ? (int)Math.Ceiling(costs.Length / perFrame) + 1 : 2;
        Assert.True(spent.Count <= needed, $"{name}: {spent.Count} frames: {seen}");
    }
}
