using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests;

public class TurretTests
{
    const double Frame = PlayerRig.Frame;

    [Theory]
    // stored fire-rate level (null: none), seconds between shots: 60 / the level's shots per minute
    [InlineData(null, 1.0)]
    [InlineData(1, 0.6667)]   // 90 a minute
    [InlineData(2, 0.5)]
    [InlineData(9, 0.3333)]   // past the table: its last level, 180
    [InlineData(-1, 1.0)]     // below it: the first
    public void The_pause_between_shots_follows_the_stored_fire_rate_level(int? level, double pause)
    {
        var w = new WeaponsRig();
        if (level is int l) w.Settings.SetInt("GunTurretSpeedLvl_3_", l);
        var tc = w.Turret(3);
        w.Enemy(new Vector3(0, 0, 8));
        w.Seconds(1.5); // turned and shooting
        var shots = w.Plays(tc.FirePS!, 4.0);
        Assert.True(shots.Count >= 3, $"{shots.Count} shots");
        for (int i = 1; i < shots.Count; i++) Assert.Equal(pause, shots[i] - shots[i - 1], Frame + 1e-6);
        Assert.Equal((float)pause, tc.Cooldown, 3);
    }

    [Fact]
    public void A_level_bought_during_a_wait_counts_from_the_next_cycle()
    {
        var w = new WeaponsRig();
        var tc = w.Turret(0);
        w.Enemy(new Vector3(0, 0, 8));
        w.Seconds(1.2);
        var first = w.Plays(tc.FirePS!, 1.0);
        Assert.NotEmpty(first);
        double t0 = first[^1];
        // a third of the way into the 1 s wait the level goes to 180 a minute
        while (w.Time < t0 + 0.3) w.Step();
        w.Settings.SetInt("GunTurretSpeedLvl_0_", 4);
        var next = w.Plays(tc.FirePS!, 1.5);
        Assert.True(next.Count >= 2);
        Assert.Equal(1.0, next[0] - t0, Frame + 1e-6);
        Assert.Equal(1.0 / 3.0, next[1] - next[0], Frame + 1e-6);
    }

    // turret 0 with two enemies in its zone, the first there two steps before the second
    static (WeaponsRig w, TurelController tc, EnemyController first, EnemyController second) TwoInTurn()
    {
        var w = new WeaponsRig();
        var tc = w.Turret(0);
        var first = w.Enemy(new Vector3(-2, 0, 6));
        w.PhysicsStep();
        w.PhysicsStep();
        var second = w.Enemy(new Vector3(2, 0, 6));
        return (w, tc, first, second);
    }

    [Fact]
    public void The_first_enemy_is_kept_until_it_dies_and_then_the_other_is_taken()
    {
        var (w, tc, first, second) = TwoInTurn();
        w.Seconds(0.5);
        Assert.Same(first.ShotTransform, tc.ActiveTransform);
        Assert.Same(tc, first.TC_1);
        Assert.Null(second.TC_1);

        first.ShotVoid(1000);
        Assert.Null(tc.ActiveTransform); // released by the dying enemy
        w.PhysicsStep();
        Assert.Same(second.ShotTransform, tc.ActiveTransform);
    }

    [Fact]
    public void Only_the_target_leaving_the_zone_clears_it()
    {
        var (w, tc, first, second) = TwoInTurn();
        w.Seconds(0.3);
        Assert.Same(first.ShotTransform, tc.ActiveTransform);

        // the other one walks out: nothing changes
        second.Transform.Position = WeaponsRig.Range + new Vector3(0, 1, 60);
        w.Seconds(0.1);
        Assert.Same(first.ShotTransform, tc.ActiveTransform);

        // the other one back, the target out: the other is taken at a following step
        second.Transform.Position = WeaponsRig.Range + new Vector3(2, 1, 6);
        w.Seconds(0.1);
        first.Transform.Position = WeaponsRig.Range + new Vector3(0, 1, 60);
        w.Seconds(0.1);
        Assert.Same(second.ShotTransform, tc.ActiveTransform);
    }

