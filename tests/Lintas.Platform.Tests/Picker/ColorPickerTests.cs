/*
 * Checks the colour picker from its HSV arithmetic up to the events its listeners hear. The
 * pointer, arrow and notify tests share Make, which puts a picker on a test canvas and records the
 * reported colours in a list. Picks go in as screen points worked out from fractions of the square
 * or the bar, then the tests read Value, Color and the list.
 */
using System.Numerics;
using Lintas.Platform.Sdk;
using Lintas.Platform.Tests.Ui;

namespace Lintas.Platform.Tests.Picker;

/// <summary>The HSV colour picker: conversions, pointer picks on the square and the bar, arrows, and its event.</summary>
public sealed class ColorPickerTests
{
    /// <summary>
    /// Hue is a fraction of a full turn, so green is 1/3. For (128, 64, 64) the saturation is (128
    /// - 64) / 128 = 0.5 and the value 128 / 255. Greys have no hue and black no saturation; both
    /// come out as 0.
    /// </summary>
    [Theory]
    [InlineData(255, 0, 0, 0f, 1f, 1f)]
    [InlineData(0, 255, 0, 1f / 3f, 1f, 1f)]
    [InlineData(0, 0, 255, 2f / 3f, 1f, 1f)]
    [InlineData(255, 255, 255, 0f, 0f, 1f)]
    [InlineData(0, 0, 0, 0f, 0f, 0f)]
    [InlineData(128, 64, 64, 0f, 0.5f, 128f / 255f)]
    public void Hsv_converts_both_ways(byte r, byte g, byte b, float h, float s, float v)
    {
        var hsv = Hsv.FromRgb(new ColorRgba(r, g, b));
        Assert.Equal(h, hsv.H, 3);
        Assert.Equal(s, hsv.S, 3);
        Assert.Equal(v, hsv.V, 3);
        var back = hsv.ToRgb();
        // Going back to bytes may round, so the three channels together may be off by 3.
        Assert.InRange(Math.Abs(back.R - r) + Math.Abs(back.G - g) + Math.Abs(back.B - b), 0, 3);
    }

    static (UiFixture Ui, ColorPicker Picker, List<ColorRgba> Heard) Make()
    {
        var ui = new UiFixture();
        var picker = ColorPicker.Create(ui.Canvas.GameObject, "Picker", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 300));
        var heard = new List<ColorRgba>();
        // Heard keeps the colours in the order they were reported, so its last entry is the latest
        // pick.
        picker.OnValueChanged.AddListener(heard.Add);
        ui.Frame(2);
        return (ui, picker, heard);
    }

    [Fact]
    public void Pressing_the_square_picks_saturation_and_value_and_the_bar_picks_the_hue()
    {
        var (ui, picker, heard) = Make();
        var square = picker.square!;
        // Bottom-left quarter of the square: low saturation, low value.
        ui.Press(square.ScreenPointAt(new Vector2(0.25f, 0.25f)));
        ui.Release();
        Assert.Equal(0.25f, picker.Value.S, 1);
        Assert.Equal(0.25f, picker.Value.V, 1);
        // Dragging to the top-right corner and past it clamps at full saturation and value.
        ui.Press(square.ScreenPointAt(new Vector2(0.5f, 0.5f)));
        ui.MoveTo(square.ScreenPointAt(new Vector2(1.4f, 1.3f)));
        ui.Frame();
        ui.Release();
        // Compared exactly, since a clamped pick lands on 1 itself. This also leaves full
        // saturation and value for the hue pick below, which is why a third of the way up the bar
        // gives a strong green.
        Assert.Equal((1f, 1f), (picker.Value.S, picker.Value.V));
        var bar = picker.hueBar!;
        ui.Press(bar.ScreenPointAt(new Vector2(0.5f, 1f / 3f)));
        ui.Release();
        Assert.Equal(1f / 3f, picker.Value.H, 1);
        var green = picker.Color;
        Assert.True(green.G > 200 && green.R < 60 && green.B < 60, green.ToString());
        Assert.Equal(green, heard[^1]);
        Assert.Equal(green, picker.preview!.Color);
    }

    [Fact]
    public void Arrows_move_the_pick_and_hand_the_focus_on_at_an_edge()
    {
        var (ui, picker, _) = Make();
        picker.Value = new Hsv(0.5f, 0.5f, 0.5f);
        var square = picker.square!;
        // OnMove returns true when the pick moved, here by 0.1, and false when the focus should go
        // on to a neighbour: at the square's edge, or sideways on the upright bar.
        Assert.True(square.OnMove(MoveDirection.Right));
        Assert.Equal(0.6f, picker.Value.S, 3);
        picker.Value = picker.Value with { S = 1f };
        Assert.False(square.OnMove(MoveDirection.Right));
        Assert.True(picker.hueBar!.OnMove(MoveDirection.Up));
        Assert.Equal(0.6f, picker.Value.H, 3);
        Assert.False(picker.hueBar.OnMove(MoveDirection.Left));
        ui.Frame();
    }

    [Fact]
    public void Setting_a_colour_without_notify_tells_no_listener()
    {
        var (_, picker, heard) = Make();
        picker.SetColorWithoutNotify(new ColorRgba(10, 200, 30));
        Assert.Empty(heard);
        // The colour is held as HSV, so it is compared through Near and not byte for byte.
        Assert.Equal(new ColorRgba(10, 200, 30), picker.Color with { }, new Near());
        picker.Color = new ColorRgba(200, 10, 30);
        Assert.Single(heard);
    }

    sealed class Near : IEqualityComparer<ColorRgba>
    {
        public bool Equals(ColorRgba a, ColorRgba b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= 3;
        /// <summary>
        /// Colours that count as equal must share a hash code, and near ones can differ in any
        /// channel, so one constant serves them all.
        /// </summary>
        public int GetHashCode(ColorRgba c) => 0;
    }
}
