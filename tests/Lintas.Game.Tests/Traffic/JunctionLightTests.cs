/*
 * Checks the lamp cycles of a four-way and a three-way junction. The four-way tests call Step with
 * chosen times, so one call can jump straight to any moment of the cycle, while the three-way test
 * lets engine frames drive the component. FourWay wires the red and green lamps, FourWayWithAmber
 * adds amber lamps and lenses on top of it, and Green turns the lamp states into the number of the
 * approach that may go.
 */
using Lintas.Platform;
using Lintas.Traffic;

namespace Lintas.Game.Tests.Traffic;

public sealed class JunctionLightTests
{
    readonly Engine _engine = new();

    (GameObject Merah, GameObject Hijau)[] Lamps(int n) => Enumerable.Range(1, n)
        .Select(i => (_engine.Scenes.ActiveScene.Create("Merah" + i), _engine.Scenes.ActiveScene.Create("Hijau" + i))).ToArray();

    /// <summary>
    /// Returns the approach number counted from 1, or 0 when all are red. It also fails the test if
    /// a pair shows both lamps or neither, or if two approaches are green at once.
    /// </summary>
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

    /// <summary>
    /// Each approach has 10 seconds of green and then 3 of all red, so greens start at 0, 13, 26
    /// and 39. At 23 the second green (13 + 10) has just ended; 48.99 is just inside the fourth,
    /// which ends at 49.
    /// </summary>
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

    /// <summary>Four approaches with an amber lamp each and a lens inside every green lamp, as the game builds them.</summary>
    (Perempatan Junction, GameObject[] Merah, GameObject[] Hijau, GameObject[] Kuning) FourWayWithAmber()
    {
        var scene = _engine.Scenes.ActiveScene;
        var c = FourWay(out var lamps);
        var kuning = Enumerable.Range(1, 4).Select(i => scene.Create("Kuning" + i)).ToArray();
        // Ambers start dark, so one found lit was switched on by Step.
        foreach (var k in kuning) k.SetActive(false);
        // The lens becomes child 0 of its green lamp, which is how the tests find it.
        foreach (var l in lamps) l.Hijau.CreateChild("Green");
        (c.Kuning1, c.Kuning2, c.Kuning3, c.Kuning4) = (kuning[0], kuning[1], kuning[2], kuning[3]);
        return (c, lamps.Select(l => l.Merah).ToArray(), lamps.Select(l => l.Hijau).ToArray(), kuning);
    }

    /// <summary>Amber sits in the last two seconds of each green and never moves a red or green boundary.</summary>
    [Theory]
    [InlineData(7.99f, 1, 0)]
    [InlineData(8f, 1, 1)]
    [InlineData(9.99f, 1, 1)]
    [InlineData(10f, 0, 0)]
    [InlineData(13f, 2, 0)]
    [InlineData(20.99f, 2, 0)]
    [InlineData(21f, 2, 2)]
    [InlineData(34.5f, 3, 3)]
    [InlineData(46.99f, 4, 0)]
    [InlineData(47f, 4, 4)]
    [InlineData(48.99f, 4, 4)]
    public void Four_way_amber_ends_each_green(float at, int green, int amber)
    {
        var (c, merah, hijau, kuning) = FourWayWithAmber();
        c.Step(at);
        for (int i = 0; i < 4; i++)
        {
            // Approach numbers start at 1, so an expected 0 matches none of them and means no
            // green or no amber.
            bool isGreen = i + 1 == green, isAmber = i + 1 == amber;
            // The green lamp object stays active through amber, and only its lens goes dark.
            // Hiding the whole lamp would break this rule and the one that red is its opposite.
            Assert.Equal(isGreen, hijau[i].ActiveSelf);
            Assert.Equal(!isGreen, merah[i].ActiveSelf);
            Assert.Equal(isAmber, kuning[i].ActiveSelf);
            // The green lens is dark exactly while amber shows.
            Assert.Equal(!isAmber, hijau[i].Transform.GetChild(0).GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void After_amber_the_next_green_shows_its_lens_again()
    {
        var (c, _, hijau, kuning) = FourWayWithAmber();
        c.Step(48.5f);
        Assert.True(kuning[3].ActiveSelf);
        c.Step(0.6f);   // the cycle ends: lamps kept for this frame
        // 48.5 + 0.6 passes the end at 49, and the timer goes back to exactly 0; the extra 0.1 is
        // not carried over.
        Assert.Equal(0f, c.timer);
        c.Step(0.02f);
        Assert.False(kuning[3].ActiveSelf);
        // Approach four is red by now, but its lens must already be switched on again, or its next
        // green would start dark.
        Assert.True(hijau[3].Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.True(hijau[0].ActiveSelf);
        Assert.True(hijau[0].Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(kuning[0].ActiveSelf);
    }

    [Fact]
    public void Four_way_end_of_cycle_restarts_with_approach_four_green_for_that_frame()
    {
        var c = FourWay(out var lamps);
        c.Step(48.99f);
        // 48.99 + 0.02 passes 49: this step only resets the timer and leaves the lamps alone. The
        // next step lights approach one.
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
        // Forty simulated seconds, long enough to reach approach one's second green and short
        // enough to end before it changes.
        for (int f = 0; f < 60 * 40; f++)
        {
            _engine.Frame(1f / 60f);
            int g = Green(lamps);
            // Only changes are kept, so the list is the order of phases without their lengths. An
            // all-red phase after approach three would show as a 0 between 3 and 1.
            if (seen.Count == 0 || seen[^1] != g) seen.Add(g);
        }
        Assert.Equal([1, 0, 2, 0, 3, 1], seen);
    }
}
