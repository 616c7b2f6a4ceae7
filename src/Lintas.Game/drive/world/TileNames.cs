using System.Globalization;

namespace Lintas.Drive;

/// <summary>Tile numbers of world positions and of the terrain tile scenes' names.</summary>
public static class TileNames
{
    public const string ScenePrefix = "Terrain ";
    public const double TileWidth = 4000.0;

    /// <summary>ceil(x / 4000): x in (4000·(N−1), 4000·N] is tile N.</summary>
    public static double TileOf(double x) => Math.Ceiling(x / TileWidth);

    /// <summary>"Terrain " and the tile number in its shortest decimal form ("Terrain 3").</summary>
    public static string SceneName(double tile) => ScenePrefix + tile.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The tile number of a tile scene's name; false for a name that is not one.</summary>
    public static bool TryParse(string sceneName, out int tile)
    {
        tile = 0;
        if (!sceneName.StartsWith(ScenePrefix, StringComparison.Ordinal)) return false;
        return int.TryParse(sceneName.AsSpan(ScenePrefix.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out tile);
    }

    /// <summary>The tile number of the scene a component lives in; logs and gives 0 for a scene that is not a tile.</summary>
    public static int OfScene(Lintas.Platform.Component c)
    {
        string name = c.GameObject.Scene.Name;
        if (TryParse(name, out int tile)) return tile;
        c.Engine.Log.Warning($"{c.GetType().Name} on '{c.Name}' is in scene '{name}', which is not a terrain tile.");
        return 0;
    }
}
