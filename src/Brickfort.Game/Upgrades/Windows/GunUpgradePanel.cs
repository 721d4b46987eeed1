using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// A gun window's panel: damage and fire rate of the gun <see cref="MyID"/>, each a row over a table
/// and the level stored under the gun's key. It refreshes when the window opens and after each
/// purchase, not when money arrives. Opening refreshes with the number left from the last use; the
/// station's <see cref="SetID"/> in the same frame refreshes again. The turret and artillery panels
/// differ only in their keys and in the turret's debug line.
/// </summary>
public abstract partial class GunUpgradePanel : Component
{
    public UPGGunProperty? gunDamage;
    public UpgradeContainer? damageContainer;
    public UPGGunProperty? gunSpeed;
    public UpgradeContainer? speedContainer;
    public int MyID;

    // made with the panel, not at the window's first opening in the middle of play
    [NotCopied] readonly UpgradeContainer.OnUpgradeClick _damage;
    [NotCopied] readonly UpgradeContainer.OnUpgradeClick _speed;

    protected GunUpgradePanel()
    {
        _damage = UpgradeDamage;
        _speed = UpgradeSpeed;
    }

    /// <summary>The stored damage level's key of gun <paramref name="id"/>.</summary>
    protected abstract string DamageKey(int id);
    /// <summary>The stored fire-rate level's key of gun <paramref name="id"/>.</summary>
    protected abstract string SpeedKey(int id);
    /// <summary>After a purchase, before the rows refresh.</summary>
    protected virtual void Bought(string key) { }

    protected override void OnEnable()
    {
        ShowGun();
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
        UpgradeRows.Refresh(gunDamage, DamageKey(MyID), damageContainer, Settings);
        UpgradeRows.Refresh(gunSpeed, SpeedKey(MyID), speedContainer, Settings);
    }

    public void UpgradeDamage(int ID) => Buy(gunDamage, DamageKey(MyID));

    public void UpgradeSpeed(int ID) => Buy(gunSpeed, SpeedKey(MyID));

    void Buy(UPGGunProperty? table, string key)
    {
        if (!UpgradeRows.Buy(table, key, Singletons.InScene(GameController.Instance, Scene), Settings)) return;
        Bought(key);
        ShowGun();
    }
}
