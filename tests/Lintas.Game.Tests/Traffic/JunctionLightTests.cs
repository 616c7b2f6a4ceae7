using Lintas.Platform;
using Lintas.Traffic;

namespace Lintas.Game.Tests.Traffic;

public sealed class JunctionLightTests
{
    readonly Engine _engine = new();

    (GameObject Merah, GameObject Hijau)[] Lamps(int n) => Enumerable.Range(1, n)
        .Select(i => (_engine.Scenes.ActiveScene.Create("Merah" + i), _engine.Scenes.ActiveScene.Create("Hijau" + i))).ToArray();

    static int Green((GameObject Merah, GameObject Hijau)[] lamps)
    {
        int green = 0;
        for (int i = 0; i < lamps.Length; i++)
        {
            Assert.NotEqual(lamps[i].Merah.ActiveSelf, lamps[i].Hijau.ActiveSelf);
            if (lamps[i].Hijau.ActiveSelf) { Assert.Equal(0, green); green = i + 1; }
        }
        return green;
    }

    Perempatan FourWay(out (GameObject Merah, GameObject Hijau)[] lamps)
    {
        lamps = Lamps(4);
        var c = _engine.Scenes.ActiveScene.Create("Junction").AddComponent<Perempatan>();
        (c.Merah1, c.Hijau1, c.Merah2, c.Hijau2) = (lamps[0].Merah, lamps[0].Hijau, lamps[1].Merah, lamps[1].Hijau);
        (c.Merah3, c.Hijau3, c.Merah4, c.Hijau4) = (lamps[2].Merah, lamps[2].Hijau, lamps[3].Merah, lamps[3].Hijau);
        return c;
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(9.99f, 1)]
    [InlineData(10f, 0)]
    [InlineData(12.99f, 0)]
    [InlineData(13f, 2)]
    [InlineData(23f, 0)]
    [InlineData(26f, 3)]
    [InlineData(36f, 0)]
    [InlineData(39f, 4)]
    [InlineData(48.99f, 4)]
    public void Four_way_cycle(float at, int green)
    {
        var c = FourWay(out var lamps);
        c.Step(at);
        Assert.Equal(green, Green(lamps));
    }

    [Fact]
    public void Four_way_end_of_cycle_restarts_with_approach_four_green_for_that_frame()
    {
        var c = FourWay(out var lamps);
        c.Step(48.99f);
        c.Step(0.02f);
        Assert.Equal(0f, c.timer);
        Assert.Equal(4, Green(lamps));
        c.Step(0.02f);
        Assert.Equal(1, Green(lamps));
    }

    [Fact]
    public void Three_way_has_no_all_red_between_approach_three_and_one_and_runs_on_frames()
    {
        var lamps = Lamps(3);
        var go = _engine.Scenes.ActiveScene.Create("Junction");
        var c = go.AddComponent<Pertigaan>();
        (c.Merah1, c.Hijau1, c.Merah2, c.Hijau2, c.Merah3, c.Hijau3) =
            (lamps[0].Merah, lamps[0].Hijau, lamps[1].Merah, lamps[1].Hijau, lamps[2].Merah, lamps[2].Hijau);
        var seen = new List<int>();
        for (int f = 0; f < 60 * 40; f++)
        {
            _engine.Frame(1f / 60f);
            int g = Green(lamps);
            if (seen.Count == 0 || seen[^1] != g) seen.Add(g);
        }
        Assert.Equal([1, 0, 2, 0, 3, 1], seen);
    }
}
