namespace Lintas.Platform;

/// <summary>How an asynchronous load shares frames with the game.</summary>
public enum SceneLoadPacing
{
    /// <summary>
    /// The frame that builds waits for the worker's preparation to finish, and each frame creates up
    /// to <see cref="SceneManager.SliceBudgetObjects"/> objects: the same load takes the same frames
    /// every run. Headless hosts and tests.
    /// </summary>
    Counted,

    /// <summary>Frames go on while the worker prepares; each frame builds for up to
    /// <see cref="SceneManager.SliceBudgetMilliseconds"/> real milliseconds. The desktop.</summary>
    RealTime,
}

/// <summary>
/// Loads and unloads scenes. A replace-load swaps every loaded scene except the persistent one; an
/// asynchronous load prepares on a worker thread and creates objects in slices across frames.
/// Main thread only, except that builders' Prepare runs on a worker.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    readonly Engine _engine;
    readonly List<Scene> _loaded = new();
    readonly List<SceneLoadOperation> _loads = new();
    readonly List<SceneLoadOperation> _unloads = new();
    // Unloaded scenes whose objects are destroyed a few roots a frame, with the operations that wait for them.
    readonly List<SceneLoadOperation> _dismantling = new();
    readonly Func<bool> _unloadSpent;
    long _unloadStart;
    readonly Func<int, bool> _wakeSpent;
    long _sliceStart;
    // Woken objects start later in their frame, outside the slice's own clock: their Starts are
    // charged to the slice ahead, at what one cost in the start passes after earlier slices.
    double _msPerStart = -1;
    // What one builder slice has cost, in real milliseconds (a running mean; -1 before any).
    double _msPerBuildSlice = -1;
    int _startsBefore;
    bool _wokeThisFrame;
    string? _pendingReplace;
    Scene? _persistent;
    Scene? _building;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        _wakeSpent = WakeSliceSpent;
        _unloadSpent = () => _engine.WorkClock.MsSince(_unloadStart) >= UnloadSliceMilliseconds;
        ActiveScene = new Scene(engine, "");
        ActiveScene.Activate();
        _loaded.Add(ActiveScene);
    }

    public SceneCatalogue Catalogue { get; } = new();

    /// <summary>Where new root objects go when no scene is named: the last replace-loaded scene.</summary>
    public Scene ActiveScene { get; private set; }

    public SceneLoadPacing Pacing { get; set; } = SceneLoadPacing.Counted;

    /// <summary>Real milliseconds of object creation an asynchronous load may spend per frame (real-time pacing).</summary>
    public double SliceBudgetMilliseconds { get; set; } = 4.0;

    /// <summary>Objects an asynchronous load may create per frame before its slice ends (counted pacing), and wake per frame (either pacing).</summary>
    public int SliceBudgetObjects { get; set; } = 400;

    /// <summary>
    /// An additive load wakes its objects within the same slices it builds in (true), or all in the
    /// frame its build ends (false, as a replace-load always does).
    /// </summary>
    public bool WakeInSlices { get; set; } = true;


    /// <summary>
    /// An additive unload under real-time pacing takes the scene out of the loaded ones at once and
    /// destroys its objects a few root objects a frame, each frame for up to
    /// <see cref="UnloadSliceMilliseconds"/> (true); or all in the frame it is asked in (false, as
    /// counted pacing and a replace-load always do).
    /// </summary>
    public bool UnloadInSlices { get; set; } = true;

    /// <summary>Real milliseconds a frame may spend destroying an unloaded scene's objects (at least one root object with its children).</summary>
    public double UnloadSliceMilliseconds { get; set; } = 0.3;

    /// <summary>True while an unloaded scene's objects are still being destroyed in slices.</summary>
    public bool IsUnloading => _dismantling.Count > 0;

    /// <summary>What one Start after a real-time wake slice has cost, in real milliseconds (a running mean; -1 before any).</summary>
    public double MsPerStart => _msPerStart;

    /// <summary>Activated scenes, the persistent one included once it exists.</summary>
    public IReadOnlyList<Scene> Loaded => _loaded;

    public bool IsLoading => _loads.Count > 0;

    /// <summary>The scene parentless objects go to right now (the one being built, if any).</summary>
    internal Scene CreationScene => _building ?? ActiveScene;

    public Scene Persistent
    {
        get
        {
            if (_persistent is null)
            {
                _persistent = new Scene(_engine, PersistentSceneName);
                _persistent.Activate();
                _loaded.Add(_persistent);
            }
            return _persistent;
        }
    }

    public Scene? GetScene(string name)
    {
        foreach (var s in _loaded)
            if (s.Name == name) return s;
        return null;
    }

    public bool IsLoaded(string name) => GetScene(name) is not null;

    /// <summary>Keeps a root object alive across replace-loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene != Persistent) root.MoveRootToScene(Persistent);
    }

    /// <summary>Moves a root object, with its children, into another loaded scene, so it ends with that scene.</summary>
    public void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (go.Scene != scene) go.MoveRootToScene(scene);
    }

    /// <summary>
    /// Replaces every loaded scene except the persistent one with <paramref name="name"/>. Called
    /// during a frame it happens at the end of that frame; otherwise at once.
    /// </summary>
    public void LoadScene(string name)
    {
        if (_engine.InFrame) _pendingReplace = name;
        else ReplaceNow(name);
    }

    public SceneLoadOperation LoadSceneAsync(string name, bool additive = true)
    {
        var op = new SceneLoadOperation(name, additive, unload: false);
        var builder = Catalogue.Get(name);
        if (builder is null)
        {
            _engine.Log.Error($"Scene '{name}' is not in the catalogue.");
            op.Complete($"unknown scene '{name}'");
            return op;
        }
        op.Builder = builder;
        op.Scene = new Scene(_engine, name);
        op.Cancel = new CancellationTokenSource();
        var progress = new WorkerProgress(op);
        var token = op.Cancel.Token;
        op.PrepareTask = Task.Run(() => builder.Prepare(progress, token), token);
        _loads.Add(op);
        return op;
    }

    public SceneLoadOperation UnloadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name, additive: true, unload: true);
        var scene = GetScene(name);
        if (scene is null || scene == _persistent)
        {
            _engine.Log.Warning($"Unload of '{name}': no such loaded scene.");
            op.Complete($"scene '{name}' is not loaded");
            return op;
        }
        op.Scene = scene;
        if (_engine.InFrame) _unloads.Add(op);
        else FinishUnload(op, mayslice: false);
        return op;
    }

    /// <summary>Frame start: advances asynchronous loads within the slice budget.</summary>
    internal void Tick()
    {
        int starts = _engine.Behaviours.LastStartsRun;
        if (_wokeThisFrame && starts > 0)
        {
            // The last frame's start pass ran the Starts its slice queued.
            double sample = _engine.Phases.StartsMs / starts;
            _msPerStart = _msPerStart < 0 ? sample : (_msPerStart + sample) * 0.5;
        }
        _wokeThisFrame = false;
        for (int i = 0; i < _loads.Count; i++)
        {
            var op = _loads[i];
            if (Advance(op))
            {
                _loads.RemoveAt(i);
                i--;
            }
        }
    }

    /// <summary>End of frame, after the destroy queue: unloads, then a pending replace-load.</summary>
    internal void EndOfFrame()
    {
        for (int i = 0; i < _unloads.Count; i++) FinishUnload(_unloads[i], mayslice: true);
        _unloads.Clear();
        DismantleSlice();
        if (_pendingReplace is { } name)
        {
            _pendingReplace = null;
            ReplaceNow(name);
        }
    }

    bool Advance(SceneLoadOperation op)
    {
        var task = op.PrepareTask!;
        if (!task.IsCompleted)
        {
            if (Pacing == SceneLoadPacing.RealTime) return false;
            // The outcome is read from the task below; a fault is not this wait's to throw.
            ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
        }
        if (task.IsFaulted || task.IsCanceled)
        {
            string why = task.Exception?.InnerException?.Message ?? "cancelled";
            _engine.Log.Error($"Loading scene '{op.SceneName}' failed: {why}");
            op.Complete(why);
            return true;
        }

        var scene = op.Scene!;
        _sliceStart = _engine.WorkClock.Now();
        if (op.Waking) return WakeSlice(op, 0);
        op.Slices ??= op.Builder!.Build(scene, task.Result).GetEnumerator();
        long objectsBefore = _engine.Objects.Created;
        _building = scene;
        try
        {
            do
            {
                long sliceStart = _engine.WorkClock.Now();
                if (!op.Slices.MoveNext())
                {
                    _building = null;
                    if (!op.Additive || !WakeInSlices)
                    {
                        Install(scene, op.Additive);
                        op.Complete();
                        return true;
                    }
                    // Joining a running world: the rest of this frame's slice starts the wake.
                    _loaded.Add(scene);
                    scene.BeginWake();
                    op.Waking = true;
                    return WakeSlice(op, (int)(_engine.Objects.Created - objectsBefore));
                }
                op.SetProgress(0.5f + 0.49f * Math.Clamp(op.Slices.Current, 0f, 1f));
                double one = _engine.WorkClock.MsSince(sliceStart);
                _msPerBuildSlice = _msPerBuildSlice < 0 ? one : (_msPerBuildSlice + one) * 0.5;
            } while (Pacing == SceneLoadPacing.RealTime
                // The next slice is expected to cost what the last ones did: it waits for the next frame rather than overrun this one.
                ? SliceMs + _msPerBuildSlice <= SliceBudgetMilliseconds
                : _engine.Objects.Created - objectsBefore < SliceBudgetObjects);
        }
        catch (Exception ex)
        {
            _engine.Log.Error($"Building scene '{op.SceneName}' failed: {ex}");
            scene.Unload();
            op.Complete(ex.Message);
            return true;
        }
        finally
        {
            _building = null;
        }
        return false;
    }

    /// <summary>
    /// Wakes the next objects of an additively loaded scene within what is left of this frame's
    /// slice (<paramref name="spent"/> objects already created in it); true once all are awake.
    /// </summary>
    bool WakeSlice(SceneLoadOperation op, int spent)
    {
        var scene = op.Scene!;
        if (scene.IsUnloaded)
        {
            op.Complete("unloaded before all its objects had woken");
            return true;
        }
        try
        {
            if (Pacing == SceneLoadPacing.RealTime)
            {
                _startsBefore = _engine.Behaviours.PendingStarts;
                _wokeThisFrame |= scene.Wake(SliceBudgetObjects, _wakeSpent) > 0;
            }
            else scene.Wake(Math.Max(0, SliceBudgetObjects - spent), null);
        }
        catch (Exception ex)
        {
            // Component callbacks are guarded; this is the engine's own fault, so the scene goes.
            _engine.Log.Error($"Waking scene '{op.SceneName}' failed: {ex}");
            _loaded.Remove(scene);
            scene.Unload();
            op.Complete(ex.Message);
            return true;
        }
        if (scene.IsWaking) return false;
        op.Complete();
        return true;
    }

    double SliceMs => _engine.WorkClock.MsSince(_sliceStart);

    /// <summary>Whether a real-time slice that has woken <paramref name="woken"/> objects is spent, the Starts it queued counted in.</summary>
    bool WakeSliceSpent(int woken)
    {
        int queued = _engine.Behaviours.PendingStarts - _startsBefore;
        // With nothing known yet the slice ends at the first Start queued, to learn from; every slice wakes one object at least.
        if (_msPerStart < 0) return queued > 0;
        double ms = SliceMs;
        // The next object counted as one Start more.
        return woken == 0 ? ms >= SliceBudgetMilliseconds : ms + (queued + 1) * _msPerStart > SliceBudgetMilliseconds;
    }

    void Install(Scene scene, bool additive)
    {
        if (!additive) UnloadAllBut(scene);
        _loaded.Add(scene);
        if (!additive) ActiveScene = scene;
        scene.Activate();
    }

    void ReplaceNow(string name)
    {
        var builder = Catalogue.Get(name);
        if (builder is null)
        {
            _engine.Log.Error($"Scene '{name}' is not in the catalogue.");
            return;
        }
        FinishDismantling();
        foreach (var op in _loads)
        {
            op.Cancel?.Cancel();
            // Objects already created in slices go with it.
            op.Scene?.Unload();
            _engine.Log.Warning($"Loading of '{op.SceneName}' abandoned by the load of '{name}'.");
            op.Complete("abandoned");
        }
        _loads.Clear();

        var scene = new Scene(_engine, name);
        UnloadAllBut(scene);
        _building = scene;
        try
        {
            var prepared = builder.Prepare(new Progress<float>(), CancellationToken.None);
            foreach (var _ in builder.Build(scene, prepared)) { }
        }
        catch (Exception ex)
        {
            _engine.Log.Error($"Building scene '{name}' failed: {ex}");
        }
        finally
        {
            _building = null;
        }
        _loaded.Add(scene);
        ActiveScene = scene;
        scene.Activate();
    }

    void UnloadAllBut(Scene keep)
    {
        for (int i = _loaded.Count - 1; i >= 0; i--)
        {
            var s = _loaded[i];
            if (s == keep || s == _persistent) continue;
            _loaded.RemoveAt(i);
            s.Unload();
        }
    }

    /// <summary>Destroys the next root objects of the scenes being taken down, within this frame's slice.</summary>
    void DismantleSlice()
    {
        if (_dismantling.Count == 0) return;
        _unloadStart = _engine.WorkClock.Now();
        while (_dismantling.Count > 0)
        {
            var op = _dismantling[0];
            if (!op.Scene!.DestroyRoots(_unloadSpent)) return;
            _dismantling.RemoveAt(0);
            op.Complete();
            if (_unloadSpent()) return;
        }
    }

    /// <summary>Destroys what is left of every scene being taken down in slices.</summary>
    void FinishDismantling()
    {
        while (_dismantling.Count > 0)
        {
            var op = _dismantling[0];
            _dismantling.RemoveAt(0);
            op.Scene!.Unload();
            op.Complete();
        }
    }

    /// <summary>Takes an unloaded scene out; one asked for in a frame may be destroyed in slices (<paramref name="mayslice"/>).</summary>
    void FinishUnload(SceneLoadOperation op, bool mayslice)
    {
        var scene = op.Scene!;
        bool sliced = mayslice && UnloadInSlices && Pacing == SceneLoadPacing.RealTime;
        if (_loaded.Remove(scene))
        {
            if (sliced)
            {
                scene.BeginUnload();
                _dismantling.Add(op);
            }
            else scene.Unload();
        }
        else sliced = false;
        if (ActiveScene == scene)
        {
            ActiveScene = _loaded.Find(s => s != _persistent) ?? new Scene(_engine, "");
            if (!ActiveScene.IsActivated)
            {
                ActiveScene.Activate();
                _loaded.Add(ActiveScene);
            }
        }
        if (!sliced) op.Complete();
    }

    sealed class WorkerProgress(SceneLoadOperation op) : IProgress<float>
    {
        public void Report(float value) => op.SetProgress(0.5f * Math.Clamp(value, 0f, 1f));
    }
}
