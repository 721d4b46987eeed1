using Brickfort.Desktop;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.EndToEnd;

/// <summary>
/// A replayed input script through the desktop's own session (what --headless --input runs): the
/// character walks from its start to the factory and fills its bag, walks to the west pillar P0, pays
/// its 20 coins, and lays the bag into the wall W0 that the pillar unlocks; then it steps back into the
/// base and the first wave is fought. The wall's stored count at the next wave start must be higher
/// than the one stored when the first wave started.
/// </summary>
/// <remarks>
/// W0 is the wall that the first wave's enemies leave alone: their paths cross the line at W1, the door
/// and W2. The character goes back to about its start before they come, where it meets them as a
/// character left alone does.
/// </remarks>
public class BrickRunTests
{
    const string Script = """
        # to the factory (west, then south into its zone)
        0.5 stick -1 0
        1.8 stick 0 -1
        2.4 release
        # bag full: west past the machine, north to the wall line, west onto P0's spot
        4.0 stick -1 0
        4.8 stick 0 1
        6.2 release
        6.3 stick -1 0
        6.7 release
        # P0 stands after 20 coins and W0 takes the bricks; then back into the base
        11.0 stick 0.92 -0.39
        13.3 release
        """;

    const string StoredW0 = "Wall_Build_Count_0";

    [Fact]
    public void Bricks_carried_from_the_factory_raise_the_wall_s_stored_count_at_the_next_wave_start()
    {
        var services = GameServices.CreateHeadless(5);
        var session = new GameSession(services, InputScript.Parse(Script, "brick-run"), fixedStep: true);
        var settings = services.Settings;
        session.Start();

        // the first wave's save comes 0.1 s after start-up
        RunUntil(session, () => settings.HasKey(StoredW0), 2);
        int before = settings.GetInt(StoredW0);
        var scene = session.Scene!;
        scene.RethrowExceptions = true;
        var bag = scene.FindComponent<PlayerBagController>()!;
        var wall = scene.Find("Wall_0")!.GetComponent<WallController>()!;
        var pillar = scene.Find("Stolb_0")!.GetComponent<StolbController>()!;
        Assert.Equal(before, wall.Build_Count);

        RunUntil(session, () => session.GameTime >= 4.0, 5);
        int carried = bag.Count;
        Assert.True(carried >= 5, $"the bag holds {carried} bricks at the factory");

        RunUntil(session, () => session.GameTime >= 11.0, 8);
        Assert.True(pillar.Built);
        Assert.Equal(0, bag.Count);
        Assert.Equal(before + carried, wall.Build_Count);
        Assert.Equal(before, settings.GetInt(StoredW0)); // laid bricks are stored only at the next wave start

        // the first wave is cleared, then the next one starts with a save
        RunUntil(session, () => settings.GetInt("GameWaveLevel_") >= 1, 300);
        RunUntil(session, () => settings.GetInt(StoredW0) != before, 5);
        Assert.Equal(before + carried, settings.GetInt(StoredW0));
        Assert.Equal(wall.Build_Count, settings.GetInt(StoredW0));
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
