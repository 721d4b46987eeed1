using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>Relays the attack clip's blow and end events to the enemy.</summary>
public sealed class EnemyAttackController : Component
{
    public EnemyController? MyController;
    public PlayerController? PC;

    public void AttackVoid() { }
    public void EndAnimVoid() { }
}
