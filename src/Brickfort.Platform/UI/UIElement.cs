namespace Brickfort.Platform;

/// <summary>Base of the visible and clickable UI parts; each lies in the <see cref="UIRect"/> of its object.</summary>
public abstract partial class UIElement : Component
{
    [NotCopied] UIRect? _rect;

    /// <summary>The object's rectangle, added with default values when the object has none yet.</summary>
    public UIRect Rect => UIRect.Of(GameObject, ref _rect);

    // a part added without a rectangle still takes its place on the screen
    internal override void OnBecameLive() => _ = Rect;
}
