using System.Numerics;
using Lintas.Platform;

namespace Lintas.Desktop;

/// <summary>
/// What the still casters' shadow map holds: the things drawn into it, each as it was then, and
/// the things seen to move, which are kept out of it and drawn into the live map every frame.
/// A member that moves, changes its mesh, materials or layer, stops casting or is switched off or
/// destroyed makes the map stale and is taken for a mover from then on (until it is destroyed: a
/// thing that moved once, a car at a light, is likely to move again). Plain bookkeeping, no GPU;
/// sized up front so a busy tile adds nothing mid-drive. Main thread only.
/// </summary>
internal sealed class StillCasters
{
    struct Member
    {
        public MeshRenderer Renderer;
        public Lintas.Platform.Mesh Mesh;
        public int Version;
        public Lintas.Platform.Material[] Materials;
        public int Layer;
        public Matrix4x4 World;
    }

    Member[] _members = new Member[4096];
    int _count;
    readonly Dictionary<MeshRenderer, int> _index = new(4096, ReferenceEqualityComparer.Instance);
    // The frame each mover was last seen moving.
    readonly Dictionary<MeshRenderer, int> _movers = new(1024, ReferenceEqualityComparer.Instance);
    readonly List<MeshRenderer> _gone = new(1024);
    // Things under the still map that are in neither list yet (they came after it was drawn), as last seen.
    readonly Dictionary<MeshRenderer, Matrix4x4> _watched = new(1024, ReferenceEqualityComparer.Instance);

    public int Count => _count;
    public int Movers => _movers.Count;

    /// <summary>Empties the map's list, as it is drawn again (movers stay movers).</summary>
    public void Clear()
    {
        for (int i = 0; i < _count; i++) _members[i] = default;
        _count = 0;
        _index.Clear();
        _watched.Clear();
    }

    /// <summary>
    /// Notes a thing under the still map that it does not hold, as it is at <paramref name="world"/>
    /// this frame: one seen to move is a mover before the map is drawn again, so a car driving in
    /// is not drawn into it only to make it stale the next frame.
    /// </summary>
    public void Watch(MeshRenderer r, in Matrix4x4 world, int frame)
    {
        if (_watched.TryGetValue(r, out var was) && was != world)
        {
            _watched.Remove(r);
            _movers[r] = frame;
            return;
        }
        _watched[r] = world;
    }

    /// <summary>Whether <paramref name="r"/> is drawn in the still map.</summary>
    public bool Holds(MeshRenderer r) => _index.ContainsKey(r);

    /// <summary>Whether <paramref name="r"/> was seen to move and is drawn every frame instead.</summary>
    public bool IsMover(MeshRenderer r) => _movers.ContainsKey(r);

    /// <summary>Notes <paramref name="r"/>, as it is now at <paramref name="world"/>, as drawn into the still map.</summary>
    public void Add(MeshRenderer r, in Matrix4x4 world)
    {
        if (_index.ContainsKey(r)) return;
        if (_count == _members.Length) Array.Resize(ref _members, _members.Length * 2);
        _index[r] = _count;
        _members[_count++] = new Member
        {
            Renderer = r,
            Mesh = r.Mesh!,
            Version = r.Mesh!.Version,
            Materials = r.SharedMaterials,
            Layer = r.GameObject.Layer,
            World = world,
        };
    }

    /// <summary>
    /// Whether any member changed since it was drawn; those that did are movers from then on
    /// (<paramref name="frame"/> noted as when they were last seen moving).
    /// </summary>
    public bool Stale(int frame)
    {
        bool stale = false;
        for (int i = 0; i < _count; i++)
        {
            ref var m = ref _members[i];
            var r = m.Renderer;
            if (!Changed(r, m)) continue;
            stale = true;
            _movers[r] = frame;
        }
        return stale;
    }

    static bool Changed(MeshRenderer r, in Member m) =>
        r.IsDestroyed || !r.IsActiveAndEnabled || !r.CastShadows || !ReferenceEquals(r.Mesh, m.Mesh) || m.Mesh.Version != m.Version
        || !ReferenceEquals(r.SharedMaterials, m.Materials) || r.GameObject.Layer != m.Layer || r.Transform.LocalToWorldMatrix != m.World;

    /// <summary>Forgets the movers that were destroyed (a tile unloaded), as the still map is drawn again.</summary>
    public void ForgetDestroyed()
    {
        _gone.Clear();
        foreach (var (r, _) in _movers)
            if (r.IsDestroyed) _gone.Add(r);
        foreach (var r in _gone) _movers.Remove(r);
        _gone.Clear();
    }
}
