using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// An upgrade table: the texts a panel row shows, and per level the property's value and the price of
/// reaching that level. Tables are loaded once with the scene and shared by reference; the bought level
/// lives in the settings store, never here.
/// </summary>
public abstract class UPGBase
{
    /// <summary>One level of a table. The cost of level 0 is never charged.</summary>
    public sealed class PropertyLevel
    {
        public int value;
        public int cost;

        public PropertyLevel() { }
        public PropertyLevel(int value, int cost) { this.value = value; this.cost = cost; }
    }

    public string icon = "";
    public string title = "";
    public string description = "";
    public string modif = "";

    /// <summary>The levels, index = level.</summary>
    public abstract List<PropertyLevel> Levels { get; }

    /// <summary>Price of reaching <paramref name="nextLevel"/>, or -1 when the table has no such level (the property is at its maximum).</summary>
    public int Cost(int nextLevel)
    {
        var levels = Levels;
        return nextLevel >= 0 && nextLevel < levels.Count ? levels[nextLevel].cost : -1;
    }

    /// <summary>The value of a stored level, clamped to the table: a negative level reads as level 0, one past the end as the last.</summary>
    public int ValueAt(int storedLevel)
    {
        var levels = Levels;
        if (levels.Count == 0) return 0;
        return levels[Math.Clamp(storedLevel, 0, levels.Count - 1)].value;
    }

    /// <summary>
    /// The limit a capacity table sets at the level stored under <paramref name="key"/>; without a table,
    /// or with an empty one, there is no limit.
    /// </summary>
    public static int CapacityAt(UPGBase? table, SettingsStore settings, string key) =>
        table == null || table.Levels.Count == 0 ? int.MaxValue : table.ValueAt(settings.GetInt(key, 0));
}
