namespace Brickfort.Game.Tests;

/// <summary>
/// Bytes a piece of work allocates on this thread, as the fewest over a few rounds of it: code that
/// allocates does so in every round, while the runtime's own bookkeeping (tiered compilation moving a
/// method up a tier) lands in one round now and then and must not fail a no-garbage test.
/// </summary>
internal static class AllocationProbe
{
    public static long Fewest(int rounds, Action work)
    {
        long fewest = long.MaxValue;
        for (int round = 0; round < rounds; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
