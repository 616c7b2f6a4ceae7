/*
 * Pins the order in which an engine calls a behaviour's lifecycle methods, from Awake to
 * OnDestroy. Make attaches a Recorder that writes "id.method" into a list shared by the test, so
 * calls from several objects land in one sequence. The tests step frames by hand, clear the list
 * between phases and compare what was added.
 */
using Lintas.Platform;

namespace Lintas.Platform.Tests.Core;

public class MomentOrderTests
{
    sealed class Recorder : Behaviour
    {
        public List<string> Calls = null!;
        public string Id = "";
        /// <summary>
        /// Runs inside Update after the call is recorded, letting a test create objects or throw in
        /// the middle of a frame.
        /// </summary>
        public Action<Recorder>? OnUpdate;
        void Add(string what) => Calls.Add(Id + "." + what);
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void FixedUpdate() => Add("FixedUpdate");
        protected internal override void Update() { Add("Update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    static Recorder Make(Engine engine, List<string> calls, string id)
    {
        var go = engine.Scenes.ActiveScene.Create(id);
        // Adding a component to an active object wakes it at once, and Add would then hit a null
        // Calls. Staying inactive until Calls and Id are set delays Awake to the SetActive(true)
        // below.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Calls = calls;
        r.Id = id;
        go.SetActive(true);
        return r;
    }

    [Fact]
    public void Moments_run_in_the_documented_order()
    {
        var engine = new Engine();
        var calls = new List<string>();
        Make(engine, calls, "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, calls);

        calls.Clear();
        engine.Frame(0.02f); // exactly one fixed step, but the behaviour has not started yet when it runs
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, calls);

        calls.Clear();
        engine.Frame(0.02f);
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate" }, calls);
    }

    [Fact]
    public void Object_created_during_update_wakes_at_once_and_starts_next_frame()
    {
        var engine = new Engine();
        var calls = new List<string>();
        var a = Make(engine, calls, "a");
        engine.Frame(0.02f);
        a.OnUpdate = self =>
        {
            // Cleared first so that the next frame does not create another b.
            self.OnUpdate = null;
            Make(engine, calls, "b");
        };
        calls.Clear();
        engine.Frame(0.02f);
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate" }, calls);

        // b gets no fixed step before its Start.
        calls.Clear();
        engine.Frame(0.02f);
        Assert.Equal(new[] { "a.FixedUpdate", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, calls);
    }

    [Fact]
    public void Deactivating_and_destroying_deliver_disable_then_destroy_once()
    {
        var engine = new Engine();
        var calls = new List<string>();
        var a = Make(engine, calls, "a");
        engine.Frame(0.02f);
        calls.Clear();

        a.GameObject.SetActive(false);
        // A frame passes with the object inactive, and OnDisable stays the only entry: no update
        // of any kind reaches it.
        engine.Frame(0.02f);
        Assert.Equal(new[] { "a.OnDisable" }, calls);

        calls.Clear();
        a.GameObject.SetActive(true);
        // Destroy only marks the object. It still gets this frame's updates, then OnDisable and
        // OnDestroy at the end, and the second request adds nothing. Start is absent because it
        // already ran before the deactivation.
        engine.Destroy(a.GameObject);
        engine.Destroy(a.GameObject);
        Assert.False(a.GameObject.IsDestroyed);
        engine.Frame(0.02f);
        Assert.Equal(new[] { "a.OnEnable", "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, calls);
        Assert.True(a.GameObject.IsDestroyed);
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation_only()
    {
        var engine = new Engine();
        var calls = new List<string>();
        var parent = engine.Scenes.ActiveScene.Create("parent");
        parent.SetActive(false);
        // The child is active itself but sits under an inactive parent, so ActiveInHierarchy is
        // false and Awake waits for the parent.
        var child = parent.CreateChild("child");
        var r = child.AddComponent<Recorder>();
        r.Calls = calls;
        r.Id = "c";
        Assert.Empty(calls);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        parent.SetActive(false);
        parent.SetActive(true);
        // Awake appears once, while OnEnable comes back with the second activation.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.OnDisable", "c.OnEnable" }, calls);
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_and_the_others_still_run()
    {
        var engine = new Engine();
        var calls = new List<string>();
        var a = Make(engine, calls, "a");
        // Made after a, so b's turn in Update comes after the throw.
        Make(engine, calls, "b");
        a.OnUpdate = _ => throw new InvalidOperationException("boom");
        engine.Frame(0.01f);
        Assert.Contains("b.Update", calls);
        Assert.Contains("b.LateUpdate", calls);
        // One throw gives one logged error, and the exception's message must be part of its text.
        Assert.Equal(1, engine.Log.ErrorCount);
        Assert.Contains("boom", engine.Log.Texts(LogLevel.Error)[0]);
    }
}
