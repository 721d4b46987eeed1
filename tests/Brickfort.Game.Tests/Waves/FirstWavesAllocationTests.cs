using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Waves;

/// <summary>
/// Normal play from a fresh store makes next to no garbage once the scene has run its first minute:
/// the first waves each bring more enemies than the one before (and the fifth its boss), which the
/// pool has copied while the scene was built instead of copying them as each new peak comes.
/// </summary>
public class FirstWavesAllocationTests
{
    const float Frame = 1f / 60f;

    [Fact]
    public void Play_from_the_first_wave_allocates_next_to_nothing_after_its_first_minute()
    {
        var services = GameServices.CreateHeadless(7);
        var scene = GameScene.Build(services);
        scene.RethrowExceptions = true;
        scene.Begin();
        var sm = scene.FindComponent<SpawnManager>()!;
        // the minute the frame statistics leave out
        for (int i = 0; i < 3600; i++) scene.Step(Frame);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4 * 3600; i++) scene.Step(Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(sm.GetCurrentLevel >= 4, $"the waves went on (wave {sm.GetCurrentLevel})");
        // Let through: the physics growing as the waves set new peaks (its grid's cell map once, some
        // 12 KB, crowded cells' overflow and each enemy's first cell slots), some 19 KB alone, and more
        // beside the other tests (the runtime's tiering lands on this thread now and then). Each
        // event of play on its own allocates nothing (PlayEventsAllocationTests); here a kill's money
        // label and firing routine (some 150 bytes), a wave's routines and log lines (about a kilobyte)
        // and the pool copying enemies as each wave set a new peak (some 400 KB) used to add up.
        Assert.True(allocated < 60_000, $"{allocated} bytes in 14400 frames of play");
    }
}
