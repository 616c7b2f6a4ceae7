using Lintas.Platform;

namespace Lintas.TerrainTools;

/// <summary>A kind of grass or small plant painted into a terrain's detail layers.</summary>
public sealed class DetailPrototypeData
{
    public Texture? detail;
    public DetailRenderMode renderMode = DetailRenderMode.GrassBillboard;
    public ColorRgba healthy = new(67, 249, 42, 255);
    public ColorRgba dry = new(205, 188, 26, 255);
    /// <summary>A tuft's size in metres: the prototype's own defaults are a tree's.</summary>
    public float height = 0.6f, width = 0.9f;

    internal VegetationPrototype ToPrototype() => new()
    {
        Name = detail?.Name ?? "",
        Shape = VegetationShape.Grass,
        Height = height,
        Width = width,
        Color = healthy,
        Texture = detail,
        RenderMode = renderMode,
        HealthyColor = healthy,
        DryColor = dry,
    };
}
