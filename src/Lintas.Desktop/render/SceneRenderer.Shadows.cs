using System.Numerics;
using Lintas.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop;

/// <summary>
/// Sun shadows: once a frame, for the main window camera only, the casters inside the light's box
/// (meshes that cast, terrain chunks, trees) go into the sun's depth map, and that camera's lit
/// shader reads it. Cameras that draw into textures (mirrors, maps) get no shadows: a second map
/// or a second look-up per pixel would cost more than the little they would show.
/// What stands still (ground, trees, houses, track) is drawn into a larger map only now and then:
/// when the box has moved out of its margin, the sun has turned a step, the eye has gone a margin's
/// length, the ground changed or something in it moved or went away. Each frame that map's square
/// under the box is copied into the live map and only the movers (the train, cars, people) are drawn
/// on top. The box keeps its whole-texel steps, so nothing swims.
/// </summary>
internal sealed partial class SceneRenderer
{
    // Below these the sun's light is too faint for its shadow to be worth a pass.
    const float ShadowMinElevation = 0.02f, ShadowFullElevation = 0.14f;
    const float ShadowMinLight = 0.08f, ShadowFullLight = 0.3f;
    const float ShadowFadeShare = 0.2f;
    // A terrain chunk casts into the map when its relief throws a shadow at least this long.
    const float MinCastShadow = 8f;
    // The still map's margin on every side, as a share of the live map's edge.
    const int StillMarginShare = 8;
    // The sun turns this far (degrees) before the shadows follow it; a step moves a shadow by well under a texel.
    const float StillSunStep = 0.25f;
    // A still map missing ground or trees still on their way up is drawn again this many frames on.
    const int StillRetryFrames = 10;

    struct Caster
    {
        public GpuMesh Mesh;
        public int Part;
        public bool TwoSided;
        public Matrix4x4 World;
    }

    ShadowMap? _shadowMap;
    Camera? _shadowCamera;
    bool _shadowReady;
    ShadowBox _shadowBox;
    float _shadowStrength, _shadowDistance;
    // Sized for a busy tile up front (like the draw lists): grown on a tile change, they would be large allocations mid-drive.
    Caster[] _casters = new Caster[2048];
    long[] _casterKeys = new long[2048];
    int[] _casterOrder = new int[2048];
    int _casterCount;

    // The sun as the shadows see it: it follows the sun in small steps, so between them the map's
    // texels keep their place on the ground rather than crawl as the day goes on.
    Quaternion _shadowLight;
    bool _shadowLightSet;

    // A still map is drawn in this many slices, one a frame after a frame that clears it, while the last one is used.
    internal const int StillSlices = 3;

    readonly StillCasters _still = new();
    // The still map in use, as it was drawn.
    bool _stillValid, _stillIncomplete;
    ShadowBox _stillBox;
    Vector3 _stillEye;
    float _stillDistance, _stillSlack;
    int _stillMask, _stillFrame, _stillMade;
    long _stillGround;
    // The one being drawn: the next slice (-1: none under way), and what it is drawn for.
    int _stillSlice = -1;
    ShadowBox _nextBox;
    Vector3 _nextEye;
    float _nextDistance, _nextSlack;
    int _nextMask, _nextFrame, _nextMade;
    long _nextGround;
    // The slice of the map begun that is being drawn (-1: all of it, or none).
    int _drawSlice = -1;
    // Ground or trees missing from what was drawn of the map begun.
    bool _casterIncomplete;
    // A member of the map in use changed where the view does not see it: a new map is due, not at once.
    bool _stillDue;
    // The live box of the last frame, and the most texels it moved a frame of late.
    ShadowBox _lastBox;
    float _boxStep;
    // Distance from the eye a still caster may be nearer by the time it is used (the eye moves within the margin).
    float _casterSlack;
    // Casters collected for the still map (movers left out, members noted) rather than for the live one.
    bool _collectStill;
    // While collecting for the live map: things under the still map that it does not hold are watched for moving.
    bool _watchStill;
    Frustum _stillFrustum;

