/*
 * Opens the F1 key list during a trip and checks its layout at several screen sizes. One theory
 * compares screen rectangles and then clicks a button with the list open; the other measures each
 * row's text with the shipped font widths. Both set the screen size before the trip starts and run
 * the event system's layout after opening the panel, so the bounds they read belong to that size.
 */
using Lintas.Drive;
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
            // Two rectangles are apart when one ends before the other begins on either axis.
            // Touching edges count as apart, so a list ending at x 600 beside a button starting at
            // 600 passes.
            bool apart = list.XMax <= button.X || button.XMax <= list.X || list.YMax <= button.Y || button.YMax <= list.Y;
            Assert.True(apart, $"the key list {list} covers {name} {button}");
        }
        // Still pressed by the pointer with the list open: the reverse button switches to reverse.
        var label = _game.Find("Reverse")!.GetComponentInChildren<Text>()!;
        // Checked before the click as well, so the change of word below can only come from the
        // click.
        Assert.Equal(Lintas.Rail.TrainCanvas.ForwardWord, label.Value);
        _game.Click("Reverse");
        Assert.Equal(Lintas.Rail.TrainCanvas.ReverseWord, label.Value);
    }
    [Theory]
    [InlineData(1280, 720, 2)]
    [InlineData(1024, 768, 2)]
    [InlineData(1280, 720, 7)]
    [InlineData(1024, 768, 7)]
    public void Every_row_of_the_key_list_keeps_its_keys_clear_of_their_text(int width, int height, int carId)
    {
        _game.SetScreenSize(width, height);
        if (carId >= 6) _game.Store.SetInt("Car" + carId, 3);
        StartTrip("Satu", "Dua", carId: carId, wagonId: carId >= 6 ? null : 1);
        _game.TapKey(Key.F1);
        var panel = _game.Find("HelpPanel")!;
        Assert.True(panel.ActiveInHierarchy);
        _game.Engine.EventSystem.Layout(width, height);
        var font = ShippedFontWidths.Load();
        float scale = _game.Find("OnBoardHelp")!.GetComponent<Canvas>()!.ScaleFor(width, height);
        var texts = panel.GetComponentsInChildren<Text>();
        var panelBounds = panel.GetComponent<RectTransform>()!.ScreenBounds;
        int rows = 0;
        foreach (var keys in texts)
        {
            // A row's two texts are paired by name: cutting "MiddleLeft" keeps the prefix with its
            // space, and "MiddleRight" is added to it. Rows without keys are skipped, and Single
            // fails the test if the partner is missing or doubled.
            if (!keys.GameObject.Name.EndsWith(" MiddleLeft", StringComparison.Ordinal) || keys.Value.Length == 0) continue;
            string whatName = keys.GameObject.Name[..^"MiddleLeft".Length] + "MiddleRight";
            var what = texts.Single(t => t.GameObject.Name == whatName);
            int px = Math.Max(1, (int)MathF.Round(keys.FontSize * scale));
            var box = keys.GetComponent<RectTransform>()!.ScreenBounds;
            // The keys run rightwards from the box's left edge and the description ends at its
            // right edge, so the free gap lies between these two values. At 20 px the gap must be
            // at least 10 px.
            float keysEnd = box.X + font.Width(keys.Value, px, Bucket(px));
            float whatStart = box.XMax - font.Width(what.Value, px, Bucket(px));
            // At least a word space between them, and the text inside the panel.
            Assert.True(keysEnd + px * 0.5f <= whatStart, $"at {width}x{height} \"{keys.Value}\" ends at {keysEnd:F0} but \"{what.Value}\" starts at {whatStart:F0}");
            Assert.True(box.X >= panelBounds.X && box.XMax <= panelBounds.XMax, $"row \"{keys.Value}\" leaves the panel");
            rows++;
        }
        // Guards against a name filter that matches too little: with no rows measured, the checks
        // in the loop would pass without testing anything.
        Assert.True(rows > OnBoardKeys.Bindings.Count, $"only {rows} rows were measured");
        // The pickup's list carries its winch rows, the longest of the vehicle's own.
        Assert.Equal(carId == 7, texts.Any(t => t.Value.StartsWith("Winch:", StringComparison.Ordinal)));
    }

    // The desktop's font size buckets: exact up to 24 px, then every 4, then every 8.
    static int Bucket(int pixels)
    {
        // The clamp comes first, then rounding to the nearest step by integer division: 25 becomes
        // 24, 27 becomes 28 and 70 becomes 72. The limit holds for the input only, as 300 itself
        // rounds to 304.
        pixels = Math.Clamp(pixels, 6, 300);
        if (pixels <= 24) return pixels;
        if (pixels <= 64) return (pixels + 2) / 4 * 4;
        return (pixels + 4) / 8 * 8;
    }
}
