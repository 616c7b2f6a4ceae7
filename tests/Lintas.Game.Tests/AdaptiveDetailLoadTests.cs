using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests;

/// <summary>Adaptive detail in the running game: the slow frames of a trip's loading trim nothing, slow frames after it do.</summary>
public sealed class AdaptiveDetailLoadTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lintas-adaptive-load-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Lintas.Control.GameInput.Zero();
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void A_trip_loading_with_slow_frames_leaves_nothing_trimmed()
    {
        using var game = LintasGame.CreateHeadless(_dir, new GameOptions { Ads = "offline", LowResolutionTerrain = true });
        game.Store.SetInt("GuideSeen", 1);
        game.Store.SetString("Origin", "Satu");
        game.Store.SetString("Destination", "Dua");
        var engine = game.Engine;
        var adaptive = engine.AdaptiveDetail;
        Assert.True(adaptive.Enabled);
        game.LoadScene("Play");
        var gm = game.FindWithTag("GameController")!.GetComponent<GameManager>()!;
        // Every frame of the load reported as a slow one, as a loading frame on a slow machine is.
        int frames = 0, loadingFrames = 0;
        while (frames < 3000 && gm.CanvasLoading!.ActiveSelf)
        {
            engine.Frame(1f / 60);
            if (engine.Scenes.IsLoading) loadingFrames++;
            adaptive.Report(200);
            frames++;
        }
        Assert.True(frames < 3000, "the trip never loaded");
        Assert.True(loadingFrames > 0, "no frame of the load was seen loading");
        Assert.Equal(0, adaptive.Step);

        // Driving, slow frames are trimmed for within a second or two.
        for (int i = 0; i < 10; i++)
        {
            engine.Frame(1f / 60);
            adaptive.Report(200);
        }
        Assert.True(adaptive.Step > 0, "slow frames while driving trimmed nothing");
    }
}
