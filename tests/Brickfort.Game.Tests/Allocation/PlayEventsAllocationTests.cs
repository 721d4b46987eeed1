using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Allocation;

/// <summary>
/// The events of normal play make no garbage, each on its own: a kill (the money label, the flash and
/// death routines, the character's next target and its firing), a wave's start (the spawn points'
/// routines and their log line), a blow on the character and its healing (the health label), and
/// the coins of a purchase (the money label, the spot's price label and stored price), and walking
/// into a zone and out again (its routine started and stopped by name), and bricks still flying in
/// to a wall filled meanwhile (its counter past the slots). Each is
/// measured in a scene past its first minute, over three rounds (fewest bytes), so what the physics
/// makes as a crowd sets a new peak, and the runtime's first call of a method, stay out of it.
/// </summary>
public class PlayEventsAllocationTests
{
    const float Frame = SceneDriver.Frame;

    public static TheoryData<string> Events => new() { "kill", "wave start", "blow and healing", "pillar coins", "artillery coins", "zone entries", "bricks landing on a full wall" };

    [Theory]
    [MemberData(nameof(Events))]
    public void An_event_of_normal_play_allocates_nothing(string what)
    {
        var scene = GameScene.Build(GameServices.CreateHeadless(7));
        scene.RethrowExceptions = true;
        scene.Begin();
        var gc = scene.FindComponent<GameController>()!;
        var sm = scene.FindComponent<SpawnManager>()!;
        var pc = scene.FindComponent<PlayerController>()!;
        SceneDriver.Run(scene, 60);
        gc.AddMoney(10_000);
        var enemies = new List<EnemyController>();
        var killed = new List<EnemyController>();
        var spawners = scene.FindComponents<EnemySpawner>().ToArray();
        Func<bool> released = () =>
        {
            for (int i = 0; i < spawners.Length; i++)
                if (spawners[i].IsReleasing) return true;
            return false;
        };
        var pillar = gc.StolbControllers.Where(p => !p.Built).MaxBy(p => p.Cost)!;
        var spot = scene.FindComponents<ArtBuyController>(includeInactive: true).First(s => !s.Bought);
        int pillarCost = pillar.Cost, spotCost = spot.Cost;
        var wall = gc.WallControllers[0];
        var factory = scene.FindComponent<FactoryController>()!;
        var playerCollider = scene.FindWithTag(Tags.Player)!.GetComponent<Collider>()!;
        (Component zone, string routine)[] zones = [(pillar, "BuildingIE"), (wall, "BuildingIE"), (factory, "CollectIE")];

        Action round = what switch
        {
            "kill" => () =>
            {
                // between rounds: a living enemy to kill, found before the count starts
                var e = enemies[^1];
                killed.Add(e);
                e.ShotVoid(1e9f);
                SceneDriver.Step(scene, 10);
            },
            // the countdown's last second and the step that starts the spawn points (their first
            // release comes a wait later)
            "wave start" => () => Assert.True(SceneDriver.StepUntil(scene, released, 120)),
            "blow and healing" => () =>
            {
                pc.MinusHp();
                pc.StartHeal();
                SceneDriver.Step(scene, 60);
            },
            "pillar coins" => () => { for (int i = 0; i < 5; i++) gc.StolbBuyZapros(pillar); },
            "artillery coins" => () => { for (int i = 0; i < 5; i++) gc.ArtBuyZapros(spot); },
            "zone entries" => () =>
            {
                // as the zones' trigger hooks do when the character walks in and out
                for (int i = 0; i < zones.Length; i++) PlayerZone.Enter(zones[i].zone, playerCollider, zones[i].routine);
                SceneDriver.Step(scene, 3);
                for (int i = 0; i < zones.Length; i++) PlayerZone.Leave(zones[i].zone, playerCollider, zones[i].routine);
                SceneDriver.Step(scene, 1);
            },
            "bricks landing on a full wall" => () => { for (int i = 0; i < 5; i++) wall.BuildingProverka(); },
            _ => throw new ArgumentException(what),
        };

        long fewest = long.MaxValue;
        for (int r = 0; r < 3; r++)
        {
            if (what == "kill")
            {
                SceneDriver.RunUntil(scene, () => gc.Mob_Spawn >= 2, 600);
                enemies.Clear();
                enemies.AddRange(scene.FindComponents<EnemyController>().Where(e => !e.IsDead));
                enemies.EnsureCapacity(enemies.Count + 1);
                killed.EnsureCapacity(killed.Count + 1);
            }
            if (what == "wave start")
            {
                int wave = sm.GetCurrentLevel;
                SceneDriver.RunUntil(scene, () => sm.GetCurrentLevel > wave, 900);
                // the countdown's last second (the label keeps its last text between waves)
                SceneDriver.RunUntil(scene, () => gc.Timer_Object!.ActiveSelf && gc.Timer_Text!.Text == "00 : 01", 60);
            }
            if (what == "blow and healing") pc.ResetVoid();
            // the wall fills up first (and completes), then the late bricks land
            if (what == "bricks landing on a full wall")
                while (wall.Text_Wall_Count < wall.SlotCount) wall.BuildingProverka();
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        switch (what)
        {
            case "kill": Assert.True(killed.Count == 3 && killed.All(e => e.IsDead || !e.GameObject.ActiveSelf), "the enemies died"); break;
            case "wave start": Assert.True(released(), "the spawn points started"); break;
            case "blow and healing": Assert.True(pc.Hp < 100, "the blows landed"); break;
            case "pillar coins": Assert.Equal(pillarCost - 15, pillar.Cost); break;
            case "artillery coins": Assert.Equal(spotCost - 45, spot.Cost); break;
            case "zone entries": Assert.True(pillar.Cost < pillarCost, "the pillar took coins"); break;
            case "bricks landing on a full wall":
                Assert.True(wall.Text_Wall_Count > wall.SlotCount, $"{wall.Text_Wall_Count} counted");
                Assert.Equal($"{wall.Text_Wall_Count} / {wall.SlotCount}", wall.BuildText!.Text);
                break;
        }
        Assert.Equal(0, fewest);
    }
}
