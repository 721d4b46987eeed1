using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Keeps world labels out of the HUD's bands: a plated label whose letters would reach into the top band
/// (money, wave, countdown, banners) or the bottom band (the tip) is not drawn until the view moves
/// it clear again, so no caption ever sits on the countdown; nor is one that stands in front of the
/// builder. Look only; nothing is made per frame.
/// </summary>
public sealed partial class LabelBands : Component
{
    public Camera? Cam;
    /// <summary>The bands' heights in canvas units (scaled with the canvas).</summary>
    public float TopBand, BottomBand;
    /// <summary>The builder: a plated label in front of it is not drawn either. Its height and half width in metres.</summary>
    public Transform? Builder;
    public float BuilderHeight, BuilderHalfWidth, BuilderFeet;

    [NotCopied] IReadOnlyList<WorldText>? _texts;

    protected override void Start() => _texts = Scene!.Renderables().WorldTexts;

    protected override void LateUpdate()
    {
        var cam = Cam ?? Scene!.MainCamera;
        if (cam == null || _texts == null) return;
        var canvas = Scene!.Canvas;
        var size = canvas.ScreenSize;
        if (!(size.X > 0f) || !(size.Y > 0f)) return;
        float top = size.Y - TopBand * canvas.ScaleFactor, bottom = BottomBand * canvas.ScaleFactor;
        bool seen = false;
        Vector2 lo = default, hi = default;
        if (Builder != null)
        {
            var feet = Builder.Position - new Vector3(0f, BuilderFeet, 0f);
            var side = new Vector3(BuilderHalfWidth, 0f, 0f);
            seen = cam.WorldToScreen(feet - side, size, out lo) & cam.WorldToScreen(feet + side + new Vector3(0f, BuilderHeight, 0f), size, out hi);
        }
        for (int i = 0; i < _texts.Count; i++)
        {
            var t = _texts[i];
            // a price tag is a whole with its back and coin: hiding its number alone would leave them bare
            if (t.Plate.A <= 0f) continue;
            bool hide = InBand(cam, t, size, top, bottom) || seen && Covers(cam, t, size, lo, hi);
            if (t.Hidden != hide) t.Hidden = hide;
        }
    }

    /// <summary>Whether the label's letters (about as wide as its characters) lie over the screen box <paramref name="lo"/>..<paramref name="hi"/>.</summary>
    public static bool Covers(Camera cam, WorldText t, Vector2 size, Vector2 lo, Vector2 hi)
    {
        var m = t.Transform.LocalToWorld;
        var half = new Vector3(m.M21, m.M22, m.M23) * (t.FontSize * 0.6f);
        var across = new Vector3(m.M11, m.M12, m.M13) * (t.FontSize * 0.32f * t.Chars.Length + t.FontSize * 0.4f);
        var at = m.Translation;
        var shift = t.Align switch { TextAlign.Left => across, TextAlign.Right => -across, _ => Vector3.Zero };
        if (!cam.WorldToScreen(at + shift - across - half, size, out var a) || !cam.WorldToScreen(at + shift + across + half, size, out var b)) return false;
        float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
        return x0 < MathF.Max(lo.X, hi.X) && x1 > MathF.Min(lo.X, hi.X) && y0 < MathF.Max(lo.Y, hi.Y) && y1 > MathF.Min(lo.Y, hi.Y);
    }

    /// <summary>Whether the label's letters reach above <paramref name="top"/> or below <paramref name="bottom"/> (screen rows from the foot).</summary>
    public static bool InBand(Camera cam, WorldText t, Vector2 size, float top, float bottom)
    {
        var tr = t.Transform;
        var m = tr.LocalToWorld;
        var at = m.Translation;
        // the letters' half height, in the label's own plane and scale
        var up = new Vector3(m.M21, m.M22, m.M23) * (t.FontSize * 0.6f);
        if (!cam.WorldToScreen(at + up, size, out var high) || !cam.WorldToScreen(at - up, size, out var low)) return false;
        // off the screen's sides it is nobody's business
        if (high.X < 0f || high.X > size.X) return false;
        return high.Y > top && low.Y < size.Y || low.Y < bottom && high.Y > 0f;
    }
}
