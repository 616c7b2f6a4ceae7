using System.Numerics;
using Lintas.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop;

/// <summary>
/// The sun's depth map: a depth-only framebuffer of <see cref="Size"/>² texels, two larger ones of
/// <see cref="StillSize"/>² for the casters that stand still (the one in use is copied into the first
/// each frame while the other is drawn anew over a few frames, then they swap), and
/// the two depth shaders that draw casters into them (single and instanced). Made on first use and again when
/// the size changes; if the GL context cannot make it, that is logged once and
/// <see cref="Ensure"/> answers false from then on. Main thread only, with the window open.
/// </summary>
internal sealed unsafe class ShadowMap(Log log) : IDisposable
{
    const string VertexSingle = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    static readonly string VertexInstanced = $$"""
        #version 330
        in vec3 vertexPosition;
        layout(location = {{LitShader.InstanceLocation}}) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    // Depth only: nothing to write.
    const string Fragment = """
        #version 330
        void main() { }
        """;

    uint _framebuffer;
    uint _depth;
    // The still casters' maps, larger than the live one by a margin on every side (see SceneRenderer.Shadows):
    // the one in use and the one being drawn.
    readonly uint[] _stillFramebuffer = new uint[2];
    readonly uint[] _stillDepth = new uint[2];
    int _stillInUse;
    bool _broken, _stillBroken;
    bool _shadersReady;
    Shader _singleShader, _instancedShader;

    public int Size { get; private set; }
    /// <summary>Edge of the still casters' map (0: none made).</summary>
    public int StillSize { get; private set; }
    /// <summary>Counts the still casters' maps made: a new one holds nothing yet.</summary>
    public int StillMade { get; private set; }
    public uint DepthTexture => _depth;
    public Raylib_cs.Material Single;
    public Raylib_cs.Material Instanced;

    /// <summary>True when the map of <paramref name="size"/> is ready to draw into.</summary>
    public bool Ensure(int size)
    {
        if (_broken) return false;
        if (_framebuffer != 0 && size == Size) return true;
        Release();
        if (!_shadersReady) MakeShaders();
        if (!MakeTarget(size, out _framebuffer, out _depth))
        {
            _broken = true;
            log.Warning($"Shadows are off: this graphics driver cannot make a {size}×{size} depth map.");
            return false;
        }
        Size = size;
        return true;
    }

    /// <summary>
    /// True when the still casters' map of <paramref name="size"/> is ready; one the driver cannot
    /// make (or copy from) is logged once, and shadows go on without it, every caster drawn each frame.
    /// </summary>
    public bool EnsureStill(int size)
    {
        if (_stillBroken || _broken) return false;
        if (_stillFramebuffer[0] != 0 && size == StillSize) return true;
        ReleaseStill();
        if (!MakeTarget(size, out _stillFramebuffer[0], out _stillDepth[0]) || !MakeTarget(size, out _stillFramebuffer[1], out _stillDepth[1]))
        {
            StillFailed($"two {size}×{size} depth maps for still casters cannot be made");
            return false;
        }
        StillSize = size;
        StillMade++;
        return true;
    }

    void StillFailed(string why)
    {
        _stillBroken = true;
        ReleaseStill();
        log.Warning($"Shadows are drawn whole every frame: {why}.");
    }

    static bool MakeTarget(int size, out uint framebuffer, out uint depthTexture)
    {
        framebuffer = depthTexture = 0;
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        uint fbo = depth == 0 ? 0 : Rlgl.LoadFramebuffer();
        bool ok = false;
        if (fbo != 0)
        {
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            // Attaching unbinds the framebuffer again; the draw and read buffers are its own state.
            Rlgl.EnableFramebuffer(fbo);
            ok = Gl.PrepareShadowMap(depth);
            Rlgl.DisableFramebuffer();
            ok = ok && Rlgl.FramebufferComplete(fbo);
        }
        if (!ok)
        {
            if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
            if (depth != 0) Rlgl.UnloadTexture(depth);
            return false;
        }
        framebuffer = fbo;
        depthTexture = depth;
        return true;
    }

    void MakeShaders()
    {
        _singleShader = LoadShaderFromMemory(VertexSingle, Fragment);
        _singleShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(_singleShader, "mvp");
        _instancedShader = LoadShaderFromMemory(VertexInstanced, Fragment);
        _instancedShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(_instancedShader, "mvp");
        _instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_instancedShader, "instanceTransform");
        Single = LoadMaterialDefault();
        Single.Shader = _singleShader;
        Instanced = LoadMaterialDefault();
        Instanced.Shader = _instancedShader;
        // No texture is read: keep raylib from binding its default one for every caster.
        Single.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        Instanced.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        _shadersReady = true;
    }

    /// <summary>Binds the map, clears its depth and sets the light's matrices; <see cref="End"/> undoes it.</summary>
    public void Begin(in Matrix4x4 viewProjection) => Begin(_framebuffer, Size, viewProjection, clear: true);

    /// <summary>As <see cref="Begin(in Matrix4x4)"/>, for the still casters' map being drawn: cleared first unless <paramref name="clear"/> is off (a later slice of it).</summary>
    public void BeginStill(in Matrix4x4 viewProjection, bool clear) => Begin(_stillFramebuffer[1 - _stillInUse], StillSize, viewProjection, clear);

    /// <summary>Until <see cref="End"/>, only rows <paramref name="fromRow"/> up to (not including) <paramref name="toRow"/> are written.</summary>
    public void LimitRows(int fromRow, int toRow)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, fromRow, StillSize, toRow - fromRow);
    }

    /// <summary>Clears the still casters' map being drawn, for the slices to come.</summary>
    public void ClearStill()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_stillFramebuffer[1 - _stillInUse]);
        Rlgl.Viewport(0, 0, StillSize, StillSize);
        Rlgl.EnableDepthMask();
        Gl.ClearDepth();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
    }

    /// <summary>The still casters' map drawn last takes the place of the one in use.</summary>
    public void SwapStill() => _stillInUse = 1 - _stillInUse;

    /// <summary>
    /// Binds the map with the still casters' depth copied in from the square at (<paramref name="x"/>,
    /// <paramref name="y"/>) of their map, and sets the light's matrices; false (nothing bound) when
    /// the copy failed, which turns the still map off for good.
    /// </summary>
    public bool BeginFromStill(int x, int y, in Matrix4x4 viewProjection)
    {
        Rlgl.DrawRenderBatchActive();
        if (!Gl.CopyDepth(_stillFramebuffer[_stillInUse], x, y, _framebuffer, Size))
        {
            Rlgl.DisableFramebuffer();
            StillFailed("this graphics driver cannot copy one depth map into another");
            return false;
        }
        Begin(_framebuffer, Size, viewProjection, clear: false);
        return true;
    }

    void Begin(uint framebuffer, int size, in Matrix4x4 viewProjection, bool clear)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        if (clear) Gl.ClearDepth();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProjection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.DisableFramebuffer();
        EndMode3D();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
    }

    void Release()
    {
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        if (_depth != 0) Rlgl.UnloadTexture(_depth);
        _framebuffer = 0;
        _depth = 0;
        Size = 0;
    }

    void ReleaseStill()
    {
        for (int i = 0; i < 2; i++)
        {
            if (_stillFramebuffer[i] != 0) Rlgl.UnloadFramebuffer(_stillFramebuffer[i]);
            if (_stillDepth[i] != 0) Rlgl.UnloadTexture(_stillDepth[i]);
            _stillFramebuffer[i] = 0;
            _stillDepth[i] = 0;
        }
        _stillInUse = 0;
        StillSize = 0;
    }

    /// <summary>Frees the map (shadows turned off); the shaders stay for when they come back.</summary>
    public void Free()
    {
        Release();
        ReleaseStill();
    }

    /// <summary>Frees only the still casters' map (kept off, for measuring what it saves).</summary>
    public void FreeStill() => ReleaseStill();

    public void Dispose()
    {
        Release();
        ReleaseStill();
        if (!_shadersReady) return;
        UnloadShader(_singleShader);
        UnloadShader(_instancedShader);
        MemFree(Single.Maps);
        MemFree(Instanced.Maps);
        _shadersReady = false;
    }
}
