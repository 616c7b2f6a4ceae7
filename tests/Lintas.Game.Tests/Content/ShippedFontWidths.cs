using System.Buffers.Binary;

namespace Lintas.Game.Tests.Content;

/// <summary>
/// Text widths in the UI font the desktop build ships, read from the font file's own advance widths
/// and scaled as the window's text drawing does it: the glyphs are rasterised at the size bucket with
/// whole-pixel advances, then drawn at the asked pixel size.
/// </summary>
internal sealed class ShippedFontWidths
{
    readonly ushort[] _advances;
    readonly Dictionary<int, int> _glyphOf = new();
    readonly float _unitsPerPixelHeight;

    ShippedFontWidths(byte[] ttf)
    {
        var tables = new Dictionary<string, int>();
        int count = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            int at = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(ttf, at, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(at + 8));
        }
        int hhea = tables["hhea"], hmtx = tables["hmtx"];
        short ascent = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(hhea + 4));
        short descent = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(hhea + 6));
        // Scaled so ascent to descent is the pixel height, as the rasteriser's pixel-height scale is.
        _unitsPerPixelHeight = ascent - descent;
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(hhea + 34));
        _advances = new ushort[metrics];
        for (int i = 0; i < metrics; i++) _advances[i] = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(hmtx + 4 * i));
        ReadCharacterMap(ttf, tables["cmap"]);
    }

    void ReadCharacterMap(byte[] ttf, int cmap)
    {
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(cmap + 2));
        for (int s = 0; s < subtables; s++)
        {
            int rec = cmap + 4 + 8 * s;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(rec)), encoding = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(rec + 2));
            int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(rec + 4));
            if (platform != 3 || encoding != 1 || BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(at)) != 4) continue;
            int segments = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(at + 6)) / 2;
            int ends = at + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
            for (int g = 0; g < segments; g++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(ends + 2 * g));
                int start = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(starts + 2 * g));
                int delta = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(deltas + 2 * g));
                int rangeAt = offsets + 2 * g, range = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(rangeAt));
                for (int c = start; c <= Math.Min(end, 0x2200); c++)
                {
                    int glyph = range == 0 ? c + delta : BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(rangeAt + range + 2 * (c - start)));
                    if (range != 0 && glyph != 0) glyph += delta;
                    _glyphOf[c] = glyph & 0xFFFF;
                }
            }
            return;
        }
        throw new InvalidDataException("The UI font has no Unicode character map.");
    }

    /// <summary>The width of <paramref name="text"/> drawn <paramref name="px"/> pixels high from a font rasterised at <paramref name="bucket"/> pixels.</summary>
    public float Width(string text, int px, int bucket)
    {
        float scale = bucket / _unitsPerPixelHeight, width = 0f;
        foreach (var r in text.EnumerateRunes())
        {
            int glyph = _glyphOf.GetValueOrDefault(r.Value);
            int advance = _advances[Math.Min(glyph, _advances.Length - 1)];
            width += (int)(advance * scale) * (float)px / bucket;
        }
        return width;
    }

    /// <summary>The regular UI font the desktop build copies next to the game (or the system's copy it is taken from).</summary>
    public static ShippedFontWidths Load()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Lintas.slnx"))) dir = dir.Parent;
        var candidates = new List<string>();
        if (dir is not null)
        {
            candidates.Add(Path.Combine(dir.FullName, "src", "Lintas.Desktop", "bin", "Release", "net10.0", "fonts", "DejaVuSans.ttf"));
            candidates.Add(Path.Combine(dir.FullName, "src", "Lintas.Desktop", "bin", "Debug", "net10.0", "fonts", "DejaVuSans.ttf"));
            candidates.Add(Path.Combine(dir.FullName, "src", "Lintas.Desktop", "obj", "ui-font", "package", "ttf", "DejaVuSans.ttf"));
        }
        candidates.Add("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        foreach (var path in candidates)
            if (File.Exists(path)) return new ShippedFontWidths(File.ReadAllBytes(path));
        throw new FileNotFoundException("The UI font was not found; build the desktop project first. Looked in: " + string.Join(", ", candidates));
    }
}
