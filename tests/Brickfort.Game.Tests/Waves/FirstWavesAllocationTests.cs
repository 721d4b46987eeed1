using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Waves;

/// <summary>
/// Normal play from a fresh store makes no garbage once the scene has run its first minute: the
/// first waves each bring more enemies than the one before (and the fifth its boss), which the pool
/// has copied while the scene was built instead of copying them as each new peak comes.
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
        // Let through for now, some 55 KB alone and up to some 85 KB beside the other tests: each kill's
        // new money label (some 32 bytes), a little over 100 bytes a kill or release elsewhere, and about
        // a kilobyte at each wave's start. The pool copying enemies as each wave set a new peak was some
        // 400 KB here, copying the fifth wave's bosses some 200 KB.
        Assert.True(allocated < 150_000, $"{allocated} bytes in 14400 frames of play");
    }
}
