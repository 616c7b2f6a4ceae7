using System.Numerics;

namespace Lintas.Platform;

/// <summary>
/// A subsystem the engine steps at fixed points of the frame (input, physics, UI events).
/// Lower <see cref="Order"/> runs first.
/// </summary>
public interface IEngineSystem
{
    int Order { get; }

    /// <summary>Frame start, before posted actions and scene loads: input is sampled here.</summary>
    void BeginFrame() { }

    /// <summary>Once per fixed step, after every FixedUpdate: the physics step and its trigger callbacks.</summary>
    void FixedStep(float dt) { }

    /// <summary>After the start pass and before Update: UI event routing.</summary>
    void BeforeUpdate() { }
}

/// <summary>
/// The engine the game runs inside: objects, scenes, time, routines and the frame loop. One
/// instance per game; everything on it is main-thread only unless a member says otherwise.
/// </summary>
public sealed partial class Engine
{
    readonly List<IEngineSystem> _systems = new();
    readonly List<(GameObject Target, double Due)> _delayedDestroy = new();
    readonly List<GameObject> _destroyQueue = new();
    readonly List<Component> _componentDestroyQueue = new();
    float _fixedAccumulator;

    public Engine()
    {
        Log = new Log();
        Log.FrameSource = () => Time.FrameCount;
        Dispatcher = new Dispatcher(Log);
        Behaviours = new BehaviourRegistry(this);
        Routines = new RoutineRunner(this);
        Phases = new FramePhases(WorkClock);
        Scenes = new SceneManager(this);
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    public GameTime Time { get; } = new();
    public Log Log { get; }
    public Dispatcher Dispatcher { get; }
    public SceneManager Scenes { get; }
    /// <summary>Where the last frame's time went.</summary>
    public FramePhases Phases { get; }
    /// <summary>The real time phase counters and load slices are measured on.</summary>
    public WorkClock WorkClock { get; } = new();
    public ResourceCatalogue Resources { get; } = new();
    public GameRandom Random { get; } = new();
    public int MainThreadId { get; }
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Set by <see cref="RequestQuit"/>; the desktop host closes after the frame in which it was set.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the application (settings are saved on the way out).</summary>
    public void RequestQuit()
    {
        QuitRequested = true;
        Log.Trace("Quit requested.");
    }

    /// <summary>True between the start and the end of <see cref="Frame"/>.</summary>
    public bool InFrame { get; private set; }

    internal BehaviourRegistry Behaviours { get; }
    internal RoutineRunner Routines { get; }
    internal ObjectRegistry Objects { get; } = new();

    public int ObjectCount => Objects.Count;

    public void AddSystem(IEngineSystem system)
    {
        _systems.Add(system);
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>
    /// Runs one frame of <paramref name="realSeconds"/> wall time. The order is the contract every
    /// component relies on:
    /// 1. systems' BeginFrame (input sampled), posted actions, asynchronous scene loads;
    /// 2. fixed steps of <see cref="GameTime.FixedDeltaTime"/> (at most MaxFixedStepsPerFrame):
    ///    FixedUpdate, then each system's FixedStep (physics, then trigger callbacks);
    /// 3. Start of behaviours that became live and have not started;
    /// 4. systems' BeforeUpdate (UI events), then Update;
    /// 5. routines waiting for a frame, a time or a condition, then scheduled calls;
    /// 6. LateUpdate;
    /// 7. routines waiting for the end of the frame;
    /// 8. <paramref name="render"/> (desktop host only), then the destroy queue, unloads and a
    ///    pending replace-load.
    /// </summary>
    public void Frame(float realSeconds, Action? render = null)
    {
        if (InFrame) throw new InvalidOperationException("Frame is not re-entrant.");
        InFrame = true;
        try
        {
            Phases.Begin();
            Time.BeginFrame(realSeconds);

            for (int i = 0; i < _systems.Count; i++) _systems[i].BeginFrame();
            Dispatcher.Drain();
            Scenes.Tick();
            Phases.EndLoads();

            RunFixedSteps();
            Phases.EndFixedSteps();

            Behaviours.RunStarts();
            Phases.EndStarts();
            for (int i = 0; i < _systems.Count; i++) _systems[i].BeforeUpdate();
            Behaviours.RunUpdate();
            Routines.RunFrameWaits();
            Behaviours.RunLateUpdate();
            Routines.RunEndOfFrame();
            Phases.EndUpdates();

            render?.Invoke();
            Phases.EndRender();

            FlushDestroyQueue();
        }
        finally
        {
            InFrame = false;
        }
        Scenes.EndOfFrame();
        Phases.EndDestroys();
    }

    void RunFixedSteps()
    {
        float step = Time.FixedDeltaTime;
        _fixedAccumulator += Time.FrameDeltaTime;
        int steps = 0;
        while (_fixedAccumulator + 1e-6f >= step && steps < Time.MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= step;
            steps++;
            Time.InFixedStep = true;
            Time.AdvanceFixed();
            try
            {
                Behaviours.RunFixedUpdate();
                for (int i = 0; i < _systems.Count; i++) _systems[i].FixedStep(step);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        // Past the cap the backlog is dropped: the game slows down instead of spiralling.
        if (_fixedAccumulator >= step) _fixedAccumulator %= step;
        FixedStepsLastFrame = steps;
    }

    public int FixedStepsLastFrame { get; private set; }

    // ---- creation and destruction ------------------------------------------------------------

    /// <summary>Creates a root object in the scene being built, else the active scene.</summary>
    public GameObject CreateObject(string name) => Scenes.CreationScene.Create(name);

    public GameObject Instantiate(Template template, Transform? parent = null) =>
        Instantiate(template, parent?.Position ?? Vector3.Zero, parent?.Rotation ?? Quaternion.Identity, parent);

    /// <summary>
    /// Builds a fresh tree from <paramref name="template"/> at the given world pose, under
    /// <paramref name="parent"/> or at the root of the current scene.
    /// </summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? Scenes.CreationScene;
        return InstantiateIn(scene, template, position, rotation, parent);
    }

    public GameObject Instantiate(Template template, Scene scene, Vector3 position, Quaternion rotation) =>
        InstantiateIn(scene, template, position, rotation, null);

    GameObject InstantiateIn(Scene scene, Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var root = parent is null ? scene.Create(template.Name) : scene.Create(template.Name, parent);
        root.SetActive(false);
        root.Transform.SetPositionAndRotation(position, rotation);
        template.Build(root);
        root.Transform.SetPositionAndRotation(position, rotation);
        if (template.StartsActive) root.SetActive(true);
        return root;
    }

    /// <summary>Destroys the object (and its children) at the end of this frame (the next one when
    /// called between frames), or after a delay in game seconds.</summary>
    public void Destroy(GameObject target, float delaySeconds = 0f)
    {
        if (target.IsDestroyed) return;
        if (delaySeconds > 0f)
        {
            _delayedDestroy.Add((target, Time.FrameTimeExact + delaySeconds));
            return;
        }
        if (target.IsDestroyPending) return;
        target.IsDestroyPending = true;
        _destroyQueue.Add(target);
    }

    public void Destroy(Component target)
    {
        if (target.IsDestroyed) return;
        if (target is Transform) { Destroy(target.GameObject); return; }
        _componentDestroyQueue.Add(target);
    }

    void FlushDestroyQueue()
    {
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayedDestroy[i];
            if (target.IsDestroyed) { _delayedDestroy.RemoveAt(i); continue; }
            if (Time.FrameTimeExact + GameTime.Epsilon < due) continue;
            _delayedDestroy.RemoveAt(i);
            if (!target.IsDestroyPending)
            {
                target.IsDestroyPending = true;
                _destroyQueue.Add(target);
            }
        }
        // OnDestroy handlers may destroy more; keep going until the queue is empty.
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            var c = _componentDestroyQueue[i];
            if (!c.IsDestroyed) c.GameObject.DestroyComponentNow(c);
        }
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++) _destroyQueue[i].DestroyNow();
        _destroyQueue.Clear();
    }

