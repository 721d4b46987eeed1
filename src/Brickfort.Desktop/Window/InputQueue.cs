using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Desktop.Window;

internal enum InputEventKind { KeyDown, KeyUp, MouseDown, MouseMove, MouseUp, PadDown, PadUp, PadStick }

/// <summary>
/// One change of the keyboard, the left mouse button or the gamepad, in the order it happened. A
/// stick's event carries its new position in <see cref="Position"/> (each axis -1..1, y up).
/// </summary>
internal readonly record struct InputEvent(InputEventKind Kind, Key Key = Key.None, Vector2 Position = default, PadButton Pad = default);

/// <summary>What the window's input layer tells about the keys and the mouse since its last poll.</summary>
internal interface IInputPoll
{
    /// <summary>The next key that went down since the last poll, in order; 0 when there is none left.</summary>
    int NextKeyPressed();
    bool IsKeyDown(int raylibKey);
    /// <summary>The left button's state at the last poll.</summary>
    bool IsMouseDown();
    /// <summary>The mouse as a screen point of the canvas (origin bottom-left, y up).</summary>
    Vector2 Mouse();
    /// <summary>True while the first gamepad is plugged in.</summary>
    bool IsGamepadAvailable() => false;
    bool IsPadButtonDown(PadButton button) => false;
    /// <summary>The first gamepad's left stick, each axis -1..1, y up (pushed away from the player).</summary>
    Vector2 PadLeftStick() => Vector2.Zero;
}

/// <summary>
/// Input as events instead of a state read once a frame. Reading "is the key down now" once a frame
/// loses every press that is over before the frame ends: an Esc tapped while a slow frame draws, a
/// touchpad tap, which is a press and a release a few milliseconds apart. So the window samples its
/// input layer after every poll (and it polls more often than it draws), turns what changed into
/// events, and hands them to the game in order before the next frame: a press and a release within
/// one frame are a key-down in that frame, a quick click is a pointer down and up.
/// Keys come from the layer's queue of key presses, which keeps every press however short; the
/// mouse button only has a state, so a press and release that fall between the same two polls
/// cannot be told apart from nothing. Polling within the frame keeps that window to a few
/// milliseconds.
/// </summary>
internal sealed class InputQueue
{
    readonly List<InputEvent> _events = new(32);
    readonly List<int> _heldKeys = new(8);
    readonly bool[] _padHeld = new bool[Gamepad.Buttons.Length];
    Vector2 _padStick;
    bool _mouseDown;
    Vector2 _lastMouse;

    /// <summary>The events since the last <see cref="Clear"/>, oldest first.</summary>
    public IReadOnlyList<InputEvent> Events => _events;

    public void Clear() => _events.Clear();

    /// <summary>Reads what changed since the layer's last poll. Call it once after every poll.</summary>
    public void Sample(IInputPoll poll)
    {
        Vector2 mouse = poll.Mouse();
        bool down = poll.IsMouseDown();
        if (_mouseDown)
        {
            if (mouse != _lastMouse) _events.Add(new InputEvent(InputEventKind.MouseMove, Position: mouse));
            if (!down)
            {
                _events.Add(new InputEvent(InputEventKind.MouseUp, Position: mouse));
                _mouseDown = false;
            }
        }
        else if (down)
        {
            _events.Add(new InputEvent(InputEventKind.MouseDown, Position: mouse));
            _mouseDown = true;
        }
        _lastMouse = mouse;

        // keys that were held and are up now; a key pressed again since is in the queue below
        for (int i = _heldKeys.Count - 1; i >= 0; i--)
        {
            int rk = _heldKeys[i];
            if (poll.IsKeyDown(rk)) continue;
            _heldKeys.RemoveAt(i);
            if (KeyMap.TryGetKey(rk, out Key key)) _events.Add(new InputEvent(InputEventKind.KeyUp, key));
        }
        for (int rk = poll.NextKeyPressed(); rk != 0; rk = poll.NextKeyPressed())
        {
            if (!KeyMap.TryGetKey(rk, out Key key)) continue;
            if (_heldKeys.Contains(rk))
            {
                // up and down again between two polls: the up is owed first
                _events.Add(new InputEvent(InputEventKind.KeyUp, key));
                _heldKeys.Remove(rk);
            }
            _events.Add(new InputEvent(InputEventKind.KeyDown, key));
            if (poll.IsKeyDown(rk)) _heldKeys.Add(rk);
            else _events.Add(new InputEvent(InputEventKind.KeyUp, key)); // over before this poll
        }
        SamplePad(poll);
    }

    // the gamepad only has a state, like the mouse button: its changes since the last poll
    void SamplePad(IInputPoll poll)
    {
        bool present = poll.IsGamepadAvailable();
        foreach (var b in Gamepad.Buttons)
        {
            bool down = present && poll.IsPadButtonDown(b);
            if (down == _padHeld[(int)b]) continue;
            _padHeld[(int)b] = down;
            _events.Add(new InputEvent(down ? InputEventKind.PadDown : InputEventKind.PadUp, Pad: b));
        }
        // a pad pulled out mid-walk lets go of the stick
        var stick = present ? poll.PadLeftStick() : Vector2.Zero;
        if (stick == _padStick) return;
        _padStick = stick;
        _events.Add(new InputEvent(InputEventKind.PadStick, Position: stick));
    }

    /// <summary>Forgets what is held (the window lost focus and will not hear the keys go up); says so as events.</summary>
    public void ReleaseAll(Vector2 mouse)
    {
        foreach (int rk in _heldKeys)
            if (KeyMap.TryGetKey(rk, out Key key)) _events.Add(new InputEvent(InputEventKind.KeyUp, key));
        _heldKeys.Clear();
        if (_mouseDown) _events.Add(new InputEvent(InputEventKind.MouseUp, Position: mouse));
        _mouseDown = false;
        foreach (var b in Gamepad.Buttons)
        {
            if (!_padHeld[(int)b]) continue;
            _padHeld[(int)b] = false;
            _events.Add(new InputEvent(InputEventKind.PadUp, Pad: b));
        }
        if (_padStick != Vector2.Zero) _events.Add(new InputEvent(InputEventKind.PadStick, Position: Vector2.Zero));
        _padStick = Vector2.Zero;
    }
}
