using Lintas.Drive;
using Lintas.Game.Tests.Drive;
using Lintas.Rail;

namespace Lintas.Game.Tests.Content;

/// <summary>A headless game for whole-trip tests: offline ads, coarse terrain, money and inputs reset.</summary>
public abstract class TripGame : IDisposable
{
    readonly string _dir;
    protected readonly LintasGame _game;

    protected TripGame(string name, GameOptions? options = null)
    {
        _dir = Path.Combine(Path.GetTempPath(), "lintas-" + name + "-" + Guid.NewGuid().ToString("N"));
        Keuangan.ResetForTests();
        GameManager.LampuOn = false;
        _game = LintasGame.CreateHeadless(_dir, options ?? new GameOptions { Ads = "offline", LowResolutionTerrain = true });
    }

    /// <summary>
    /// Loads the driving scene for a trip between two cities (their stored words) with locomotive
    /// <paramref name="carId"/> and wagon <paramref name="wagonId"/> (none stored when null), runs
    /// <paramref name="beforeFirstFrame"/> on the controller before the scene's first frame, and waits
    /// for the first tile and the opening fade.
    /// </summary>
    protected GameManager StartTrip(string origin, string destination, int carId = 2, int? wagonId = 1, int? money = null,
        Action<GameManager>? beforeFirstFrame = null)
    {
        _game.Store.SetString("Origin", origin);
        _game.Store.SetString("Destination", destination);
        if (wagonId is { } wagon) _game.Store.SetInt(StoreKeys.WagonID, wagon);
        _game.Store.SetInt(StoreKeys.CarID, carId);
        if (money is { } m) _game.Store.SetInt("Currency", m);
        _game.LoadScene("Play");
        var gm = _game.FindWithTag("GameController")!.GetComponent<GameManager>()!;
        beforeFirstFrame?.Invoke(gm);
        Assert.True(_game.RunUntil(() => !gm.CanvasLoading!.ActiveSelf, 20f), "the first tile never loaded");
        _game.Step(40); // the opening fade clears the screen
        return gm;
    }

    /// <summary>Full throttle, then full brake so the locomotive stands at world <paramref name="x"/>.</summary>
    protected void DriveAndStopAt(GameManager gm, float x)
    {
        var canvas = _game.Engine.FindObjectOfType<TrainCanvas>()!;
        var loco = gm.player!.Transform;
        float sign = gm.Forward ? 1f : -1f;
        _game.SetSlider("Throttle", 1f);
        Assert.True(_game.RunUntil(() =>
        {
            float v = canvas.currentSpeed;
            return sign * (x - loco.Position.X) <= v * v / (2f * TrainCanvas.BrakeRate);
        }, 240f), $"never neared x {x:0}; at x {loco.Position.X:0}");
        _game.SetSlider("Throttle", 0f);
        _game.SetSlider("Brake", 1f);
        Assert.True(_game.RunUntil(() => canvas.currentSpeed == 0f, 30f), "the train never stopped");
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
