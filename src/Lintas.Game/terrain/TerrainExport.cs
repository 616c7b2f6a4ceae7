using Lintas.Platform;

namespace Lintas.TerrainTools;

/// <summary>Writes the world tiles' height maps as pictures, for looking at the landscape outside the game.</summary>
public static class TerrainExport
{
    /// <summary>
    /// Writes "terrain-N.png" (16-bit grey, +Z at the top) for each world tile into <paramref name="dir"/>,
    /// logging each path. Returns 0, or 1 with an error in the log when the folder cannot be written.
    /// </summary>
    public static int WriteHeightmaps(string dir, Log log, bool lowResolution = false)
    {
        string full;
        try
        {
            full = Path.GetFullPath(dir);
            Directory.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Cannot create the terrain folder '{dir}': {ex.Message}");
            return 1;
        }

        var recipe = WorldTerrainSettings.CreateRecipe(log, lowResolution);
        // Tiles are independent: compute them side by side, write them in order.
        var heights = new float[WorldTerrainSettings.Tiles][,];
        Parallel.For(0, heights.Length, t => heights[t] = recipe.FillHeights(t, 0));

        for (int t = 0; t < heights.Length; t++)
        {
            string path = Path.Combine(full, $"terrain-{t + 1}.png");
            string temporary = path + ".tmp";
            try
            {
                using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
                    GreyPng.WriteHeights(file, heights[t]);
                File.Move(temporary, path, overwrite: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                try { File.Delete(temporary); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
                log.Error($"Cannot write '{path}': {ex.Message}");
                return 1;
            }
            log.Debug($"Terrain height map written: {path}");
        }
        return 0;
    }
}
