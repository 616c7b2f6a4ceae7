using System.Numerics;

namespace Lintas.Platform;

/// <summary>
/// Presses craters into the <see cref="Terrain"/> on its object, through region edits of its data so that
/// only the ground around each crater is redrawn and re-collided. Main thread.
/// </summary>
public sealed class TerrainCrater : Component
{
    /// <summary>The weight-map layer a crater paints at full weight; below 0, none.</summary>
    public int TrackLayer { get; set; } = -1;

    /// <summary>Ground that takes no crater (paving, ballast), by world point; null: all of it is soft.</summary>
    public Func<Vector3, bool>? HardGround { get; set; }

    /// <summary>Craters that changed the ground since the terrain was loaded.</summary>
    public int Pressed { get; private set; }

    /// <summary>
    /// Lowers the heights inside the circle <paramref name="craterSizeInMeters"/> across around
    /// <paramref name="pos"/> by <paramref name="craterSizeInMeters"/> / 3 × <paramref name="intensity"/>,
    /// never below the terrain's base, and with <paramref name="updateTexture"/> paints the track layer
    /// in a circle 1.5 times as wide. A circle narrower than the grid holds no sample: then the sample
    /// nearest to it is lowered by the same volume spread over its cell, and the texel under it is painted,
    /// so a wheel far narrower than the grid still leaves its mark. True when anything changed.
    /// </summary>
    public bool DestroyTerrain(Vector3 pos, float craterSizeInMeters, float intensity, bool updateTexture)
    {
        var terrain = GetComponent<Terrain>();
        var data = terrain?.Data;
        if (data is null || !(craterSizeInMeters > 0f) || !(intensity > 0f) || !float.IsFinite(craterSizeInMeters) || !float.IsFinite(intensity)
            || !float.IsFinite(pos.X) || !float.IsFinite(pos.Z)) return false;
        if (!terrain!.Contains(pos) || (HardGround is { } hard && hard(pos))) return false;
        var origin = Transform.Position;
        float lx = pos.X - origin.X, lz = pos.Z - origin.Z;
        bool changed = Lower(data, lx, lz, craterSizeInMeters * 0.5f, craterSizeInMeters / 3f * intensity);
        if (updateTexture) changed |= Paint(data, lx, lz, craterSizeInMeters * 0.75f);
        if (changed) Pressed++;
        return changed;
    }

    static bool Lower(TerrainData data, float lx, float lz, float radius, float depth)
    {
        int n = data.HeightmapResolution;
        float dx = data.Size.X / (n - 1), dz = data.Size.Z / (n - 1);
        float drop = depth / data.Size.Y;
        var heights = data.Heights;
        int x0 = Math.Max(0, (int)MathF.Ceiling((lx - radius) / dx)), x1 = Math.Min(n - 1, (int)MathF.Floor((lx + radius) / dx));
        int z0 = Math.Max(0, (int)MathF.Ceiling((lz - radius) / dz)), z1 = Math.Min(n - 1, (int)MathF.Floor((lz + radius) / dz));
        var region = TerrainRegion.Empty;
        bool inside = false;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float ox = x * dx - lx, oz = z * dz - lz;
                if (ox * ox + oz * oz > radius * radius) continue;
                inside = true;
                if (LowerSample(heights, x, z, drop)) region = region.Union(new TerrainRegion(x, z, x, z));
            }
        if (!inside)
        {
            int x = Math.Clamp((int)MathF.Round(lx / dx), 0, n - 1), z = Math.Clamp((int)MathF.Round(lz / dz), 0, n - 1);
            float share = MathF.Min(1f, MathF.PI * radius * radius / (dx * dz));
            if (LowerSample(heights, x, z, drop * share)) region = new TerrainRegion(x, z, x, z);
        }
        if (region.IsEmpty) return false;
        data.HeightsChanged(region);
        return true;
    }

    static bool LowerSample(float[,] heights, int x, int z, float drop)
    {
        float h = heights[z, x];
        float lowered = MathF.Max(0f, h - drop);
        if (lowered == h) return false;
        heights[z, x] = lowered;
        return true;
    }

    bool Paint(TerrainData data, float lx, float lz, float radius)
    {
        var maps = data.Alphamaps;
        if (maps is null || TrackLayer < 0 || TrackLayer >= maps.GetLength(2)) return false;
        int res = data.AlphamapResolution, layers = maps.GetLength(2);
        float tx = data.Size.X / res, tz = data.Size.Z / res;
        // Texel a's centre lies at (a + 0.5) texels.
        int a0 = Math.Max(0, (int)MathF.Ceiling((lx - radius) / tx - 0.5f)), a1 = Math.Min(res - 1, (int)MathF.Floor((lx + radius) / tx - 0.5f));
        int b0 = Math.Max(0, (int)MathF.Ceiling((lz - radius) / tz - 0.5f)), b1 = Math.Min(res - 1, (int)MathF.Floor((lz + radius) / tz - 0.5f));
        int ca0 = int.MaxValue, cb0 = int.MaxValue, ca1 = -1, cb1 = -1;
        bool inside = false;
        for (int b = b0; b <= b1; b++)
            for (int a = a0; a <= a1; a++)
            {
                float ox = (a + 0.5f) * tx - lx, oz = (b + 0.5f) * tz - lz;
                if (ox * ox + oz * oz > radius * radius) continue;
                inside = true;
                if (!PaintTexel(maps, a, b, layers)) continue;
                (ca0, cb0, ca1, cb1) = (Math.Min(ca0, a), Math.Min(cb0, b), Math.Max(ca1, a), Math.Max(cb1, b));
            }
        if (!inside)
        {
            int a = Math.Clamp((int)(lx / tx), 0, res - 1), b = Math.Clamp((int)(lz / tz), 0, res - 1);
            if (PaintTexel(maps, a, b, layers)) (ca0, cb0, ca1, cb1) = (a, b, a, b);
        }
        if (ca1 < 0) return false;
        data.AlphamapsChanged(ca0, cb0, ca1, cb1);
        return true;
    }

    bool PaintTexel(float[,,] maps, int a, int b, int layers)
    {
        if (maps[b, a, TrackLayer] >= 1f) return false;
        for (int l = 0; l < layers; l++) maps[b, a, l] = l == TrackLayer ? 1f : 0f;
        return true;
    }
}
