using System.Numerics;
using Lintas.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop;

/// <summary>What the last frame cost the GPU, for the overlay and the benchmark.</summary>
internal struct RenderStats
{
    public int Cameras, DrawCalls, InstancedCalls, Instances, Renderers, Culled, TerrainChunks;
    public int ShadowCasters, ShadowDrawCalls;
    /// <summary>Times the still casters' shadow map was drawn this frame (0 when only its copy and the movers were).</summary>
    public int ShadowStillDraws;
    /// <summary>Slices of still shadow maps drawn (a map drawn whole is one).</summary>
    public int ShadowStillSlices;
    /// <summary>With <see cref="SceneRenderer.TimeShadowPass"/>: milliseconds from the depth map's first call until the GL finished it.</summary>
    public double ShadowPassMs;
    /// <summary>Lit triangles drawn by every camera (instances counted), the shadow pass left out.</summary>
    public long Triangles;
    /// <summary>Of <see cref="Triangles"/>, those of terrain chunks and of vegetation; and the triangles drawn into the sun's depth map.</summary>
    /// <summary>Trees drawn without the sun shadows' look-up, wholly beyond their reach.</summary>
    public int UnshadowedTrees;
    public long TerrainTriangles, VegetationTriangles, ShadowTriangles;
    /// <summary>Of <see cref="ShadowTriangles"/>, those of terrain chunks and of trees.</summary>
    public long ShadowTerrainTriangles, ShadowTreeTriangles;
    /// <summary>First uploads still waiting at the end of the frame, and the time spent on uploads in it.</summary>
    public int PendingUploads;
    public double UploadMs;
    /// <summary>The size the window's cameras drew the world at (the window's own unless adaptive detail scaled it down).</summary>
    public int WorldWidth, WorldHeight;
}

