using System.Numerics;
using System.Text;
using Brickfort.Platform;
using Raylib_cs;

namespace Brickfort.Desktop.Rendering;

/// <summary>
/// Draws world-space texts as textured quads in their object's local xy plane: letters run along
/// local +x, up is local +y, letter height is the text's size in metres times the object's scale, so
/// a label turned 45 degrees about x faces a camera looking down at 45 degrees.
/// </summary>
internal sealed unsafe class WorldTextDrawer
{
    readonly FontSet _fonts;

    public WorldTextDrawer(FontSet fonts) { _fonts = fonts; }

    public void Draw(IReadOnlyList<WorldText> texts)
    {
        if (texts.Count == 0) return;
        var font = _fonts.Font;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (t.Text.Length == 0 || !(t.FontSize > 0)) continue;
            DrawOne(font, t.Text, t.FontSize, t.Align, t.Color, t.Transform.LocalToWorld);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawOne(Font font, string text, float size, TextAlign align, Platform.Color color, Matrix4x4 world)
    {
        float scale = size / font.BaseSize;
        float spacing = _fonts.Spacing(font.BaseSize) * scale;
        var (r, g, b, a) = color.ToBytes();
        int lineCount = 1;
        foreach (char c in text) if (c == '\n') lineCount++;
        float lineHeight = size * 1.15f;
        float top = lineCount * lineHeight * 0.5f;

        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        int lineStart = 0;
        for (int line = 0; line < lineCount; line++)
        {
            int end = text.IndexOf('\n', lineStart);
            if (end < 0) end = text.Length;
            var span = text.AsSpan(lineStart, end - lineStart);
            float width = LineWidth(font, span, scale, spacing);
            float x = align switch { TextAlign.Left => 0f, TextAlign.Right => -width, _ => -width * 0.5f };
            float lineTop = top - line * lineHeight;
            foreach (var rune in span.EnumerateRunes())
            {
                int gi = Raylib.GetGlyphIndex(font, rune.Value);
                GlyphInfo glyph = font.Glyphs[gi];
                Rectangle rec = font.Recs[gi];
                if (rune.Value != ' ' && rune.Value != '\t')
                    Glyph(font, rec, x + glyph.OffsetX * scale, lineTop - glyph.OffsetY * scale, scale, world);
                float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width;
                x += advance * scale + spacing;
            }
            lineStart = end + 1;
        }
        Rlgl.End();
    }

    static float LineWidth(Font font, ReadOnlySpan<char> line, float scale, float spacing)
    {
        float w = 0;
        int n = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            int gi = Raylib.GetGlyphIndex(font, rune.Value);
            float advance = font.Glyphs[gi].AdvanceX != 0 ? font.Glyphs[gi].AdvanceX : font.Recs[gi].Width;
            w += advance * scale;
            n++;
        }
        return n > 0 ? w + spacing * (n - 1) : 0;
    }

    static void Glyph(Font font, Rectangle rec, float left, float top, float scale, in Matrix4x4 world)
    {
        float pad = font.GlyphPadding;
        float tw = font.Texture.Width, th = font.Texture.Height;
        float u0 = (rec.X - pad) / tw, u1 = (rec.X + rec.Width + pad) / tw;
        float v0 = (rec.Y - pad) / th, v1 = (rec.Y + rec.Height + pad) / th;
        float x0 = left - pad * scale, x1 = left + (rec.Width + pad) * scale;
        float y0 = top + pad * scale, y1 = top - (rec.Height + pad) * scale;
        Corner(x0, y0, u0, v0, world);
        Corner(x0, y1, u0, v1, world);
        Corner(x1, y1, u1, v1, world);
        Corner(x1, y0, u1, v0, world);
    }

    static void Corner(float x, float y, float u, float v, in Matrix4x4 world)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
