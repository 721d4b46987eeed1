namespace Brickfort.Game;

/// <summary>The object tags the rules test and the builders set: one place, so both spell them alike.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Bullet = "Bullet";
    public const string WallTriggerForEnemy = "WallTriggerForEnemy";
}
