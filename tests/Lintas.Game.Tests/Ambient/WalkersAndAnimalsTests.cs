/*
 * Runs trips and checks what the ambient figures do around the train: walkers, bench sitters,
 * cyclists and farm animals. A test starts a trip, finds groups by name or figures by component,
 * then steps the game, where 60 steps make a second. Layout checks compare the closed rounds under
 * a group's "Path" child with roads and houses; behaviour checks read positions, timers and
 * animator states. Figures hang under a "Figures" child that is inactive while the train is far
 * away, so the tests of farm behaviour first drive there.
 */
using System.Numerics;
using Lintas.Ambient;
using Lintas.Drive;
using Lintas.Game.Tests.Content;
using Lintas.Game.Tests.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Ambient;

/// <summary>The people, cyclists and animals the tiles place, watched as the train stands in town or drives by.</summary>
public sealed class WalkersAndAnimalsTests : TripGame
{
    public WalkersAndAnimalsTests() : base("ambient") { }

    Engine E => _game.Engine;

    IEnumerable<GameObject> Groups(string name) =>
        E.FindObjectsOfType<AmbientGroup>().Select(h => h.GameObject).Where(g => g.Name == name);

    static IEnumerable<Vector3> PathPoints(GameObject group)
    {
        // Yields world positions in child order, which is the order of the round; callers close it
        // by joining the last point to the first.
        var path = group.Transform.Find("Path")!;
        for (int i = 0; i < path.ChildCount; i++) yield return path.GetChild(i).Position;
    }

    static string State(Component c) => c.GetComponent<Animator>()!.GetCurrentStateName(0);

    [Fact]
    public void People_walk_their_rounds_in_town_and_none_of_them_goes_through_a_house_or_along_a_road()
    {
        StartTrip("Satu", "Dua");
        var roads = new RoadGround(RoadPlan.Get(lowResolution: true), 1);
        // A street round counts as a pavement round when its first path point lies within 8 units
        // of a line of kind Street on tile 1.
        var pavements = Groups("Street").Where(g => RoadPlan.Get(true).LinesOfTile(1).Any(l => l.Kind == RoadKind.Street && l.Distance(g.Transform.Find("Path")!.GetChild(0).Position, out _) < 8f)).ToList();
        Assert.True(pavements.Count >= 3, $"only {pavements.Count} rounds on the streets' pavements");
        var streets = Groups("Street").ToList();
        Assert.True(streets.Count >= 8, $"only {streets.Count} street rounds");
        Assert.Single(Groups("Town square"));

        // Every round, sampled every metre, stays out of every house of the town.
        // Each building's walls as drawn: its body's bounds turned into the world.
        var houses = E.FindObjectsOfType<MeshRenderer>().Where(r => r.Transform.Parent?.Name == "Town" && r.Name != "Station platform" && r.Name != "Station platform 2")
            .Select(r => (r.Transform.Position, Half: Footprint(r))).ToList();
        Assert.NotEmpty(houses);
        foreach (var g in streets.Concat(Groups("Town square")))
        {
            var pts = PathPoints(g).ToList();
            // With 8 points, the legs from 3 to 4 and from 7 back to 0 are the crossings, and they
            // are excused from the road check but not from the house check.
            bool pavement = pavements.Contains(g);
            for (int i = 0; i < pts.Count; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Count];
                // A pavement round crosses its street at its two ends.
                bool crossing = pavement && (i == pts.Count / 2 - 1 || i == pts.Count - 1);
                // The step is one over the leg's length, so samples lie about a unit apart: a leg
                // of 20 units uses steps of 0.05. The Max keeps a leg of zero length from dividing
                // by zero; legs shorter than a unit are sampled at their two ends.
                for (float t = 0; t <= 1f; t += 1f / MathF.Max(1f, Vector3.Distance(a, b)))
                {
                    var p = Vector3.Lerp(a, b, t);
                    Assert.False(!crossing && roads.Covers(p.X, p.Z, 0.3f), $"a round of '{g.Name}' runs on the road at {p}");
                    foreach (var h in houses)
                    {
                        // Leaves 0.4 units between a round and a wall. Height plays no part, since
                        // X and Z alone are compared.
                        var half = h.Half + new Vector3(0.4f);
                        bool inside = MathF.Abs(p.X - h.Position.X) < half.X && MathF.Abs(p.Z - h.Position.Z) < half.Z;
                        Assert.False(inside, $"a round of '{g.Name}' passes through the house at {h.Position}");
                    }
                }
            }
        }

