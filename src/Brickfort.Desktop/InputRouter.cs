using System.Numerics;
using Brickfort.Desktop.Window;
using Brickfort.Platform;

namespace Brickfort.Desktop;

/// <summary>
/// Turns the desktop's inputs into what a touch screen would have sent the running scene:
///   - the mouse is a finger: press, drag and release go to the canvas as pointer down, drag and up;
///   - a stick direction (W/A/S/D and the arrows, or a script's "stick") is a finger put down on the
///     centre of the UI object "JoystickArea" and dragged that way, lifted when the direction is zero;
///   - "click NAME" presses a button the way its own click does; "key NAME" is a key down for one frame;
///   - the window's keys go down and up as the player presses them: a press and a release that both
///     came before one frame still make one key-down in it;
///   - a key that went down in a frame after which the scene was replaced (the boot scene's only
///     frame) goes down again in the new scene's first frame, so a key at time 0 is not lost.
/// The canvas knows one pointer at a time, so while the mouse holds a press the stick waits, and it
/// puts its finger down again once the mouse lets go. A new scene starts with no press.
/// Positions are screen pixels, origin bottom-left, y up.
/// <para>
/// Keys and the gamepad also work the canvas's focus (<see cref="UIFocus"/>): Tab (Shift+Tab back),
/// the d-pad and the gamepad's Back button move it, Enter and A press the focused button as a click
/// does, B backs out of the open window or menu. While a window or menu holds the focus, a fresh
/// press of an arrow key or a fresh push of the left stick moves the focus instead of walking; one
/// that was already walking when the window opened walks on until it is let go, so a window that
/// opens under a walking player does not stop them in its station.
/// </para>
/// </summary>
internal sealed class InputRouter
{
    public const string JoystickAreaName = "JoystickArea";
    public const string JoystickBackgroundName = "JoystickBG";
    /// <summary>Reach of a full deflection, in canvas units, when the scene has no joystick background to measure.</summary>
    public const float FallbackStickReach = 100f;

    enum Owner { None, Mouse, Stick }

    readonly KeyboardState _keyboard;
    readonly List<Key> _tapped = new();
    // every key that went down for the coming frame, and those owed to the next scene's first frame
    readonly List<Key> _pressed = new();
    readonly List<Key> _carried = new();
    readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    // arrow keys whose press went to the focus: they walk nothing until they go up
    readonly bool[] _steersFocus = new bool[Enum.GetValues<Key>().Length];
    // the left stick moved the focus and has not been back at rest since
    bool _padSteersFocus;
    Scene? _scene;
    Owner _owner;
    Vector2 _stickSent;
    Vector2 _stickCentre;
    float _stickReach;
    Vector2 _lastMouse;

    public InputRouter(KeyboardState keyboard) { _keyboard = keyboard; }

    /// <summary>The direction the keyboard holds (length at most 1).</summary>
    public Vector2 KeyStick { get; set; }

    /// <summary>The direction the input script holds (length at most 1).</summary>
    public Vector2 ScriptStick { get; set; }

    /// <summary>The direction the gamepad's left stick walks, past its dead zone (length at most 1).</summary>
    public Vector2 PadStick { get; private set; }

    /// <summary>What the stick delivers: the keyboard wins over the gamepad, the gamepad over the script.</summary>
    public Vector2 Stick => KeyStick != Vector2.Zero ? KeyStick : PadStick != Vector2.Zero ? PadStick : ScriptStick;

    /// <summary>True while the game is paused: keys and buttons still go down and up, but press nothing.</summary>
    public bool Paused { get; set; }

    /// <summary>True while a Shift key is held, so Tab steps the focus backwards.</summary>
    public bool ShiftHeld { get; set; }

    /// <summary>True while the stick's finger is down on the joystick area.</summary>
    public bool StickHeld => _owner == Owner.Stick;

    /// <summary>Where the stick's finger is now (screen pixels), valid while <see cref="StickHeld"/>.</summary>
    public Vector2 StickPosition => _stickCentre + _stickSent * _stickReach;

    /// <summary>A window pixel (origin top-left, y down, as raylib reports the mouse) as a screen point of the canvas.</summary>
    public static Vector2 FromWindow(Vector2 windowPixel, float windowHeight) => new(windowPixel.X, windowHeight - windowPixel.Y);

