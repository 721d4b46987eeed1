using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brickfort.Platform;

namespace Brickfort.Benchmarks;

/// <summary>
/// One physics step of a busy wave: walking capsules (non-kinematic bodies with frozen height and
/// rotation whose velocity is set every step, as enemies do), box trigger zones with a listener, and
/// static one-metre boxes, all on a ground slab. The 10,000 case scales everything by ten and the
/// area by ten (side × √10), so the density stays that of the 1,000 case: the per-step cost should
/// grow with the number of objects, not faster.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    [Params(1_000, 10_000)]
    public int Capsules;

    Scene _scene = null!;
    PhysicsWorld _physics = null!;
    Rigidbody[] _bodies = null!;
    Vector3[] _walk = null!;
    int _step;

    sealed class ZoneListener : Component
    {
        public int Calls;
        protected internal override void OnTriggerEnter(Collider other) => Calls++;
        protected internal override void OnTriggerStay(Collider other) => Calls++;
        protected internal override void OnTriggerExit(Collider other) => Calls++;
    }

    [GlobalSetup]
    public void Setup()
    {
        float k = Capsules / 1000f;
        float half = 100f * MathF.Sqrt(k);
        int zones = (int)(500 * k), boxes = (int)(2000 * k);
        var rng = new Random(12345);
        float R() => (float)(rng.NextDouble() * 2 - 1) * half;

        _scene = new Scene();
        _scene.Begin();
        _scene.CreateObject("ground", new Vector3(0, -0.5f, 0))
            .AddComponent<BoxCollider>().Size = new Vector3(2 * half + 20, 1, 2 * half + 20);
        for (int i = 0; i < boxes; i++)
            _scene.CreateObject("brick", new Vector3(R(), 0.5f, R())).AddComponent<BoxCollider>();
        for (int i = 0; i < zones; i++)
        {
            var zone = _scene.CreateObject("zone", new Vector3(R(), 1f, R()));
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(6, 3, 6);
            box.IsTrigger = true;
            zone.AddComponent<ZoneListener>();
        }
        _bodies = new Rigidbody[Capsules];
        _walk = new Vector3[Capsules];
        for (int i = 0; i < Capsules; i++)
        {
            var enemy = _scene.CreateObject("enemy", new Vector3(R(), 1f, R()));
            enemy.AddComponent<CapsuleCollider>();
            var rb = enemy.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
            float a = (float)(rng.NextDouble() * Math.PI * 2), speed = 2f + (float)rng.NextDouble() * 2f;
            _walk[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * speed;
            _bodies[i] = rb;
        }
        _physics = _scene.Physics;
        // walk a full back-and-forth cycle so every cell the walkers visit exists before measuring
        for (int i = 0; i < 800; i++) Step();
    }

    /// <summary>Enemies walk four seconds one way, then four seconds back, and so stay in their area.</summary>
    [Benchmark]
    public void Step()
    {
        float sign = (_step++ / 200) % 2 == 0 ? 1f : -1f;
        for (int i = 0; i < _bodies.Length; i++) _bodies[i].Velocity = _walk[i] * sign;
        _physics.Step(SceneClock.FixedStep);
    }
}
