using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>
/// The trains' trigger volumes are tested against the terrain under them each step: across a tile
/// change, with the old and the new field both loaded, each test looks at the few cells the volume
/// covers, not a stretch of the tile.
/// </summary>
public sealed class TileTriggerCostTests : TripGame
{
    public TileTriggerCostTests() : base("tiletrigger") { }

    [Fact]
    public void Across_a_tile_change_the_trigger_tests_look_only_at_the_cells_under_the_volumes()
    {
        var gm = StartTrip("Satu", "Tiga");
        var physics = _game.Engine.Physics;
        _game.SetSlider("Throttle", 1f);
        int most = 0, steps = 0;
        bool bothLoaded = false;
        bool Done()
        {
            most = Math.Max(most, physics.TriggerTerrainCellsLastStep);
            steps++;
            bothLoaded |= _game.Engine.Scenes.IsLoaded("Terrain 1") && _game.Engine.Scenes.IsLoaded("Terrain 2");
            return gm.posisiZ == 2 && !_game.Engine.Scenes.IsLoaded("Terrain 1") && !gm.CanvasLoading!.ActiveSelf;
        }
        Assert.True(_game.RunUntil(Done, 300f), "the tile change never finished");
        Assert.True(bothLoaded, "the two tiles were never loaded together");
        // The train's own volume is the one over a field the whole way: it was tested.
        Assert.True(most > 0, "no trigger was tested against the terrain");
        // A 2.6 × 3 × 20 m volume covers a handful of cells; a few such volumes over two fields stay
        // far below one tile's stretch (tens of thousands of cells).
        Assert.True(most < 400, $"a step's trigger tests looked at {most} terrain cells");
        Console.WriteLine($"most terrain cells in a step's trigger tests: {most} over {steps} frames");
    }
}
