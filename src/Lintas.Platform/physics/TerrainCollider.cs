using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Lintas.Platform;

/// <summary>
/// The ground of the <see cref="Terrain"/> on the same object as a static height field: two triangles per
/// grid cell, solid from above (rays and bodies coming from below pass through). Contacts, rays, sphere casts,
/// overlaps and trigger tests are answered from the terrain's own height grid, so building one copies
/// nothing, whatever the tile's size. It follows the terrain's data: a change of
/// <see cref="TerrainData.Version"/> or of its size rebuilds it at the next physics step, and a region edit
/// (<see cref="TerrainData.EditStamp"/>) reads only the samples it changed. Never a trigger and never part
/// of a rigid body.
/// </summary>
public sealed class TerrainCollider : Collider
{
    int _builtVersion = -1;
    int _builtEdit;
    TerrainData? _builtData;
    Vector3 _builtSize;
    // The terrain's own grid as built, [z, x] in 0..1 of _sy: the data swaps in a new grid on a
    // change, so holding this one needs no copy (a tile's grid is megabytes).
    float[,] _grid = new float[0, 0];
    float _sy;
    int _n;
    float _dx, _dz, _sizeX, _sizeZ;
    float _minHeight, _maxHeight;

    /// <summary>First id of the contacts between this field and body shapes (the field's side of each pair).</summary>
    internal ulong ContactId { get; private set; }

    public Terrain? Terrain => GetComponent<Terrain>();

    public override Bounds Bounds
    {
        get
        {
            var o = Transform.Position;
            var data = Terrain?.Data;
            if (data is null) return Bounds.FromMinMax(o, o);
            float lo = float.MaxValue, hi = float.MinValue;
            foreach (var h in data.Heights)
            {
                if (h < lo) lo = h;
                if (h > hi) hi = h;
            }
            return Bounds.FromMinMax(o + new Vector3(0, lo * data.Size.Y, 0), o + new Vector3(data.Size.X, hi * data.Size.Y, data.Size.Z));
        }
    }

    internal override bool ShapeOutdated
    {
        get
        {
            var data = Terrain?.Data;
            return data != _builtData || (data is not null && (data.Version != _builtVersion || data.Size != _builtSize));
        }
    }

    internal override bool CanBeTrigger => false;

    internal bool HasField => _n >= 2 && Registered && OwnBody is not null;

    internal override void BuildShapes(Vector3 lossyScale, List<RigidBodyShape> into, out Vector3 scaledCentre)
    {
        scaledCentre = Vector3.Zero;
        var data = Terrain?.Data;
        _builtData = data;
        _builtVersion = data?.Version ?? -1;
        _builtSize = data?.Size ?? default;
        _builtEdit = data?.EditStamp ?? 0;
        LastPatchedSamples = 0;
        // A new id each build: contacts with the old field went with its body.
        ContactId = Jitter2.World.RequestId();
        if (data is null)
        {
            _n = 0;
            _grid = new float[0, 0];
            return;
        }

        int n = data.HeightmapResolution;
        var heights = data.Heights;
        float sy = data.Size.Y;
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (float h in heights)
        {
            lo = MathF.Min(lo, h);
            hi = MathF.Max(hi, h);
        }
        lo *= sy;
        hi *= sy;
        if (sy < 0) (lo, hi) = (hi, lo);
        _grid = heights;
        _sy = sy;
        _n = n;
        _sizeX = data.Size.X;
        _sizeZ = data.Size.Z;
        _dx = _sizeX / (n - 1);
        _dz = _sizeZ / (n - 1);
        _minHeight = lo;
        _maxHeight = hi;
    }

    /// <summary>Height samples the last region patch read, for tests and the frame-time overlay.</summary>
    internal int LastPatchedSamples { get; private set; }

