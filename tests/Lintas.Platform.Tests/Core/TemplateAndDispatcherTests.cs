/*
 * Checks templates, the resource catalogue and work deferred to a later frame, each through the
 * engine's own calls. Every test makes its own engine or catalogue, so none depends on another
 * having run. The deferred effects are driven by explicit Engine.Frame calls, and asserts on both
 * sides of those calls pin down when an effect may appear.
 */
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Platform.Tests.Core;

public class TemplateAndDispatcherTests
{
    sealed class Wagonish : Behaviour
    {
        public float Length;
        /// <summary>
        /// Stays -1 until Awake runs, which tells "not woken yet" from "woken with Length still 0".
        /// </summary>
        public float LengthSeenInAwake = -1;
        protected internal override void Awake() => LengthSeenInAwake = Length;
    }

    [Fact]
    public void Instances_see_their_fields_in_Awake_and_stand_where_asked()
    {
        var engine = new Engine();
        var template = new Template("Wagon", root =>
        {
            root.Tag = "Trailer";
            // Length is set after AddComponent returns, so Awake sees 12.5 only if it is held back
            // until the builder has finished.
            root.AddComponent<Wagonish>().Length = 12.5f;
            root.CreateChild("Coupling").Transform.LocalPosition = new Vector3(0, 0, -6);
        });
        var parent = engine.CreateObject("train");
        var a = engine.Instantiate(template, new Vector3(5, 0, 0), GameMath.Euler(0, 90, 0), parent.Transform);
        var b = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        Assert.NotSame(a, b);
        Assert.Equal(12.5f, a.GetComponent<Wagonish>()!.LengthSeenInAwake);
        Assert.True(a.ActiveInHierarchy);
        Assert.Same(parent.Transform, a.Transform.Parent);
        var coupling = a.Transform.Find("Coupling")!;
        // A yaw of 90 degrees turns the local offset (0, 0, -6) into (-6, 0, 0); added to the
        // wagon's (5, 0, 0) that gives (-1, 0, 0).
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), coupling.Position) < 1e-4f);
        Assert.Equal(2, engine.FindGameObjectsWithTag("Trailer").Length);
    }

    [Fact]
    public void Template_can_start_inactive_and_wakes_on_first_activation()
    {
        var engine = new Engine();
        var template = new Template("Sleeper", root => root.AddComponent<Wagonish>().Length = 3) { StartsActive = false };
        var go = engine.Instantiate(template);
        var w = go.GetComponent<Wagonish>()!;
        Assert.Equal(-1, w.LengthSeenInAwake);
        go.SetActive(true);
        Assert.Equal(3, w.LengthSeenInAwake);
    }

    [Fact]
    public void Resources_list_a_folder_in_registration_order()
    {
        var res = new ResourceCatalogue();
        res.Register("Gerbong/Penumpang", new Template("Penumpang", _ => { }));
        res.Register("Gerbong/Tangki", new Template("Tangki", _ => { }));
        res.Register("Livery/Livery-1", new Texture(1, 1));
        res.Register("Gerbong/Barang", new Template("Barang", _ => { }));
        var wagons = res.LoadAll<Template>("Gerbong");
        // Registration order differs from alphabetical, where Barang would come first, so a sorted
        // listing fails here.
        Assert.Equal(new[] { "Penumpang", "Tangki", "Barang" }, wagons.Select(t => t.Name));
        Assert.NotNull(res.Load<Texture>("Livery/Livery-1"));
        Assert.Null(res.Load<Template>("Livery/Livery-1"));
    }

    [Fact]
    public void Posts_from_other_threads_run_on_the_main_thread_in_order_next_frame()
    {
        var engine = new Engine();
        var ran = new List<(int Value, int Thread)>();
        // The four threads may post in any order, so only the count and the running thread are
        // checked for them; order is checked below with posts from one thread.
        var workers = Enumerable.Range(0, 4).Select(i => new Thread(() => engine.Dispatcher.Post(() => ran.Add((i, Environment.CurrentManagedThreadId))))).ToArray();
        foreach (var w in workers) w.Start();
        foreach (var w in workers) w.Join();
        Assert.Empty(ran);
        engine.Frame(1f / 60);
        Assert.Equal(4, ran.Count);
        Assert.All(ran, r => Assert.Equal(engine.MainThreadId, r.Thread));

        var order = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            // A for loop has one shared i, so without this copy every action would add 5.
            int n = i;
            engine.Dispatcher.Post(() => order.Add(n));
        }
        engine.Frame(1f / 60);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, order);
    }

    [Fact]
    public void Delayed_destroy_waits_scaled_time()
    {
        var engine = new Engine();
        var go = engine.CreateObject("wagon");
        engine.Destroy(go, 5f);
        // 49 frames of 0.1 s reach about 4.9 s, just short of the 5 s delay; the ten at scale 0
        // add nothing, and the last one completes it.
        for (int i = 0; i < 49; i++) engine.Frame(0.1f);
        Assert.False(go.IsDestroyed);
        engine.Time.TimeScale = 0;
        for (int i = 0; i < 10; i++) engine.Frame(0.1f);
        Assert.False(go.IsDestroyed);
        engine.Time.TimeScale = 1;
        engine.Frame(0.1f);
        Assert.True(go.IsDestroyed);
    }
}
