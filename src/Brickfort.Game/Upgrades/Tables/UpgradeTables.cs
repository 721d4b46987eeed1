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

    /// <summary>The folder under the content root that holds the tables, one file per property.</summary>
    public const string Folder = "Upgrades/";

    /// <summary>
    /// Reads and checks the tables from Content/Upgrades (a fault throws <see cref="LevelDataException"/>
    /// naming file and field); the data assets cache them, so every scene of a run shares them.
    /// </summary>
    public static UpgradeTables Load(DataAssets data) => new()
    {
        PlayerCapacity = Read<UPGUnitProperty>(data, "PlayerCapacity.json", 1, "a bag that holds no brick"),
        PlayerDamage = Read<UPGUnitProperty>(data, "PlayerDamage.json"),
        WorkerCapacity = Read<UPGUnitProperty>(data, "WorkerCapacity.json", 1, "a bag that holds no brick"),
        TurretDamage = Read<UPGGunProperty>(data, "TurretDamage.json"),
        TurretFireRate = Read<UPGGunProperty>(data, "TurretFireRate.json", 1, "shots per minute: the pause between shots is 60 / value"),
        ArtDamage = Read<UPGGunProperty>(data, "ArtDamage.json"),
        ArtFireRate = Read<UPGGunProperty>(data, "ArtFireRate.json", 1, "shots per minute: the pause between shots is 60 / value"),
        FactoryProductionSpeed = Read<UPGFactoryProperty>(data, "FactoryProductionSpeed.json", 1, "the machine's speed: 0 stops it"),
        FactoryOutputCapacity = Read<UPGFactoryProperty>(data, "FactoryOutputCapacity.json", 2, "the conveyor holds value - 1 bricks"),
    };

    /// <summary>One table, checked on its own and against the least value its property can work with.</summary>
    static T Read<T>(DataAssets data, string file, int least = 0, string why = "") where T : UPGBase
    {
        string path = Folder + file;
        var table = LevelData.ReadFile<T>(data, path);
        var levels = table.Levels;
        for (int i = 0; i < levels.Count; i++)
            if (levels[i].value < least)
                new LevelCheck(path).Fail($"upgrades[{i}].value", $"expected {least} or more ({why}), found {levels[i].value}");
        UpgradeContainer.PrepareTexts(table);
        return table;
    }
}
