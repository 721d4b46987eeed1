using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>Sits on the character's model; the death clip's event shows the lose menu.</summary>
public sealed partial class PlayerAnimatorController : Component
{
    public GameObject? LoseMEnu;

    public void LoseVoid() => LoseMEnu?.SetActive(true);
}
