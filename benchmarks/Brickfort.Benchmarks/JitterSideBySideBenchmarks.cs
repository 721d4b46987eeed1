using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brickfort.Platform;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brickfort.Benchmarks;

/// <summary>
/// Our physics step against Jitter2's on the same bodies, in one run: the world of
/// <see cref="PhysicsBenchmarks"/> (walking capsules over a ground slab among static one-metre boxes
/// and 6 x 3 x 6 m zones), built from the same random sequence, so every body starts at the same place
/// and walks the same patrol. Jitter2 has no trigger volumes; the closest it has is a static box whose
/// contacts a narrow-phase filter counts and throws away, which is what the zones are there. Its
/// capsules keep their height and do not turn (allowed motion: x and z), have no gravity and get their
/// velocity set every step, as ours do; it steps single-threaded with its default solver settings.
/// The ratio to read is Jitter2's time over ours (the "Ratio" column with ours as the baseline).
///
/// Jitter2 2.13 does not step this world the same way in every process (its zone contact counts differ
/// from run to run), and now and then one of its steps throws "Function does not accept floating point
/// Not-a-Number values" from inside World.Step, in about one process in three here; BenchmarkDotNet then
/// shows NA for that case, and a second run gives the figure. Splitting the ground slab into tiles
/// avoids it but doubles Jitter2's contacts, so the slab stays whole: the bodies are the same as ours.
/// </summary>
[MemoryDiagnoser]
public class JitterSideBySideBenchmarks
{
    [Params(true, false)]
    public bool Zones = true;

    const int Capsules = 1000;
    const int Cycle = 400;
    const float Dt = SceneClock.FixedStep;

    PhysicsBenchmarks _ours = null!;
    World _world = null!;
    RigidBody[] _bodies = null!;
    JVector[] _walk = null!;
    JVector[] _home = null!;
    int _step;
    ZoneFilter _filter = null!;

    sealed class ZoneMark { }

    /// <summary>Discards the contacts of zones and counts them, as a trigger would report them.</summary>
    sealed class ZoneFilter : INarrowPhaseFilter
    {
        public static readonly ZoneMark Mark = new();
        public long Reports;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA.RigidBody.Tag == Mark || shapeB.RigidBody.Tag == Mark)
            {
                Reports++;
                return false;
            }
            return true;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _ours = new PhysicsBenchmarks { Size = new PhysicsBenchmarks.World(Capsules, true, Zones) };
        _ours.Setup();

        // the same sequence of draws as PhysicsBenchmarks.Setup
        float k = Capsules / 1000f;
        float half = 100f * MathF.Sqrt(k);
        int zones = Zones ? 500 : 0, boxes = 2000;
        var rng = new Random(12345);
        float R() => (float)(rng.NextDouble() * 2 - 1) * half;

        _world = new World();
        _world.Gravity = JVector.Zero;
        _filter = new ZoneFilter();
        _world.NarrowPhaseFilter = _filter;

        RigidBody Static(Vector3 at, RigidBodyShape shape)
        {
            var b = _world.CreateRigidBody();
            b.AddShape(shape);
            b.Position = new JVector(at.X, at.Y, at.Z);
            b.MotionType = MotionType.Static;
            return b;
        }

        Static(new Vector3(0, -0.5f, 0), new BoxShape(2 * half + 20, 1, 2 * half + 20));
        for (int i = 0; i < boxes; i++) Static(new Vector3(R(), 0.5f, R()), new BoxShape(1f));
        for (int i = 0; i < zones; i++) Static(new Vector3(R(), 1f, R()), new BoxShape(6, 3, 6)).Tag = ZoneFilter.Mark;

        _bodies = new RigidBody[Capsules];
        _walk = new JVector[Capsules];
        _home = new JVector[Capsules];
        for (int i = 0; i < Capsules; i++)
        {
            var b = _world.CreateRigidBody();
            b.AddShape(new CapsuleShape(0.5f, 1f));
            b.Position = new JVector(R(), 1f, R());
            b.AffectedByGravity = false;
            b.AllowedMotion = MotionAxes.LinearX | MotionAxes.LinearZ;
            float a = (float)(rng.NextDouble() * Math.PI * 2), speed = 2f + (float)rng.NextDouble() * 2f;
            _walk[i] = new JVector(MathF.Cos(a) * speed, 0, MathF.Sin(a) * speed);
            _home[i] = b.Position;
            _bodies[i] = b;
        }
        for (int i = 0; i < 4 * Cycle; i++) Jitter();
    }

    [Benchmark(Baseline = true)]
    public void Ours() => _ours.Step();

    [Benchmark]
    public void Jitter()
    {
        int phase = _step++ % Cycle;
        if (phase == 0)
            for (int i = 0; i < _bodies.Length; i++) _bodies[i].Position = _home[i];
        float sign = phase < Cycle / 2 ? 1f : -1f;
        for (int i = 0; i < _bodies.Length; i++) _bodies[i].Velocity = _walk[i] * sign;
        _world.Step(Dt, multiThread: false);
    }

    /// <summary>What the Jitter2 world did, to check it does what ours does.</summary>
    public string Census()
    {
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var b in _bodies)
        {
            minY = MathF.Min(minY, b.Position.Y);
            maxY = MathF.Max(maxY, b.Position.Y);
        }
        return $"zone reports {_filter.Reports}, capsule heights {minY:0.000}..{maxY:0.000}, awake {_bodies.Count(b => b.IsActive)}";
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
