using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>
/// The towns as each tile builds them: every building stands on the ground (none floats, none sinks
/// past its plinth), off the roads and the track, and every town has its kinds of building.
/// </summary>
public sealed class TownTests
{
    static Engine LoadTile(int tile, bool lowResolution = true)
    {
        var engine = new Engine();
        engine.Scenes.Catalogue.Register(new TerrainTileScene(tile, lowResolution));
        engine.Scenes.LoadScene(TileNames.SceneName(tile));
        engine.Frame(1f / 60f);
        return engine;
    }

    public static TheoryData<int> Tiles => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    const float Eaves = 0.6f;

    static readonly string[] s_kinds = Enum.GetNames<BuildingKind>();

    /// <summary>Each building's drawn body and its footprint in the world (axis-aligned: buildings turn by 0 or 180 degrees).</summary>
    static List<(MeshRenderer Body, Vector2 Min, Vector2 Max)> Buildings(Engine engine)
    {
        var town = engine.Scenes.ActiveScene.FindAny("Town")!;
        var list = new List<(MeshRenderer, Vector2, Vector2)>();
        for (int i = 0; i < town.Transform.ChildCount; i++)
        {
            var go = town.Transform.GetChild(i).GameObject;
            if (!s_kinds.Contains(go.Name)) continue;
            var r = go.GetComponent<MeshRenderer>()!;
            var b = r.Mesh!.Bounds;
            var a = r.Transform.TransformPoint(b.Min);
            var c = r.Transform.TransformPoint(b.Max);
            list.Add((r, new Vector2(MathF.Min(a.X, c.X), MathF.Min(a.Z, c.Z)), new Vector2(MathF.Max(a.X, c.X), MathF.Max(a.Z, c.Z))));
        }
        return list;
    }

    /// <summary>Every tile coarse, as tests load them, and two as the game draws them.</summary>
    public static TheoryData<int, bool> TilesAndResolutions => new() { { 1, true }, { 2, true }, { 3, true }, { 4, true }, { 5, true }, { 6, true }, { 7, true }, { 8, true }, { 2, false }, { 7, false } };

    [Theory]
    [MemberData(nameof(TilesAndResolutions))]
    public void Every_building_stands_on_the_ground_off_the_roads_and_the_track(int tile, bool lowResolution)
    {
        var engine = LoadTile(tile, lowResolution);
        var roads = new RoadGround(RoadPlan.Get(lowResolution), tile);
        var buildings = Buildings(engine);
        Assert.NotEmpty(buildings);
        foreach (var (body, outerMin, outerMax) in buildings)
        {
            // Where it stands: inside its eaves, which may hang over lower ground.
            var (min, max) = (outerMin + new Vector2(Eaves), outerMax - new Vector2(Eaves));
            float foot = body.Transform.Position.Y;
            for (int i = 0; i <= 8; i++)
                for (int j = 0; j <= 8; j++)
                {
                    float x = min.X + (max.X - min.X) * i / 8f, z = min.Y + (max.Y - min.Y) * j / 8f;
                    string where = $"the {body.Name} at {body.Transform.Position} at ({x:0.0}, {z:0.0})";
                    Assert.True(engine.Physics.Raycast(new Vector3(x, foot + 60f, z), -Vector3.UnitY, out var hit, 200f, triggers: QueryTriggers.Ignore), $"no ground under {where}");
                    // Wall foot at or under the ground, and the ground no higher than its plinth reaches.
                    float above = hit.Point.Y - foot;
                    Assert.True(above is > -0.3f and < BuildingKit.Plinth - 0.1f, $"{where}: the ground lies {above:0.00} above its foot");
                    Assert.False(roads.Covers(x, z, 0.3f), $"{where} stands on a road");
                    Assert.True(MathF.Abs(z - WorldLayout.RailZ(x)) > PassengerStop.PlatformOffset + PassengerStop.PlatformWidth * 0.5f + 0.5f, $"{where} stands on the track or the platform");
                }
        }
    }

    [Theory]
    [MemberData(nameof(Tiles))]
    public void Every_town_has_houses_shops_a_place_of_worship_a_water_tower_and_its_station_house(int tile)
    {
        var names = Buildings(LoadTile(tile)).Select(b => b.Body.Name).ToList();
        Assert.True(names.Count(n => n == nameof(BuildingKind.House)) >= 10, $"{names.Count(n => n == nameof(BuildingKind.House))} houses");
        Assert.Contains(nameof(BuildingKind.Shop), names);
        Assert.Single(names, n => n is nameof(BuildingKind.Mosque) or nameof(BuildingKind.Church));
        Assert.Single(names, nameof(BuildingKind.WaterTower));
        Assert.Single(names, nameof(BuildingKind.Station));
    }

