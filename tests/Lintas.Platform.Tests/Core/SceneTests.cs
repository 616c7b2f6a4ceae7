/*
 * Tests loading, replacing, unloading and searching scenes. A SceneBuilder works in two parts:
 * Prepare runs on a worker thread, and its result goes to Build, which creates objects on stepped
 * frames and yields progress after each slice. GatedBuilder holds Prepare at a gate so a test can
 * choose when the worker finishes. LoadSceneAsync adds a scene beside the others and needs frames
 * to complete, while LoadScene replaces what is loaded, at once when called outside a frame.
 */
using Lintas.Platform;

namespace Lintas.Platform.Tests.Core;

public class SceneTests
{
    sealed class Ticker : Behaviour
    {
        public int Updates;
        /// <summary>
        /// Tells whether the object has been woken, which must not happen while its scene is still
        /// being built.
        /// </summary>
        public bool Awake_;
        protected internal override void Awake() => Awake_ = true;
        protected internal override void Update() => Updates++;
    }

    /// <summary>A scene whose worker part waits for a gate and whose objects come in slices.</summary>
    sealed class GatedBuilder(string name, ManualResetEventSlim gate, int slices) : SceneBuilder
    {
        public override string Name => name;
        /// <summary>
        /// Written on the worker and compared with the engine's main thread id to show that Prepare
        /// ran elsewhere.
        /// </summary>
        public int PrepareThread;

        public override object? Prepare(IProgress<float> progress, CancellationToken cancel)
        {
            PrepareThread = Environment.CurrentManagedThreadId;
            progress.Report(0.5f);
            // Blocks the worker until the test opens the gate. Passing the token lets a cancelled
            // load leave the wait instead of holding its thread.
            gate.Wait(cancel);
            return 42;
        }

        public override IEnumerable<float> Build(Scene scene, object? prepared)
        {
            // Confirms that Build gets the very value Prepare returned.
            Assert.Equal(42, prepared);
            var root = scene.Create(name + " Data");
            for (int i = 0; i < slices; i++)
            {
                root.CreateChild("piece" + i).AddComponent<Ticker>();
                // Yielding ends a slice, so one piece is one slice. With 3 slices the reported
                // fractions are 1/3, 2/3 and 1.
                yield return (i + 1f) / slices;
            }
        }
    }

    static Engine EngineWith(params SceneBuilder[] builders)
    {
        var e = new Engine();
        foreach (var b in builders) e.Scenes.Catalogue.Register(b);
        return e;
    }

    [Fact]
    public void Additive_async_load_runs_off_the_main_thread_without_blocking_frames_then_unloads()
    {
        using var gate = new ManualResetEventSlim(false);
        var builder = new GatedBuilder("Terrain 1", gate, slices: 3);
        var engine = EngineWith(builder);
        engine.Scenes.Pacing = SceneLoadPacing.RealTime;
        engine.Scenes.SliceBudgetMilliseconds = 0; // one slice per frame
        var ticker = engine.Scenes.ActiveScene.Create("ticker").AddComponent<Ticker>();

        var op = engine.Scenes.LoadSceneAsync("Terrain 1");
        // The gate is still closed, so these frames must pass without the load finishing or
        // creating objects.
        for (int i = 0; i < 20; i++) engine.Frame(1f / 60);
        Assert.False(op.IsDone);
        Assert.True(op.Progress < 1f);
        Assert.Equal(20, ticker.Updates); // frames kept running while the worker waited
        Assert.NotEqual(engine.MainThreadId, builder.PrepareThread);
        Assert.Null(engine.Find("Terrain 1 Data"));

        gate.Set();
        // Counted from here: the next frame waits for the worker, then builds one object's slice a frame.
        engine.Scenes.Pacing = SceneLoadPacing.Counted;
        engine.Scenes.SliceBudgetObjects = 1;
        // Pump checks its condition before every frame, so the list gets the progress once before
        // the first step and again after each one.
        var seen = new List<float>();
        Pump.Until(engine, () =>
        {
            seen.Add(op.Progress);
            return op.IsDone;
        });
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal(1f, op.Progress);
        // One slice per frame: three frames saw the scene part-built.
        Assert.Equal(3, seen.Distinct().Count(p => p > 0.5f && p < 1f));
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);

