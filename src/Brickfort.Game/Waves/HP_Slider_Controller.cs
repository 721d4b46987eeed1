using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>A health bar's hide clip ends here.</summary>
public sealed class HP_Slider_Controller : Component
{
    public void EndAnim() { }
}
