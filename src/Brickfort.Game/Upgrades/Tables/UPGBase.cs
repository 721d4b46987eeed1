using System.Globalization;
using System.Text.Json.Serialization;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// An upgrade table: the texts a panel row shows, and per level the property's value and the price of
/// reaching that level. Tables are loaded once with the scene and shared by reference; the bought level
/// lives in the settings store, never here.
/// </summary>
public abstract class UPGBase : ILevelRecord
{
    /// <summary>One level of a table. The cost of level 0 is never charged.</summary>
    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class PropertyLevel
    {
        [JsonRequired] public int value;
        [JsonRequired] public int cost;

        public PropertyLevel() { }
        public PropertyLevel(int value, int cost) { this.value = value; this.cost = cost; }
    }

    [JsonRequired] public string icon = "";
    [JsonRequired] public string title = "";
    [JsonRequired] public string description = "";
    [JsonRequired] public string modif = "";

    /// <summary>The levels, index = level.</summary>
    public abstract List<PropertyLevel> Levels { get; }

    /// <summary>The table's <c>type</c>, to check it names a member of its enumeration (the serializer takes any number).</summary>
    protected abstract Enum TypeLabel { get; }

    /// <summary>What every table needs: a row's texts, a known type, at least one level, no negative values or prices.</summary>
    public void Check(LevelCheck c)
    {
        c.Text("icon", icon);
        c.Text("title", title);
        if (description == null) c.Fail("description", "expected a text, found null");
        if (modif == null) c.Fail("modif", "expected a text, found null");
        var kind = TypeLabel.GetType();
        if (!Enum.IsDefined(kind, TypeLabel))
            c.Fail("type", $"expected one of {string.Join(", ", Enum.GetValues(kind).Cast<Enum>().Select(t => $"{Convert.ToInt32(t, CultureInfo.InvariantCulture)} ({t})"))}, found {Convert.ToInt32(TypeLabel, CultureInfo.InvariantCulture)}");
        var levels = Levels;
        c.AtLeast("upgrades", levels, 1, "level");
        for (int i = 0; i < levels.Count; i++)
        {
            if (levels[i] == null) c.Fail($"upgrades[{i}]", "expected a level { \"value\": ..., \"cost\": ... }, found null");
            c.NotNegative($"upgrades[{i}].value", levels[i].value);
            c.NotNegative($"upgrades[{i}].cost", levels[i].cost);
        }
    }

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
