/*
 * Loads and unloads the same tile ten times beside a running trip, counting frames and engine
 * objects for each load. Equal counts show that the load is paced by frames, and the largest
 * growth in a single frame shows that the building is sliced. The train is never driven; the scene
 * manager is called directly.
 */
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>Headless tile loads keep to the frames: no worker's speed or wall clock changes how many they take.</summary>
public sealed class TileLoadFramesTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lintas-tileframes-" + Guid.NewGuid().ToString("N"));
    readonly LintasGame _game;

    public TileLoadFramesTests()
    {
        _game = LintasGame.CreateHeadless(_dir, new GameOptions { Ads = "offline", LowResolutionTerrain = true });
    }

    public void Dispose()
    {
        _game.Dispose();
        Lintas.Control.GameInput.Zero();
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void Ten_loads_of_one_tile_take_the_same_frames_and_no_frame_builds_past_its_object_budget()
    {
        // The trip's ends must be stored before the Play scene loads.
        _game.Store.SetString("Origin", "Satu");
        _game.Store.SetString("Destination", "Tiga");
        _game.LoadScene("Play");
        var gm = _game.FindWithTag("GameController")!.GetComponent<GameManager>()!;
        Assert.True(_game.RunUntil(() => !gm.CanvasLoading!.ActiveSelf, 20f), "the first tile never loaded");
        var scenes = _game.Engine.Scenes;

        var frames = new List<int>();
        var objects = new List<int>();
        int busiestFrame = 0;
        for (int load = 0; load < 10; load++)
        {
            int before = _game.Engine.ObjectCount;
            var op = scenes.LoadSceneAsync("Terrain 2");
            int n = 0;
            // The cap of 600 frames turns a load that hangs into a failed assertion instead of an
            // endless loop.
            while (!op.IsDone && n < 600)
            {
                int at = _game.Engine.ObjectCount;
                _game.Step(1);
                // Growth is taken frame by frame and the maximum kept over all ten loads, so one
                // overfull frame is enough to fail.
                busiestFrame = Math.Max(busiestFrame, _game.Engine.ObjectCount - at);
                n++;
            }
            Assert.True(op.IsDone, "the tile never finished loading");
            Assert.Null(op.Error);
            frames.Add(n);
            objects.Add(_game.Engine.ObjectCount - before);
            scenes.UnloadSceneAsync("Terrain 2");
            // One step must complete the unload, or the next round's starting count would include
            // the old tile.
            _game.Step(1);
            Assert.False(scenes.IsLoaded("Terrain 2"));
        }

        Assert.All(frames, f => Assert.Equal(frames[0], f));
        Assert.All(objects, o => Assert.Equal(objects[0], o));
        // Spread over frames by its object count, not done in one.
        Assert.True(frames[0] >= objects[0] / scenes.SliceBudgetObjects, $"{objects[0]} objects in {frames[0]} frames");
        Assert.True(frames[0] > 1);
        // A frame may overrun its budget, but by less than one more budget: with 200, up to 399
        // objects pass.
        Assert.True(busiestFrame < 2 * scenes.SliceBudgetObjects, $"one frame built {busiestFrame} objects");
    }
}
