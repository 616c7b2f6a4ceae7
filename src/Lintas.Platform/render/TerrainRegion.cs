namespace Lintas.Platform;

/// <summary>
/// A rectangle of a terrain's height samples, corners included: columns <see cref="X0"/>..<see cref="X1"/>
/// along X, rows <see cref="Z0"/>..<see cref="Z1"/> along Z. Empty when a corner passes the other.
/// </summary>
public readonly record struct TerrainRegion(int X0, int Z0, int X1, int Z1)
{
    public static readonly TerrainRegion Empty = new(0, 0, -1, -1);

    public bool IsEmpty => X1 < X0 || Z1 < Z0;
    public int Width => IsEmpty ? 0 : X1 - X0 + 1;
    public int Depth => IsEmpty ? 0 : Z1 - Z0 + 1;
    public int Samples => Width * Depth;

    public bool Contains(int x, int z) => x >= X0 && x <= X1 && z >= Z0 && z <= Z1;

    public bool Intersects(in TerrainRegion other) =>
        !IsEmpty && !other.IsEmpty && other.X0 <= X1 && other.X1 >= X0 && other.Z0 <= Z1 && other.Z1 >= Z0;

    public TerrainRegion Union(in TerrainRegion other)
    {
        if (IsEmpty) return other;
        if (other.IsEmpty) return this;
        return new(Math.Min(X0, other.X0), Math.Min(Z0, other.Z0), Math.Max(X1, other.X1), Math.Max(Z1, other.Z1));
    }

    /// <summary>Grown by <paramref name="by"/> samples each way and cut to a grid of <paramref name="resolution"/> a side.</summary>
    public TerrainRegion Grown(int by, int resolution) => IsEmpty ? this
        : new(Math.Max(0, X0 - by), Math.Max(0, Z0 - by), Math.Min(resolution - 1, X1 + by), Math.Min(resolution - 1, Z1 + by));

    /// <summary>Cut to a grid of <paramref name="resolution"/> samples a side.</summary>
    public TerrainRegion Clamped(int resolution) => Grown(0, resolution);
}
