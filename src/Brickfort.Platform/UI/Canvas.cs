using System.Numerics;

namespace Brickfort.Platform;

/// <summary>
/// The scene's screen overlay (scene.Canvas): layout scale, the UI elements in draw order and the
/// routing of pointer events. Screen coordinates are pixels with the origin at the bottom-left and
/// y up. Layout is authored for <see cref="ReferenceResolution"/> and scaled to the window by
/// <see cref="ScaleFactor"/>, blending the width and height ratios half and half.
///
/// Draw order is hierarchy order: parents before children, earlier siblings before later ones, so
/// later siblings lie on top. A press goes to the topmost active raycast target under the pointer
/// (an <see cref="Image"/> with RaycastTarget, or a <see cref="Button"/>), and from there to the
/// nearest object up its chain that handles presses; the drag and the release of that press go to
/// the objects that got it, wherever the pointer moves. A button is clicked when the press both
/// began and ended over it. One pointer at a time: a new press first releases the old one.
/// </summary>
public sealed class Canvas
{
    public static readonly Vector2 DefaultReference = new(1280f, 720f);

    readonly Scene _scene;
    readonly List<UIRect> _live = new();
    readonly List<UIRect> _elements = new();
    readonly List<Transform> _uiRoots = new();
    readonly List<Button> _buttons = new();
    Vector2 _screen = DefaultReference;
    Vector2 _reference = DefaultReference;
    float _match = 0.5f;
    bool _dirty = true;
    long _builtFrame = -1;

    bool _pressed;
    GameObject? _pressTarget;
    GameObject? _dragTarget;
    Button? _pressButton;
    Vector2 _pressPosition;
    Vector2 _lastPosition;
    int _pointerId;

    internal Canvas(Scene scene)
    {
        _scene = scene;
        Focus = new UIFocus(this);
    }

    /// <summary>The keyboard's and gamepad's focus among the buttons on screen.</summary>
    public UIFocus Focus { get; }

    // ---- scale ----------------------------------------------------------------------------------
    /// <summary>The resolution the layout is authored for (1280 x 720 unless changed).</summary>
    public Vector2 ReferenceResolution
    {
        get => _reference;
        set => _reference = value.X > 0 && value.Y > 0 && float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : DefaultReference;
    }

    /// <summary>The window's drawable size in pixels, set by the host every frame (negative or NaN counts as 0).</summary>
    public Vector2 ScreenSize
    {
        get => _screen;
        set => _screen = new Vector2(value.X > 0 && float.IsFinite(value.X) ? value.X : 0f, value.Y > 0 && float.IsFinite(value.Y) ? value.Y : 0f);
    }

