using System.Numerics;
using Lintas.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop;

/// <summary>
/// The sun's depth map: a depth-only framebuffer of <see cref="Size"/>² texels and the two depth
/// shaders that draw casters into it (single and instanced). Made on first use and again when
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
    bool _broken;
    bool _shadersReady;
    Shader _singleShader, _instancedShader;

    public int Size { get; private set; }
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
            _broken = true;
            log.Warning($"Shadows are off: this graphics driver cannot make a {size}×{size} depth map.");
            return false;
        }
        _framebuffer = fbo;
        _depth = depth;
        Size = size;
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
    public void Begin(in Matrix4x4 viewProjection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Gl.ClearDepth();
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

    /// <summary>Frees the map (shadows turned off); the shaders stay for when they come back.</summary>
    public void Free() => Release();

    public void Dispose()
    {
        Release();
        if (!_shadersReady) return;
        UnloadShader(_singleShader);
        UnloadShader(_instancedShader);
        MemFree(Single.Maps);
        MemFree(Instanced.Maps);
        _shadersReady = false;
    }
}
