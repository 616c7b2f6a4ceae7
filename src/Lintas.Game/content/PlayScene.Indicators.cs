using System.Numerics;
using Lintas.Platform;

namespace Lintas;

internal static partial class PlayScene
{
    /// <summary>Idle colour of the lamp and signal icons; the controller lights them white or yellow.</summary>
    internal static readonly ColorRgba IndicatorIdle = new(78, 84, 98);

    /// <summary>The HUD's headlight, high-beam and turn-signal icons.</summary>
    internal readonly record struct Indicators(Image Lamp, Image HighBeam, Image Left, Image Right);

    /// <summary>
    /// Two plates either side of the speed readout, between the sliders and clear of the view: left
    /// signal and headlights on the left, high beam and right signal on the right. Each glyph is white
    /// on clear and tinted, so one picture serves lit and idle.
    /// </summary>
    static Indicators BuildIndicators(GameObject parent)
    {
        Image Plate(string name, float x)
        {
            var plate = UiBuilder.CreateImage(parent, name, PanelBack);
            plate.RaycastTarget = false;
            plate.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(x, 80), new Vector2(150, 84));
            return plate;
        }
        var left = Plate("IndicatorsLeft", -200);
        var right = Plate("IndicatorsRight", 200);
        Image Icon(Image plate, string name, Texture glyph, float x)
        {
            var icon = UiBuilder.CreateImage(plate.GameObject, name, IndicatorIdle);
            icon.Sprite = glyph;
            icon.RaycastTarget = false;
            icon.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(60, 60));
            return icon;
        }
        return new Indicators(
            Lamp: Icon(left, "IndLampu", LampGlyph(highBeam: false), 36),
            HighBeam: Icon(right, "IndLampuJauh", LampGlyph(highBeam: true), -36),
            Left: Icon(left, "IndRetingKiri", ArrowGlyph(left: true), -36),
            Right: Icon(right, "IndRetingKanan", ArrowGlyph(left: false), 36));
    }

    static readonly ColorRgba Clear = new(0, 0, 0, 0);

    /// <summary>A lamp seen from the side with its beams: dipped for the headlights, level for the high beam.</summary>
    static Texture LampGlyph(bool highBeam)
    {
        var t = new Texture(16, 16, name: highBeam ? "High beam icon" : "Headlight icon");
        for (int x = 0; x < 16; x++)
            for (int y = 0; y < 16; y++)
            {
                // The lamp: a half disc facing right, at the left.
                float dx = x - 6.5f, dy = y - 7.5f;
                bool lamp = x <= 7 && dx * dx + dy * dy <= 30f && x >= 2;
                // Four beams of two pixels, every third row, dipping one pixel when dipped.
                bool beam = false;
                if (x >= 9 && x <= 14)
                    for (int k = 0; k < 4; k++)
                    {
                        int by = 3 + k * 3 - (highBeam ? 0 : (x - 9) / 3);
                        if (y == by) beam = true;
                    }
                t.SetPixel(x, y, lamp || beam ? ColorRgba.White : Clear);
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>A solid arrow pointing left or right.</summary>
    static Texture ArrowGlyph(bool left)
    {
        var t = new Texture(16, 16, name: left ? "Left signal icon" : "Right signal icon");
        for (int x = 0; x < 16; x++)
            for (int y = 0; y < 16; y++)
            {
                int u = left ? x : 15 - x;
                int off = Math.Abs(2 * y - 15);
                bool head = u >= 1 && u <= 7 && off <= 2 * u - 1;
                bool shaft = u > 7 && u <= 14 && y >= 5 && y <= 10;
                t.SetPixel(x, y, head || shaft ? ColorRgba.White : Clear);
            }
        t.MarkChanged();
        return t;
    }
}
