namespace Lintas.Desktop;

/// <summary>Command-line tools that run without opening the window.</summary>
internal static class Tools
{
    public static int GenerateTerrain(LintasGame game, string dir) =>
        Lintas.TerrainTools.TerrainExport.WriteHeightmaps(dir, game.Log);
}
