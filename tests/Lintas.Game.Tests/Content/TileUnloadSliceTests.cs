using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>
/// Paced as the desktop paces it, the tile left behind goes out of the loaded scenes in the frame the
/// train is moved on and is destroyed a few root objects a frame after that, so that frame does not
/// also carry the whole old tile; a few frames later nothing of it is left. The engine's clock is the
/// test's own, moved a fixed step at every reading, so the slices are the same on every machine.
/// </summary>
public sealed class TileUnloadSliceTests : TripGame
{
    public TileUnloadSliceTests() : base("tileunloadslice") { }

    [Fact]
    public void Driving_into_the_next_tile_takes_the_old_one_down_over_a_few_frames_and_leaves_nothing_of_it()
    {
        var gm = StartTrip("Satu", "Tiga");
        var engine = _game.Engine;
        long ticks = 0;
        engine.WorkClock.Use(() => ticks += 40, 1_000_000); // 0.04 ms a reading
        engine.Scenes.Pacing = SceneLoadPacing.RealTime;
        var old = engine.Scenes.GetScene("Terrain 1")!;
        var oldObjects = old.Roots.SelectMany(r => r.GetComponentsInChildren<Transform>(includeInactive: true)).Select(t => t.GameObject).ToList();
        Assert.True(oldObjects.Count > 100, $"tile 1 holds only {oldObjects.Count} objects");

        _game.SetSlider("Throttle", 1f);
        int framesTakingDown = 0, foundWhileTakenDown = 0;
        var leftPerFrame = new List<int>();
        bool Done()
        {
            if (!engine.Scenes.IsLoaded("Terrain 1") && old.IsDismantling)
            {
                framesTakingDown++;
                leftPerFrame.Add(old.Roots.Count);
                if (engine.Find("Terrain 1 Data") is not null) foundWhileTakenDown++;
            }
            return gm.posisiZ == 2 && !engine.Scenes.IsLoaded("Terrain 1") && !engine.Scenes.IsUnloading && !gm.CanvasLoading!.ActiveSelf;
        }
        Assert.True(_game.RunUntil(Done, 300f), "the tile change never finished");

        Console.WriteLine($"the old tile's {leftPerFrame.FirstOrDefault()} root objects went over {framesTakingDown + 1} frames: {string.Join(", ", leftPerFrame)}");
        Assert.True(framesTakingDown >= 2, $"the old tile went in {framesTakingDown + 1} frame(s): not in slices");
        Assert.True(framesTakingDown < 60, $"the old tile took {framesTakingDown} frames to go");
        // Each frame took some of it away.
        for (int i = 1; i < leftPerFrame.Count; i++) Assert.True(leftPerFrame[i] < leftPerFrame[i - 1], $"root objects left per frame: {string.Join(", ", leftPerFrame)}");
        Assert.Equal(0, foundWhileTakenDown);
        Assert.Empty(old.Roots);
        var alive = oldObjects.Where(o => !o.IsDestroyed && o.Scene == old).Select(o => o.Name).ToList();
        Assert.True(alive.Count == 0, $"{alive.Count} objects of the old tile outlived it: {string.Join(", ", alive.Take(8))}");

        // The train drives on in the new tile.
        float x = gm.player!.Transform.Position.X;
        _game.Step(60);
        Assert.True(Math.Abs(gm.player.Transform.Position.X - x) > 1f, "the train stood still after the change");
        Assert.Equal(2, TileNames.TileOf(gm.player.Transform.Position.X));
    }
}