    /// <summary>Off: every caster is drawn into the depth map every frame (for measuring what the still map saves).</summary>
    public bool StillShadowMap
    {
        get => _stillEnabled;
        set
        {
            _stillEnabled = value;
            _stillValid = false;
            _stillSlice = -1;
            if (!value) _shadowMap?.FreeStill();
        }
    }
    bool _stillEnabled = true;

    /// <summary>
    /// On: the GL is made to finish before and after the depth map, and the time between goes into
    /// <see cref="RenderStats.ShadowPassMs"/> (for measuring; it costs the overlap it measures).
    /// </summary>
    public bool TimeShadowPass { get; set; }

    /// <summary>Times the still casters' map was drawn so far.</summary>
    public int StillShadowDraws { get; private set; }

    /// <summary>Whether the still casters' map (as last drawn, and still in use) holds <paramref name="r"/>.</summary>
    internal bool StillHolds(MeshRenderer r) => _stillValid && _still.Holds(r);

    /// <summary>The still map in use and, within it, the box the live map was last cut as (for tests).</summary>
    internal (ShadowBox Still, ShadowBox Live) ShadowBoxes => (_stillBox, _shadowBox);

    /// <summary>The next slice of a still map being drawn (-1: none under way).</summary>
    internal int StillSliceUnderway => _stillSlice;

    /// <summary>Whether <paramref name="r"/> is taken for a mover, drawn into the live map every frame.</summary>
    internal bool IsShadowMover(MeshRenderer r) => _still.IsMover(r);

    /// <summary>Things seen moving, drawn into the depth map every frame.</summary>
    internal int ShadowMovers => _still.Movers;

    /// <summary>Depth map edge by quality level: none without shadows, finer from Good up.</summary>
    internal static int ShadowMapSize(int level) => !QualitySettings.Levels[level].Shadows ? 0 : level >= 3 ? 2048 : 1024;

    /// <summary>Whether the lit shader filters shadows over nine taps (Good and up) rather than one.</summary>
    internal static bool SoftShadows(int level) => level >= 3;

    /// <summary>How far from the eye shadows reach, by quality level.</summary>
    internal static float ShadowDistance(int level) => level switch { <= 2 => 90f, 3 => 120f, 4 => 160f, _ => 200f };

    /// <summary>The window camera that gets shadows this frame: the main-tagged one, else the first.</summary>
    Camera? PickShadowCamera()
    {
        Camera? first = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (c.TargetTexture is not null || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            if (c.GameObject.Tag == Camera.MainCameraTag) return c;
            first ??= c;
        }
        return first;
    }

    /// <summary>How strongly the sun shadows this frame (0: no pass), from its height and brightness.</summary>
    float SunShadowStrength(Light? sun)
    {
        if (sun is null || !_look.HasSun) return 0f;
        float high = GameMath.Clamp01((_look.Elevation - ShadowMinElevation) / (ShadowFullElevation - ShadowMinElevation));
        var c = sun.Color.ToVector4() * sun.Intensity;
        float light = MathF.Max(c.X, MathF.Max(c.Y, c.Z));
        float bright = GameMath.Clamp01((light - ShadowMinLight) / (ShadowFullLight - ShadowMinLight));
        return high * bright;
    }

    /// <summary>The nine-tap filter on or off whatever the level (for measuring what it costs); null: as the level says.</summary>
    public bool? SoftShadowFilter { get; set; }

    /// <summary>Off: no shadows even where the quality level has them (for measuring what they cost).</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Decides this frame's shadows; frees the map when the quality level has none.</summary>
    void PrepareShadows()
    {
        _shadowCamera = null;
        _shadowReady = false;
        _shadowDistance = MathF.Min(ShadowDistance(_engine.Quality.Level) * _engine.AdaptiveDetail.ShadowDistanceScale, ViewDistance);
        int size = ShadowsEnabled ? ShadowMapSize(_engine.Quality.Level) : 0;
        if (size == 0)
        {
            _shadowMap?.Free();
            return;
        }
        var sun = FindSun();
        _shadowStrength = SunShadowStrength(sun);
        // Adaptive detail's last step leaves the pass out as night does, the map kept for its return.
        if (_shadowStrength <= 0.01f || _engine.AdaptiveDetail.ShadowDistanceScale <= 0f) return;
        _shadowCamera = PickShadowCamera();
    }

