using System.Numerics;
using Lintas.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop;

/// <summary>
/// The one lit shader in two forms, one for single draws (model matrix as a uniform) and one for
/// instanced draws (model matrix per instance). Both take the sun, ambient light, up to
/// <see cref="MaxLights"/> point or spot lights, fog, emission with its own tiling and offset,
/// vertex colours and the main texture.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxLights = 4;

    const string VertexSingle = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUv = vertexTexCoord;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragUv = vertexTexCoord;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D emissionMap;
        uniform vec4 colDiffuse;
        uniform vec4 mainST;
        uniform vec4 emissionST;
        uniform vec4 emissionColor;
        // x: unlit, y: two-sided, z: main texture stored bottom row first, w: emission map likewise
        uniform vec4 flags;
        uniform float hasEmissionMap;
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
        out vec4 finalColor;
        void main() {
            vec2 uv = fragUv * mainST.xy + mainST.zw;
            if (flags.z < 0.5) uv.y = 1.0 - uv.y;
            vec4 base = texture(texture0, uv) * colDiffuse * fragColor;
            vec3 col = base.rgb;
            if (flags.x < 0.5) {
                vec3 n = normalize(fragNormal);
                float d = dot(n, -sunDir);
                if (flags.y > 0.5) d = abs(d);
                vec3 light = ambient + sunColor * max(d, 0.0);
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
            }
            vec3 em = emissionColor.rgb;
            if (hasEmissionMap > 0.5) {
                vec2 euv = fragUv * emissionST.xy + emissionST.zw;
                if (flags.w < 0.5) euv.y = 1.0 - euv.y;
                em *= texture(emissionMap, euv).rgb;
            }
            col += em;
            if (fogParams.z > 0.5) {
                float f = clamp((length(fragPos - viewPos) - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                col = mix(col, fogColor, f);
            }
            finalColor = vec4(col, base.a);
        }
        """;

    public sealed class Variant
    {
        public Shader Shader;
        public Raylib_cs.Material Material;
        public int MainST, EmissionST, EmissionColor, Flags, HasEmission;
        public int SunDir, SunColor, Ambient, ViewPos, FogParams, FogColor, LightCount, LightPos, LightColor, LightDir;

        /// <summary>The material whose values were last set on this shader, so repeats cost nothing.</summary>
        public Lintas.Platform.Material? Current;
    }

    public Variant Single { get; }
    public Variant Instanced { get; }

    public LitShader()
    {
        Single = Create(VertexSingle, instanced: false);
        Instanced = Create(VertexInstanced, instanced: true);
    }

    static Variant Create(string vs, bool instanced)
    {
        var shader = LoadShaderFromMemory(vs, Fragment);
        var v = new Variant { Shader = shader };
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(shader, "mvp");
        if (instanced)
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        else
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocation(shader, "matModel");
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = GetShaderLocation(shader, "matNormal");
        }
        shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = GetShaderLocation(shader, "texture0");
        shader.Locs[(int)ShaderLocationIndex.MapEmission] = GetShaderLocation(shader, "emissionMap");
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = GetShaderLocation(shader, "colDiffuse");
        v.MainST = GetShaderLocation(shader, "mainST");
        v.EmissionST = GetShaderLocation(shader, "emissionST");
        v.EmissionColor = GetShaderLocation(shader, "emissionColor");
        v.Flags = GetShaderLocation(shader, "flags");
        v.HasEmission = GetShaderLocation(shader, "hasEmissionMap");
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
        v.Material = LoadMaterialDefault();
        v.Material.Shader = shader;
        return v;
    }

    /// <summary>Per-camera values: the sun, ambient light, fog, the eye and the nearby lights.</summary>
    public void SetFrame(FrameLighting f)
    {
        foreach (var v in (ReadOnlySpan<Variant>)[Single, Instanced])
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
            v.Current = null;
        }
    }

    /// <summary>Puts a material's values on a variant; the raylib material then draws with them.</summary>
    public static void Apply(Variant v, Lintas.Platform.Material m, Texture2D main, bool mainBottomUp, Texture2D emission, bool hasEmission, bool emissionBottomUp)
    {
        var s = v.Shader;
        var mat = v.Material;
        mat.Maps[(int)MaterialMapIndex.Albedo].Texture = main;
        var tint = m.Color;
        // A cloud layer takes the day's light from its cloud colour, alpha included.
        if (m.Shader == Lintas.Ambient.DayAndNightControl.CloudShader && m.HasProperty(Lintas.Ambient.DayAndNightControl.CloudColorProperty))
            tint = MeshKit.Multiply(tint, m.GetColor(Lintas.Ambient.DayAndNightControl.CloudColorProperty));
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(tint.R, tint.G, tint.B, tint.A);
        mat.Maps[(int)MaterialMapIndex.Emission].Texture = emission;
        SetShaderValue(s, v.MainST, m.MainTextureScaleOffset, ShaderUniformDataType.Vec4);
        SetShaderValue(s, v.EmissionST, m.EmissionScaleOffset, ShaderUniformDataType.Vec4);
        SetShaderValue(s, v.EmissionColor, m.EmissionColor.ToVector4(), ShaderUniformDataType.Vec4);
        var flags = new Vector4(m.Unlit ? 1 : 0, m.DoubleSided ? 1 : 0, mainBottomUp ? 1 : 0, emissionBottomUp ? 1 : 0);
        SetShaderValue(s, v.Flags, flags, ShaderUniformDataType.Vec4);
        SetShaderValue(s, v.HasEmission, hasEmission ? 1f : 0f, ShaderUniformDataType.Float);
        v.Current = m;
    }

    public void Dispose()
    {
        foreach (var v in (ReadOnlySpan<Variant>)[Single, Instanced])
        {
            // The raylib material owns its maps array; keep it from unloading the shared default texture.
            v.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
            v.Material.Maps[(int)MaterialMapIndex.Emission].Texture = default;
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
}
