using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Keeps world labels out of the HUD's bands: a plated label whose letters would reach into the top band
/// (money, wave, countdown, banners) or the bottom band (the tip) is not drawn until the view moves
/// it clear again, so no caption ever sits on the countdown. Look only; nothing is made per frame.
/// </summary>
public sealed class LabelBands : Component
{
    public Camera? Cam;
    /// <summary>The bands' heights in canvas units (scaled with the canvas).</summary>
    public float TopBand, BottomBand;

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
        for (int i = 0; i < _texts.Count; i++)
        {
            var t = _texts[i];
            // a price tag is a whole with its back and coin: hiding its number alone would leave them bare
            if (t.Plate.A <= 0f) continue;
            bool hide = InBand(cam, t, size, top, bottom);
            if (t.Hidden != hide) t.Hidden = hide;
        }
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
