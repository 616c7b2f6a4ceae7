using Lintas.Platform;
using Raylib_cs;

namespace Lintas.Desktop;

/// <summary>
/// A canvas's built interface geometry, kept between frames: vertices in window pixels (Y down),
/// grouped into primitives (a quad, a fan of triangles) of one colour, grouped into runs of one
/// texture in back-to-front order. Sent to raylib's batch as it stands each frame; a texture switch
/// there adds a draw entry rather than flushing, so the order of runs is the order drawn.
/// Once built, a primitive joins the earliest run of its texture that nothing drawn after that run
/// and overlapping it separates it from: panels and their labels alternate white and font runs, and
/// every run is a draw call of its own, which costs software GL far more than its few pixels.
/// </summary>
internal sealed class UiGeometry
{
    internal struct Vertex { public float X, Y, U, V; }
    internal struct Primitive { public int First, Count; public DrawMode Mode; public ColorRgba Color; }
    internal struct Run { public uint Texture; public int First, Count; }

    Vertex[] _vertices = new Vertex[256];
    Primitive[] _primitives = new Primitive[64];
    Run[] _runs = new Run[16];
    int _vertexCount, _primitiveCount, _runCount;

    public int VertexCount => _vertexCount;
    public int PrimitiveCount => _primitiveCount;
    public int RunCount => _runCount;
    public Vertex VertexAt(int i) => _vertices[i];
    public Primitive PrimitiveAt(int i) => _primitives[i];
    public Run RunAt(int i) => _runs[i];

    public void Clear() => _vertexCount = _primitiveCount = _runCount = 0;

    // Scratch for Finish, kept so a rebuild allocates nothing once grown.
    Vertex[] _vertexScratch = new Vertex[256];
    Primitive[] _primitiveScratch = new Primitive[64];
    Run[] _runScratch = new Run[16];
    uint[] _textureOf = new uint[64];
    float[] _bounds = new float[256];
    int[] _runHead = new int[16], _runTail = new int[16], _next = new int[64];

    /// <summary>
    /// Regroups the built primitives into as few runs as back-to-front order allows: each joins the
    /// earliest run of its texture after which nothing it overlaps was drawn. Overlapping
    /// primitives keep their order; consecutive ones of one mode and colour in a run are joined.
    /// </summary>
    public void Finish()
    {
        int n = _primitiveCount;
        if (_runCount <= 1 || n == 0) return;
        Grow(ref _textureOf, n);
        Grow(ref _next, n);
        Grow(ref _bounds, n * 4);
        for (int r = 0; r < _runCount; r++)
            for (int p = _runs[r].First; p < _runs[r].First + _runs[r].Count; p++) _textureOf[p] = _runs[r].Texture;
        for (int p = 0; p < n; p++)
        {
            var prim = _primitives[p];
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = prim.First; i < prim.First + prim.Count; i++)
            {
                var v = _vertices[i];
                x0 = MathF.Min(x0, v.X); y0 = MathF.Min(y0, v.Y);
                x1 = MathF.Max(x1, v.X); y1 = MathF.Max(y1, v.Y);
            }
            _bounds[p * 4] = x0; _bounds[p * 4 + 1] = y0; _bounds[p * 4 + 2] = x1; _bounds[p * 4 + 3] = y1;
        }

        // Runs as linked lists of primitives, in the order they were built.
        int runs = 0;
        for (int p = 0; p < n; p++)
        {
            uint tex = _textureOf[p];
            int target = -1;
            for (int r = runs - 1; r >= 0; r--)
            {
                if (_runScratch[r].Texture == tex) target = r;
                if (RunOverlaps(r, p)) break;
            }
            _next[p] = -1;
            if (target < 0)
            {
                Grow(ref _runScratch, runs + 1);
                Grow(ref _runHead, runs + 1);
                Grow(ref _runTail, runs + 1);
                _runScratch[runs] = new Run { Texture = tex };
                _runHead[runs] = _runTail[runs] = p;
                runs++;
            }
            else
            {
                _next[_runTail[target]] = p;
                _runTail[target] = p;
            }
        }
        if (runs == _runCount) return;

