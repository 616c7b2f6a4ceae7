using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>
/// The streams as each tile prepares and builds them: each meets the line once, under a bridge
/// whose deck carries the track clear of the water; the deck is solid in the built tile; nothing
/// of the town, the farm or the scenery stands in the water; the water shows beside the bridge.
/// </summary>
public sealed class StreamTests
{
    public static TheoryData<int> Tiles => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    static TilePlan Plan(int tile, bool lowResolution) =>
        (TilePlan)new TerrainTileScene(tile, lowResolution).Prepare(new Progress<float>(), CancellationToken.None)!;

    static Engine LoadTile(int tile, bool lowResolution)
    {
        var engine = new Engine();
        engine.Scenes.Catalogue.Register(new TerrainTileScene(tile, lowResolution));
        engine.Scenes.LoadScene(TileNames.SceneName(tile));
        engine.Frame(1f / 60f);
        return engine;
    }

    static float Ground(TilePlan plan, int tile, float x, float z)
    {
        var o = WorldLayout.TileOrigin(tile);
        return o.Y + plan.Terrain.GetSurfaceHeight(x - o.X, z - o.Z);
    }

    [Theory]
    [MemberData(nameof(Tiles))]
    public void Each_stream_meets_the_line_once_under_a_bridge_that_clears_its_water_and_nowhere_else_is_the_bed_low(int tile)
    {
        var world = WorldLayout.Get(lowResolution: false);
        var plan = Plan(tile, lowResolution: false);
        Assert.NotEmpty(plan.Brooks);
        foreach (var brook in plan.Brooks)
        {
            var c = brook.RailCrossing;
            int sides = 0;
            for (int i = 0; i + 1 < brook.Points.Length; i++)
            {
                var (a, b) = (brook.Points[i], brook.Points[i + 1]);
                if (MathF.Sign(a.Z - WorldLayout.RailZ(a.X)) != MathF.Sign(b.Z - WorldLayout.RailZ(b.X))) sides++;
            }
            // The crossing point itself lies on the line: the two signs change about it, once across.
            Assert.InRange(sides, 1, 2);
            Assert.Equal(0f, c.Z - WorldLayout.RailZ(c.X), 2);
            var bridge = Assert.Single(plan.Bridges, b => b.FromX <= c.X && c.X <= b.ToX);
            float girderFoot = world.RailY(c.X) + RailBridge.DeckTop - RailBridge.DeckThickness - RailBridge.GirderDepth;
            Assert.True(girderFoot - c.Y > 1f, $"the water at {c.X:0} lies {girderFoot - c.Y:0.0} under the girders");
            Assert.True(bridge.ToX - bridge.FromX > 2f * RailBridge.OntoBank + 2f * Brook.BottomHalfWidth);
            // The channel is cut: along most of the stream the ground lies under its water (the rest under road fill).
            int shown = brook.Points.Count(p => Ground(plan, tile, p.X, p.Z) < p.Y);
            Assert.True(shown >= 0.7f * brook.Points.Length, $"the stream at {c.X:0} shows its water at {shown} of {brook.Points.Length} points");
        }
        // Every stretch of the line off its bridges and the lake has its bed on the ground.
        var origin = WorldLayout.TileOrigin(tile);
        float x0 = MathF.Max(WorldLayout.RailStartX, origin.X), x1 = MathF.Min(WorldLayout.RailEndX, origin.X + WorldLayout.TileWidth);
        foreach (var (from, to) in FerryCrossing.LandSpans(tile, x0, x1))
            for (float x = from + 5f; x <= to - 5f; x += 2f)
            {
                if (plan.OnBridge(x)) continue;
                float formation = world.RailY(x) - WorldLayout.FormationDepth;
                Assert.True(Ground(plan, tile, x, WorldLayout.RailZ(x)) > formation - 0.3f, $"the track bed at x {x:0} hangs over low ground off any bridge");
            }
    }

    [Theory]
    [MemberData(nameof(Tiles))]
    public void No_building_tree_prop_or_lineside_post_stands_in_a_stream(int tile)
    {
        var plan = Plan(tile, lowResolution: false);
        var origin = WorldLayout.TileOrigin(tile);
        foreach (var b in plan.Buildings)
            for (int i = -2; i <= 2; i++)
                for (int j = -2; j <= 2; j++)
                {
                    float x = b.Position.X + b.HalfSize.X * i / 2f, z = b.Position.Z + b.HalfSize.Y * j / 2f;
                    Assert.False(Brook.AnyCovers(plan.Brooks, x, z, 1f), $"the {b.Model.Kind} at {b.Position} stands in a stream");
                }
        foreach (var p in plan.Props.Concat(plan.Hidden))
            Assert.False(Brook.AnyCovers(plan.Brooks, p.Position.X, p.Position.Z, 1f), $"the {p.Name} at {p.Position} stands in a stream");
        foreach (var t in plan.Terrain.Trees)
        {
            float x = origin.X + t.Position.X * plan.Terrain.Size.X, z = origin.Z + t.Position.Z * plan.Terrain.Size.Z;
            Assert.False(Brook.AnyCovers(plan.Brooks, x, z, 2f), $"a tree at ({x:0}, {z:0}) stands in a stream");
        }
    }

    /// <summary>Tile 2 has a side line, tile 1 not.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void In_the_built_tile_the_deck_carries_both_tracks_over_the_water_and_no_walker_or_animal_goes_into_it(int tile)
    {
        var world = WorldLayout.Get(lowResolution: false);
        var engine = LoadTile(tile, lowResolution: false);
        var scene = engine.Scenes.ActiveScene;
        var brooks = BrookPlanner.Of(world, tile);
        Assert.NotEmpty(brooks);
        foreach (var brook in brooks)
        {
            var c = brook.RailCrossing;
            var tracks = new List<Vector3> { world.RailPoint(c.X) };
            if (SideLine.Has(tile)) tracks.Add(SideLine.Point(world, c.X));
            foreach (var rail in tracks)
            {
                Assert.True(engine.Physics.Raycast(rail + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit, 60f, triggers: QueryTriggers.Ignore), $"nothing under the rail at {rail}");
                Assert.Equal("Deck", hit.Collider.GameObject.Name);
                Assert.Equal(rail.Y + RailBridge.DeckTop, hit.Point.Y, 1);
            }
            // Beside the bridge, downstream, the water lies over the channel's bed: it shows.
            var open = brook.Points[Math.Min(brook.Points.Length - 1, brook.RailIndex + 3)];
            Assert.True(engine.Physics.Raycast(open + new Vector3(0f, 30f, 0f), -Vector3.UnitY, out var bed, 80f, triggers: QueryTriggers.Ignore));
            Assert.True(bed.Point.Y < open.Y, $"the ground at {open} stands {bed.Point.Y - open.Y:0.00} over the water");
        }
        var water = scene.FindAny("Streams")!;
        Assert.Equal(brooks.Count, Enumerable.Range(0, water.Transform.ChildCount).Count(i => water.Transform.GetChild(i).Name == "Stream water"));

        // Every waypoint and figure of the tile's ambient life is on dry ground.
        var life = scene.FindAny("Ambient life")!;
        var stack = new Stack<Transform>([life.Transform]);
        int seen = 0;
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            for (int i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
            seen++;
            Assert.False(Brook.AnyCovers(brooks, t.Position.X, t.Position.Z, 2f), $"{t.Name} at {t.Position} is in a stream");
        }
        Assert.True(seen > 50);
    }
}
