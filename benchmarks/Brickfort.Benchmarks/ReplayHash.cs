using System.Diagnostics;
using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Benchmarks;

/// <summary>
/// Tools beside the benchmarks, run as `dotnet run -c Release -- hash` or `-- quick`.
/// hash: a fingerprint of every placement and body velocity after a seeded game run (wave 11 from a
/// store with the walls full) and after physics steps of the 1,000-capsule world, so a change meant to
/// keep behaviour can be checked bit for bit against the commit before it.
/// quick: a rough per-step cost of the physics worlds, for a look between two BenchmarkDotNet runs.
/// </summary>
public static class Tools
{
    public static void Hash(int frames)
    {
        var services = GameServices.CreateHeadless(11);
        var store = services.Settings;
        store.SetInt(SaveKeys.GameWaveLevel, 11);
        for (int w = 0; w < 4; w++) store.SetInt(SaveKeys.WallBuildCount(w), 60);
        var scene = GameScene.Build(services);
        scene.RethrowExceptions = true;
        scene.Begin();
        for (int i = 0; i < frames; i++) scene.Step(1f / 60f);
        Console.WriteLine($"game scene, {frames} frames: {Fingerprint(scene):X16} ({scene.Objects.Count} objects)");
        // the same over the objects in play only: copies made up front and left asleep (a bigger pool,
        // the worker groups stocked with their window) change the line above and not this one
        Console.WriteLine($"game scene, objects in play only: {Fingerprint(scene, inPlayOnly: true):X16} ({scene.Objects.Count(o => !o.IsDestroyed && o.ActiveInHierarchy)} objects)");

        var physics = new PhysicsBenchmarks { Size = new PhysicsBenchmarks.World(1000, true) };
        physics.Setup();
        for (int i = 0; i < frames; i++) physics.Step();
        Console.WriteLine($"physics world, {frames} more steps: {Fingerprint(physics.Scene):X16}");
    }

    static ulong Fingerprint(Scene scene, bool inPlayOnly = false)
    {
        ulong h = 14695981039346656037UL;
        void Mix(float f)
        {
            h ^= BitConverter.SingleToUInt32Bits(f);
            h *= 1099511628211UL;
        }
        void MixV(Vector3 v) { Mix(v.X); Mix(v.Y); Mix(v.Z); }
        foreach (var o in scene.Objects)
        {
            if (o.IsDestroyed || (inPlayOnly && !o.ActiveInHierarchy)) continue;
            MixV(o.Transform.Position);
            var q = o.Transform.Rotation;
            Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
            Mix(o.ActiveSelf ? 1 : 0);
            var rb = o.GetComponent<Rigidbody>();
            if (rb != null) { MixV(rb.Velocity); MixV(rb.AngularVelocity); }
        }
        return h;
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct TimeSpec { public long Sec, Nsec; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec t);

    /// <summary>CPU time of this thread (Linux), so a loaded machine's waiting is left out.</summary>
    internal static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(3, out var t) != 0) return 0; // CLOCK_THREAD_CPUTIME_ID
        return t.Sec * 1000.0 + t.Nsec / 1e6;
    }

    /// <summary>Every world set up first, then stepped in turns of <paramref name="steps"/>, keeping each world's best turn: a busy machine slows turns, not the best of them.</summary>
    public static void Quick(int[] sizes, int steps, int warmRounds = 4, int rounds = 6)
    {
        var worlds = sizes.Select(n => { var b = new PhysicsBenchmarks { Size = new PhysicsBenchmarks.World(n, true), WarmRounds = warmRounds }; b.Setup(); return b; }).ToArray();
        var best = sizes.Select(_ => double.MaxValue).ToArray();
        for (int r = 0; r < rounds; r++)
            for (int w = 0; w < worlds.Length; w++)
            {
                double cpu0 = ThreadCpuMs();
                for (int i = 0; i < steps; i++) worlds[w].Step();
                double cpu = (ThreadCpuMs() - cpu0) / steps;
                if (cpu < best[w]) best[w] = cpu;
            }
        for (int w = 0; w < worlds.Length; w++)
        {
            int n = sizes[w];
            Console.WriteLine($"{n,6} capsules, all x{n / 1000.0:0.#}: {best[w]:0.000} ms a step (best turn, thread clock), {best[w] * 1000 / n:0.000} µs a capsule, {best[w] / best[0]:0.0}x the first");
        }
    }
}

static class AheadTool
{
    /// <summary>
    /// Steps one world in whole patrol rounds, asking for memory early in every other round and not in the rest,
    /// and prints each side's mean step. One process and one world for both sides: on a machine whose last-level
    /// cache is shared, the same build's step swings by a tenth or more from one process to the next, which drowns
    /// most changes when separate runs are compared.
    /// </summary>
    public static void Run(int capsules, int pairs)
    {
        var b = new PhysicsBenchmarks { Size = new PhysicsBenchmarks.World(capsules, true), WarmRounds = 3 };
        b.Setup();
        var physics = b.Scene.Physics;
        var sums = new double[2];
        var rounds = new List<string>();
        for (int r = 0; r < 2 * pairs; r++)
        {
            bool on = r % 2 == 1;
            physics.LookAheadFrom = on ? 0 : int.MaxValue;
            double cpu0 = Tools.ThreadCpuMs();
            for (int i = 0; i < 400; i++) b.Step();
            double ms = (Tools.ThreadCpuMs() - cpu0) / 400;
            if (r >= 2) sums[on ? 1 : 0] += ms; // the first pair settles the switch in
            rounds.Add($"{(on ? "with" : "without")} {ms:0.000}");
        }
        physics.LookAheadFrom = PhysicsWorld.DefaultLookAheadFrom;
        Console.WriteLine($"{capsules} capsules: {sums[0] / (pairs - 1):0.000} ms a step without early asks, {sums[1] / (pairs - 1):0.000} with ({string.Join(", ", rounds)})");
    }
}
