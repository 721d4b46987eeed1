using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The row refresh and the purchase rule that every upgrade panel shares. A row below its maximum
/// always ends interactable, whatever the money (the unlock after the fill overrides the money test);
/// a press with too little money then buys nothing.
/// </summary>
public static class UpgradeRows
{
    /// <summary>Fills a row from a table and the level stored under its key.</summary>
    public static void Refresh(UPGBase? table, string key, UpgradeContainer? row, SettingsStore settings)
    {
        if (table == null || row == null) return;
        int level = settings.GetInt(key, 0);
        int price = table.Cost(level + 1);
        int value = table.ValueAt(level);
        row.UpdateInfo(table.icon, table.title, table.description, level + 1, price, table.modif, value);
        if (level + 1 < table.Levels.Count) row.UpgradeUnLock();
        else row.UpgradeLockMax();
    }

    /// <summary>
    /// Buys the next level when the money covers it: takes the price and stores the level. False when
    /// there is no next level or not enough money; then nothing changes.
    /// </summary>
    public static bool Buy(UPGBase? table, string key, GameController? gc, SettingsStore settings)
    {
        if (table == null || gc == null) return false;
        int level = settings.GetInt(key, 0);
        int price = table.Cost(level + 1);
        if (price == -1) return false;
        if (gc.GetMoney < price) return false;
        gc.RemoveMoney(price);
        settings.SetInt(key, level + 1);
        Sfx.Play(gc, SoundId.Purchase);
        return true;
    }

    /// <summary>Hooks a panel's two purchase handlers to its two rows when the panel is enabled.</summary>
    public static void Listen(UpgradeContainer? first, UpgradeContainer.OnUpgradeClick firstHandler,
        UpgradeContainer? second, UpgradeContainer.OnUpgradeClick secondHandler)
    {
        if (first != null) first.onUpgradeClick += firstHandler;
        if (second != null) second.onUpgradeClick += secondHandler;
    }

    /// <summary>
    /// Unhooks what <see cref="Listen"/> hooked, by identity, so a row reaches its panel only while the
    /// window is open. Panels keep their handlers in fields for this: a fresh delegate would not match.
    /// </summary>
    public static void Unlisten(UpgradeContainer? first, UpgradeContainer.OnUpgradeClick? firstHandler,
        UpgradeContainer? second, UpgradeContainer.OnUpgradeClick? secondHandler)
    {
        if (first != null && firstHandler != null) first.onUpgradeClick -= firstHandler;
        if (second != null && secondHandler != null) second.onUpgradeClick -= secondHandler;
    }
}
