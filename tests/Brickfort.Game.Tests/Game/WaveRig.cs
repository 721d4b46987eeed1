using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Game;

/// <summary>
/// The wave side of the game scene without the character and the fortifications: the game controller,
/// the wave manager, the HUD and menus, the spawn points and the enemy templates, on a fixed 60 Hz
/// clock. A stand-in object tagged "Player" gives the enemies a last target.
/// </summary>
internal sealed class WaveRig
{
    public const float Frame = SceneDriver.Frame;

    public readonly GameServices Services;
    public readonly Scene Scene;
    public readonly LevelContext Ctx;
    public readonly GameObject PlayerStandIn;

    WaveRig(GameServices services, Action<LevelContext>? configure)
    {
        Services = services;
        Scene = new Scene(services, "WaveRig") { RethrowExceptions = true };
        Ctx = new LevelContext(Scene);
        GameScene.ConfigurePhysics(Scene);
        GameScene.CreateCore(Ctx);
        WavesLevel.Build(Ctx);
        HudLevel.Build(Ctx);
        PlayerStandIn = Scene.CreateObject("PlayerStandIn", new Vector3(0, 1.5f, -60));
        PlayerStandIn.Tag = Tags.Player;
        configure?.Invoke(Ctx);
        GameScene.WireGameController(Ctx);
        Scene.Begin();
    }

    /// <summary>A rig over <paramref name="store"/> values (keys set before the scene wakes).</summary>
    public static WaveRig Create(Action<SettingsStore>? store = null, Action<LevelContext>? configure = null)
    {
        var services = GameServices.CreateHeadless();
        store?.Invoke(services.Settings);
        return new WaveRig(services, configure);
    }

    public GameController GC => Ctx.GameController;
    public SpawnManager SM => Ctx.SpawnManager;
    public double Time => Scene.Clock.Time;

    public void Step(int frames = 1) => SceneDriver.Step(Scene, frames);

    /// <summary>Steps frames until one more physics step has run.</summary>
    public void PhysicsStep() => SceneDriver.PhysicsStep(Scene);

    public void Run(double seconds) => SceneDriver.Run(Scene, seconds);

    /// <summary>Steps until the condition holds; returns the scene time then. Fails after <paramref name="maxSeconds"/>.</summary>
    public double RunUntil(Func<bool> condition, double maxSeconds = 120) => SceneDriver.RunUntil(Scene, condition, maxSeconds);

    public List<EnemyController> LivingEnemies()
    {
        var list = new List<EnemyController>();
        foreach (var go in Scene.FindAllWithTag(Tags.Enemy))
        {
            var e = go.GetComponent<EnemyController>();
            if (e != null && !e.IsDead) list.Add(e);
        }
        return list;
    }

    public void KillAll()
    {
        foreach (var e in LivingEnemies()) e.ShotVoid(1000);
    }

    /// <summary>Replaces the wave records with simple ones of the regular enemy.</summary>
    public static Action<LevelContext> Waves(params (int count, float min, float max)[] waves) => ctx =>
    {
        ctx.SpawnManager.waves.Clear();
        foreach (var (count, min, max) in waves)
            ctx.SpawnManager.waves.Add(new WaveData { enemy = ctx.EnemyTemplates[0], maxCount = count, minCooldown = min, maxCooldown = max, modifHealth = 3, modifDamage = 1 });
    };

    public bool Active(GameObject? go) => go != null && go.ActiveInHierarchy;
}
