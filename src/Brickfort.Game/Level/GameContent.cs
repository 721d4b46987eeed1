using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Every content file of the game: the level's numbers (Content/Level), the nine upgrade tables
/// (Content/Upgrades), the wave and enemy records (Content/Waves) and the sound descriptions (Content/Audio). Each file is read and checked on
/// its own, then the references from one file into another; the first fault throws
/// <see cref="LevelDataException"/> naming file and field, so broken content stops the start before a
/// builder can trip over it. Content is read once per data assets: a second load hands back the same checked records.
/// </summary>
public sealed class GameContent
{
    public required LevelData Level { get; init; }
    public required UpgradeTables Upgrades { get; init; }
    public required EnemyRecordList Enemies { get; init; }
    public required WaveRecordList Waves { get; init; }
    public required AudioContent Audio { get; init; }

    /// <summary>
    /// Every content file of <paramref name="data"/>, read and checked the first time it is asked for
    /// (the program's start-up check) and the same instance after that (the scene build): a fault
    /// throws and is not remembered.
    /// </summary>
    public static GameContent Load(DataAssets data) => Checked.GetValue(data, Read);

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<DataAssets, GameContent> Checked = new();

    static GameContent Read(DataAssets data)
    {
        var content = new GameContent
        {
            Level = LevelData.Load(data),
            Upgrades = UpgradeTables.Load(data),
            Enemies = EnemyRecordList.Load(data),
            Waves = WaveRecordList.Load(data),
            Audio = AudioContent.Load(data),
        };
        content.CheckAcross();
        return content;
    }

    /// <summary>References from one file into another, once every file is known to be sound on its own.</summary>
    void CheckAcross()
    {
        // a tent's worker carries bricks to one of the walls of the wall line
        var tents = new LevelCheck(LevelData.Folder + TentsData.File);
        string fortifications = LevelData.Folder + FortificationsData.File;
        int walls = Level.Fortifications.Walls.Ends.Length;
        for (int k = 0; k < Level.Tents.Tents.Count; k++)
        {
            int wall = Level.Tents.Tents[k].Wall;
            if (wall >= walls)
                tents.Fail($"tents[{k}].wall", $"no wall of index {wall} in {fortifications} (it has {walls}, 0 to {walls - 1})");
        }

        // a worker leaves the factory only with as many bricks as its capacity, so its bag must hold them
        var capacity = new LevelCheck(UpgradeTables.Folder + "WorkerCapacity.json");
        int bagSlots = Level.Tents.Worker.BagSlots;
        var levels = Upgrades.WorkerCapacity.Levels;
        for (int i = 0; i < levels.Count; i++)
            if (levels[i].value > bagSlots)
                capacity.Fail($"upgrades[{i}].value", $"expected at most {bagSlots}, the bag slots of a worker in {LevelData.Folder + TentsData.File} (worker.bagSlots), found {levels[i].value}");

        // a wave's regular enemy is a record of the enemy list, by position
        var waves = new LevelCheck(WaveRecordList.File);
        int enemies = Enemies.enemies.Count;
        for (int i = 0; i < Waves.waves.Count; i++)
        {
            int enemy = Waves.waves[i].enemy;
            if (enemy >= enemies)
                waves.Fail($"waves[{i}].enemy", $"no enemy at position {enemy} in {EnemyRecordList.File} (it has {enemies}, 0 to {enemies - 1})");
        }
    }
}