    public void DontDestroyOnLoad(GameObject go) => Scenes.DontDestroyOnLoad(go);

    // ---- lookup --------------------------------------------------------------------------

    /// <summary>First active object with the tag in any loaded scene, or null.</summary>
    public GameObject? FindWithTag(string tag) => Objects.FirstActiveWithTag(tag);

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        Objects.AllActiveWithTag(tag, list);
        return list.ToArray();
    }

    /// <summary>First active object with the name in any loaded scene (depth-first), or null.
    /// A path "Parent/Child" searches below a root named Parent.</summary>
    public GameObject? Find(string name)
    {
        int slash = name.IndexOf('/');
        foreach (var scene in Scenes.Loaded)
        {
            foreach (var root in scene.Roots)
            {
                if (!root.ActiveInHierarchy) continue;
                if (slash >= 0)
                {
                    if (root.Name != name[..slash]) continue;
                    var t = root.Transform.Find(name[(slash + 1)..]);
                    if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                    continue;
                }
                var hit = FindActive(root, name);
                if (hit is not null) return hit;
            }
        }
        return null;
    }

    static GameObject? FindActive(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        var tr = go.Transform;
        for (int i = 0; i < tr.ChildCount; i++)
        {
            var hit = FindActive(tr.GetChild(i).GameObject, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Every live component of type T in every loaded scene.</summary>
    public T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.Loaded)
            foreach (var root in scene.Roots)
                if (root.ActiveInHierarchy) list.AddRange(root.GetComponentsInChildren<T>());
        return list.ToArray();
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var scene in Scenes.Loaded)
            foreach (var root in scene.Roots)
            {
                var c = root.GetComponentInChildren<T>();
                if (c is not null) return c;
            }
        return null;
    }

    internal void Guard<T>(T target, string moment, Action<T> call) where T : Behaviour
    {
        try { call(target); }
        catch (Exception ex) { Log.Error($"Exception in {target.GetType().Name}.{moment} on '{target.GameObject.Name}': {ex}"); }
    }
}
