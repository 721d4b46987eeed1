using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Allocation;

/// <summary>
/// A running late wave makes no garbage: 40 enemies beat the four full walls (bricks knocked out,
/// debris tumbling, walls put back), six turrets and both artillery pieces fire, and now and then an
/// enemy dies (death and coin effects). Releases are paused,
/// as a new enemy is still a fresh copy of its template (the pool cannot yet reset one as new).
/// </summary>
public class WaveAllocationTests
{
    const float Frame = 1f / 60f;

    [Fact]
    public void A_busy_wave_after_its_first_seconds_allocates_nothing_per_frame()
    {
        var services = GameServices.CreateHeadless(5);
        var store = services.Settings;
        store.SetInt(SaveKeys.GameWaveLevel, 11);
        for (int w = 0; w < 4; w++) store.SetInt(SaveKeys.WallBuildCount(w), 60);
        for (int id = 0; id < 6; id++) store.SetInt(SaveKeys.GunTurretSpeedLvl(id), 4);
        foreach (var spot in new[] { "ArtBuy_0", "ArtBuy_1" }) store.SetInt(SaveKeys.Open(spot), 1);

        var scene = GameScene.Build(services);
        scene.RethrowExceptions = true;
        scene.Begin();
        for (int i = 0; i < 5; i++) scene.Step(Frame);
        var gc = scene.FindComponent<GameController>()!;
        var sm = scene.FindComponent<SpawnManager>()!;
        foreach (var p in gc.StolbControllers)
            while (!p.Built && p.Cost > 0) p.StolbSuccsefullBuy();
        foreach (var p in gc.StolbControllers)
        {
            var models = p.Transform.GetChild(StolbController.ChildTurretModels);
            models.GetChild(models.ChildCount - 1).GameObject.SetActive(true);
        }
        sm.GameObject.SetActive(false);
        foreach (var sp in gc.EnemySpawner_Box) sp.GameObject.SetActive(false);

        var template = sm.enemies[0].enemyTemplate!;
        var target = gc.EnemySpawner_Box[0].Transform.GetChild(2);
        var enemies = new List<EnemyController>();
        foreach (var w in gc.WallControllers)
            for (int i = 0; i < 10; i++)
            {
                var e = scene.Instantiate(template);
                e.SetPos(target, target, 3, 10_000_000);
                e.Transform.Position = new Vector3(w.Transform.Position.X - 3.6f + 0.8f * i, 1f, 1.1f + 1.05f * (i % 2));
                enemies.Add(e);
            }

        int refills = 0, knocked = 0, deaths = 0;
        void Frames(int n, bool killEvery300)
        {
            for (int i = 0; i < n; i++)
            {
                foreach (var w in gc.WallControllers)
                {
                    if (w.Build_Count < 60) knocked++;
                    if (w.Build_Count <= 52) { w.ReloadVoid(); refills++; }
                }
                if (killEvery300 && i % 300 == 150)
                {
                    // a plain loop: the test itself must not allocate inside the count
                    for (int k = 0; k < enemies.Count; k++)
                    {
                        if (enemies[k].IsDead) continue;
                        enemies[k].ShotVoid(1e9f);
                        deaths++;
                        break;
                    }
                }
                scene.Step(Frame);
            }
        }
        // the pools, the grid's cells and every list reach their working size
        Frames(1800, killEvery300: true);
        // Lists and pools still grow when the wave sets a new high (most debris at once, most colliders
        // live), which lands in one window or another; garbage made every frame, every shot or every death
        // lands in all of them. So: the quietest of four windows of ten seconds, with two deaths in each
        // (their coins change the money label, which keeps its characters without a new string).
        var windows = new long[4];
        for (int w = 0; w < windows.Length; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(600, killEvery300: true);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long allocated = windows.Min();
        Assert.True(refills > 0 && knocked > 0, "the walls were beaten");
        Assert.True(deaths >= 10, "enemies died");
        Assert.True(allocated == 0, $"every window allocated: {string.Join(", ", windows)} bytes in 600 frames");
    }
}
