using Brickfort.Desktop;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.EndToEnd;

/// <summary>
/// A replayed input script through the desktop's own session (the path of --headless --input): the
/// character walks from its start to the factory, fills its bag, walks to the wall W1 (between P1 and P2)
/// and lays the bricks. The wall's stored count at the next wave start must be higher than the one stored
/// at the start of the first wave.
/// </summary>
public class BrickRunTests
{
    // start (0, -12) -> west and south into the factory's zone -> east and north into W1's build zone
    const string Script = """
        # walk to the factory
        0.5 stick -1 0
        1.8 stick 0 -1
        2.4 release
        # collect, then walk to the wall
        5.0 stick 1 0
        5.8 stick 0 1
        7.2 release
        # lay, then step back into the base: a character seen over a wall holds the enemies at it
        8.5 stick 0.447 -0.894
        9.5 release
        """;

    const string StoredW1 = "Wall_Build_Count_1";

    [Fact]
    public void Bricks_carried_from_the_factory_raise_the_wall_s_stored_count_at_the_next_wave_start()
    {
        var services = GameServices.CreateHeadless(5);
        var session = new GameSession(services, InputScript.Parse(Script, "brick-run"), fixedStep: true);
        var settings = services.Settings;
        session.Start();

        // the first wave's save comes 0.1 s after start-up
        RunUntil(session, () => settings.HasKey(StoredW1), 2);
        int before = settings.GetInt(StoredW1);

        RunUntil(session, () => session.GameTime >= 4.5, 5);
        var scene = session.Scene!;
        scene.RethrowExceptions = true;
        var bag = scene.FindComponent<PlayerBagController>()!;
        var factory = scene.FindComponent<FactoryController>()!;
        Assert.True(bag.Count >= 5, $"the bag holds {bag.Count} bricks at the factory");
        int carried = bag.Count;

        var wall = scene.Find("Wall_1")!.GetComponent<WallController>()!;
        RunUntil(session, () => session.GameTime >= 8.4, 6);
        Assert.Equal(0, bag.Count);
        Assert.Equal(before + carried, wall.Build_Count);
        Assert.Equal(before, settings.GetInt(StoredW1)); // laid bricks are stored only at the next wave start
        _ = factory;

        // the first wave is cleared, then the next one starts with a save
        for (int k = 0; k < 60; k++)
        {
            RunUntil(session, () => session.GameTime >= 10 + k * 3, 4);
            var gc = scene.FindComponent<GameController>()!;
            if (k == 20) foreach (var o in scene.Objects) if (o.Tag == "Player" || o.Name == "Player") Console.WriteLine($"t PLAYEROBJ {o.Name} {o.Tag} {o.Transform.Position} active {o.ActiveInHierarchy} parent {o.Transform.Parent?.GameObject.Name}");
            var enemies = scene.FindComponents<EnemyController>();
            Console.WriteLine($"t {session.GameTime:0} alive {gc.Mob_Spawn} count {gc.Mob_Count} player {scene.FindWithTag("Player")!.Transform.Position} " + string.Join(" ", enemies.Select(e => e.Transform.Position.ToString("0.0", null) + ":" + (typeof(EnemyController).GetField("ActiveTransform", System.Reflection.BindingFlags.Public|System.Reflection.BindingFlags.NonPublic|System.Reflection.BindingFlags.Instance)!.GetValue(e) as Transform)?.GameObject.Name + ":" + e.PassedWalls + ":" + e.IsWalking + ":" + e.GetComponent<Rigidbody>()!.Velocity.ToString("0.0", null))));
        }
        RunUntil(session, () => settings.GetInt("GameWaveLevel_") >= 1, 300);
        RunUntil(session, () => settings.GetInt(StoredW1) != before, 5);
        Assert.True(settings.GetInt(StoredW1) > before, $"stored {settings.GetInt(StoredW1)}, before {before}");
        Assert.Equal(wall.Build_Count, settings.GetInt(StoredW1));
    }

    static void RunUntil(GameSession session, Func<bool> condition, double maxSeconds)
    {
        double end = session.GameTime + maxSeconds;
        while (!condition())
        {
            Assert.True(session.GameTime < end, $"not reached within {maxSeconds} s (game time {session.GameTime:0.00})");
            session.Step();
        }
    }
}
