using System.Globalization;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The settings store as the game takes it in. The file is the player's to edit, and a value no play
/// can leave there turned into faults further on: a station level below 0 bought the same turret again
/// at every coin (and, far enough below, overflowed the stack), a price below 0 paid the player, a
/// wave index below 0 was kept. So once, when the game scene is built, every value outside what play
/// can write is brought into its range, written back, and named in one error line per key. Values
/// play can leave are kept as they are, the -1 or -2 a bought spot's last step stores included.
/// </summary>
public static class StoredValues
{
    /// <summary>Brings the store's values into their ranges; how many keys it changed.</summary>
    public static int Sanitise(SettingsStore settings, LogService log, UpgradeTables tables)
    {
        int changed = 0;
        foreach (var key in settings.Keys())
        {
            if (!RangeOf(key, settings, tables, out int min, out int max, out string what)) continue;
            int value = settings.GetInt(key);
            if (value >= min && value <= max) continue;
            int kept = Math.Clamp(value, min, max);
            settings.SetInt(key, kept);
            changed++;
            log.Error($"stored \"{Quoted.Clip(key)}\" was {Num(value)}, {what}; using {Num(kept)}");
        }
        return changed;
    }

    static bool RangeOf(string key, SettingsStore settings, UpgradeTables tables, out int min, out int max, out string what)
    {
        min = 0;
        max = int.MaxValue;
        what = "";
        if (key == SaveKeys.GameWaveLevel)
        {
            max = SpawnManager.MaxWaveIndex;
            what = $"outside the wave indices 0..{Num(max)}";
            return true;
        }
        if (key.EndsWith(SaveKeys.LvlSuffix, StringComparison.Ordinal))
        {
            max = UpgradeStation.MaxLvl;
            what = $"outside the station levels 0..{Num(max)}";
            return true;
        }
        if (key.EndsWith(SaveKeys.CostSuffix, StringComparison.Ordinal))
        {
            // the last step of a bought spot stores what it overshot by: 0, -1 or -2
            string name = key[..^SaveKeys.CostSuffix.Length];
            if (settings.HasKey(SaveKeys.Open(name))) min = -2;
            what = "a price below 0";
            return true;
        }
        var table = TableOf(key, tables);
        if (table == null) return false;
        max = Math.Max(0, table.Levels.Count - 1);
        what = $"outside the upgrade levels 0..{Num(max)}";
        return true;
    }

    /// <summary>The table whose level a key stores, or null for a key that is not an upgrade level.</summary>
    static UPGBase? TableOf(string key, UpgradeTables t) => key switch
    {
        SaveKeys.PlayerCapacity => t.PlayerCapacity,
        SaveKeys.PlayerDamage => t.PlayerDamage,
        SaveKeys.FactoryProductionSpeedLvl => t.FactoryProductionSpeed,
        SaveKeys.FactoryOutputCapacityLvl => t.FactoryOutputCapacity,
        _ when Keyed(key, SaveKeys.WorkerCapacityPrefix) => t.WorkerCapacity,
        _ when Keyed(key, SaveKeys.GunTurretSpeedPrefix) => t.TurretFireRate,
        _ when Keyed(key, SaveKeys.GunTurretDamagePrefix) => t.TurretDamage,
        _ when Keyed(key, SaveKeys.GunArtSpeedPrefix) => t.ArtFireRate,
        _ when Keyed(key, SaveKeys.GunArtDamagePrefix) => t.ArtDamage,
        _ => null,
    };

    // PREFIX + id + "_", with something in between
    static bool Keyed(string key, string prefix) =>
        key.Length > prefix.Length + 1 && key.StartsWith(prefix, StringComparison.Ordinal) && key[^1] == '_';

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
