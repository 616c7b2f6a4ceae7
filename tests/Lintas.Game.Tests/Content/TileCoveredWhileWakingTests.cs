using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>
/// A tile that wakes in slices (a budget of objects a frame) is never seen half-woken: from the
/// frame its first objects join the world until every one is awake the loading screen is up, and
/// the screen goes only once the train stands in the whole tile, with the old one gone from the
/// loaded scenes and the train driving on.
/// </summary>
public sealed class TileCoveredWhileWakingTests : TripGame
{
    public TileCoveredWhileWakingTests() : base("tilecovered") { }

    [Fact]
    public void The_loading_screen_covers_every_frame_in_which_the_next_tile_is_part_awake()
    {
        var gm = StartTrip("Satu", "Tiga");
        var engine = _game.Engine;

        _game.SetSlider("Throttle", 1f);
        int wakingFrames = 0, uncovered = 0;
        bool Done()
        {
            var next = engine.Scenes.GetScene("Terrain 2");
            if (next is not null && next.IsWaking)
            {
                wakingFrames++;
                if (!gm.CanvasLoading!.ActiveInHierarchy) uncovered++;
            }
            return gm.posisiZ == 2 && !engine.Scenes.IsLoaded("Terrain 1") && !engine.Scenes.IsLoading && !gm.CanvasLoading!.ActiveSelf;
        }
        Assert.True(_game.RunUntil(Done, 300f), "the tile change never finished");

        Assert.True(wakingFrames >= 2, $"the tile woke in {wakingFrames} frame(s): not in slices");
        Assert.Equal(0, uncovered);
        // Uncovered now: the whole tile is awake and the train is in it.
        var tile = engine.Scenes.GetScene("Terrain 2")!;
        Assert.False(tile.IsWaking);
        Assert.False(engine.Scenes.IsLoaded("Terrain 1"));
        Assert.Equal(2, TileNames.TileOf(gm.player!.Transform.Position.X));
        Assert.All(tile.Roots, r => Assert.True(r.ActiveInHierarchy || !r.ActiveSelf, $"'{r.Name}' is still asleep"));
        float x = gm.player.Transform.Position.X;
        _game.Step(60);
        Assert.True(Math.Abs(gm.player.Transform.Position.X - x) > 1f, "the train stood still after the change");
        Assert.Equal(0, _game.Log.ErrorCount);
    }
}
