using System.Numerics;
using Raylib_cs;

namespace Brickfort.Desktop.Window;

/// <summary>The gamepad buttons the game answers to, by where they sit (the d-pad, the face buttons A B X Y, Back and Start).</summary>
internal enum PadButton { Up, Down, Left, Right, A, B, X, Y, Back, Start }

/// <summary>The first gamepad, through raylib's (GLFW's) mapping of the common layouts.</summary>
internal static class Gamepad
{
    /// <summary>A stick pushed less than this far (of its full reach) counts as at rest: worn sticks never rest at exactly 0.</summary>
    public const float DeadZone = 0.25f;

    /// <summary>How far a stick is pushed before it moves the focus of a menu.</summary>
    public const float FlickThreshold = 0.6f;

    public static readonly PadButton[] Buttons = Enum.GetValues<PadButton>();

    public static GamepadButton ToRaylib(PadButton b) => b switch
    {
        PadButton.Up => GamepadButton.LeftFaceUp,
        PadButton.Down => GamepadButton.LeftFaceDown,
        PadButton.Left => GamepadButton.LeftFaceLeft,
        PadButton.Right => GamepadButton.LeftFaceRight,
        // the bottom face button is A on most pads (cross on others), the right one B (circle)
        PadButton.A => GamepadButton.RightFaceDown,
        PadButton.B => GamepadButton.RightFaceRight,
        PadButton.X => GamepadButton.RightFaceLeft,
        PadButton.Y => GamepadButton.RightFaceUp,
        PadButton.Back => GamepadButton.MiddleLeft,
        _ => GamepadButton.MiddleRight,
    };

    /// <summary>
    /// A stick's position (each axis -1..1, y up) as the joystick's input: zero inside the dead zone,
    /// and beyond it scaled so the edge of the dead zone is 0 and a full push is length 1, in the
    /// direction pushed (a radial dead zone: no axis snaps to the cross).
    /// </summary>
    public static Vector2 ApplyDeadZone(Vector2 raw, float deadZone = DeadZone)
    {
        if (!float.IsFinite(raw.X) || !float.IsFinite(raw.Y)) return Vector2.Zero;
        float length = raw.Length();
        if (length <= deadZone) return Vector2.Zero;
        float scaled = (MathF.Min(length, 1f) - deadZone) / (1f - deadZone);
        return raw / length * scaled;
    }
}
