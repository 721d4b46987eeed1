using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brickfort.Platform;

namespace Brickfort.Benchmarks;

/// <summary>
/// One physics step of a busy wave: walking capsules (non-kinematic bodies with frozen height and
/// rotation whose velocity is set every step, as enemies do), 6 x 3 x 6 m box trigger zones with a
/// listener, and static one-metre boxes, all on a ground slab, over 200 x 200 m for 1,000 capsules.
/// The 10,000-capsule worlds keep the capsules' density (area × 10, side × √10) and either scale the
/// zones and boxes by ten too (5,000 and 20,000: every kind of object ten times) or keep 500 and 2,000.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    public sealed record World(int Capsules, bool ScaleOthers, bool Zones = true)
    {
        public override string ToString() =>
            (Capsules == 1000 ? "1000 capsules" : ScaleOthers ? $"{Capsules} capsules, all x{Capsules / 1000}" : $"{Capsules} capsules, others kept")
            + (Zones ? "" : ", no zones");
    }

    /// <summary>Every kind of object at 1x, 3x, 10x and 30x, and 10x capsules among the 1x bricks and zones.</summary>
    public static IEnumerable<World> Worlds() =>
        [new(1000, true), new(3000, true), new(10_000, true), new(30_000, true), new(10_000, false)];

    [ParamsSource(nameof(Worlds))]
    public World Size = new(1000, true);

    int Capsules => Size.Capsules;

    /// <summary>Patrol rounds stepped before measuring.</summary>
    public int WarmRounds { get; set; } = 4;

    Scene _scene = null!;
    public Scene Scene => _scene;
    PhysicsWorld _physics = null!;
    Rigidbody[] _bodies = null!;
    Vector3[] _walk = null!;
    Vector3[] _home = null!;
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
        int zones = !Size.Zones ? 0 : Size.ScaleOthers ? (int)(500 * k) : 500, boxes = Size.ScaleOthers ? (int)(2000 * k) : 2000;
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
        _home = new Vector3[Capsules];
        for (int i = 0; i < Capsules; i++)
        {
            var enemy = _scene.CreateObject("enemy", new Vector3(R(), 1f, R()));
            enemy.AddComponent<CapsuleCollider>();
            var rb = enemy.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
            float a = (float)(rng.NextDouble() * Math.PI * 2), speed = 2f + (float)rng.NextDouble() * 2f;
            _walk[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * speed;
            _home[i] = enemy.Transform.Position;
            _bodies[i] = rb;
        }
        _physics = _scene.Physics;
        // a few patrol rounds, so every cell the walkers visit exists before measuring
        for (int i = 0; i < WarmRounds * Cycle; i++) Step();
    }

    const int Cycle = 400;

    /// <summary>
    /// Enemies patrol: four seconds one way, four seconds back, then they start again from home (bricks
    /// push them off their line), setting their velocity every step as game code does.
    /// </summary>
    [Benchmark]
    public void Step()
    {
        int phase = _step++ % Cycle;
        if (phase == 0)
            for (int i = 0; i < _bodies.Length; i++) _bodies[i].Position = _home[i];
        float sign = phase < Cycle / 2 ? 1f : -1f;
        for (int i = 0; i < _bodies.Length; i++) _bodies[i].Velocity = _walk[i] * sign;
        _physics.Step(SceneClock.FixedStep);
    }
}