    /// <summary>
    /// Reads the samples region edits changed since the field was built or last patched; a whole
    /// change is left to the rebuild <see cref="ShapeOutdated"/> asks for. Main thread, before a step or query.
    /// </summary>
    internal void PatchEdits()
    {
        var data = _builtData;
        if (data is null || _n != data.HeightmapResolution || data.EditStamp == _builtEdit || ShapeOutdated) return;
        bool any = data.ChangesSince(_builtEdit, heightsOnly: true, out var r);
        _builtEdit = data.EditStamp;
        if (!any) return;
        // The field stands on the data's own grid, so the edit is already under it: only the box
        // around the heights needs the changed samples.
        var heights = _grid = data.Heights;
        float sy = _sy;
        float lo = _minHeight, hi = _maxHeight;
        for (int z = r.Z0; z <= r.Z1; z++)
        {
            for (int x = r.X0; x <= r.X1; x++)
            {
                float h = heights[z, x] * sy;
                if (h < lo) lo = h;
                if (h > hi) hi = h;
            }
        }
        // A lowered peak leaves the box a little tall, which only costs a quick rejection now and then.
        _minHeight = lo;
        _maxHeight = hi;
        LastPatchedSamples = r.Samples;
    }

    /// <summary>World height of the field as built (and patched) under a world point; false off the field.</summary>
    internal bool HeightAt(Vector3 world, out float height)
    {
        height = 0;
        if (!HasField) return false;
        FieldPose(out var p, out var q);
        var local = Vector3.Transform(world - p, Quaternion.Inverse(q));
        if (!Sample(local.X, local.Z, out float h, out _)) return false;
        height = p.Y + h;
        return true;
    }

    // ---- the field in its own frame -----------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    Vector3 Vertex(int x, int z) => new(x * _dx, _grid[z, x] * _sy, z * _dz);

    /// <summary>Corners of a cell's two triangles, each wound with its face up.</summary>
    void CellTriangles(int ix, int iz, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d)
    {
        a = Vertex(ix, iz);
        b = Vertex(ix + 1, iz);
        c = Vertex(ix, iz + 1);
        d = Vertex(ix + 1, iz + 1);
        // Triangles are (a, c, b) and (b, c, d): the diagonal runs from b to c.
    }

    /// <summary>Height and upward face normal of the triangle under a local point; false off the field.</summary>
    bool Sample(float x, float z, out float height, out Vector3 normal)
    {
        height = 0;
        normal = Vector3.UnitY;
        if (!(x >= 0 && x <= _sizeX && z >= 0 && z <= _sizeZ)) return false;
        float gx = x / _dx, gz = z / _dz;
        int ix = Math.Min((int)gx, _n - 2), iz = Math.Min((int)gz, _n - 2);
        float fx = gx - ix, fz = gz - iz;
        float ha = _grid[iz, ix] * _sy, hb = _grid[iz, ix + 1] * _sy, hc = _grid[iz + 1, ix] * _sy, hd = _grid[iz + 1, ix + 1] * _sy;
        float sx, sz;
        if (fx + fz <= 1f)
        {
            height = ha + (hb - ha) * fx + (hc - ha) * fz;
            sx = (hb - ha) / _dx;
            sz = (hc - ha) / _dz;
        }
        else
        {
            height = hd + (hc - hd) * (1f - fx) + (hb - hd) * (1f - fz);
            sx = (hd - hc) / _dx;
            sz = (hd - hb) / _dz;
        }
        normal = Vector3.Normalize(new Vector3(-sx, 1f, -sz));
        return true;
    }

    void CellRange(float min, float max, float step, out int from, out int to)
    {
        from = Math.Max(0, (int)MathF.Floor(min / step));
        to = Math.Min(_n - 2, (int)MathF.Floor(max / step));
    }

    void FieldPose(out Vector3 position, out Quaternion rotation)
    {
        position = OwnBody!.Position.ToV();
        rotation = OwnBody.Orientation.ToQ();
    }

    /// <summary>The box around the field in world space, for quick rejection.</summary>
    internal Bounds WorldBox()
    {
        FieldPose(out var p, out var q);
        var lo = new Vector3(0, _minHeight, 0);
        var hi = new Vector3(_sizeX, _maxHeight, _sizeZ);
        return LocalToWorldBox(lo, hi, p, q);
    }

    static Bounds LocalToWorldBox(Vector3 lo, Vector3 hi, Vector3 p, Quaternion q)
    {
        if (q == Quaternion.Identity) return Bounds.FromMinMax(lo + p, hi + p);
        var c = (lo + hi) * 0.5f;
        var e = (hi - lo) * 0.5f;
        var m = Matrix4x4.CreateFromQuaternion(q);
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        var wc = p + Vector3.Transform(c, q);
        return Bounds.FromMinMax(wc - ex, wc + ex);
    }

    // ---- contacts with body shapes ------------------------------------------------------------

