namespace Lintas.Desktop.Tests;

/// <summary>
/// The queue that spreads far first uploads over frames, on a fake clock: each item's work moves
/// the clock by its cost, so budgets and order are exact and nothing depends on this machine's speed.
/// </summary>
public sealed class UploadQueueTests
{
    const long TicksPerSecond = 1_000_000; // one tick is a microsecond

    sealed class Work(string name, float distance, double costMs, int slices = 1)
    {
        public readonly string Name = name;
        public readonly float Distance = distance;
        public readonly double CostMs = costMs;
        public int SlicesLeft = slices;
        public int Steps;
    }

    /// <summary>A queue over <see cref="Work"/> items that records what it did in each frame.</summary>
    sealed class Rig
    {
        long _now;
        public readonly UploadQueue<Work> Queue;
        public readonly List<string> Done = new();
        public readonly List<List<Work>> Frames = new() { new() };

        public Rig(double budgetMs)
        {
            Queue = new UploadQueue<Work>(Step, () => _now, TicksPerSecond) { BudgetMs = budgetMs, NearDistance = 150f, SmallBytes = 1024 };
        }

        bool Step(Work w)
        {
            _now += (long)(w.CostMs * 1000);
            w.Steps++;
            Frames[^1].Add(w);
            if (--w.SlicesLeft > 0) return false;
            Done.Add(w.Name);
            return true;
        }

        public bool Request(Work w, long bytes = 1 << 20) => Queue.Request(w, w.Distance, bytes);

        public void EndFrame()
        {
            Queue.Run();
            Frames.Add(new());
        }
    }

    [Fact]
    public void Waiting_work_is_done_nearest_first_across_frames()
    {
        var rig = new Rig(budgetMs: 2.5);
        float[] distances = [900, 300, 4000, 600, 200, 1200, 2500, 700];
        var items = distances.Select((d, i) => new Work("w" + i, d, 1.0)).ToArray();
        foreach (var w in items) Assert.False(rig.Request(w));
        Assert.Empty(rig.Done);

        for (int f = 0; f < 10 && rig.Queue.Count > 0; f++) rig.EndFrame();

        var expected = items.OrderBy(w => w.Distance).Select(w => w.Name).ToArray();
        Assert.Equal(expected, rig.Done);
    }

    [Fact]
    public void A_camera_closer_in_the_same_frame_moves_the_item_ahead_and_a_later_frame_resets_it()
    {
        var rig = new Rig(budgetMs: 0.5); // one item a frame
        var a = new Work("a", 800, 1.0);
        var b = new Work("b", 500, 1.0);
        var c = new Work("c", 600, 1.0);
        rig.Request(a);
        rig.Request(b);
        rig.Request(c);
        Assert.False(rig.Queue.Request(a, 400, 1 << 20)); // a second camera sees a nearer
        Assert.False(rig.Queue.Request(c, 900, 1 << 20)); // a farther sighting the same frame does not count
        rig.EndFrame();
        Assert.Equal(["a"], rig.Done);

        // Next frame the camera has moved: c is now the nearest one.
        Assert.False(rig.Queue.Request(c, 300, 1 << 20));
        rig.EndFrame();
        Assert.Equal(["a", "c"], rig.Done);
    }

