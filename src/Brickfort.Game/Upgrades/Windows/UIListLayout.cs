using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Stacks the active children of a list from the top, in sibling order, each below the one before
/// with <see cref="Spacing"/> between them, so rows made or removed at run time close up. The children
/// are anchored at the list's top-left corner; only their vertical place is set.
/// </summary>
public sealed partial class UIListLayout : Component
{
    /// <summary>Canvas units between two children.</summary>
    public float Spacing;

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var t = Transform;
        float y = 0f;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var rect = child.GameObject.GetComponent<UIRect>();
            if (rect == null) continue;
            var at = new Vector2(rect.AnchoredPosition.X, -y);
            if (rect.AnchoredPosition != at) rect.AnchoredPosition = at;
            y += rect.SizeDelta.Y + Spacing;
        }
    }
}
