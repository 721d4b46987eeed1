using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Waves;

/// <summary>
/// A fully built late base (every station at 10, every level at 4, three tents, full walls) plays
/// through a boss wave without a frame that allocates: the pool holds as many of each boss, death
/// effect and coin effect as the wave records can send at once, and the physics has room for the
/// bosses' crowd at the wall. Wave 40 sends the first two bosses together among up to 40 releases.
/// </summary>
public class BossWaveAllocationTests
{
    const float Frame = 1f / 60f;

    [Fact]
    public void A_built_base_plays_a_boss_wave_without_a_frame_that_allocates()
    {
        // The seeded run plays the same each time: a frame the game allocates in allocates again in a
        // second run, while the runtime's own work on this thread (tiering a method up, beside the other
        // tests) lands in one frame or another. So a frame fails only when it allocates in both runs.
        var (frames, wave, bosses) = PlayToTheEndOfWave40();
        if (frames.Count > 0)
        {
            var (again, _, _) = PlayToTheEndOfWave40();
            frames = frames.Where(f => again.ContainsKey(f.Key)).ToDictionary();
        }

        Assert.True(wave >= 40, $"wave 40 was cleared (now at wave {wave + 1})");
        Assert.True(bosses > 12, $"the boss wave had more bosses out at once than a small pool holds ({bosses})");
        Assert.True(frames.Count == 0, "frames that allocated in both runs (frame: bytes): "
            + string.Join(", ", frames.Take(20).Select(f => $"{f.Key}: {f.Value}")));
    }

    static (Dictionary<int, long> Frames, int Wave, int MostBossesAtOnce) PlayToTheEndOfWave40()
    {
        var services = GameServices.CreateHeadless(3);
        var store = services.Settings;
        foreach (var (key, value) in BuiltBase()) store.SetInt(key, value);
        // wave 39 first: its minute is the warm-up the frame statistics leave out
        store.SetInt(SaveKeys.GameWaveLevel, 38);

        var scene = GameScene.Build(services);
        scene.RethrowExceptions = true;
        scene.Begin();
        var sm = scene.FindComponent<SpawnManager>()!;
        for (int i = 0; i < 3600; i++) scene.Step(Frame);

        var frames = new Dictionary<int, long>();
        int most = 0;
        for (int i = 0; i < 12 * 3600 && sm.GetCurrentLevel < 40; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Step(Frame);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) frames[i] = bytes;
            if (i % 30 == 0) most = Math.Max(most, BossesOut(scene));
        }
        return (frames, sm.GetCurrentLevel, most);
    }

    // copies are named after their template (enemies.json's names)
    static int BossesOut(Scene scene)
    {
        int n = 0;
        foreach (var e in scene.FindComponents<EnemyController>())
            if (!e.IsDead && e.GameObject.Name.StartsWith("Boss_", StringComparison.Ordinal)) n++;
        return n;
    }

    static IEnumerable<(string Key, int Value)> BuiltBase()
    {
        for (int w = 0; w < 4; w++)
        {
            yield return (SaveKeys.WallBuildCount(w), 60);
            yield return (SaveKeys.WallPostr(w), 1);
        }
        for (int id = 0; id < 6; id++)
        {
            yield return (SaveKeys.GunTurretDamageLvl(id), 4);
            yield return (SaveKeys.GunTurretSpeedLvl(id), 4);
            yield return (SaveKeys.Lvl($"TurretStation_{id}"), 10);
        }
        for (int id = 0; id < 2; id++)
        {
            yield return (SaveKeys.Open($"ArtBuy_{id}"), 1);
            yield return (SaveKeys.Cost($"ArtBuy_{id}"), 0);
            yield return (SaveKeys.GunArtDamageLvl(id), 4);
            yield return (SaveKeys.GunArtSpeedLvl(id), 4);
            yield return (SaveKeys.Lvl($"ArtStation_{id}"), 10);
        }
        for (int id = 0; id < 3; id++)
        {
            yield return (SaveKeys.Open($"Palatka_{id}"), 1);
            yield return (SaveKeys.WorkerCapacity(id.ToString()), 4);
        }
        yield return (SaveKeys.Lvl("FactoryStation"), 10);
        yield return (SaveKeys.FactoryOutputCapacityLvl, 4);
        yield return (SaveKeys.FactoryProductionSpeedLvl, 4);
        yield return (SaveKeys.PlayerCapacity, 4);
        yield return (SaveKeys.PlayerDamage, 4);
        yield return (SaveKeys.TutorialTipDone, 1);
    }
}
