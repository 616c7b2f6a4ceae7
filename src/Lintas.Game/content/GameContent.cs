namespace Lintas;

/// <summary>Registers every scene, template and resource of the game on a new game.</summary>
internal static partial class GameContent
{
    public static void Register(LintasGame game)
    {
        var catalogue = game.Engine.Scenes.Catalogue;
        catalogue.Register(MenuScene.Name, MenuScene.Build);
        ShowcaseScene.Register(catalogue);
        Menu.PlayerSettings.Attach(game.Engine);
        SkyScene.Register(catalogue);
        PlayScene.Register(catalogue, game.Options);
        Drive.SaveNotice.Attach(game.Engine, game.FileStore);
    }
}
