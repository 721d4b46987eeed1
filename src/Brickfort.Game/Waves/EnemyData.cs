namespace Brickfort.Game;

/// <summary>One enemy type. The boss waves pick these by list position, not by <see cref="type"/>.</summary>
public sealed class EnemyData
{
    public enum Type { Enemie1 = 0, Enemie2 = 1, Enemie3 = 2, Enemie4 = 3, Enemie5 = 4, Enemie6 = 5 }

    public Type type;
    public EnemyController? enemyTemplate;
    public int health;
    public int damage;
}
