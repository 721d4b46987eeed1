using System.Numerics;
using Brickfort.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Image = Brickfort.Platform.Image;

namespace Brickfort.Desktop.Rendering;

/// <summary>
/// Draws the scene's canvas over the 3D picture, in the canvas's draw order (later siblings on top).
/// The canvas lays out in screen pixels with y up; raylib draws with y down, so every rectangle is
/// flipped here and nowhere else. There are no sprite pictures: an image is its colour, drawn as a
/// round shape when its sprite's name says so (knobs, circles) and as a rounded panel for any other
/// named sprite. Buttons that are not interactable are greyed; the pressed one is darkened; the one
/// the keyboard or gamepad focuses gets a frame drawn over everything.
/// </summary>
internal sealed class UiRenderer
{
    readonly FontSet _fonts;

    public UiRenderer(FontSet fonts) { _fonts = fonts; }

    public void Draw(Scene scene, int width, int height)
    {
        var canvas = scene.Canvas;
        var elements = canvas.Elements;
        var pressed = canvas.PressedObject;
        for (int i = 0; i < elements.Count; i++)
        {
            var rect = elements[i];
            var go = rect.GameObject;
            Rect2D screen = rect.GetScreenRect();
            // pixels per canvas unit here, with the scale tweens of every parent
            float scaleY = rect.LocalToScreen(Vector2.UnitY).Y - rect.LocalToScreen(Vector2.Zero).Y;

            var button = go.GetComponent<Button>();
            var image = go.GetComponent<Image>();
            if (image != null && image.IsActiveAndEnabled)
                DrawImage(image, screen, height, ButtonTint(button, pressed));
            else if (button != null && button.IsActiveAndEnabled)
                DrawPanel(screen, height, Tinted(new Platform.Color(0.92f, 0.92f, 0.95f), ButtonTint(button, pressed)), 0.3f);
            else if (go.GetComponent<Slider>() is { IsActiveAndEnabled: true })
                DrawPanel(screen, height, new Platform.Color(0f, 0f, 0f, 0.35f), 0.5f);

            var label = go.GetComponent<TextLabel>();
            if (label != null && label.IsActiveAndEnabled && label.Text.Length > 0)
                DrawLabel(label, screen, height, scaleY);
        }
        if (canvas.Focus.Highlighted is { } focused) DrawFocus(focused.GetScreenRect(), height, canvas.ScaleFactor);
    }

    /// <summary>
    /// The keyboard's and gamepad's focus: a bright frame just outside the button with a dark rim
    /// outside that, so it reads on light panels and dark ones alike.
    /// </summary>
    static void DrawFocus(Rect2D screen, int height, float scale)
    {
        if (screen.IsEmpty) return;
        float line = MathF.Max(2f, 4f * scale);
        var inner = ToRaylib(screen, height);
        var bright = Grow(inner, line * 1.5f);
        var rim = Grow(bright, line * 0.75f);
        Raylib.DrawRectangleRoundedLinesEx(rim, Roundness(rim), 8, line * 0.75f, new RColor((byte)20, (byte)24, (byte)36, (byte)200));
        Raylib.DrawRectangleRoundedLinesEx(bright, Roundness(bright), 8, line, new RColor((byte)255, (byte)214, (byte)64, (byte)255));
    }

    static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>Tint for an image on a button: grey when it cannot be pressed, darker while held.</summary>
    static Vector4 ButtonTint(Button? b, GameObject? pressed)
    {
        if (b == null || !b.IsActiveAndEnabled) return Vector4.One;
        if (!b.Interactable) return new Vector4(0.55f, 0.55f, 0.55f, 0.75f);
        if (pressed != null && ReferenceEquals(pressed, b.GameObject)) return new Vector4(0.8f, 0.8f, 0.8f, 1f);
        return Vector4.One;
    }

    static Platform.Color Tinted(Platform.Color c, Vector4 tint)
    {
        if (tint.X < 0.99f && tint.X == tint.Y && tint.Y == tint.Z && tint.W < 1f)
        {
            // greyed: wash the colour out towards its own brightness, then darken
            float grey = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
            c = new Platform.Color(grey, grey, grey, c.A);
        }
        return new Platform.Color(c.R * tint.X, c.G * tint.Y, c.B * tint.Z, c.A * tint.W);
    }

