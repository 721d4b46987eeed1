using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The turret window's panel: damage and fire rate of the turret <see cref="MyID"/>. It refreshes when
/// the window opens and after each purchase, not when money arrives. Opening refreshes with the number
/// left from the last use; the station's <see cref="SetID"/> in the same frame refreshes again.
/// </summary>
public sealed class UIUpgradeTurret : Component
{
    public UPGGunProperty? gunDamage;
    public UpgradeContainer? damageContainer;
    public UPGGunProperty? gunSpeed;
    public UpgradeContainer? speedContainer;
    public int MyID;

    [NotCopied] UpgradeContainer.OnUpgradeClick? _damage;
    [NotCopied] UpgradeContainer.OnUpgradeClick? _speed;

    protected override void OnEnable()
    {
        ShowGun();
        _damage ??= UpgradeDamage;
        _speed ??= UpgradeSpeed;
        UpgradeRows.Listen(damageContainer, _damage, speedContainer, _speed);
    }

    protected override void OnDisable()
    {
        UpgradeRows.Unlisten(damageContainer, _damage, speedContainer, _speed);
    }

    public void SetID(int _id)
    {
        MyID = _id;
        ShowGun();
    }

    public void ShowGun()
    {
        UpgradeRows.Refresh(gunDamage, SaveKeys.GunTurretDamageLvl(MyID), damageContainer, Settings);
        UpgradeRows.Refresh(gunSpeed, SaveKeys.GunTurretSpeedLvl(MyID), speedContainer, Settings);
    }

    public void UpgradeDamage(int ID) => Buy(gunDamage, SaveKeys.GunTurretDamageLvl(MyID));

    public void UpgradeSpeed(int ID) => Buy(gunSpeed, SaveKeys.GunTurretSpeedLvl(MyID));

    void Buy(UPGGunProperty? table, string key)
    {
        if (!UpgradeRows.Buy(table, key, Singletons.InScene(GameController.Instance, Scene), Settings)) return;
        Log.Info("Upgrade: " + key);
        ShowGun();
    }
}
