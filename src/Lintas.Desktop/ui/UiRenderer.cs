using System.Numerics;
using Lintas.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PImage = Lintas.Platform.Image;

namespace Lintas.Desktop;

/// <summary>
/// Draws every canvas over the 3D picture, in sort order and back to front within a canvas:
/// images (sprites, partial fills), raw images, text in the shipped font, and the focus ring of
/// the control that keyboard or controller navigation reached. Each canvas's geometry is built once
/// and kept: a frame compares every graphic's key (colour, corners, texture, fill, text...) with the
/// last build's and rebuilds the canvas only when one differs. Main thread, inside the frame's
/// drawing; it allocates nothing per frame once texts, fonts and geometry are cached.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    static readonly Color FocusRing = new(255, 214, 64, 255);

    readonly Engine _engine;
    readonly FontCache _fonts;
    readonly Dictionary<Text, TextLayout> _texts = new();
    readonly List<Text> _staleTexts = new();
    readonly Vector2[] _corners = new Vector2[4];
    readonly float[] _angles = new float[8];
    readonly Dictionary<Canvas, CanvasCache> _canvases = new();
    readonly List<Canvas> _staleCanvases = new();
    UiGeometry _geometry = null!;
    int _frame;
    int _height;

    sealed class CanvasCache
    {
        public readonly UiGeometry Geometry = new();
        public UiGraphicKey[] Keys = new UiGraphicKey[32];
        public int Count = -1;
        public int Width, Height;
        public float Scale;
        public int LastUsed;
        public int Builds;
    }

    /// <summary>Off: every canvas is built afresh each frame (to measure what keeping them saves).</summary>
    internal bool KeepGeometry { get; set; } = true;

    /// <summary>Off: runs stay in the order built (to measure what regrouping saves).</summary>
    internal bool RegroupRuns { get; set; } = true;

    /// <summary>Runs of one texture handed to the driver since this renderer started: each is a draw call.</summary>
    public long Runs { get; private set; }

    /// <summary>Canvas geometry builds since this renderer started (a canvas left unchanged builds none).</summary>
    public int Builds { get; private set; }

    /// <summary>The geometry a canvas drew with in the last frame, or null if it has not drawn.</summary>
    internal UiGeometry? GeometryOf(Canvas canvas) => _canvases.TryGetValue(canvas, out var c) ? c.Geometry : null;

    /// <summary>Drops every kept build, so the next frame builds each canvas afresh.</summary>
    internal void Forget() => _canvases.Clear();

    /// <summary>How many times this canvas's geometry was built.</summary>
    internal int BuildsOf(Canvas canvas) => _canvases.TryGetValue(canvas, out var c) ? c.Builds : 0;

    public UiRenderer(Engine engine)
    {
        _engine = engine;
        _fonts = new FontCache(engine.Log, Path.Combine(AppContext.BaseDirectory, "fonts"));
    }

    public void Render(int width, int height)
    {
        _frame++;
        _height = height;
        var events = _engine.EventSystem;
        events.Layout(width, height);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var canvases = events.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            float scale = canvas.ScaleFor(width, height);
            var cache = CacheOf(canvas);
            cache.LastUsed = _frame;
            if (!KeepGeometry || !Unchanged(cache, canvas.DrawList, width, height, scale))
            {
                _geometry = cache.Geometry;
                _geometry.Clear();
                var list = canvas.DrawList;
                for (int i = 0; i < list.Count; i++) Draw(list[i], scale);
                if (RegroupRuns) _geometry.Finish();
                cache.Builds++;
                Builds++;
                // Built without looking at the keys: they no longer say what was built.
                if (!KeepGeometry) cache.Count = -1;
            }
            cache.Geometry.Submit();
            Runs += cache.Geometry.RunCount;
        }
        if (events.FocusVisible && events.Selected is { } focused) DrawFocus(focused);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        if (_frame % 300 == 0) { SweepTexts(); SweepCanvases(); }
    }

    CanvasCache CacheOf(Canvas canvas)
    {
        if (!_canvases.TryGetValue(canvas, out var cache)) _canvases[canvas] = cache = new CanvasCache();
        return cache;
    }

    /// <summary>Writes this frame's keys over the last build's; true when every one and the window are as they were.</summary>
    bool Unchanged(CanvasCache cache, IReadOnlyList<Graphic> list, int width, int height, float scale)
    {
        bool same = cache.Count == list.Count && cache.Width == width && cache.Height == height && cache.Scale == scale;
        if (cache.Keys.Length < list.Count) Array.Resize(ref cache.Keys, Math.Max(list.Count, cache.Keys.Length * 2));
        for (int i = 0; i < list.Count; i++)
        {
            var key = KeyOf(list[i], scale);
            if (same && !key.Equals(cache.Keys[i])) same = false;
            cache.Keys[i] = key;
        }
        // Keys past the end hold no graphics alive.
        for (int i = list.Count; i < cache.Count; i++) cache.Keys[i] = default;
        cache.Count = list.Count;
        cache.Width = width;
        cache.Height = height;
        cache.Scale = scale;
        return same;
    }

    UiGraphicKey KeyOf(Graphic g, float scale)
    {
        g.GetScreenCorners(_corners);
        var key = new UiGraphicKey { Graphic = g, Color = g.DrawColor, C0 = _corners[0], C1 = _corners[1], C2 = _corners[2], C3 = _corners[3] };
        switch (g)
        {
            case PImage image:
                if (image.Sprite is { } sprite) key.Texture = GpuTextures.Get(sprite).Id;
                key.Flags = (int)image.Type | (int)image.FillMethod << 2 | (image.FillOrigin & 3) << 4 | (image.FillClockwise ? 1 << 6 : 0);
                key.Fill = image.FillAmount;
                break;
            case RawImage raw:
                if (raw.Texture is { } texture)
                {
                    key.Texture = GpuTextures.Get(texture).Id;
                    key.Flags = GpuTextures.IsBottomUp(texture) ? 2 : 1;
                }
                key.Uv = raw.UvRect;
                break;
            case Text text:
                key.Value = text.Value;
                key.Pixels = Math.Max(1, (int)MathF.Round(text.FontSize * scale));
                key.Flags = (int)text.Alignment | (text.Bold ? 1 << 4 : 0) | (text.Wrap ? 1 << 5 : 0);
                key.LineSpacing = text.LineSpacing;
                break;
        }
        return key;
    }

    void SweepCanvases()
    {
        foreach (var (canvas, cache) in _canvases)
            if (canvas.IsDestroyed || _frame - cache.LastUsed > 600) _staleCanvases.Add(canvas);
        foreach (var c in _staleCanvases) _canvases.Remove(c);
        _staleCanvases.Clear();
    }

    void Draw(Graphic g, float scale)
    {
        var color = g.DrawColor;
        if (color.A == 0) return;
        switch (g)
        {
            case PImage image: DrawImage(image, color); break;
            case RawImage raw: DrawRaw(raw, color); break;
            case Text text: DrawText(text, color, scale); break;
        }
    }

    // ---- images ---------------------------------------------------------------------------------

    void DrawImage(PImage image, ColorRgba color)
    {
        uint tex = Rlgl.GetTextureIdDefault();
        if (image.Sprite is { } sprite) tex = GpuTextures.Get(sprite).Id;
        float fill = image.Type == ImageType.Filled ? image.FillAmount : 1f;
        if (fill <= 0f) return;
        if (image.Type != ImageType.Filled || fill >= 1f)
        {
            DrawRect(image, 0, 0, 1, 1, tex, color, bottomUpUv: false);
            return;
        }
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                if (image.FillOrigin == 1) DrawRect(image, 1 - fill, 0, 1, 1, tex, color, false);
                else DrawRect(image, 0, 0, fill, 1, tex, color, false);
                break;
            case FillMethod.Vertical:
                if (image.FillOrigin == 1) DrawRect(image, 0, 1 - fill, 1, 1, tex, color, false);
                else DrawRect(image, 0, 0, 1, fill, tex, color, false);
                break;
            case FillMethod.Radial360:
                DrawRadial(image, fill, tex, color);
                break;
        }
    }

    /// <summary>The part (x0,y0)-(x1,y1) of the graphic's rectangle, in 0..1 with Y up, textured with the same part of the picture.</summary>
    void DrawRect(Graphic g, float x0, float y0, float x1, float y1, uint tex, ColorRgba c, bool bottomUpUv, Vector4? uv = null)
    {
        var bl = Screen(g.ScreenPointAt(new Vector2(x0, y0)));
        var br = Screen(g.ScreenPointAt(new Vector2(x1, y0)));
        var tr = Screen(g.ScreenPointAt(new Vector2(x1, y1)));
        var tl = Screen(g.ScreenPointAt(new Vector2(x0, y1)));
        // UV rect (x, y, w, h) with Y from the bottom of the picture.
        var r = uv ?? new Vector4(0, 0, 1, 1);
        float u0 = r.X + r.Z * x0, u1 = r.X + r.Z * x1;
        float v0 = r.Y + r.W * y0, v1 = r.Y + r.W * y1;
        // Pictures store rows top down; render targets bottom up.
        float t0 = bottomUpUv ? v0 : 1 - v0, t1 = bottomUpUv ? v1 : 1 - v1;
        _geometry.Begin(tex, DrawMode.Quads, c, 4);
        _geometry.Add(tl.X, tl.Y, u0, t1);
        _geometry.Add(bl.X, bl.Y, u0, t0);
        _geometry.Add(br.X, br.Y, u1, t0);
        _geometry.Add(tr.X, tr.Y, u1, t1);
    }

    /// <summary>A pie from the fill origin (0 top, 1 right, 2 bottom, 3 left), clockwise unless told otherwise.</summary>
    void DrawRadial(PImage image, float fill, uint tex, ColorRgba c)
    {
        float start = (image.FillOrigin & 3) * 90f;
        float sweep = fill * 360f * (image.FillClockwise ? 1f : -1f);
        // The boundary of the square is straight between corners, so the fan needs only the ends and the corners between.
        int n = 0;
        _angles[n++] = start;
        for (int k = 0; k < 4 && n < _angles.Length - 1; k++)
        {
            float corner = 45f + 90f * k;
            float rel = image.FillClockwise ? Wrap(corner - start) : Wrap(start - corner);
            if (rel > 0 && rel < MathF.Abs(sweep)) _angles[n++] = corner;
        }
        SortFromStart(n, start, image.FillClockwise);
        _angles[n++] = start + sweep;
        var centre = new Vector2(0.5f, 0.5f);
        _geometry.Begin(tex, DrawMode.Triangles, c, 3 * (n - 1));
        for (int i = 0; i < n - 1; i++)
        {
            Vertex(image, centre);
            Vertex(image, OnSquare(_angles[i]));
            Vertex(image, OnSquare(_angles[i + 1]));
        }
            }

    static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;

    void SortFromStart(int n, float start, bool clockwise)
    {
        // Corners (entries 1..n-1) ordered by their distance along the sweep from the start.
        for (int i = 2; i < n; i++)
        {
            float a = _angles[i];
            int j = i - 1;
            while (j >= 1 && Along(_angles[j], start, clockwise) > Along(a, start, clockwise)) { _angles[j + 1] = _angles[j]; j--; }
            _angles[j + 1] = a;
        }
        for (int i = 1; i < n; i++)
        {
            // Unwrap so consecutive angles follow the sweep direction.
            float rel = Along(_angles[i], start, clockwise);
            _angles[i] = start + (clockwise ? rel : -rel);
        }
    }

    static float Along(float angle, float start, bool clockwise) => clockwise ? Wrap(angle - start) : Wrap(start - angle);

    /// <summary>Where the ray from the centre at this angle (clockwise from up) leaves the unit square.</summary>
    static Vector2 OnSquare(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * (0.5f / m);
    }

    void Vertex(Graphic g, Vector2 normalised)
    {
        var p = Screen(g.ScreenPointAt(normalised));
        _geometry.Add(p.X, p.Y, normalised.X, 1 - normalised.Y);
    }

    void DrawRaw(RawImage raw, ColorRgba color)
    {
        if (raw.Texture is not { } texture)
        {
            DrawRect(raw, 0, 0, 1, 1, Rlgl.GetTextureIdDefault(), color, false);
            return;
        }
        // A render target the scene renderer has not produced yet shows nothing rather than a placeholder.
        var gpu = GpuTextures.Get(texture);
        bool bottomUp = GpuTextures.IsBottomUp(texture);
        if (gpu.Id == 0) return;
        DrawRect(raw, 0, 0, 1, 1, gpu.Id, color, bottomUp, raw.UvRect);
    }

    Vector2 Screen(Vector2 p) => new(p.X, _height - p.Y);

    // ---- text -----------------------------------------------------------------------------------

    sealed class TextLayout
    {
        public string Value = "";
        public int Pixels;
        public float Width;
        public bool Bold, Wrap;
        public float LineSpacing;
        public int[] Codepoints = [];
        public int Count;
        public readonly List<(int Start, int Count, float Width)> Lines = new();
        public int LastUsed;
    }

    void DrawText(Text text, ColorRgba color, float scale)
    {
        if (text.Value.Length == 0) return;
        int px = Math.Max(1, (int)MathF.Round(text.FontSize * scale));
        var b = text.ScreenBounds;
        var font = _fonts.Get(px, text.Bold);
        float spacing = _fonts.HasTrueType ? 0f : px / 10f;
        var layout = Layout(text, font, px, b.Width, spacing);
        layout.LastUsed = _frame;

        float lineHeight = px * 1.15f * text.LineSpacing;
        float block = lineHeight * (layout.Lines.Count - 1) + px;
        int row = (int)text.Alignment / 3, col = (int)text.Alignment % 3;
        // Screen bounds are Y up; raylib draws from the top left.
        float top = _height - b.YMax;
        float y = row switch { 0 => top, 1 => top + (b.Height - block) * 0.5f, _ => top + b.Height - block };
        foreach (var (start, count, width) in layout.Lines)
        {
            float x = col switch { 0 => b.X, 1 => b.X + (b.Width - width) * 0.5f, _ => b.XMax - width };
            if (count > 0) Glyphs(font, layout.Codepoints, start, count, MathF.Round(x), MathF.Round(y), px, spacing, color);
            y += lineHeight;
        }
    }

    /// <summary>One line's glyph quads, placed as raylib's own text drawing places them.</summary>
    unsafe void Glyphs(Font font, int[] cps, int start, int count, float x, float y, int px, float spacing, ColorRgba color)
    {
        if (font.Texture.Id == 0) return;
        float k = (float)px / font.BaseSize;
        float pad = font.GlyphPadding;
        float tw = font.Texture.Width, th = font.Texture.Height;
        float offset = 0;
        for (int i = start; i < start + count; i++)
        {
            int cp = cps[i];
            int index = GetGlyphIndex(font, cp);
            var rec = font.Recs[index];
            var glyph = font.Glyphs[index];
            if (cp != ' ' && cp != '\t')
            {
                float x0 = x + offset + glyph.OffsetX * k - pad * k, y0 = y + glyph.OffsetY * k - pad * k;
                float x1 = x0 + (rec.Width + 2 * pad) * k, y1 = y0 + (rec.Height + 2 * pad) * k;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
                float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                _geometry.Begin(font.Texture.Id, DrawMode.Quads, color, 4);
                _geometry.Add(x0, y0, u0, v0);
                _geometry.Add(x0, y1, u0, v1);
                _geometry.Add(x1, y1, u1, v1);
                _geometry.Add(x1, y0, u1, v0);
            }
            offset += (glyph.AdvanceX == 0 ? rec.Width * k : glyph.AdvanceX * k) + spacing;
        }
    }

    TextLayout Layout(Text text, Font font, int px, float width, float spacing)
    {
        if (!_texts.TryGetValue(text, out var l)) _texts[text] = l = new TextLayout();
        if (l.Value == text.Value && l.Pixels == px && l.Bold == text.Bold && l.Wrap == text.Wrap && MathF.Abs(l.Width - width) < 0.5f && l.LineSpacing == text.LineSpacing)
            return l;
        l.Value = text.Value;
        l.Pixels = px;
        l.Bold = text.Bold;
        l.Wrap = text.Wrap;
        l.Width = width;
        l.LineSpacing = text.LineSpacing;
        // A readout that changes every frame reuses its codepoint buffer: a text never has more runes than chars.
        if (l.Codepoints.Length < text.Value.Length) l.Codepoints = new int[Math.Max(text.Value.Length, l.Codepoints.Length * 2)];
        int n = 0;
        foreach (var r in text.Value.EnumerateRunes()) l.Codepoints[n++] = r.Value;
        l.Count = n;
        l.Lines.Clear();
        BreakLines(l, font, px, spacing, text.Wrap ? width : float.PositiveInfinity);
        return l;
    }

    float Advance(Font font, int codepoint, int px, float spacing)
    {
        var glyph = GetGlyphInfo(font, codepoint);
        float adv = glyph.AdvanceX != 0 ? glyph.AdvanceX : GetGlyphAtlasRec(font, codepoint).Width + glyph.OffsetX;
        return adv * px / Math.Max(1, font.BaseSize) + spacing;
    }

    /// <summary>Greedy word wrap; explicit newlines always break; a word too long for the line breaks between letters.</summary>
    void BreakLines(TextLayout l, Font font, int px, float spacing, float maxWidth)
    {
        var cps = l.Codepoints;
        int lineStart = 0, lastSpace = -1;
        float width = 0, widthAtSpace = 0;
        for (int i = 0; i < l.Count; i++)
        {
            int cp = cps[i];
            if (cp == '\n')
            {
                l.Lines.Add((lineStart, i - lineStart, width));
                lineStart = i + 1; width = 0; lastSpace = -1;
                continue;
            }
            float adv = Advance(font, cp, px, spacing);
            if (cp == ' ') { lastSpace = i; widthAtSpace = width; }
            if (width + adv > maxWidth && i > lineStart && cp != ' ')
            {
                if (lastSpace > lineStart)
                {
                    l.Lines.Add((lineStart, lastSpace - lineStart, widthAtSpace));
                    lineStart = lastSpace + 1;
                    width = Measure(font, cps, lineStart, i - lineStart, px, spacing);
                }
                else
                {
                    l.Lines.Add((lineStart, i - lineStart, width));
                    lineStart = i;
                    width = 0;
                }
                lastSpace = -1;
            }
            width += adv;
        }
        l.Lines.Add((lineStart, l.Count - lineStart, width));
    }

    float Measure(Font font, int[] cps, int start, int count, int px, float spacing)
    {
        float w = 0;
        for (int i = start; i < start + count; i++) w += Advance(font, cps[i], px, spacing);
        return w;
    }

    void SweepTexts()
    {
        foreach (var (t, l) in _texts)
            if (t.IsDestroyed || _frame - l.LastUsed > 600) _staleTexts.Add(t);
        foreach (var t in _staleTexts) _texts.Remove(t);
        _staleTexts.Clear();
    }

    // ---- focus ------------------------------------------------------------------------------------

    void DrawFocus(Selectable s)
    {
        s.GetScreenCorners(_corners);
        var centre = (_corners[0] + _corners[2]) * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            // Just outside the control, so the ring does not hide its edge.
            var a = _corners[i] + Vector2.Normalize(_corners[i] - centre) * 6f;
            var b = _corners[(i + 1) % 4] + Vector2.Normalize(_corners[(i + 1) % 4] - centre) * 6f;
            DrawLineEx(Screen(a), Screen(b), 4f, FocusRing);
        }
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _texts.Clear();
        _canvases.Clear();
    }
}