        var data = engine.Find("Terrain 1 Data");
        Assert.NotNull(data);
        // Index 2 is the last of the three pieces. Being awake shows that activation reached the
        // end of the scene.
        Assert.True(data!.Transform.GetChild(2).GameObject.GetComponent<Ticker>()!.Awake_);
        Assert.Contains(engine.Scenes.Loaded, s => s.Name == "Terrain 1");

        var unload = engine.Scenes.UnloadSceneAsync("Terrain 1");
        engine.Frame(1f / 60);
        Assert.True(unload.IsDone);
        Assert.Null(engine.Find("Terrain 1 Data"));
        Assert.True(data.IsDestroyed);
    }

    [Fact]
    public void Objects_of_a_loading_scene_stay_asleep_until_it_is_built()
    {
        // The gate starts open, so Prepare returns without waiting.
        using var gate = new ManualResetEventSlim(true);
        var engine = EngineWith(new GatedBuilder("T", gate, slices: 4));
        // Spreads the four pieces over several frames, so the loop below can catch the scene
        // partly built.
        engine.Scenes.SliceBudgetObjects = 1;
        var op = engine.Scenes.LoadSceneAsync("T");
        Ticker? first = null;
        int builtFrames = 0;
        while (!op.IsDone)
        {
            engine.Frame(1f / 60);
            // Objects exist but the scene is not activated: the only window in which they must
            // still be asleep.
            if (op.Scene!.Roots.Count > 0 && !op.Scene.IsActivated)
            {
                builtFrames++;
                first ??= op.Scene.Roots[0].Transform.GetChild(0).GameObject.GetComponent<Ticker>();
                Assert.False(first!.Awake_);
            }
        }
        // Without this check the test could pass without having looked at a partly built scene.
        Assert.True(builtFrames > 0);
        Assert.NotNull(first);
        Assert.True(first!.Awake_);
    }

    [Fact]
    public void Replace_load_keeps_the_persistent_scene_only()
    {
        var engine = EngineWith();
        engine.Scenes.Catalogue.Register("A", s => s.Create("a-root").AddComponent<Ticker>());
        engine.Scenes.Catalogue.Register("B", s => s.Create("b-root"));
        engine.Scenes.LoadScene("A");
        var keeper = engine.CreateObject("keeper");
        var child = keeper.CreateChild("keeper-child");
        // Only the child is named, yet keeper is the object checked below, because the whole tree
        // moves to the persistent scene.
        engine.DontDestroyOnLoad(child); // moves its root
        var aRoot = engine.Find("a-root")!;

        engine.Scenes.LoadScene("B");
        Assert.True(aRoot.IsDestroyed);
        Assert.Null(engine.Find("a-root"));
        Assert.NotNull(engine.Find("b-root"));
        Assert.Same(keeper, engine.Find("keeper"));
        Assert.Equal(SceneManager.PersistentSceneName, keeper.Scene.Name);
        Assert.Equal("B", engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Replace_load_requested_during_a_frame_happens_after_it()
    {
        var engine = EngineWith();
        engine.Scenes.Catalogue.Register("A", s => s.Create("a"));
        engine.Scenes.Catalogue.Register("B", s => s.Create("b"));
        engine.Scenes.LoadScene("A");
        var a = engine.Find("a")!;
        var asker = a.AddComponent<LoadOnUpdate>();
        asker.Target = "B";
        // The request is made inside this frame's Update. By the time Frame returns, scene A is
        // gone and B is built.
        engine.Frame(1f / 60);
        Assert.True(asker.SawOwnObjectAfterRequest);
        Assert.True(a.IsDestroyed);
        Assert.NotNull(engine.Find("b"));
    }

    sealed class LoadOnUpdate : Behaviour
    {
        public string Target = "";
        public bool SawOwnObjectAfterRequest;
        protected internal override void Update()
        {
            Engine.Scenes.LoadScene(Target);
            // Looks itself up right after asking for the replacement. This is true only if the old
            // scene is still in place for the rest of the Update.
            SawOwnObjectAfterRequest = Engine.Find(GameObject.Name) == GameObject;
        }
    }

    [Fact]
    public void Unknown_scene_and_failing_builder_are_reported_not_thrown()
    {
        var engine = EngineWith();
        engine.Scenes.Catalogue.Register(new FailingBuilder());
        // An unregistered name fails immediately, so the operation is done before any frame runs.
        var unknown = engine.Scenes.LoadSceneAsync("Nope");
        Assert.True(unknown.IsDone);
        Assert.NotNull(unknown.Error);

        var failing = engine.Scenes.LoadSceneAsync("Broken");
        // This failure happens on the worker, so frames are needed before it shows up in the
        // operation's Error.
        Pump.Until(engine, () => failing.IsDone);
        Assert.True(failing.IsDone);
        Assert.Contains("no heights", failing.Error);
        // One logged error for the unknown name and one for the failed Prepare.
        Assert.Equal(2, engine.Log.ErrorCount);
        Assert.DoesNotContain(engine.Scenes.Loaded, s => s.Name == "Broken");
    }

    sealed class FailingBuilder : SceneBuilder
    {
        public override string Name => "Broken";
        public override object? Prepare(IProgress<float> progress, CancellationToken cancel) => throw new InvalidDataException("no heights");
        /// <summary>
        /// Prepare throws first, so this is not reached. The yield break makes it a valid, empty
        /// iterator.
        /// </summary>
        public override IEnumerable<float> Build(Scene scene, object? prepared) { yield break; }
    }

    [Fact]
    public void Lookup_by_name_and_tag_sees_active_objects_of_every_loaded_scene()
    {
        using var gate = new ManualResetEventSlim(true);
        var engine = EngineWith(new GatedBuilder("T", gate, 1));
        var p = engine.CreateObject("player");
        p.Tag = "Player";
        var op = engine.Scenes.LoadSceneAsync("T");
        Pump.Until(engine, () => op.IsDone);
        var piece = engine.Find("piece0")!;
        piece.Tag = "Sensor";

        Assert.Same(p, engine.FindWithTag("Player"));
        Assert.Same(piece, engine.FindWithTag("Sensor"));
        // A slash in the name follows the hierarchy: piece0 under the root "T Data".
        Assert.Same(piece, engine.Find("T Data/piece0"));
        // Deactivating hides the object from both kinds of lookup, though it still exists.
        piece.SetActive(false);
        Assert.Null(engine.FindWithTag("Sensor"));
        Assert.Null(engine.Find("piece0"));
        // The object stays active here. Changing the tag alone must take it out of the "Player"
        // lookup.
        p.Tag = "Untagged";
        Assert.Null(engine.FindWithTag("Player"));
    }

    [Fact]
    public void A_replace_load_abandons_an_async_load_and_its_half_built_objects()
    {
        using var gate = new ManualResetEventSlim(true);
        var engine = EngineWith(new GatedBuilder("Terrain 3", gate, slices: 6));
        engine.Scenes.Catalogue.Register("Menu", s => s.Create("menu-root"));
        engine.Scenes.SliceBudgetObjects = 1;
        int before = engine.ObjectCount;
        var op = engine.Scenes.LoadSceneAsync("Terrain 3");
        // Stops once at least two of the six pieces exist, so the replacement arrives in the
        // middle of the build.
        Pump.Until(engine, () => op.Scene!.Roots.Count > 0 && op.Scene.Roots[0].Transform.ChildCount >= 2);
        Assert.False(op.IsDone);

        engine.Scenes.LoadScene("Menu");

        Assert.True(op.IsDone);
        Assert.Equal("abandoned", op.Error);
        Assert.True(op.Scene!.IsUnloaded);
        Assert.Equal(before + 1, engine.ObjectCount); // only the menu's root is left
        // Gives an abandoned build ten frames in which it would show itself if it were still
        // running.
        for (int i = 0; i < 10; i++) engine.Frame(1f / 60);
        Assert.Null(engine.Find("Terrain 3 Data"));
    }
}
