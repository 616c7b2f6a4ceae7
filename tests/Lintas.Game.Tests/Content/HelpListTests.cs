using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>The F1 list in a real trip: it opens over the driving screen without covering the bottom-right buttons.</summary>
public sealed class HelpListTests : TripGame
{
    public HelpListTests() : base("help-list") { }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void The_key_list_leaves_the_reverse_lamp_and_horn_buttons_uncovered_and_working(int width, int height)
    {
        _game.SetScreenSize(width, height);
        StartTrip("Satu", "Dua");
        _game.TapKey(Key.F1);
        var panel = _game.Find("HelpPanel")!;
        Assert.True(panel.ActiveInHierarchy);
        _game.Engine.EventSystem.Layout(width, height);
        var list = panel.GetComponent<RectTransform>()!.ScreenBounds;
        foreach (var name in new[] { "Reverse", "Lampu", "Horn" })
        {
            var button = _game.Find(name)!.GetComponent<RectTransform>()!.ScreenBounds;
            bool apart = list.XMax <= button.X || button.XMax <= list.X || list.YMax <= button.Y || button.YMax <= list.Y;
            Assert.True(apart, $"the key list {list} covers {name} {button}");
        }
        // Still pressed by the pointer with the list open: the reverse button switches to reverse.
        var label = _game.Find("Reverse")!.GetComponentInChildren<Text>()!;
        Assert.Equal(Lintas.Rail.TrainCanvas.ForwardWord, label.Value);
        _game.Click("Reverse");
        Assert.Equal(Lintas.Rail.TrainCanvas.ReverseWord, label.Value);
    }
}
