using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests;

/// <summary>
/// The character's rig (a game controller that never starts, the bullet templates, the player at
/// (0, 1.5, -12)) with the level's gun tables and the weapons builder's kit, for single turrets,
/// artillery spots and pieces. Guns are built far east of the character (x = 200), out of its aim.
/// </summary>
sealed class WeaponsRig
{
    public static readonly Vector3 Range = new(200, 0, 0);

    public readonly PlayerRig R;
    public readonly WeaponsLevel.WeaponsKit Kit;

    public WeaponsRig(int seed = 1)
    {
        R = new PlayerRig(ctx =>
        {
            var t = ctx.Upgrades;
            t.TurretFireRate.upgrades.AddRange([new(60, 0), new(90, 70), new(120, 160), new(150, 320), new(180, 640)]);
            t.ArtFireRate.upgrades.AddRange([new(12, 0), new(15, 90), new(20, 200), new(30, 400), new(40, 800)]);
        });
        R.Services.Random.Reseed(seed);
        Kit = new WeaponsLevel.WeaponsKit(R.Ctx);
    }

    public Scene Scene => R.Scene;
    public SettingsStore Settings => R.Settings;
    public GameController GC => R.Ctx.GameController;
    public WeaponsData Data => R.Ctx.Level.Weapons;
    public double Time => Scene.Clock.Time;

    /// <summary>A turret of model <paramref name="k"/> standing at <paramref name="at"/> (relative to <see cref="Range"/>).</summary>
    public TurelController Turret(int id, int k = 1, Vector3 at = default)
    {
        var stand = Scene.CreateObject("Stand_" + id, Range + at + new Vector3(0, 4.8f, 0));
        return Kit.CreateTurret("Turret_" + k, stand.Transform, k, id);
    }

    /// <summary>An enemy standing still at <paramref name="at"/> (relative to <see cref="Range"/>).</summary>
    public EnemyController Enemy(Vector3 at, int health = 100)
    {
        var e = R.Enemy(Range + at, health);
        e.Speed = 0f;
        return e;
    }

    public void Step(int frames = 1) => R.Step(frames);
    public void Seconds(double s) => R.Seconds(s);

    public void PhysicsStep() => SceneDriver.PhysicsStep(Scene);

    public double RunUntil(Func<bool> condition, double maxSeconds = 30) => SceneDriver.RunUntil(Scene, condition, maxSeconds);

    /// <summary>The scene times at which <paramref name="flash"/> played, over <paramref name="seconds"/>.</summary>
    public List<double> Plays(ParticleEffect flash, double seconds)
    {
        var times = new List<double>();
        int serial = flash.PlaySerial;
        double end = Time + seconds;
        while (Time < end)
        {
            Scene.Step(SceneDriver.Frame);
            if (flash.PlaySerial != serial)
            {
                serial = flash.PlaySerial;
                times.Add(Time);
            }
        }
        return times;
    }

    /// <summary>Money set to exactly <paramref name="amount"/> (the rig's controller starts at 100).</summary>
    public void SetMoney(int amount) => GC.AddMoney(amount - GC.GetMoney);
}
