namespace Lintas.Platform;

public sealed partial class TerrainData
{
    /// <summary>Region edits remembered; a reader further behind than this takes the whole grid as changed.</summary>
    public const int EditLogLength = 64;

    readonly record struct Edit(int Stamp, TerrainRegion Region, bool Heights);

    readonly Edit[] _edits = new Edit[EditLogLength];

    /// <summary>
    /// Bumped by every region edit. A reader keeps the stamp it has caught up with and asks
    /// <see cref="ChangesSince"/> for the samples changed after it, so it redoes only those.
    /// </summary>
    public int EditStamp { get; private set; }

    /// <summary>The whole grid as a region.</summary>
    public TerrainRegion AllSamples => new(0, 0, HeightmapResolution - 1, HeightmapResolution - 1);

    /// <summary>
    /// Heights [z, x] in 0..1 written with the block's first sample at (<paramref name="xBase"/>,
    /// <paramref name="zBase"/>); the part of the block off the grid is left out. Main thread.
    /// </summary>
    public void SetHeights(int xBase, int zBase, float[,] block)
    {
        var r = new TerrainRegion(xBase, zBase, xBase + block.GetLength(1) - 1, zBase + block.GetLength(0) - 1).Clamped(HeightmapResolution);
        if (r.IsEmpty) return;
        for (int z = r.Z0; z <= r.Z1; z++)
            for (int x = r.X0; x <= r.X1; x++)
                _heights[z, x] = Math.Clamp(block[z - zBase, x - xBase], 0f, 1f);
        HeightsChanged(r);
    }

    /// <summary>Records that the heights in <paramref name="region"/> were written in place (through <see cref="Heights"/>). Main thread.</summary>
    public void HeightsChanged(TerrainRegion region) => Record(region.Clamped(HeightmapResolution), heights: true);

    /// <summary>
    /// Weights [z, x, layer] written with the block's first texel at (<paramref name="xBase"/>,
    /// <paramref name="zBase"/>) of the weight maps; the part off the maps is left out. Main thread.
    /// </summary>
    public void SetAlphamaps(int xBase, int zBase, float[,,] block)
    {
        var maps = Alphamaps ?? throw new InvalidOperationException("The terrain has no weight maps to write into.");
        if (block.GetLength(2) != maps.GetLength(2)) throw new ArgumentException("The block must hold a weight for every layer.", nameof(block));
        int res = AlphamapResolution;
        int x0 = Math.Max(0, xBase), z0 = Math.Max(0, zBase);
        int x1 = Math.Min(res - 1, xBase + block.GetLength(1) - 1), z1 = Math.Min(res - 1, zBase + block.GetLength(0) - 1);
        if (x1 < x0 || z1 < z0) return;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                for (int l = 0; l < block.GetLength(2); l++)
                    maps[z, x, l] = block[z - zBase, x - xBase, l];
        AlphamapsChanged(x0, z0, x1, z1);
    }

    /// <summary>Records that weight-map texels <paramref name="x0"/>..<paramref name="x1"/>, <paramref name="z0"/>..<paramref name="z1"/> were written in place. Main thread.</summary>
    public void AlphamapsChanged(int x0, int z0, int x1, int z1) => Record(SamplesOfTexels(x0, z0, x1, z1), heights: false);

    /// <summary>
    /// The height samples coloured by weight-map texels x0..x1, z0..z1: a sample at column x takes
    /// its weights from texel ⌊x / (resolution − 1) · texels⌋, as the drawn ground does.
    /// </summary>
    public TerrainRegion SamplesOfTexels(int x0, int z0, int x1, int z1)
    {
        int cells = HeightmapResolution - 1, res = Math.Max(1, AlphamapResolution);
        int First(int t) => (int)Math.Ceiling((double)t * cells / res);
        int Last(int t) => t >= res - 1 ? cells : (int)Math.Ceiling((double)(t + 1) * cells / res) - 1;
        return new TerrainRegion(First(x0), First(z0), Last(x1), Last(z1)).Clamped(HeightmapResolution);
    }

    void Record(TerrainRegion region, bool heights)
    {
        if (region.IsEmpty) return;
        EditStamp++;
        _edits[EditStamp % EditLogLength] = new Edit(EditStamp, region, heights);
    }

    /// <summary>
    /// The samples changed by region edits after <paramref name="stamp"/> (of heights only, or of heights
    /// and weights), as one rectangle; false when none were. A reader further behind than
    /// <see cref="EditLogLength"/> edits gets the whole grid.
    /// </summary>
    public bool ChangesSince(int stamp, bool heightsOnly, out TerrainRegion changed)
    {
        changed = TerrainRegion.Empty;
        if (stamp >= EditStamp) return false;
        if (EditStamp - stamp > EditLogLength || stamp < 0)
        {
            changed = AllSamples;
            return true;
        }
        for (int s = stamp + 1; s <= EditStamp; s++)
        {
            ref readonly var e = ref _edits[s % EditLogLength];
            if (heightsOnly && !e.Heights) continue;
            changed = changed.Union(e.Region);
        }
        return !changed.IsEmpty;
    }
}
