using System.Globalization;

namespace Brickfort.Desktop.Rendering;

/// <summary>
/// The share of the window's width and height the 3D view is drawn at; the picture is then stretched
/// over the window and the UI drawn on it at full size. A graphics card draws at 1, always. A driver
/// that draws on the processor pays for every pixel, so there the scale follows the measured frame
/// time: down a step while the median frame of the last second takes longer than <see cref="TargetMs"/>
/// (60 frames a second with room for the bursts of the machine's other work), up a step when the
/// frame would still fit well at the larger size, never below <see cref="Floor"/>: a view at least
/// <see cref="MinViewHeight"/> pixels high, where the smallest labels in the world (a station's name)
/// are still read at a glance.
/// <c>BRICKFORT_RENDER_SCALE</c> (a number from <see cref="Lowest"/> to 1) fixes it instead.
/// </summary>
internal sealed class RenderScale
{
    public const string OverrideVariable = "BRICKFORT_RENDER_SCALE";
    /// <summary>The fewest rows of pixels the automatic choice draws the view in.</summary>
    public const int MinViewHeight = 540;
    /// <summary>The lowest an override may ask for.</summary>
    public const float Lowest = 0.25f;
    const float Step = 0.1f;
    public const double TargetMs = 14.0;
    /// <summary>Frames the first second of a window takes (loading, the scene's build) before the first look.</summary>
    const int SettleFrames = 90;
    const int WindowFrames = 60;

    readonly float[] _frames = new float[WindowFrames];
    int _count, _seen;

    RenderScale(float scale, bool adaptive)
    {
        Value = scale;
        Adaptive = adaptive;
    }

    public float Value { get; private set; }

    /// <summary>True when the scale follows the frame time (software drivers without an override).</summary>
    public bool Adaptive { get; }

    /// <summary>
    /// The scale for this driver and the override's text (null or empty when unset); a text that is not
    /// a scale is named on <paramref name="errors"/> in one line and the automatic choice is used.
    /// Without <paramref name="mayAdapt"/> (a screenshot, which must not depend on the machine's speed)
    /// the automatic choice stays at 1.
    /// </summary>
    public static RenderScale For(RenderQuality quality, string? overrideText, TextWriter? errors = null, bool mayAdapt = true)
    {
        if (!string.IsNullOrWhiteSpace(overrideText))
        {
            if (TryParse(overrideText, out float forced)) return new RenderScale(forced, adaptive: false);
            errors?.WriteLine($"error: {OverrideVariable}: expected a number from {Lowest.ToString(CultureInfo.InvariantCulture)} to 1, not '{Clip(overrideText)}'; choosing the scale from the frame time");
        }
        return new RenderScale(1f, adaptive: quality.Software && mayAdapt);
    }

    public static bool TryParse(string text, out float scale)
    {
        scale = 1f;
        if (!float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v >= Lowest && v <= 1f)) return false;
        scale = v;
        return true;
    }

    static string Clip(string s) => s.Length <= 80 ? s : s[..80];

    /// <summary>The lowest scale the automatic choice goes to in a window <paramref name="height"/> pixels high.</summary>
    public static float Floor(int height) => height <= MinViewHeight ? 1f : MathF.Ceiling(MinViewHeight * 100f / height - 1e-3f) / 100f;

    /// <summary>One whole frame of a window <paramref name="height"/> pixels high, in milliseconds; every second of frames may move the scale a step.</summary>
    public void Observe(double frameMs, int height)
    {
        if (!Adaptive) return;
        if (++_seen <= SettleFrames) return;
        _frames[_count++] = (float)frameMs;
        if (_count < WindowFrames) return;
        _count = 0;
        Array.Sort(_frames);
        Value = Next(Value, _frames[WindowFrames / 2], Floor(height));
    }

    /// <summary>The next scale after a second whose median frame took <paramref name="medianMs"/> at <paramref name="scale"/>, never under <paramref name="floor"/>.</summary>
    public static float Next(float scale, double medianMs, float floor)
    {
        // a window made taller than it was leaves the scale under its new floor
        if (scale < floor) return floor;
        if (medianMs > TargetMs && scale > floor + 1e-4f) return MathF.Max(floor, Round(scale - Step));
        if (scale < 1f - 1e-4f)
        {
            // most of a software frame is its pixels: a step up costs about the growth of their number
            float up = MathF.Min(1f, Round(scale + Step));
            double guess = medianMs * (up * up) / (scale * scale);
            if (guess < TargetMs * 0.8) return up;
        }
        return scale;
    }

    static float Round(float s) => MathF.Round(s * 100f) / 100f;
}
