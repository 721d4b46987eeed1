/*
 * Checks the shipped wave and enemy data by loading the JSON through the asset loader, without
 * building a scene. It pins the first and last waves exactly and holds the ones between to rules
 * of order, so tuning the data may mean changing the numbers here.
 */
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Waves;

public class WaveContentTests
{
    [Fact]
    public void Twelve_waves_grow_from_six_weak_enemies_to_forty_strong_ones()
    {
        var waves = new DataAssets().Load<WaveRecordList>("Waves/waves.json").waves;
        Assert.Equal(12, waves.Count);
        var first = waves[0];
        var last = waves[^1];
        Assert.Equal((6, 3, 1, 2f, 4f), (first.maxCount, first.modifHealth, first.modifDamage, first.minCooldown, first.maxCooldown));
        Assert.Equal((40, 30, 3, 0.8f, 1.6f), (last.maxCount, last.modifHealth, last.modifDamage, last.minCooldown, last.maxCooldown));
        // Neighbours are compared from the second record on: the enemy count must rise strictly,
        // while health may stay level.
        for (int i = 1; i < waves.Count; i++)
        {
            Assert.True(waves[i].maxCount > waves[i - 1].maxCount);
            Assert.True(waves[i].modifHealth >= waves[i - 1].modifHealth);
        }
        // A minimum above the maximum would leave no valid range for a release wait.
        Assert.All(waves, w => Assert.True(w.minCooldown > 0 && w.minCooldown <= w.maxCooldown));
        Assert.All(waves, w => Assert.Equal(0, w.enemy));
    }

    [Fact]
    public void Six_enemy_records_a_regular_walker_and_five_larger_slower_bosses()
    {
        var enemies = new DataAssets().Load<EnemyRecordList>("Waves/enemies.json").enemies;
        Assert.Equal(6, enemies.Count);
        // Records must stand in the order of the enum's values, so the record at index i has the
        // type numbered i.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => (EnemyData.Type)i), enemies.Select(e => e.type));
        Assert.Equal((3f, 5, 1f), (enemies[0].speed, enemies[0].reward, enemies[0].scale));
        foreach (var boss in enemies.Skip(1))
        {
            Assert.InRange(boss.speed, 2f, 2.5f);
            Assert.Contains(boss.reward, new[] { 15, 20 });
            Assert.True(boss.scale > 1f);
            // darker than the regular walker
            Assert.True(boss.color.Sum() < enemies[0].color.Sum());
        }
    }
}
