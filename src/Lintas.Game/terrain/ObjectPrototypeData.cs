using Lintas.Platform;

namespace Lintas.TerrainTools;

/// <summary>An object a generator scatters over each tile, within a band of heights and slopes.</summary>
public sealed class ObjectPrototypeData
{
    public Template? prefab;

    /// <summary>Open range of the placement's tilt, degrees.</summary>
    public int initialSlope;
    public int finalSlope = 90;

    public int amount;

    /// <summary>Seeds the draws of this record alone, so adding a record does not move the others.</summary>
    public int seed;

    /// <summary>Open range of heights, fractions of the terrain's height range.</summary>
    public float initialHeight;
    public float finalHeight = 1f;

    /// <summary>True: stand on the surface normal; false: a random turn about the vertical.</summary>
    public bool allowRotate;
    public bool randomScale;
    public float minimumScaleRange = 1f;
    public float maximumScaleRange = 1f;
}
