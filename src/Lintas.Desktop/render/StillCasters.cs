using System.Numerics;
using System.Runtime.InteropServices;
using Lintas.Platform;

namespace Lintas.Desktop;

/// <summary>
/// What the still casters' shadow maps hold: the things drawn into the map in use and into the one
/// being drawn, each as it was then, and the things seen to move, which are kept out of them and
/// drawn into the live map every frame. A member that moves, changes its mesh, materials or layer,
/// stops casting or is switched off or destroyed makes its map stale and is taken for a mover from
/// then on. A mover that has stood still for <see cref="SettleFrames"/> (a parked car) goes back into
/// the next map drawn; should it move again, it is a member that changed like any other. Plain
/// bookkeeping, no GPU; sized up front so a busy tile adds nothing mid-drive. Main thread only.
/// </summary>
internal sealed class StillCasters
{
    /// <summary>Frames a mover must stand still before it goes back into the still map (about five seconds).</summary>
    public const int SettleFrames = 300;

    struct Member
    {
        public MeshRenderer Renderer;
        public Lintas.Platform.Mesh Mesh;
        public int Version;
        public Lintas.Platform.Material[] Materials;
        public int Layer;
        public Matrix4x4 World;
        public Bounds Bounds;
    }

    sealed class MemberSet
    {
        public Member[] Members = new Member[4096];
        public int Count;
        public readonly Dictionary<MeshRenderer, int> Index = new(4096, ReferenceEqualityComparer.Instance);

        public void Clear()
        {
            Array.Clear(Members, 0, Count);
            Count = 0;
            Index.Clear();
        }
    }

    struct Mover
    {
        public Matrix4x4 World;
        public int Moved;
    }

    MemberSet _inUse = new(), _drawing = new();
    // Each mover as last seen and the frame it was last seen moving.
    readonly Dictionary<MeshRenderer, Mover> _movers = new(1024, ReferenceEqualityComparer.Instance);
    readonly List<MeshRenderer> _gone = new(1024);
    // Things under the map in use that are in neither list yet (they came after it was drawn), as last seen.
    readonly Dictionary<MeshRenderer, Matrix4x4> _watched = new(1024, ReferenceEqualityComparer.Instance);
    readonly List<Bounds> _changed = new(256);

    /// <summary>Things the map in use holds.</summary>
    public int Count => _inUse.Count;
    public int Movers => _movers.Count;

    /// <summary>Where the members that changed in the last <see cref="Stale"/> were when their map was drawn.</summary>
    public List<Bounds> ChangedBounds => _changed;

    /// <summary>Starts the list of a map about to be drawn (movers stay movers).</summary>
    public void Begin() => _drawing.Clear();

    /// <summary>The map drawn since <see cref="Begin"/> takes the place of the one in use.</summary>
    public void Finish()
    {
        (_inUse, _drawing) = (_drawing, _inUse);
        _drawing.Clear();
        _watched.Clear();
    }

    /// <summary>Empties both lists (no map in use); movers stay movers.</summary>
    public void Clear()
    {
        _inUse.Clear();
        _drawing.Clear();
        _watched.Clear();
    }

    /// <summary>
    /// Notes a thing under the map in use that it does not hold, as it is at <paramref name="world"/>
    /// this frame: one seen to move is a mover before the map is drawn again, so a car driving in
    /// is not drawn into it only to make it stale the next frame.
    /// </summary>
    public void Watch(MeshRenderer r, in Matrix4x4 world, int frame)
    {
        if (_watched.TryGetValue(r, out var was) && was != world)
        {
            _watched.Remove(r);
            _movers[r] = new Mover { World = world, Moved = frame };
            return;
        }
        _watched[r] = world;
    }

    /// <summary>Whether <paramref name="r"/> is drawn in the map in use.</summary>
    public bool Holds(MeshRenderer r) => _inUse.Index.ContainsKey(r);

    /// <summary>Whether <paramref name="r"/> is a mover, drawn every frame.</summary>
    public bool IsMover(MeshRenderer r) => _movers.ContainsKey(r);

