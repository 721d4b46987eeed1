using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Benchmarks;

/// <summary>
/// One 1/60 s frame of the whole game scene in a late wave (wave 12: damage 3 a blow) with all six
/// pillars standing, 200 enemies at the four walls, every wall kept full, 30 bricks in the air, and the
/// three workers of the three bought tents ferrying bricks from the factory to W1, W2 and W3 (at their
/// top capacity of 20, so each trip is a stack of 20 flights out and 20 back in).
/// Fifty enemies stand in five rows before each wall; the front ones knock bricks out (each leaving
/// debris that tumbles for 5 s), the rear ones push. A keeper puts each wall back to its stored 60
/// bricks once it has lost a course, and relaunches flights as they land, so every measured frame is
/// the same busy moment. The wave cycle itself is paused (no releases) and the character stands far
/// behind the line with its aiming zone off, so nothing interrupts the beating. The scene is warmed
/// up for a minute of game time first, as a late wave has been running for a while: the brick pools,
/// the debris population and the physics grid's cells (which keep the room the crowd at a wall has
/// needed so far) are at their steady size, so what is left to measure is the frame itself.
///
/// The guns fire throughout: on every pillar its highest turret model at the highest fire rate, and
/// both artillery pieces (bought, at their highest fire rate) shelling the field. The enemies are given
/// more health than the guns can take in the run, so the crowd stays the same while bullets, shells and
/// blasts come and go through their pools.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    const float Frame = 1f / 60f;
    public const int Enemies = 200;
    public const int FlyingBricks = 30;
    public const int Workers = 3;
    const int WarmUpFrames = 3600;
    const int EnemyHealth = 10_000_000;

    Scene _scene = null!;
    Keeper _keeper = null!;
    PomosnikController[] _workers = [];
    int _trips;

    /// <summary>Keeps the scenario steady: full walls, 30 flights.</summary>
    sealed class Keeper : Component
    {
        public WallController[] Walls = [];
        public GameObject? FlyingBrick;
        public Transform[] From = [];
        public Transform[] To = [];
        public GameObject[] Shown = [];
        public readonly BrickController?[] Flights = new BrickController?[FlyingBricks];
        public int Refills;
        public int Launches;
        int _next;

        protected internal override void Update()
        {
            foreach (var w in Walls)
            {
                // one course lost: back to the stored 60, as a restart would
                if (w.Build_Count <= 52)
                {
                    w.ReloadVoid();
                    Refills++;
                }
            }
            for (int i = 0; i < Flights.Length; i++)
            {
                var f = Flights[i];
                if (f != null && f.GameObject.ActiveSelf && f.Flying) continue;
                int k = _next++ % From.Length;
                var from = From[k];
                var go = Scene!.Pool.Take(FlyingBrick!, from.Position, from.Rotation);
                f = go.GetComponent<BrickController>()!;
                f.StartMoove(To[k], Shown[k], false, null);
                Flights[i] = f;
                Launches++;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        var services = GameServices.CreateHeadless(11);
        var store = services.Settings;
        store.SetInt(SaveKeys.GameWaveLevel, 11);
        for (int w = 0; w < 4; w++) store.SetInt(SaveKeys.WallBuildCount(w), 60);
        for (int k = 0; k < Workers; k++)
        {
            store.SetInt("Palatka_" + k + "_Open", 1);
            store.SetInt(SaveKeys.WorkerCapacity(k.ToString()), 4);
        }
        // the factory's top output capacity and speed, so three bags of 20 are filled in turn
        store.SetInt(SaveKeys.FactoryOutputCapacityLvl, 4);
        store.SetInt(SaveKeys.FactoryProductionSpeedLvl, 4);
        // both artillery spots bought (they show from the second wave on), every gun at its fastest
        for (int id = 0; id < 6; id++) store.SetInt(SaveKeys.GunTurretSpeedLvl(id), 4);
        foreach (var spot in new[] { "ArtBuy_0", "ArtBuy_1" }) store.SetInt(SaveKeys.Open(spot), 1);
        for (int id = 0; id < 2; id++) store.SetInt(SaveKeys.GunArtSpeedLvl(id), 4);

        _scene = GameScene.Build(services);
        _scene.RethrowExceptions = true;
        _scene.Begin();
        for (int i = 0; i < 5; i++) _scene.Step(Frame); // start-up: pillars and walls loaded

        var gc = _scene.FindComponent<GameController>()!;
        var sm = _scene.FindComponent<SpawnManager>()!;
        // the outer pillars bought: all four walls stand full
        foreach (var p in gc.StolbControllers)
            while (!p.Built && p.Cost > 0) p.StolbSuccsefullBuy();
        // the highest turret model on every pillar
        foreach (var p in gc.StolbControllers)
        {
            var models = p.Transform.GetChild(StolbController.ChildTurretModels);
            models.GetChild(models.ChildCount - 1).GameObject.SetActive(true);
        }
        Turrets = _scene.FindComponents<TurelController>().Count;
        Artillery = _scene.FindComponents<ArtFiringSC>().Count;
        if (Turrets != 6 || Artillery != 2) throw new InvalidOperationException($"{Turrets} turrets and {Artillery} artillery pieces at work");
        var walls = gc.WallControllers;
        foreach (var w in walls)
            if (w.Build_Count != 60 || !w.Transform.GetChild(0).GameObject.ActiveInHierarchy)
                throw new InvalidOperationException($"{w.Name} is not a full, unlocked wall");

        // no releases while we measure
        sm.GameObject.SetActive(false);
        foreach (var sp in gc.EnemySpawner_Box) sp.GameObject.SetActive(false);

        // the character far behind the line with its aiming zone off: an enemy that sees it drops its
        // wall attack for it every physics step
        var player = _scene.FindWithTag(Tags.Player)!;
        player.Transform.Position = new Vector3(0, 1.5f, -28f);
        _scene.FindComponent<PlayerController>()!.PlayerTrigger!.SetActive(false);

        var template = sm.enemies[0].enemyTemplate!;
        var spawner = gc.EnemySpawner_Box[0].Transform;
        var target = spawner.GetChild(2); // the waypoint inside the base: every enemy heads for the wall
        int perWall = Enemies / walls.Length;
        foreach (var w in walls)
        {
            float cx = w.Transform.Position.X;
            for (int i = 0; i < perWall; i++)
            {
                int column = i % 10, row = i / 10;
                var e = _scene.Instantiate(template);
                e.SetPos(target, target, 3, EnemyHealth);
                e.Transform.Position = new Vector3(cx - 3.6f + 0.8f * column, 1f, 1.1f + 1.05f * row);
            }
        }

        // flights from the bag's height to just over each wall, and back
        var anchors = new List<Transform>();
        var shown = new List<GameObject>();
        for (int i = 0; i < 8; i++)
        {
            var a = _scene.CreateObject("FlightFrom", new Vector3(-16 + 4.5f * i, 2f, -4f));
            var b = _scene.CreateObject("FlightTo", new Vector3(-16 + 4.5f * i, 4.5f, -0.5f));
            anchors.Add(a.Transform);
            anchors.Add(b.Transform);
            var s = _scene.CreateObject("Shown");
            s.SetActive(false);
            shown.Add(s);
            shown.Add(s);
        }
        var keeperObject = _scene.CreateObject("BenchmarkKeeper");
        _keeper = keeperObject.AddComponent<Keeper>();
        _keeper.Walls = walls;
        _keeper.FlyingBrick = _scene.FindComponent<PlayerBagController>()!.Brick;
        _keeper.From = anchors.ToArray();
        _keeper.To = anchors.Select((t, i) => anchors[i ^ 1]).ToArray();
        _keeper.Shown = shown.ToArray();

        _workers = _scene.FindComponents<PomosnikController>().ToArray();
        if (_workers.Length != Workers) throw new InvalidOperationException($"{_workers.Length} workers at work, not {Workers}");
        for (int i = 0; i < WarmUpFrames; i++)
        {
            _scene.Step(Frame);
            foreach (var w in _workers) if (w.Walking && w.Destination == w.Pos_2) _trips++;
        }
        if (_keeper.Refills == 0) throw new InvalidOperationException("the enemies never reached the walls");
        if (_trips == 0) throw new InvalidOperationException("no worker ever carried bricks to its wall");
        _hurtAtSetup = TotalDamage();
        if (_hurtAtSetup == 0) throw new InvalidOperationException("the guns hit nothing");
    }

    public int Turrets { get; private set; }
    public int Artillery { get; private set; }
    double _hurtAtSetup;

    double TotalDamage()
    {
        double hurt = 0;
        foreach (var e in _scene.FindComponents<EnemyController>()) hurt += EnemyHealth - e.CurrentHp;
        return hurt;
    }

    [Benchmark]
    public void LateWaveFrame() => _scene.Step(Frame);

    /// <summary>What the warm-up saw, for the report.</summary>
    public string Census()
    {
        int enemies = _scene.FindComponents<EnemyController>().Count;
        int debris = _scene.FindComponents<WallDestroyBrickController>().Count;
        int flying = _keeper.Flights.Count(f => f != null && f.Flying);
        int bullets = _scene.FindComponents<BulletController>().Count;
        int shells = _scene.FindComponents<ShotArtController>().Count;
        return $"enemies {enemies}, debris alive {debris}, flying {flying}, wall refills {_keeper.Refills}, launches {_keeper.Launches}, " +
            $"turrets {Turrets}, artillery {Artillery}, bullets made {bullets}, shells made {shells}, damage dealt {_hurtAtSetup}, " +
            $"workers {_workers.Length} carrying {_workers.Sum(w => w.Count)}, frames walking to a wall {_trips}";
    }
}
