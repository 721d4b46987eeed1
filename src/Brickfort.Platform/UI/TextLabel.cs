namespace Brickfort.Platform;

/// <summary>A line (or lines) of text in its rectangle on the canvas, centred vertically.</summary>
public sealed partial class TextLabel : TextComponent
{
    [NotCopied] UIRect? _rect;

    /// <summary>The object's rectangle, added with default values when the object has none yet.</summary>
    public UIRect Rect => UIRect.Of(GameObject, ref _rect);

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 24f;

    // a label added without a rectangle still takes its place on the screen
    internal override void OnBecameLive() => _ = Rect;
}
