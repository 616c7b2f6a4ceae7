using Lintas.Platform;

namespace Lintas.Platform.Tests.Core;

/// <summary>
/// An additive unload asked for during a frame, under real-time pacing, takes the scene out of the
/// loaded ones at once and destroys its objects a few root objects a frame within a budget; counted
/// pacing, a replace-load and switching the slices off destroy everything at once. Measured on a
/// clock of the test's own that only the objects' OnDestroy moves.
/// </summary>
public class SceneUnloadSliceTests
{
    const double BudgetMs = 0.5;

    sealed class Costly : Behaviour
    {
        public Action<Costly> Destroyed = null!;
        public int DestroyedFrame = -1;
        protected internal override void OnDestroy()
        {
            DestroyedFrame = Engine.Time.FrameCount;
            Destroyed(this);
        }
    }

    sealed class Tile
    {
        public readonly Engine Engine = new();
        public readonly List<Costly> All = new();
        public long Ticks; // microseconds
        public Scene Scene = null!;

        public Tile(int roots, int children, double destroyMs, SceneLoadPacing pacing)
        {
            Engine.WorkClock.Use(() => Ticks, 1_000_000);
            Engine.Scenes.Catalogue.Register("Tile", scene =>
            {
                for (int r = 0; r < roots; r++)
                {
                    var root = scene.Create("root " + r);
                    for (int i = 0; i < children; i++)
                    {
                        var c = root.CreateChild("o" + i).AddComponent<Costly>();
                        c.Destroyed = _ => Ticks += (long)(destroyMs * 1000);
                        All.Add(c);
                    }
                }
            });
            Engine.Scenes.Catalogue.Register("Other", scene => scene.Create("other"));
            Engine.Scenes.Pacing = pacing;
            Engine.Scenes.UnloadSliceMilliseconds = BudgetMs;
        }

        public async Task LoadAsync()
        {
            var op = Engine.Scenes.LoadSceneAsync("Tile");
            await op.PrepareTask!;
            for (int i = 0; i < 100 && !op.IsDone; i++) Engine.Frame(1f / 60);
            Assert.True(op.IsDone, "the tile never loaded");
            Scene = Engine.Scenes.GetScene("Tile")!;
        }

        /// <summary>Asks for the unload inside a frame, as the game's routines do.</summary>
        public SceneLoadOperation UnloadInFrame()
        {
            SceneLoadOperation? op = null;
            var asker = Engine.Scenes.Persistent.Create("asker").AddComponent<Asker>();
            asker.Ask = () => op = Engine.Scenes.UnloadSceneAsync("Tile");
            Engine.Frame(1f / 60);
            return op!;
        }
    }

    sealed class Asker : Behaviour
    {
        public Action? Ask;
        protected internal override void Update()
        {
            Ask?.Invoke();
            Ask = null;
        }
    }

    [Theory]
    // root objects, children of each, ms of one child's OnDestroy
    [InlineData(12, 10, 0.01)]
    [InlineData(30, 4, 0.05)]
    [InlineData(5, 1, 2.0)] // one root over the whole budget: one a frame, never stuck
    public async Task A_real_time_unload_destroys_its_objects_over_frames_each_within_the_budget(int roots, int children, double destroyMs)
    {
        var tile = new Tile(roots, children, destroyMs, SceneLoadPacing.RealTime);
        await tile.LoadAsync();
        var op = tile.UnloadInFrame();

        // Out of the loaded scenes at once: not found, not loadable twice, though not all gone yet.
        Assert.False(tile.Engine.Scenes.IsLoaded("Tile"));
        Assert.Null(tile.Engine.Find("root 0"));
        Assert.True(tile.Engine.Scenes.IsUnloading);
        Assert.False(op.IsDone);
        Assert.Contains(tile.All, c => c.IsDestroyed);
        Assert.Contains(tile.All, c => !c.IsDestroyed);

        for (int i = 0; i < 1000 && !op.IsDone; i++) tile.Engine.Frame(1f / 60);
        Assert.True(op.IsDone, "the unload never finished");
        Assert.False(tile.Engine.Scenes.IsUnloading);
        Assert.All(tile.All, c => Assert.True(c.IsDestroyed && c.GameObject.IsDestroyed));
        Assert.Empty(tile.Scene.Roots);

        var perFrame = tile.All.GroupBy(c => c.DestroyedFrame).Select(g => g.Count() * destroyMs).ToList();
        double oneRoot = children * destroyMs;
        // The check comes after each root: at most one root past the budget.
        Assert.All(perFrame, ms => Assert.True(ms <= BudgetMs + oneRoot + 1e-9, $"a frame spent {ms:0.00} ms destroying (budget {BudgetMs}, one root {oneRoot:0.00}): {string.Join(", ", perFrame.Select(x => x.ToString("0.00")))}"));
        // Slices are filled: no more frames than whole roots fitting the budget would need.
        int perSlice = Math.Max(1, (int)Math.Ceiling(BudgetMs / oneRoot));
        Assert.True(perFrame.Count <= (int)Math.Ceiling(roots / (double)perSlice) + 1, $"{perFrame.Count} frames for {roots} roots, {perSlice} a frame");
    }

    [Fact]
    public async Task Counted_pacing_and_slices_switched_off_destroy_the_whole_scene_in_the_frame_it_is_unloaded()
    {
        foreach (var (pacing, sliced) in new[] { (SceneLoadPacing.Counted, true), (SceneLoadPacing.RealTime, false) })
        {
            var tile = new Tile(12, 10, 0.05, pacing);
            tile.Engine.Scenes.UnloadInSlices = sliced;
            await tile.LoadAsync();
            var op = tile.UnloadInFrame();
            Assert.True(op.IsDone, $"{pacing}, slices {sliced}: not done in its frame");
            Assert.All(tile.All, c => Assert.True(c.IsDestroyed));
            Assert.False(tile.Engine.Scenes.IsUnloading);
        }
    }

    [Fact]
    public async Task A_replace_load_while_a_scene_is_taken_down_destroys_the_rest_at_once()
    {
        var tile = new Tile(40, 5, 0.05, SceneLoadPacing.RealTime);
        await tile.LoadAsync();
        var op = tile.UnloadInFrame();
        Assert.Contains(tile.All, c => !c.IsDestroyed);
        tile.Engine.Scenes.LoadScene("Other");
        Assert.True(op.IsDone);
        Assert.All(tile.All, c => Assert.True(c.IsDestroyed));
        Assert.False(tile.Engine.Scenes.IsUnloading);
        Assert.NotNull(tile.Engine.Find("other"));
    }

    [Fact]
    public async Task An_object_kept_across_loads_while_its_scene_is_taken_down_is_not_destroyed()
    {
        var tile = new Tile(20, 5, 0.05, SceneLoadPacing.RealTime);
        await tile.LoadAsync();
        var kept = tile.Scene.Roots[0];
        var op = tile.UnloadInFrame();
        Assert.False(kept.IsDestroyed); // the first root is the last to go
        tile.Engine.Scenes.DontDestroyOnLoad(kept);
        for (int i = 0; i < 1000 && !op.IsDone; i++) tile.Engine.Frame(1f / 60);
        Assert.True(op.IsDone);
        Assert.False(kept.IsDestroyed);
        Assert.Same(tile.Engine.Scenes.Persistent, kept.Scene);
        Assert.Equal(tile.All.Count - 5, tile.All.Count(c => c.IsDestroyed));
    }
}