    /// <summary>Points the router at the running scene; a different scene starts with no press.</summary>
    public void Attach(Scene scene)
    {
        if (ReferenceEquals(scene, _scene)) return;
        _scene = scene;
        _owner = Owner.None;
        _stickSent = Vector2.Zero;
    }

    // ---- mouse ----------------------------------------------------------------------------------
    public void MouseDown(Vector2 screen)
    {
        if (_scene == null) return;
        _scene.Canvas.Focus.Disengage();
        if (_owner == Owner.Stick) LiftStick();
        _lastMouse = screen;
        _scene.Canvas.PointerDown(screen);
        _owner = Owner.Mouse;
    }

    public void MouseDrag(Vector2 screen)
    {
        if (_scene == null || _owner != Owner.Mouse) return;
        _lastMouse = screen;
        _scene.Canvas.PointerDrag(screen);
    }

    public void MouseUp(Vector2 screen)
    {
        if (_scene == null || _owner != Owner.Mouse) return;
        _owner = Owner.None;
        _scene.Canvas.PointerUp(screen);
    }

    /// <summary>Lifts every finger (the window pauses); a stick still held puts its finger down again at the next frame.</summary>
    public void ReleaseAll()
    {
        if (_scene == null) return;
        if (_owner == Owner.Stick) LiftStick();
        else if (_owner == Owner.Mouse) MouseUp(_lastMouse);
    }

    // ---- keys and buttons -------------------------------------------------------------------------
    /// <summary>The key goes down for the coming frame only.</summary>
    public void TapKey(Key key)
    {
        _keyboard.Press(key);
        if (!_tapped.Contains(key)) _tapped.Add(key);
        if (!_pressed.Contains(key)) _pressed.Add(key);
        Navigate(key);
    }

    /// <summary>A key of the window went down: down in the coming frame, held until <see cref="KeyUp"/>.</summary>
    public void KeyDown(Key key)
    {
        if (key == Key.None || _held[(int)key]) return;
        _held[(int)key] = true;
        _keyboard.Press(key);
        if (!_pressed.Contains(key)) _pressed.Add(key);
        Navigate(key);
    }

    /// <summary>A key of the window went up; if it went down since the last frame, that frame still sees it go down.</summary>
    public void KeyUp(Key key)
    {
        if (key == Key.None || !_held[(int)key]) return;
        _held[(int)key] = false;
        _steersFocus[(int)key] = false;
        _keyboard.Release(key);
    }

    /// <summary>True while the window holds the key down.</summary>
    public bool IsHeld(Key key) => _held[(int)key];

    /// <summary>True while the key is held and walks: not an arrow whose press went to a menu's focus.</summary>
    public bool WalksWith(Key key) => _held[(int)key] && !_steersFocus[(int)key];

    void Navigate(Key key)
    {
        if (_scene == null || Paused) return;
        var focus = _scene.Canvas.Focus;
        switch (key)
        {
            case Key.Tab:
                focus.Move(ShiftHeld ? FocusMove.Previous : FocusMove.Next);
                break;
            case Key.Enter:
                focus.Press();
                break;
            case Key.Up or Key.Down or Key.Left or Key.Right:
                // with no menu open the arrows walk; a window's arrow press is the focus's alone
                if (!focus.InMenu) return;
                _steersFocus[(int)key] = true;
                focus.Move(key switch { Key.Up => FocusMove.Up, Key.Down => FocusMove.Down, Key.Left => FocusMove.Left, _ => FocusMove.Right });
                break;
        }
    }

    // ---- gamepad ----------------------------------------------------------------------------------
    /// <summary>A gamepad button went down (Start, the pause, belongs to the window).</summary>
    public void PadDown(PadButton button)
    {
        if (_scene == null || Paused) return;
        var focus = _scene.Canvas.Focus;
        switch (button)
        {
            case PadButton.Up: focus.Move(FocusMove.Up); break;
            case PadButton.Down: focus.Move(FocusMove.Down); break;
            case PadButton.Left: focus.Move(FocusMove.Left); break;
            case PadButton.Right: focus.Move(FocusMove.Right); break;
            case PadButton.Back: focus.Move(FocusMove.Next); break;
            case PadButton.A: focus.Press(); break;
            case PadButton.B: focus.Cancel(); break;
        }
    }

