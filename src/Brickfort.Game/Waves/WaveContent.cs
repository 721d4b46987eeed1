namespace Brickfort.Game;

/// <summary>Content/Waves/waves.json: the wave records as authored, their enemy given by enemy-record position.</summary>
public sealed class WaveRecordList
{
    public List<WaveRecord> waves = new();
}

public sealed class WaveRecord
{
    /// <summary>Position of the wave's regular enemy in the enemy records.</summary>
    public int enemy;
    public int maxCount;
    public float minCooldown;
    public float maxCooldown;
    public int modifHealth;
    public int modifDamage;
}

/// <summary>Content/Waves/enemies.json: the enemy types and how their templates look.</summary>
public sealed class EnemyRecordList
{
    public List<EnemyRecord> enemies = new();
}

public sealed class EnemyRecord
{
    public EnemyData.Type type;
    public string name = "Enemy";
    public int health;
    public int damage;
    /// <summary>Walking speed, units per second.</summary>
    public float speed = 3f;
    /// <summary>Money paid at death.</summary>
    public int reward = 5;
    /// <summary>Body scale; bosses are larger.</summary>
    public float scale = 1f;
    /// <summary>Body colour, red, green, blue from 0 to 1.</summary>
    public float[] color = [0.6f, 0.35f, 0.85f];
}
