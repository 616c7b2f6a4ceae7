/*
 * Decides which behaviours get Start, FixedUpdate, Update and LateUpdate, and in what order. A
 * behaviour that has not started waits in a queue until the start pass runs its Start, and only
 * then joins the list of each moment it overrides; one that has started joins at once. The
 * engine's frame loop runs the fixed passes, then starts, updates and late updates. An exception
 * from a behaviour is logged and the pass goes on.
 */
namespace Lintas.Platform;

/// <summary>
/// The live behaviours, in the lists of the moments their types override. Removal leaves a hole
/// that the next pass compacts, so behaviours may switch each other off mid-pass.
/// </summary>
internal sealed class BehaviourRegistry(Engine engine)
{
    readonly MomentList _update = new(0), _fixed = new(1), _late = new(2);
    readonly List<Behaviour> _pendingStart = new();

    public int LiveUpdateCount => _update.Count;

    /// <summary>Behaviours waiting for the next start pass.</summary>
    public int PendingStarts => _pendingStart.Count;

    /// <summary>Behaviours the last start pass ran Start of.</summary>
    public int LastStartsRun { get; private set; }

    public void Activate(Behaviour b)
    {
        if (!b.Started)
        {
            // Switching off leaves the queue entry in place, so this flag stops a second entry
            // when the behaviour is switched on again before the pass.
            if (!b.StartQueued)
            {
                b.StartQueued = true;
                _pendingStart.Add(b);
            }
            return;
        }
        Register(b);
    }

    public void Deactivate(Behaviour b)
    {
        _update.Remove(b);
        _fixed.Remove(b);
        _late.Remove(b);
    }

    void Register(Behaviour b)
    {
        var m = b.Overrides;
        if ((m & Moments.Update) != 0) _update.Add(b);
        if ((m & Moments.FixedUpdate) != 0) _fixed.Add(b);
        if ((m & Moments.LateUpdate) != 0) _late.Add(b);
    }

    /// <summary>Runs Start of every live behaviour that has not started, including ones created by those Starts.</summary>
    public void RunStarts()
    {
        LastStartsRun = 0;
        // Count is read again on each turn, so behaviours queued by a Start run in this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            // Cleared before the skip below, so a behaviour that is not live now can queue again
            // later.
            b.StartQueued = false;
            if (!b.Live || b.Started) continue;
            // Set before the call, so a Start that throws is not run again.
            b.Started = true;
            LastStartsRun++;
            try { b.Start(); }
            catch (Exception ex) { engine.Log.Error($"Exception in {b.GetType().Name}.Start on '{b.GameObject.Name}': {ex}"); }
            // Start may have switched the behaviour off; if it was registered meanwhile, Add
            // ignores the repeat.
            if (b.Live) Register(b);
        }
        _pendingStart.Clear();
    }

    public void RunFixedUpdate()
    {
        _fixed.Compact();
        // Fixed before the loop, so behaviours added during the pass wait for the next one.
        int n = _fixed.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _fixed[i];
            if (b is null) continue;
            try { b.FixedUpdate(); }
            catch (Exception ex) { engine.Log.Error($"Exception in {b.GetType().Name}.FixedUpdate on '{b.GameObject.Name}': {ex}"); }
        }
    }

    public void RunUpdate()
    {
        _update.Compact();
        int n = _update.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _update[i];
            if (b is null) continue;
            try { b.Update(); }
            catch (Exception ex) { engine.Log.Error($"Exception in {b.GetType().Name}.Update on '{b.GameObject.Name}': {ex}"); }
        }
    }

    public void RunLateUpdate()
    {
        _late.Compact();
        int n = _late.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _late[i];
            if (b is null) continue;
            try { b.LateUpdate(); }
            catch (Exception ex) { engine.Log.Error($"Exception in {b.GetType().Name}.LateUpdate on '{b.GameObject.Name}': {ex}"); }
        }
    }

    sealed class MomentList(int which)
    {
        readonly List<Behaviour?> _items = new();
        int _holes;

        public int Count => _items.Count;
        public Behaviour? this[int i] => _items[i];

        ref int Slot(Behaviour b)
        {
            switch (which)
            {
                case 0: return ref b.SlotUpdate;
                case 1: return ref b.SlotFixed;
                default: return ref b.SlotLate;
            }
        }

        public void Add(Behaviour b)
        {
            ref int slot = ref Slot(b);
            // A slot of zero or more is the behaviour's index in this list; a negative one means
            // it is not listed.
            if (slot >= 0) return;
            slot = _items.Count;
            _items.Add(b);
        }

        public void Remove(Behaviour b)
        {
            ref int slot = ref Slot(b);
            if (slot < 0) return;
            // Nothing shifts, so the indexes of a running pass and the other slots stay valid.
            _items[slot] = null;
            slot = -1;
            _holes++;
        }

        public void Compact()
        {
            if (_holes == 0) return;
            int w = 0;
            // Keeps the order: [A, null, C] becomes [A, C], C's slot goes from 2 to 1, and one
            // tail entry is cut.
            for (int r = 0; r < _items.Count; r++)
            {
                var b = _items[r];
                if (b is null) continue;
                _items[w] = b;
                Slot(b) = w;
                w++;
            }
            _items.RemoveRange(w, _items.Count - w);
            _holes = 0;
        }
    }
}