    /// <summary>
    /// The left stick moved to <paramref name="raw"/> (each axis -1..1, y up). Past the dead zone it
    /// walks as the on-screen joystick does; in a menu a fresh push moves the focus once, and moves it
    /// again only after coming back to rest.
    /// </summary>
    public void PadStickMoved(Vector2 raw)
    {
        var v = Gamepad.ApplyDeadZone(raw);
        if (v == Vector2.Zero)
        {
            PadStick = Vector2.Zero;
            _padSteersFocus = false;
            return;
        }
        if (_padSteersFocus) return;
        if (_scene != null)
        {
            var focus = _scene.Canvas.Focus;
            // a gamepad in hand: the highlight shows, so A presses what the player sees
            focus.Engage();
            if (PadStick == Vector2.Zero && !Paused && focus.InMenu)
            {
                if (raw.Length() < Gamepad.FlickThreshold) return;
                _padSteersFocus = true;
                focus.Move(MathF.Abs(v.X) > MathF.Abs(v.Y)
                    ? (v.X > 0 ? FocusMove.Right : FocusMove.Left)
                    : (v.Y > 0 ? FocusMove.Up : FocusMove.Down));
                return;
            }
        }
        PadStick = v;
    }

    /// <summary>Clicks the first active, visible button on the object called <paramref name="name"/>; false when the scene has no button of that name at all.</summary>
    public bool Click(string name)
    {
        if (_scene == null) return false;
        var button = _scene.Canvas.FindButton(name);
        if (button != null)
        {
            button.Click();
            return true;
        }
        // an inactive button is there and does nothing, like a finger on a hidden one
        var go = _scene.Find(name);
        return go != null && go.GetComponent<Button>() != null;
    }

    // ---- frame ------------------------------------------------------------------------------------
    /// <summary>Brings the joystick press in line with <see cref="Stick"/>, before the frame runs.</summary>
    public void BeforeFrame()
    {
        foreach (var k in _carried)
        {
            _keyboard.Press(k);
            // gone up meanwhile: still down in this frame, no longer held
            if (!_held[(int)k]) _keyboard.Release(k);
        }
        _carried.Clear();
        if (_scene == null || _owner == Owner.Mouse) return;
        // a finger lands on a scene that has run a frame: its components' first-frame set-up (the
        // joystick's rest position, say) must not see a press that came before it
        if (_scene.Clock.FrameCount == 0) return;
        Vector2 want = Stick;
        if (want == Vector2.Zero)
        {
            if (_owner == Owner.Stick) LiftStick();
            return;
        }
        if (_owner != Owner.Stick)
        {
            if (!FindJoystick(out _stickCentre, out _stickReach)) return; // not in this scene (yet)
            _scene.Canvas.PointerDown(_stickCentre);
            _owner = Owner.Stick;
            _stickSent = Vector2.Zero;
        }
        if (want != _stickSent)
        {
            _stickSent = want;
            _scene.Canvas.PointerDrag(StickPosition);
        }
    }

    /// <summary>Keys tapped for one frame go up again; <paramref name="sceneReplaced"/> owes this frame's key-downs to the next scene.</summary>
    public void AfterFrame(bool sceneReplaced = false)
    {
        foreach (var k in _tapped)
            if (!_held[(int)k]) _keyboard.Release(k);
        _tapped.Clear();
        if (sceneReplaced) _carried.AddRange(_pressed);
        _pressed.Clear();
    }

    void LiftStick()
    {
        var at = StickPosition;
        _owner = Owner.None;
        _stickSent = Vector2.Zero;
        _scene!.Canvas.PointerUp(at);
    }

    bool FindJoystick(out Vector2 centre, out float reach)
    {
        centre = default;
        reach = 0;
        var area = _scene!.Find(JoystickAreaName);
        if (area == null || !area.ActiveInHierarchy) return false;
        var rect = area.GetComponent<UIRect>();
        if (rect == null) return false;
        var screen = rect.GetScreenRect();
        if (screen.IsEmpty) return false;
        centre = screen.Center;
        // the game reads a full deflection at half its background's width from the press
        var bg = area.Transform.Find(JoystickBackgroundName)?.GameObject ?? _scene.Find(JoystickBackgroundName);
        var bgRect = bg?.GetComponent<UIRect>();
        float width = bgRect != null ? bgRect.GetScreenRect().Width : 0f;
        reach = width > 0 ? width * 0.5f : FallbackStickReach * _scene.Canvas.ScaleFactor;
        return true;
    }
}
