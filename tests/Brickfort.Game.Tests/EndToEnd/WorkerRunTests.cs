using Brickfort.Desktop;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.EndToEnd;

/// <summary>
/// A replayed input script through the desktop's own session, from a fresh game: the developer key
/// adds money, the character walks to the units station, waits for the window, switches to the
/// worker list, buys the first tent and its worker's first capacity level, then buys the turret on
/// P2 beside W1 and steps back into the base. Minutes later the worker's wall W1 holds more bricks
/// than it did at the start; a second start of the program on the same data folder finds the worker
/// there, at its bought capacity, carrying bricks again.
/// </summary>
public class WorkerRunTests() : DataFolderRun("workers", seed: 4)
{
    const string Script = """
        0.2  key Space
        0.4  key Space
        0.6  key Space
        # east and a little south onto the units station (8, -14)
        1.0  stick 0.97 -0.24
        1.8  release
        # the window is up 1.5 s after entering, grown 0.45 s later
        4.0  click ShowWorkersButton
        4.5  click BuyWorkerButton
        5.0  click WorkerCapacityButton
        # north, west along z = -5, north onto P2's station: standing still buys its turret, which
        # keeps the enemies off W1 while the worker fills it
        5.5  stick 0 1
        6.39 stick -1 0
        7.37 stick 0 1
        7.65 release
        # back into the base
        10.0 stick 0 -1
        10.8 release
        """;

    const double RunSeconds = 150;

    [Fact]
    public void A_worker_bought_in_the_units_window_fills_its_wall_and_is_back_at_work_after_a_restart_of_the_program()
    {
        var services = Services();
        var session = new GameSession(services, InputScript.Parse(Script, "worker-run"), fixedStep: true);
        session.Start();
        session.Step();
        session.Step();
        var scene = session.Scene!;
        scene.RethrowExceptions = true;
        var wall = scene.Find("Wall_1")!.GetComponent<WallController>()!;
        var worker = scene.Find("Worker_0")!.GetComponent<PomosnikController>()!;
        var gc = scene.FindComponent<GameController>()!;
        int start = wall.WallCount;
        Assert.False(worker.GameObject.ActiveSelf);

        while (session.GameTime < 6.5) session.Step();
        Assert.True(services.Settings.HasKey("Palatka_0_Open"));
        Assert.Equal(1, services.Settings.GetInt("WorkerCapacity_0_", 0));
        Assert.Equal(100 + 300 - 150 - 80, gc.GetMoney);
        Assert.True(worker.GameObject.ActiveSelf);

        // the worker's first full bag leaves with the bought capacity (8)
        int most = 0;
        while (session.GameTime < RunSeconds)
        {
            session.Step();
            if (worker.Destination == worker.Pos_2) most = Math.Max(most, worker.Count);
        }
        Assert.Equal(8, most);
        Assert.True(wall.WallCount > start, $"W1 holds {wall.WallCount} bricks, {start} at the start");
        Assert.True(services.Settings.GetInt("Wall_Build_Count_1", 0) > start, "the wave saves store the fuller wall");
        Assert.True(services.Settings.GetInt("GameWaveLevel_", 0) >= 1, "a wave was fought meanwhile");
        session.Save();

        var again = Services();
        var second = StartAgain(again);
        var scene2 = second.Scene!;
        var worker2 = scene2.Find("Worker_0")!.GetComponent<PomosnikController>()!;
        var tent2 = scene2.Find("Palatka_0")!;
        var wall2 = scene2.Find("Wall_1")!.GetComponent<WallController>()!;
        Assert.True(worker2.GameObject.ActiveSelf);
        Assert.True(tent2.ActiveSelf);
        Assert.False(scene2.Find("Palatka_1")!.ActiveSelf);
        Assert.Contains(again.Log.Lines, l => l.Text == "Loading palatka");

        // working: to the factory, a bag of 8 to the wall, and what enemies knock out of it laid again
        int taken = wall2.Build_Count, bag = 0;
        double until = second.GameTime + 30;
        while (second.GameTime < until && !(worker2.Destination == worker2.Pos_2 && !worker2.Walking))
        {
            second.Step();
            if (worker2.Destination == worker2.Pos_2) bag = Math.Max(bag, worker2.Count);
        }
        Assert.Equal(8, bag);
        // the bricks it could lay have landed
        until = second.GameTime + 1;
        while (second.GameTime < until) second.Step();
        int carried = worker2.Count;
        if (carried == 0)
        {
            // the wall had room for the whole bag
            Assert.Equal(taken + 8, wall2.Build_Count);
            return;
        }
        // a full wall holds the rest back until bricks are knocked out
        Assert.Equal(wall2.SlotCount, wall2.WallCount);
        for (int i = 0; i < 8; i++) wall2.WallDestroyVoid();
        int knocked = wall2.WallCount;
        until = second.GameTime + 3;
        while (second.GameTime < until) second.Step();
        Assert.Equal(knocked + carried, wall2.WallCount);
        Assert.Equal(0, worker2.Count);
    }
}
