namespace Brickfort.Game;

/// <summary>The turret window's panel: damage and fire rate of the turret <see cref="GunUpgradePanel.MyID"/>.</summary>
public sealed partial class UIUpgradeTurret : GunUpgradePanel
{
    protected override string DamageKey(int id) => SaveKeys.GunTurretDamageLvl(id);

    protected override string SpeedKey(int id) => SaveKeys.GunTurretSpeedLvl(id);

    protected override void Bought(string key) => Log.Info("Upgrade: ", key);
}
