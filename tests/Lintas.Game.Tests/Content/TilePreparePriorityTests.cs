using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>
/// Paced as the desktop paces it, the next tile of a trip is prepared on a thread below the frame's
/// priority (where every core is busy the preparation stretches, not the frames), and the trip runs
/// into it as before.
/// </summary>
public sealed class TilePreparePriorityTests : TripGame
{
    public TilePreparePriorityTests() : base("tileprio") { }

    /// <summary>The tile's own builder, noting the thread its preparation ran on.</summary>
    sealed class Watched(SceneBuilder inner) : SceneBuilder
    {
        public override string Name => inner.Name;
        public int? PreparedAtNice;
        public int PreparedOnThread = -1;
        public override object? Prepare(IProgress<float> progress, CancellationToken cancel)
        {
            PreparedAtNice = BackgroundWork.CurrentNice();
            PreparedOnThread = Environment.CurrentManagedThreadId;
            return inner.Prepare(progress, cancel);
        }
        public override IEnumerable<float> Build(Scene scene, object? prepared) => inner.Build(scene, prepared);
    }

    [Fact]
    public void Driving_into_the_next_tile_prepares_it_below_the_frames_priority_and_the_trip_goes_on()
    {
        var gm = StartTrip("Satu", "Tiga");
        var catalogue = _game.Engine.Scenes.Catalogue;
        var watched = new Watched(catalogue.Get(TileNames.SceneName(2))!);
        catalogue.Register(watched);
        int? mainNice = BackgroundWork.CurrentNice();
        // Paced as the desktop paces it (frames go on while the tile prepares), on a clock of the test's own.
        long ticks = 0;
        _game.Engine.WorkClock.Use(() => ticks += 40, 1_000_000);
        _game.Engine.Scenes.Pacing = SceneLoadPacing.RealTime;

        _game.SetSlider("Throttle", 1f);
        Assert.True(_game.RunUntil(() => gm.posisiZ == 2 && !_game.Engine.Scenes.IsLoaded("Terrain 1") && !gm.CanvasLoading!.ActiveSelf, 240f), "the tile change never finished");

        Assert.NotEqual(-1, watched.PreparedOnThread);
        Assert.NotEqual(_game.Engine.MainThreadId, watched.PreparedOnThread);
        if (mainNice is { } main) Assert.Equal(Math.Max(main, BackgroundWork.Nice), watched.PreparedAtNice);
        else Assert.Null(watched.PreparedAtNice);
        // The tile is there and the train is in it, running.
        Assert.Equal("Terrain 2 Data", gm.Esquina!.Name);
        Assert.Equal(2, TileNames.TileOf(gm.player!.Transform.Position.X));
        float x = gm.player.Transform.Position.X;
        _game.Step(60);
        Assert.NotEqual(x, gm.player.Transform.Position.X);
        Assert.Equal(0, _game.Log.ErrorCount);
    }
}
