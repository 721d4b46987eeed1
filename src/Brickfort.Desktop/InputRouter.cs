using System.Numerics;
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

    /// <summary>What the stick delivers: the keyboard wins over the script while a key is held.</summary>
    public Vector2 Stick => KeyStick != Vector2.Zero ? KeyStick : ScriptStick;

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
    }

    /// <summary>A key of the window went down: down in the coming frame, held until <see cref="KeyUp"/>.</summary>
    public void KeyDown(Key key)
    {
        if (key == Key.None || _held[(int)key]) return;
        _held[(int)key] = true;
        _keyboard.Press(key);
        if (!_pressed.Contains(key)) _pressed.Add(key);
    }

    /// <summary>A key of the window went up; if it went down since the last frame, that frame still sees it go down.</summary>
    public void KeyUp(Key key)
    {
        if (key == Key.None || !_held[(int)key]) return;
        _held[(int)key] = false;
        _keyboard.Release(key);
    }

    /// <summary>True while the window holds the key down.</summary>
    public bool IsHeld(Key key) => _held[(int)key];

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
