using Lintas.Platform;

namespace Lintas;

/// <summary>The menu scene "Menu": where the game starts and every trip returns to.</summary>
internal static class MenuScene
{
    public const string Name = "Menu";

    public static void Build(Scene scene)
    {
        StartupOverlays.AddSplash(scene);
        StartupOverlays.AddExitMenu(scene);
    }
}
