using System.Numerics;

namespace Brickfort.Platform;

/// <summary>A step of the focus: a direction on screen, or the next or previous button in reading order.</summary>
public enum FocusMove { Up, Down, Left, Right, Next, Previous }

/// <summary>
/// The keyboard's and gamepad's focus on the canvas (scene.Canvas.Focus): one of the buttons a finger
/// could press now, shown by a highlight, moved by direction or in reading order, pressed as its
/// click would press it (so a greyed button takes the focus and does nothing). A slider the player
/// can set takes the focus too: left and right move its value a tenth of its range.
/// <para>
/// Which buttons: those of the topmost open <see cref="FocusScope"/> (a window or menu), or, with
/// none open, every button on the screen. A full-screen shade inside that range hides what lies
/// under it, as it does from the mouse, so only what is drawn over it takes the focus; a shade that
/// is itself a button ("press anywhere to cancel") is what backing out presses. Nothing here is
/// told that a window opened or a list was rebuilt: every question looks at the canvas as it is.
/// A new menu starts on its first button; back in the menu it came from, the focus is where it was;
/// a focused button that went away hands the focus to the one nearest to where it was.
/// </para>
/// <para>
/// The highlight shows once keys or a gamepad are used (<see cref="Engage"/>) and hides at a mouse
/// press (<see cref="Disengage"/>). While it is hidden, the first key only shows it.
/// </para>
/// </summary>
public sealed class UIFocus
{
    /// <summary>Two buttons whose tops lie closer than this (pixels) are on one line of reading order.</summary>
    const float LineSlack = 4f;

    /// <summary>A key's step along a slider, as a fraction of its range.</summary>
    public const float SliderStep = 0.1f;

    readonly Canvas _canvas;
    readonly List<UIRect> _candidates = new(32);
    readonly List<UIRect> _order = new(32);
    UIRect? _current;
    Vector2 _lastCentre;
    FocusScope? _scope;
    Button? _backdrop;
    object? _layer;
    bool _layerKnown;
    // the layer left for the one now shown, and its focus then, to come back to
    object? _outerLayer;
    UIRect? _outerCurrent;
    bool _engaged;

    internal UIFocus(Canvas canvas) { _canvas = canvas; }

    /// <summary>True while a window or menu holds the focus: the arrow keys and the stick move it instead of walking.</summary>
    public bool InMenu
    {
        get
        {
            Refresh();
            return _layer != null;
        }
    }

    /// <summary>The focused button or control, shown or not; null when there is none.</summary>
    public UIRect? Current
    {
        get
        {
            Refresh();
            return _current;
        }
    }

    /// <summary>What the highlight frames now: the focus, once keys or a gamepad were used; else null.</summary>
    public UIRect? Highlighted
    {
        get
        {
            Refresh();
            return _engaged ? _current : null;
        }
    }

    /// <summary>Keys or a gamepad are in use: the highlight shows.</summary>
    public void Engage() => _engaged = true;

    /// <summary>A mouse press: the highlight hides until keys or a gamepad are used again.</summary>
    public void Disengage() => _engaged = false;

    /// <summary>Moves the focus; false when there is nothing to focus.</summary>
    public bool Move(FocusMove move)
    {
        Refresh();
        if (_candidates.Count == 0) return false;
        if (!_engaged || _current == null)
        {
            // the first key shows where the focus is, or puts it on the first button
            _engaged = true;
            if (_current == null) Set(move == FocusMove.Previous ? Ordered(^1) : Ordered(0));
            return true;
        }
        if (move is FocusMove.Left or FocusMove.Right && _current.GetComponent<Slider>() is { Interactable: true } slider)
        {
            slider.Step(move == FocusMove.Left ? -SliderStep : SliderStep);
            return true;
        }
        var next = move switch
        {
            FocusMove.Next => Step(+1),
            FocusMove.Previous => Step(-1),
            _ => Nearest(Direction(move)),
        };
        if (next != null) Set(next);
        return true;
    }

    /// <summary>Presses the focused button as a click does; false when nothing is focused.</summary>
    public bool Press()
    {
        Refresh();
        if (_current == null) return false;
        if (!_engaged)
        {
            _engaged = true;
            return true;
        }
        var button = _current.GetComponent<Button>();
        button?.Click();
        return true;
    }

    /// <summary>Backs out of the open window or menu; false when none is open or it cannot be closed.</summary>
    public bool Cancel()
    {
        Refresh();
        if (_layer == null) return false;
        _engaged = true;
        if (_backdrop != null)
        {
            _backdrop.Click();
            return true;
        }
        return _scope != null && _scope.Cancel();
    }

    void Set(UIRect? r)
    {
        _current = r;
        if (r != null) _lastCentre = r.GetScreenRect().Center;
    }

