using System.Numerics;
using Lintas.Platform;
using Lintas.Rail;

namespace Lintas.Game.Tests.Content;

/// <summary>The crossing content: a train passing in either direction lowers the arms across the road and raises them behind it.</summary>
public sealed class LevelCrossingTests
{
    readonly Engine _engine = new();

    [Theory]
    // direction along the rail, speed: the locomotive's top speed as well as a slow one
    [InlineData(1f, 20f)]
    [InlineData(-1f, 20f)]
    [InlineData(1f, 45f)]
    [InlineData(-1f, 45f)]
    public void A_train_passing_either_way_lowers_the_arms_while_on_the_road_and_raises_them_behind(float way, float speed)
    {
        var world = WorldLayout.Get(lowResolution: true);
        var crossing = LevelCrossing.Build(_engine.Scenes.ActiveScene, world, 2);
        float road = WorldLayout.RoadX(2);
        var train = _engine.Instantiate(Vehicles.For(_engine).Locomotives[0].Template, world.RailPoint(road - way * 400f),
            GameMath.LookRotation(new Vector3(way, 0, 0)));
        var arm = crossing.Transform.GetChild(1).Find("Arm")!;
        var closed = crossing.Transform.GetChild(3).GameObject;
        _engine.Frame(1f / 60);
        Assert.True(Vector3.Dot(arm.TransformDirection(Vector3.UnitX), Vector3.UnitY) > 0.9f, "the arms start raised");

        // Drive the train through, sampling the arm as the train nears the road and well past it.
        float onRoadTilt = float.NaN, pastTilt = float.NaN;
        bool closedOnRoad = false;
        for (int i = 0; i < 60 * 70; i++)
        {
            var p = train.Transform.Position + new Vector3(way * speed / 60f, 0, 0);
            train.Transform.Position = new Vector3(p.X, world.RailPoint(p.X).Y, world.RailPoint(p.X).Z);
            _engine.Frame(1f / 60);
            float past = way * (train.Transform.Position.X - road);
            float tilt = Vector3.Dot(arm.TransformDirection(Vector3.UnitX), Vector3.UnitY);
            // Down before the train's front is within 40 units of the road.
            if (float.IsNaN(onRoadTilt) && past >= -40f - 5f) { onRoadTilt = tilt; closedOnRoad = closed.ActiveSelf; }
            if (past > 450f) { pastTilt = tilt; break; }
        }
        Assert.True(onRoadTilt < 0.1f, $"arm tilt {onRoadTilt} with the train 40 units from the road");
        Assert.True(closedOnRoad);
        Assert.True(pastTilt > 0.9f, $"arm tilt {pastTilt} behind the train");
        Assert.False(closed.ActiveSelf);
    }

    [Fact]
    public void The_warning_lamps_flash_in_turn_while_the_arms_are_down_and_are_dark_while_they_are_up()
    {
        var world = WorldLayout.Get(lowResolution: true);
        var crossing = LevelCrossing.Build(_engine.Scenes.ActiveScene, world, 2);
        float road = WorldLayout.RoadX(2);
        var train = _engine.Instantiate(Vehicles.For(_engine).Locomotives[0].Template, world.RailPoint(road - 400f), GameMath.LookRotation(Vector3.UnitX));
        var closed = crossing.Transform.GetChild(3).GameObject;
        var lamps = closed.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.Name == "Lamp").ToList();
        Assert.Equal(4, lamps.Count);
        // Each lens carries a glow metres wide, the part of the lamp a driver makes out from afar.
        var glows = lamps.Select(l => l.Transform.GetComponentsInChildren<MeshRenderer>(true).Single(r => r.Name == "Glow")).ToList();
        foreach (var g in glows)
        {
            var size = g.Mesh!.Bounds.Transformed(g.Transform.LocalToWorldMatrix).Size;
            Assert.True(MathF.Min(size.X, size.Z) > 3f && size.Y > 3f, $"glow {size}");
            Assert.True(g.SharedMaterial!.Transparent && g.SharedMaterial.Unlit);
        }
        // The boards the lamps sit on stay in sight either way.
        Assert.Equal(2, crossing.GetComponentsInChildren<MeshRenderer>().Count(r => r.Name == "Lamp board"));

