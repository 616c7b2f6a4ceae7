/*
 * Draws placeholder ad pictures pixel by pixel, so house ads need no image files. Generic picks a
 * hue from the index, converts it with FromHue and fills the picture and icon through Gradient;
 * AdChoicesLogo draws its marker separately. Both drawing methods call MarkChanged after their
 * last pixel.
 */
namespace Lintas.Platform.Ads;

/// <summary>Generated pictures for house ads when the game supplies none of its own.</summary>
public static class HouseCreatives
{
    public static HouseCreative Generic(AdFormat format, int index)
    {
        // Steps of 47 degrees keep neighbouring indexes apart in colour: 0, 1 and 8 give 0, 47 and
        // 16.
        var hue = (index * 47) % 360;
        return new HouseCreative(
            "Drive further",
            "Lintas",
            "Play now",
            Gradient(640, 360, FromHue(hue, 0.55f, 0.85f), FromHue((hue + 40) % 360, 0.7f, 0.35f)),
            Gradient(96, 96, FromHue(hue, 0.6f, 0.95f), FromHue(hue, 0.8f, 0.5f)));
    }

    /// <summary>A vertical gradient picture.</summary>
    public static Texture Gradient(int width, int height, ColorRgba top, ColorRgba bottom)
    {
        var t = new Texture(width, height);
        for (int y = 0; y < height; y++)
        {
            // Dividing by height - 1 makes the last row exactly the bottom colour.
            var c = ColorRgba.Lerp(top, bottom, y / (float)(height - 1));
            for (int x = 0; x < width; x++) t.SetPixel(x, y, c);
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>The small "ad" marker in a corner of native ads: a blue triangle with a white dot.</summary>
    internal static Texture AdChoicesLogo()
    {
        const int n = 32;
        var t = new Texture(n, n);
        var blue = new ColorRgba(0, 170, 210);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Integer halving narrows the triangle every second row: 32 pixels wide at y = 0,
                // 2 at y = 31.
                bool inTriangle = x <= n - 1 - y / 2 && x >= y / 2;
                float dx = x - n / 2f, dy = y - n / 2f;
                // The dot, within 4 pixels of (16, 16), is tested first so it covers the blue.
                var c = dx * dx + dy * dy < 16 ? ColorRgba.White : inTriangle ? blue : ColorRgba.Clear;
                t.SetPixel(x, y, c);
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// Converts HSV to RGB, with saturation and value from 0 to 1. Hue 90, saturation 0.5, value
    /// 0.8 gives c = 0.4, x = 0.2 and m = 0.4, hence (0.6, 0.8, 0.4).
    /// </summary>
    public static ColorRgba FromHue(float hueDegrees, float saturation, float value)
    {
        float c = value * saturation;
        float h = hueDegrees / 60f;
        float x = c * (1 - MathF.Abs(h % 2 - 1));
        (float r, float g, float b) = h switch
        {
            < 1 => (c, x, 0f),
            < 2 => (x, c, 0f),
            < 3 => (0f, c, x),
            < 4 => (0f, x, c),
            < 5 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        float m = value - c;
        return ColorRgba.FromFloats(r + m, g + m, b + m);
    }
}