    static Rectangle ToRaylib(Rect2D r, int height) => new(r.X, height - (r.Y + r.Height), r.Width, r.Height);

    void DrawImage(Image image, Rect2D screen, int height, Vector4 tint)
    {
        if (screen.IsEmpty) return;
        var color = WorldRenderer.ToRl(Tinted(image.Color, tint));
        if (color.A == 0) return;
        float fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        if (fill <= 0f) return;
        bool round = IsRound(image.Sprite);
        var r = ToRaylib(screen, height);
        if (image.Sprite == "gear")
        {
            DrawGear(r, color);
            return;
        }

        switch (image.FillMethod)
        {
            case FillMethod.Horizontal when fill < 1f:
                r.Width *= fill;
                break;
            case FillMethod.Vertical when fill < 1f:
                r.Y += r.Height * (1f - fill);
                r.Height *= fill;
                break;
            case FillMethod.Radial360 when fill < 1f:
            {
                var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                float radius = MathF.Min(r.Width, r.Height) / 2;
                // raylib's angles turn clockwise on screen from 3 o'clock; ours start at 12 o'clock
                Raylib.DrawCircleSector(centre, radius, -90f, -90f + 360f * fill, Math.Max(8, (int)(64 * fill)), color);
                return;
            }
        }

        if (round)
        {
            var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            if (MathF.Abs(r.Width - r.Height) < 0.5f) Raylib.DrawCircleV(centre, r.Width / 2, color);
            else Raylib.DrawEllipse((int)centre.X, (int)centre.Y, r.Width / 2, r.Height / 2, color);
        }
        else if (!string.IsNullOrEmpty(image.Sprite))
        {
            Raylib.DrawRectangleRounded(r, Roundness(r), 8, color);
            if (image.Sprite.StartsWith("icon_", StringComparison.Ordinal)) DrawPictogram(image.Sprite, r, color.A);
        }
        else
            Raylib.DrawRectangleRec(r, color);
    }

    /// <summary>A white sign over an upgrade icon, by the icon's name: crosshair, chevrons, bricks, bag, worker.</summary>
    static void DrawPictogram(string sprite, Rectangle r, byte alpha)
    {
        var ink = new RColor((byte)255, (byte)255, (byte)255, alpha);
        float s = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float line = MathF.Max(2f, s * 0.07f);
        switch (sprite)
        {
            case "icon_damage":
                Raylib.DrawRing(c, s * 0.22f, s * 0.22f + line, 0, 360, 32, ink);
                Raylib.DrawLineEx(c - new Vector2(s * 0.36f, 0), c + new Vector2(s * 0.36f, 0), line, ink);
                Raylib.DrawLineEx(c - new Vector2(0, s * 0.36f), c + new Vector2(0, s * 0.36f), line, ink);
                break;
            case "icon_speed":
                for (int i = 0; i < 2; i++)
                {
                    float x = c.X - s * 0.2f + i * s * 0.22f;
                    Raylib.DrawLineEx(new Vector2(x, c.Y - s * 0.22f), new Vector2(x + s * 0.18f, c.Y), line * 1.3f, ink);
                    Raylib.DrawLineEx(new Vector2(x + s * 0.18f, c.Y), new Vector2(x, c.Y + s * 0.22f), line * 1.3f, ink);
                }
                break;
            case "icon_factory":
            case "icon_bag":
            {
                float bw = s * 0.28f, bh = s * 0.14f, gap = s * 0.04f;
                for (int row = 0; row < 3; row++)
                {
                    int n = row == 1 ? 1 : 2;
                    float y = c.Y + s * 0.2f - row * (bh + gap);
                    for (int k = 0; k < n; k++)
                    {
                        float x = n == 1 ? c.X - bw / 2 : c.X - bw - gap / 2 + k * (bw + gap);
                        Raylib.DrawRectangleRec(new Rectangle(x, y, bw, bh), ink);
                    }
                }
                if (sprite == "icon_bag") Raylib.DrawRing(new Vector2(c.X, c.Y - s * 0.22f), s * 0.1f, s * 0.1f + line, 180, 360, 16, ink);
                break;
            }
            case "icon_worker":
                Raylib.DrawCircleV(new Vector2(c.X, c.Y - s * 0.14f), s * 0.13f, ink);
                Raylib.DrawCircleSector(new Vector2(c.X, c.Y + s * 0.3f), s * 0.26f, 180, 360, 24, ink);
                break;
        }
    }

