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
    readonly Vector2[] _ring;

    /// <param name="lean">A rim of four copies rather than eight, for drivers that shade on the processor.</param>
    public WorldTextDrawer(FontSet fonts, bool lean = false)
    {
        _fonts = fonts;
        _ring = lean ? LeanRing : Ring;
    }

    public void Draw(IReadOnlyList<WorldText> texts)
    {
        if (texts.Count == 0) return;
        var font = _fonts.Font;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawPlates(font, texts);
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (t.Hidden || t.Text.Length == 0 || !(t.FontSize > 0)) continue;
            DrawOne(font, t.Text, t.FontSize, t.Align, t.Color, t.Transform.LocalToWorld);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The dark plates behind the labels that have one, all in one batch before any letters, so every
    /// label's letters lie over every plate: a rim quad, then the plate over it, in the label's plane.
    /// </summary>
    void DrawPlates(Font font, IReadOnlyList<WorldText> texts)
    {
        bool begun = false;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (t.Hidden || t.Plate.A <= 0f || !(t.FontSize > 0)) continue;
            var chars = t.Chars;
            if (chars.Length == 0) continue;
            if (!begun)
            {
                Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                Rlgl.Begin(DrawMode.Quads);
                begun = true;
            }
            float size = t.FontSize;
            float scale = size / font.BaseSize;
            float spacing = _fonts.Spacing(font.BaseSize) * scale;
            int lines = 1;
            float widest = 0f;
            int start = 0;
            for (int k = 0; k <= chars.Length; k++)
            {
                if (k < chars.Length && chars[k] != '\n') continue;
                widest = MathF.Max(widest, LineWidth(font, chars[start..k], scale, spacing));
                if (k < chars.Length) lines++;
                start = k + 1;
            }
            float height = lines * size * 1.15f;
            float x0 = t.Align switch { TextAlign.Left => 0f, TextAlign.Right => -widest, _ => -widest * 0.5f };
            var pad = t.PlatePadding * size;
            float left = x0 - pad.X, right = x0 + widest + pad.X, top = height * 0.5f + pad.Y, bottom = -height * 0.5f - pad.Y;
            var world = t.Transform.LocalToWorld;
            if (t.PlateRim.A > 0f)
            {
                float rim = t.PlateRimWidth * size;
                Quad(left - rim, right + rim, top + rim, bottom - rim, t.PlateRim, world);
            }
            Quad(left, right, top, bottom, t.Plate, world);
        }
        if (!begun) return;
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    static void Quad(float left, float right, float top, float bottom, Platform.Color c, in Matrix4x4 world)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(0f, 0f);
        // a hair behind the letters' plane
        Corner3(left, top, world);
        Corner3(left, bottom, world);
        Corner3(right, bottom, world);
        Corner3(right, top, world);
    }

    static void Corner3(float x, float y, in Matrix4x4 world)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0.02f), world);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Eight directions around a letter for its outline, as unit offsets.</summary>
    static readonly Vector2[] Ring =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    /// <summary>Four corners around a letter: with the drop below, the rim still closes at this size.</summary>
    static readonly Vector2[] LeanRing = [new(0.8f, 0.8f), new(-0.8f, 0.8f), new(0.8f, -0.8f), new(-0.8f, -0.8f)];

    void DrawOne(Font font, string text, float size, TextAlign align, Platform.Color color, Matrix4x4 world)
    {
        var (r, g, b, a) = color.ToBytes();
        if (a == 0) return;
        // a dark rim behind light letters (a light one behind dark letters), so a label reads on
        // grass, sand and sky alike
        float luminance = color.R * 0.3f + color.G * 0.59f + color.B * 0.11f;
        var (or, og, ob) = luminance > 0.4f ? ((byte)18, (byte)22, (byte)32) : ((byte)250, (byte)250, (byte)245);
        byte oa = (byte)(a * 0.8f);
        float rim = size * 0.065f;

        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(or, og, ob, oa);
        foreach (var d in _ring) Emit(font, text, size, align, world, d * rim);
        // a soft drop below as well: labels float over the ground
        Rlgl.Color4ub(or, og, ob, (byte)(oa / 2));
        Emit(font, text, size, align, world, new Vector2(rim * 0.6f, -rim * 1.8f));
        Rlgl.Color4ub(r, g, b, a);
        Emit(font, text, size, align, world, Vector2.Zero);
        Rlgl.End();
    }

    /// <summary>The quads of every letter of <paramref name="text"/>, shifted by <paramref name="offset"/> in the label's plane.</summary>
    void Emit(Font font, string text, float size, TextAlign align, in Matrix4x4 world, Vector2 offset)
    {
        float scale = size / font.BaseSize;
        float spacing = _fonts.Spacing(font.BaseSize) * scale;
        int lineCount = 1;
        foreach (char c in text) if (c == '\n') lineCount++;
        float lineHeight = size * 1.15f;
        float top = lineCount * lineHeight * 0.5f + offset.Y;

        int lineStart = 0;
        for (int line = 0; line < lineCount; line++)
        {
            int end = text.IndexOf('\n', lineStart);
            if (end < 0) end = text.Length;
            var span = text.AsSpan(lineStart, end - lineStart);
            float width = LineWidth(font, span, scale, spacing);
            float x = (align switch { TextAlign.Left => 0f, TextAlign.Right => -width, _ => -width * 0.5f }) + offset.X;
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
