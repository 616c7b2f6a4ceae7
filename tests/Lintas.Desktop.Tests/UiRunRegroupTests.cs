using Lintas.Platform;
using Raylib_cs;

namespace Lintas.Desktop.Tests;

/// <summary>
/// The interface's primitives regrouped into few runs of one texture: anything that overlaps keeps
/// its back-to-front order, and what lies apart shares a run (one draw call) with its own texture.
/// </summary>
public sealed class UiRunRegroupTests
{
    /// <summary>Builds quads (texture, x, y, w, h, grey level) in order, regroups them, and names each run "texture:quads" by their grey levels.</summary>
    static string Regrouped(params (uint Tex, float X, float Y, float W, float H, char Grey)[] quads)
    {
        var g = new UiGeometry();
        foreach (var (tex, x, y, w, h, grey) in quads) Quad(g, tex, x, y, w, h, grey);
        g.Finish();
        var runs = new List<string>();
        for (int r = 0; r < g.RunCount; r++)
        {
            var run = g.RunAt(r);
            var names = "";
            for (int p = run.First; p < run.First + run.Count; p++)
            {
                var prim = g.PrimitiveAt(p);
                // A joined primitive holds several quads of one colour.
                for (int q = 0; q < prim.Count / 4; q++) names += (char)prim.Color.R;
            }
            runs.Add(run.Texture + ":" + names);
        }
        return string.Join(" ", runs);
    }

    static void Quad(UiGeometry g, uint tex, float x, float y, float w, float h, char grey)
    {
        g.Begin(tex, DrawMode.Quads, new ColorRgba((byte)grey, (byte)grey, (byte)grey), 4);
        g.Add(x, y, 0, 0);
        g.Add(x, y + h, 0, 1);
        g.Add(x + w, y + h, 1, 1);
        g.Add(x + w, y, 1, 0);
    }

    public static TheoryData<string, (uint, float, float, float, float, char)[]> Cases => new()
    {
        // Three panels with a label on each (white 1, font 2): two runs instead of six.
        { "1:abc 2:ABC", [(1, 0, 0, 100, 40, 'a'), (2, 10, 10, 50, 20, 'A'), (1, 200, 0, 100, 40, 'b'), (2, 210, 10, 50, 20, 'B'), (1, 400, 0, 100, 40, 'c'), (2, 410, 10, 50, 20, 'C')] },
        // A panel over a label stays over it.
        { "1:a 2:A 1:b", [(1, 0, 0, 100, 40, 'a'), (2, 10, 10, 50, 20, 'A'), (1, 20, 5, 30, 30, 'b')] },
        // A label on a panel that lies over an earlier label: the later label must wait for the panel.
        { "2:A 1:a 2:B", [(2, 0, 0, 50, 20, 'A'), (1, 10, 0, 100, 40, 'a'), (2, 20, 10, 50, 20, 'B')] },
        // Edges that touch share no pixel: the later panel may join the first run.
        { "1:ab 2:A", [(1, 0, 0, 100, 40, 'a'), (2, 100, 0, 50, 40, 'A'), (1, 150, 0, 100, 40, 'b')] },
        // One texture only: nothing to regroup.
        { "1:ab", [(1, 0, 0, 100, 40, 'a'), (1, 0, 0, 100, 40, 'b')] },
        // A picture between labels: the one beside it joins the first, the one over it waits for it.
        { "1:a 2:AB 3:P", [(1, 0, 0, 300, 100, 'a'), (2, 10, 10, 50, 20, 'A'), (3, 100, 0, 100, 100, 'P'), (2, 210, 10, 50, 20, 'B')] },
        { "1:a 2:A 3:P 2:B", [(1, 0, 0, 300, 100, 'a'), (2, 10, 10, 50, 20, 'A'), (3, 100, 0, 100, 100, 'P'), (2, 150, 10, 50, 20, 'B')] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Runs_join_only_where_nothing_overlapping_lies_between(string expected, (uint, float, float, float, float, char)[] quads) =>
        Assert.Equal(expected, Regrouped(quads));

    [Fact]
    public void Overlapping_quads_never_change_their_order_and_no_vertex_is_lost()
    {
        var rng = new Random(7);
        for (int trial = 0; trial < 300; trial++)
        {
            var g = new UiGeometry();
            int n = rng.Next(2, 40);
            var rects = new (uint Tex, float X, float Y, float W, float H)[n];
            for (int i = 0; i < n; i++)
            {
                rects[i] = ((uint)rng.Next(1, 4), rng.Next(0, 300), rng.Next(0, 200), rng.Next(5, 120), rng.Next(5, 80));
                var (tex, x, y, w, h) = rects[i];
                // Each quad its own colour, so it can be found again after regrouping.
                g.Begin(tex, DrawMode.Quads, new ColorRgba((byte)i, (byte)(i >> 8), 0), 4);
                g.Add(x, y, 0, 0); g.Add(x, y + h, 0, 1); g.Add(x + w, y + h, 1, 1); g.Add(x + w, y, 1, 0);
            }
            int runsBefore = g.RunCount;
            g.Finish();
            Assert.True(g.RunCount <= runsBefore);
            var at = new int[n];
            Array.Fill(at, -1);
            int order = 0, vertices = 0;
            for (int r = 0; r < g.RunCount; r++)
            {
                var run = g.RunAt(r);
                for (int p = run.First; p < run.First + run.Count; p++)
                {
                    var prim = g.PrimitiveAt(p);
                    int i = prim.Color.R | prim.Color.G << 8;
                    Assert.Equal(rects[i].Tex, run.Texture);
                    Assert.Equal(rects[i].X, g.VertexAt(prim.First).X);
                    Assert.Equal(-1, at[i]);
                    at[i] = order++;
                    vertices += prim.Count;
                }
            }
            Assert.Equal(4 * n, vertices);
            for (int i = 0; i < n; i++)
                for (int j = i + 1; j < n; j++)
                {
                    var a = rects[i];
                    var b = rects[j];
                    bool overlap = a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
                    if (overlap) Assert.True(at[i] < at[j], $"trial {trial}: quad {i} now drawn after quad {j}, which lies over it");
                }
        }
    }
}
