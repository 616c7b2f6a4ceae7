using Lintas.Platform;

namespace Lintas.TerrainTools;

/// <summary>A kind of tree a generator plants: its look and how far wind bends it.</summary>
public sealed class TreePrototypeData
{
    public VegetationPrototype? prefab;
    public float bendFactor;

    /// <summary>The terrain's own prototype made from this record.</summary>
    internal VegetationPrototype ToPrototype()
    {
        var p = prefab ?? throw new InvalidOperationException("A tree record has no prefab.");
        return new VegetationPrototype
        {
            Name = p.Name,
            Shape = p.Shape,
            Color = p.Color,
            Height = p.Height,
            Width = p.Width,
            Texture = p.Texture,
            BendFactor = bendFactor,
        };
    }
}
