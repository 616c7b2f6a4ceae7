/*
 * Blocks saving by putting a folder where the settings file belongs, then earns money and steps
 * game time to see how the store and the menu react. Every test opens the menu before breaking the
 * save, and reads the outcome from the store's failure count, the log and the notice panel.
 */
using Lintas.Drive;
using Lintas.Game.Tests.Menu;
using Lintas.Platform;

namespace Lintas.Game.Tests.Drive;

/// <summary>A save folder that stops taking writes: back off, tell the player once, keep trying, recover.</summary>
public sealed class SaveFailureTests : IDisposable
{
    readonly MenuFixture _f = new();

    public void Dispose()
    {
        // The blocking folder goes first, so the game's shutdown no longer meets it.
        // Directory.Exists is false for an ordinary settings file, which is left alone.
        string path = Path.Combine(_f.Game.DataDir, LintasGame.SettingsFileName);
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        _f.Dispose();
    }

    string SettingsPath => Path.Combine(_f.Game.DataDir, LintasGame.SettingsFileName);
    int FailureLines => _f.Game.Log.Texts(LogLevel.Error).Count(t => t.StartsWith("Saving settings"));

    void BreakTheSave()
    {
        // A folder where the file should be: every rename onto it fails.
        File.Delete(SettingsPath);
        // The file must be gone by now, since a directory cannot be created over a file of the
        // same name.
        Directory.CreateDirectory(SettingsPath);
    }

    [Fact]
    public void Failing_saves_back_off_log_once_and_show_the_player_one_notice()
    {
        _f.Open();
        BreakTheSave();
        var store = (FileSettingsStore)_f.Store;
        // Earnings arrive every second for half a minute.
        for (int s = 0; s < 30; s++)
        {
            Keuangan.AddCurrency(100);
            _f.StepSeconds(1f);
        }
        Assert.Equal(1, FailureLines);
        // Thirty changes in thirty seconds produce only a handful of attempts, which shows the
        // growing pause between them.
        Assert.InRange(store.FailedSaves, 3, 6);
        Assert.True(_f.Active("PanelSaveProblem"));
        var reason = _f.Game.Find("SaveProblemReason")!.GetComponent<Text>()!;
        Assert.Contains(store.SaveFailure!, reason.Value);
        Assert.Contains(_f.Game.DataDir, reason.Value);

        _f.Game.Click("ButtonSaveProblemOk");
        Assert.False(_f.Active("PanelSaveProblem"));
        Keuangan.AddCurrency(100);
        // Long enough for another attempt; the dismissed notice must stay closed although saving
        // still fails.
        _f.StepSeconds(70f);
        Assert.False(_f.Active("PanelSaveProblem"));

        // The folder is mended: the next change gets saved, money included.
        Directory.Delete(SettingsPath);
        // A fresh change is needed here, because a failed save is not retried without one.
        Keuangan.AddCurrency(100);
        _f.StepSeconds(65f);
        Assert.Null(store.SaveFailure);
        // Opens a second store on the path, so the amount is read from disk and not from memory.
        Assert.Equal(Keuangan.currency, FileSettingsStore.Open(SettingsPath, new Log()).GetInt("Currency"));
        Assert.Contains(_f.Game.Log.Texts(LogLevel.Warning), t => t.Contains("saved") && t.Contains("again"));
    }

    [Fact]
    public void Without_new_changes_a_failed_save_is_not_retried_every_second()
    {
        _f.Open();
        BreakTheSave();
        var store = (FileSettingsStore)_f.Store;
        Keuangan.AddCurrency(100);
        _f.StepSeconds(120f);
        Assert.Equal(1, store.FailedSaves);
        Assert.Equal(1, FailureLines);
    }

    [Fact]
    public void Quitting_with_unsaved_progress_says_so()
    {
        _f.Open();
        BreakTheSave();
        Keuangan.AddCurrency(100);
        _f.Game.Dispose();
        Assert.Contains(_f.Game.Log.Texts(LogLevel.Error), t => t.StartsWith("Quitting with progress that could not be saved"));
    }
}
