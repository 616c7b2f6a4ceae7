using Lintas.Platform;

namespace Lintas;

/// <summary>
/// The built-in liveries "Livery/Livery-0" … "Livery/Livery-93" and a small side-view thumbnail of
/// each, generated once per engine. A vehicle's boxes map every face to the whole texture with u
/// running up the face and v along it, so a design is a function of height (bands) and length
/// (patterns). The two long sides see v in opposite directions: numbers are made of the digits 0, 1
/// and 8 and read the same both ways, and emblems are symmetric.
/// </summary>
public static class Liveries
{
    public const string Folder = "Livery";
    public const string Prefix = "Livery/Livery-";
    public const string ThumbPrefix = "LiveryThumb/Livery-";
    public const int Count = 94;

    /// <summary>Pixels up the face (u) and along it (v).</summary>
    public const int Up = 64, Along = 128;
    public const int ThumbWidth = 96, ThumbHeight = 48;

    static readonly ColorRgba[] Palette =
    [
        new(200, 32, 40), new(24, 78, 168), new(246, 190, 30), new(34, 132, 70), new(238, 238, 242),
        new(26, 26, 30), new(236, 110, 24), new(110, 40, 140), new(20, 150, 170), new(150, 150, 158),
        new(120, 24, 36), new(250, 214, 80), new(70, 180, 90), new(16, 40, 96), new(230, 90, 140), new(140, 96, 60),
    ];

    static readonly string[] Numbers = ["1", "8", "0", "11", "18", "81", "88", "101", "808", "181", "818", "1001", "8008", "10", "80"];

    /// <summary>Registers the liveries (and their thumbnails) in the engine's resources on first use.</summary>
    public static void Register(Engine engine)
    {
        if (engine.Resources.Load<Texture>(Prefix + "0") is not null) return;
        var made = s_made.Value;
        for (int i = 0; i < Count; i++)
        {
            engine.Resources.Register(Prefix + i, made[i].Livery);
            engine.Resources.Register(ThumbPrefix + i, made[i].Thumb);
        }
    }

    // Generated once per process: nothing paints on them, they are only shown.
    static readonly Lazy<(Texture Livery, Texture Thumb)[]> s_made = new(() =>
    {
        var all = new (Texture, Texture)[Count];
        for (int i = 0; i < Count; i++)
        {
            var t = Make(i);
            all[i] = (t, Thumbnail(t));
        }
        return all;
    });

    /// <summary>The design of livery <paramref name="n"/>: one of eight kinds, coloured from the palette.</summary>
    public static Texture Make(int n)
    {
        var t = new Texture(Up, Along, name: "Livery-" + n);
        int kind = n % 8, round = n / 8;
        var main = Palette[(n * 5 + round) % Palette.Length];
        var accent = Palette[(n * 7 + 3 + round * 3) % Palette.Length];
        if (accent == main) accent = Palette[(n + 9) % Palette.Length];
        var dark = Shade(main, 0.45f);
        var light = Shade(accent, 1.25f);
        for (int v = 0; v < Along; v++)
            for (int u = 0; u < Up; u++)
                t.SetPixel(u, v, Pixel(kind, round, u / (float)Up, v / (float)Along, main, accent, dark, light));
        if (kind == 6) Stamp(t, Numbers[(n / 8) % Numbers.Length], light, dark);
        t.MarkChanged();
        return t;
    }

