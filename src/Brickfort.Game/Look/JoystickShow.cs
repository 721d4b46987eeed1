using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The joystick's ring and knob show only while a finger (the mouse) is down on the joystick area,
/// where it went down; at rest they would cover the base for nothing. The press still lands anywhere
/// on the area, seen or not. Look only.
/// </summary>
public sealed partial class JoystickShow : Component
{
    public PlayerController? PC;
    public Image? Ring, Knob;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        bool down = PC != null && PC.isMovement;
        if (Ring != null && Ring.Enabled != down) Ring.Enabled = down;
        if (Knob != null && Knob.Enabled != down) Knob.Enabled = down;
    }
}
