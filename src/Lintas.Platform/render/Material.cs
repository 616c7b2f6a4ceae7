using System.Numerics;

namespace Lintas.Platform;

/// <summary>
/// How a surface looks: colour, main texture, emission, flags and further properties by name.
/// The well-known names "_Color", "_MainTex", "_EmissionMap", "_EmissionColor" and
/// "_EmissionMapScaleOffset" (x, y scale; z, w offset) reach the typed members; any other name
/// is kept for game code and custom shaders. Main thread only.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string EmissionMapProperty = "_EmissionMap";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string EmissionScaleOffsetProperty = "_EmissionMapScaleOffset";

    static int s_nextId;

    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, ColorRgba> _colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, TextureBase?> _textures = new(StringComparer.Ordinal);

    public Material(string name = "", ColorRgba? color = null)
    {
        Name = name;
        Color = color ?? ColorRgba.White;
    }

    /// <summary>A copy with its own properties (textures are shared).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureScaleOffset = source.MainTextureScaleOffset;
        EmissionMap = source.EmissionMap;
        EmissionColor = source.EmissionColor;
        EmissionScaleOffset = source.EmissionScaleOffset;
        Transparent = source.Transparent;
        DoubleSided = source.DoubleSided;
        Unlit = source.Unlit;
        RenderOrder = source.RenderOrder;
        Sky = source.Sky;
        CastsShadows = source.CastsShadows;
        TintProperty = source.TintProperty;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
    }

    /// <summary>Unique per material; the renderer groups draws by it.</summary>
    public int Id { get; } = Interlocked.Increment(ref s_nextId);
    public string Name { get; set; }

    /// <summary>The shading model's name; game code compares it to tell materials apart.</summary>
    public string Shader { get; set; } = "Lit";

    /// <summary>The lit shader with moving waves and the sun's glitter, for lakes and rivers.</summary>
    public const string WaterShader = "Lit/Water";

    public ColorRgba Color { get; set; }
    public TextureBase? MainTexture { get; set; }

    /// <summary>Main texture tiling (x, y) and offset (z, w).</summary>
    public Vector4 MainTextureScaleOffset { get; set; } = new(1, 1, 0, 0);

    public TextureBase? EmissionMap { get; set; }

    /// <summary>Light the surface gives off whatever the lighting; black is none.</summary>
    public ColorRgba EmissionColor { get; set; } = ColorRgba.Black;

    /// <summary>Emission map tiling (x, y) and offset (z, w): sprite-sheet animation moves the offset.</summary>
    public Vector4 EmissionScaleOffset { get; set; } = new(1, 1, 0, 0);

    /// <summary>Drawn after the opaque surfaces, back to front, blended by alpha.</summary>
    public bool Transparent { get; set; }
    public bool DoubleSided { get; set; }

    /// <summary>Shows its colour and texture as they are, without sun or ambient light (fog still applies).</summary>
    public bool Unlit { get; set; }

    /// <summary>Lower draws first within the opaque and the transparent pass.</summary>
    public int RenderOrder { get; set; }

    /// <summary>Part of the sky (a cloud layer): drawn right after it, behind everything, and no view distance cuts it off.</summary>
    public bool Sky { get; set; }

    /// <summary>Whether surfaces of this material block the sun (see-through and sky ones never do).</summary>
    public bool CastsShadows { get; set; } = true;

    /// <summary>A colour property, by name, that tints <see cref="Color"/> when drawn (the day's light on a cloud layer); null for none.</summary>
    public string? TintProperty { get; set; }

    /// <summary>The passes the renderer draws this material in.</summary>
    public RenderStage Stage =>
        Sky ? RenderStage.Sky
        : Transparent ? RenderStage.Transparent
        : CastsShadows ? RenderStage.Opaque | RenderStage.CastsShadow : RenderStage.Opaque;

    /// <summary><see cref="Color"/> times the tint property's colour, if the material has one.</summary>
    public ColorRgba DrawColor => TintProperty is { } name && _colors.TryGetValue(name, out var tint) ? MeshKit.Multiply(Color, tint) : Color;

    public bool HasProperty(string name) => name switch
    {
        ColorProperty or MainTextureProperty or EmissionMapProperty or EmissionColorProperty or EmissionScaleOffsetProperty => true,
        _ => _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name),
    };

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The float, or 0 when the material has none of that name.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetColor(string name, ColorRgba value)
    {
        switch (name)
        {
            case ColorProperty: Color = value; break;
            case EmissionColorProperty: EmissionColor = value; break;
            default: _colors[name] = value; break;
        }
    }

    /// <summary>The colour, or transparent black when the material has none of that name.</summary>
    public ColorRgba GetColor(string name) => name switch
    {
        ColorProperty => Color,
        EmissionColorProperty => EmissionColor,
        _ => _colors.TryGetValue(name, out var c) ? c : ColorRgba.Clear,
    };

    public void SetVector(string name, Vector4 value)
    {
        switch (name)
        {
            case EmissionScaleOffsetProperty: EmissionScaleOffset = value; break;
            case MainTextureProperty + "_ST": MainTextureScaleOffset = value; break;
            default: _vectors[name] = value; break;
        }
    }

    public Vector4 GetVector(string name) => name switch
    {
        EmissionScaleOffsetProperty => EmissionScaleOffset,
        MainTextureProperty + "_ST" => MainTextureScaleOffset,
        _ => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero,
    };

    public void SetTexture(string name, TextureBase? texture)
    {
        switch (name)
        {
            case MainTextureProperty: MainTexture = texture; break;
            case EmissionMapProperty: EmissionMap = texture; break;
            default: _textures[name] = texture; break;
        }
    }

    public TextureBase? GetTexture(string name) => name switch
    {
        MainTextureProperty => MainTexture,
        EmissionMapProperty => EmissionMap,
        _ => _textures.TryGetValue(name, out var t) ? t : null,
    };

    public override string ToString() => $"Material '{Name}'";
}

/// <summary>The passes a material's surfaces are drawn in.</summary>
[Flags]
public enum RenderStage
{
    None = 0,
    Opaque = 1,
    Transparent = 2,
    CastsShadow = 4,
    Sky = 8,
}