    static ColorRgba Pixel(int kind, int round, float u, float v, ColorRgba main, ColorRgba accent, ColorRgba dark, ColorRgba light)
    {
        // Every design keeps a darker skirt at the bottom so the underframe reads on any model.
        if (u < 0.12f) return dark;
        switch (kind)
        {
            case 0: // solid with a pinstripe
                return MathF.Abs(u - 0.32f) < 0.02f ? accent : main;
            case 1: // one broad band, its height by round
            {
                float mid = 0.35f + (round % 3) * 0.12f;
                return MathF.Abs(u - mid) < 0.09f ? accent : MathF.Abs(u - mid) < 0.11f ? light : main;
            }
            case 2: // two-tone split
                return u < 0.45f + (round % 2) * 0.1f ? accent : u < 0.5f + (round % 2) * 0.1f ? light : main;
            case 3: // chevrons pointing to both ends, mirrored at the middle
            {
                float d = MathF.Abs(v - 0.5f) * 6f + MathF.Abs(u - 0.45f) * (2f + round % 3);
                return ((int)MathF.Floor(d)) % 2 == 0 ? accent : main;
            }
            case 4: // diagonal stripes
            {
                float d = (u * 1.5f + v * (4f + round)) * 2f;
                return ((int)MathF.Floor(d)) % 3 == 0 ? accent : main;
            }
            case 5: // dots or a checker, by round
            {
                if (round % 2 == 0)
                {
                    float cu = (u * 8f) % 1f - 0.5f, cv = (v * 16f) % 1f - 0.5f;
                    return cu * cu + cv * cv < 0.09f ? accent : main;
                }
                int cx = (int)(u * 8f), cy = (int)(v * 16f);
                return ((cx + cy) & 1) == 0 ? accent : main;
            }
            case 6: // a number plate band, the number stamped afterwards
                return u > 0.3f && u < 0.8f && MathF.Abs(v - 0.5f) < 0.22f ? dark : MathF.Abs(u - 0.25f) < 0.03f ? accent : main;
            default: // an emblem of our own: ring, diamond or star in a band
            {
                if (MathF.Abs(u - 0.25f) < 0.035f) return accent;
                float du = (u - 0.55f) * 2f, dv = (v - 0.5f) * 4f;
                float r = MathF.Sqrt(du * du + dv * dv);
                bool on = (round % 3) switch
                {
                    0 => r is > 0.45f and < 0.62f || r < 0.25f,
                    1 => MathF.Abs(du) + MathF.Abs(dv) < 0.6f && MathF.Abs(du) + MathF.Abs(dv) > 0.35f,
                    _ => Star(du, dv),
                };
                return on ? light : main;
            }
        }
    }

    static bool Star(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float a = MathF.Atan2(y, x);
        float edge = 0.38f + 0.22f * MathF.Cos(5f * a);
        return r < edge;
    }

    // Seven-segment digits, drawn as bars in u (up) and v (along).
    static void Stamp(Texture t, string number, ColorRgba ink, ColorRgba background)
    {
        int digits = number.Length;
        float width = 0.36f / Math.Max(digits, 2);
        float start = 0.5f - digits * width * 0.5f;
        for (int d = 0; d < digits; d++)
        {
            float v0 = start + d * width + width * 0.15f, v1 = start + (d + 1) * width - width * 0.15f;
            char c = number[d];
            if (c == '1') Bar(t, 0.4f, 0.7f, (v0 + v1) * 0.5f - 0.012f, (v0 + v1) * 0.5f + 0.012f, ink);
            else
            {
                Bar(t, 0.4f, 0.7f, v0, v0 + 0.02f, ink);
                Bar(t, 0.4f, 0.7f, v1 - 0.02f, v1, ink);
                Bar(t, 0.4f, 0.44f, v0, v1, ink);
                Bar(t, 0.66f, 0.7f, v0, v1, ink);
                if (c == '8') Bar(t, 0.53f, 0.57f, v0, v1, ink);
            }
        }
    }

    static void Bar(Texture t, float u0, float u1, float v0, float v1, ColorRgba c)
    {
        for (int v = (int)(v0 * Along); v < (int)MathF.Ceiling(v1 * Along) && v < Along; v++)
            for (int u = (int)(u0 * Up); u < (int)MathF.Ceiling(u1 * Up) && u < Up; u++)
                t.SetPixel(u, v, c);
    }

    static ColorRgba Shade(ColorRgba c, float f) =>
        new((byte)Math.Clamp((int)(c.R * f), 0, 255), (byte)Math.Clamp((int)(c.G * f), 0, 255), (byte)Math.Clamp((int)(c.B * f), 0, 255));

    /// <summary>A side view: the livery turned so its bands lie across, the top at the top, a dark wheel line at the bottom.</summary>
    public static Texture Thumbnail(Texture livery)
    {
        var t = new Texture(ThumbWidth, ThumbHeight, name: livery.Name + " thumb");
        for (int y = 0; y < ThumbHeight; y++)
            for (int x = 0; x < ThumbWidth; x++)
            {
                int u = (ThumbHeight - 1 - y) * livery.Width / ThumbHeight;
                int v = x * livery.Height / ThumbWidth;
                t.SetPixel(x, y, livery.GetPixel(u, v));
            }
        t.MarkChanged();
        return t;
    }
}
