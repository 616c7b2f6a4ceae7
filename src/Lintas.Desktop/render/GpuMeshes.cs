using System.Numerics;
using Lintas.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Lintas.Desktop;

/// <summary>A mesh on the GPU: one raylib mesh per sub-mesh, split where 16-bit indices run out.</summary>
internal sealed class GpuMesh
{
    public RlMesh[] Parts = [];
    public int[] PartSubmesh = [];
    /// <summary>
    /// Per part, <see cref="FarForm.Classes"/> counts of its leading triangles by size class (see
    /// <see cref="FarForm"/>). Taken from a pool by part count with the part arrays, so uploads allocate nothing for it.
    /// </summary>
    public int[] FarCounts = [];
    public int Version = -1;
    /// <summary>The upload settings it was made with (<see cref="GpuMeshes.Layout"/>): made again when they change.</summary>
    public int Layout;
    public int LastUsed;
    public int Triangles;
    public bool Failed;
}

/// <summary>
/// Uploads meshes on first use, again when their Version changes, and frees the ones no camera
/// has drawn for a while. The scene renderer decides when a first upload may happen
/// (<see cref="IsUploaded"/>, <see cref="UploadBytes"/>); a changed mesh is uploaded again at once.
/// Each part goes up with its vertices identical in every attribute shared (<see cref="VertexWeld"/>)
/// and renumbered by first use, so the copies drop off: software GL shades every vertex a draw
/// refers to on the calling thread, and the picture stays exactly the same.
/// Main thread only, with the window open.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    const int MaxPartVertices = 65535;
    /// <summary>Records and one-part arrays made up front: a tile's new meshes come in before the old tile's are swept.</summary>
    public const int Reserve = 512;
    const int PooledPartCounts = 8;
    readonly Dictionary<Lintas.Platform.Mesh, GpuMesh> _meshes = new(Reserve * 4);
    readonly List<Lintas.Platform.Mesh> _stale = new(Reserve);
    // Freed records, part arrays by length and the upload's scratch lists are kept, so tiles coming
    // and going while driving allocate nothing managed.
    readonly Stack<GpuMesh> _free = new(Reserve);
    readonly Stack<RlMesh[]>[] _partArrays = new Stack<RlMesh[]>[PooledPartCounts + 1];
    readonly Stack<int[]>[] _submeshArrays = new Stack<int[]>[PooledPartCounts + 1];
    // By part count too: each holds that many parts' far-form counts.
    readonly Stack<int[]>[] _farArrays = new Stack<int[]>[PooledPartCounts + 1];
    static readonly List<RlMesh> s_parts = new();
    static readonly List<int> s_partSub = new();
    static readonly List<int> s_farCounts = new(PooledPartCounts * FarForm.Classes * 4);
    static readonly Dictionary<int, int> s_remap = new();
    static readonly List<int> s_order = new();
    static readonly List<int> s_local = new();
    static int[] s_localIdx = [];
    static int[] s_newToOld = new int[MaxPartVertices + 1];
    static int[] s_first = new int[MaxPartVertices + 1];

    /// <summary>
    /// Whether uploads let triangles share vertices identical in every attribute (see
    /// <see cref="VertexWeld"/>). On; benchmarks switch it off to measure what it saves.
    /// </summary>
    internal static bool WeldVertices { get; set; } = true;

    /// <summary>The upload settings as one number: a mesh made with others is uploaded again when next drawn.</summary>
    static int Layout => WeldVertices ? 1 : 0;

    public GpuMeshes(Log log) : this(log, Reserve) { }

    GpuMeshes(Log log, int reserve)
    {
        _log = log;
        for (int n = 1; n <= PooledPartCounts; n++)
        {
            _partArrays[n] = new Stack<RlMesh[]>(n == 1 ? reserve : 16);
            _submeshArrays[n] = new Stack<int[]>(n == 1 ? reserve : 16);
            _farArrays[n] = new Stack<int[]>(n == 1 ? reserve : 16);
        }
        for (int i = 0; i < reserve; i++)
        {
            _free.Push(new GpuMesh());
            _partArrays[1].Push(new RlMesh[1]);
            _submeshArrays[1].Push(new int[1]);
            _farArrays[1].Push(new int[FarForm.Classes]);
        }
    }

    readonly Log _log;

    public int Count => _meshes.Count;

    /// <summary>Uploads done so far, first and again.</summary>
    public int Uploads { get; private set; }

    /// <summary>The uploaded form of <paramref name="mesh"/>, or null when it cannot be drawn (logged once).</summary>
    public GpuMesh? Get(Lintas.Platform.Mesh mesh, int frame)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = _free.TryPop(out var reused) ? reused : new GpuMesh();
            gpu.Version = -1;
            gpu.Failed = false;
            gpu.Triangles = 0;
            _meshes.Add(mesh, gpu);
        }
        gpu.LastUsed = frame;
        int layout = Layout;
        if (gpu.Version != mesh.Version || gpu.Layout != layout)
        {
            Release(gpu);
            gpu.Version = mesh.Version;
            gpu.Layout = layout;
            gpu.Failed = false;
            try
            {
                mesh.Validate();
                Upload(mesh, gpu);
            }
            catch (InvalidOperationException ex)
            {
                gpu.Failed = true;
                _log.Error(ex.Message);
            }
        }
        return gpu.Failed || gpu.Parts.Length == 0 ? null : gpu;
    }

    /// <summary>
    /// Whether <paramref name="mesh"/> has been uploaded (or found undrawable) before and so needs no
    /// first upload; <see cref="Get"/> then answers at once, uploading again only a changed mesh.
    /// </summary>
    public bool IsUploaded(Lintas.Platform.Mesh mesh) => _meshes.TryGetValue(mesh, out var gpu) && gpu.Version != -1;

    /// <summary>About what uploading <paramref name="mesh"/> moves to the GPU: positions, normals, uvs, colours, 16-bit indices.</summary>
    public static long UploadBytes(Lintas.Platform.Mesh mesh)
    {
        long indices = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++) indices += mesh.GetIndices(s).Length;
        return mesh.VertexCount * 36L + indices * 2;
    }

    /// <summary>Frees meshes unused for <paramref name="keepFrames"/> frames.</summary>
    public void Sweep(int frame, int keepFrames)
    {
        foreach (var (mesh, gpu) in _meshes)
            if (frame - gpu.LastUsed > keepFrames) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            var gpu = _meshes[mesh];
            Release(gpu);
            _meshes.Remove(mesh);
            _free.Push(gpu);
        }
        _stale.Clear();
    }

    void Upload(Lintas.Platform.Mesh mesh, GpuMesh gpu)
    {
        Uploads++;
        var parts = s_parts;
        var partSub = s_partSub;
        parts.Clear();
        partSub.Clear();
        s_farCounts.Clear();
        int tris = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var idx = mesh.GetIndices(s);
            if (idx.Length == 0) continue;
            tris += idx.Length / 3;
            if (mesh.VertexCount <= MaxPartVertices)
            {
                parts.Add(Build(mesh, idx, 0, idx.Length, null));
                partSub.Add(s);
                continue;
            }
            // Too many vertices for 16-bit indices: cut the triangle list into parts that fit.
            var remap = s_remap;
            var order = s_order;
            var local = s_local;
            remap.Clear(); order.Clear(); local.Clear();
            for (int t = 0; t < idx.Length; t += 3)
            {
                if (order.Count + 3 > MaxPartVertices)
                {
                    parts.Add(BuildRemapped(mesh, order, local));
                    partSub.Add(s);
                    remap.Clear(); order.Clear(); local.Clear();
                }
                for (int k = 0; k < 3; k++)
                {
                    int v = idx[t + k];
                    if (!remap.TryGetValue(v, out int li))
                    {
                        li = order.Count;
                        remap[v] = li;
                        order.Add(v);
                    }
                    local.Add(li);
                }
            }
            if (local.Count > 0)
            {
                parts.Add(BuildRemapped(mesh, order, local));
                partSub.Add(s);
            }
        }
        gpu.Parts = Take(_partArrays, parts.Count);
        gpu.PartSubmesh = Take(_submeshArrays, partSub.Count);
        parts.CopyTo(gpu.Parts);
        partSub.CopyTo(gpu.PartSubmesh);
        gpu.FarCounts = Take(_farArrays, parts.Count, FarForm.Classes);
        s_farCounts.CopyTo(gpu.FarCounts);
        s_farCounts.Clear();
        gpu.Triangles = tris;
        parts.Clear();
        partSub.Clear();
    }

    static RlMesh BuildRemapped(Lintas.Platform.Mesh mesh, List<int> order, List<int> local)
    {
        if (s_localIdx.Length < local.Count) s_localIdx = new int[Math.Max(local.Count, MaxPartVertices * 2)];
        local.CopyTo(s_localIdx);
        return Build(mesh, s_localIdx, 0, local.Count, order);
    }

    static RlMesh Build(Lintas.Platform.Mesh src, int[] indices, int start, int count, List<int>? order)
    {
        int vc = order?.Count ?? src.VertexCount;
        var m = new RlMesh(vc, count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var col = m.ColorsAs<Color>();
        var ind = m.IndicesAs<ushort>();
        Fill(src, pos, nor, uv, col, vc, order, null);
        if (s_first.Length < vc) s_first = new int[Math.Max(vc, 2 * s_first.Length)];
        var first = s_first.AsSpan(0, vc);
        if (WeldVertices) VertexWeld.Find(pos, nor, uv, col, first);
        else for (int i = 0; i < vc; i++) first[i] = i;
        for (int i = 0; i < count; i++) ind[i] = (ushort)first[indices[start + i]];
        Span<int> far = stackalloc int[FarForm.Classes];
        FarForm.Sort(pos, ind, far);
        // Vertices in first-use order, those no triangle uses (welded away) left off the end.
        if (s_newToOld.Length < vc) s_newToOld = new int[Math.Max(vc, 2 * s_newToOld.Length)];
        var newToOld = s_newToOld.AsSpan(0, vc);
        int used = VertexOrder.ByFirstUse(ind, vc, newToOld);
        Fill(src, pos, nor, uv, col, used, order, newToOld);
        m.VertexCount = used;
        foreach (int n in far) s_farCounts.Add(n);
        UploadMesh(ref m, false);
        return m;
    }

    /// <summary>The part's first <paramref name="vc"/> vertices from <paramref name="src"/>: vertex i is the part's vertex <paramref name="renumber"/>[i] (i itself without one), which is the mesh's <paramref name="order"/>[that] (itself without one).</summary>
    static void Fill(Lintas.Platform.Mesh src, Span<Vector3> pos, Span<Vector3> nor, Span<Vector2> uv, Span<Color> col, int vc, List<int>? order, ReadOnlySpan<int> renumber)
    {
        var sv = src.Vertices;
        var sn = src.Normals;
        var su = src.Uvs;
        var sc = src.Colors;
        bool renumbered = !renumber.IsEmpty;
        for (int i = 0; i < vc; i++)
        {
            int k = renumbered ? renumber[i] : i;
            int j = order is null ? k : order[k];
            pos[i] = sv[j];
            nor[i] = sn is null ? Vector3.UnitY : sn[j];
            uv[i] = su is null ? Vector2.Zero : su[j];
            var c = sc is null ? ColorRgba.White : sc[j];
            col[i] = new Color(c.R, c.G, c.B, c.A);
        }
    }

    void Release(GpuMesh gpu)
    {
        foreach (var p in gpu.Parts) UnloadMesh(p);
        // The arrays go back to the pools for the next upload of that many parts.
        Give(_partArrays, gpu.Parts);
        Give(_submeshArrays, gpu.PartSubmesh);
        Give(_farArrays, gpu.FarCounts, FarForm.Classes);
        gpu.Parts = [];
        gpu.PartSubmesh = [];
        gpu.FarCounts = [];
    }

    /// <summary>An array for <paramref name="parts"/> parts of <paramref name="perPart"/> entries each, from its pool when one is kept.</summary>
    static T[] Take<T>(Stack<T[]>[] pools, int parts, int perPart = 1)
    {
        if (parts == 0) return [];
        if (parts <= PooledPartCounts && pools[parts].TryPop(out var kept)) return kept;
        return new T[parts * perPart];
    }

    static void Give<T>(Stack<T[]>[] pools, T[] array, int perPart = 1)
    {
        int parts = array.Length / perPart;
        if (parts is > 0 and <= PooledPartCounts) pools[parts].Push(array);
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) Release(gpu);
        _meshes.Clear();
    }
}
