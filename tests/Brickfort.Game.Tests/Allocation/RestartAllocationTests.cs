using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Allocation;

/// <summary>
/// A restart after a loss takes every enemy out of play through the scene's pool, so the waves after it
/// hand the same copies out again instead of copying the template anew (some 20 KB an enemy).
/// </summary>
public class RestartAllocationTests
{
    const float Frame = 1f / 60f;

    [Fact]
    public void Enemies_removed_by_a_restart_come_back_from_the_pool_without_garbage()
    {
        var services = GameServices.CreateHeadless(3);
        var scene = GameScene.Build(services);
        scene.RethrowExceptions = true;
        scene.Begin();
        var gc = scene.FindComponent<GameController>()!;
        var template = scene.FindComponent<SpawnManager>()!.waves[0].enemy!.GameObject;

        int StepUntilOut(int enemies)
        {
            int frames = 0;
            while (gc.Mob_Spawn < enemies && frames < 120 * 60) { scene.Step(Frame); frames++; }
            return gc.Mob_Spawn;
        }

        // the first minute, which the frame statistics leave out, with the first enemies out
        for (int i = 0; i < 3600; i++) scene.Step(Frame);
        int removed = StepUntilOut(3);
        Assert.True(removed >= 3, $"enemies came ({removed})");
        int idle = scene.Pool.IdleCount(template);
        var enemies = new List<GameObject>();

        // three rounds: the runtime's tiering has been seen to land in two of two (4,016 B)
        long fewest = AllocationProbe.Fewest(3, () =>
        {
            int living = gc.Mob_Spawn;
            gc.RestartVoid();
            // out of play in the same frame, without a death
            scene.FindAllWithTag(Tags.Enemy, enemies);
            Assert.Empty(enemies);
            Assert.Equal(0, gc.Mob_Spawn);
            Assert.Equal(idle + living, scene.Pool.IdleCount(template));
            // the next releases take those copies again
            Assert.True(StepUntilOut(living) >= living, "the waves went on after the restart");
            idle = scene.Pool.IdleCount(template);
        });
        // a few one-off first occurrences and the runtime's tiering may land here; a fresh enemy is 20 KB
        Assert.True(fewest < 4_000, $"{fewest} bytes from a restart to the next enemies");
    }
}
