/*
 * Plays through the first-trip guide with key presses and clicks, reading progress from
 * Guide.Step, which is -1 when no guide is running. One test goes through the steps in order, each
 * assertion relying on the input before it, then reloads the scene. The other starts with the seen
 * flag stored and reopens the guide from the help panel.
 */
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Game.Tests.Drive;

namespace Lintas.Game.Tests.Content;

/// <summary>The first-trip guide: its steps follow what the player does, it shows once, and the help list brings it back.</summary>
public sealed class FirstTripGuideTests : TripGame
{
    public FirstTripGuideTests() : base("guide") { }

    FirstTripGuide Guide => _game.Engine.FindObjectOfType<FirstTripGuide>()!;
    string Shown => _game.Find("GuideText")!.GetComponent<Text>()!.Value;

    [Fact]
    public void Each_step_goes_on_when_the_player_does_it_and_the_guide_shows_only_on_the_first_trip()
    {
        StartTrip("Satu", "Dua");
        Assert.True(_game.Find("GuidePanel") is { ActiveInHierarchy: true });
        Assert.Equal(FirstTripGuide.Steps[0], Shown);

        _game.PressKey(Key.W);
        _game.Step(10);
        _game.ReleaseKey(Key.W);
        _game.Step(1);
        Assert.Equal(1, Guide.Step);

        _game.TapKey(Key.E);
        Assert.Equal(1, Guide.Step); // applied only: the step waits for the release
        _game.TapKey(Key.Q);
        Assert.Equal(2, Guide.Step);

        _game.TapKey(Key.C);
        Assert.Equal(3, Guide.Step);
        Assert.Equal(FirstTripGuide.Steps[3], Shown);

        // The button passes the last two steps, 3 to 4 and then off the end to -1.
        _game.Click("GuideNext");
        Assert.Equal(4, Guide.Step);
        _game.Click("GuideNext");
        Assert.Equal(-1, Guide.Step);
        // The pattern is false for null too, so this holds whether Find misses the hidden panel or
        // returns it inactive.
        Assert.False(_game.Find("GuidePanel") is { ActiveInHierarchy: true });
        Assert.Equal(1, _game.Store.GetInt(FirstTripGuide.SeenKey));

        // The next trip starts without it.
        _game.LoadScene("Play");
        _game.Step(5);
        Assert.Equal(-1, Guide.Step);
        Assert.False(_game.Find("GuidePanel") is { ActiveInHierarchy: true });
    }

    [Fact]
    public void Skipped_it_stays_away_and_the_help_list_shows_it_again_from_the_first_step()
    {
        // Must be stored before StartTrip, or the guide would open at its first step as in the
        // test above.
        _game.Store.SetInt(FirstTripGuide.SeenKey, 1);
        StartTrip("Satu", "Dua");
        Assert.Equal(-1, Guide.Step);

        _game.TapKey(Key.F1);
        _game.Click("ButtonShowGuide");
        Assert.Equal(0, Guide.Step);
        Assert.Equal(FirstTripGuide.Steps[0], Shown);
        Assert.False(_game.Find("HelpPanel") is { ActiveInHierarchy: true });

        _game.Click("GuideSkip");
        Assert.Equal(-1, Guide.Step);
    }
}
