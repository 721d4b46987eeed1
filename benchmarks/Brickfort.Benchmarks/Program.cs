/*
 * Picks a run mode from the first argument: hash, quick, ahead and side each call their tool
 * directly and return, and anything else goes to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using Brickfort.Benchmarks;

if (args.Length > 0 && args[0] == "hash")
{
    Tools.Hash(args.Length > 1 ? int.Parse(args[1]) : 3600);
    return;
}
if (args.Length > 0 && args[0] == "quick")
{
    int[] sizes = args.Length > 1 ? args[1].Split(',').Select(int.Parse).ToArray() : [1000, 3000, 10_000, 30_000];
    Tools.Quick(sizes, args.Length > 2 ? int.Parse(args[2]) : 200, args.Length > 3 ? int.Parse(args[3]) : 4, args.Length > 4 ? int.Parse(args[4]) : 6);
    return;
}
if (args.Length > 0 && args[0] == "ahead")
{
    // At least two pairs, because Run leaves the first out of its sums and divides by pairs - 1.
    AheadTool.Run(args.Length > 1 ? int.Parse(args[1]) : 10_000, args.Length > 2 ? Math.Max(2, int.Parse(args[2])) : 5);
    return;
}
if (args.Length > 0 && args[0] == "side")
{
    foreach (bool zones in new[] { true, false })
    {
        var b = new JitterSideBySideBenchmarks { Zones = zones };
        b.Setup();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // 400 steps are one whole patrol, and Setup's warm-up ends on a multiple of 400, so both
        // loops start from home.
        for (int i = 0; i < 400; i++) b.Ours();
        double ours = sw.Elapsed.TotalMilliseconds / 400;
        sw.Restart();
        for (int i = 0; i < 400; i++) b.Jitter();
        double jitter = sw.Elapsed.TotalMilliseconds / 400;
        // Below 1 means ours is faster: 2 ms against 4 ms prints 0.50x.
        Console.WriteLine($"zones {zones}: ours {ours:0.000} ms, Jitter2 {jitter:0.000} ms, ours/Jitter2 {ours / jitter:0.00}x; {b.Census()}");
        b.Cleanup();
    }
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
