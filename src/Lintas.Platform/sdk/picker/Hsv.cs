/*
 * Maps the hue circle to six sectors of RGB and back; ToRgb accepts a hue outside 0..1 by wrapping
 * it, so 1 gives the same red as 0.
 */
namespace Lintas.Platform.Sdk;

/// <summary>Hue, saturation and value, each 0..1, and the conversions to and from 8-bit colour.</summary>
public readonly record struct Hsv(float H, float S, float V)
{
    public ColorRgba ToRgb()
    {
        float h = (H - MathF.Floor(H)) * 6f;
        float s = Math.Clamp(S, 0f, 1f), v = Math.Clamp(V, 0f, 1f);
        // A tiny negative H can round up to a full turn, making h 6; the modulo returns it to
        // sector 0.
        int sector = (int)h % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        var (r, g, b) = sector switch
        {
            0 => (v, t, p),
            1 => (q, v, p),
            2 => (p, v, t),
            3 => (p, q, v),
            4 => (t, p, v),
            _ => (v, p, q),
        };
        return ColorRgba.FromFloats(r, g, b);
    }

    public static Hsv FromRgb(ColorRgba c)
    {
        float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f;
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
        float d = max - min;
        float h = 0f;
        if (d > 0f)
        {
            if (max == r) h = ((g - b) / d) % 6f;
            else if (max == g) h = (b - r) / d + 2f;
            else h = (r - g) / d + 4f;
            h /= 6f;
            // The remainder keeps its sign, so reds leaning to blue come out negative: (255, 0,
            // 128) gives about -0.084, stored as 0.916.
            if (h < 0f) h += 1f;
        }
        // Black would divide zero by zero, hence saturation 0; greys also lose their hue, which
        // comes back as 0.
        return new Hsv(h, max == 0f ? 0f : d / max, max);
    }
}