    [Fact]
    public void A_target_removed_from_play_without_dying_frees_the_turret_for_the_next()
    {
        // a restart takes every enemy away without a death: nothing releases the turret, and the exit
        // it hears comes from an object that no longer carries its enemy
        var w = new WeaponsRig();
        var tc = w.Turret(0);
        var gone = w.Enemy(new Vector3(-2, 0, 6));
        w.Seconds(0.3);
        Assert.Same(gone.ShotTransform, tc.ActiveTransform);
        var next = w.Enemy(new Vector3(2, 0, 6));
        w.Seconds(0.1);
        gone.Discard();
        w.Scene.Destroy(gone.GameObject);
        w.Seconds(0.1);
        Assert.Same(next.ShotTransform, tc.ActiveTransform);
    }

    [Fact]
    public void Without_a_target_the_head_turns_to_face_north_and_the_barrel_rests_on_ZeroX()
    {
        var w = new WeaponsRig();
        var tc = w.Turret(0, k: 6);
        tc.Y_Transform!.Rotation = MathX.Euler(0, 130, 0);
        tc.X_Transform!.Rotation = MathX.Euler(-40, 200, 0);
        w.Seconds(3);
        Assert.Null(tc.ActiveTransform);
        var head = tc.Y_Transform.Forward;
        Assert.Equal(1f, head.Z, 3);
        var toRest = Vector3.Normalize(tc.ZeroX!.Position - tc.X_Transform.Position);
        Assert.True(Vector3.Dot(tc.X_Transform.Forward, toRest) > 0.9999f);

        // with a target the head turns about the vertical only and the barrel looks at the aim point
        var e = w.Enemy(new Vector3(8, 0, 3));
        w.Seconds(3);
        Assert.Same(e.ShotTransform, tc.ActiveTransform);
        var flat = e.ShotTransform!.Position - tc.Y_Transform.Position;
        flat.Y = 0;
        Assert.True(Vector3.Dot(tc.Y_Transform.Forward, Vector3.Normalize(flat)) > 0.9999f);
        Assert.Equal(0f, tc.Y_Transform.Forward.Y, 4);
        var aim = Vector3.Normalize(e.ShotTransform.Position - tc.X_Transform.Position);
        Assert.True(Vector3.Dot(tc.X_Transform.Forward, aim) > 0.9999f);
    }

    [Fact]
    public void While_the_ray_misses_no_bullet_is_made_and_the_spinner_stops()
    {
        var w = new WeaponsRig();
        var tc = w.Turret(0, k: w.Data.Turret.FirstSpinningModel);
        int mask = tc.lm;
        var e = w.Enemy(new Vector3(0, 0, 8));
        w.Seconds(1.5);
        Assert.True(tc.RotateController!.RotateBool);

        tc.lm = Layers.Mask(30); // nothing on it: every ray misses
        w.Seconds(1.1);
        int idle = w.Scene.Pool.IdleCount(w.R.Ctx.BulletTurret!);
        int plays = tc.FirePS!.PlaySerial;
        float hp = e.CurrentHp;
        w.Seconds(3);
        Assert.Equal(plays, tc.FirePS.PlaySerial);
        Assert.Equal(idle, w.Scene.Pool.IdleCount(w.R.Ctx.BulletTurret!)); // none handed out
        Assert.False(tc.RotateController.RotateBool);
        Assert.Equal(hp, e.CurrentHp);
        Assert.Same(e.ShotTransform, tc.ActiveTransform); // it still has its target, it only holds fire

        tc.lm = mask;
        w.Seconds(1.1);
        Assert.True(tc.RotateController.RotateBool);
        Assert.NotEqual(plays, tc.FirePS.PlaySerial);
    }

    [Fact]
    public void Each_bullet_carries_its_turrets_ID_into_the_damage_rule()
    {
        var w = new WeaponsRig();
        w.Settings.SetInt("GunTurretDamageLvl_2_", 3); // 4 a hit; turret 1 stays at 1
        var one = w.Turret(1, at: new Vector3(-30, 0, 0));
        var two = w.Turret(2, at: new Vector3(30, 0, 0));
        var a = w.Enemy(new Vector3(-30, 0, 8));
        var b = w.Enemy(new Vector3(30, 0, 8));
        w.Step(); // health is taken on the enemies' first frame
        w.RunUntil(() => a.CurrentHp < 100 && b.CurrentHp < 100, 5);
        w.Seconds(3);
        float hitsA = 100f - a.CurrentHp, hurtB = 100f - b.CurrentHp;
        Assert.True(hitsA >= 3, $"{hitsA} hits");
        // the same pace, the same number of hits: four times the damage
        Assert.Equal(4f * hitsA, hurtB);
    }

