namespace Brickfort.Game;

/// <summary>The artillery window's panel: damage and fire rate of the piece <see cref="GunUpgradePanel.MyID"/>; unlike the turret panel, a purchase writes no debug line.</summary>
public sealed partial class UIUpgradeArt : GunUpgradePanel
{
    protected override string DamageKey(int id) => SaveKeys.GunArtDamageLvl(id);

    protected override string SpeedKey(int id) => SaveKeys.GunArtSpeedLvl(id);
}
