/*
 * Starts trips in the driving scene and reads the terrain found there. One test stores a graphics
 * choice before the trip and follows it through the quality level to the grass distance; the other
 * builds a boundary box from the loaded tile and measures it.
 */
using System.Numerics;
using Lintas.Platform;
using Lintas.TerrainTools;
using Lintas.Game.Tests.Drive;

namespace Lintas.Game.Tests.Content;

/// <summary>The driving scene's terrain tiles follow the stored graphics quality.</summary>
public sealed class TerrainQualityTests : TripGame
{
    public TerrainQualityTests() : base("terrainquality") { }

    [Theory]
    // stored graphics choice, quality level
    [InlineData("Fastest", 0)]
    [InlineData("Simple", 2)]
    [InlineData("Fantastic", 5)]
    public void The_grass_reaches_30_units_a_quality_level(string graphic, int level)
    {
        // Stored before the trip starts, so the scene loads with it; level 2 must then give 60
        // units and level 5 gives 150.
        _game.Store.SetString("Graphic", graphic);
        StartTrip("Satu", "Dua");
        Assert.Equal(level, _game.Engine.Quality.Level);
        var terrain = _game.Engine.FindObjectOfType<Terrain>()!;
        Assert.Equal(30f * level, terrain.DetailObjectDistance);
    }

    [Fact]
    public void A_terrain_boundary_is_an_invisible_trigger_box_scaled_by_the_tile()
    {
        StartTrip("Satu", "Dua");
        var terrain = _game.Engine.FindObjectOfType<Terrain>()!;
        var size = terrain.Data!.Size;
        // Centre and size are fractions of the tile: on one 1000 units long, 0.01 makes a box 10
        // thick.
        var box = TerrainGenerator.TerrainBoundary(terrain, new Vector3(0.5f, 0f, 0.5f), new Vector3(1f, 2f, 0.01f));
        Assert.True(box.IsTrigger);
        Assert.Null(box.GetComponent<MeshRenderer>());
        Assert.Same(terrain.Transform, box.Transform.Parent);
        Assert.Equal(terrain.Transform.Position + new Vector3(size.X * 0.5f, 0f, size.Z * 0.5f), box.Transform.Position);
        Assert.Equal(new Vector3(size.X, size.Y * 2f, size.Z * 0.01f), box.Size);
    }
}
