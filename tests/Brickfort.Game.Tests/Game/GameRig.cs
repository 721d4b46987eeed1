using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Game;

/// <summary>The whole game scene as the game builds it, on a fixed 60 Hz clock.</summary>
internal sealed class GameRig
{
    public const float Frame = SceneDriver.Frame;

    public readonly GameServices Services;
    public readonly Scene Scene;

    /// <param name="services">Services of the test's own (a log that prints as the game's does); the headless ones by default.</param>
    public GameRig(Action<SettingsStore>? store = null, Action<Scene>? beforeBegin = null, GameServices? services = null)
    {
        Services = services ?? GameServices.CreateHeadless();
        store?.Invoke(Services.Settings);
        Scene = GameScene.Build(Services);
        Scene.RethrowExceptions = true;
        beforeBegin?.Invoke(Scene);
        Scene.Begin();
    }

    /// <summary>
    /// Searches the scene at every access; inside this class the name hides System.GC.
    /// </summary>
    public GameController GC => Scene.FindComponent<GameController>()!;
    public SpawnManager SM => Scene.FindComponent<SpawnManager>()!;
    public PlayerController PC => Scene.FindComponent<PlayerController>()!;
    public double Time => Scene.Clock.Time;

    public void Step(int frames = 1) => SceneDriver.Step(Scene, frames);

    public void Run(double seconds) => SceneDriver.Run(Scene, seconds);

    /// <summary>Steps frames until one more physics step has run.</summary>
    public void PhysicsStep() => SceneDriver.PhysicsStep(Scene);

    public double RunUntil(Func<bool> condition, double maxSeconds = 120) => SceneDriver.RunUntil(Scene, condition, maxSeconds);

    /// <summary>An enemy of template <paramref name="template"/> placed by hand, with its path and health.</summary>
    public EnemyController Spawn(int template, Vector3 at, int health, int damage = 1)
    {
        var sm = SM;
        var e = Scene.Instantiate(sm.enemies[template].enemyTemplate!);
        var sp = GC.EnemySpawner_Box[1].Transform;
        e.SetPos(sp.GetChild(1), sp.GetChild(2), damage, health);
        // Set after SetPos, so the requested position is the one that stands.
        e.Transform.Position = at;
        // No spawn point releases this enemy, so the counter is raised by hand.
        GC.Mob_Spawn++;
        return e;
    }

    /// <summary>
    /// Gives a callback for beforeBegin that swaps the wave list before the manager starts. Equal
    /// min and max fix the cooldown: (40, 0.3f, 0.3f) is one wave of 40 enemies, 0.3 apart.
    /// </summary>
    public static Action<Scene> Waves(params (int count, float min, float max)[] waves) => scene =>
    {
        var sm = scene.FindComponent<SpawnManager>(includeInactive: true)!;
        var regular = sm.enemies[0].enemyTemplate;
        sm.waves.Clear();
        foreach (var (count, min, max) in waves)
            sm.waves.Add(new WaveData { enemy = regular, maxCount = count, minCooldown = min, maxCooldown = max, modifHealth = 3, modifDamage = 1 });
    };
}
