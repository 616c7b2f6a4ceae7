using Lintas.Platform;

namespace Lintas.TerrainTools;

/// <summary>A kind of grass or small plant painted into a terrain's detail layers.</summary>
public sealed class DetailPrototypeData
{
    public Texture? detail;
    public DetailRenderMode renderMode = DetailRenderMode.GrassBillboard;
    public ColorRgba healthy = new(67, 249, 42, 255);
    public ColorRgba dry = new(205, 188, 26, 255);

    internal VegetationPrototype ToPrototype() => new()
    {
        Name = detail?.Name ?? "",
        Shape = VegetationShape.Grass,
        Color = healthy,
        Texture = detail,
        RenderMode = renderMode,
        HealthyColor = healthy,
        DryColor = dry,
    };
}
