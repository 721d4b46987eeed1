using System.Globalization;
using System.Text.Json.Serialization;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>Content/Waves/waves.json: the wave records as authored, their enemy given by enemy-record position.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class WaveRecordList : ILevelRecord
{
    public const string File = "Waves/waves.json";

    [JsonRequired] public List<WaveRecord> waves = new();

    /// <summary>The wave records, read and checked on their own (their enemies are checked with the enemy records).</summary>
    public static WaveRecordList Load(DataAssets data) => LevelData.ReadFile<WaveRecordList>(data, File);

    public void Check(LevelCheck c)
    {
        // past the last record the last repeats, so there must be one
        c.AtLeast("waves", waves, 1, "wave");
        for (int i = 0; i < waves.Count; i++)
        {
            string f = $"waves[{i}]";
            var w = waves[i];
            if (w == null) c.Fail(f, "expected a wave { ... }, found null");
            c.NotNegative(f + ".enemy", w!.enemy);
            if (w.maxCount < 1) c.Fail(f + ".maxCount", $"expected 1 or more, found {w.maxCount}");
            c.NotNegative(f + ".minCooldown", w.minCooldown);
            if (!(w.maxCooldown >= w.minCooldown))
                c.Fail(f + ".maxCooldown", string.Create(CultureInfo.InvariantCulture, $"expected minCooldown ({w.minCooldown:0.###}) or more, found {w.maxCooldown:0.###}"));
            // an enemy released with no health could never be shot down
            if (w.modifHealth < 1) c.Fail(f + ".modifHealth", $"expected 1 or more, found {w.modifHealth}");
            c.NotNegative(f + ".modifDamage", w.modifDamage);
        }
    }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class WaveRecord
{
    /// <summary>Position of the wave's regular enemy in the enemy records.</summary>
    [JsonRequired] public int enemy;
    [JsonRequired] public int maxCount;
    [JsonRequired] public float minCooldown;
    [JsonRequired] public float maxCooldown;
    [JsonRequired] public int modifHealth;
    [JsonRequired] public int modifDamage;
}

/// <summary>Content/Waves/enemies.json: the enemy types and how their templates look.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class EnemyRecordList : ILevelRecord
{
    public const string File = "Waves/enemies.json";

    /// <summary>The boss waves start the records at these positions, so the list must reach the last.</summary>
    public static readonly int[] BossPositions = [1, 2, 3, 5];

    [JsonRequired] public List<EnemyRecord> enemies = new();

    public static EnemyRecordList Load(DataAssets data) => LevelData.ReadFile<EnemyRecordList>(data, File);

    public void Check(LevelCheck c)
    {
        int needed = BossPositions[^1] + 1;
        c.AtLeast("enemies", enemies, needed, "enemies (the boss waves use positions 1, 2, 3 and 5)");
        for (int i = 0; i < enemies.Count; i++)
        {
            string f = $"enemies[{i}]";
            var e = enemies[i];
            if (e == null) c.Fail(f, "expected an enemy { ... }, found null");
            if (!Enum.IsDefined(e!.type)) c.Fail(f + ".type", $"expected a type from 0 to {Enum.GetValues<EnemyData.Type>().Length - 1}, found {(int)e.type}");
            c.Text(f + ".name", e.name);
            // 0 leaves the template at the level's fallback health; a wave gives every enemy its own
            c.NotNegative(f + ".health", e.health);
            c.NotNegative(f + ".damage", e.damage);
            c.Positive(f + ".speed", e.speed);
            c.NotNegative(f + ".reward", e.reward);
            c.Positive(f + ".scale", e.scale);
            c.Count(f + ".color", e.color, 3, "numbers (red, green, blue)");
            for (int k = 0; k < 3; k++) c.InRange($"{f}.color[{k}]", e.color![k], 0, 1);
        }
    }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class EnemyRecord
{
    [JsonRequired] public EnemyData.Type type;
    [JsonRequired] public string name = "";
    [JsonRequired] public int health;
    [JsonRequired] public int damage;
    /// <summary>Walking speed, units per second.</summary>
    [JsonRequired] public float speed;
    /// <summary>Money paid at death.</summary>
    [JsonRequired] public int reward;
    /// <summary>Body scale; bosses are larger. A record made in code without one is drawn at 1.</summary>
    [JsonRequired] public float scale;
    /// <summary>Body colour, red, green, blue from 0 to 1; a record made in code without one takes the palette's enemy colour.</summary>
    [JsonRequired] public float[] color = [];
}
