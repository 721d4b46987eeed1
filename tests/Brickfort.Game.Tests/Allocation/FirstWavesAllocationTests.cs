using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Allocation;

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
        // The seeded run plays the same each time, so bytes the game makes come back in a second run,
        // while the runtime's tiering (once seen at 8 KB beside the other tests) does not.
        var (allocated, wave) = PlayFourMinutes();
        if (allocated >= 4_000) (allocated, wave) = PlayFourMinutes();

        Assert.True(wave >= 4, $"the waves went on (wave {wave})");
        // Let through: a few one-off first occurrences (some 150 bytes) and the runtime's tiering, which
        // lands on this thread now and then beside the other tests. The physics makes its room while
        // the scene is built; growing its grid's cells, crowded cells' overflow and each enemy's cell
        // slots as the waves set new peaks used to add some 6 KB here. Each event of play on its own
        // allocates nothing (PlayEventsAllocationTests); here a kill's money label and firing routine,
        // a wave's routines and log lines and the pool copying enemies at each new peak (some 400 KB)
        // used to add up.
        Assert.True(allocated < 4_000, $"{allocated} bytes in 14400 frames of play");
    }

    static (long Allocated, int Wave) PlayFourMinutes()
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
        return (GC.GetAllocatedBytesForCurrentThread() - before, sm.GetCurrentLevel);
    }
}
