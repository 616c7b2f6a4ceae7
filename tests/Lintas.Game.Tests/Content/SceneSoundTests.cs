/*
 * Opens the menu and the driving scene in a headless game whose silent audio backend keeps a list
 * of played sounds, then searches that list for the scene's engine-start clip.
 */
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>Each scene with buttons opens with its engine-start sound, once.</summary>
public sealed class SceneSoundTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lintas-sounds-" + Guid.NewGuid().ToString("N"));
    readonly LintasGame _game;

    public SceneSoundTests()
    {
        Keuangan.ResetForTests();
        _game = LintasGame.CreateHeadless(_dir, new GameOptions { Ads = "offline", LowResolutionTerrain = true });
    }

    public void Dispose()
    {
        _game.Dispose();
        Lintas.Control.GameInput.Zero();
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("Play")]
    public void The_scene_plays_its_engine_start_once_as_it_opens(string scene)
    {
        var audio = (SilentAudioBackend)_game.Engine.Audio;
        _game.LoadScene(scene);
        // Thirty steps leave time for an unwanted repeat to be recorded too.
        _game.Step(30);
        // The player is looked up by object name first, then by component type.
        var player = _game.Find("SndPlayer")?.GetComponent<SndPlayer>() ?? _game.Engine.FindObjectOfType<SndPlayer>()!;
        Assert.NotNull(player.engineStartClip);
        var starts = audio.Played.Where(r => r.ClipName == player.engineStartClip!.Name).ToList();
        // Single fails on no play as well as on two, which covers both halves of the rule.
        var start = Assert.Single(starts);
        Assert.True(start.OneShot);
        Assert.True(player.engineStartClip!.Length > 0.5f);
    }
}
