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

        var physics = new PhysicsBenchmarks { Size = new PhysicsBenchmarks.World(1000, true) };
        physics.Setup();
        for (int i = 0; i < frames; i++) physics.Step();
        Console.WriteLine($"physics world, {frames} more steps: {Fingerprint(physics.Scene):X16}");
    }

    static ulong Fingerprint(Scene scene)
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
            if (o.IsDestroyed) continue;
            MixV(o.Transform.Position);
            var q = o.Transform.Rotation;
            Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
            Mix(o.ActiveSelf ? 1 : 0);
            var rb = o.GetComponent<Rigidbody>();
            if (rb != null) { MixV(rb.Velocity); MixV(rb.AngularVelocity); }
        }
        return h;
    }

    public static void Quick(int[] sizes, int steps)
    {
        foreach (int n in sizes)
        {
            var b = new PhysicsBenchmarks { Size = new PhysicsBenchmarks.World(n, true) };
            b.Setup();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < steps; i++) b.Step();
            double ms = sw.Elapsed.TotalMilliseconds / steps;
            Console.WriteLine($"{n,6} capsules, all x{n / 1000.0:0.#}: {ms:0.000} ms a step, {ms * 1000 / n:0.000} µs a capsule");
        }
    }
}
