/*
 * Takes the game from command line to exit code, with the cheap checks first and the native window
 * last. Options are parsed, the data folder is resolved, prepared and locked, and only then are
 * the log file and the game created. Failures before the game exists go to standard error through
 * Refuse; later ones go to the game's log. A run then either generates terrain or hands over to
 * DesktopHost, whose result becomes the process exit code.
 */
using Lintas.Platform;

namespace Lintas.Desktop;

public static class Program
{
    /// <summary>The log of the last runs, beside the settings.</summary>
    public const string LogFileName = "lintas.log";

    /// <summary>
    /// Also returned by DesktopHost.Run when the window does not open; a screenshot that cannot be
    /// written gives 1 instead.
    /// </summary>
    public const int ExitBadStart = 2;
    public const int ExitFolderInUse = 3;

    public static int Main(string[] args)
    {
        GameOptions options;
        try
        {
            options = GameOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            return Refuse(ex.Message + " (--help lists the options)");
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }

        string dataDir;
        try
        {
            dataDir = DataFolder.Resolve(options.DataDir);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            return Refuse($"--data-dir '{options.DataDir}' is not a usable path: {ex.Message}");
        }
        // Prepare returns null for a usable folder, else the reason; trimming its full stop keeps
        // the message from ending in two.
        if (DataFolder.Prepare(dataDir) is { } unusable)
            return Refuse($"The data folder '{dataDir}' cannot be used: {unusable.TrimEnd('.')}.");

        // One copy per data folder: a second one would overwrite the first one's progress at quit.
        using var folderLock = DataFolderLock.TryAcquire(dataDir, out bool heldElsewhere, out string? lockFailure);
        if (folderLock is null)
        {
            if (!heldElsewhere) return Refuse($"The data folder '{dataDir}' cannot be locked: {lockFailure}");
            Console.Error.WriteLine($"Another copy of {LintasGame.ProductName} is already using the data folder '{dataDir}'. Close it first, or start this one with --data-dir and another folder.");
            return ExitFolderInUse;
        }

        // Using declarations are disposed in reverse order, so the host saves the settings while
        // the game, the log file and the folder lock are still held. Keep the lock declared first.
        using var fileLog = FileLogSink.Open(Path.Combine(dataDir, LogFileName), out string? logFailure);
        using var game = LintasGame.CreateForDesktop(dataDir, options);
        // Both sinks also get what the settings and configuration loading logged before they existed.
        // Trace lines (developer chatter) only with --verbose.
        game.Log.AddSink(line => Console.Error.WriteLine(line.ToString()), withTrace: options.Verbose);
        if (fileLog is not null) game.Log.AddSink(fileLog.Write, withTrace: options.Verbose);
        else game.Log.Warning($"The log file in '{dataDir}' could not be opened: {logFailure}");

        // Comes before the scene and display checks, so terrain can be generated on a machine
        // without a screen.
        if (options.GenerateTerrainDir is { } terrainDir)
            return Tools.GenerateTerrain(game, terrainDir);

        var catalogue = game.Engine.Scenes.Catalogue;
        if (!catalogue.Contains(options.StartScene))
        {
            game.Log.Error($"There is no scene '{options.StartScene}'; the scenes are: {string.Join(", ", catalogue.Names.Order(StringComparer.Ordinal))}.");
            return ExitBadStart;
        }
        if (DisplayCheck.WhyNoDisplay() is { } noDisplay)
        {
            game.Log.Error("The window could not be opened. " + noDisplay);
            return ExitBadStart;
        }

        using var host = new DesktopHost(game, options);
        return host.Run();
    }

    static int Refuse(string message)
    {
        Console.Error.WriteLine(message);
        return ExitBadStart;
    }
}
