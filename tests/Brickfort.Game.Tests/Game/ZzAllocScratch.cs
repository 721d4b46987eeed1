/*
 * Prints the average bytes allocated per frame over 120 frames, measured two seconds after
 * Mob_Count reaches 40 in a single wave; it asserts nothing about the figure.
 */
using Brickfort.Game;
using Brickfort.Game.Tests.Game;
namespace Brickfort.Game.Tests.Game;
public class ZzAllocScratch
{
    [Fact]
    public void Measure()
    {
        var rig = new GameRig(beforeBegin: GameRig.Waves((40, 0.3f, 0.3f)));
        rig.RunUntil(() => rig.GC.Mob_Count >= 40, 60);
        rig.Run(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Step(120);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Console.WriteLine($"ALLOC {(after - before) / 120.0} bytes/frame alive {rig.GC.Mob_Spawn}");
    }
}