    /// <summary>
    /// Notes where a mover is this frame: one that moved is noted as moving now. False when
    /// <paramref name="r"/> is no mover.
    /// </summary>
    public bool SeeMover(MeshRenderer r, in Matrix4x4 world, int frame)
    {
        ref var m = ref CollectionsMarshal.GetValueRefOrNullRef(_movers, r);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref m)) return false;
        if (m.World != world)
        {
            m.World = world;
            m.Moved = frame;
        }
        return true;
    }

    /// <summary>
    /// Whether <paramref name="r"/> is kept out of a map drawn at <paramref name="frame"/>: a mover
    /// seen moving within <see cref="SettleFrames"/>. One that has stood still longer is a mover no
    /// more (it goes into that map).
    /// </summary>
    public bool KeepsOut(MeshRenderer r, int frame)
    {
        ref var m = ref CollectionsMarshal.GetValueRefOrNullRef(_movers, r);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref m)) return false;
        var world = r.Transform.LocalToWorldMatrix;
        // Moved since it was last seen: its wait starts now.
        if (m.World != world)
        {
            m.World = world;
            m.Moved = frame;
        }
        if (frame - m.Moved < SettleFrames) return true;
        _movers.Remove(r);
        return false;
    }

    /// <summary>Notes <paramref name="r"/>, as it is now at <paramref name="world"/>, as drawn into the map begun.</summary>
    public void Add(MeshRenderer r, in Matrix4x4 world, in Bounds bounds)
    {
        var set = _drawing;
        if (set.Index.ContainsKey(r)) return;
        if (set.Count == set.Members.Length) Array.Resize(ref set.Members, set.Members.Length * 2);
        set.Index[r] = set.Count;
        set.Members[set.Count++] = new Member
        {
            Renderer = r,
            Mesh = r.Mesh!,
            Version = r.Mesh!.Version,
            Materials = r.SharedMaterials,
            Layer = r.GameObject.Layer,
            World = world,
            Bounds = bounds,
        };
    }

    /// <summary>
    /// Whether any member of the map in use changed since it was drawn; those that did are movers
    /// from then on (<paramref name="frame"/> noted as when they were last seen moving), and where
    /// they were is in <see cref="ChangedBounds"/>.
    /// </summary>
    public bool Stale(int frame)
    {
        _changed.Clear();
        return Check(_inUse, frame, _changed);
    }

    /// <summary>Whether any member of the map being drawn changed since it was drawn into it (they are movers from then on).</summary>
    public bool DrawingStale(int frame) => Check(_drawing, frame, null);

    bool Check(MemberSet set, int frame, List<Bounds>? changed)
    {
        bool stale = false;
        for (int i = 0; i < set.Count; i++)
        {
            ref var m = ref set.Members[i];
            var r = m.Renderer;
            if (!Changed(r, m)) continue;
            stale = true;
            _movers[r] = new Mover { World = r.IsDestroyed ? m.World : r.Transform.LocalToWorldMatrix, Moved = frame };
            changed?.Add(m.Bounds);
            // Noted once: the member stays in the list (the map still holds it) but is not reported again.
            m.World.M44 = float.NaN;
        }
        return stale;
    }

    static bool Changed(MeshRenderer r, in Member m) =>
        float.IsNaN(m.World.M44) ? false :
        r.IsDestroyed || !r.IsActiveAndEnabled || !r.CastShadows || !ReferenceEquals(r.Mesh, m.Mesh) || m.Mesh.Version != m.Version
        || !ReferenceEquals(r.SharedMaterials, m.Materials) || r.GameObject.Layer != m.Layer || r.Transform.LocalToWorldMatrix != m.World;

    /// <summary>Forgets the movers that were destroyed (a tile unloaded), as a still map is begun.</summary>
    public void ForgetDestroyed()
    {
        _gone.Clear();
        foreach (var (r, _) in _movers)
            if (r.IsDestroyed) _gone.Add(r);
        foreach (var r in _gone) _movers.Remove(r);
        _gone.Clear();
    }
}
