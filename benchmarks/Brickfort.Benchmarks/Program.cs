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
    Tools.Quick(sizes, args.Length > 2 ? int.Parse(args[2]) : 200);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