        // Written out in the new order, joining neighbours of one mode and colour.
        Grow(ref _vertexScratch, _vertexCount);
        Grow(ref _primitiveScratch, n);
        int vc = 0, pc = 0;
        for (int r = 0; r < runs; r++)
        {
            _runScratch[r].First = pc;
            int count = 0;
            for (int p = _runHead[r]; p >= 0; p = _next[p])
            {
                var prim = _primitives[p];
                bool join = count > 0 && _primitiveScratch[pc - 1].Mode == prim.Mode
                    && _primitiveScratch[pc - 1].Color == prim.Color && _primitiveScratch[pc - 1].Count + prim.Count <= MaxPrimitive;
                if (!join)
                {
                    _primitiveScratch[pc++] = new Primitive { First = vc, Mode = prim.Mode, Color = prim.Color };
                    count++;
                }
                Array.Copy(_vertices, prim.First, _vertexScratch, vc, prim.Count);
                vc += prim.Count;
                _primitiveScratch[pc - 1].Count += prim.Count;
            }
            _runScratch[r].Count = count;
        }
        (_vertices, _vertexScratch) = (_vertexScratch, _vertices);
        (_primitives, _primitiveScratch) = (_primitiveScratch, _primitives);
        (_runs, _runScratch) = (_runScratch, _runs);
        _primitiveCount = pc;
        _runCount = runs;
    }

    bool RunOverlaps(int run, int p)
    {
        float x0 = _bounds[p * 4], y0 = _bounds[p * 4 + 1], x1 = _bounds[p * 4 + 2], y1 = _bounds[p * 4 + 3];
        for (int q = _runHead[run]; q >= 0; q = _next[q])
            if (_bounds[q * 4] < x1 && x0 < _bounds[q * 4 + 2] && _bounds[q * 4 + 1] < y1 && y0 < _bounds[q * 4 + 3]) return true;
        return false;
    }

    /// <summary>Vertices one primitive holds at most, well inside raylib's batch.</summary>
    public const int MaxPrimitive = 1024;

    /// <summary>
    /// Starts a primitive; it joins the last run when that has the same texture, and continues the
    /// last primitive when that has the same mode and colour too (quads and triangles stand alone).
    /// </summary>
    public void Begin(uint texture, DrawMode mode, ColorRgba color, int vertices)
    {
        if (_runCount == 0 || _runs[_runCount - 1].Texture != texture)
        {
            Grow(ref _runs, _runCount + 1);
            _runs[_runCount++] = new Run { Texture = texture, First = _primitiveCount };
        }
        else if (_primitiveCount > 0)
        {
            ref var last = ref _primitives[_primitiveCount - 1];
            if (last.Mode == mode && last.Color == color && last.Count + vertices <= MaxPrimitive) return;
        }
        Grow(ref _primitives, _primitiveCount + 1);
        _primitives[_primitiveCount++] = new Primitive { First = _vertexCount, Mode = mode, Color = color };
        _runs[_runCount - 1].Count++;
    }

    public void Add(float x, float y, float u, float v)
    {
        Grow(ref _vertices, _vertexCount + 1);
        _vertices[_vertexCount++] = new Vertex { X = x, Y = y, U = u, V = v };
        _primitives[_primitiveCount - 1].Count++;
    }

    /// <summary>Hands the geometry to raylib's batch, run by run.</summary>
    public void Submit(bool noPictures = false, bool noText = false)
    {
        for (int r = 0; r < _runCount; r++)
        {
            var run = _runs[r];
            if (noPictures && run.Texture > 2 && run.Texture != Rlgl.GetTextureIdDefault() && !FontCache.IsFont(run.Texture)) continue;
            if (noText && FontCache.IsFont(run.Texture)) continue;
            Rlgl.SetTexture(run.Texture);
            for (int p = run.First; p < run.First + run.Count; p++)
            {
                var prim = _primitives[p];
                // As raylib's own shapes do: a primitive never straddles a full batch.
                Rlgl.CheckRenderBatchLimit(prim.Count);
                Rlgl.Begin((int)prim.Mode);
                Rlgl.Color4ub(prim.Color.R, prim.Color.G, prim.Color.B, prim.Color.A);
                for (int i = prim.First; i < prim.First + prim.Count; i++)
                {
                    ref readonly var v = ref _vertices[i];
                    Rlgl.TexCoord2f(v.U, v.V);
                    Rlgl.Vertex2f(v.X, v.Y);
                }
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
        }
    }

    static void Grow<T>(ref T[] array, int needed)
    {
        if (needed > array.Length) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
