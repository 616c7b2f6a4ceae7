using System.Numerics;
using Lintas.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop;

/// <summary>
/// The sky behind the world: the scene's gradient darkened and warmed by the sun's height, the
/// sun's disc, the moon and stars at night, and cloud layers drawn as part of the sky so the world
/// always covers them and no view distance cuts them off. The fog takes the sky's horizon colour
/// so far land fades into the sky at any hour.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    const int StarCount = 220;
    const float SunRadiusDegrees = 2.2f, MoonRadiusDegrees = 1.6f;

    static readonly ColorRgba NightTop = new(6, 10, 26), NightHorizon = new(22, 30, 54), DuskGlow = new(240, 128, 62);

    readonly Vector3[] _stars = MakeStars(StarCount, 4242);
    int[] _sky = new int[8];
    int _skyCount;

    /// <summary>The sky of this frame, worked out once per camera.</summary>
    struct SkyLook
    {
        public Color Top, Horizon;
        public ColorRgba Fog;
        public Vector3 SunTowards;
        public float Daylight, Elevation;
        public ColorRgba SunColor;
        public bool HasSun;
    }

    SkyLook _look;

    Light? FindSun()
    {
        var s = _engine.RenderSettings;
        if (s.Sun is { IsDestroyed: false, IsActiveAndEnabled: true, Type: LightType.Directional } sun) return sun;
        var lights = _engine.RenderWorld.Lights;
        for (int i = 0; i < lights.Count; i++)
            if (lights[i].Type == LightType.Directional) return lights[i];
        return null;
    }

    void WorkOutSky()
    {
        var s = _engine.RenderSettings;
        var sun = FindSun();
        var look = new SkyLook { Daylight = 1f, Elevation = 1f };
        if (sun is not null)
        {
            look.HasSun = true;
            look.SunTowards = -GameMath.Normalized(sun.Direction);
            look.Elevation = look.SunTowards.Y;
            look.SunColor = sun.Color;
            look.Daylight = GameMath.SmoothStep(0f, 1f, (look.Elevation + 0.22f) / 0.42f);
        }
        // Low sun: the horizon glows, most just before sunrise and just after sunset.
        float glow = look.HasSun ? 0.6f * (1f - GameMath.Clamp01(MathF.Abs(look.Elevation + 0.03f) / 0.25f)) : 0f;
        var top = ColorRgba.Lerp(NightTop, s.SkyTopColor, look.Daylight);
        var horizon = ColorRgba.Lerp(ColorRgba.Lerp(NightHorizon, s.SkyHorizonColor, look.Daylight), DuskGlow, glow);
        look.Top = ToColor(top);
        look.Horizon = ToColor(horizon);
        look.Fog = ColorRgba.Lerp(ColorRgba.Lerp(NightHorizon, s.FogColor, look.Daylight), DuskGlow, glow * 0.6f);
        _look = look;
    }

    /// <summary>How much of the sun's light gets past the horizon: none once it has set.</summary>
    float SunAboveHorizon() => _look.HasSun ? GameMath.Clamp01((_look.Elevation + 0.02f) / 0.1f) : 1f;

    void DrawSky(int x, int y, int w, int h)
    {
        ClearBackground(_look.Horizon);
        DrawSkyGradient(x, y, w, h);
    }

    readonly FarSkyShader _farSky = new();

    /// <summary>Whether this camera's sky waits for the opaque world, to be drawn only where it shows.</summary>
    bool SkyBehindWorld(Camera cam) => cam.Clear == CameraClear.Sky && SkyAfterWorld && _farSky.Available;

    /// <summary>Off: the sky is painted over the whole view before the world (to measure what drawing it behind saves).</summary>
    internal bool SkyAfterWorld { get; set; } = true;

    /// <summary>
    /// The gradient and the sky's bodies after the opaque world, on the far plane: the depth test
    /// gives them only the pixels nothing was drawn on, so the ground's pixels never take the sky
    /// first. Same shapes in the same order as a sky drawn first, so the picture is the same.
    /// </summary>
    void DrawSkyBehind(in Matrix4x4 view, in Matrix4x4 proj, int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _farSky.Begin(x, y, w, h);
        if ((Skip & RenderParts.SkyGradient) == 0) DrawSkyGradient(x, y, w, h);
        if (!_extraView) DrawSkyBodies(view, proj, x, y, w, h);
        _farSky.End();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    void DrawSkyGradient(int x, int y, int w, int h)
    {
        // Opaque colours over the whole view: blending would only read back what they cover.
        bool opaque = _look.Top.A == 255 && _look.Horizon.A == 255;
        Rlgl.DrawRenderBatchActive();
        if (opaque) Rlgl.DisableColorBlend();
        DrawRectangleGradientV(x, y, w, h, _look.Top, _look.Horizon);
        Rlgl.DrawRenderBatchActive();
        if (opaque) Rlgl.EnableColorBlend();
    }

    /// <summary>Sun, moon and stars over the cleared sky, for a camera with <paramref name="viewProj"/>.</summary>
    void DrawSkyBodies(in Matrix4x4 view, in Matrix4x4 proj, int x, int y, int w, int h)
    {
        if (!_look.HasSun) { Rlgl.DrawRenderBatchActive(); return; }
        var viewProj = view * proj;
        // Pixels per unit of tan(angle) off the view axis.
        float scale = proj.M22 * h * 0.5f;

        float night = 1f - _look.Daylight;
        if (night > 0.02f)
        {
            byte a = (byte)(220f * night);
            for (int i = 0; i < _stars.Length; i++)
            {
                if (!Project(_stars[i], viewProj, x, y, w, h, out var p)) continue;
                byte twinkle = (byte)(a * (0.55f + 0.45f * ((i * 37) % 11) / 10f));
                DrawRectangle((int)p.X, (int)p.Y, i % 5 == 0 ? 2 : 1, i % 5 == 0 ? 2 : 1, new Color((byte)235, (byte)238, (byte)255, twinkle));
            }
            var moon = -_look.SunTowards;
            if (Project(moon, viewProj, x, y, w, h, out var mp))
            {
                float r = MathF.Tan(MoonRadiusDegrees * GameMath.Deg2Rad) * scale;
                DrawCircleGradient((int)mp.X, (int)mp.Y, r * 4f, new Color((byte)200, (byte)210, (byte)240, (byte)(60f * night)), new Color(200, 210, 240, 0));
                DrawCircleV(mp, r, new Color((byte)232, (byte)234, (byte)240, (byte)(255f * night)));
            }
        }

        // The disc sinks below the horizon with the sun; land in front covers it anyway.
        float shown = GameMath.Clamp01((_look.Elevation + 0.06f) / 0.06f);
        if (shown > 0f && Project(_look.SunTowards, viewProj, x, y, w, h, out var sp))
        {
            float r = MathF.Tan(SunRadiusDegrees * GameMath.Deg2Rad) * scale;
            float low = 1f - GameMath.Clamp01(_look.Elevation / 0.3f);
            var disc = ColorRgba.Lerp(new ColorRgba(255, 252, 236), new ColorRgba(255, 170, 80), low);
            var halo = ColorRgba.Lerp(new ColorRgba(255, 245, 210), new ColorRgba(255, 150, 70), low);
            byte ha = (byte)(110f * shown);
            DrawCircleGradient((int)sp.X, (int)sp.Y, r * 7f, new Color(halo.R, halo.G, halo.B, ha), new Color(halo.R, halo.G, halo.B, (byte)0));
            DrawCircleGradient((int)sp.X, (int)sp.Y, r * 2.2f, new Color(disc.R, disc.G, disc.B, (byte)(200f * shown)), new Color(disc.R, disc.G, disc.B, (byte)0));
            DrawCircleV(sp, r, new Color(disc.R, disc.G, disc.B, (byte)(255f * shown)));
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Where a direction at infinity lands on the picture; false when it is behind the camera or far off it.</summary>
    static bool Project(Vector3 direction, in Matrix4x4 viewProj, int x, int y, int w, int h, out Vector2 pixel)
    {
        var c = Vector4.Transform(new Vector4(direction, 0f), viewProj);
        pixel = default;
        if (c.W <= 1e-5f) return false;
        float nx = c.X / c.W, ny = c.Y / c.W;
        if (nx < -1.5f || nx > 1.5f || ny < -1.5f || ny > 1.5f) return false;
        pixel = new Vector2(x + (nx * 0.5f + 0.5f) * w, y + (0.5f - ny * 0.5f) * h);
        return true;
    }

    static Vector3[] MakeStars(int count, int seed)
    {
        var rng = new Random(seed);
        var stars = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            // Even over the upper half of the sphere, a little above the horizon haze.
            float yv = 0.08f + 0.92f * (float)rng.NextDouble();
            float a = (float)rng.NextDouble() * MathF.Tau;
            float r = MathF.Sqrt(1f - yv * yv);
            stars[i] = new Vector3(MathF.Cos(a) * r, yv, MathF.Sin(a) * r);
        }
        return stars;
    }

    // ---- cloud layers -----------------------------------------------------------------------

    static bool IsSkyLayer(Lintas.Platform.Material m) => (m.Stage & RenderStage.Sky) != 0;

    void AddSkyItem(int index)
    {
        if (_skyCount == _sky.Length) Array.Resize(ref _sky, _sky.Length * 2);
        _sky[_skyCount++] = index;
    }

    /// <summary>
    /// Cloud layers after the opaque world, on the far plane: the depth test leaves them only the
    /// pixels where the sky still shows, so the world's pixels never shade them. No depth write, no fog.
    /// </summary>
    void DrawSkyLayers()
    {
        if (_skyCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        _shader.SetSkyDepth(true);
        var fog = _lighting.FogParams;
        _lighting.FogParams = fog with { Z = 0f };
        _shader.SetFrame(_lighting);
        // Far beyond the shadows' reach.
        _shadowedDraw = false;
        for (int i = 0; i < _skyCount; i++)
        {
            ref var it = ref _items[_sky[i]];
            DrawSingle(it.Mesh.Parts[it.Part], it.Material, it.World);
        }
        _shadowedDraw = true;
        Rlgl.DrawRenderBatchActive();
        _shader.SetSkyDepth(false);
        _lighting.FogParams = fog;
        _shader.SetFrame(_lighting);
        Rlgl.EnableDepthMask();
    }
}
