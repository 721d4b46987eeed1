using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>An enemy's contact zone: walls and the player.</summary>
public sealed class EnemyTrigger : Component
{
    public EnemyController? Controller;
    public bool BrickActive;
}