    /// <summary>0 scales by width only, 1 by height only; 0.5 blends the two.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.5f;
    }

    /// <summary>
    /// Screen pixels per canvas unit. Always finite and positive: a minimised (0 x 0) window counts as
    /// one pixel each way, so layout maths never divides by zero.
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            double w = Math.Max(_screen.X, 1f) / _reference.X;
            double h = Math.Max(_screen.Y, 1f) / _reference.Y;
            double lw = Math.Log2(w), lh = Math.Log2(h);
            double s = Math.Pow(2, lw + (lh - lw) * _match);
            return double.IsFinite(s) ? (float)Math.Clamp(s, 1e-4, 1e4) : 1f;
        }
    }

    /// <summary>The camera pointer events report as their press camera; null for this overlay.</summary>
    public Camera? EventCamera { get; set; }

    // ---- elements -------------------------------------------------------------------------------
    /// <summary>
    /// The live UI rectangles in draw order (first drawn first). The list is kept and rebuilt at
    /// most once a frame, or when a rectangle appears or disappears; don't keep it across frames.
    /// </summary>
    public IReadOnlyList<UIRect> Elements
    {
        get
        {
            if (_dirty || _builtFrame != _scene.Clock.FrameCount) Rebuild();
            return _elements;
        }
    }

    internal void Reserve(int rects, int buttons)
    {
        _live.EnsureCapacity(rects);
        _elements.EnsureCapacity(rects);
        _buttons.EnsureCapacity(buttons);
    }

    internal void OnRectLive(UIRect r)
    {
        _live.Add(r);
        _dirty = true;
    }

    internal void OnRectStopped(UIRect r)
    {
        _live.Remove(r);
        _dirty = true;
    }

    internal void OnButtonLive(Button b) => _buttons.Add(b);
    internal void OnButtonStopped(Button b)
    {
        // by reference: List.Remove would make the default comparer of buttons at the first window closed
        for (int i = 0; i < _buttons.Count; i++)
            if (ReferenceEquals(_buttons[i], b))
            {
                _buttons.RemoveAt(i);
                return;
            }
    }

    /// <summary>
    /// The first active, visible button on an object of that name, or null. Visible means it covers
    /// some of the screen: a window scaled to nothing (closed, or not yet grown) hides its buttons.
    /// </summary>
    /// <summary>Raised when a live button is clicked, greyed ones included (before its operation runs).</summary>
    public event Action<Button>? ButtonPressed;

    internal void RaiseButtonPressed(Button b)
    {
        if (ButtonPressed == null) return;
        try { ButtonPressed(b); }
        catch (Exception e) when (!_scene.RethrowExceptions) { _scene.ReportException(b, nameof(ButtonPressed), e); }
    }

    public Button? FindButton(string objectName)
    {
        foreach (var b in _buttons)
            if (b.IsActiveAndEnabled && b.GameObject.Name == objectName && IsVisible(b)) return b;
        return null;
    }

    bool IsVisible(Button b) => IsOnScreen(b.Rect.GetScreenRect());

    internal bool IsOnScreen(Rect2D r) =>
        !r.IsEmpty && r.X < _screen.X && r.Y < _screen.Y && r.X + r.Width > 0 && r.Y + r.Height > 0;

    void Rebuild()
    {
        _dirty = false;
        _builtFrame = _scene.Clock.FrameCount;
        _elements.Clear();
        _uiRoots.Clear();
        foreach (var r in _live)
        {
            var t = r.Transform;
            while (t.Parent != null) t = t.Parent;
            if (!_uiRoots.Contains(t)) _uiRoots.Add(t);
        }
        // roots in the scene's order, which is the order they were made in
        for (int i = 1; i < _uiRoots.Count; i++)
        {
            var t = _uiRoots[i];
            int j = i - 1;
            while (j >= 0 && _uiRoots[j].GameObject.Order > t.GameObject.Order) { _uiRoots[j + 1] = _uiRoots[j]; j--; }
            _uiRoots[j + 1] = t;
        }
        foreach (var root in _uiRoots) Collect(root);
    }

    void Collect(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var r = go.GetComponent<UIRect>();
        if (r != null && r.Live) _elements.Add(r);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    /// <summary>The topmost live raycast target under a screen point, or null.</summary>
    public UIRect? Raycast(Vector2 screen)
    {
        Rebuild(); // pointer events arrive between frames: always look at the hierarchy as it is now
        for (int i = _elements.Count - 1; i >= 0; i--)
        {
            var r = _elements[i];
            if (!IsRaycastTarget(r.GameObject)) continue;
            if (r.GetScreenRect().Contains(screen)) return r;
        }
        return null;
    }

    internal static bool IsRaycastTarget(GameObject go)
    {
        foreach (var c in go.ComponentList)
        {
            if (!c.Live) continue;
            if (c is Image img && img.RaycastTarget) return true;
            if (c is Button) return true;
        }
        return false;
    }

    // ---- pointer --------------------------------------------------------------------------------
    public bool IsPressed => _pressed;
    /// <summary>The object that took the current press, if any.</summary>
    public GameObject? PressedObject => _pressed ? _pressTarget : null;

    /// <summary>A press at a screen point; true when it landed on a UI element (so the world should not take it).</summary>
    public bool PointerDown(Vector2 screen, int pointerId = 0)
    {
        if (_pressed) EndPress(_lastPosition, allowClick: false); // a release we never heard of: end that press, clicking nothing
        var hit = Raycast(screen);
        _pressed = true;
        _pressPosition = screen;
        _lastPosition = screen;
        _pointerId = pointerId;
        _pressTarget = null;
        _dragTarget = null;
        _pressButton = null;
        if (hit == null) return false;

        _pressTarget = FindUp(hit.GameObject, drag: false);
        _dragTarget = FindUp(hit.GameObject, drag: true);
        _pressButton = NearestButton(hit.GameObject);
        if (_pressTarget != null)
        {
            var e = Event(screen, Vector2.Zero);
            var list = _pressTarget.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c is IPointerDownHandler h && c.Live)
                {
                    try { h.OnPointerDown(e); }
                    catch (Exception ex) when (!_scene.RethrowExceptions) { _scene.ReportException(c, nameof(IPointerDownHandler.OnPointerDown), ex); }
                }
            }
        }
        return true;
    }

    /// <summary>The pointer moved while pressed; goes to the drag handler of the press.</summary>
    public void PointerDrag(Vector2 screen)
    {
        if (!_pressed) return;
        var delta = screen - _lastPosition;
        _lastPosition = screen;
        var target = _dragTarget;
        if (!target.Exists()) return;
        var e = Event(screen, delta);
        var list = target!.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is IDragHandler h && c.Live)
            {
                try { h.OnDrag(e); }
                catch (Exception ex) when (!_scene.RethrowExceptions) { _scene.ReportException(c, nameof(IDragHandler.OnDrag), ex); }
            }
        }
    }

    /// <summary>The press ended; the up handler of the press hears it, and a button pressed and released over is clicked.</summary>
    public void PointerUp(Vector2 screen) => EndPress(screen, allowClick: true);

    void EndPress(Vector2 screen, bool allowClick)
    {
        if (!_pressed) return;
        _pressed = false;
        var delta = screen - _lastPosition;
        _lastPosition = screen;
        var target = _pressTarget;
        var button = _pressButton;
        _pressTarget = null;
        _dragTarget = null;
        _pressButton = null;

        if (target.Exists())
        {
            var e = Event(screen, delta);
            var list = target!.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c is IPointerUpHandler h && c.Live)
                {
                    try { h.OnPointerUp(e); }
                    catch (Exception ex) when (!_scene.RethrowExceptions) { _scene.ReportException(c, nameof(IPointerUpHandler.OnPointerUp), ex); }
                }
            }
        }
        if (allowClick && button != null && button.IsActiveAndEnabled)
        {
            var hit = Raycast(screen);
            if (hit != null && NearestButton(hit.GameObject) == button) button.Click();
        }
    }

    PointerEvent Event(Vector2 position, Vector2 delta) => new()
    {
        Position = position,
        Delta = delta,
        PressPosition = _pressPosition,
        PressCamera = EventCamera,
        PointerId = _pointerId,
    };

    static GameObject? FindUp(GameObject from, bool drag)
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.ComponentList)
            {
                if (!c.Live) continue;
                if (drag ? c is IDragHandler : c is IPointerDownHandler or IPointerUpHandler or Button) return t.GameObject;
            }
        }
        return null;
    }

    static Button? NearestButton(GameObject from)
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<Button>();
            if (b != null && b.Live) return b;
        }
        return null;
    }
}