    [Fact]
    public void A_kept_bullet_goes_back_to_the_pool_at_a_hit_or_in_a_cleaner_and_flies_again_like_a_new_one()
    {
        var w = new WeaponsRig();
        var template = w.R.Ctx.BulletTurret!;
        var first = w.Enemy(new Vector3(0, 0, 8));
        w.Step();
        var shot = w.Scene.Pool.Take(template, WeaponsRig.Range + new Vector3(0, 1.2f, 0), Quaternion.Identity);
        shot.GetComponent<BulletController>()!.SetID(0);
        Assert.True(w.R.StepUntil(() => !shot.ActiveSelf, 120));
        Assert.Equal(99f, first.CurrentHp);
        Assert.False(shot.IsDestroyed);

        // handed out again, past the first enemy's place, it hits the next as a new one would
        first.Transform.Position = WeaponsRig.Range + new Vector3(40, 1, 8);
        var next = w.Enemy(new Vector3(0, 0, 12));
        w.Step();
        var again = w.Scene.Pool.Take(template, WeaponsRig.Range + new Vector3(0, 1.2f, 0), Quaternion.Identity);
        Assert.Same(shot, again);
        again.GetComponent<BulletController>()!.SetID(0);
        Assert.True(w.R.StepUntil(() => !again.ActiveSelf, 120));
        Assert.Equal(99f, next.CurrentHp);

        // a miss ends in a cleaner, which puts it away too
        var miss = w.Scene.Pool.Take(template, new Vector3(0, 1.5f, 60), Quaternion.Identity);
        Assert.Same(shot, miss);
        Assert.True(w.R.StepUntil(() => !miss.ActiveSelf, 120));
        Assert.False(miss.IsDestroyed);
        Assert.Equal(1, w.Scene.Pool.IdleCount(template));
    }

    [Fact]
    public void A_third_turret_replaces_the_second_in_the_enemys_memory_and_all_are_released_at_its_death()
    {
        var w = new WeaponsRig();
        var t1 = w.Turret(0, at: new Vector3(-4, 0, 0));
        w.PhysicsStep();
        var t2 = w.Turret(1, at: new Vector3(0, 0, 0));
        w.PhysicsStep();
        var e = w.Enemy(new Vector3(0, 0, 6));
        w.PhysicsStep();
        w.PhysicsStep();
        var t3 = w.Turret(2, at: new Vector3(4, 0, 0));
        w.Seconds(0.2);
        Assert.Same(t1, e.TC_1);
        Assert.Same(t3, e.TC_2);
        Assert.All(new[] { t1, t2, t3 }, t => Assert.Same(e.ShotTransform, t.ActiveTransform));
        e.ShotVoid(1000);
        Assert.Null(t1.ActiveTransform);
        Assert.Null(t3.ActiveTransform);
        w.PhysicsStep(); // the second hears the body leave
        Assert.Null(t2.ActiveTransform);
    }
}

public class TurretInTheGameTests
{
    [Fact]
    public void After_a_restart_took_its_target_away_a_turret_takes_the_next_enemy()
    {
        var rig = new Brickfort.Game.Tests.Game.GameRig(store: s => s.SetInt("TurretStation_2_Lvl", 10));
        rig.Step(3);
        var pillar = rig.GC.StolbControllers[2];
        var models = pillar.Transform.GetChild(StolbController.ChildTurretModels);
        var tc = models.GetChild(9).GameObject.GetComponent<TurelController>()!;
        Assert.True(tc.GameObject.ActiveInHierarchy);
        Assert.Equal(2, tc.ID);
        for (int k = 0; k < 9; k++) Assert.False(models.GetChild(k).GameObject.ActiveSelf);

        var first = rig.Spawn(0, new Vector3(-2, 1, 6), health: 1000);
        first.Speed = 0f;
        rig.Run(0.3);
        Assert.Same(first.ShotTransform, tc.ActiveTransform);

        rig.GC.RestartVoid();
        rig.Step();
        var next = rig.Spawn(0, new Vector3(-3, 1, 7), health: 1000);
        next.Speed = 0f;
        rig.Run(0.3);
        Assert.Same(next.ShotTransform, tc.ActiveTransform);
        rig.Run(1.5);
        Assert.True(next.CurrentHp < 1000, "the turret shoots the new enemy");
    }
}