    public static TheoryData<double, double[]> Budgets => new()
    {
        // budget ms, costs ms of the waiting items
        { 4.0, [1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0] },
        { 4.0, [0.3, 2.9, 0.1, 1.7, 3.9, 0.6, 2.2, 0.05, 1.1, 3.0, 0.4, 2.6] },
        { 1.0, [0.25, 0.25, 0.25, 0.25, 0.25, 0.25, 0.25, 0.25, 0.25] },
        { 2.0, [5.0, 0.5, 7.0, 0.5] }, // items bigger than the budget still get through, one a frame
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void A_frame_starts_no_waiting_work_once_its_budget_is_spent_and_everything_is_done_in_bounded_frames(double budget, double[] costs)
    {
        var rig = new Rig(budget);
        var items = costs.Select((c, i) => new Work("w" + i, 1000 + 37 * (i * 7 % costs.Length), c)).ToArray();
        foreach (var w in items) rig.Request(w);
        int frames = 0;
        while (rig.Queue.Count > 0 && frames < 100)
        {
            rig.EndFrame();
            frames++;
        }

        Assert.Equal(items.Length, rig.Done.Count);
        Assert.All(items, w => Assert.Equal(1, w.Steps)); // each uploaded once
        foreach (var frame in rig.Frames.Where(f => f.Count > 0))
        {
            // Everything but the frame's last item was started while the budget lasted.
            double before = frame.Take(frame.Count - 1).Sum(w => w.CostMs);
            Assert.True(frame.Count == 1 || before < budget, $"a frame started work after spending {before} ms of {budget}");
        }
        // Every frame but the last spends at least its budget, and each does at least one item.
        int bound = Math.Min(items.Length, (int)Math.Floor(costs.Sum() / budget) + 1);
        Assert.InRange(frames, 1, bound);
    }

    public static TheoryData<float, long, bool, bool> Admissions => new()
    {
        // distance, bytes, queue on, done at once
        { 0f, 1 << 20, true, true },         // under the camera
        { 150f, 1 << 20, true, true },       // at the near limit
        { 151f, 1 << 20, true, false },      // just past it, big: waits
        { 5000f, 512, true, true },          // far but small
        { 5000f, 1025, true, false },        // far and just over small
        { 5000f, long.MaxValue, false, true }, // queue off: nothing waits
    };

    [Theory]
    [MemberData(nameof(Admissions))]
    public void Near_small_or_unqueued_work_is_done_at_once_and_the_rest_waits(float distance, long bytes, bool enabled, bool now)
    {
        var rig = new Rig(budgetMs: 4);
        rig.Queue.Enabled = enabled;
        var w = new Work("w", distance, 1.0, slices: 3);

        Assert.Equal(now, rig.Queue.Request(w, distance, bytes));
        Assert.Equal(now, w.SlicesLeft == 0); // work in slices is finished, not just started
        Assert.Equal(now ? 0 : 1, rig.Queue.Count);
        Assert.Equal(now ? 3.0 : 0.0, rig.Queue.SpentMs, 6);
    }

    [Fact]
    public void Waiting_work_asked_for_up_close_is_done_then_and_leaves_the_queue()
    {
        var rig = new Rig(budgetMs: 4);
        var far = new Work("train", 900, 1.0);
        var other = new Work("other", 800, 1.0);
        rig.Request(far);
        rig.Request(other);

        // The main camera, after a far camera queued it: the train is right in front of it.
        Assert.True(rig.Queue.Request(far, 20f, 1 << 20));
        Assert.False(rig.Queue.Contains(far));
        rig.EndFrame();

        Assert.Equal(["train", "other"], rig.Done);
        Assert.Equal(1, far.Steps);
    }

    [Fact]
    public void Work_in_slices_keeps_its_place_until_finished_and_time_spent_up_close_counts_against_the_budget()
    {
        var rig = new Rig(budgetMs: 3);
        var table = new Work("table", 400, 1.0, slices: 5);
        var mesh = new Work("mesh", 600, 1.0);
        rig.Request(table);
        rig.Request(mesh);
        rig.Request(new Work("near", 10, 2.5)); // done at once: 2.5 of the frame's 3 ms gone
        rig.EndFrame();
        Assert.Equal(4, table.SlicesLeft); // one slice only: the budget was nearly spent

        for (int f = 0; f < 5; f++) rig.EndFrame();
        Assert.Equal(["near", "table", "mesh"], rig.Done);
        Assert.Equal(0, rig.Queue.Count);
    }

    [Fact]
    public void Flush_does_everything_waiting_and_clear_drops_it()
    {
        var rig = new Rig(budgetMs: 1);
        var items = Enumerable.Range(0, 6).Select(i => new Work("w" + i, 1000 + i, 1.0, slices: 2)).ToArray();
        foreach (var w in items.Take(3)) rig.Request(w);
        rig.Queue.Flush();
        Assert.Equal(0, rig.Queue.Count);
        Assert.Equal(3, rig.Done.Count);

        foreach (var w in items.Skip(3)) rig.Request(w);
        rig.Queue.Clear();
        rig.EndFrame();
        Assert.Equal(3, rig.Done.Count);
        Assert.Equal(0, rig.Queue.Count);
    }
}
