using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Desktop.Window;

internal enum InputEventKind { KeyDown, KeyUp, MouseDown, MouseMove, MouseUp }

/// <summary>One change of the keyboard or the left mouse button, in the order it happened.</summary>
internal readonly record struct InputEvent(InputEventKind Kind, Key Key = Key.None, Vector2 Position = default);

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
    }

    /// <summary>Forgets what is held (the window lost focus and will not hear the keys go up); says so as events.</summary>
    public void ReleaseAll(Vector2 mouse)
    {
        foreach (int rk in _heldKeys)
            if (KeyMap.TryGetKey(rk, out Key key)) _events.Add(new InputEvent(InputEventKind.KeyUp, key));
        _heldKeys.Clear();
        if (_mouseDown) _events.Add(new InputEvent(InputEventKind.MouseUp, Position: mouse));
        _mouseDown = false;
    }
}
