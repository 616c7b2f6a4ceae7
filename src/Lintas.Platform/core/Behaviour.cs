/*
 * Keeps the on/off state of engine-driven components and ties their routines and delayed calls to
 * it. RefreshLive reduces the enabled flag, the awake and destroyed states and the object's
 * activity to Live, and on a change registers or unregisters the behaviour and runs OnEnable or
 * OnDisable. Routines and delayed calls are accepted only while Live; each is kept in a list here
 * and also handed to Engine.Routines, so stopping one means marking it as well as dropping it.
 * MomentTable works out by reflection, cached per type, which frame moments a type overrides.
 */
using System.Collections;
using System.Reflection;

namespace Lintas.Platform;

/// <summary>
/// A component the engine calls at its moments (see <see cref="Engine.Frame"/> for their order).
/// Override only the moments you need: the engine calls a moment only on types that override it.
/// All moments, routines and scheduled calls run on the main thread.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool Live;
    internal bool Started;
    internal bool StartQueued;
    internal int SlotUpdate = -1, SlotFixed = -1, SlotLate = -1;
    internal List<Routine>? Routines;
    internal List<ScheduledCall>? Scheduled;
    internal readonly Moments Overrides;

    protected Behaviour() => Overrides = MomentTable.For(GetType());

    /// <summary>A disabled behaviour gets no moments and its routines and scheduled calls stop.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Before Awake only the flag is stored; RefreshLive reads it later, so a behaviour
            // disabled that early gets no OnEnable.
            if (Awoken) RefreshLive();
        }
    }

    public bool IsActiveAndEnabled => Live;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    internal override void InvokeAwake() => Engine.Guard(this, "Awake", static b => b.Awake());

    internal override void InvokeDestroy() => Engine.Guard(this, "OnDestroy", static b => b.OnDestroy());

    internal override void RefreshLive()
    {
        bool should = _enabled && Awoken && !IsDestroyed && GameObject.ActiveInHierarchy;
        if (should == Live) return;
        // Set before the callbacks: if OnEnable sets Enabled to false, the nested call finds Live
        // true, runs the whole shutdown branch and leaves Live false for the check below.
        Live = should;
        var engine = Engine;
        if (should)
        {
            engine.Guard(this, "OnEnable", static b => b.OnEnable());
            // OnEnable may have switched us straight off again.
            if (Live) engine.Behaviours.Activate(this);
        }
        else
        {
            // Live is already false here, so OnDisable cannot leave new work behind: StartRoutine
            // hands back a finished routine and Schedule drops the call.
            engine.Behaviours.Deactivate(this);
            StopAllRoutines();
            CancelInvoke();
            engine.Guard(this, "OnDisable", static b => b.OnDisable());
        }
    }

    // ---- routines -------------------------------------------------------------------------

    /// <summary>
    /// Starts a routine owned by this behaviour. It runs at once up to its first yield. Yield
    /// <c>null</c> (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
    /// <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another
    /// iterator or a <see cref="Routine"/> (wait for it to finish).
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        if (!Live)
        {
            Engine.Log.Warning($"Routine not started: '{Name}' ({GetType().Name}) is inactive.");
            r.Finish();
            return r;
        }
        (Routines ??= new()).Add(r);
        // Listed before it begins, because the routine runs up to its first yield in here and a
        // StopAllRoutines from that code must already find it.
        Engine.Routines.Begin(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Finish();
        Routines?.Remove(routine);
    }

    public void StopAllRoutines()
    {
        if (Routines is null || Routines.Count == 0) return;
        for (int i = 0; i < Routines.Count; i++) Routines[i].Finish();
        Routines.Clear();
    }

    internal void Forget(Routine r) => Routines?.Remove(r);

    // ---- scheduled calls -----------------------------------------------------------------

    /// <summary>Calls the named parameterless method of this behaviour after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay) => Schedule(methodName, ResolveMethod(methodName), delay, -1f);

    /// <summary>Calls the named method after <paramref name="delay"/> and then every <paramref name="repeatRate"/> game seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        if (repeatRate <= 0f) throw new ArgumentOutOfRangeException(nameof(repeatRate), "Repeat rate must be positive.");
        Schedule(methodName, ResolveMethod(methodName), delay, repeatRate);
    }

    /// <summary>
    /// The delegate's method name becomes the key for CancelInvoke and IsInvoking, so a call made
    /// from a named method can be found by that name; a lambda has no name to rely on.
    /// </summary>
    public void Invoke(Action action, float delay) => Schedule(action.Method.Name, action, delay, -1f);

    public void InvokeRepeating(Action action, float delay, float repeatRate)
    {
        if (repeatRate <= 0f) throw new ArgumentOutOfRangeException(nameof(repeatRate), "Repeat rate must be positive.");
        Schedule(action.Method.Name, action, delay, repeatRate);
    }

    void Schedule(string name, Action action, float delay, float repeat)
    {
        // An inactive behaviour drops the call without a warning, unlike StartRoutine. Due times
        // are absolute: at frame time 10, a delay of 2 gives 12 and a delay of -3 gives 10.
        if (!Live) return;
        var call = new ScheduledCall(this, name, action, Engine.Time.FrameTimeExact + Math.Max(0f, delay), repeat);
        (Scheduled ??= new()).Add(call);
        Engine.Routines.Schedule(call);
    }

    public void CancelInvoke()
    {
        if (Scheduled is null) return;
        // Engine.Routines holds a reference to this same call, which clearing the list alone would
        // not reach.
        foreach (var s in Scheduled) s.Cancelled = true;
        Scheduled.Clear();
    }

    public void CancelInvoke(string methodName)
    {
        if (Scheduled is null) return;
        // Runs backwards so that RemoveAt does not shift entries still to be visited; all calls of
        // that name are cancelled, not just one.
        for (int i = Scheduled.Count - 1; i >= 0; i--)
        {
            if (Scheduled[i].Name != methodName) continue;
            Scheduled[i].Cancelled = true;
            Scheduled.RemoveAt(i);
        }
    }

    public bool IsInvoking()
    {
        return Scheduled is { Count: > 0 };
    }

    public bool IsInvoking(string methodName)
    {
        if (Scheduled is null) return false;
        foreach (var s in Scheduled)
            if (s.Name == methodName) return true;
        return false;
    }

    /// <summary>
    /// Looks from the runtime type, so private methods declared there are found but private ones of
    /// a base class are not. The method must also return void, or creating the delegate throws.
    /// </summary>
    Action ResolveMethod(string methodName)
    {
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new ArgumentException($"{GetType().Name} has no parameterless method '{methodName}'.", nameof(methodName));
        return (Action)Delegate.CreateDelegate(typeof(Action), this, m);
    }

    // ---- object helpers ------------------------------------------------------------------

    public GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Engine.Instantiate(template, position, rotation, parent);

    public GameObject Instantiate(Template template, Transform? parent = null) => Engine.Instantiate(template, parent);

    public void Destroy(GameObject target, float delaySeconds = 0f) => Engine.Destroy(target, delaySeconds);
    public void Destroy(Component target) => Engine.Destroy(target);
}

[Flags]
internal enum Moments { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4 }

internal static class MomentTable
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Moments> s_cache = new();

    public static Moments For(Type t) => s_cache.GetOrAdd(t, static type =>
    {
        var m = Moments.None;
        if (Overrides(type, "Update")) m |= Moments.Update;
        if (Overrides(type, "FixedUpdate")) m |= Moments.FixedUpdate;
        if (Overrides(type, "LateUpdate")) m |= Moments.LateUpdate;
        return m;
    });

    /// <summary>
    /// True when the slot first declared in Behaviour is filled by a subclass. If A overrides
    /// Update and B derives from A without overriding it, the method found for B is declared in A,
    /// so B counts too. A method that merely hides Update with new is its own base definition and
    /// does not count.
    /// </summary>
    static bool Overrides(Type type, string name)
    {
        var mi = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return mi is not null && mi.GetBaseDefinition().DeclaringType == typeof(Behaviour) && mi.DeclaringType != typeof(Behaviour);
    }
}
