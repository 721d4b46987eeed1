using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>Ends a turret's firing clip: its last event lowers the bool that started it.</summary>
public sealed partial class TuretAnimController : Component
{
    public Animator? MyAinm;

    public void EndAnim() => MyAinm?.SetBool("Active", false);
}
