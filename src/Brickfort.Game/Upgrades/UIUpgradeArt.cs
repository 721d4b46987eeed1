/*
 * Ties two upgrade rows, damage and fire rate, to one artillery piece. Levels are read from the
 * settings under keys built from the piece's number, so changing that number points both rows and
 * later purchases at another piece. Row clicks are subscribed on enable and dropped on disable.
 */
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
        // Kept after the first enable, so OnDisable removes the delegate added here and reopening
        // doesn't stack handlers.
        _damage ??= UpgradeDamage;
        _speed ??= UpgradeSpeed;
        if (damageContainer != null) damageContainer.onUpgradeClick += _damage;
        if (speedContainer != null) speedContainer.onUpgradeClick += _speed;
    }

    protected override void OnDisable()
    {
        if (damageContainer != null && _damage != null) damageContainer.onUpgradeClick -= _damage;
        if (speedContainer != null && _speed != null) speedContainer.onUpgradeClick -= _speed;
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

    /// <summary>
    /// The click's ID is ignored: with MyID 3 the key is GunArtDamageLvl(3). Rows refresh only when
    /// Buy returns true.
    /// </summary>
    public void UpgradeDamage(int ID)
    {
        if (UpgradeRows.Buy(gunDamage, SaveKeys.GunArtDamageLvl(MyID), Singletons.InScene(GameController.Instance, Scene), Settings)) ShowGun();
    }

    public void UpgradeSpeed(int ID)
    {
        if (UpgradeRows.Buy(gunSpeed, SaveKeys.GunArtSpeedLvl(MyID), Singletons.InScene(GameController.Instance, Scene), Settings)) ShowGun();
    }
}