    /// <summary>Draws the depth map for <paramref name="cam"/>, after its hooks have run.</summary>
    void RenderShadowMap(Camera cam, Vector3 eye, int layerMask)
    {
        if (!TimeShadowPass)
        {
            DrawShadowMap(cam, eye, layerMask);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Gl.Finish();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawShadowMap(cam, eye, layerMask);
        Gl.Finish();
        Stats.ShadowPassMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    void DrawShadowMap(Camera cam, Vector3 eye, int layerMask)
    {
        var sun = FindSun();
        if (sun is null) return;
        _shadowMap ??= new ShadowMap(_engine.Log);
        int level = _engine.Quality.Level;
        int size = ShadowMapSize(level);
        if (!_shadowMap.Ensure(size)) return;
        _casterSlack = 0f;
        _collectStill = false;
        var sunRotation = sun.Transform.Rotation;
        if (!_shadowLightSet || Angle(sunRotation, _shadowLight) > StillSunStep)
        {
            _shadowLight = sunRotation;
            _shadowLightSet = true;
        }
        if (_stillEnabled && _shadowMap.EnsureStill(size + 2 * (size / StillMarginShare)) && RenderFromStill(cam, eye, layerMask, _shadowLight, size))
        {
            _shadowReady = true;
            return;
        }
        _stillValid = false;
        _stillSlice = -1;
        _shadowBox = ShadowBox.Fit(eye, cam.Transform.Forward, cam.FieldOfView, cam.Aspect, cam.NearClip, _shadowDistance, _shadowLight, _shadowMap.Size);
        var box = Frustum.FromMatrix(_shadowBox.ViewProjection);

        CollectCasters(box, eye, layerMask);
        _shadowMap.Begin(_shadowBox.ViewProjection);
        DrawCasterPass(box, eye, layerMask);
        _shadowReady = true;
    }

    /// <summary>
    /// The live map as a copy of the still casters' map in use with the movers drawn on top. A map
    /// that will soon no longer serve (the view nearing its edge, the sun a step on, new ground, a
    /// change out of sight) is cleared and drawn anew in <see cref="StillSlices"/> slices over as many frames
    /// while the old one is used, then takes its place; one that no longer serves now (a change
    /// the view would show, the view out of it, another level) is drawn whole at once. False when
    /// the copy cannot be made.
    /// </summary>
    bool RenderFromStill(Camera cam, Vector3 eye, int layerMask, Quaternion light, int size)
    {
        var fwd = cam.Transform.Forward;
        int margin = size / StillMarginShare;
        // First, so every member that changed is a mover before a map is drawn again.
        bool changed = _stillValid && _still.Stale(_frame);
        bool now = !_stillValid || _stillMade != _shadowMap!.StillMade || _stillMask != layerMask || _stillDistance != _shadowDistance
            || Vector3.Distance(eye, _stillEye) > _stillSlack;
        ShadowBox live = default;
        if (!now)
        {
            live = ShadowBox.Fit(eye, fwd, cam.FieldOfView, cam.Aspect, cam.NearClip, _shadowDistance, _stillBox.Light, size);
            now = !live.FitsIn(_stillBox);
        }
        int guard = StillGuard();
        // A changed member only matters now if its old shadow lies where the live map is cut from
        // over the frames a new map takes; elsewhere the new map is in time.
        if (!now && changed)
        {
            _stillDue = true;
            now = ShowsInWindow(_still.ChangedBounds, live, guard);
        }
        // A member of the map being drawn that changed meanwhile: that map starts over.
        if (_stillSlice >= 0 && _still.DrawingStale(_frame)) _stillSlice = -1;
        if (now)
        {
            live = ShadowBox.Fit(eye, fwd, cam.FieldOfView, cam.Aspect, cam.NearClip, _shadowDistance, light, size);
            DrawStillWhole(live, eye, layerMask, margin);
        }
        else
        {
            if (_stillSlice < 0)
            {
                float guardWorld = guard * live.TexelWorld;
                bool soon = _stillDue || light != _stillBox.Light
                    || (_stillIncomplete && _frame - _stillFrame >= StillRetryFrames)
                    || Vector3.Distance(eye, _stillEye) > _stillSlack - guardWorld
                    || !live.FitsIn(_stillBox, guard)
                    || GroundStamp(layerMask) != _stillGround;
                if (soon)
                    BeginStillMap(ShadowBox.Fit(eye, fwd, cam.FieldOfView, cam.Aspect, cam.NearClip, _shadowDistance, light, size), eye, layerMask, margin);
            }
            if (_stillSlice >= 0)
            {
                // The map is cleared in a step of its own (on software GL a clear of the whole map costs as much as a slice).
                if (_stillSlice == 0) _shadowMap!.ClearStill();
                else DrawStillSlice(_stillSlice - 1, layerMask);
                if (++_stillSlice == StillSlices + 1)
                {
                    FinishStillMap();
                    live = ShadowBox.Fit(eye, fwd, cam.FieldOfView, cam.Aspect, cam.NearClip, _shadowDistance, _stillBox.Light, size);
                    // The view outran the new map while it was drawn: drawn again whole for where it is.
                    if (!live.FitsIn(_stillBox))
                    {
                        live = ShadowBox.Fit(eye, fwd, cam.FieldOfView, cam.Aspect, cam.NearClip, _shadowDistance, light, size);
                        DrawStillWhole(live, eye, layerMask, margin);
                    }
                }
            }
        }
        NoteBoxStep(live);

        _shadowBox = live.WindowOf(_stillBox);
        var (x, y) = live.OffsetIn(_stillBox);
        _casterSlack = 0f;
        _collectStill = false;
        _stillFrustum = Frustum.FromMatrix(_stillBox.ViewProjection);
        _watchStill = true;
        CollectCasters(Frustum.FromMatrix(_shadowBox.ViewProjection), eye, layerMask);
        _watchStill = false;
        if (!_shadowMap!.BeginFromStill(x, y, _shadowBox.ViewProjection))
        {
            _stillValid = false;
            return false;
        }
        DrawCasterPass(null, eye, layerMask);
        return true;
    }

    /// <summary>A new still map around <paramref name="live"/> drawn whole now, in place of the one in use.</summary>
    void DrawStillWhole(in ShadowBox live, Vector3 eye, int layerMask, int margin)
    {
        BeginStillMap(live, eye, layerMask, margin);
        DrawStillSlice(-1, layerMask);
        FinishStillMap();
    }

    /// <summary>Starts a new still map around <paramref name="live"/> (placed ahead of the way the view goes), as the world is now.</summary>
    void BeginStillMap(in ShadowBox live, Vector3 eye, int layerMask, int margin)
    {
        // The view may cross the whole map (twice the margin) when it leads; the eye as far.
        float slack = 2 * margin * live.TexelWorld;
        _nextBox = live.Leading(_stillValid ? _stillBox : default, margin, slack);
        _nextEye = eye;
        _nextSlack = slack;
        _nextMask = layerMask;
        _nextDistance = _shadowDistance;
        _nextGround = GroundStamp(layerMask);
        _nextFrame = _frame;
        _nextMade = _shadowMap!.StillMade;
        _stillSlice = 0;
        _stillDue = false;
        _casterIncomplete = false;
        _still.ForgetDestroyed();
        _still.Begin();
    }

    /// <summary>The map begun takes the place of the one in use.</summary>
    void FinishStillMap()
    {
        _shadowMap!.SwapStill();
        _still.Finish();
        _stillBox = _nextBox;
        _stillEye = _nextEye;
        _stillSlack = _nextSlack;
        _stillMask = _nextMask;
        _stillDistance = _nextDistance;
        _stillGround = _nextGround;
        _stillFrame = _nextFrame;
        _stillMade = _nextMade;
        _stillIncomplete = _casterIncomplete;
        _stillValid = true;
        _stillSlice = -1;
        StillShadowDraws++;
        Stats.ShadowStillDraws++;
    }

    /// <summary>
    /// What stands still (things not known to move, terrain chunks and trees) into the map begun, as
    /// seen from where it was begun: slice <paramref name="slice"/> of <see cref="StillSlices"/> into the
    /// map cleared before, or all of it (-1, cleared first). Each caster goes into the slice of the rows
    /// its middle falls on, so none is drawn twice; the map is whole once the last is drawn.
    /// </summary>
    void DrawStillSlice(int slice, int layerMask)
    {
        _casterSlack = _nextSlack;
        _collectStill = true;
        _drawSlice = slice;
        var box = Frustum.FromMatrix(_nextBox.ViewProjection);
        var keep = _shadowBox;
        // The far-form cut and the terrain pass read the box being drawn.
        _shadowBox = _nextBox;
        CollectCasters(box, _nextEye, layerMask);
        _shadowMap!.BeginStill(_nextBox.ViewProjection, clear: slice < 0);
        // All but the last slice only write their own rows and a band around them: software GL then works on those alone.
        if (slice >= 0 && slice < StillSlices - 1)
        {
            var (from, to) = SliceRows(slice);
            _shadowMap.LimitRows(from, to);
        }
        DrawCasterPass(box, _nextEye, layerMask);
        _shadowBox = keep;
        _collectStill = false;
        _drawSlice = -1;
        _casterSlack = 0f;
        Stats.ShadowStillSlices++;
    }

    /// <summary>
    /// Whether <paramref name="b"/> belongs to the still map's slice being drawn (any, when it is drawn
    /// whole): the slice of the rows its middle falls on if it lies wholly within that slice's rows
    /// (<see cref="SliceRows"/>), else the last, which writes every row.
    /// </summary>
    bool InDrawSlice(in Bounds b)
    {
        if (_drawSlice < 0) return true;
        var (_, y0, _, y1) = _nextBox.TexelRect(b);
        int size = _nextBox.MapSize;
        int slice = Math.Clamp((int)MathF.Floor((y0 + y1) * 0.5f * StillSlices / size), 0, StillSlices - 1);
        if (slice < StillSlices - 1)
        {
            var (from, to) = SliceRows(slice);
            if (y0 < from || y1 > to) slice = StillSlices - 1;
        }
        return slice == _drawSlice;
    }

    /// <summary>The rows slice <paramref name="slice"/> of the still map being drawn writes: its share and a band of an eighth of the map around it.</summary>
    (int From, int To) SliceRows(int slice)
    {
        int size = _nextBox.MapSize, band = size / 8;
        return (Math.Max(0, size * slice / StillSlices - band), Math.Min(size, size * (slice + 1) / StillSlices + band));
    }

    /// <summary>
    /// Texels the live box may move by over the frames a new still map takes, with some to spare:
    /// the most it moved a frame of late, times those frames.
    /// </summary>
    int StillGuard() => (int)MathF.Ceiling(_boxStep * (StillSlices + 2)) + 4;

    void NoteBoxStep(in ShadowBox live)
    {
        if (_lastBox.MapSize == live.MapSize && _lastBox.TexelWorld == live.TexelWorld && _lastBox.Light == live.Light)
        {
            float step = MathF.Max(Math.Abs(live.TexelX - _lastBox.TexelX), Math.Abs(live.TexelY - _lastBox.TexelY));
            // Quick to rise, slow to fall: a view that speeds up is guarded for at once; a jump (a cut to another view) is no speed.
            if (step < live.MapSize / 8) _boxStep = MathF.Max(step, _boxStep * 0.95f);
        }
        _lastBox = live;
    }

    /// <summary>Whether any of <paramref name="changed"/> (where members were) lies on the still map where <paramref name="live"/> is cut from it, <paramref name="guard"/> texels around.</summary>
    bool ShowsInWindow(List<Bounds> changed, in ShadowBox live, int guard)
    {
        var (x, y) = live.OffsetIn(_stillBox);
        float x0 = x - guard, y0 = y - guard, x1 = x + live.MapSize + guard, y1 = y + live.MapSize + guard;
        for (int i = 0; i < changed.Count; i++)
        {
            var r = _stillBox.TexelRect(changed[i]);
            if (r.X1 >= x0 && r.X0 <= x1 && r.Y1 >= y0 && r.Y0 <= y1) return true;
        }
        return false;
    }

    /// <summary>
    /// The collected casters, and the terrain's within <paramref name="terrain"/> when given, into the
    /// depth map begun; then the map ended.
    /// </summary>
    void DrawCasterPass(Frustum? terrain, Vector3 eye, int layerMask)
    {
        // Faces towards the sun, as the camera culls them (a mirror's inverted culling does not
        // apply here); the bias keeps surfaces off themselves. Half the fill of drawing both.
        Rlgl.SetCullFace(0);
        DrawCasters();
        if (terrain is { } box) DrawTerrainCasters(box, eye, layerMask);
        Rlgl.DrawRenderBatchActive();
        // Back to raylib's own culling: the sky and the 2D drawing after this face the other way.
        Rlgl.SetCullFace(1);
        _shadowMap!.End();
    }

    /// <summary>A stamp of the ground the still map was drawn over: which terrains, their chunk tables and edits.</summary>
    long GroundStamp(int layerMask)
    {
        long h = 17;
        var terrains = _engine.RenderWorld.Terrains;
        for (int t = 0; t < terrains.Count; t++)
        {
            var terrain = terrains[t];
            if (terrain.Data is not { } data || (layerMask & (1 << terrain.GameObject.Layer)) == 0) continue;
            var cache = _terrain.Get(terrain);
            h = h * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(terrain);
            h = h * 31 + cache.Version;
            h = h * 31 + data.EditStamp;
            h = h * 31 + (cache.Ready ? 1 : 0);
        }
        return h;
    }

    /// <summary>Degrees between two rotations.</summary>
    static float Angle(Quaternion a, Quaternion b)
    {
        float d = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(d) * (180f / MathF.PI);
    }

    void CollectCasters(in Frustum box, Vector3 eye, int layerMask)
    {
        _casterCount = 0;
        var list = _engine.RenderWorld.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.Mesh;
            var mats = r.SharedMaterials;
            if (!r.CastShadows || mesh is null || mats.Length == 0) continue;
            if ((layerMask & (1 << r.GameObject.Layer)) == 0 || IsSkyLayer(mats[0])) continue;
            var world = r.Transform.LocalToWorldMatrix;
            // The still map holds what stands still; the live one gets the rest on top of its copy.
            bool mover = false;
            if (_collectStill)
            {
                if (_still.KeepsOut(r, _frame)) continue;
            }
            else
            {
                mover = _still.SeeMover(r, world, _frame);
                if (!mover && _stillValid && _still.Holds(r)) continue;
            }
            var bounds = mesh.Bounds.Transformed(world);
            if (_watchStill && !mover && _stillFrustum.Intersects(bounds)) _still.Watch(r, world, _frame);
            if (!box.Intersects(bounds) || !InDrawSlice(bounds)) continue;
            float distance = DistanceToBox(eye, bounds);
            if (!CastsInReach(bounds, distance)) continue;
            var gpu = MeshFor(mesh, distance);
            // One still on its way up is drawn every frame once it is up, until the still map is drawn again.
            if (gpu is null) continue;
            if (_collectStill) _still.Add(r, world, bounds);
            for (int p = 0; p < gpu.Parts.Length; p++)
            {
                int sub = gpu.PartSubmesh[p];
                // See-through parts (glass) let the sun through.
                if (sub >= mats.Length || mats[sub] is not { } mat || (mat.Stage & RenderStage.CastsShadow) == 0) continue;
                if (_casterCount == _casters.Length)
                {
                    Array.Resize(ref _casters, _casters.Length * 2);
                    Array.Resize(ref _casterKeys, _casters.Length);
                    Array.Resize(ref _casterOrder, _casters.Length);
                }
                int k = _casterCount++;
                _casters[k] = new Caster { Mesh = gpu, Part = p, TwoSided = mat.DoubleSided, World = world };
                _casterKeys[k] = (mat.DoubleSided ? 1L << 40 : 0L) | ((long)(mesh.Id & 0xFFFFFF) << 16) | (long)(p & 0xFFFF);
                _casterOrder[k] = k;
            }
        }
        Stats.ShadowCasters = _casterCount;
    }

    /// <summary>
    /// Whether something with <paramref name="bounds"/>, <paramref name="distance"/> from the eye, can
    /// throw a shadow on ground the shadows still reach: its shadow runs at most its height (and a
    /// little for the ground falling away) along the sun's rays. The light's box holds much that
    /// lies beyond; a house far down the line only costs the map its triangles.
    /// </summary>
    internal static bool CastsInReach(in Bounds bounds, float distance, float shadowDistance, float sunHeight)
    {
        float reach = (bounds.Extents.Y * 2f + CasterDrop) / MathF.Max(sunHeight, 0.05f);
        return distance <= shadowDistance + MathF.Min(reach, ShadowBox.CasterReach);
    }

    /// <summary>How far below a caster's foot its shadow may still land (ground falling away from it), in units.</summary>
    const float CasterDrop = 6f;

    bool CastsInReach(in Bounds bounds, float distance) => CastsInReach(bounds, MathF.Max(0f, distance - _casterSlack), _shadowDistance, _look.Elevation);

    void DrawCasters()
    {
        var map = _shadowMap!;
        Array.Sort(_casterKeys, _casterOrder, 0, _casterCount);
        int i = 0;
        while (i < _casterCount)
        {
            ref var first = ref _casters[_casterOrder[i]];
            int j = i + 1;
            while (j < _casterCount)
            {
                ref var next = ref _casters[_casterOrder[j]];
                if (!ReferenceEquals(next.Mesh, first.Mesh) || next.Part != first.Part || next.TwoSided != first.TwoSided) break;
                j++;
            }
            int count = j - i;
            // What is under a texel of the map throws no shadow the filter would show.
            var part = FarPart(first.Mesh, first.Part, first.World, 1f / _shadowBox.TexelWorld);
            if (part.TriangleCount == 0) { i = j; continue; }
            if (first.TwoSided) Rlgl.DisableBackfaceCulling();
            if (count >= 2)
            {
                if (_instances.Length < count) _instances = new Matrix4x4[Math.Max(count, _instances.Length * 2)];
                for (int k = 0; k < count; k++) _instances[k] = Matrix4x4.Transpose(_casters[_casterOrder[i + k]].World);
                DrawMeshInstanced(part, map.Instanced, _instances, count);
                Stats.ShadowTriangles += (long)part.TriangleCount * count;
            }
            else
            {
                DrawMesh(part, map.Single, Matrix4x4.Transpose(first.World));
                Stats.ShadowTriangles += part.TriangleCount;
            }
            if (first.TwoSided) Rlgl.EnableBackfaceCulling();
            Stats.ShadowDrawCalls++;
            i = j;
        }
    }

    /// <summary>Terrain chunks with relief enough to cast, at the detail the camera draws them with, and the trees on every chunk in the box.</summary>
    void DrawTerrainCasters(in Frustum box, Vector3 eye, int layerMask)
    {
        var map = _shadowMap!;
        var quality = _engine.Quality.Current;
        var terrains = _engine.RenderWorld.Terrains;
        for (int t = 0; t < terrains.Count; t++)
        {
            var terrain = terrains[t];
            var data = terrain.Data;
            if (data is null || (layerMask & (1 << terrain.GameObject.Layer)) == 0) continue;
            var cache = _terrain.Get(terrain);
            if (!TerrainReady(cache, eye))
            {
                // Only ground the map covers is missing from it (the next tile's is on its way long before).
                if (box.Intersects(cache.Area)) _casterIncomplete = true;
                continue;
            }
            var chunks = cache.Chunks;
            if (_visibleChunks.Length < chunks.Length)
            {
                _visibleChunks = new int[chunks.Length];
                _chunkDistance = new float[chunks.Length];
            }
            float cellX = data.Size.X / (data.HeightmapResolution - 1);
            float step = TerrainDrawer.ChunkCells * cellX * MathF.Max(0.25f, quality.TerrainDetail);
            // Ground shades itself by its slope to the sun already; only relief that throws a shadow
            // well beyond itself is worth drawing into the map.
            float elevation = MathF.Max(_look.Elevation, 0.05f);
            float minRelief = MinCastShadow * elevation / MathF.Sqrt(1f - elevation * elevation);
            int near = 0;
            for (int c = 0; c < chunks.Length; c++)
            {
                var ch = chunks[c];
                // A chunk's trees go with it into the still map's slices.
                if (!box.Intersects(ch.Bounds) || !InDrawSlice(ch.Bounds)) continue;
                float d = DistanceToBox(eye, ch.Bounds);
                if (ch.Bounds.Extents.Y * 2f >= minRelief && CastsInReach(ch.Bounds, d))
                {
                    int ring = d < step ? 0 : d < 2 * step ? 1 : d < 4 * step ? 2 : 3;
                    int lod = TerrainDrawer.LevelFor(ch, ring, d, _pixelScale, GroundTolerance(quality));
                    var gpu = ChunkFor(ch, lod, d);
                    // Missing ground, or a stand-in level under the shadows themselves, is drawn again once the wanted one is up;
                    // farther out a stand-in's relief casts much the same.
                    if (_collectStill && (gpu is null || (d <= _shadowDistance && !ReferenceEquals(gpu, Uploaded(ch.Lods[TerrainDrawer.ClampLod(ch, lod)]))))) _casterIncomplete = true;
                    if (gpu is not null)
                    {
                        for (int p = 0; p < gpu.Parts.Length; p++)
                        {
                            DrawMesh(gpu.Parts[p], map.Single, Matrix4x4.Identity);
                            Stats.ShadowTriangles += gpu.Parts[p].TriangleCount;
                            Stats.ShadowTerrainTriangles += gpu.Parts[p].TriangleCount;
                        }
                        Stats.ShadowDrawCalls++;
                    }
                }
                // Its trees cast all the same.
                _visibleChunks[near] = c;
                _chunkDistance[near++] = d;
            }

            // A tree's shadow falls no farther along the rays than its height allows (trees are scaled up to twice their shape).
            float tallest = 0f;
            for (int p = 0; p < data.TreePrototypes.Count; p++) tallest = MathF.Max(tallest, data.TreePrototypes[p].Height * 2f);
            float treeReach = MathF.Min(ShadowBox.CasterReach, (tallest + CasterDrop) / MathF.Max(_look.Elevation, 0.05f));
            float treeDistance = MathF.Min(MathF.Min(terrain.TreeDistance, VegetationDistance * 2f), _shadowDistance + treeReach + _casterSlack);
            for (int p = 0; p < cache.TreeMeshes.Length; p++)
            {
                int n = GatherTrees(cache, p, near, treeDistance);
                if (n == 0) continue;
                var gpu = _meshes.Get(cache.TreeMeshes[p], _frame);
                if (gpu is null)
                {
                    _casterIncomplete = true;
                    continue;
                }
                // Vegetation is drawn from both sides, so it casts from both.
                Rlgl.DisableBackfaceCulling();
                for (int part = 0; part < gpu.Parts.Length; part++)
                {
                    DrawMeshInstanced(gpu.Parts[part], map.Instanced, _instances, n);
                    Stats.ShadowTriangles += (long)gpu.Parts[part].TriangleCount * n;
                    Stats.ShadowTreeTriangles += (long)gpu.Parts[part].TriangleCount * n;
                }
                Rlgl.EnableBackfaceCulling();
                Stats.ShadowDrawCalls++;
            }
        }
    }

    /// <summary>The shadow values of the lit shader for <paramref name="cam"/>: none unless its map was drawn.</summary>
    void SetShadowUniforms(Camera cam)
    {
        var f = _lighting;
        if (!_shadowReady || !ReferenceEquals(cam, _shadowCamera))
        {
            f.ShadowParams = Vector4.Zero;
            f.ShadowTaps = 0;
            return;
        }
        f.ShadowMatrix = _shadowBox.ViewProjection;
        f.ShadowParams = new Vector4(_shadowStrength, _shadowDistance * (1f - ShadowFadeShare), _shadowDistance, 0f);
        f.ShadowBias = new Vector4(_shadowBox.TexelWorld, 1f / _shadowBox.DepthRange, 1f / _shadowMap!.Size, 0f);
        f.ShadowTaps = (SoftShadowFilter ?? SoftShadows(_engine.Quality.Level)) ? 9 : 1;
        f.ShadowTexture = _shadowMap.DepthTexture;
        f.ShadowSize = _shadowMap.Size;
    }
}