    [Fact]
    public void The_station_has_name_boards_showing_the_citys_stored_name_on_both_platforms()
    {
        Settings.SetString(Lintas.Drive.StoreKeys.Kota(3), "Watu Gede");
        var engine = LoadTile(3);
        engine.Frame(1f / 60f);
        var boards = engine.Scenes.ActiveScene.FindAny("Town")!.GetComponentsInChildren<Lintas.Drive.CityManager>(true);
        Assert.Equal(4, boards.Length);
        Assert.All(boards, b => Assert.Equal("Watu Gede", b.text1!.Text));
        // Two on each side of the track, facing it.
        float rz = WorldLayout.RailZ(WorldLayout.StationX(3));
        Assert.Equal(2, boards.Count(b => b.Transform.Position.Z > rz));
        Assert.Equal(2, boards.Count(b => b.Transform.Position.Z < rz));
    }

    [Theory]
    [MemberData(nameof(Tiles))]
    public void The_lineside_props_stand_on_the_ground_beside_the_track_clear_of_trains_and_roads(int tile)
    {
        var engine = LoadTile(tile);
        var roads = new RoadGround(RoadPlan.Get(lowResolution: true), tile);
        var props = engine.Scenes.ActiveScene.FindAny("Props")!.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.Name is "Telegraph pole" or "Kilometre post" or "Signal" or "Crossing board").ToList();
        Assert.True(props.Count(p => p.Name == "Telegraph pole") > 40, "too few telegraph poles");
        Assert.Contains(props, p => p.Name == "Kilometre post");
        Assert.Equal(2, props.Count(p => p.Name == "Signal"));
        // A warning board before the level crossing on each approach, ahead of its sensor.
        bool crossing = RoadPlan.Get(lowResolution: true).Crossings.Any(c => c.Tile == tile);
        var warnings = props.Where(p => p.Name == "Crossing board").Select(p => p.Transform.Position.X - WorldLayout.RoadX(tile)).Order().ToList();
        if (crossing)
        {
            Assert.Equal(2, warnings.Count);
            Assert.InRange(warnings[0], -LinesideKit.CrossingBoardDistance - 2f, -LevelCrossing.ApproachDistance);
            Assert.InRange(warnings[1], LevelCrossing.ApproachDistance, LinesideKit.CrossingBoardDistance + 2f);
        }
        else Assert.Empty(warnings);
        foreach (var r in props)
        {
            var at = r.Transform.Position;
            Assert.True(engine.Physics.Raycast(at + new Vector3(0f, 30f, 0f), -Vector3.UnitY, out var hit, 100f, triggers: QueryTriggers.Ignore));
            // Its foot in the ground, and no more of it buried than a post's footing.
            Assert.True(at.Y + r.Mesh!.Bounds.Min.Y < hit.Point.Y - 0.2f, $"the {r.Name} at {at} floats {at.Y - hit.Point.Y:0.00} over the ground");
            Assert.True(at.Y > hit.Point.Y - 0.6f, $"the {r.Name} at {at} sinks {hit.Point.Y - at.Y:0.00} into the ground");
            float off = MathF.Abs(at.Z - WorldLayout.RailZ(at.X));
            // Clear of a train's side (and of a side line's where there is one).
            Assert.True(off > 3.2f, $"the {r.Name} at {at} stands {off:0.0} from the rail");
            Assert.False(roads.Covers(at.X, at.Z, 0.5f), $"the {r.Name} at {at} stands on a road");
        }
        // Each kilometre post shows its number.
        var numbers = engine.Scenes.ActiveScene.Roots.Where(g => g.Name.StartsWith("Kilometre ", StringComparison.Ordinal)).ToList();
        Assert.Equal(props.Count(p => p.Name == "Kilometre post"), numbers.Count);
        foreach (var n in numbers)
            Assert.All(n.GetComponentsInChildren<TextMesh>(), t => Assert.Equal(MathF.Round(n.Transform.Position.X / 1000f).ToString(System.Globalization.CultureInfo.InvariantCulture), t.Text));
    }
}
