using Lintas.Platform;

namespace Lintas.Platform.Tests.Core;

/// <summary>
/// A scene loaded additively into a running world wakes its objects a slice a frame: the order of
/// Awake, OnEnable and Start must be the one a single wake gives, every object exactly once.
/// </summary>
public class SceneWakeTests
{
    /// <summary>Writes its moments, with the frame they came in, to a shared log.</summary>
    sealed class Recorder : Behaviour
    {
        public List<(string Moment, string Name, int Frame)> Log = null!;
        public Action<Recorder>? OnAwake;
        public int Updates;

        void Note(string moment) => Log.Add((moment, GameObject.Name, Engine.Time.FrameCount));
        protected internal override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
        protected internal override void OnEnable() => Note("OnEnable");
        protected internal override void Start() => Note("Start");
        protected internal override void OnDisable() => Note("OnDisable");
        protected internal override void OnDestroy() => Note("OnDestroy");
        protected internal override void Update()
        {
            if (Updates++ == 0) Note("Update");
        }
    }

    /// <summary>
    /// Roots with nested children, one root switched off at build time: 2 + 3 + 2 + 12 objects
    /// with a recorder each.
    /// </summary>
    static void Build(Scene scene, List<(string, string, int)> log, Action<Recorder>? special = null)
    {
        Recorder Add(GameObject go)
        {
            var r = go.AddComponent<Recorder>();
            r.Log = log;
            special?.Invoke(r);
            return r;
        }
        var a = scene.Create("a");
        Add(a);
        Add(a.CreateChild("a.1"));
        var b = scene.Create("b");
        Add(b);
        var b1 = b.CreateChild("b.1");
        Add(b1);
        Add(b1.CreateChild("b.1.1"));
        var off = scene.Create("off");
        Add(off);
        Add(off.CreateChild("off.1"));
        off.SetActive(false);
        var many = scene.Create("many");
        Add(many);
        for (int i = 0; i < 11; i++) Add(many.CreateChild("many." + i));
    }

    const int Objects = 19;
    const int Awakened = 17; // every object outside the switched-off root

    static Engine EngineFor(string name, Action<Scene> build, int budget)
    {
        var engine = new Engine();
        engine.Scenes.Catalogue.Register(name, build);
        engine.Scenes.SliceBudgetObjects = budget;
        engine.Frame(1f / 60);
        return engine;
    }

    static List<(string Moment, string Name, int Frame)> WholeWakeLog()
    {
        var log = new List<(string, string, int)>();
        var engine = EngineFor("Tile", s => Build(s, log), 1000);
        engine.Scenes.LoadScene("Tile");
        engine.Frame(1f / 60);
        return log;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(1000)]
    public void A_sliced_wake_keeps_the_order_of_a_whole_wake_and_wakes_each_object_once(int perFrame)
    {
        var log = new List<(string Moment, string Name, int Frame)>();
        var engine = EngineFor("Tile", s => Build(s, log), perFrame);
        var op = engine.Scenes.LoadSceneAsync("Tile");
        var awakePerFrame = new List<int>();
        int frames = 0;
        while (!op.IsDone && frames < 100)
        {
            int before = log.Count(e => e.Moment == "Awake");
            engine.Frame(1f / 60);
            frames++;
            awakePerFrame.Add(log.Count(e => e.Moment == "Awake") - before);
        }
        Assert.True(op.IsDone);
        Assert.Null(op.Error);

        // Awake and OnEnable in the order of a single wake; Starts in that order too.
        var whole = WholeWakeLog();
        string[] Seq(IEnumerable<(string Moment, string Name, int Frame)> l, params string[] moments) =>
            l.Where(e => moments.Contains(e.Moment)).Select(e => e.Moment + " " + e.Name).ToArray();
        Assert.Equal(Seq(whole, "Awake", "OnEnable"), Seq(log, "Awake", "OnEnable"));
        Assert.Equal(Seq(whole, "Start"), Seq(log, "Start"));

        // Each woken object once, none of the switched-off root; within the budget a frame.
        var awake = log.Where(e => e.Moment == "Awake").Select(e => e.Name).ToList();
        Assert.Equal(Awakened, awake.Count);
        Assert.Equal(Awakened, awake.Distinct().Count());
        Assert.DoesNotContain("off", awake);
        Assert.DoesNotContain("off.1", awake);
        Assert.All(awakePerFrame, n => Assert.True(n <= perFrame, $"{n} woke in a frame, budget {perFrame}"));
        // The build takes the first frame's slice; the wake then reaches `perFrame` objects a frame,
        // the switched-off ones included.
        Assert.True(frames <= 1 + (Objects + perFrame - 1) / perFrame, $"{frames} frames for a budget of {perFrame}");

        // Per object: Awake, OnEnable and Start in the frame it woke, Update only after its Start.
        foreach (var name in awake)
        {
            var mine = log.Where(e => e.Name == name).ToList();
            Assert.Equal(["Awake", "OnEnable", "Start", "Update"], mine.Take(4).Select(e => e.Moment));
            Assert.Equal(mine[0].Frame, mine[2].Frame);
        }
        if (perFrame < Awakened)
        {
            // Sliced for real: some object was already updating while a later one still slept.
            int lastAwake = log.Where(e => e.Moment == "Awake").Max(e => e.Frame);
            Assert.Contains(log, e => e.Moment == "Update" && e.Frame < lastAwake);
        }
    }

