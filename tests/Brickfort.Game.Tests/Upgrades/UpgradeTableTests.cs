/*
 * Checks how an upgrade table answers for a price and for a value, then pins the levels loaded
 * from content. The first tests build small tables through Table, whose costs reveal which level
 * was read; the last loads the real ones through UpgradeTables.Load. Cost and ValueAt treat an
 * index beyond the table differently: the first answers -1, the second clamps.
 */
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Upgrades;

public class UpgradeTableTests
{
    /// <summary>
    /// Gives level i the cost i * 100, so a returned price names its level: five values have the
    /// costs 0, 100, 200, 300 and 400.
    /// </summary>
    static UPGUnitProperty Table(params int[] values)
    {
        var t = new UPGUnitProperty();
        for (int i = 0; i < values.Length; i++) t.upgrades.Add(new UPGBase.PropertyLevel(values[i], i * 100));
        return t;
    }

    [Theory]
    [InlineData(1, 100)]  // nothing bought yet: the row offers level 1 at its price
    [InlineData(4, 400)]  // the last level still has a price
    [InlineData(5, -1)]   // one past the last level: at the maximum
    [InlineData(10, -1)]  // a stored level beyond the table
    public void Cost_is_the_next_levels_price_and_minus_one_past_the_last_level(int nextLevel, int expected)
    {
        Assert.Equal(expected, Table(10, 15, 20, 25, 30).Cost(nextLevel));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(4, 30)]
    [InlineData(9, 30)]  // clamped to the last level
    [InlineData(-1, 10)] // clamped to level 0
    public void A_stored_level_reads_the_value_of_the_clamped_level(int stored, int expected)
    {
        Assert.Equal(expected, Table(10, 15, 20, 25, 30).ValueAt(stored));
    }

    [Fact]
    public void A_one_level_table_can_never_be_raised()
    {
        var t = Table(7);
        // The single level has index 0, so the next level, 1, is already past the end and has no
        // price. ValueAt(3) clamps back to index 0 and gives 7.
        Assert.Equal(-1, t.Cost(1));
        Assert.Equal(7, t.ValueAt(0));
        Assert.Equal(7, t.ValueAt(3));
    }

    [Fact]
    public void The_nine_tables_load_from_content_with_the_levels_of_the_level_sheet()
    {
        var t = UpgradeTables.Load(new DataAssets());
        // Takes the base type, so the same helper reads player, worker, gun and factory tables.
        int[] Values(UPGBase b) => b.Levels.Select(l => l.value).ToArray();
        int[] Costs(UPGBase b) => b.Levels.Select(l => l.cost).ToArray();

        // Length and order count in these comparisons: adding, removing or moving a level in the
        // content fails here until the numbers below are changed too.
        Assert.Equal(new[] { 10, 15, 20, 25, 30 }, Values(t.PlayerCapacity));
        // Level 0 costs 0 because it is held from the start; the first price a row asks is the one
        // at index 1.
        Assert.Equal(new[] { 0, 50, 120, 250, 500 }, Costs(t.PlayerCapacity));
        Assert.Equal(new[] { 1, 2, 3, 4, 6 }, Values(t.PlayerDamage));
        Assert.Equal(new[] { 5, 8, 12, 16, 20 }, Values(t.WorkerCapacity));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, Values(t.TurretDamage));
        Assert.Equal(new[] { 60, 90, 120, 150, 180 }, Values(t.TurretFireRate));
        Assert.Equal(new[] { 2, 3, 4, 6, 8 }, Values(t.ArtDamage));
        Assert.Equal(new[] { 12, 15, 20, 30, 40 }, Values(t.ArtFireRate));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, Values(t.FactoryProductionSpeed));
        Assert.Equal(new[] { 11, 16, 21, 26, 31 }, Values(t.FactoryOutputCapacity));
        Assert.Equal(UPGGunProperty.Type.Speed, t.TurretFireRate.type);
        Assert.Equal(UPGFactoryProperty.Type.OutputCapacity, t.FactoryOutputCapacity.type);
        Assert.Equal("shots/min", t.ArtFireRate.modif);
        foreach (var table in new UPGBase[] { t.TurretFireRate, t.ArtFireRate })
            Assert.All(table.Levels, l => Assert.True(l.value > 0)); // users divide by them
    }
}