/// <summary>
/// Draws every camera of the loaded scenes: cameras with a target texture first, then the
/// window's cameras by depth. Per camera: hooks, culling on world bounds, terrain chunks, opaque
/// meshes grouped by material and mesh (repeats drawn instanced), vegetation, lines, text and
/// particles, then transparent meshes back to front. The main camera's sun shadows are drawn
/// just before it. First uploads of far meshes, pictures and terrain chunks wait in a queue that
/// a time budget a frame works off, nearest first; until then they are not drawn (a chunk is drawn
/// at a level already up; terrain levels are built on workers). Cameras that draw into pictures are
/// refreshed a few times a second (SceneRenderer.Pictures). Nothing in the per-frame path allocates.
/// Main thread only, with the window open.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    const int KeepUnusedFrames = 600;

    readonly Engine _engine;
    readonly LitShader _shader;
    readonly GpuMeshes _meshes;
    readonly TerrainDrawer _terrain = new();
    readonly ChunkBuilder _chunkBuilder;
    readonly FrameLighting _lighting = new();
    readonly List<Camera> _cameras = new();
    readonly UploadQueue<object> _uploads;
    int _frame;
    /// <summary>The camera being drawn's <see cref="ViewCull.PixelScale"/>: its shadow pass picks ground levels as it does.</summary>
    float _pixelScale;

    struct DrawItem
    {
        public GpuMesh Mesh;
        public int MeshId;
        public int Part;
        public Lintas.Platform.Material Material;
        public Matrix4x4 World;
        public float DistSq;
        /// <summary>Within the sun shadows' reach of the eye: drawn with the shadow look-up.</summary>
        public bool Shadowed;
        /// <summary>Distance from the eye to the nearest point of its bounds.</summary>
        public float Near;
    }

    // Sized for a busy tile up front: grown on a tile change, the lists would be large allocations mid-drive.
    DrawItem[] _items = new DrawItem[2048];
    int _itemCount;
    long[] _keys = new long[2048];
    int[] _order = new int[2048];
    int _opaqueCount;
    long[] _tkeys = new long[256];
    int[] _torder = new int[256];
    int _transparentCount;
    Matrix4x4[] _instances = new Matrix4x4[8192];

    public SceneRenderer(Engine engine)
    {
        _engine = engine;
        _shader = new LitShader();
        _shader.CompileAll();
        _meshes = new GpuMeshes(engine.Log);
        _uploads = new UploadQueue<object>(Upload);
        _chunkBuilder = new ChunkBuilder(engine.Log);
    }

    /// <summary>
    /// Whether far first uploads may wait for later frames (on by default). Off, every frame is
    /// complete: a picture that must show everything turns it off for its frame.
    /// </summary>
    public bool DeferUploads
    {
        get => _uploads.Enabled;
        set => _uploads.Enabled = value;
    }

    /// <summary>Main-thread milliseconds a frame may spend on first uploads that can wait.</summary>
    public double UploadBudgetMs
    {
        get => _uploads.BudgetMs;
        set => _uploads.BudgetMs = value;
    }

    /// <summary>Draw every mesh with its own call, never instanced (for measuring what instancing saves).</summary>
    public bool ForceSingleDraws { get; set; }

    /// <summary>Parts left out of every camera's picture (for measuring what each costs).</summary>
    public RenderParts Skip { get; set; }

    public RenderStats Stats;

    /// <summary>Meshes put on the GPU so far, first uploads and changed ones.</summary>
    public int MeshesUploaded => _meshes.Uploads;

    /// <summary>Variants of the lit shader compiled so far (each on its first use).</summary>
    public int ShadersCompiled => _shader.Compiled;

    /// <summary>The level's view distance, less what adaptive detail trims off.</summary>
    float ViewDistance => _engine.Quality.Current.ViewDistance * _engine.AdaptiveDetail.ViewDistanceScale;

    /// <summary>The level's vegetation distance, less what adaptive detail trims off.</summary>
    float VegetationDistance => _engine.Quality.Current.VegetationDistance * _engine.AdaptiveDetail.VegetationScale;

    public void Render(int width, int height)
    {
        _engine.ScreenWidth = width;
        _engine.ScreenHeight = height;
        _frame++;
        Stats = default;
        LitShader.SetWaterTime(_engine.Time.Time);
        var world = _engine.RenderWorld;
        world.BeginRender();
        _chunkBuilder.TakeFinished();
        if (!_uploads.Enabled) _uploads.Flush();
        Gl.SetMultisample(_engine.Quality.Current.AntiAliasing > 0);

        _cameras.Clear();
        for (int i = 0; i < world.Cameras.Count; i++) _cameras.Add(world.Cameras[i]);
        // Insertion sort: a handful of cameras, and no comparer to allocate.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _cameras[j])) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }

        WorkOutSky();
        if (_uploads.Enabled) PrefetchTerrains(_cameras.Count > 0 ? _cameras[^1].Transform.Position : Vector3.Zero);
        PrepareShadows();
        if (_cameras.Count == 0) DrawSky(0, 0, width, height);
        PrepareWorldTarget(width, height);
        var picture = PictureDue();
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (cam.IsDestroyed || !cam.IsActiveAndEnabled) continue;
            if (cam.TargetTexture is not null && !DrawsPicture(cam, picture)) continue;
            RenderCamera(cam, width, height);
        }
        Rlgl.SetCullFace(1);
        PresentWorld(width, height);

        _uploads.Run();
        Stats.UploadMs = _uploads.LastFrameMs;
        Stats.PendingUploads = _uploads.Count;
        GpuTextures.EndFrame(KeepUnusedFrames);
        if (_frame % 120 == 0)
        {
            _meshes.Sweep(_frame, KeepUnusedFrames);
            _terrain.Sweep();
        }
    }

    /// <summary>One item of the upload queue: a mesh, a picture, a terrain chunk's level or a slice of a terrain's chunk table.</summary>
    bool Upload(object item)
    {
        switch (item)
        {
            case Lintas.Platform.Mesh mesh:
                _meshes.Get(mesh, _frame);
                return true;
            case TextureBase texture:
                GpuTextures.Get(texture);
                return true;
            case TerrainDrawer.Chunk ch:
                if (!ch.Retired) _meshes.Get(TerrainDrawer.ChunkMesh(ch.Owner, ch.Owner.Data!, ch, ch.Wanted), _frame);
                return true;
            case TerrainDrawer.Cache cache:
                return TerrainDrawer.BuildStep(cache);
            default:
                return true;
        }
    }

    /// <summary>The uploaded form of <paramref name="mesh"/> if it may be drawn this frame; a first upload far off waits its turn.</summary>
    GpuMesh? MeshFor(Lintas.Platform.Mesh mesh, float distance)
    {
        if (!_meshes.IsUploaded(mesh) && !_uploads.Request(mesh, distance, GpuMeshes.UploadBytes(mesh))) return null;
        return _meshes.Get(mesh, _frame);
    }

    /// <summary>Whether <paramref name="m"/>'s pictures are on the GPU, asking for the missing ones.</summary>
    bool TexturesReady(Lintas.Platform.Material m, float distance) =>
        TextureReady(m.MainTexture, distance) & TextureReady(m.EmissionMap, distance);

    bool TextureReady(TextureBase? texture, float distance)
    {
        if (texture is null || GpuTextures.IsUploaded(texture)) return true;
        return _uploads.Request(texture, distance, ((Lintas.Platform.Texture)texture).Pixels.Length);
    }

    static bool Before(Camera a, Camera b)
    {
        bool at = a.TargetTexture is not null, bt = b.TargetTexture is not null;
        if (at != bt) return at;
        return a.Depth < b.Depth;
    }

    void RenderCamera(Camera cam, int width, int height)
    {
        cam.NotifyPreCull();
        if (!cam.IsActiveAndEnabled) return;
        Stats.Cameras++;
        var quality = _engine.Quality.Current;
        var view = cam.WorldToCameraMatrix;
        float far = cam.FarClip;
        // A picture on a screen in the cab or the map is small: it sees a shorter way.
        _extraView = cam.TargetTexture is not null && !FullPictures;
        float reach = _extraView ? MathF.Min(ViewDistance, ExtraViewDistance) : ViewDistance;
        Matrix4x4 proj;
        if (!cam.HasProjectionOverride && reach < far)
        {
            far = MathF.Max(cam.NearClip * 2f, reach);
            proj = Camera.Perspective(cam.FieldOfView, cam.Aspect, cam.NearClip, far);
        }
        else proj = cam.ProjectionMatrix;
        var frustum = Frustum.FromMatrix(view * proj);
        var eye = cam.Transform.Position;

        float pixelScale = _pixelScale = ViewCull.PixelScale(proj, DrawnPixelHeight(cam));
        Collect(cam, frustum, eye, pixelScale);
        cam.NotifyPreRender();
        // Read after PreRender: a mirror switches inverted culling on there.
        bool invert = cam.InvertCulling || _engine.InvertCulling;
        if (ReferenceEquals(cam, _shadowCamera)) RenderShadowMap(cam, eye, cam.CullingMask);

        var target = cam.TargetTexture;
        int px, py, pw, ph;
        bool scissor = false, scaled = false;
        if (target is not null)
        {
            BeginTextureMode(GpuTextures.GetTarget(target));
            px = py = 0;
            pw = target.Width;
            ph = target.Height;
        }
        else
        {
            scaled = BeginWorldTarget(ref width, ref height);
            px = (int)(cam.Rect.X * width);
            py = (int)(cam.Rect.Y * height);
            pw = scaled ? Math.Max(1, (int)MathF.Round(width * cam.Rect.Width)) : cam.PixelWidth;
            ph = scaled ? Math.Max(1, (int)MathF.Round(height * cam.Rect.Height)) : cam.PixelHeight;
            if (px != 0 || py != 0 || pw != width || ph != height)
            {
                scissor = true;
                BeginScissorMode(px, height - py - ph, pw, ph);
            }
        }
        int top = target is not null ? 0 : height - py - ph;
        switch (cam.Clear)
        {
            case CameraClear.Sky when SkyBehindWorld(cam):
                ClearBackground(_look.Horizon);
                break;
            case CameraClear.Sky:
                // Painted first it must leave no depth behind, or the clouds would not cover the sun's and moon's halos.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
                if ((Skip & RenderParts.SkyGradient) == 0) DrawSky(px, top, pw, ph);
                else ClearBackground(_look.Horizon);
                if (!_extraView) DrawSkyBodies(view, proj, px, top, pw, ph);
                break;
            case CameraClear.SolidColor: ClearBackground(ToColor(cam.ClearColor)); break;
            case CameraClear.DepthOnly: Rlgl.DrawRenderBatchActive(); Gl.ClearDepth(); break;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        if (scissor) Rlgl.Viewport(px, py, pw, ph);

        SetLighting(cam, eye, far);
        // Meshes wind clockwise as seen from their front, the other way from OpenGL's default.
        Rlgl.SetCullFace(invert ? 1 : 0);

        // Things before the ground under them, so the depth test spares the ground's pixels they cover.
        if ((Skip & RenderParts.Things) == 0) DrawOpaque();
        DrawTerrains(cam, frustum, eye, far, quality, pixelScale);
        if (SkyBehindWorld(cam)) DrawSkyBehind(view, proj, px, top, pw, ph);
        if ((Skip & RenderParts.SkyLayers) == 0) DrawSkyLayers();
        if ((Skip & RenderParts.Overlays) == 0) DrawOverlays(cam, frustum, eye);
        if ((Skip & RenderParts.Transparent) == 0) DrawTransparent();

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        EndMode3D();
        if (scissor)
        {
            EndScissorMode();
            Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        }
        if (target is not null || scaled) EndTextureMode();
        cam.NotifyPostRender();
    }

    void SetLighting(Camera cam, Vector3 eye, float far)
    {
        var s = _engine.RenderSettings;
        var lights = _engine.RenderWorld.Lights;
        var sun = FindSun();
        var f = _lighting;
        f.LightCount = 0;
        Span<float> best = stackalloc float[LitShader.MaxLights];
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional) continue;
            // A lamp switched off by its colour or strength would cost every pixel its loop for nothing.
            if (l.Intensity <= 0f || l.Range <= 0f || (l.Color.R | l.Color.G | l.Color.B) == 0) continue;
            var p = l.Transform.Position;
            float d = Vector3.Distance(p, eye) - l.Range;
            // Keep the nearest few lights, by distance from the eye to the light's reach.
            int slot = f.LightCount;
            if (slot == LitShader.MaxLights)
            {
                slot = -1;
                for (int k = 0; k < LitShader.MaxLights; k++)
                    if (d < best[k] && (slot < 0 || best[k] > best[slot])) slot = k;
                if (slot < 0) continue;
            }
            else f.LightCount++;
            best[slot] = d;
            var c = l.Color.ToVector4() * l.Intensity;
            float spotCos = l.Type == LightType.Spot ? MathF.Cos(l.SpotAngle * 0.5f * GameMath.Deg2Rad) : -2f;
            f.LightPos[slot] = new Vector4(p, MathF.Max(0.01f, l.Range));
            f.LightColor[slot] = new Vector4(c.X, c.Y, c.Z, spotCos);
            f.LightDir[slot] = new Vector4(l.Direction, 0);
        }
        if (sun is not null)
        {
            f.SunDirection = GameMath.Normalized(sun.Direction);
            // A set sun lights nothing: the ground between would shadow it.
            var c = sun.Color.ToVector4() * (sun.Intensity * SunAboveHorizon());
            f.SunColor = new Vector3(c.X, c.Y, c.Z);
        }
        else f.SunColor = Vector3.Zero;
        var a = s.AmbientSkyColor.ToVector4();
        f.Ambient = new Vector3(a.X, a.Y, a.Z);
        float exposure = DaylightExposure(f.Ambient, f.SunColor, sun is null ? 1f : -f.SunDirection.Y, _look.Daylight);
        f.Ambient *= exposure;
        f.SunColor *= exposure;
        f.ViewPosition = eye;
        f.FogParams = new Vector4(s.FogStart, s.FogEnd, s.Fog ? 1 : 0, 0);
        // A view made shorter (a picture's, or one adaptive detail trimmed) ends in fog, not in a hard edge against the sky.
        bool shortened = _extraView || _engine.AdaptiveDetail.ViewDistanceScale < 1f;
        if (shortened && (!s.Fog || s.FogEnd > far)) f.FogParams = new Vector4(far * (_extraView ? 0.5f : 0.7f), far, 1, 0);
        var fc = _look.Fog.ToVector4();
        f.FogColor = new Vector3(fc.X, fc.Y, fc.Z);
        SetShadowUniforms(cam);
        _shader.SetFrame(f);
    }

    /// <summary>Flat ground by day is lit about this bright (1: a surface's own colour).</summary>
    public const float DaylightTarget = 1.12f;

    /// <summary>
    /// How much of the scene's sky light is left once the sun is well down: the ambient colours are
    /// set for a sky still bright with dusk, and full strength kept white walls reading half as
    /// bright as in the day's shade; lamps and lit windows are not scaled, so they stand out.
    /// </summary>
    public const float NightLight = 0.5f;

    /// <summary>
    /// How much the day's light is scaled so that flat open ground comes out near its own colour at
    /// any hour: a high sun is not let wash the grass out, nor a low one sink it into the dark
    /// under a sky that is still bright. As the daylight goes (<paramref name="daylight"/> toward 0)
    /// the scale falls to <see cref="NightLight"/>.
    /// </summary>
    public static float DaylightExposure(Vector3 ambient, Vector3 sunColor, float sunHeight, float daylight)
    {
        static float Luma(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
        float day = GameMath.Clamp01(daylight);
        float ground = Luma(ambient) + Luma(sunColor) * MathF.Max(0f, sunHeight);
        float k = ground <= 1e-4f ? 1f : Math.Clamp(DaylightTarget / ground, 0.55f, 1.3f);
        return NightLight + (k - NightLight) * day;
    }

    // ---- meshes ------------------------------------------------------------------------------

    void Collect(Camera cam, in Frustum frustum, Vector3 eye, float pixelScale)
    {
        _itemCount = 0;
        _opaqueCount = 0;
        _transparentCount = 0;
        _skyCount = 0;
        var list = _engine.RenderWorld.Renderers;
        int mask = cam.CullingMask;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.Mesh;
            var mats = r.SharedMaterials;
            if (mesh is null || mats.Length == 0) continue;
            if ((mask & (1 << r.GameObject.Layer)) == 0) continue;
            Stats.Renderers++;
            var world = r.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transformed(world);
            // Cloud layers belong to the sky: the world's view distance does not cut them off.
            bool sky = IsSkyLayer(mats[0]);
            if (sky && _extraView) continue;
            if (!sky && !ViewCull.Keeps(frustum, bounds, eye, pixelScale)) { Stats.Culled++; continue; }
            // The sky is seen whole from anywhere: it never waits.
            float distance = sky ? 0f : DistanceToBox(eye, bounds);
            var gpu = MeshFor(mesh, distance);
            if (gpu is null) continue;
            r.MarkDrawn();
            float d2 = Vector3.DistanceSquared(bounds.Center, eye);
            bool shadowed = distance <= _shadowDistance;
            for (int p = 0; p < gpu.Parts.Length; p++)
            {
                int sub = gpu.PartSubmesh[p];
                if (sub >= mats.Length || mats[sub] is not { } mat) continue;
                if (!TexturesReady(mat, distance)) continue;
                if (sky)
                {
                    AddSkyItem(Store(new DrawItem { Mesh = gpu, MeshId = mesh.Id, Part = p, Material = mat, World = world, DistSq = d2 }));
                    continue;
                }
                Add(new DrawItem { Mesh = gpu, MeshId = mesh.Id, Part = p, Material = mat, World = world, DistSq = d2, Shadowed = shadowed, Near = distance });
            }
        }
    }

    int Store(in DrawItem item)
    {
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        int index = _itemCount++;
        _items[index] = item;
        return index;
    }

    void Add(in DrawItem item)
    {
        int index = Store(item);
        var m = item.Material;
        long order = Math.Clamp(m.RenderOrder, -1000, 1000) + 1024;
        if ((m.Stage & RenderStage.Transparent) != 0)
        {
            Grow(ref _tkeys, ref _torder, _transparentCount);
            // Far first: the complement of a positive float's bits sorts in falling order.
            uint far = ~(uint)BitConverter.SingleToInt32Bits(item.DistSq);
            _tkeys[_transparentCount] = (order << 32) | far;
            _torder[_transparentCount++] = index;
        }
        else
        {
            Grow(ref _keys, ref _order, _opaqueCount);
            _keys[_opaqueCount] = (order << 52) | (item.Shadowed ? 0L : 1L << 51) | ((long)(m.Id & 0x7FFFF) << 32) | ((long)(item.MeshId & 0xFFFF) << 16) | (long)(item.Part & 0xFFFF);
            _order[_opaqueCount++] = index;
        }
    }

    static void Grow(ref long[] keys, ref int[] order, int count)
    {
        if (count < keys.Length) return;
        Array.Resize(ref keys, keys.Length * 2);
        Array.Resize(ref order, order.Length * 2);
    }

    readonly BatchOrder _batchOrder = new();
    // Each batch's first and end position in _order, by batch number; room for one a draw item.
    int[] _batchFrom = new int[2048], _batchTo = new int[2048];

    void DrawOpaque()
    {
        // Runs of the same mesh part, material and shadowing make batches (repeats drawn instanced);
        // the batches are then drawn nearest first.
        Array.Sort(_keys, _order, 0, _opaqueCount);
        _batchOrder.Clear();
        int i = 0;
        while (i < _opaqueCount)
        {
            ref var first = ref _items[_order[i]];
            float near = first.Near;
            int j = i + 1;
            while (j < _opaqueCount)
            {
                ref var next = ref _items[_order[j]];
                if (!ReferenceEquals(next.Mesh, first.Mesh) || next.Part != first.Part || !ReferenceEquals(next.Material, first.Material) || next.Shadowed != first.Shadowed) break;
                near = MathF.Min(near, next.Near);
                j++;
            }
            int b = _batchOrder.Count;
            if (b == _batchFrom.Length)
            {
                Array.Resize(ref _batchFrom, b * 2);
                Array.Resize(ref _batchTo, b * 2);
            }
            _batchFrom[b] = i;
            _batchTo[b] = j;
            _batchOrder.Add(first.Material.RenderOrder, near);
            i = j;
        }
        foreach (int b in _batchOrder.Sorted()) DrawRun(_batchFrom[b], _batchTo[b]);
        _shadowedDraw = true;
    }

    /// <summary>Draws the opaque items at positions <paramref name="from"/> to <paramref name="to"/> of _order, all one mesh part and material.</summary>
    void DrawRun(int from, int to)
    {
        ref var first = ref _items[_order[from]];
        int count = to - from;
        _shadowedDraw = first.Shadowed;
        if (count >= 2 && !ForceSingleDraws)
        {
            if (_instances.Length < count) _instances = new Matrix4x4[Math.Max(count, _instances.Length * 2)];
            float near = first.Near;
            for (int k = 0; k < count; k++)
            {
                ref var it = ref _items[_order[from + k]];
                _instances[k] = Matrix4x4.Transpose(it.World);
                near = MathF.Min(near, it.Near);
            }
            // One index list for all: every instance keeps what the nearest one needs.
            DrawInstanced(FarPart(first, near), first.Material, _instances, count);
            return;
        }
        for (int k = from; k < to; k++)
        {
            ref var it = ref _items[_order[k]];
            DrawSingle(FarPart(it, it.Near), it.Material, it.World);
        }
    }

    /// <summary>Whether far opaque things leave off their triangles too small to see (on unless measuring what that saves).</summary>
    public bool FarForms { get; set; } = true;

    /// <summary>The item's mesh part with only the triangles that still cover a pixel <paramref name="distance"/> away.</summary>
    Raylib_cs.Mesh FarPart(in DrawItem it, float distance) =>
        distance <= 1f ? it.Mesh.Parts[it.Part] : FarPart(it.Mesh, it.Part, it.World, _pixelScale / distance);

    /// <summary>Part <paramref name="p"/> of <paramref name="mesh"/> with only the triangles that cover a pixel where one world unit makes <paramref name="pixelsPerUnit"/>.</summary>
    Raylib_cs.Mesh FarPart(GpuMesh mesh, int p, in Matrix4x4 world, float pixelsPerUnit)
    {
        var part = mesh.Parts[p];
        var counts = mesh.FarCounts;
        if (!FarForms || pixelsPerUnit <= 0f || counts.Length < (p + 1) * FarForm.Classes) return part;
        // The thing's own scale included.
        ref readonly var w = ref world;
        float scale = MathF.Sqrt(MathF.Max(w.M11 * w.M11 + w.M12 * w.M12 + w.M13 * w.M13, MathF.Max(w.M21 * w.M21 + w.M22 * w.M22 + w.M23 * w.M23, w.M31 * w.M31 + w.M32 * w.M32 + w.M33 * w.M33)));
        part.TriangleCount = FarForm.Triangles(counts.AsSpan(p * FarForm.Classes, FarForm.Classes), part.TriangleCount, pixelsPerUnit * scale);
        return part;
    }

    void DrawTransparent()
    {
        if (_transparentCount == 0) return;
        Array.Sort(_tkeys, _torder, 0, _transparentCount);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparentCount; i++)
        {
            ref var it = ref _items[_torder[i]];
            _shadowedDraw = it.Shadowed;
            DrawSingle(it.Mesh.Parts[it.Part], it.Material, it.World);
        }
        _shadowedDraw = true;
        Rlgl.EnableDepthMask();
    }

    /// <summary>Whether the next draws may take the sun's shadows: off for things wholly beyond their reach, whose pixels then skip the look-up.</summary>
    bool _shadowedDraw = true;

    void DrawSingle(in Raylib_cs.Mesh part, Lintas.Platform.Material m, in Matrix4x4 world)
    {
        if (part.TriangleCount == 0) return;
        var v = _shader.For(false, m, _shadowedDraw);
        Use(v, m);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        DrawMesh(part, v.Material, Matrix4x4.Transpose(world));
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        Stats.DrawCalls++;
        Stats.Triangles += part.TriangleCount;
    }

    void DrawInstanced(in Raylib_cs.Mesh part, Lintas.Platform.Material m, Matrix4x4[] transposed, int count)
    {
        if (part.TriangleCount == 0) return;
        var v = _shader.For(true, m, _shadowedDraw);
        Use(v, m);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        DrawMeshInstanced(part, v.Material, transposed, count);
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        Stats.DrawCalls++;
        Stats.InstancedCalls++;
        Stats.Instances += count;
        Stats.Triangles += (long)part.TriangleCount * count;
    }

    static void Use(LitShader.Variant v, Lintas.Platform.Material m)
    {
        if (ReferenceEquals(v.Current, m)) return;
        Texture2D main = GpuTextures.White, emission = GpuTextures.White;
        bool mainUp = false, emUp = false;
        if (m.MainTexture is { } mt)
        {
            main = GpuTextures.Get(mt);
            mainUp = GpuTextures.IsBottomUp(mt);
        }
        if (m.EmissionMap is { } et)
        {
            emission = GpuTextures.Get(et);
            emUp = GpuTextures.IsBottomUp(et);
        }
        LitShader.Apply(v, m, main, mainUp, emission, emUp);
    }

    static Color ToColor(ColorRgba c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        _shadowMap?.Dispose();
        UnloadWorldTarget();
        _chunkBuilder.Dispose();
        _uploads.Clear();
        _meshes.Dispose();
        _shader.Dispose();
        _farSky.Dispose();
        GpuTextures.Clear();
    }
}
