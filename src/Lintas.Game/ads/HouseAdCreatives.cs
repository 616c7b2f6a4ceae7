/*
 * Turns an index into a finished ad: For picks the wording, colour and time of day by remainder,
 * then has Picture and Icon paint new textures pixel by pixel. Both paint back to front with Fill,
 * so later shapes cover earlier ones and the order of calls matters. Nothing is cached, so each
 * call paints again.
 */
using Lintas.Platform;
using Lintas.Platform.Ads;

namespace Lintas.Ads;

/// <summary>
/// What the built-in network advertises: the game's own locomotives and routes, on pictures painted
/// here (a landscape with a train in the advertised colours). Deterministic for a given index.
/// </summary>
internal static class HouseAdCreatives
{
    static readonly (string Headline, string CallToAction)[] s_lines =
    [
        ("A new locomotive is waiting in the garage", "Visit the garage"),
        ("Eight cities, one line: try a longer route", "Plan a trip"),
        ("Triple your salary at the finish", "Drive now"),
        ("Night run: the stations light up as you pass", "Play now"),
        ("Ride the ferry across the water", "Take the ferry"),
        ("Fill up and keep the timetable", "Start a trip"),
    ];

    static readonly ColorRgba[] s_liveries =
    [
        new(196, 40, 36), new(30, 90, 170), new(240, 180, 30), new(40, 140, 80), new(120, 60, 150), new(230, 110, 30),
    ];

    /// <summary>
    /// The index must not be negative, as a negative remainder would fall outside the arrays. Index
    /// 7 takes entry 1 of both six-entry tables and, since 7 % 4 is 3, a night scene.
    /// </summary>
    public static HouseCreative For(AdFormat format, int index)
    {
        var (headline, cta) = s_lines[index % s_lines.Length];
        var livery = s_liveries[index % s_liveries.Length];
        bool night = index % 4 == 3;
        return new HouseCreative(headline, "Lintas", cta, Picture(640, 360, livery, night, index), Icon(livery));
    }

    static Texture Picture(int w, int h, ColorRgba livery, bool night, int seed)
    {
        var t = new Texture(w, h, name: "House ad");
        var skyTop = night ? new ColorRgba(12, 16, 40) : new ColorRgba(70, 130, 210);
        var skyLow = night ? new ColorRgba(40, 40, 80) : new ColorRgba(190, 220, 245);
        var hill = night ? new ColorRgba(20, 40, 30) : new ColorRgba(80, 150, 70);
        var ground = night ? new ColorRgba(30, 34, 30) : new ColorRgba(110, 170, 80);
        float phase = seed * 0.7f;
        // Rows count down from the sky. For a height of 360 this is row 280, the line the cars
        // stand above and the wheels and track hang below.
        int railY = (int)(h * 0.78f);
        for (int y = 0; y < h; y++)
        {
            var sky = ColorRgba.Lerp(skyTop, skyLow, y / (float)h);
            for (int x = 0; x < w; x++)
            {
                // The two waves add at most 0.11, so the ridge stays between 0.44 and 0.66 of the
                // height, above railY, and a band of hill shows in every column. The seed shifts
                // the phase, giving each index its own skyline.
                float ridge = h * (0.55f + 0.07f * MathF.Sin(x * 0.013f + phase) + 0.04f * MathF.Sin(x * 0.041f + 2 * phase));
                var c = y < ridge ? sky : y < railY ? hill : ground;
                t.SetPixel(x, y, c);
            }
        }
        // Rails and sleepers.
        Fill(t, 0, railY + 6, w, 3, new ColorRgba(150, 150, 158));
        for (int x = 0; x < w; x += 14) Fill(t, x, railY + 9, 7, 3, new ColorRgba(90, 64, 44));
        // A locomotive and three wagons in the livery, windows lit at night.
        int carW = 120, carH = 46, gap = 8, x0 = 40;
        // Cars start every 128 pixels, at 40, 168, 296 and 424, and the last ends at 544. The
        // first has the full livery; the rest are mixed 55% toward light grey.
        for (int i = 0; i < 4; i++)
        {
            int x = x0 + i * (carW + gap);
            var body = i == 0 ? livery : ColorRgba.Lerp(livery, new ColorRgba(235, 235, 235), 0.55f);
            Fill(t, x, railY - carH, carW, carH, body);
            Fill(t, x, railY - carH, carW, 6, ColorRgba.Lerp(body, ColorRgba.Black, 0.35f));
            var window = night ? new ColorRgba(255, 226, 140) : new ColorRgba(40, 60, 80);
            // Gives four windows per car, at offsets 12, 36, 60 and 84.
            for (int wx = x + 12; wx < x + carW - 20; wx += 24) Fill(t, wx, railY - carH + 12, 14, 14, window);
            // Wheels fill the six rows from railY, ending just where the rail begins at railY + 6.
            Fill(t, x + 14, railY, 16, 6, ColorRgba.Black);
            Fill(t, x + carW - 30, railY, 16, 6, ColorRgba.Black);
        }
        // The subtracted gap puts the light against the last car's right end, at x = 544.
        if (night) Fill(t, x0 + 4 * (carW + gap) - gap, railY - 30, 10, 10, new ColorRgba(255, 250, 210));
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// The coordinates are fixed for the 96 by 96 gradient, so a new size means changing them all.
    /// </summary>
    static Texture Icon(ColorRgba livery)
    {
        var t = HouseCreatives.Gradient(96, 96, ColorRgba.Lerp(livery, ColorRgba.White, 0.3f), ColorRgba.Lerp(livery, ColorRgba.Black, 0.3f));
        Fill(t, 18, 34, 60, 26, new ColorRgba(245, 245, 245));
        Fill(t, 24, 40, 12, 10, livery);
        Fill(t, 44, 40, 12, 10, livery);
        Fill(t, 24, 62, 10, 8, ColorRgba.Black);
        Fill(t, 62, 62, 10, 8, ColorRgba.Black);
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// Clips to the texture, so a rectangle may hang over an edge, and one with no width or height
    /// draws nothing. It leaves MarkChanged to the caller, which calls it once after the last
    /// shape.
    /// </summary>
    static void Fill(Texture t, int x, int y, int w, int h, ColorRgba c)
    {
        for (int yy = Math.Max(0, y); yy < Math.Min(t.Height, y + h); yy++)
            for (int xx = Math.Max(0, x); xx < Math.Min(t.Width, x + w); xx++)
                t.SetPixel(xx, yy, c);
    }
}
