/*
 * Answers ray, sphere-cast and sphere-overlap questions about the world's colliders. A query first
 * calls BeginQuery, which stores its filters in fields and takes a new stamp; colliders found
 * afterwards pass through AcceptCollider, reached by way of Accept for entries of the dynamic
 * tree. Each query looks in the tree first and then walks the terrains, which are not in it. The
 * single-hit forms shrink their limit as nearer hits turn up, while the collecting forms gather
 * into shared scratch lists and drop repeats by stamp. Those shared fields are why one query must
 * finish before the next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lintas.Platform;

public sealed partial class PhysicsWorld
{
    // Stands in for an unlimited distance: large, yet far from overflowing the library's arithmetic.
    const float FarAway = 1e7f;

    // Filter state of the query being run; queries are main-thread only and never nest.
    int _queryMask;
    /// <summary>
    /// Already resolved against the world default by BeginQuery, so the filters test a plain bool.
    /// </summary>
    bool _queryTriggers;
    /// <summary>
    /// Null when there is nothing to ignore, which spares AcceptCollider a lookup per collider.
    /// </summary>
    ICollection<Collider>? _queryIgnore;
    /// <summary>
    /// Goes up by one per query. A collider whose QueryStamp equals it was already recorded by this
    /// query, so no marks need clearing between queries.
    /// </summary>
    int _queryStamp;
    /// <summary>
    /// The three filters are built once by InitQueries and reused, so a cast does not allocate a
    /// delegate. They hold null until then, so InitQueries must run before the first cast.
    /// </summary>
    DynamicTree.RayCastFilterPre _rayPre = null!;
    DynamicTree.SweepCastFilterPre _sweepPre = null!;
    DynamicTree.SweepCastFilterPost _sweepPost = null!;
    /// <summary>
    /// Raw tree results, shared by ray collection and overlaps; each clears it before filling it.
    /// </summary>
    readonly List<IDynamicTreeProxy> _queryProxies = new();
    /// <summary>
    /// Holds the last collected ray hits until the next collection; callers get copies, not this
    /// list.
    /// </summary>
    readonly List<RaycastHit> _hitScratch = new();
    /// <summary>
    /// Serves the overlap forms that return or fill an array; the list form writes straight into
    /// the caller's list.
    /// </summary>
    readonly List<Collider> _colliderScratch = new();

    /// <summary>
    /// The filters read the query fields when they are called, not when they are made, so one set
    /// serves queries with different masks and ignore lists.
    /// </summary>
    void InitQueries()
    {
        // Terrains are not in the tree: they answer queries from their own height grid (see TerrainCollider).
        _rayPre = proxy => Accept(proxy, out _);
        _sweepPre = proxy => Accept(proxy, out _);
        // A sphere that starts inside a collider does not report it, as rays starting inside do not.
        _sweepPost = result => result.Lambda > 0f;
    }

    /// <summary>
    /// Must run before any call to Accept or AcceptCollider, which would otherwise judge by the
    /// previous query's filters.
    /// </summary>
    void BeginQuery(int layerMask, QueryTriggers triggers, ICollection<Collider>? ignore)
    {
        _queryMask = layerMask;
        // An explicit Collide or Ignore wins; only UseWorldDefault looks at QueriesHitTriggers.
        _queryTriggers = triggers == QueryTriggers.Collide || (triggers == QueryTriggers.UseWorldDefault && QueriesHitTriggers);
        _queryIgnore = ignore is { Count: > 0 } ? ignore : null;
        _queryStamp++;
    }

    /// <summary>
    /// Tells whether a tree entry counts for the current query and whose collider it is. The
    /// collider is null when the result is false, so callers read it only after true.
    /// </summary>
    bool Accept(IDynamicTreeProxy proxy, out Collider collider)
    {
        collider = null!;
        if (proxy is not IColliderProxy p || !AcceptCollider(p.Owner)) return false;
        collider = p.Owner;
        return true;
    }

    /// <summary>
    /// The filter shared by tree entries and terrains, so that a rule added here reaches both. The
    /// cheap tests come first and the ignore lookup, which may walk a whole list, comes last.
    /// </summary>
    bool AcceptCollider(Collider c)
    {
        if (!c.Registered) return false;
        // The mask has one bit per layer: a collider on layer 3 has bit 8, so a mask of 12 (8 + 4)
        // lets it in and a mask of 4 does not.
        if ((_queryMask & (1 << c.GameObject.Layer)) == 0) return false;
        if (c.IsTrigger && !_queryTriggers) return false;
        if (_queryIgnore is not null && _queryIgnore.Contains(c)) return false;
        return true;
    }

    /// <summary>
    /// Scales the direction to length one, so that the distances the casts return are in world
    /// units: (0, 0, 5) becomes (0, 0, 1). Returns false for a zero, NaN or infinite length, and
    /// callers then report no hit.
    /// </summary>
    static bool Direction(Vector3 direction, out Vector3 unit)
    {
        float len = direction.Length();
        unit = len > 1e-12f ? direction / len : Vector3.Zero;
        return len > 1e-12f && float.IsFinite(len);
    }

    /// <summary>
    /// Caps the reach at FarAway: infinity becomes 1e7, while 50 stays 50. Negative values pass
    /// through unchanged, so callers reject those beforehand.
    /// </summary>
    static float Limit(float maxDistance) => maxDistance > FarAway || float.IsNaN(maxDistance) ? FarAway : maxDistance;

    // ---- rays ----------------------------------------------------------------------------------

    /// <summary>Nearest hit along a ray from <paramref name="origin"/>; rays starting inside a collider do not see it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseWorldDefault, ICollection<Collider>? ignore = null)
    {
        hit = default;
        // Written as a negated comparison so that NaN is refused along with negative distances.
        // Zero is allowed.
        if (!Direction(direction, out var dir) || !(maxDistance >= 0)) return false;
        BeginQuery(layerMask, triggers, ignore);
        float limit = Limit(maxDistance);
        bool found = false;
        // The direction has length one, so lambda is the distance itself and is checked against
        // the limit as such.
        if (_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), limit, _rayPre, null, out var proxy, out var normal, out float lambda)
            && proxy is IColliderProxy p && lambda <= limit)
        {
            hit = new RaycastHit { Collider = p.Owner, Point = origin + dir * lambda, Normal = GameMath.Normalized(normal.ToV()), Distance = lambda };
            limit = lambda;
            found = true;
        }
        // Each terrain is asked only for something nearer than the best hit so far, so whatever it
        // reports replaces that hit without a further comparison.
        for (int i = 0; i < _terrains.Count; i++)
        {
            var terrain = _terrains[i];
            if (!AcceptCollider(terrain)) continue;
            // Goes in as the farthest distance of interest and comes back as the distance of the
            // hit; a copy keeps the limit intact when the terrain is missed.
            float d = limit;
            if (!terrain.RaycastHeightField(origin, dir, ref d, out var n)) continue;
            hit = new RaycastHit { Collider = terrain, Point = origin + dir * d, Normal = n, Distance = d };
            limit = d;
            found = true;
        }
        return found;
    }

    /// <summary>
    /// The short form for a yes or no answer: triggers follow the world default and nothing is
    /// ignored.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Every collider along the ray, nearest first, one hit each. Allocates; see <see cref="RaycastNonAlloc"/>.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseWorldDefault, ICollection<Collider>? ignore = null)
    {
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers, ignore);
        // Copied out, because the next ray collection overwrites the scratch list.
        return _hitScratch.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with the nearest hits along the ray, nearest first; returns how many.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseWorldDefault, ICollection<Collider>? ignore = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers, ignore);
        // The hits are already sorted, so a short array loses the farthest ones: with 5 hits and
        // room for 3 the nearest 3 are kept. Entries past the returned count keep their old
        // contents.
        int n = Math.Min(results.Length, _hitScratch.Count);
        _hitScratch.CopyTo(0, results, 0, n);
        return n;
    }

    /// <summary>
    /// Leaves the hits in _hitScratch, nearest first, one per collider. The list is cleared before
    /// the arguments are checked, so an unusable ray gives an empty result, not the last one.
    /// </summary>
    void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers, ICollection<Collider>? ignore)
    {
        _hitScratch.Clear();
        if (!Direction(direction, out var dir) || !(maxDistance >= 0)) return;
        BeginQuery(layerMask, triggers, ignore);
        var o = origin.ToJ();
        var d = dir.ToJ();
        _queryProxies.Clear();
        // The tree is given no length here, so entries beyond the wanted distance also come back;
        // the lambda test below drops them.
        _world.DynamicTree.Query(_queryProxies, o, d);
        for (int i = 0; i < _queryProxies.Count; i++)
        {
            if (!Accept(_queryProxies[i], out var c)) continue;
            var shape = (RigidBodyShape)_queryProxies[i];
            if (!shape.RayCast(o, d, out var normal, out float lambda) || lambda > maxDistance || lambda < 0) continue;
            var hit = new RaycastHit { Collider = c, Point = origin + dir * lambda, Normal = GameMath.Normalized(normal.ToV()), Distance = lambda };
            // One hit per collider: keep the nearest.
            if (c.QueryStamp == _queryStamp)
            {
                // QueryIndex is where this collider's hit sits in the list, and means something
                // only while the stamps match. A collider of two shapes hit at 7 and then at 4
                // keeps one entry, at 4.
                if (lambda < _hitScratch[c.QueryIndex].Distance) _hitScratch[c.QueryIndex] = hit;
                continue;
            }
            c.QueryStamp = _queryStamp;
            // Taken before the add, so it is the index the new hit is about to get. The indices
            // hold because nothing is reordered until the sort at the end.
            c.QueryIndex = _hitScratch.Count;
            _hitScratch.Add(hit);
        }
        for (int i = 0; i < _terrains.Count; i++)
        {
            var terrain = _terrains[i];
            if (!AcceptCollider(terrain)) continue;
            // Starts from the full distance for each terrain, unlike in Raycast, since all hits
            // are wanted here and not just the nearest.
            float reach = Limit(maxDistance);
            if (terrain.RaycastHeightField(origin, dir, ref reach, out var n))
                _hitScratch.Add(new RaycastHit { Collider = terrain, Point = origin + dir * reach, Normal = n, Distance = reach });
        }
        // Must come last: sorting moves entries and would make the stored QueryIndex values wrong.
        SortByDistance(_hitScratch);
    }

    /// <summary>
    /// Nearest first, by insertion: a ray meets a handful of colliders, and the list's own sort makes a
    /// comparison delegate on every call, which hundreds of rays a frame would allocate.
    /// </summary>
    static void SortByDistance(List<RaycastHit> hits)
    {
        // The span looks straight into the list's storage, so the list must not grow or shrink
        // while it is in use.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(hits);
        for (int i = 1; i < span.Length; i++)
        {
            var h = span[i];
            int j = i - 1;
            // Shifts farther hits one place up to open a gap for h. Distances 5, 2, 9 become 2, 5,
            // 9: the 2 moves past the 5, and the 9 stays. Equal distances keep their order, as the
            // test is strict.
            while (j >= 0 && span[j].Distance > h.Distance)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = h;
        }
    }

    // ---- sphere casts ----------------------------------------------------------------------------

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along the direction; the hit's
    /// distance is how far the sphere's centre travelled. Colliders the sphere starts in are not reported.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseWorldDefault, ICollection<Collider>? ignore = null)
    {
        hit = default;
        // Also catches a NaN radius, and is checked before the direction, so a bad radius throws
        // even when the direction is unusable.
        if (!(radius > 0)) throw new ArgumentOutOfRangeException(nameof(radius), "Radius must be positive.");
        if (!Direction(direction, out var dir) || !(maxDistance >= 0)) return false;
        BeginQuery(layerMask, triggers, ignore);
        var o = origin.ToJ();
        var d = dir.ToJ();
        float limit = Limit(maxDistance);
        bool found = false;
        if (_world.DynamicTree.SweepCastSphere(radius, o, d, limit, _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda)
            && proxy is IColliderProxy p && lambda <= limit)
        {
            // The contact point comes from the library's sweep, not from origin plus distance,
            // which would give the sphere's centre. The normal is turned round to point back
            // towards the caster, as RaycastHit promises.
            hit = new RaycastHit
            {
                Collider = p.Owner,
                Point = pointB.ToV(),
                Normal = -GameMath.Normalized(normal.ToV()),
                Distance = lambda,
            };
            limit = lambda;
            found = true;
        }
        for (int i = 0; i < _terrains.Count; i++)
        {
            var terrain = _terrains[i];
            if (!AcceptCollider(terrain)) continue;
            // As with rays, each terrain gets the best distance so far as its reach, so a reported
            // hit can take over at once.
            float reach = limit;
            if (!terrain.SphereCast(origin, radius, dir, ref reach, out var point, out var n)) continue;
            hit = new RaycastHit { Collider = terrain, Point = point, Normal = n, Distance = reach };
            limit = reach;
            found = true;
        }
        return found;
    }

    // ---- overlaps ------------------------------------------------------------------------------

    /// <summary>Every collider touching the sphere. Allocates; see the list and array forms.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.UseWorldDefault, ICollection<Collider>? ignore = null)
    {
        CollectOverlaps(center, radius, layerMask, triggers, ignore, _colliderScratch);
        return _colliderScratch.ToArray();
    }

    /// <summary>Clears <paramref name="results"/> and fills it with every collider touching the sphere; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.UseWorldDefault, ICollection<Collider>? ignore = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectOverlaps(center, radius, layerMask, triggers, ignore, results);
        return results.Count;
    }

    /// <summary>
    /// Array form that does not grow its output: colliders beyond the array's length are dropped,
    /// in no order of nearness, and the return value is the number written.
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.UseWorldDefault, ICollection<Collider>? ignore = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectOverlaps(center, radius, layerMask, triggers, ignore, _colliderScratch);
        int n = Math.Min(results.Length, _colliderScratch.Count);
        _colliderScratch.CopyTo(0, results, 0, n);
        return n;
    }

    /// <summary>
    /// Finds candidates by bounding box, then tests the true shapes. The tree's colliders come
    /// first in the results and the terrains after them.
    /// </summary>
    void CollectOverlaps(Vector3 center, float radius, int layerMask, QueryTriggers triggers, ICollection<Collider>? ignore, List<Collider> results)
    {
        results.Clear();
        // Zero is accepted and tests a single point; negative and NaN radii throw.
        if (!(radius >= 0)) throw new ArgumentOutOfRangeException(nameof(radius), "Radius must be zero or more.");
        BeginQuery(layerMask, triggers, ignore);
        var c = center.ToJ();
        var r = new JVector(radius);
        var box = new JBoundingBox(c - r, c + r);
        _queryProxies.Clear();
        _world.DynamicTree.Query(_queryProxies, box);
        var sphere = new SphereSupport(radius);
        var identity = JQuaternion.Identity;
        for (int i = 0; i < _queryProxies.Count; i++)
        {
            // A collider with several shapes can turn up several times; once one shape has
            // matched, the rest are skipped.
            if (!Accept(_queryProxies[i], out var col) || col.QueryStamp == _queryStamp) continue;
            var shape = (RigidBodyShape)_queryProxies[i];
            var body = shape.RigidBody;
            var q = body.Orientation;
            var p = body.Position;
            // The sphere carries no position of its own, so its centre is passed as its pose,
            // while the shape is placed by its body's pose.
            if (!NarrowPhase.Overlap(sphere, shape, identity, q, c, p)) continue;
            // Stamped only after a real overlap, so that a miss on one shape leaves the collider's
            // other shapes to be tested.
            col.QueryStamp = _queryStamp;
            results.Add(col);
        }
        var bounds = Bounds.FromMinMax(center - new Vector3(radius), center + new Vector3(radius));
        for (int i = 0; i < _terrains.Count; i++)
        {
            var terrain = _terrains[i];
            // No stamp is needed, as the loop visits each terrain once.
            if (AcceptCollider(terrain) && terrain.Overlaps(sphere, identity, c, bounds)) results.Add(terrain);
        }
    }

    /// <summary>
    /// Describes a sphere about the zero point to the library's overlap test; where it lies in the
    /// world is passed alongside it.
    /// </summary>
    readonly struct SphereSupport(float radius) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
        {
            // Gives the surface point farthest along the direction, whatever that direction's
            // length: radius 2 and (0, 3, 4), of length 5, give (0, 1.2, 1.6). A near-zero
            // direction gives the centre, which avoids dividing by zero.
            float len = direction.Length();
            result = len > 1e-12f ? direction * (radius / len) : JVector.Zero;
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
