namespace Brickfort.Game;

/// <summary>One wave: its regular enemy, how many come, how often, and how hard they are.</summary>
public sealed class WaveData
{
    public EnemyController? enemy;
    public int maxCount;
    public float minCooldown;
    public float maxCooldown;
    public int modifHealth;
    public int modifDamage;
}
