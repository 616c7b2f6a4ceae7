/*
 * Checks that a reset of the progress waits for a confirmation, and which stored keys it then
 * clears or keeps. Each test opens the menu, stores a known mix of progress and preferences, and
 * asks for the reset. AssertNothingLost is used while the question is open and after it is
 * declined, so a reset that ran too early would show.
 */
using Lintas.Menu;
using Lintas.Platform;

namespace Lintas.Game.Tests.Menu;

/// <summary>Resetting the progress, from the garage's button or the H key: asked first, display and sound kept.</summary>
public sealed class ResetProgressTests : IDisposable
{
    readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    LintasGame Game => _f.Game;

    /// <summary>
    /// Call this after Open, so that the values replace the first-run defaults. Currency, Car3,
    /// Traffic and WagonID are expected to go in a reset; the volumes, the resolution and Graphic
    /// are expected to stay.
    /// </summary>
    void StoreProgressAndChoices()
    {
        _f.Store.SetInt("Currency", 12345);
        _f.Store.SetInt("Car3", 3);
        _f.Store.SetString("Traffic", "High");
        _f.Store.SetInt("WagonID", 4);
        _f.Store.SetFloat(PlayerSettings.VolumeMusic, 0.3f);
        _f.Store.SetFloat(PlayerSettings.VolumeEffects, 0.6f);
        _f.Store.SetString(PlayerSettings.Resolution, "1600x900");
        _f.Store.SetString("Graphic", "Good");
    }

    /// <summary>
    /// 12345 differs from the default of 4000, so a reset that had already run could not pass
    /// unnoticed.
    /// </summary>
    void AssertNothingLost()
    {
        Assert.Equal(12345, _f.Store.GetInt("Currency"));
        Assert.Equal(3, _f.Store.GetInt("Car3"));
        Assert.Equal("High", _f.Store.GetString("Traffic"));
    }

    [Theory]
    [InlineData("button")]
    [InlineData("H")]
    public void Reset_asks_first_then_clears_the_progress_and_keeps_display_sound_and_privacy(string how)
    {
        _f.Open();
        StoreProgressAndChoices();
        // Presence and value are both noted before the reset, since GetInt alone does not tell a
        // missing key from a stored one.
        bool policy = _f.Store.HasKey("Policy");
        int policyValue = _f.Store.GetInt("Policy");
        if (how == "H") Game.TapKey(Key.H);
        else
        {
            Game.Click("ButtonGarage");
            Game.Click("ButtonReset");
        }

        Assert.True(_f.Active("PanelReset"), "no question asked");
        Assert.Contains("lost", Game.Find("PanelReset")!.Transform.Find("Card")!.Find("Body")!.GameObject.GetComponent<Text>()!.Value);
        AssertNothingLost();

        Game.Click("ResetConfirm");
        Assert.False(_f.Active("PanelReset"));
        // The reset writes the starting money again instead of leaving the key empty, and the
        // label checked at the end follows it.
        Assert.Equal(4000, _f.Store.GetInt("Currency"));
        Assert.False(_f.Store.HasKey("Car3"));
        Assert.False(_f.Store.HasKey("Traffic"));
        Assert.False(_f.Store.HasKey("WagonID"));
        Assert.Equal(0.3f, _f.Store.GetFloat(PlayerSettings.VolumeMusic));
        Assert.Equal(0.6f, _f.Store.GetFloat(PlayerSettings.VolumeEffects));
        Assert.Equal("1600x900", _f.Store.GetString(PlayerSettings.Resolution));
        Assert.Equal("Good", _f.Store.GetString("Graphic"));
        Assert.Equal(policy, _f.Store.HasKey("Policy"));
        Assert.Equal(policyValue, _f.Store.GetInt("Policy"));
        Assert.Equal(4000.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), _f.Menu.Uang!.Value);
    }

    [Theory]
    // how the question is answered no
    [InlineData("cancel")]
    [InlineData("escape")]
    [InlineData("enter")]
    public void Declining_the_question_keeps_everything(string how)
    {
        _f.Open();
        StoreProgressAndChoices();
        Game.TapKey(Key.H);
        Assert.True(_f.Active("PanelReset"));
        // Lets the panel settle for two frames before the answer is given.
        Game.Step(2);
        switch (how)
        {
            case "cancel": Game.Click("ResetCancel"); break;
            case "escape": Game.TapKey(Key.Escape); break;
            // The focus starts on Cancel: Enter (once to show the focus, once to press) keeps the progress.
            default:
                // The first Enter must not decide anything yet, so the progress is checked between
                // the two presses.
                Game.TapKey(Key.Return);
                AssertNothingLost();
                Game.TapKey(Key.Return);
                break;
        }
        Game.Step(2);
        Assert.False(_f.Active("PanelReset"));
        AssertNothingLost();
        // A second H asks again.
        Game.TapKey(Key.H);
        Assert.True(_f.Active("PanelReset"));
    }
}
