namespace Lintas.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        GameOptions options;
        try
        {
            options = GameOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(GameOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }

        string dataDir = DataFolder.Resolve(options.DataDir);
        using var game = LintasGame.CreateForDesktop(dataDir, options);
        game.Log.AddSink(line => Console.Error.WriteLine(line.ToString()));

        if (options.GenerateTerrainDir is { } terrainDir)
            return Tools.GenerateTerrain(game, terrainDir);

        using var host = new DesktopHost(game, options);
        return host.Run();
    }
}
