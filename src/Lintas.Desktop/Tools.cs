namespace Lintas.Desktop;

/// <summary>Command-line tools that run without opening the window.</summary>
internal static class Tools
{
    public static int GenerateTerrain(LintasGame game, string dir)
    {
        game.Log.Error("The terrain generator is not part of this build yet.");
        return 1;
    }
}
