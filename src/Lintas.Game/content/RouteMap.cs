using System.Numerics;
using Lintas.Platform;

namespace Lintas;

/// <summary>The drawn map of the line: land on a sea, the railway from city 1 in the west to city 8 in the east.</summary>
internal static class RouteMap
{
    // Where each city lies on the map, 0..1 from the bottom left; the line alternates up and down the coast.
    static readonly Vector2[] s_spots =
    [
        new(0.07f, 0.56f), new(0.19f, 0.32f), new(0.32f, 0.62f), new(0.44f, 0.34f),
        new(0.56f, 0.64f), new(0.68f, 0.36f), new(0.80f, 0.64f), new(0.93f, 0.42f),
    ];

    /// <summary>City 1..8's spot on the map, 0..1 from the bottom left.</summary>
    public static Vector2 CitySpot(int city) => s_spots[city - 1];

    /// <summary>Where a city's button goes: above the dot for cities high on the map, below for low ones.</summary>
    public static Vector2 LabelOffset(int city) => new(0, CitySpot(city).Y > 0.5f ? 58 : -58);

    public static Texture Draw(int w, int h)
    {
        var t = new Texture(w, h, name: "Route Map");
        var sea = new ColorRgba(36, 82, 126);
        var shallow = new ColorRgba(58, 118, 158);
        var land = new ColorRgba(92, 140, 76);
        var hills = new ColorRgba(120, 150, 84);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)w, v = 1f - y / (float)h;
                // A long island: its coasts wave along the line.
                float north = 0.86f + 0.05f * MathF.Sin(u * 13f) + 0.03f * MathF.Sin(u * 31f + 1f);
                float south = 0.14f + 0.05f * MathF.Sin(u * 11f + 2f) + 0.03f * MathF.Cos(u * 27f);
                float edge = MathF.Min(v - south, north - v);
                float ends = MathF.Min(u - 0.015f, 0.985f - u);
                edge = MathF.Min(edge, ends * 0.6f);
                ColorRgba c;
                if (edge < 0f) c = edge > -0.03f ? shallow : sea;
                else c = MathF.Sin(u * 40f) * MathF.Cos(v * 30f) > 0.55f ? hills : land;
                t.SetPixel(x, y, c);
            }
        // The railway: a dark bed with light sleepers, city to city.
        for (int i = 0; i + 1 < s_spots.Length; i++)
            Line(t, s_spots[i], s_spots[i + 1], 3.2f, new ColorRgba(40, 36, 34), 1.4f, new ColorRgba(230, 220, 200));
        for (int c = 1; c <= s_spots.Length; c++)
        {
            Disc(t, s_spots[c - 1], 9f, new ColorRgba(250, 246, 236));
            Disc(t, s_spots[c - 1], 6f, new ColorRgba(200, 60, 40));
        }
        t.MarkChanged();
        return t;
    }

    static void Line(Texture t, Vector2 a, Vector2 b, float width, ColorRgba color, float innerWidth, ColorRgba inner)
    {
        var pa = ToPixel(t, a);
        var pb = ToPixel(t, b);
        int steps = (int)(Vector2.Distance(pa, pb) * 2f) + 1;
        for (int s = 0; s <= steps; s++)
        {
            var p = Vector2.Lerp(pa, pb, s / (float)steps);
            Stamp(t, p, width, color);
            if (s % 8 < 4) Stamp(t, p, innerWidth, inner);
        }
    }

    static void Disc(Texture t, Vector2 at, float r, ColorRgba color) => Stamp(t, ToPixel(t, at), r, color);

    static Vector2 ToPixel(Texture t, Vector2 uv) => new(uv.X * t.Width, (1f - uv.Y) * t.Height);

    static void Stamp(Texture t, Vector2 p, float r, ColorRgba color)
    {
        int x0 = Math.Max(0, (int)(p.X - r)), x1 = Math.Min(t.Width - 1, (int)(p.X + r));
        int y0 = Math.Max(0, (int)(p.Y - r)), y1 = Math.Min(t.Height - 1, (int)(p.Y + r));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (Vector2.DistanceSquared(new Vector2(x + 0.5f, y + 0.5f), p) <= r * r) t.SetPixel(x, y, color);
    }
}
