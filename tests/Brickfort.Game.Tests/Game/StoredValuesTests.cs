/*
 * Checks what happens to stored numbers that lie outside their range, first at load and then in
 * the purchases and waves that use them. The load tests set one key, build the scene, and read the
 * corrected value and the error lines. Others reach past that check by changing a level during
 * play, or follow a corrected price through a real purchase. GameRig covers the load, StationRig
 * the buying, and WaveRig the end of a wave.
 */
using Brickfort.Game;
using Brickfort.Game.Tests.Upgrades;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Game;

/// <summary>Hand-edited stores: values no play can leave are brought into range once, when the game scene is built.</summary>
public class StoredValuesTests
{
    /// <summary>
    /// Expected amounts are computed from the station data, so a changed price does not break these
    /// tests.
    /// </summary>
    static readonly UpgradesData.StationsData S = StationRig.Data.Stations;

    [Theory]
    // stations: 0..10
    [InlineData("TurretStation_2_Lvl", -20000, 0)]
    [InlineData("TurretStation_2_Lvl", -1, 0)]
    [InlineData("ArtStation_0_Lvl", -5, 0)]
    [InlineData("FactoryStation_Lvl", 11, 10)]
    [InlineData("TurretStation_4_Lvl", 3, 3)]
    // the wave index: 0 up to the last whose number still fits
    [InlineData("GameWaveLevel_", -5, 0)]
    [InlineData("GameWaveLevel_", int.MaxValue, SpawnManager.MaxWaveIndex)]
    [InlineData("GameWaveLevel_", 7, 7)]
    // prices: 0 and more
    [InlineData("Palatka_0_Cost", -50, 0)]
    [InlineData("ArtBuy_0_Cost", int.MinValue, 0)]
    [InlineData("ArtBuy_1_Cost", 40, 40)]
    // upgrade levels: within their table
    [InlineData("PlayerCapacity_", -3, 0)]
    [InlineData("WorkerCapacity_1_", -1, 0)]
    [InlineData("GunTurretDamageLvl_2_", 999, -1)] // -1: the table's last level
    [InlineData("GunArtSpeedLvl_0_", 2, 2)]
    // not ours to judge: money may be below 0, a wall's count is clamped by the wall itself
    [InlineData("Money", -5, -5)]
    [InlineData("Wall_Build_Count_1", -3, -3)]
    public void A_stored_value_outside_its_range_is_brought_into_it_with_one_error_line(string key, int stored, int expected)
    {
        var rig = new GameRig(s => s.SetInt(key, stored));
        // The last level's index depends on the table's length, so it is worked out here: a table
        // of n levels gives n - 1. No case can therefore expect a real -1.
        if (expected == -1) expected = UpgradeTables.Load(rig.Services.Data).TurretDamage.Levels.Count - 1;

        // The correction is written back to the store, not just applied in memory.
        Assert.Equal(expected, rig.Services.Settings.GetInt(key));
        var lines = rig.Services.Log.Lines.Where(l => l.Level == LogLevel.Error && l.Text.Contains($"\"{key}\"")).ToList();
        // A value already in range, or one that is not checked, must pass without an error line.
        if (expected == stored)
        {
            Assert.Empty(lines);
            return;
        }
        var line = Assert.Single(lines);
        Assert.Contains($"was {stored}", line.Text);
        Assert.EndsWith($"using {expected}", line.Text);
    }