    void Refresh()
    {
        var elements = _canvas.Elements;
        int count = elements.Count;
        int start = 0, end = count;
        FocusScope? scope = null;
        for (int i = count - 1; i >= 0; i--)
        {
            var s = elements[i].GameObject.GetComponent<FocusScope>();
            if (s == null || !s.IsActiveAndEnabled || elements[i].GetScreenRect().IsEmpty) continue;
            scope = s;
            start = i;
            end = i + 1;
            // the scope's own objects follow it in draw order
            var root = elements[i].Transform;
            while (end < count && elements[end].Transform.IsChildOf(root)) end++;
            break;
        }

        Button? backdrop = null;
        int from = start;
        for (int i = end - 1; i >= start; i--)
        {
            if (!CoversScreen(elements[i])) continue;
            from = i + 1;
            // the scope's own shade is the menu itself, not something laid over it
            if (i > start || scope == null)
            {
                var b = elements[i].GameObject.GetComponent<Button>();
                if (b != null && b.IsActiveAndEnabled) backdrop = b;
            }
            break;
        }

        _candidates.Clear();
        for (int i = from; i < end; i++)
            if (IsFocusable(elements[i])) _candidates.Add(elements[i]);
        _scope = scope;
        _backdrop = backdrop;

        object? layer = (object?)backdrop ?? scope;
        if (!_layerKnown || !ReferenceEquals(layer, _layer))
        {
            var left = _layer;
            var leftCurrent = _current;
            bool back = _layerKnown && ReferenceEquals(layer, _outerLayer) && _outerCurrent != null && _candidates.Contains(_outerCurrent);
            _layerKnown = true;
            _layer = layer;
            // a menu starts on its first button; the free screen has no focus until a key asks for one
            Set(back ? _outerCurrent : layer != null ? Ordered(0) : null);
            _outerLayer = left;
            _outerCurrent = leftCurrent;
            return;
        }
        if (_current != null && !_candidates.Contains(_current)) _current = NearestTo(_lastCentre);
        if (_current != null) _lastCentre = _current.GetScreenRect().Center;
    }

    bool IsFocusable(UIRect r)
    {
        var go = r.GameObject;
        bool takes = go.GetComponent<Button>() is { IsActiveAndEnabled: true }
            || go.GetComponent<Slider>() is { IsActiveAndEnabled: true, Interactable: true };
        return takes && _canvas.IsOnScreen(r.GetScreenRect()) && !CoversScreen(r);
    }

    bool CoversScreen(UIRect r)
    {
        var screen = _canvas.ScreenSize;
        var s = r.GetScreenRect();
        if (s.IsEmpty || s.X > 0.5f || s.Y > 0.5f || s.X + s.Width < screen.X - 0.5f || s.Y + s.Height < screen.Y - 0.5f) return false;
        return Canvas.IsRaycastTarget(r.GameObject);
    }

    static Vector2 Direction(FocusMove m) => m switch
    {
        FocusMove.Up => Vector2.UnitY,
        FocusMove.Down => -Vector2.UnitY,
        FocusMove.Left => -Vector2.UnitX,
        _ => Vector2.UnitX,
    };

    /// <summary>The nearest button that way, a button straight ahead before one off to a side.</summary>
    UIRect? Nearest(Vector2 dir)
    {
        var from = _current!.GetScreenRect().Center;
        UIRect? best = null;
        float bestScore = float.MaxValue;
        foreach (var r in _candidates)
        {
            if (ReferenceEquals(r, _current)) continue;
            var d = r.GetScreenRect().Center - from;
            float along = Vector2.Dot(d, dir);
            if (along < 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = r;
            }
        }
        return best;
    }

    UIRect? NearestTo(Vector2 point)
    {
        UIRect? best = null;
        float bestDistance = float.MaxValue;
        foreach (var r in _candidates)
        {
            float d = Vector2.DistanceSquared(r.GetScreenRect().Center, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = r;
            }
        }
        return best;
    }

    /// <summary>The next or previous button in reading order (lines from the top, each from the left), round the end.</summary>
    UIRect? Step(int by)
    {
        SortReadingOrder();
        int at = _order.IndexOf(_current!);
        if (at < 0 || _order.Count == 0) return Ordered(0);
        int n = _order.Count;
        return _order[((at + by) % n + n) % n];
    }

    UIRect? Ordered(Index i)
    {
        SortReadingOrder();
        int at = i.GetOffset(_order.Count);
        return at >= 0 && at < _order.Count ? _order[at] : null;
    }

    void SortReadingOrder()
    {
        _order.Clear();
        foreach (var r in _candidates)
        {
            int j = _order.Count;
            _order.Add(r);
            while (j > 0 && ReadsBefore(r, _order[j - 1]))
            {
                _order[j] = _order[j - 1];
                j--;
            }
            _order[j] = r;
        }
    }

    static bool ReadsBefore(UIRect a, UIRect b)
    {
        var ra = a.GetScreenRect();
        var rb = b.GetScreenRect();
        float topA = ra.Y + ra.Height, topB = rb.Y + rb.Height;
        // y runs up: a higher top reads first
        if (MathF.Abs(topA - topB) > LineSlack) return topA > topB;
        return ra.X < rb.X;
    }
}
