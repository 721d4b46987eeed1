namespace Brickfort.Platform;

/// <summary>Keys the game tests. The window maps its own key codes onto these.</summary>
public enum Key
{
    None, Space, Escape, Enter, Tab, Backspace,
    Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Key-down tests: a key "goes down" in exactly one frame. The host feeds presses before a frame and clears them after it.</summary>
public sealed class KeyboardState
{
    readonly bool[] _down = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];

    /// <summary>True if the key went down in this frame.</summary>
    public bool GetKeyDown(Key key) => _down[(int)key];

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => _held[(int)key];

    /// <summary>The key goes down for the coming frame.</summary>
    public void Press(Key key) { _down[(int)key] = true; _held[(int)key] = true; }

    public void Release(Key key) => _held[(int)key] = false;

    public void EndFrame() => Array.Clear(_down);
}