    // Contacts are made from this close, the distance at which the solver drops a separating one.
    const float ContactMargin = 0.002f;
    const int MaxCapsuleSpheres = 8;

    /// <summary>
    /// Hands the solver the contacts between one body shape and the field: box corners against the triangle
    /// under each, field vertices inside the box, and spheres (a capsule as a row of them) against the
    /// nearest points of the triangles around them. A shape whose centre is under the surface is taken to
    /// come from below and passes.
    /// </summary>
    internal void AddContacts(World world, JBody body, Collider collider, ulong shapeId)
    {
        var probe = collider.Probe;
        if (!probe.IsBox && !(probe.Radius > 0)) return; // a kind of collider without a solid the field can read
        FieldPose(out var fp, out var fq);
        var inv = Quaternion.Inverse(fq);
        var bq = body.Orientation.ToQ();
        var centre = Vector3.Transform(body.Position.ToV() + Vector3.Transform(collider.HolderOffset, bq) - fp, inv);
        var turn = inv * bq * collider.HolderTurn;
        if (!Sample(centre.X, centre.Z, out float hc, out _) || centre.Y < hc) return;

        var sink = new ContactSink(world, this, body, shapeId, fp, fq);
        if (probe.IsBox) BoxContacts(centre, turn, probe.HalfExtents, ref sink);
        else
        {
            var half = Vector3.Transform(probe.HalfSegment, turn);
            float len = half.Length() * 2f;
            int count = len < 1e-4f ? 1 : Math.Min(MaxCapsuleSpheres, 2 + (int)(len / probe.Radius));
            for (int i = 0; i < count; i++)
            {
                float t = count == 1 ? 0f : -1f + 2f * i / (count - 1);
                SphereContacts(centre + half * t, probe.Radius, ref sink);
            }
        }
    }

    ref struct ContactSink(World world, TerrainCollider field, JBody body, ulong shapeId, Vector3 fieldPosition, Quaternion fieldRotation)
    {
        Arbiter? _arbiter;

        /// <summary>A contact in the field's frame: the point on the field, the point on the body, the normal pushing the body.</summary>
        public void Add(Vector3 onField, Vector3 onBody, Vector3 normal)
        {
            var p1 = (fieldPosition + Vector3.Transform(onField, fieldRotation)).ToJ();
            var p2 = (fieldPosition + Vector3.Transform(onBody, fieldRotation)).ToJ();
            var n = Vector3.Transform(normal, fieldRotation).ToJ();
            // One pair per body shape and field, looked up once however many points it gets.
            if (_arbiter is null)
            {
                long lib = GC.GetAllocatedBytesForCurrentThread();
                world.GetOrCreateArbiter(field.ContactId, shapeId, field.OwnBody!, body, out _arbiter);
                field.World!.LibraryBytes += GC.GetAllocatedBytesForCurrentThread() - lib;
            }
            // Straight into the pair's data: the world's registration takes locks for callers on many
            // threads, which cost more than the contact itself here, on the main thread between steps.
            ref var data = ref _arbiter.Handle.Data;
            data.ResetMode();
            data.AddContact(p1, p2, n);
        }
    }

