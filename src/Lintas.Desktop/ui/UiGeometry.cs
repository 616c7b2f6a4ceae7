using Lintas.Platform;
using Raylib_cs;

namespace Lintas.Desktop;

/// <summary>
/// A canvas's built interface geometry, kept between frames: vertices in window pixels (Y down),
/// grouped into primitives (a quad, a fan of triangles) of one colour, grouped into runs of one
/// texture in back-to-front order. Sent to raylib's batch as it stands each frame; a texture switch
/// there adds a draw entry rather than flushing, so the order of runs is the order drawn.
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
