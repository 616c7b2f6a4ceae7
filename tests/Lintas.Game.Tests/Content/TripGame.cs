using Lintas.Drive;
using Lintas.Game.Tests.Drive;
using Lintas.Rail;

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

    /// <summary>Full throttle, then full brake so the locomotive stands at world <paramref name="x"/>.</summary>
    protected void DriveAndStopAt(GameManager gm, float x)
    {
        var canvas = _game.Engine.FindObjectOfType<TrainCanvas>()!;
        var loco = gm.player!.Transform;
        float sign = gm.Forward ? 1f : -1f;
        _game.SetSlider("Throttle", 1f);
        Assert.True(_game.StepUntil(() =>
        {
            float v = canvas.currentSpeed;
            return sign * (x - loco.Position.X) <= v * v / (2f * TrainCanvas.BrakeRate);
        }, 240f, maxRealSeconds: 120), $"never neared x {x:0}; at x {loco.Position.X:0}");
        _game.SetSlider("Throttle", 0f);
        _game.SetSlider("Brake", 1f);
        Assert.True(_game.StepUntil(() => canvas.currentSpeed == 0f, 30f), "the train never stopped");
        _game.SetSlider("Brake", 0f);
        _game.Step(5);
    }

    public void Dispose()
    {
        _game.Dispose();
        Lintas.Control.GameInput.Zero();
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }
}
