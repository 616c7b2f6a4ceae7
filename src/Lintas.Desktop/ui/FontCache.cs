using Lintas.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop;

/// <summary>
/// The shipped TrueType font rasterised at the pixel sizes the UI actually asks for, so text stays
/// crisp at any window size. Sizes are grouped into buckets (exact up to 24 px, then every 4, then
/// every 8) so a window being resized does not load a font per pixel. Without the font files the
/// raylib default font stands in, with one log line. Main thread, with the window open.
/// </summary>
internal sealed class FontCache : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    readonly Log _log;
    readonly string? _regular, _bold;
    readonly Dictionary<int, Font> _loaded = new();
    readonly int[] _codepoints = BuildCodepoints();

    public FontCache(Log log, string fontDir)
    {
        _log = log;
        string r = Path.Combine(fontDir, RegularFile), b = Path.Combine(fontDir, BoldFile);
        _regular = File.Exists(r) ? r : null;
        _bold = File.Exists(b) ? b : _regular;
        if (_regular is null) _log.Warning($"UI font {r} is missing: text uses the built-in fallback font.");
    }

    internal static readonly HashSet<uint> FontTextures = new();
    internal static bool IsFont(uint id) => FontTextures.Contains(id);

    public bool HasTrueType => _regular is not null;

    public static int Bucket(int pixels)
    {
        pixels = Math.Clamp(pixels, 6, 300);
        if (pixels <= 24) return pixels;
        if (pixels <= 64) return (pixels + 2) / 4 * 4;
        return (pixels + 4) / 8 * 8;
    }

    /// <summary>The font to draw <paramref name="pixels"/>-high text with.</summary>
    public Font Get(int pixels, bool bold)
    {
        if (_regular is null) return GetFontDefault();
        int bucket = Bucket(pixels);
        int key = bucket * 2 + (bold ? 1 : 0);
        if (_loaded.TryGetValue(key, out var font)) return font;
        font = LoadFontEx(bold ? _bold! : _regular, bucket, _codepoints, _codepoints.Length);
        if (!IsFontValid(font))
        {
            _log.Warning($"UI font could not be loaded at {bucket} px: using the fallback font.");
            font = GetFontDefault();
        }
        else SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _loaded[key] = font;
        FontTextures.Add(font.Texture.Id);
        return font;
    }

    /// <summary>ASCII, Latin-1, a few more European letters and the typographic marks the game's texts use.</summary>
    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x152, 0x153, 0x160, 0x161, 0x178, 0x17D, 0x17E]);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193]);
        return list.ToArray();
    }

    public void Dispose()
    {
        var fallback = GetFontDefault();
        foreach (var f in _loaded.Values)
            if (f.Texture.Id != fallback.Texture.Id) UnloadFont(f);
        _loaded.Clear();
    }
}