        // Returns the half size of an axis-aligned box around the renderer's position that holds
        // its turned mesh. The bits of c pick the minimum or maximum on X, Y and Z, so c = 5 is
        // max X, min Y, max Z. Taking the largest absolute distance makes the box symmetric, so a
        // mesh that is off-centre gets a box larger than its walls.
        static Vector3 Footprint(MeshRenderer r)
        {
            var b = r.Mesh!.Bounds;
            var half = Vector3.Zero;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                half = Vector3.Max(half, Vector3.Abs(r.Transform.TransformPoint(corner) - r.Transform.Position));
            }
            return half;
        }

        // Near the train they are awake and walking; they move and their legs with them.
        var walkers = E.FindObjectsOfType<CharacterWalk>();
        Assert.True(walkers.Length >= 6, $"{walkers.Length} walkers awake near the station");
        // Walkers without a waypointMover stand idle, so they are kept out of the movement check.
        var moving = walkers.Where(w => w.waypointMover is not null).ToList();
        // Copied into a list before the game steps, in the order of moving, because the checks
        // below pair the two by index.
        var before = moving.Select(w => w.Transform.Position).ToList();
        _game.Step(120);
        int moved = moving.Where((w, i) => Vector3.Distance(w.Transform.Position, before[i]) > 1f).Count();
        var stuck = moving.Where((w, i) => Vector3.Distance(w.Transform.Position, before[i]) <= 1f).Select(w => $"{w.Transform.Parent!.Parent!.Name} {w.IsActiveAndEnabled} {w.waypointMover!.inMove} {w.waypointMover.currentIndex} {w.Transform.Position} {State(w)}");
        Assert.True(moved >= moving.Count - 2, $"only {moved} of {moving.Count} walkers moved: " + string.Join("; ", stuck)); // a couple may sit on the bench
        Assert.Contains(moving, w => State(w) == AnimStates.Walk);
        Assert.Contains(walkers, w => w.waypointMover is null && State(w) == AnimStates.Idle);
        // Rounds far along the town sleep.
        Assert.Contains(streets, g => !g.Transform.Find("Figures")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_walker_told_to_sit_sits_through_its_moving_until_its_controller_is_back_at_idle()
    {
        StartTrip("Satu", "Dua");
        // The walker must be under way, to show that sitting leaves its mover running, and must
        // have no BenchStop, which could make it sit by itself.
        var walk = E.FindObjectsOfType<CharacterWalk>().First(w => w.waypointMover is { inMove: true } && w.GetComponent<BenchStop>() is null);
        walk.Sit();
        _game.Step(60);
        Assert.True(walk.waypointMover!.inMove);
        Assert.Equal(AnimStates.Sit, State(walk));
        Assert.True(walk.inSpecialAction);
        Assert.True(_game.RunUntil(() => !walk.inSpecialAction, 10f), "never stood up");
        // The walk state is looked for two steps after inSpecialAction clears, which gives the
        // animator time to change over.
        _game.Step(2);
        Assert.Equal(AnimStates.Walk, State(walk));
    }

    [Fact]
    public void A_walker_reaching_the_bench_sits_still_and_walks_on_after()
    {
        StartTrip("Satu", "Dua");
        var sitter = E.FindObjectsOfType<BenchStop>().First().GetComponent<CharacterWalk>()!;
        Assert.True(_game.RunUntil(() => State(sitter) == AnimStates.Sit, 120f), "never sat down");
        var seat = sitter.Transform.Position;
        // Two seconds on the bench must leave the position exactly equal, since the mover is
        // halted and not just slowed.
        _game.Step(120);
        Assert.Equal(seat, sitter.Transform.Position);
        Assert.False(sitter.waypointMover!.inMove);
        Assert.True(_game.RunUntil(() => State(sitter) == AnimStates.Walk, 10f), "never walked on");
        _game.Step(60);
        Assert.True(Vector3.Distance(seat, sitter.Transform.Position) > 0.5f);
    }

    [Fact]
    public void Cyclists_ride_the_towns_back_streets_in_their_lanes()
    {
        StartTrip("Satu", "Dua");
        var streets = RoadPlan.Get(lowResolution: true).LinesOfTile(1).Where(l => l.Name.StartsWith("Back street", StringComparison.Ordinal)).ToList();
        // The X limit keeps the groups of the first tile, to match the streets, which are taken
        // from tile 1 alone.
        var groups = Groups("Street cyclists").Where(g => g.Transform.Position.X < WorldLayout.TileWidth).ToList();
        Assert.Equal(streets.Count, groups.Count);
        bool OnPaving(Vector3 p) => streets.Any(l => l.Distance(p, out _) < l.Profile.LanesHalfWidth);
        foreach (var g in groups) Assert.All(PathPoints(g), p => Assert.True(OnPaving(p), $"a cyclist's waypoint at {p} is off the street"));

        var riders = E.FindObjectsOfType<BicycleRun>();
        Assert.True(riders.Length >= 2, $"{riders.Length} cyclists awake in town");
        var start = riders.Select(r => r.Transform.Position).ToList();
        // Eight rounds of 30 steps make four seconds, with the lane check repeated every half
        // second rather than just at the end.
        for (int i = 0; i < 8; i++)
        {
            _game.Step(30);
            Assert.All(riders, r => Assert.True(OnPaving(r.Transform.Position), $"a cyclist left the street at {r.Transform.Position}"));
        }
        Assert.All(riders, r => Assert.Equal(AnimStates.Pedal, State(r)));
        Assert.All(riders.Select((r, i) => Vector3.Distance(r.Transform.Position, start[i])), d => Assert.True(d > 5f));
    }

    /// <summary>
    /// No animal needs the volume that makes traffic wait for walkers: the farm's field, its fence and the
    /// walking cow's round all keep off every road.
    /// </summary>
    [Fact]
    public void No_animal_of_the_farm_stands_or_walks_on_a_road()
    {
        StartTrip("Satu", "Dua");
        var roads = new RoadGround(RoadPlan.Get(lowResolution: true), 1);
        var farm = Assert.Single(Groups("Farm"), g => g.Transform.Position.X < WorldLayout.TileWidth);
        var pts = PathPoints(farm).ToList();
        Assert.True(pts.Count >= 4);
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            for (float t = 0; t <= 1f; t += 1f / MathF.Max(1f, Vector3.Distance(a, b)))
            {
                var p = Vector3.Lerp(a, b, t);
                // The margin of 4 units is far wider than the 0.3 used for people.
                Assert.False(roads.Covers(p.X, p.Z, 4f), $"the cow's round comes within 4 units of a road at {p}");
            }
        }
        var figures = farm.Transform.Find("Figures")!;
        // The animals counted in the next test add up to this: 3 cattle, 4 goats, 6 chickens and
        // the walking cow make 14.
        Assert.True(figures.ChildCount >= 14);
        for (int i = 0; i < figures.ChildCount; i++)
        {
            var p = figures.GetChild(i).Position;
            Assert.False(roads.Covers(p.X, p.Z, 4f), $"'{figures.GetChild(i).Name}' stands within 4 units of a road at {p}");
        }
    }

    [Fact]
    public void The_farm_has_cows_goats_and_chickens_that_change_their_animations_every_3_to_5_seconds()
    {
        var gm = StartTrip("Satu", "Dua");
        var farm = Assert.Single(Groups("Farm"), g => g.Transform.Position.X < WorldLayout.TileWidth);
        Assert.False(farm.Transform.Find("Figures")!.GameObject.ActiveSelf);
        // The drive has to come before the lookups below, as it is what wakes the farm's figures.
        DriveAndStopAt(gm, farm.Transform.Position.X);
        Assert.True(farm.Transform.Find("Figures")!.GameObject.ActiveSelf);
        var animals = E.FindObjectsOfType<GrazingAnimal>();
        Assert.Equal(3, animals.OfType<CattleController>().Count());
        Assert.Equal(4, animals.OfType<GoatController>().Count());
        Assert.Equal(6, animals.OfType<ChickenController>().Count());
        var cow = Assert.Single(E.FindObjectsOfType<SapiWalk>());
        Assert.Equal(AnimStates.Walk, State(cow));

        // Ticks show as the timer jumping back up; they come 3 to 5 seconds apart.
        var goat = animals.OfType<GoatController>().First();
        var ticks = new List<int>();
        float last = goat.timer;
        for (int f = 0; f < 60 * 16; f++)
        {
            _game.Step(1);
            // The timer runs down and is refilled at a change, so a rise of more than 1 within one
            // step marks a change.
            if (goat.timer > last + 1f) ticks.Add(f);
            last = goat.timer;
        }
        // With at most 5 seconds between changes, 16 seconds hold at least three, at the latest
        // after 5, 10 and 15 seconds.
        Assert.True(ticks.Count >= 3, $"{ticks.Count} changes in 16 s");
        // Dividing by 60 turns steps into seconds; the upper limit of 5.1 allows for changes being
        // noticed on whole steps.
        for (int i = 1; i < ticks.Count; i++) Assert.InRange((ticks[i] - ticks[i - 1]) / 60f, 3f, 5.1f);
        Assert.All(animals, a => Assert.Contains(State(a), a.animNames));
    }

    [Fact]
    public void An_animal_with_one_name_reenters_it_at_random_points_and_one_with_none_keeps_its_animation()
    {
        var gm = StartTrip("Satu", "Dua");
        var farm = Groups("Farm").First(g => g.Transform.Position.X < WorldLayout.TileWidth);
        DriveAndStopAt(gm, farm.Transform.Position.X);
        var cattle = E.FindObjectsOfType<CattleController>();
        var single = cattle[0];
        // With one name there is no choice of state left, so the point where the state is entered
        // is what can differ.
        single.animNames = [AnimStates.Idle];
        var anim = single.GetComponent<Animator>()!;
        var starts = new List<float>();
        float last = single.timer;
        for (int f = 0; f < 60 * 20; f++)
        {
            _game.Step(1);
            // Read in the same step as the refill, while the cross-fade is starting: the next
            // state's normalized time is then still close to the point where it was entered.
            if (single.timer > last + 1f && anim.IsInTransition(0)) starts.Add(anim.GetNextStateInfo(0).NormalizedTime);
            last = single.timer;
        }
        Assert.True(starts.Count >= 3, $"{starts.Count} re-entries in 20 s");
        Assert.Equal(starts.Count, starts.Distinct().Count());
        Assert.All(starts, s => Assert.InRange(s, 0f, 1f));

        var none = cattle[1];
        none.animNames = [];
        // A cross-fade already under way finishes into its state; what must hold is the state after it.
        var noneAnim = none.GetComponent<Animator>()!;
        Assert.True(_game.RunUntil(() => !noneAnim.IsInTransition(0), 5f), "its cross-fade never ended");
        string was = State(none);
        // Eight seconds exceed the longest gap of 5, so at least one change comes due with no name
        // to pick from.
        _game.Step(60 * 8);
        Assert.Equal(was, State(none));
    }
}
