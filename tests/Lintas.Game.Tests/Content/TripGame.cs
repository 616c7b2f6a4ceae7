using Lintas.Drive;

namespace Lintas.Game.Tests.Content;

/// <summary>A headless game for whole-trip tests: offline ads, coarse terrain, money and inputs reset.</summary>
public abstract class TripGame : IDisposable
{
    readonly string _dir;
    protected readonly LintasGame _game;

    protected TripGame(string name)
    {
        _dir = Path.Combine(Path.GetTempPath(), "lintas-" + name + "-" + Guid.NewGuid().ToString("N"));
        Keuangan.ResetForTests();
        _game = LintasGame.CreateHeadless(_dir, new GameOptions { Ads = "offline", LowResolutionTerrain = true });
    }

    public void Dispose()
    {
        _game.Dispose();
        Lintas.Control.GameInput.Zero();
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }
}
