/*
 * Draws a camera's overlays by feeding quads to rlgl in a fixed order: lines, then text, then
 * particles. DrawOverlays works out line and particle corners itself and hands them to Quad, while
 * DrawText3D lays out glyphs in the text's own plane with help from Advance. Batched quads are
 * drawn with the state in force at the flush, so the batch is flushed before each change of
 * culling or depth writing. The font is shared state, set just before the text loop, so DrawText3D
 * must not run earlier.
 */
using System.Numerics;
using Lintas.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop;

internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Holds a usable font only once _fontReady is true.
    /// </summary>
    Font _font;
    bool _fontReady;

    /// <summary>Lines, 3D text and particles: unlit, camera-facing, through raylib's batch.</summary>
    void DrawOverlays(Camera cam, in Frustum frustum, Vector3 eye)
    {
        var w = _engine.RenderWorld;
        if (w.Lines.Count == 0 && w.Texts.Count == 0 && w.Emitters.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        int mask = cam.CullingMask;

        for (int i = 0; i < w.Lines.Count; i++)
        {
            var line = w.Lines[i];
            // Layer 5 needs bit 32 in the mask. One point makes no segment, so at least two are
            // required.
            if ((mask & (1 << line.GameObject.Layer)) == 0 || line.PositionCount < 2) continue;
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            var c = line.Color;
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            float half = line.Width * 0.5f;
            // Three points give two segments, each with its own sideways offset.
            for (int k = 0; k + 1 < line.PositionCount; k++)
            {
                var a = line.GetWorldPosition(k);
                var b = line.GetWorldPosition(k + 1);
                // Flat lines widen horizontally: a segment from (0,0,0) to (2,0,0) gives (0,0,-2),
                // normalized to (0,0,-1) and scaled by half the width. Others widen across both
                // the segment and the direction from its midpoint to the eye, so the strip faces
                // the viewer.
                var side = GameMath.Normalized(line.Alignment == LineAlignment.Flat
                    ? new Vector3(b.Z - a.Z, 0f, a.X - b.X)
                    : Vector3.Cross(b - a, eye - (a + b) * 0.5f)) * half;
                Quad(a - side, b - side, b + side, a + side);
            }
            Rlgl.End();
        }

        if (w.Texts.Count > 0)
        {
            if (!_fontReady)
            {
                _font = GetFontDefault();
                _fontReady = true;
            }
            for (int i = 0; i < w.Texts.Count; i++)
            {
                var text = w.Texts[i];
                if ((mask & (1 << text.GameObject.Layer)) == 0 || string.IsNullOrEmpty(text.Text)) continue;
                // The bounding radius grows with the character count: size 0.5 and three
                // characters give 2.5.
                if (!frustum.IntersectsSphere(text.Transform.Position, text.Size * text.Text.Length + 1f)) continue;
                DrawText3D(text);
            }
        }

        if (w.Emitters.Count > 0)
        {
            var right = cam.Transform.Right;
            var up = cam.Transform.Up;
            // Lines and text must leave the batch before depth writing stops, or they would be
            // drawn without it too. Particles then write no depth, so they can't hide one another
            // by draw order.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < w.Emitters.Count; i++)
            {
                var em = w.Emitters[i];
                if ((mask & (1 << em.GameObject.Layer)) == 0 || em.ParticleCount == 0) continue;
                float half = em.Size * 0.5f;
                // Particles share the camera's axes, so their quads lie parallel to the picture
                // plane.
                var r = right * half;
                var u = up * half;
                Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                Rlgl.Begin(DrawMode.Quads);
                for (int k = 0; k < em.ParticleCount; k++)
                {
                    ref readonly var p = ref em.GetParticle(k);
                    var c = em.ColorOf(p);
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Quad(p.Position - r - u, p.Position + r - u, p.Position + r + u, p.Position - r + u);
                }
                Rlgl.End();
            }
            // Flush before restoring the mask, or the waiting particles would write depth.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Corners must run in order around the edge; a crossed order would fold the quad.
    /// </summary>
    static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    void DrawText3D(TextMesh text)
    {
        var font = _font;
        // Converts font pixels to local units, making one line text.Size tall: size 0.5 with a
        // base size of 10 gives 0.05.
        float scale = text.Size / font.BaseSize;
        float spacing = 1f;
        string s = text.Text;
        // Measure lines first, so the anchor can place the block.
        int lines = 1;
        float widest = 0, width = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '\n') { lines++; widest = MathF.Max(widest, width); width = 0; continue; }
            // Must match the pen step in the drawing loop, or the anchor would be off.
            width += Advance(font, s[i]) + spacing;
        }
        // The last line has no newline after it, so its width is counted here.
        widest = MathF.Max(widest, width);
        float blockW = widest * scale, blockH = lines * font.BaseSize * scale;
        // Anchor value 4 gives column 1 and row 1, so x0 is -blockW / 2 and y0 is -blockH / 2: the
        // block is centred on the origin.
        int col = (int)text.Anchor % 3, row = (int)text.Anchor / 3;
        float x0 = -blockW * col * 0.5f;
        float y0 = blockH * (1f - row * 0.5f) - blockH;
        var m = text.Transform.LocalToWorldMatrix;
        var c = text.Color;
        float texW = font.Texture.Width, texH = font.Texture.Height;

        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        float penX = 0;
        int line = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (ch == '\n') { line++; penX = 0; continue; }
            int gi = GetGlyphIndex(font, ch);
            var rec = font.Recs[gi];
            var glyph = font.Glyphs[gi];
            // A space emits no quad but still moves the pen below.
            if (ch != ' ')
            {
                // Local plane: x to the right, y up; the glyph's top sits on the line's top.
                float left = x0 + (penX + glyph.OffsetX) * scale;
                float topY = y0 + blockH - (line * font.BaseSize + glyph.OffsetY) * scale;
                float right = left + rec.Width * scale, bottom = topY - rec.Height * scale;
                // Atlas rows run downward while local y runs up, so v0 belongs to the glyph's top
                // corners and v1 to its bottom ones.
                float u0 = rec.X / texW, u1 = (rec.X + rec.Width) / texW, v0 = rec.Y / texH, v1 = (rec.Y + rec.Height) / texH;
                var a = Vector3.Transform(new Vector3(left, bottom, 0), m);
                var b = Vector3.Transform(new Vector3(right, bottom, 0), m);
                var cc = Vector3.Transform(new Vector3(right, topY, 0), m);
                var d = Vector3.Transform(new Vector3(left, topY, 0), m);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(cc.X, cc.Y, cc.Z);
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
            }
            penX += Advance(font, ch) + spacing;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Width in font pixels, before scaling. A glyph with a zero advance uses its atlas rectangle's
    /// width, else letters would pile up.
    /// </summary>
    static float Advance(Font font, char ch)
    {
        int gi = GetGlyphIndex(font, ch);
        var glyph = font.Glyphs[gi];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[gi].Width;
    }
}
