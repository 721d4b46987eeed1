using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>A spawn point: releases copies of an enemy template until stopped.</summary>
public sealed class EnemySpawner : Component
{
    Transform? MyTransform;
    public GameController? GC;
    [NotCopied] RoutineHandle enemySpawnIE;

    public void StartVoid(EnemyController enemyTemplate, float minCooldown, float maxCooldown, int damage, int health) { }
    public void StopVoid() { }
}
