/*
 * Tests the headless game itself: settings kept between two games, saving while a game runs, and
 * the time limit of RunUntil. Each test works in its own folder, which is deleted afterwards.
 */
using Lintas.Platform;

namespace Lintas.Game.Tests;

public sealed class HeadlessHostTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lintas-host-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder is accepted, since this class only makes up the path and leaves
        // creating it to the game.
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void Settings_written_in_one_game_are_there_in_the_next()
    {
        // The first game must be disposed before the second opens the same folder, so that its
        // settings are in the file by then.
        using (var game = LintasGame.CreateHeadless(_dir))
        {
            game.Store.SetInt("CarID", 4);
            game.Store.SetString("Origin", "Tiga");
            game.Store.SetFloat("CamberFL2", -1.5f);
        }
        using var again = LintasGame.CreateHeadless(_dir);
        Assert.Equal(4, again.Store.GetInt("CarID"));
        Assert.Equal("Tiga", again.Store.GetString("Origin"));
        Assert.Equal(-1.5f, again.Store.GetFloat("CamberFL2"));
        Assert.Same(again.Store, Settings.Current);
    }

    [Fact]
    public void Dirty_settings_reach_the_file_while_the_game_runs()
    {
        using var game = LintasGame.CreateHeadless(_dir);
        game.Step(1);
        game.Store.SetInt("WagonID", 3);
        game.Step(90); // 1.5 s of frames: the autosave has had its chance
        Assert.False(game.Store.IsDirty);
        Assert.Contains("\"WagonID\": 3", File.ReadAllText(Path.Combine(_dir, LintasGame.SettingsFileName)));
    }

    [Fact]
    public void RunUntil_reports_whether_the_condition_came_in_time()
    {
        using var game = LintasGame.CreateHeadless(_dir);
        Assert.True(game.RunUntil(() => game.Engine.Time.Time >= 1f, maxGameSeconds: 2f));
        Assert.False(game.RunUntil(() => false, maxGameSeconds: 0.5f));
        // The first wait ends at about 1 s and the second uses up its full 0.5 s. The range around
        // 1.5 s allows for whole frames.
        Assert.InRange(game.Engine.Time.Time, 1.49f, 1.53f);
    }
}
