namespace Brickfort.Platform;

/// <summary>How an image shows less than all of itself when <see cref="Image.FillAmount"/> is below 1.</summary>
public enum FillMethod
{
    /// <summary>Always whole.</summary>
    None,
    /// <summary>From the left edge.</summary>
    Horizontal,
    /// <summary>From the bottom edge.</summary>
    Vertical,
    /// <summary>A pie clockwise from twelve o'clock.</summary>
    Radial360,
}

/// <summary>A picture (or a flat colour without a sprite) filling its rectangle.</summary>
public sealed partial class Image : UIElement
{
    float _fill = 1f;

    /// <summary>Name of the picture in the window's sprite set; null or empty draws a plain rectangle of <see cref="Color"/>.</summary>
    public string? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Fraction shown, 0 to 1 (clamped; NaN counts as 0).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether pointer presses stop at this image.</summary>
    public bool RaycastTarget { get; set; } = true;
}
