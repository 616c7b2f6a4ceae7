/*
 * Checks BatchOrder by adding batches as pairs of render order and distance, then comparing the
 * indices Sorted returns, which count batches in the order they were added.
 */
namespace Lintas.Desktop.Tests;

/// <summary>The order opaque batches are drawn in: render order first, then nearest first.</summary>
public sealed class BatchOrderTests
{
    /// <summary>
    /// In the last case the NaN batch comes out first, and the others still follow by distance, 2
    /// before 5.
    /// </summary>
    public static TheoryData<string, (int Order, float Near)[], int[]> Cases => new()
    {
        { "nearest first", [(0, 50f), (0, 3f), (0, 400f)], [1, 0, 2] },
        { "render order before distance", [(10, 1f), (0, 300f), (-5, 900f)], [2, 1, 0] },
        { "the eye inside a batch counts as nearest", [(0, 20f), (0, 0f)], [1, 0] },
        { "a bad distance does not scatter the rest", [(0, 5f), (0, float.NaN), (0, 2f)], [1, 2, 0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Batches_come_out_by_render_order_then_nearest_first(string what, (int Order, float Near)[] batches, int[] expected)
    {
        var order = new BatchOrder();
        foreach (var (o, n) in batches) order.Add(o, n);
        Assert.True(expected.AsSpan().SequenceEqual(order.Sorted()), what + ": " + string.Join(", ", order.Sorted().ToArray()));
    }

    [Fact]
    public void It_grows_and_starts_over_each_camera()
    {
        var order = new BatchOrder();
        // Distances fall from 1000 to 1, so the last batch added, index 999, is nearest and must
        // come first. After Clear, indices start from 0 again.
        for (int i = 0; i < 1000; i++) order.Add(0, 1000f - i);
        var sorted = order.Sorted();
        Assert.Equal(1000, sorted.Length);
        Assert.Equal(999, sorted[0]);
        Assert.Equal(0, sorted[^1]);
        order.Clear();
        order.Add(0, 7f);
        Assert.Equal(0, order.Sorted()[0]);
        Assert.Equal(1, order.Count);
    }
}