    void BoxContacts(Vector3 centre, Quaternion turn, Vector3 half, ref ContactSink sink)
    {
        var m = Matrix4x4.CreateFromQuaternion(turn);
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var ex = ax * half.X;
        var ey = ay * half.Y;
        var ez = az * half.Z;

        // Corners on the triangles under them.
        for (int k = 0; k < 8; k++)
        {
            var p = centre + ((k & 1) == 0 ? -ex : ex) + ((k & 2) == 0 ? -ey : ey) + ((k & 4) == 0 ? -ez : ez);
            if (!Sample(p.X, p.Z, out float h, out var n)) continue;
            float s = (p.Y - h) * n.Y; // distance above the triangle's plane
            if (s > ContactMargin) continue;
            sink.Add(p - n * s, p, n);
        }

        // Field vertices poking into the box (a ridge or peak under a large face): pushed out through the
        // face that looks most downward.
        float reachX = MathF.Abs(ex.X) + MathF.Abs(ey.X) + MathF.Abs(ez.X);
        float reachY = MathF.Abs(ex.Y) + MathF.Abs(ey.Y) + MathF.Abs(ez.Y);
        float reachZ = MathF.Abs(ex.Z) + MathF.Abs(ey.Z) + MathF.Abs(ez.Z);
        int x0 = Math.Max(0, (int)MathF.Ceiling((centre.X - reachX) / _dx)), x1 = Math.Min(_n - 1, (int)MathF.Floor((centre.X + reachX) / _dx));
        int z0 = Math.Max(0, (int)MathF.Ceiling((centre.Z - reachZ) / _dz)), z1 = Math.Min(_n - 1, (int)MathF.Floor((centre.Z + reachZ) / _dz));
        if (x0 > x1 || z0 > z1) return;
        int axis = MathF.Abs(ax.Y) >= MathF.Abs(ay.Y) ? (MathF.Abs(ax.Y) >= MathF.Abs(az.Y) ? 0 : 2) : (MathF.Abs(ay.Y) >= MathF.Abs(az.Y) ? 1 : 2);
        var faceAxis = axis == 0 ? ax : axis == 1 ? ay : az;
        float faceHalf = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
        var down = faceAxis.Y > 0 ? -faceAxis : faceAxis; // outward normal of the lower face
        float bottom = centre.Y - reachY;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var v = Vertex(x, z);
                if (v.Y < bottom - ContactMargin) continue;
                var q = v - centre;
                float qx = Vector3.Dot(q, ax), qy = Vector3.Dot(q, ay), qz = Vector3.Dot(q, az);
                if (MathF.Abs(qx) > half.X || MathF.Abs(qy) > half.Y || MathF.Abs(qz) > half.Z) continue;
                float depth = faceHalf - Vector3.Dot(q, down); // how far inside the lower face
                sink.Add(v, v + down * depth, -down);
            }
        }
    }

    void SphereContacts(Vector3 centre, float radius, ref ContactSink sink)
    {
        float reach = radius + ContactMargin;
        CellRange(centre.X - reach, centre.X + reach, _dx, out int x0, out int x1);
        CellRange(centre.Z - reach, centre.Z + reach, _dz, out int z0, out int z1);
        for (int iz = z0; iz <= z1; iz++)
        {
            for (int ix = x0; ix <= x1; ix++)
            {
                CellTriangles(ix, iz, out var a, out var b, out var c, out var d);
                SphereTriangle(centre, radius, a, c, b, ref sink);
                SphereTriangle(centre, radius, b, c, d, ref sink);
            }
        }
    }

    static void SphereTriangle(Vector3 centre, float radius, Vector3 v0, Vector3 v1, Vector3 v2, ref ContactSink sink)
    {
        var n = Vector3.Normalize(Vector3.Cross(v1 - v0, v2 - v0));
        float s = Vector3.Dot(centre - v0, n);
        if (s > radius + ContactMargin) return;
        var closest = ClosestOnTriangle(centre, v0, v1, v2);
        var away = centre - closest;
        float dist = away.Length();
        Vector3 normal;
        if (s < 0)
        {
            // Under this face's plane: only where the face itself lies under the centre is it pushed up along the face.
            if (dist > 1e-4f + MathF.Abs(s)) return;
            normal = n;
        }
        else
        {
            if (dist > radius + ContactMargin) return;
            normal = dist > 1e-6f ? away / dist : n;
        }
        sink.Add(closest, centre - normal * radius, normal);
    }

    /// <summary>The point of a triangle nearest to <paramref name="p"/>.</summary>
    static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    // ---- queries ------------------------------------------------------------------------------

    /// <summary>One triangle of the field as the library's collision tests take it.</summary>
    readonly struct FieldTriangle(JVector a, JVector b, JVector c) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
        {
            float da = JVector.Dot(a, direction), db = JVector.Dot(b, direction), dc = JVector.Dot(c, direction);
            result = da >= db ? (da >= dc ? a : c) : (db >= dc ? b : c);
        }

        public void GetCenter(out JVector point) => point = (a + b + c) * (1f / 3f);
    }

    /// <summary>Whether a convex shape at a world pose touches the field; <paramref name="worldBox"/> bounds the shape.</summary>
    /// <summary>Grid cells the overlap tests have looked at, for the world's step count.</summary>
    internal int CellsVisited;

    internal bool Overlaps<T>(in T shape, in JQuaternion orientation, in JVector position, in Bounds worldBox) where T : ISupportMappable
    {
        if (!HasField) return false;
        FieldPose(out var fp, out var fq);
        var inv = Quaternion.Inverse(fq);
        var lq = (inv * orientation.ToQ()).ToJ();
        var lp = Vector3.Transform(position.ToV() - fp, inv).ToJ();
        var box = LocalToWorldBox(worldBox.Min - fp, worldBox.Max - fp, Vector3.Zero, inv);
        if (box.Min.Y > _maxHeight || box.Max.Y < _minHeight) return false;
        CellRange(box.Min.X, box.Max.X, _dx, out int x0, out int x1);
        CellRange(box.Min.Z, box.Max.Z, _dz, out int z0, out int z1);
        var identity = JQuaternion.Identity;
        var origin = JVector.Zero;
        for (int iz = z0; iz <= z1; iz++)
        {
            for (int ix = x0; ix <= x1; ix++)
            {
                CellTriangles(ix, iz, out var a, out var b, out var c, out var d);
                CellsVisited++;
                float lo = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), hi = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
                if (box.Min.Y > hi || box.Max.Y < lo) continue;
                var t0 = new FieldTriangle(a.ToJ(), c.ToJ(), b.ToJ());
                if (NarrowPhase.Overlap(t0, shape, identity, lq, origin, lp)) return true;
                var t1 = new FieldTriangle(b.ToJ(), c.ToJ(), d.ToJ());
                if (NarrowPhase.Overlap(t1, shape, identity, lq, origin, lp)) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Sweeps a sphere along a unit direction; <paramref name="distance"/> comes in as the limit and goes out as
    /// how far the centre travelled. A sphere that starts touching the field does not report it.
    /// </summary>
    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, ref float distance, out Vector3 point, out Vector3 normal)
    {
        point = normal = default;
        if (!HasField) return false;
        FieldPose(out var fp, out var fq);
        var inv = Quaternion.Inverse(fq);
        var o = Vector3.Transform(origin - fp, inv);
        var d = Vector3.Transform(direction, inv);
        float t0 = 0f, t1 = distance;
        if (!Slab(o.X, d.X, -radius, _sizeX + radius, ref t0, ref t1) || !Slab(o.Y, d.Y, _minHeight - radius, _maxHeight + radius, ref t0, ref t1)
            || !Slab(o.Z, d.Z, -radius, _sizeZ + radius, ref t0, ref t1))
            return false;

        var sphere = new SphereSupport(radius);
        var identity = JQuaternion.Identity;
        var oj = o.ToJ();
        var dj = d.ToJ();
        var zero = JVector.Zero;
        float best = float.PositiveInfinity;
        Vector3 bestPoint = default;
        // Along the path a cell's length at a time; a hit inside a piece is the nearest once every piece
        // up to it has been tried.
        float piece = MathF.Max(MathF.Min(_dx, _dz), radius);
        for (float a = t0; a <= t1; a += piece)
        {
            float b = MathF.Min(t1, a + piece);
            var pa = o + d * a;
            var pb = o + d * b;
            var lo = Vector3.Min(pa, pb) - new Vector3(radius);
            var hi = Vector3.Max(pa, pb) + new Vector3(radius);
            CellRange(lo.X, hi.X, _dx, out int x0, out int x1);
            CellRange(lo.Z, hi.Z, _dz, out int z0, out int z1);
            for (int iz = z0; iz <= z1; iz++)
            {
                for (int ix = x0; ix <= x1; ix++)
                {
                    CellTriangles(ix, iz, out var va, out var vb, out var vc, out var vd);
                    for (int k = 0; k < 2; k++)
                    {
                        var tri = k == 0 ? new FieldTriangle(va.ToJ(), vc.ToJ(), vb.ToJ()) : new FieldTriangle(vb.ToJ(), vc.ToJ(), vd.ToJ());
                        if (!NarrowPhase.Sweep(sphere, tri, identity, identity, oj, zero, dj, zero, out _, out var pB, out _, out float lambda)) continue;
                        if (!(lambda > 0f) || lambda >= best) continue;
                        best = lambda;
                        bestPoint = pB.ToV();
                    }
                }
            }
            if (best <= b) break;
            if (b >= t1) break;
        }
        if (!(best <= distance)) return false;
        distance = best;
        var centre = o + d * best;
        var back = centre - bestPoint;
        var ln = back.LengthSquared() > 1e-12f ? Vector3.Normalize(back) : -d;
        point = fp + Vector3.Transform(bestPoint, fq);
        normal = Vector3.Transform(ln, fq);
        return true;
    }

    readonly struct SphereSupport(float radius) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
        {
            float len = direction.Length();
            result = len > 1e-12f ? direction * (radius / len) : JVector.Zero;
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    /// <summary>
    /// Ray against the height field as built, walking the grid cells the ray crosses (rays along grid lines
    /// and through vertices hit). Only faces seen from above count. <paramref name="distance"/> comes in as
    /// the limit and goes out as the hit.
    /// </summary>
    internal bool RaycastHeightField(Vector3 origin, Vector3 direction, ref float distance, out Vector3 normal)
    {
        normal = default;
        if (!HasField) return false;
        FieldPose(out var fp, out var fq);
        var inv = Quaternion.Inverse(fq);
        var o = Vector3.Transform(origin - fp, inv);
        var d = Vector3.Transform(direction, inv);
        int n = _n;
        float dx = _dx, dz = _dz;

        // Clip the ray to the box of the field.
        float t0 = 0f, t1 = distance;
        if (!Slab(o.X, d.X, 0f, _sizeX, ref t0, ref t1) || !Slab(o.Y, d.Y, _minHeight, _maxHeight, ref t0, ref t1) || !Slab(o.Z, d.Z, 0f, _sizeZ, ref t0, ref t1))
            return false;

        var start = o + d * t0;
        int ix = Math.Clamp((int)MathF.Floor(start.X / dx), 0, n - 2);
        int iz = Math.Clamp((int)MathF.Floor(start.Z / dz), 0, n - 2);
        int stepX = d.X > 0 ? 1 : -1, stepZ = d.Z > 0 ? 1 : -1;
        float nextX = d.X == 0 ? float.PositiveInfinity : ((ix + (d.X > 0 ? 1 : 0)) * dx - o.X) / d.X;
        float nextZ = d.Z == 0 ? float.PositiveInfinity : ((iz + (d.Z > 0 ? 1 : 0)) * dz - o.Z) / d.Z;
        float deltaX = d.X == 0 ? float.PositiveInfinity : dx / MathF.Abs(d.X);
        float deltaZ = d.Z == 0 ? float.PositiveInfinity : dz / MathF.Abs(d.Z);

        while (true)
        {
            CellTriangles(ix, iz, out var a, out var b, out var c, out var e);
            float best = float.PositiveInfinity;
            Vector3 bestNormal = default;
            if (RayTriangle(o, d, a, c, b, out float ta, out var na) && ta < best) { best = ta; bestNormal = na; }
            if (RayTriangle(o, d, b, c, e, out float tb, out var nb) && tb < best) { best = tb; bestNormal = nb; }
            if (best <= t1)
            {
                distance = best;
                normal = Vector3.Transform(bestNormal, fq);
                return true;
            }
            float leave = MathF.Min(nextX, nextZ);
            if (leave > t1) return false;
            if (nextX < nextZ) { ix += stepX; nextX += deltaX; }
            else { iz += stepZ; nextZ += deltaZ; }
            if (ix < 0 || iz < 0 || ix > n - 2 || iz > n - 2) return false;
        }
    }

    static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min - 1e-4f && o <= max + 1e-4f;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a - 1e-4f);
        t1 = MathF.Min(t1, b + 1e-4f);
        return t0 <= t1;
    }

    /// <summary>Ray against a triangle wound with its face up, edges included, front side only.</summary>
    static bool RayTriangle(Vector3 o, Vector3 d, Vector3 v0, Vector3 v1, Vector3 v2, out float t, out Vector3 normal)
    {
        t = 0;
        var e1 = v1 - v0;
        var e2 = v2 - v0;
        normal = Vector3.Cross(e1, e2);
        if (normal.Y < 0) normal = -normal;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f || Vector3.Dot(d, normal) >= 0) return false;
        float inv = 1f / det;
        var s = o - v0;
        float u = Vector3.Dot(s, p) * inv;
        const float eps = 1e-5f;
        if (u < -eps || u > 1 + eps) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -eps || u + v > 1 + eps) return false;
        t = Vector3.Dot(e2, q) * inv;
        normal = Vector3.Normalize(normal);
        return t >= 0;
    }
}