    [Fact]
    public void A_switched_off_branch_wakes_later_when_switched_on()
    {
        var log = new List<(string Moment, string Name, int Frame)>();
        var engine = EngineFor("Tile", s => Build(s, log), 3);
        var op = engine.Scenes.LoadSceneAsync("Tile");
        Pump.Until(engine, () => op.IsDone);
        var off = op.Scene!.Roots.Single(r => r.Name == "off");
        Assert.False(off.ActiveInHierarchy);

        off.SetActive(true);
        Assert.True(off.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        Assert.Equal(["Awake off", "OnEnable off", "Awake off.1", "OnEnable off.1"],
            log.Where(e => e.Name.StartsWith("off", StringComparison.Ordinal)).Select(e => e.Moment + " " + e.Name));
    }

    [Fact]
    public void A_scene_unloaded_mid_wake_ends_the_load_and_only_woken_objects_see_disable_and_destroy()
    {
        var log = new List<(string Moment, string Name, int Frame)>();
        var engine = EngineFor("Tile", s => Build(s, log), 4);
        var op = engine.Scenes.LoadSceneAsync("Tile");
        Pump.Until(engine, () => log.Count(e => e.Moment == "Awake") > 0);
        Assert.True(op.Scene!.IsWaking);
        var woken = log.Where(e => e.Moment == "Awake").Select(e => e.Name).ToHashSet();
        Assert.True(woken.Count < Awakened);

        var unload = engine.Scenes.UnloadSceneAsync("Tile");
        engine.Frame(1f / 60);
        engine.Frame(1f / 60);
        Assert.True(unload.IsDone);
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.False(engine.Scenes.IsLoaded("Tile"));
        Assert.Equal(woken, log.Where(e => e.Moment == "Awake").Select(e => e.Name).ToHashSet());
        Assert.Equal(woken, log.Where(e => e.Moment == "OnDestroy").Select(e => e.Name).ToHashSet());
        Assert.Equal(woken, log.Where(e => e.Moment == "OnDisable").Select(e => e.Name).ToHashSet());
        for (int i = 0; i < 10; i++) engine.Frame(1f / 60);
        Assert.Equal(woken.Count, log.Count(e => e.Moment == "Awake"));
    }

    [Fact]
    public void Objects_moved_away_or_destroyed_by_an_earlier_awake_are_not_woken_twice_or_after_death()
    {
        var log = new List<(string Moment, string Name, int Frame)>();
        Scene? tile = null;
        var engine = EngineFor("Tile", s =>
        {
            tile = s;
            Build(s, log, r =>
            {
                // "a" keeps itself across loads; "b.1" destroys "many.3", which has not woken yet.
                if (r.GameObject.Name == "a") r.OnAwake = me => me.Engine.DontDestroyOnLoad(me.GameObject);
                if (r.GameObject.Name == "b.1") r.OnAwake = me => me.Engine.Destroy(tile!.Roots.Single(x => x.Name == "many").Transform.GetChild(3).GameObject);
            });
        }, 1);
        var op = engine.Scenes.LoadSceneAsync("Tile");
        Pump.Until(engine, () => op.IsDone);
        Assert.Null(op.Error);

        var awake = log.Where(e => e.Moment == "Awake").Select(e => e.Name).ToList();
        Assert.Equal(awake.Distinct().Count(), awake.Count);
        Assert.Contains("a.1", awake);        // moved with its root, woken there, not again here
        Assert.DoesNotContain("many.3", awake);
        Assert.Equal(Awakened - 1, awake.Count);
        Assert.Equal(SceneManager.PersistentSceneName, engine.Find("a")!.Scene.Name);
    }

    [Fact]
    public void Objects_created_in_a_waking_scene_are_awake_at_once_or_with_their_sleeping_parent()
    {
        var log = new List<(string Moment, string Name, int Frame)>();
        var engine = EngineFor("Tile", s => Build(s, log), 1);
        var op = engine.Scenes.LoadSceneAsync("Tile");
        Pump.Until(engine, () => log.Count(e => e.Moment == "Awake") > 0);
        var scene = op.Scene!;
        Assert.True(scene.IsWaking);

        var root = scene.Create("late root");
        Assert.True(root.ActiveInHierarchy);
        var sleeper = scene.Roots.Single(r => r.Name == "many");
        Assert.False(sleeper.ActiveInHierarchy);
        var child = sleeper.CreateChild("late child");
        var rec = child.AddComponent<Recorder>();
        rec.Log = log;
        Assert.False(child.ActiveInHierarchy);

        Pump.Until(engine, () => op.IsDone);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(1, log.Count(e => e is { Moment: "Awake", Name: "late child" }));
        int manyAt = log.FindIndex(e => e is { Moment: "Awake", Name: "many" });
        Assert.True(log.FindIndex(e => e is { Moment: "Awake", Name: "late child" }) > manyAt);
    }
    [Theory]
    // pacing, wake in slices, objects a frame, most woken in one frame
    [InlineData(SceneLoadPacing.RealTime, true, 3, 3)]
    [InlineData(SceneLoadPacing.Counted, false, 3, Awakened)]
    [InlineData(SceneLoadPacing.RealTime, false, 3, Awakened)]
    public void The_object_budget_bounds_a_wake_by_the_clock_and_a_whole_wake_takes_one_frame(SceneLoadPacing pacing, bool sliced, int perFrame, int most)
    {
        var log = new List<(string Moment, string Name, int Frame)>();
        var engine = EngineFor("Tile", s => Build(s, log), perFrame);
        engine.Scenes.SliceBudgetMilliseconds = 10_000; // the clock never ends a slice here
        engine.Scenes.WakeInSlices = sliced;
        var op = engine.Scenes.LoadSceneAsync("Tile");
        // The first frame waits for the worker and builds; the wake then runs at the pacing asked.
        engine.Frame(1f / 60);
        engine.Scenes.Pacing = pacing;
        Pump.Until(engine, () => op.IsDone);
        Assert.True(op.IsDone);
        var perFrameWoken = log.Where(e => e.Moment == "Awake").GroupBy(e => e.Frame).Select(g => g.Count()).ToList();
        Assert.Equal(Awakened, perFrameWoken.Sum());
        Assert.Equal(most, perFrameWoken.Max());
    }
}
