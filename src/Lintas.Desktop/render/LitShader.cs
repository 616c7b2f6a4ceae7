using System.Numerics;
using Lintas.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop;

/// <summary>
/// The one lit shader in two forms, one for single draws (model matrix as a uniform) and one for
/// instanced draws (model matrix per instance). Both take the sun, ambient light, up to
/// <see cref="MaxLights"/> point or spot lights, fog, emission with its own tiling and offset,
/// vertex colours and the main texture. The sun's light is shadowed through the sun's depth map
/// when the camera has one: one filtered tap, or nine for softer edges, faded out towards the edge of the covered range.
/// Each combination of form, shadow filter, main texture, emission map, water surface, unlit and sky layer is a variant of its own,
/// compiled when first drawn with. Main thread only.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxLights = 4;

    /// <summary>
    /// Where every instanced shader takes its per-instance matrix. raylib leaves the instance
    /// attributes switched on in the mesh's vertex array after a draw, so a mesh drawn instanced by
    /// two shaders (lit and shadow depth) needs both to read them from the same place.
    /// </summary>
    public const int InstanceLocation = 10;

    const string VertexSingle = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        // 1: a sky layer, put on the far plane so only sky pixels take it
        uniform float skyDepth;
        #ifdef NEEDS_POS
        out vec3 fragPos;
        #endif
        #ifdef NEEDS_UV
        out vec2 fragUv;
        #endif
        #ifndef UNLIT
        out vec3 fragNormal;
        #endif
        out vec4 fragColor;
        void main() {
            #ifdef NEEDS_POS
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            #endif
            #ifdef NEEDS_UV
            fragUv = vertexTexCoord;
            #endif
            #ifndef UNLIT
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            #endif
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            if (skyDepth > 0.5) gl_Position.z = gl_Position.w * 0.999999;
        }
        """;

    static readonly string VertexInstanced = $$"""
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = {{LitShader.InstanceLocation}}) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform float skyDepth;
        #ifdef NEEDS_POS
        out vec3 fragPos;
        #endif
        #ifdef NEEDS_UV
        out vec2 fragUv;
        #endif
        #ifndef UNLIT
        out vec3 fragNormal;
        #endif
        out vec4 fragColor;
        void main() {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            #ifdef NEEDS_POS
            fragPos = world.xyz;
            #endif
            #ifdef NEEDS_UV
            fragUv = vertexTexCoord;
            #endif
            #ifndef UNLIT
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            #endif
            fragColor = vertexColor;
            gl_Position = mvp * world;
            if (skyDepth > 0.5) gl_Position.z = gl_Position.w * 0.999999;
        }
        """;

    // Software GL runs both sides of every branch on every pixel, so what a material or camera
    // does not use (a texture, an emission map, shadows, the soft filter) is compiled out of its
    // variant rather than skipped at run time.
    const string Fragment = """
        #ifdef NEEDS_POS
        in vec3 fragPos;
        #endif
        #ifdef NEEDS_UV
        in vec2 fragUv;
        #endif
        #ifndef UNLIT
        in vec3 fragNormal;
        #endif
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec4 emissionColor;
        // x: unlit, y: two-sided, z: main texture stored bottom row first, w: emission map likewise
        uniform vec4 flags;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fogParams;
        uniform vec3 fogColor;
        uniform int lightCount;
        uniform vec4 lightPos[4];
        uniform vec4 lightColor[4];
        uniform vec4 lightDir[4];
        #ifdef TEXTURED
        uniform sampler2D texture0;
        uniform vec4 mainST;
        #endif
        #ifdef EMISSIVE
        uniform sampler2D emissionMap;
        uniform vec4 emissionST;
        #endif
        #if SHADOW_TAPS > 0
        uniform sampler2DShadow shadowMap;
        uniform mat4 shadowMatrix;
        // x: strength, y, z: eye distances where they start and finish fading out
        uniform vec4 shadowParams;
        // x: world units per map texel, y: depth per world unit, z: one texel in map coordinates
        uniform vec4 shadowBias;
        // How much of the sun reaches this fragment, 0..1.
        float sunShadow(vec3 n, float ndl) {
            float fade = 1.0 - smoothstep(shadowParams.y, shadowParams.z, length(fragPos - viewPos));
            // Pushed off the surface along its normal, then a depth bias growing with the slope
            // to the sun, so a surface does not shadow itself.
            float tanAngle = min(sqrt(max(1.0 - ndl * ndl, 0.0)) / max(ndl, 0.05), 6.0);
            vec3 p = fragPos + n * (shadowBias.x * 1.2);
            vec3 c = (shadowMatrix * vec4(p, 1.0)).xyz * 0.5 + 0.5;
            float ref = c.z - shadowBias.x * shadowBias.y * (0.6 + tanAngle);
            // One filtered tap is itself a 2 x 2 comparison; the softer filter, a 3 x 3 grid of
            // them a texel apart, blurs the edge over about three texels at nine times the cost.
            #if SHADOW_TAPS == 1
            float lit = texture(shadowMap, vec3(c.xy, ref));
            #else
            float t = shadowBias.z;
            float lit = 0.0;
            for (int y = -1; y <= 1; y++)
                for (int x = -1; x <= 1; x++)
                    lit += texture(shadowMap, vec3(c.xy + vec2(float(x), float(y)) * t, ref));
            lit /= 9.0;
            #endif
            // Outside the map: lit.
            float inside = step(0.0, c.x) * step(c.x, 1.0) * step(0.0, c.y) * step(c.y, 1.0);
            return mix(1.0, lit, fade * shadowParams.x * inside);
        }
        #endif
        #ifdef WATER
        // y: seconds of game time for the waves
        uniform vec4 waterParams;
        // A water surface's normal: a few sine swells crossing at angles, moving with time.
        vec3 waveNormal(vec3 n) {
            vec2 p = fragPos.xz;
            float t = waterParams.y;
            float dx = 0.5 * cos(p.x * 0.31 + p.y * 0.12 + t * 1.1) + 0.3 * cos((p.x + p.y) * 0.83 + t * 1.9) + 0.2 * cos(p.x * 2.1 - p.y * 1.3 + t * 3.1);
            float dz = 0.5 * cos(p.y * 0.37 - p.x * 0.09 + t * 0.9) + 0.3 * cos((p.x - p.y) * 0.77 + t * 1.6) + 0.2 * cos(p.y * 2.3 + p.x * 1.1 + t * 2.7);
            return normalize(n + vec3(dx, 0.0, dz) * 0.12);
        }
        #endif
        out vec4 finalColor;
        void main() {
            #ifdef TEXTURED
            vec2 uv = fragUv * mainST.xy + mainST.zw;
            if (flags.z < 0.5) uv.y = 1.0 - uv.y;
            vec4 base = texture(texture0, uv) * colDiffuse * fragColor;
            #else
            vec4 base = colDiffuse * fragColor;
            #endif
            vec3 col = base.rgb;
            #ifdef WATER
            float glint = 0.0;
            #endif
            #ifndef UNLIT
            if (flags.x < 0.5) {
                vec3 n = normalize(fragNormal);
                #ifdef WATER
                if (n.y < 0.0) n = -n;
                n = waveNormal(n);
                // The sun's glitter on the swells, and more of the sky toward the horizon.
                vec3 toEye = normalize(viewPos - fragPos);
                glint = pow(max(dot(reflect(sunDir, n), toEye), 0.0), 90.0) * 2.5;
                float grazing = pow(1.0 - max(dot(n, toEye), 0.0), 4.0);
                base.rgb = mix(base.rgb, fogColor * 0.9, grazing * 0.6);
                col = base.rgb;
                #endif
                float d = dot(n, -sunDir);
                if (flags.y > 0.5 && d < 0.0) { d = -d; n = -n; }
                float sun = max(d, 0.0);
                #if SHADOW_TAPS > 0
                if (sun > 0.0) sun *= sunShadow(n, sun);
                #endif
                vec3 light = ambient + sunColor * sun;
                for (int i = 0; i < lightCount; i++) {
                    vec3 l = lightPos[i].xyz - fragPos;
                    float dist = length(l);
                    l /= max(dist, 0.0001);
                    float att = clamp(1.0 - dist / lightPos[i].w, 0.0, 1.0);
                    att *= att;
                    if (lightColor[i].w > -1.5) att *= smoothstep(lightColor[i].w, lightColor[i].w + 0.05, dot(-l, lightDir[i].xyz));
                    float nd = dot(n, l);
                    if (flags.y > 0.5) nd = abs(nd);
                    light += lightColor[i].rgb * max(nd, 0.0) * att;
                }
                col *= light;
                #ifdef WATER
                col += sunColor * glint;
                #endif
            }
            #endif
            vec3 em = emissionColor.rgb;
            #ifdef EMISSIVE
            vec2 euv = fragUv * emissionST.xy + emissionST.zw;
            if (flags.w < 0.5) euv.y = 1.0 - euv.y;
            em *= texture(emissionMap, euv).rgb;
            #endif
            #ifdef NO_FOG
            col += em;
            #else
            if (fogParams.z > 0.5) {
                float f = clamp((length(fragPos - viewPos) - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                // A light's own glow carries through the haze further than lit surfaces do: lamps and
                // lit windows are seen from afar at night.
                col = mix(col, fogColor, f) + em * (1.0 - 0.45 * f);
            }
            else col += em;
            #endif
            finalColor = vec4(col, base.a);
        }
        """;

    /// <summary>Shadow filters a variant can be compiled with: none, one filtered tap, nine.</summary>
    public static readonly int[] ShadowTapChoices = [0, 1, 9];

    public sealed class Variant
    {
        public Shader Shader;
        public Raylib_cs.Material Material;
        public bool Instanced, Textured, Emissive, Water;
        public int ShadowTaps;
        public int MainST, EmissionST, EmissionColor, Flags;
        public int SunDir, SunColor, Ambient, ViewPos, FogParams, FogColor, LightCount, LightPos, LightColor, LightDir;
        public int ShadowMatrix, ShadowParams, ShadowBias, SkyDepth, WaterParams;

        /// <summary>The material whose values were last set on this shader, so repeats cost nothing.</summary>
        public Lintas.Platform.Material? Current;

        /// <summary>The camera's light last put on this shader (see <see cref="LitShader.SetFrame"/>).</summary>
        public int FrameApplied = -1;
    }

    // [instanced, shadow choice, textured, emissive, water, unlit and sky], compiled on first use.
    readonly Variant?[] _variants = new Variant?[2 * 3 * 2 * 2 * 2 * 4];
    FrameLighting? _frame;
    int _frameStamp;
    bool _skyDepth;

    /// <summary>How many variants have been compiled so far.</summary>
    public int Compiled { get; private set; }

    /// <summary>
    /// The variant that draws <paramref name="m"/> with this camera's shadows (none unless
    /// <paramref name="shadowed"/>), its light and the
    /// sky-depth switch already on it; compiled the first time it is asked for.
    /// </summary>
    public Variant For(bool instanced, Lintas.Platform.Material m, bool shadowed = true)
    {
        // An unlit surface takes no sun, so no shadow either; a sky layer takes no fog.
        bool unlit = m.Unlit, noFog = m.Sky;
        int taps = shadowed && !unlit ? _frame?.ShadowTaps ?? 0 : 0;
        int shadow = taps == 0 ? 0 : taps == 1 ? 1 : 2;
        bool textured = m.MainTexture is not null, emissive = m.EmissionMap is not null;
        bool water = !unlit && m.Shader == Lintas.Platform.Material.WaterShader;
        int index = (((((instanced ? 1 : 0) * 3 + shadow) * 2 + (textured ? 1 : 0)) * 2 + (emissive ? 1 : 0)) * 2 + (water ? 1 : 0)) * 4 + (unlit ? 1 : 0) + (noFog ? 2 : 0);
        var v = _variants[index] ??= Create(instanced, ShadowTapChoices[shadow], textured, emissive, water, unlit, noFog);
        if (v.FrameApplied != _frameStamp && _frame is not null) ApplyFrame(v, _frame);
        return v;
    }

    /// <summary>
    /// Compiles every variant now, as the game starts: one first needed mid-drive (a kind of surface the
    /// next tile brings) would stall that frame and allocate its source; all of them take well under a
    /// second on software GL.
    /// </summary>
    public void CompileAll()
    {
        for (int instanced = 0; instanced < 2; instanced++)
            for (int shadow = 0; shadow < ShadowTapChoices.Length; shadow++)
                for (int bits = 0; bits < 32; bits++)
                {
                    bool textured = (bits & 1) != 0, emissive = (bits & 2) != 0, water = (bits & 4) != 0, unlit = (bits & 8) != 0, noFog = (bits & 16) != 0;
                    // As For() asks for them: an unlit surface has neither shadow nor water.
                    if (unlit && (shadow != 0 || water)) continue;
                    int index = ((((instanced * 3 + shadow) * 2 + (textured ? 1 : 0)) * 2 + (emissive ? 1 : 0)) * 2 + (water ? 1 : 0)) * 4 + (unlit ? 1 : 0) + (noFog ? 2 : 0);
                    _variants[index] ??= Create(instanced == 1, ShadowTapChoices[shadow], textured, emissive, water, unlit, noFog);
                }
    }

    // What a variant leaves out also leaves out the values passed from vertex to pixel for it:
    // software GL sets up and interpolates every one of them for every triangle and pixel.
    static string Defines(int taps, bool textured, bool emissive, bool water, bool unlit, bool noFog) =>
        "#version 330\n" + $"#define SHADOW_TAPS {taps}\n" + (textured ? "#define TEXTURED\n" : "") + (emissive ? "#define EMISSIVE\n" : "")
        + (water ? "#define WATER\n" : "") + (unlit ? "#define UNLIT\n" : "") + (noFog ? "#define NO_FOG\n" : "")
        + (textured || emissive ? "#define NEEDS_UV\n" : "") + (!unlit || !noFog ? "#define NEEDS_POS\n" : "");

    Variant Create(bool instanced, int taps, bool textured, bool emissive, bool water, bool unlit, bool noFog)
    {
        string head = Defines(taps, textured, emissive, water, unlit, noFog);
        var shader = LoadShaderFromMemory(head + (instanced ? VertexInstanced : VertexSingle), head + Fragment);
        // No program at all (a stage that fails alone falls back to the library's plain one): say why here.
        if (shader.Locs == null) throw new InvalidOperationException($"The GL built no program for a lit shader variant ({head.Replace('\n', ' ').Trim()}): no GL context, or it failed to link.");
        Compiled++;
        var v = new Variant { Shader = shader, Instanced = instanced, ShadowTaps = taps, Textured = textured, Emissive = emissive, Water = water };
        int Loc(string name, bool used) => used ? GetShaderLocation(shader, name) : -1;
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(shader, "mvp");
        if (instanced)
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        else
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocation(shader, "matModel");
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = GetShaderLocation(shader, "matNormal");
        }
        shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = Loc("texture0", textured);
        shader.Locs[(int)ShaderLocationIndex.MapEmission] = Loc("emissionMap", emissive);
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = GetShaderLocation(shader, "colDiffuse");
        // The depth map goes in the occlusion slot, so its sampler has a texture unit of its own.
        shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = Loc("shadowMap", taps > 0);
        if (taps > 0) SetShaderValue(shader, shader.Locs[(int)ShaderLocationIndex.MapOcclusion], (int)MaterialMapIndex.Occlusion, ShaderUniformDataType.Int);
        v.MainST = Loc("mainST", textured);
        v.EmissionST = Loc("emissionST", emissive);
        v.EmissionColor = GetShaderLocation(shader, "emissionColor");
        v.Flags = GetShaderLocation(shader, "flags");
        v.SunDir = GetShaderLocation(shader, "sunDir");
        v.SunColor = GetShaderLocation(shader, "sunColor");
        v.Ambient = GetShaderLocation(shader, "ambient");
        v.ViewPos = GetShaderLocation(shader, "viewPos");
        v.FogParams = GetShaderLocation(shader, "fogParams");
        v.FogColor = GetShaderLocation(shader, "fogColor");
        v.LightCount = GetShaderLocation(shader, "lightCount");
        v.LightPos = GetShaderLocation(shader, "lightPos");
        v.LightColor = GetShaderLocation(shader, "lightColor");
        v.LightDir = GetShaderLocation(shader, "lightDir");
        v.ShadowMatrix = Loc("shadowMatrix", taps > 0);
        v.ShadowParams = Loc("shadowParams", taps > 0);
        v.ShadowBias = Loc("shadowBias", taps > 0);
        v.SkyDepth = GetShaderLocation(shader, "skyDepth");
        v.WaterParams = Loc("waterParams", water);
        v.Material = LoadMaterialDefault();
        v.Material.Shader = shader;
        return v;
    }

    /// <summary>
    /// Per-camera values (the sun, ambient light, fog, the eye, the nearby lights, the shadows):
    /// kept and put on each variant when it is first drawn with, so unused variants cost nothing.
    /// </summary>
    public void SetFrame(FrameLighting f)
    {
        _frame = f;
        _frameStamp++;
    }

    /// <summary>On: what is drawn goes to the far plane, behind everything already drawn (sky layers).</summary>
    public void SetSkyDepth(bool on)
    {
        if (_skyDepth == on) return;
        _skyDepth = on;
        _frameStamp++;
    }

    void ApplyFrame(Variant v, FrameLighting f)
    {
        var s = v.Shader;
        SetShaderValue(s, v.SunDir, f.SunDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(s, v.SunColor, f.SunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(s, v.Ambient, f.Ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(s, v.ViewPos, f.ViewPosition, ShaderUniformDataType.Vec3);
        SetShaderValue(s, v.FogParams, f.FogParams, ShaderUniformDataType.Vec4);
        SetShaderValue(s, v.FogColor, f.FogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(s, v.LightCount, f.LightCount, ShaderUniformDataType.Int);
        if (f.LightCount > 0)
        {
            SetShaderValueV(s, v.LightPos, f.LightPos, ShaderUniformDataType.Vec4, MaxLights);
            SetShaderValueV(s, v.LightColor, f.LightColor, ShaderUniformDataType.Vec4, MaxLights);
            SetShaderValueV(s, v.LightDir, f.LightDir, ShaderUniformDataType.Vec4, MaxLights);
        }
        SetShaderValue(s, v.SkyDepth, _skyDepth ? 1f : 0f, ShaderUniformDataType.Float);
        if (v.Water) SetShaderValue(s, v.WaterParams, new Vector4(0f, s_waterSeconds, 0f, 0f), ShaderUniformDataType.Vec4);
        if (v.ShadowTaps > 0)
        {
            SetShaderValue(s, v.ShadowParams, f.ShadowParams, ShaderUniformDataType.Vec4);
            SetShaderValueMatrix(s, v.ShadowMatrix, Matrix4x4.Transpose(f.ShadowMatrix));
            SetShaderValue(s, v.ShadowBias, f.ShadowBias, ShaderUniformDataType.Vec4);
            v.Material.Maps[(int)MaterialMapIndex.Occlusion].Texture = new Texture2D { Id = f.ShadowTexture, Width = f.ShadowSize, Height = f.ShadowSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        }
        v.FrameApplied = _frameStamp;
        v.Current = null;
    }

    static float s_waterSeconds;

    /// <summary>Game seconds the water's waves move by, set once a frame (kept small so the sines stay precise).</summary>
    public static void SetWaterTime(double seconds) => s_waterSeconds = (float)(seconds % 3600.0);

    /// <summary>Puts a material's values on a variant; the raylib material then draws with them.</summary>
    public static void Apply(Variant v, Lintas.Platform.Material m, Texture2D main, bool mainBottomUp, Texture2D emission, bool emissionBottomUp)
    {
        var s = v.Shader;
        var mat = v.Material;
        mat.Maps[(int)MaterialMapIndex.Albedo].Texture = v.Textured ? main : default;
        var tint = m.DrawColor;
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(tint.R, tint.G, tint.B, tint.A);
        mat.Maps[(int)MaterialMapIndex.Emission].Texture = v.Emissive ? emission : default;
        if (v.Textured) SetShaderValue(s, v.MainST, m.MainTextureScaleOffset, ShaderUniformDataType.Vec4);
        if (v.Emissive) SetShaderValue(s, v.EmissionST, m.EmissionScaleOffset, ShaderUniformDataType.Vec4);
        SetShaderValue(s, v.EmissionColor, m.EmissionColor.ToVector4(), ShaderUniformDataType.Vec4);
        var flags = new Vector4(m.Unlit ? 1 : 0, m.DoubleSided ? 1 : 0, mainBottomUp ? 1 : 0, emissionBottomUp ? 1 : 0);
        SetShaderValue(s, v.Flags, flags, ShaderUniformDataType.Vec4);
        v.Current = m;
    }

    public void Dispose()
    {
        foreach (var v in _variants)
        {
            if (v is null) continue;
            // The raylib material owns its maps array; keep it from unloading the shared default texture.
            v.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
            v.Material.Maps[(int)MaterialMapIndex.Emission].Texture = default;
            v.Material.Maps[(int)MaterialMapIndex.Occlusion].Texture = default;
            UnloadShader(v.Shader);
            MemFree(v.Material.Maps);
        }
    }
}

/// <summary>The light a camera sees the world in, gathered once per camera.</summary>
internal sealed class FrameLighting
{
    public Vector3 SunDirection = -Vector3.UnitY;
    public Vector3 SunColor;
    public Vector3 Ambient;
    public Vector3 ViewPosition;
    public Vector4 FogParams;
    public Vector3 FogColor;
    public int LightCount;
    public readonly Vector4[] LightPos = new Vector4[LitShader.MaxLights];
    public readonly Vector4[] LightColor = new Vector4[LitShader.MaxLights];
    public readonly Vector4[] LightDir = new Vector4[LitShader.MaxLights];
    /// <summary>World to the sun's depth map, as <see cref="ShadowBox.ViewProjection"/>.</summary>
    public Matrix4x4 ShadowMatrix;
    /// <summary>Strength (0: this camera sees no shadows), fade start and fade end.</summary>
    public Vector4 ShadowParams;
    /// <summary>Texel size in world units, depth per world unit, texel size in map coordinates, soft filter (1) or one tap (0).</summary>
    public Vector4 ShadowBias;
    /// <summary>Shadow taps a pixel (0: no shadows for this camera, 1, or 9 for the soft filter).</summary>
    public int ShadowTaps;
    public uint ShadowTexture;
    public int ShadowSize;
}
