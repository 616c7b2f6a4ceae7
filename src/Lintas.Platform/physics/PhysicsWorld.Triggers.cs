/*
 * Finds which trigger colliders overlap something after a step and tells the components on both
 * sides. UpdateTriggers builds the current pairs from the dynamic tree and the terrains, then
 * compares their keys with those of the step before to choose between enter, stay and exit.
 * Deliver picks the objects that hear of a pair, and DeliverTo calls their handlers. The pair
 * lists and key sets swap roles at each update, so it should run once per physics step.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lintas.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The names also complete the method name in DeliverTo's error message, so renaming one
    /// changes the log.
    /// </summary>
    enum TriggerMoment { Enter, Stay, Exit }

    /// <summary>Two colliders overlapping with at least one a trigger; the body objects are kept for the exit after removal.</summary>
    readonly record struct TriggerPair(Collider A, Collider B, long Key, GameObject? BodyA, GameObject? BodyB);

    // Room for a busy scene from the start: the two sets take turns, so each would grow on its own,
    // now and then, in the middle of a drive.
    const int PairRoom = 256;
    /// <summary>
    /// The lists keep delivery order and the sets answer lookups; a pair and its key are added
    /// together, so the two must stay in step.
    /// </summary>
    List<TriggerPair> _pairs = new(PairRoom), _lastPairs = new(PairRoom);
    HashSet<long> _keys = new(PairRoom), _lastKeys = new(PairRoom);
    readonly List<IDynamicTreeProxy> _candidates = new(PairRoom);

    /// <summary>Overlapping pairs found by the last step.</summary>
    public int TriggerPairCount => _pairs.Count;

    /// <summary>Terrain grid cells the last step's trigger tests looked at: their cost, on no clock.</summary>
    public int TriggerTerrainCellsLastStep { get; private set; }

    /// <summary>
    /// Puts the smaller id in the upper 32 bits, so both orders give one key: (7, 3) and (3, 7)
    /// both give 3 * 2^32 + 7. The uint cast keeps a negative lower id from spreading its sign over
    /// the upper half.
    /// </summary>
    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    void UpdateTriggers()
    {
        (_pairs, _lastPairs) = (_lastPairs, _pairs);
        (_keys, _lastKeys) = (_lastKeys, _keys);
        // After the swap these hold the pairs of two updates ago; the previous step's pairs now
        // sit in the last-step fields.
        _pairs.Clear();
        _keys.Clear();

        // Zeroed before the tests and summed after them, so that the total covers this update
        // alone.
        for (int k = 0; k < _terrains.Count; k++) _terrains[k].CellsVisited = 0;
        var tree = _world.DynamicTree;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var trigger = _colliders[i];
            if (!trigger.IsTrigger || !trigger.CanBeTrigger) continue;
            var shapes = trigger.Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                var shape = shapes[s];
                var box = shape.WorldBoundingBox;
                _candidates.Clear();
                tree.Query(_candidates, box);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not IColliderProxy proxy) continue;
                    var other = proxy.Owner;
                    if (other == trigger || !other.Registered) continue;
                    // Colliders of one body do not trigger each other.
                    if (trigger.Body is not null && trigger.Body == other.Body) continue;
                    if (!StaticTriggerPairs && trigger.Body is null && other.Body is null) continue;
                    if (!LayersMeet(trigger.GameObject.Layer, other.GameObject.Layer)) continue;
                    long key = PairKey(trigger.Id, other.Id);
                    // Two triggers find each other from both sides, and a collider of several
                    // shapes can come up repeatedly. Testing the key first keeps one entry per
                    // pair and saves the exact shape test.
                    if (_keys.Contains(key)) continue;
                    if (!Overlaps(shape, (RigidBodyShape)_candidates[k])) continue;
                    _keys.Add(key);
                    _pairs.Add(new TriggerPair(trigger, other, key, trigger.Body?.GameObject, other.Body?.GameObject));
                }

                // Terrains are not in the tree: each tests the shape against its own grid.
                if (!StaticTriggerPairs && trigger.Body is null) continue;
                // Repeated for each shape of the trigger; the key check again stops a second shape
                // from adding the same terrain twice.
                for (int k = 0; k < _terrains.Count; k++)
                {
                    var terrain = _terrains[k];
                    if (!terrain.Registered || !LayersMeet(trigger.GameObject.Layer, terrain.GameObject.Layer)) continue;
                    long key = PairKey(trigger.Id, terrain.Id);
                    if (_keys.Contains(key)) continue;
                    var body = shape.RigidBody;
                    var q = body.Orientation;
                    var p = body.Position;
                    if (!terrain.Overlaps(shape, q, p, ToBounds(box))) continue;
                    _keys.Add(key);
                    // The terrain side has no body object to notify, hence the null.
                    _pairs.Add(new TriggerPair(trigger, terrain, key, trigger.Body?.GameObject, null));
                }
            }
        }

        int cells = 0;
        for (int k = 0; k < _terrains.Count; k++) cells += _terrains[k].CellsVisited;
        TriggerTerrainCellsLastStep = cells;

        // Exits first, so that a handler sees a pair leave before anything new arrives.
        for (int i = 0; i < _lastPairs.Count; i++)
            if (!_keys.Contains(_lastPairs[i].Key)) Deliver(_lastPairs[i], TriggerMoment.Exit);
        // If the last step had pairs P and Q and this one has Q and R, then P exits, Q stays and R
        // enters.
        for (int i = 0; i < _pairs.Count; i++)
            Deliver(_pairs[i], _lastKeys.Contains(_pairs[i].Key) ? TriggerMoment.Stay : TriggerMoment.Enter);
    }

    static Bounds ToBounds(in JBoundingBox box) => Bounds.FromMinMax(box.Min.ToV(), box.Max.ToV());

    /// <summary>
    /// The exact test behind the tree's box test, with each shape placed by its own body's pose.
    /// </summary>
    static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        var qa = ba.Orientation;
        var qb = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }

    /// <summary>
    /// Each side's own object hears first, then its body's object if that is a different one. The
    /// comparisons keep an object from being told twice. For a trigger on a child of a car touching
    /// a wall, the child and the car both receive the wall, and the wall receives the trigger.
    /// </summary>
    void Deliver(in TriggerPair pair, TriggerMoment moment)
    {
        var a = pair.A.GameObject;
        var b = pair.B.GameObject;
        DeliverTo(a, pair.B, moment);
        DeliverTo(b, pair.A, moment);
        if (pair.BodyA is not null && pair.BodyA != a && pair.BodyA != b) DeliverTo(pair.BodyA, pair.B, moment);
        if (pair.BodyB is not null && pair.BodyB != b && pair.BodyB != a && pair.BodyB != pair.BodyA) DeliverTo(pair.BodyB, pair.A, moment);
    }

    /// <summary>
    /// Exceptions are caught per handler, so one that throws is logged and the remaining components
    /// and pairs still get their calls.
    /// </summary>
    void DeliverTo(GameObject target, Collider other, TriggerMoment moment)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Checked at the moment of each call, so a component destroyed by an earlier handler
            // is passed over.
            if (c is not ITriggerHandler h || c.IsDestroyed || !c.Awoken) continue;
            try
            {
                switch (moment)
                {
                    case TriggerMoment.Enter: h.OnTriggerEnter(other); break;
                    case TriggerMoment.Stay: h.OnTriggerStay(other); break;
                    default: h.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                _engine.Log.Error($"Exception in {c.GetType().Name}.OnTrigger{moment} on '{target.Name}': {ex}");
            }
        }
    }
}