    /// <summary>A light cog of eight teeth on a rounded panel of the image's colour.</summary>
    static void DrawGear(Rectangle r, RColor panel)
    {
        Raylib.DrawRectangleRounded(r, Roundness(r), 8, panel);
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float size = MathF.Min(r.Width, r.Height);
        var ink = new RColor((byte)240, (byte)244, (byte)250, panel.A == 0 ? (byte)0 : (byte)255);
        float tooth = size * 0.15f, reach = size * 0.37f;
        // four bars through the middle make the eight teeth
        for (int i = 0; i < 4; i++)
        {
            var rect = new Rectangle(centre.X, centre.Y, tooth, reach * 2f);
            Raylib.DrawRectanglePro(rect, new Vector2(tooth / 2, reach), i * 45f, ink);
        }
        Raylib.DrawCircleV(centre, size * 0.26f, ink);
        // the hole, in the panel's colour made solid
        Raylib.DrawCircleV(centre, size * 0.11f, new RColor(panel.R, panel.G, panel.B, (byte)255));
    }

    static void DrawPanel(Rect2D screen, int height, Platform.Color c, float roundness)
    {
        if (screen.IsEmpty) return;
        var r = ToRaylib(screen, height);
        Raylib.DrawRectangleRounded(r, roundness, 8, WorldRenderer.ToRl(c));
    }

    /// <summary>Corners of about 12 reference pixels, whatever the panel's size.</summary>
    static float Roundness(Rectangle r)
    {
        float shortSide = MathF.Min(r.Width, r.Height);
        return shortSide <= 0 ? 0 : MathF.Min(1f, 24f / shortSide);
    }

    static bool IsRound(string? sprite)
    {
        if (string.IsNullOrEmpty(sprite)) return false;
        return sprite.Contains("circle", StringComparison.OrdinalIgnoreCase)
            || sprite.Contains("knob", StringComparison.OrdinalIgnoreCase)
            || sprite.Contains("round", StringComparison.OrdinalIgnoreCase)
            || sprite.Contains("joystick", StringComparison.OrdinalIgnoreCase)
            || sprite.Contains("coin", StringComparison.OrdinalIgnoreCase);
    }

    void DrawLabel(TextLabel label, Rect2D screen, int height, float scaleY)
    {
        float size = label.FontSize * MathF.Abs(scaleY);
        if (!(size >= 1f) || !float.IsFinite(size)) return;
        var color = WorldRenderer.ToRl(label.Color);
        if (color.A == 0) return;
        string text = label.Text;
        float lineHeight = size * 1.15f;
        // light letters get a soft shadow, so they stay readable over bright sand and sky
        float luminance = label.Color.R * 0.3f + label.Color.G * 0.59f + label.Color.B * 0.11f;
        var shadow = luminance > 0.5f ? new RColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.35f)) : new RColor(0, 0, 0, 0);
        var shadowOffset = new Vector2(0, MathF.Max(1f, MathF.Round(size * 0.06f)));
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        // centred vertically in the rectangle, the canvas's y flipped into raylib's
        float top = height - (screen.Y + screen.Height / 2) - lines * lineHeight / 2;
        int start = 0;
        for (int line = 0; line < lines; line++)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            string part = start == 0 && end == text.Length ? text : text[start..end];
            float w = _fonts.Measure(part, size).X;
            float x = label.Align switch
            {
                TextAlign.Left => screen.X,
                TextAlign.Right => screen.X + screen.Width - w,
                _ => screen.X + (screen.Width - w) / 2,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(top + line * lineHeight));
            if (shadow.A > 0) _fonts.Draw(part, at + shadowOffset, size, shadow);
            _fonts.Draw(part, at, size, color);
            start = end + 1;
        }
    }
}