        var patterns = new HashSet<string>();
        int closedFrames = 0, openFrames = 0, changes = 0;
        string last = "";
        for (int i = 0; i < 60 * 60; i++)
        {
            var p = train.Transform.Position + new Vector3(20f / 60f, 0, 0);
            train.Transform.Position = world.RailPoint(p.X);
            _engine.Frame(1f / 60);
            string lit = string.Concat(lamps.Select(l => l.GameObject.ActiveInHierarchy ? "1" : "0"));
            Assert.Equal(lit, string.Concat(glows.Select(g => g.GameObject.ActiveInHierarchy ? "1" : "0")));
            if (closed.ActiveSelf)
            {
                closedFrames++;
                // One lamp of each post at a time, the two sets in turn.
                Assert.True(lit is "1010" or "0101", $"lamps {lit} while closed");
                if (lit != last && last != "") changes++;
                patterns.Add(lit);
            }
            else
            {
                if (closedFrames > 0) openFrames++;
                Assert.Equal("0000", lit);
            }
            last = lit;
            if (openFrames > 60) break;
        }
        Assert.True(closedFrames > 120, $"closed for only {closedFrames} frames");
        Assert.Equal(2, patterns.Count);
        // About two changes a second of closing.
        float expected = closedFrames / 60f / CrossingFlasher.HalfPeriod;
        Assert.InRange(changes, expected - 2f, expected + 1f);
        Assert.True(openFrames > 60, "the arms never rose behind the train");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void Lowered_arms_close_the_highway_on_each_side_of_the_rail_clear_of_the_track(int tile)
    {
        var world = WorldLayout.Get(lowResolution: true);
        var road = RoadPlan.Get(true).Crossings.Single(c => c.Tile == tile);
        var crossing = LevelCrossing.Build(_engine.Scenes.ActiveScene, world, tile);
        var first = crossing.Transform.GetChild(1);
        var second = crossing.Transform.GetChild(2);
        _engine.Frame(1f / 60); // the crossing starts open
        foreach (var post in new[] { first, second }) post.GetComponent<Animator>()!.Play(Crossing.CloseState);
        for (int i = 0; i < 60 * 3; i++) _engine.Frame(1f / 60);

        float half = RoadProfile.Highway.HalfWidth;
        var left = RoadMeshes.Left(road.Heading);
        var sides = new List<float>();
        foreach (var post in new[] { first, second })
        {
            var boom = post.Find("Arm")!.Find("Boom")!;
            var a = boom.TransformPoint(new Vector3(-0.5f, 0f, 0f));
            var b = boom.TransformPoint(new Vector3(0.5f, 0f, 0f));
            float across(Vector3 p) => Vector3.Dot(p - road.Position, left);
            float along(Vector3 p) => Vector3.Dot(p - road.Position, road.Heading);
            // From beyond one kerb to past the centre line, square across the road, at a car's bonnet.
            Assert.True(MathF.Abs(across(a)) > half && MathF.Abs(across(b)) < 1.5f, $"arm from {across(a):0.0} to {across(b):0.0} across");
            Assert.True(MathF.Abs(along(a) - along(b)) < 0.1f);
            Assert.InRange(a.Y - road.Position.Y, 1.5f, 3f);
            sides.Add(along(a));
            // Clear of the track: every point of the arm is well off the rail's centre line.
            for (float t = 0f; t <= 1f; t += 0.1f)
            {
                var p = Vector3.Lerp(a, b, t);
                Assert.True(MathF.Abs(p.Z - WorldLayout.RailZ(p.X)) * WorldLayout.RailDirection(p.X).X > 6f, $"arm over the track at {p}");
            }
        }
        Assert.True(sides[0] * sides[1] < 0, "one arm on each side of the rail");
    }
}
