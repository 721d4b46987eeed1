using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// The nine upgrade tables of the game. Every user of a property and the panel that raises it must
/// hold the same instance, so the level builders take them from here and hand them out.
/// </summary>
public sealed class UpgradeTables
{
    public UPGUnitProperty PlayerCapacity = new();
    public UPGUnitProperty PlayerDamage = new();
    public UPGUnitProperty WorkerCapacity = new();
    public UPGGunProperty TurretDamage = new();
    public UPGGunProperty TurretFireRate = new();
    public UPGGunProperty ArtDamage = new();
    public UPGGunProperty ArtFireRate = new();
    public UPGFactoryProperty FactoryProductionSpeed = new();
    public UPGFactoryProperty FactoryOutputCapacity = new();

    /// <summary>Reads the tables from Content/Upgrades; the data assets cache them, so every scene of a run shares them.</summary>
    public static UpgradeTables Load(DataAssets data) => new()
    {
        PlayerCapacity = data.Load<UPGUnitProperty>("Upgrades/PlayerCapacity.json"),
        PlayerDamage = data.Load<UPGUnitProperty>("Upgrades/PlayerDamage.json"),
        WorkerCapacity = data.Load<UPGUnitProperty>("Upgrades/WorkerCapacity.json"),
        TurretDamage = data.Load<UPGGunProperty>("Upgrades/TurretDamage.json"),
        TurretFireRate = data.Load<UPGGunProperty>("Upgrades/TurretFireRate.json"),
        ArtDamage = data.Load<UPGGunProperty>("Upgrades/ArtDamage.json"),
        ArtFireRate = data.Load<UPGGunProperty>("Upgrades/ArtFireRate.json"),
        FactoryProductionSpeed = data.Load<UPGFactoryProperty>("Upgrades/FactoryProductionSpeed.json"),
        FactoryOutputCapacity = data.Load<UPGFactoryProperty>("Upgrades/FactoryOutputCapacity.json"),
    };
}