    /// <summary>
    /// The Open flag makes the difference: a negative price on an unsold spot becomes 0, but on a
    /// bought one it is the normal remainder of a last payment larger than what was owed.
    /// </summary>
    [Fact]
    public void A_bought_spot_keeps_the_overshoot_its_last_step_stored()
    {
        var rig = new GameRig(s =>
        {
            s.SetInt("ArtBuy_0_Open", 1);
            s.SetInt("ArtBuy_0_Cost", -2);
        });
        Assert.Equal(-2, rig.Services.Settings.GetInt("ArtBuy_0_Cost"));
        Assert.DoesNotContain(rig.Services.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_pillar_station_stored_far_below_0_sells_one_turret_and_stores_level_1()
    {
        var r = new StationRig(s =>
        {
            s.SetInt("Money", 1_000_000);
            s.SetInt("TurretStation_2_Lvl", -20000);
        });
        // The level was raised to 0 at load, so one purchase leads to level 1. Two seconds with a
        // million coins must still buy one turret, not a series of them.
        r.AtPillar(2);
        r.Run(2.0);

        var station = r.Pillar(2);
        Assert.Equal(1, station.Lvl);
        Assert.Equal(1, r.Settings.GetInt("TurretStation_2_Lvl"));
        Assert.Equal(1_000_000 - S.TurretCostBox[0], r.GC.GetMoney);
        Assert.Equal(0, StationRig.ActiveModel(r.TurretModels(2)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(-20000)]
    public void A_buy_in_progress_never_starts_another_whatever_the_level_and_the_gain(int level)
    {
        // the level set in play, past the load's own check: the station's guard alone holds
        var r = new StationRig();
        // Without money the character can stand at the pillar and the purchase cannot finish,
        // which leaves time to change the level before the money arrives.
        r.SetMoney(0);
        r.AtPillar(2);
        r.Run(0.1);
        var station = r.Pillar(2);
        station.Lvl = level;
        int price = S.TurretCostBox[0];

        // One gain worth 1000 turrets arrives at once. A single price is taken, leaving 999, and
        // the level becomes 1 even from -20000, so it is not simply counted up by one.
        r.GC.MoneyPlus(price * 1000);

        Assert.Equal(1, station.Lvl);
        Assert.Equal(price * 999, r.GC.GetMoney);
        Assert.Equal(1, r.Settings.GetInt("TurretStation_2_Lvl"));
        // A second large gain with the character still there must not start the next purchase
        // either.
        r.GC.MoneyPlus(price * 1000);
        Assert.Equal(1, station.Lvl);
    }

    [Fact]
    public void Stored_prices_below_0_complete_their_purchase_and_pay_nothing_back()
    {
        var r = new StationRig(s =>
        {
            s.SetInt("Money", 10);
            s.SetInt("Palatka_0_Cost", -50);
            s.SetInt("ArtBuy_0_Cost", -100);
            s.SetInt(SaveKeys.GameWaveLevel, 1); // the spots show from the second wave
        });
        r.Run(0.1);
        var tent = r.Scene.Find("Palatka_0")!.GetComponent<PalatkaController>()!;
        var spot = r.Scene.FindComponents<ArtBuyController>(includeInactive: true).Single(a => a.Name == "ArtBuy_0");

        // The stored -50 became 0, so the tent is bought for nothing and the 10 coins stay as they
        // are.
        tent.NewBuy();
        Assert.True(tent.buy);
        Assert.Equal(10, r.GC.GetMoney);

        r.GC.ArtBuyZapros(spot); // pays 3, and the 3 past the price come back
        Assert.True(spot.Bought);
        Assert.Equal(10, r.GC.GetMoney);
    }

    [Fact]
    public void The_wave_index_stops_at_its_last_value_instead_of_wrapping()
    {
        // One wave with a single enemy, so killing that enemy completes the level at the highest
        // index.
        var rig = WaveRig.Create(s => s.SetInt(SaveKeys.GameWaveLevel, SpawnManager.MaxWaveIndex), WaveRig.Waves((1, 0.1f, 0.1f)));
        // KillAll hits just the enemies alive at that moment, so one has to be released first.
        rig.RunUntil(() => rig.GC.Mob_Count >= 1, 30);
        rig.KillAll();
        // The index is read after the completion is recorded; read earlier, it would be unchanged
        // for the wrong reason.
        rig.RunUntil(() => rig.Services.Analytics.Records.Any(e => e.Event == AnalyticsService.LevelCompletedEvent), 10);

        Assert.Equal(SpawnManager.MaxWaveIndex, rig.SM.GetCurrentLevel);
        Assert.Equal(SpawnManager.MaxWaveIndex, rig.Services.Settings.GetInt(SaveKeys.GameWaveLevel));
    }
}
