using System.Numerics;

namespace Brickfort.Platform;

/// <summary>
/// The rectangle of a UI object, laid out against its parent's rectangle the usual way: the anchors
/// are fractions of the parent's rectangle; the pivot is the fraction of this rectangle that sits
/// at the anchor reference point (the anchors blended by the pivot) moved by <see cref="AnchoredPosition"/>;
/// the size is the anchors' span plus <see cref="SizeDelta"/>. Units are canvas units (reference
/// pixels), turned into screen pixels by the canvas scale factor. The object's local scale (x, y)
/// scales the rectangle and everything under it about the pivot, which is what the window tweens
/// use; its position and rotation are not used. A rectangle without a parent rectangle lies on the
/// whole screen, and an object without a UIRect inside a UI tree counts as a rectangle filling its parent.
/// </summary>
public sealed partial class UIRect : Component
{
    /// <summary>The rectangle of <paramref name="go"/> kept in <paramref name="cache"/>, added with default values when the object has none yet.</summary>
    internal static UIRect Of(GameObject go, ref UIRect? cache)
    {
        if (cache == null || cache.IsDestroyed || cache.GameObject != go)
            cache = go.GetComponent<UIRect>() ?? go.AddComponent<UIRect>();
        return cache;
    }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Anchors both corners to the parent's corners with no margin.</summary>
    public UIRect Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    public UIRect SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
        return this;
    }

    /// <summary>The rectangle in its own units, relative to the pivot.</summary>
    public Rect2D LocalRect
    {
        get
        {
            var f = FrameOf(Transform);
            return new Rect2D(f.Min.X, f.Min.Y, f.Size.X, f.Size.Y);
        }
    }

    /// <summary>Width and height in canvas units (before scale).</summary>
    public Vector2 Size => FrameOf(Transform).Size;
    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>Where the rectangle lies on the screen, in pixels.</summary>
    public Rect2D GetScreenRect()
    {
        var f = FrameOf(Transform);
        return Rect2D.FromCorners(f.Origin + f.Scale * f.Min, f.Origin + f.Scale * (f.Min + f.Size));
    }

    /// <summary>The pivot's screen position in pixels. Setting it moves the rectangle by changing <see cref="AnchoredPosition"/>.</summary>
    public Vector2 Position
    {
        get => FrameOf(Transform).Origin;
        set
        {
            var parent = ParentFrame(Transform);
            if (parent.Scale.X == 0 || parent.Scale.Y == 0 || !float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            Vector2 aMin = parent.Min + AnchorMin * parent.Size;
            Vector2 aMax = parent.Min + AnchorMax * parent.Size;
            Vector2 reference = aMin + (aMax - aMin) * Pivot;
            AnchoredPosition = (value - parent.Origin) / parent.Scale - reference;
        }
    }

    public Vector2 LocalToScreen(Vector2 local)
    {
        var f = FrameOf(Transform);
        return f.Origin + f.Scale * local;
    }

    /// <summary>
    /// Turns a screen point into a point of this rectangle's own units, relative to its pivot (points
    /// outside the rectangle convert too). False when the object is inactive or the rectangle has no
    /// area on the screen (zero size or zero scale), as there is no sensible local point then.
    /// The camera is accepted for the screen overlay canvas and not needed by it.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, Camera? cam, out Vector2 local)
    {
        local = Vector2.Zero;
        if (IsDestroyed || !GameObject.ActiveInHierarchy) return false;
        if (!float.IsFinite(screen.X) || !float.IsFinite(screen.Y)) return false;
        var f = FrameOf(Transform);
        if (f.Scale.X == 0 || f.Scale.Y == 0 || f.Size.X == 0 || f.Size.Y == 0) return false;
        local = (screen - f.Origin) / f.Scale;
        return true;
    }

    internal override void OnBecameLive() => RunningScene.Canvas.OnRectLive(this);
    internal override void OnStoppedLive() => GameObject.Scene?.Canvas.OnRectStopped(this);

    // ---- layout -------------------------------------------------------------------------------------
    /// <summary>A placed rectangle: screen = Origin + Scale * local, and the rectangle spans [Min, Min + Size] in local units.</summary>
    internal struct Frame
    {
        public Vector2 Origin, Scale, Min, Size;
    }

    static Frame ParentFrame(Transform t) => t.Parent != null ? FrameOf(t.Parent) : RootFrame(t.GameObject.Scene);

    static Frame RootFrame(Scene? scene)
    {
        var canvas = scene?.Canvas;
        float s = canvas?.ScaleFactor ?? 1f;
        Vector2 screen = canvas?.ScreenSize ?? Canvas.DefaultReference;
        return new Frame { Origin = Vector2.Zero, Scale = new Vector2(s, s), Min = Vector2.Zero, Size = screen / s };
    }

    internal static Frame FrameOf(Transform t)
    {
        var parent = ParentFrame(t);
        var ui = t.GameObject.GetComponent<UIRect>();
        Vector2 anchorMin, anchorMax, pivot, anchored, sizeDelta;
        if (ui != null)
        {
            anchorMin = ui.AnchorMin; anchorMax = ui.AnchorMax; pivot = ui.Pivot;
            anchored = ui.AnchoredPosition; sizeDelta = ui.SizeDelta;
        }
        else
        {
            anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new Vector2(0.5f, 0.5f);
            anchored = Vector2.Zero; sizeDelta = Vector2.Zero;
        }
        Vector2 aMin = parent.Min + anchorMin * parent.Size;
        Vector2 aMax = parent.Min + anchorMax * parent.Size;
        Vector2 size = aMax - aMin + sizeDelta;
        Vector2 pivotAt = aMin + (aMax - aMin) * pivot + anchored;
        var scale = t.LocalScale;
        return new Frame
        {
            Origin = parent.Origin + parent.Scale * pivotAt,
            Scale = parent.Scale * new Vector2(scale.X, scale.Y),
            Min = -size * pivot,
            Size = size,
        };
    }
}
