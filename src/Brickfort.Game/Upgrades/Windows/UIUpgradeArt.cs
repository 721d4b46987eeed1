using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>The artillery window's panel: damage and fire rate of the piece <see cref="MyID"/>, as the turret panel does it.</summary>
public sealed class UIUpgradeArt : Component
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
        UpgradeRows.Refresh(gunDamage, SaveKeys.GunArtDamageLvl(MyID), damageContainer, Settings);
        UpgradeRows.Refresh(gunSpeed, SaveKeys.GunArtSpeedLvl(MyID), speedContainer, Settings);
    }

    public void UpgradeDamage(int ID) => Buy(gunDamage, SaveKeys.GunArtDamageLvl(MyID));

    public void UpgradeSpeed(int ID) => Buy(gunSpeed, SaveKeys.GunArtSpeedLvl(MyID));

    // unlike the turret panel, an artillery purchase writes no debug line
    void Buy(UPGGunProperty? table, string key)
    {
        if (UpgradeRows.Buy(table, key, Singletons.InScene(GameController.Instance, Scene), Settings)) ShowGun();
    }
}
